using System.Diagnostics;
using System.Text.Json;
using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// The worker's requests beside plain plays, one JSON object a line each way: "plan" plans a level's wins in the move
/// model and plays them out in rollouts of the real solver; "search" searches its wins breadth first in rollouts
/// (<see cref="RolloutSearch"/>); "candidate" braids a described level in the solver without writing it and reads it
/// with the move model.
/// </summary>
public static class Requests
{
    /// <param name="First">A "search" grows only the lists that begin with this move ("pin1>pinc"); none, every list.</param>
    /// <param name="MaxNodes">Most lists a "search" plays.</param>
    /// <param name="MinDepth">A "search" passes over wins shorter than this.</param>
    /// <param name="WholeWindow">A "search" waits for a list's last move's whole check window (<see cref="RolloutSearch"/>).</param>
    /// <param name="Screen">A "plan" screens its wins at the verifier's paces (<see cref="PaceScreen"/>).</param>
    /// <param name="Beam">A "search" grows at most this many lists of a length from <see cref="RolloutSearch.BeamFrom"/> moves on (<see cref="RolloutSearch"/>).</param>
    public sealed record Request(string Kind, string? Level = null, int MaxMoves = MoveModel.MaxMoves, LevelDescription? Description = null,
        string? First = null, int MaxNodes = 0, int MinDepth = 1, bool WholeWindow = false, bool Screen = false, int Beam = 0);

    /// <param name="Wins">The move lists that won in a rollout, each with the rollout's seconds.</param>
    /// <param name="ModelShortest">The length of the model's shortest win from the start; null when it finds none.</param>
    /// <param name="RolloutMilliseconds">Of <paramref name="Milliseconds"/>, the time the rollouts took.</param>
    /// <param name="StartMoves">The moves allowed at the start.</param>
    /// <param name="Screened">With the request's <see cref="Request.Screen"/>, the shortest wins that win at every pace of the screen
    /// (at most <see cref="MaxScreened"/>), else null.</param>
    /// <param name="PlanLengths">For each move allowed at the start after which the model finds a win, the length of its
    /// shortest win that begins with the move.</param>
    public sealed record PlanReply(string? Failure, List<string> FreeAtStart, List<PlannedWin> Wins, int? ModelShortest, int Plans, double Milliseconds,
        double RolloutMilliseconds = 0, List<string>? StartMoves = null, Dictionary<string, int>? PlanLengths = null, List<PlannedWin>? Screened = null);

    /// <summary>What a rollout search (<see cref="RolloutSearch"/>) found: its wins, all of one length.</summary>
    public sealed record SearchReply(string? Failure, List<PlannedWin> Wins, int Depth, int Nodes, bool Cut, double Milliseconds);

    public sealed record PlannedWin(List<string> Moves, float Seconds);

    /// <param name="FreeRopes">Ropes the model finds free at the start.</param>
    /// <param name="FreedMargin">How narrowly the model's shortest win frees its ropes (<see cref="MoveModel.FreedMargin"/>).</param>
    public sealed record CandidateReply(string? Failure, int? ModelShortest, string? Description, int FreeRopes, float SmallestGap, float? FreedMargin = null);

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Most positions the model visits for one plan or one candidate.</summary>
    public const int MaxPositions = HintFinder.MaxPositions;

    /// <summary>Most wins a plan request plays out; the plans are tried shortest first.</summary>
    public const int MaxPlannedWins = 12;

    /// <summary>Seconds the pin stays lifted in the play-outs of a screened plan request, each plan played out once with each.</summary>
    public static readonly float[] ScreenedLiftPauses = { PlannedLiftPause, 0, HintFinder.SlowPace.LiftSeconds };

    /// <summary>Seconds the pin stays lifted in a plan's play-out: a quick tap a few frames after the pin is up.</summary>
    public const float PlannedLiftPause = 0.05f;

    /// <summary>Most of a plan request's wins that pass its screen, shortest first.</summary>
    public const int MaxScreened = 1;

    public static string Encode(Request r) => JsonSerializer.Serialize(r, Json);

    public static T Decode<T>(string line) => JsonSerializer.Deserialize<T>(line, Json)!;

    /// <param name="screens">The worker's screens, which "plan" with <see cref="Request.Screen"/> and "search" play on.</param>
    public static string Answer(string line, string dataDir, AssetFiles files, ScreenCache screens)
    {
        var request = Decode<Request>(line);
        return request.Kind switch
        {
            "plan" => JsonSerializer.Serialize(Plan(request.Level!, request.MaxMoves, dataDir, request.Screen ? screens : null), Json),
            "candidate" => JsonSerializer.Serialize(Candidate(files, request.Description!, request.MaxMoves), Json),
            "search" => JsonSerializer.Serialize(Search(request, screens), Json),
            _ => JsonSerializer.Serialize(new PlanReply("unknown request " + request.Kind, new(), new(), null, 0, 0), Json),
        };
    }

    /// <summary>
    /// Boots the level in the whole game and starts it; the model plans its shortest wins from the start and, for every
    /// move allowed there, its shortest win after that move, within <paramref name="maxMoves"/> and the level's steps. Each plan is played out in a rollout, re-planned from the
    /// rollout's ropes wherever the physics parts from the model; the lists the rollouts win with are the answer, and
    /// with <paramref name="screens"/> those of them that win at every pace of the level's screen (<see cref="PaceScreen"/>).
    /// </summary>
    public static PlanReply Plan(string level, int maxMoves, string dataDir, ScreenCache? screens = null)
    {
        var clock = Stopwatch.StartNew();
        var stage = LevelPlayer.Boot(level, dataDir);
        if (stage == null) return new PlanReply("the level did not load", new(), new(), null, 0, clock.Elapsed.TotalMilliseconds);
        var free = stage.solver.Actors.Count > 1 ? LevelPlayer.FreeRopes(stage) : new List<string>();
        if (!LevelPlayer.Start()) return new PlanReply("the start tap did not start the level", free, new(), null, 0, clock.Elapsed.TotalMilliseconds);
        maxMoves = Math.Min(maxMoves, HintFinder.MovesLeft(stage));
        var model = MoveModel.Read(BoardState.Of(stage));
        var shortest = model.Wins(maxMoves, MaxPositions).Take(4).ToList();
        var afterEachMove = HintFinder.Plans(model, maxMoves, () => false).ToList();
        var plans = shortest.Concat(afterEachMove).DistinctBy(Text).OrderBy(p => p.Count).ToList();
        var wins = new List<PlannedWin>();
        var seen = new HashSet<string>();
        int tried = 0;
        var rolling = new Stopwatch();
        // screened, each plan is played out with the pin held lifted for as long as each way of ScreenedLiftPauses:
        // the ropes part another way each time, and the screen takes the lists that win at every pace
        var liftPauses = screens != null ? ScreenedLiftPauses : new[] { PlannedLiftPause };
        foreach (var plan in plans)
        {
            if (wins.Count >= MaxPlannedWins * liftPauses.Length) break;
            tried++;
            foreach (float lift in liftPauses)
            {
                rolling.Start();
                var rollout = new MoveRollout(stage, lift);
                var win = HintFinder.PlayOut(ref rollout, plan, maxMoves, float.PositiveInfinity, () => false);
                rolling.Stop();
                if (win != null && seen.Add(Text(win))) wins.Add(new PlannedWin(win.Select(m => m.ToText()).ToList(), rollout.Seconds));
            }
            if (screens == null) continue;
            // the plan as the model made it, too: the play-out re-plans, and folds a pin's two moves in a row into one
            rolling.Start();
            var asPlanned = new MoveRollout(stage, PlannedLiftPause);
            var played = HintFinder.PlayList(asPlanned, plan, float.PositiveInfinity, () => false);
            rolling.Stop();
            if (played != null && seen.Add(Text(played))) wins.Add(new PlannedWin(played.Select(m => m.ToText()).ToList(), asPlanned.Seconds));
        }
        List<PlannedWin>? screened = null;
        if (screens != null)
        {
            var screen = screens.Of(level);
            if (screen == null) return new PlanReply("the level did not load or start", free, new(), null, 0, clock.Elapsed.TotalMilliseconds);
            // the shortest first, as they are confirmed: past the first few that pass, the others would not be played
            screened = wins.OrderBy(w => w.Moves.Count).ThenBy(w => w.Seconds)
                .Where(w => screen.FirstFailure(w.Moves.Select(PinMove.Parse).ToList()) == null).Take(MaxScreened).ToList();
        }
        return new PlanReply(null, free, wins, shortest.FirstOrDefault()?.Count, tried, clock.Elapsed.TotalMilliseconds, rolling.Elapsed.TotalMilliseconds,
            model.Moves(model.Start).Select(m => m.ToText()).ToList(),
            afterEachMove.Where(p => p.Count > 1 || model.Play(model.Start, p[0].Pin, p[0].Bottom)?.After.Won == true).ToDictionary(p => p[0].ToText(), p => p.Count),
            screened);
    }

    /// <summary>Boots the level in the whole game, starts it and searches its shortest wins in rollouts (<see cref="RolloutSearch"/>), screened at the verifier's paces (<see cref="PaceScreen"/>).</summary>
    public static SearchReply Search(Request request, ScreenCache screens)
    {
        var clock = Stopwatch.StartNew();
        var screen = screens.Of(request.Level!);
        if (screen == null) return new SearchReply("the level did not load or start", new(), 0, 0, false, clock.Elapsed.TotalMilliseconds);
        var search = new RolloutSearch(Math.Min(request.MaxMoves, screen.MovesLeft), request.MaxNodes > 0 ? request.MaxNodes : int.MaxValue,
            request.MinDepth, screen.SecondsLeft, request.WholeWindow, request.Beam);
        var found = search.Run(screen, request.First == null ? null : PinMove.Parse(request.First));
        return new SearchReply(null, found.Wins.Select(w => new PlannedWin(w.Moves.Select(m => m.ToText()).ToList(), w.Seconds)).ToList(),
            found.Depth, found.Nodes, found.Cut, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Braids <paramref name="d"/> in the solver (nothing written) and reads the result with the move model.</summary>
    public static CandidateReply Candidate(AssetFiles files, LevelDescription d, int maxMoves)
    {
        Maker.Made made;
        try { made = new Maker(files).Make(d); }
        catch (InvalidOperationException e) { return new CandidateReply(e.Message, null, null, 0, 0); }
        var board = BoardState.Of(made.Ropes.Select(r => r.Positions.ToArray()).ToList(),
            made.Layout.Bottoms.Select(b => (b.Name, LevelLayout.ToVector(b.Position))), StageTuning.UntangleGapFor(d.Ropes));
        var model = MoveModel.Read(board);
        var shortest = model.Wins(maxMoves, MaxPositions).FirstOrDefault();
        float? margin = shortest == null ? null : model.FreedMargin(shortest);
        return new CandidateReply(null, shortest?.Count, model.Describe(), d.Ropes > 1 ? model.FreeRopes(model.Start).Count : 0,
            float.IsFinite(made.SmallestGap) ? made.SmallestGap : 0, margin is float f && float.IsFinite(f) ? f : null);
    }

    public static string Text(IEnumerable<PinMove> moves) => string.Join(" ", moves.Select(m => m.ToText()));
}
