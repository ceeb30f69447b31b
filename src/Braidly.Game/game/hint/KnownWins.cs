using System.Runtime.CompilerServices;

namespace Braidly.Game;

/// <summary>
/// Wins known before any search, for the hint to confirm first: the level's stored, verified solution
/// (<see cref="LevelSolution.Shipped"/>) from its start, and the last hint given on the stage from where it was given.
/// From the moves played since (<see cref="GameStage.movesPlayed"/>): when they follow such a win, the rest of it;
/// when they leave it, the rest with the moves that left it undone (each pin back to where it stood, the latest
/// first), and the rest as it stands without the moves of pins no longer on the board (the wrong moves may have done
/// no harm). Each is only a candidate: the rollouts decide.
/// </summary>
public static class KnownWins
{
    /// <summary>A win from the position after the stage's first <see cref="At"/> moves.</summary>
    private sealed record Win(int At, IReadOnlyList<PinMove> Moves);

    private static readonly ConditionalWeakTable<GameStage, Win> given = new();

    /// <summary>Remembers <paramref name="win"/>, shown as a hint on <paramref name="stage"/> where its ropes are now.</summary>
    public static void Given(GameStage stage, IReadOnlyList<PinMove> win) =>
        given.AddOrUpdate(stage, new Win(stage.movesPlayed.Count, win.ToList()));

    /// <summary>
    /// The candidate wins from where the stage is now, at most <paramref name="movesLeft"/> moves each, each once, the
    /// likeliest first: the rest of a win the moves since followed, then a win with the moves that left it undone (the
    /// ropes are back where that win was confirmed from), then the rest as it stands (it holds only where the wrong
    /// moves did no harm); shortest first within each.
    /// </summary>
    public static List<List<PinMove>> Of(GameStage stage, int movesLeft)
    {
        var wins = new List<Win>();
        if (given.TryGetValue(stage, out var hint)) wins.Add(hint);
        if (stage.levelName is { } level && LevelSolution.Shipped(level.ToString()) is { } solution) wins.Add(new Win(0, solution.Moves));
        var standing = stage.ropePins.Where(p => p != null && p.ActiveSelf)
            .ToDictionary(p => p.Name, p => p.GetComponent<Pin>()?.currBottom ?? "");
        var candidates = new List<(int Likeliness, List<PinMove> Moves)>();
        foreach (var win in wins)
            foreach (var (likeliness, moves) in From(win, stage.movesPlayed))
            {
                var candidate = Playable(moves, standing);
                if (candidate.Count > 0 && candidate.Count <= movesLeft && !candidates.Any(c => c.Moves.SequenceEqual(candidate)))
                    candidates.Add((likeliness, candidate));
            }
        return candidates.OrderBy(c => c.Likeliness).ThenBy(c => c.Moves.Count).Select(c => c.Moves).ToList();
    }

    private const int Followed = 0, Undone = 1, AsItStands = 2;

    /// <summary>The rest of <paramref name="win"/> after the moves <paramref name="played"/> since it, with and without the moves that left it undone.</summary>
    private static IEnumerable<(int Likeliness, List<PinMove> Moves)> From(Win win, IReadOnlyList<PlayedMove> played)
    {
        if (win.At > played.Count) yield break;
        var since = played.Skip(win.At).ToList();
        int followed = 0;
        while (followed < since.Count && followed < win.Moves.Count && since[followed].Move == win.Moves[followed]) followed++;
        var rest = win.Moves.Skip(followed).ToList();
        var wrong = since.Skip(followed).ToList();
        if (wrong.Count == 0)
        {
            yield return (Followed, rest);
            yield break;
        }
        yield return (Undone, Undo(wrong).Concat(rest).ToList());
        yield return (AsItStands, rest);
    }

    /// <summary>The moves that take the pins of <paramref name="wrong"/> back, the latest first; a pin taken back twice in a row goes straight to the first bottom.</summary>
    private static List<PinMove> Undo(List<PlayedMove> wrong)
    {
        var undo = new List<PinMove>();
        foreach (var move in Enumerable.Reverse(wrong))
        {
            if (undo.Count > 0 && undo[^1].Pin == move.Pin) undo[^1] = move.Undo;
            else undo.Add(move.Undo);
        }
        return undo;
    }

    /// <summary>
    /// <paramref name="moves"/> as they can be played from where the pins stand (<paramref name="standing"/>: pin to
    /// bottom): without the moves of pins no longer on the board and the moves into the bottom the pin stands in.
    /// </summary>
    private static List<PinMove> Playable(List<PinMove> moves, IReadOnlyDictionary<string, string> standing)
    {
        var at = new Dictionary<string, string>(standing);
        var playable = new List<PinMove>();
        foreach (var move in moves.Where(m => standing.ContainsKey(m.Pin)))
        {
            if (at[move.Pin] == move.Bottom) continue;
            at[move.Pin] = move.Bottom;
            playable.Add(move);
        }
        return playable;
    }
}
