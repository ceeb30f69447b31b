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
            board.Ropes.Add(new Rope(n, pin.Name, pin.GetComponent<Pin>().currBottom, particles.ToArray()));
        }
        return board;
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
