using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The ropes still on the board and where they stand, as the move model reads them: each rope's active particles
/// from the bar down to its pin, and the pin bottoms by name. Taken from the live stage or from a rollout.
/// </summary>
public sealed class BoardState
{
    /// <summary>A rope on the board: its number (the last character of its actor's name), its pin and the bottom that pin stands in.</summary>
    public sealed record Rope(string Number, string Pin, string Bottom, Vector3[] Particles);

    public List<Rope> Ropes { get; } = new();

    /// <summary>Every pin bottom of the level by name, in the level's order.</summary>
    public List<(string Name, Vector3 Position)> Bottoms { get; } = new();

    /// <summary>The untangle gap of the level.</summary>
    public float Gap { get; init; }

    public Vector3 BottomPosition(string name) => Bottoms.First(b => b.Name == name).Position;

    /// <summary>
    /// The stage's ropes whose pins are still on the board. A held pin counts as standing in the bottom it was lifted
    /// from (it is still named by the pin's bottom).
    /// </summary>
    public static BoardState Of(GameStage stage)
    {
        var board = new BoardState { Gap = stage.currCheckCrossDist };
        foreach (var b in BottomsOf(stage)) board.Bottoms.Add((b.Name, b.Transform.Position));
        foreach (var actor in stage.solver.Actors)
        {
            string n = actor.Name.Length > 0 ? actor.Name[^1].ToString() : "";
            var pin = stage.getPinByName("pin" + n);
            if (pin == null || !pin.ActiveSelf || !actor.IsLoaded) continue;
            var particles = new List<Vector3>();
            actor.GetActivePositions(particles);
            board.Ropes.Add(new Rope(n, pin.Name, pin.GetComponent<Pin>()?.currBottom ?? "", particles.ToArray()));
        }
        return board;
    }

    /// <summary>
    /// Ropes given by their particles from the bar down (rope k is number k and hangs from "pin{k}"), each pin in the
    /// free bottom nearest its rope's end, as the stage puts them: a level read from its blueprints and layout.
    /// </summary>
    public static BoardState Of(IReadOnlyList<Vector3[]> ropes, IEnumerable<(string Name, Vector3 Position)> bottoms, float gap)
    {
        var board = new BoardState { Gap = gap };
        board.Bottoms.AddRange(bottoms);
        var taken = new HashSet<string>();
        for (int k = 0; k < ropes.Count; k++)
        {
            var end = ropes[k][^1];
            var bottom = board.Bottoms.Where(b => !taken.Contains(b.Name)).OrderBy(b => Vector3.Distance(b.Position, end)).First().Name;
            taken.Add(bottom);
            string n = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            board.Ropes.Add(new Rope(n, "pin" + n, bottom, ropes[k]));
        }
        return board;
    }

    /// <summary>
    /// A shipped level as it loads, read from its layout and rope blueprints (their active particles), with the
    /// untangle gap <paramref name="gap"/>; null when it has no layout or no blueprints.
    /// </summary>
    public static BoardState? Shipped(string level, float gap)
    {
        var text = Engine.Resources.Load<Engine.TextAsset>(LevelLayout.ResourceFolder + level);
        if (text == null) return null;
        var layout = LevelLayout.Parse(text.Text);
        var name = LevelName.Parse(level);
        var ropes = new List<Vector3[]>();
        for (int k = 1; ; k++)
        {
            var bp = Braidly.Rope.Blueprints.RopeBlueprintFile.Load(name.BlueprintPath(k));
            if (bp == null) break;
            ropes.Add(bp.Positions.Where((_, i) => bp.Active.Count == 0 || bp.Active[i]).ToArray());
        }
        return ropes.Count == 0 ? null : Of(ropes, layout.Bottoms.Select(b => (b.Name, LevelLayout.ToVector(b.Position))), gap);
    }

    /// <summary>The stage's pin bottoms, in the order of the level's layout.</summary>
    public static IEnumerable<SceneObject> BottomsOf(GameStage stage)
    {
        var btm = stage.Transform.Find("btm");
        if (btm == null) yield break;
        foreach (var child in btm.Children)
            if (child.SceneObject.GetComponent<PinBottom>() != null) yield return child.SceneObject;
    }
}
