namespace Braidly.Game;

/// <summary>
/// The hint: the next move of a shortest win from where the ropes are now. A list of moves is a win when the physics
/// frees every rope with it on a copy of the ropes (<see cref="MoveRollout"/>), within the moves and the time the level
/// has left, both when the player taps the bottom at once and when they pause with the pin lifted (the ropes may need
/// a move more then: the list goes on as the model plans). First the wins known before any search
/// (<see cref="KnownWins"/>: the stored solution, the last hint, with the moves that left them undone), the likeliest
/// first, each played as it stands and each shorter than the one confirmed before it; then the search for a shorter
/// one: for every move allowed now the move model plans its shortest win after it; the plans, shortest first, are
/// played out move by move, each given up once it can no longer beat the win in hand, and after each move the model
/// reads the ropes of the copy afresh and plans the rest from there. The shortest win found gives the hint; when none
/// is found in time, there is no hint.
/// </summary>
public static class HintFinder
{
    /// <summary>Wall-clock seconds after which the game's search begins no plan and no move (<see cref="HintBudget.Game"/>).</summary>
    public const double BudgetSeconds = 0.4;
    /// <summary>Wall-clock seconds at which the game's search stops the rollout under way, so that a press answers within half a second.</summary>
    public const double CutSeconds = 0.45;
    /// <summary>Most positions the model's search visits.</summary>
    public const int MaxPositions = 60_000;
    /// <summary>
    /// The paces of the hint's rollouts, two of the verifier's (<see cref="PlayPace.RobustnessSet"/>), so that a stored,
    /// verified win is confirmed at a level's start: 60 frames a second, a second before each move, the bottom tapped
    /// as soon as the pin is up, and with the pin held lifted 0.6 s, as a player takes to tap it.
    /// </summary>
    public static PlayPace QuickPace => PlayPace.Default;

    /// <inheritdoc cref="QuickPace"/>
    public static PlayPace SlowPace => PlayPace.Parse(PlayPace.LiftedSet[0]);
    /// <summary>Most positions the model visits after each first move, when it orders the first moves.</summary>
    public const int MaxPositionsAfterMove = 4_000;

    /// <summary>
    /// The hinted move and the win it starts; both null when no win was found. <paramref name="TimedOut"/>: the search
    /// stopped on its budget before it had played out every plan, so a win may fit all the same.
    /// </summary>
    public sealed record Hint(PinMove? Next, IReadOnlyList<PinMove>? Win, float Seconds, int Tried, double Milliseconds, bool TimedOut = false)
    {
        /// <summary>A confirmed win was found.</summary>
        [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(Next), nameof(Win))]
        public bool Found => Next != null && Win != null;
    }

    /// <summary>The moves the level still allows: the steps left on a step level, else the model's longest search.</summary>
    public static int MovesLeft(GameStage stage) =>
        stage.currStageType == StageRequestType.STEP ? Math.Min(stage.currStep, MoveModel.MaxMoves) : MoveModel.MaxMoves;

    /// <summary>The seconds the level still allows: the time left on a time level, else no limit.</summary>
    public static float SecondsLeft(GameStage stage) =>
        stage.currStageType == StageRequestType.TIME ? Math.Max(0, stage.currTime - 1 + stage.invTime) : float.PositiveInfinity;

    /// <param name="budget">What the search may spend; the game's wall-clock budget when none is given.</param>
    public static Hint Find(GameStage stage, HintBudget? budget = null)
    {
        var spending = (budget ?? HintBudget.Game).Start();
        int movesLeft = MovesLeft(stage);
        float secondsLeft = SecondsLeft(stage);
        int tried = 0;
        if (stage.solver == null || movesLeft <= 0) return new Hint(null, null, 0, 0, spending.Milliseconds);
        List<PinMove>? best = null;
        float bestSeconds = 0;
        // each pace's rollout from the stage, its first move where the pace makes it at a level's start; forked for each list
        MoveRollout? quickRoot = null, slowRoot = null;
        MoveRollout Quick() => (quickRoot ??= spending.Rollout(stage, QuickPace)).Fork();
        MoveRollout Slow() => (slowRoot ??= spending.Rollout(stage, SlowPace)).Fork();
        foreach (var known in KnownWins.Of(stage, movesLeft))
        {
            if (spending.Spent()) break;
            if (best != null && known.Count >= best.Count) continue;
            tried++;
            var quick = PlayList(Quick(), known, secondsLeft, spending.Spent);
            if (quick == null) continue;
            // the whole list at the slow pace, too: the ropes may come free a move later than with quick taps
            var slow = Slow();
            var slowWin = PlayList(slow, known, secondsLeft, spending.Spent);
            if (slowWin == null) continue;
            var win = slowWin.Count > quick.Count ? slowWin : quick;
            if (best == null || win.Count < best.Count) (best, bestSeconds) = (win, slow.Seconds);
        }
        // the search looks for a shorter win than the one known: its rollouts give up where they cannot beat it
        int shorter = best == null ? movesLeft : best.Count - 1;
        if (shorter > 0 && !spending.Spent())
        {
            var model = MoveModel.Read(BoardState.Of(stage));
            foreach (var plan in Plans(model, movesLeft, spending.Spent))
            {
                if (spending.Spent()) break;
                tried++;
                var rollout = Quick();
                var quick = PlayOut(ref rollout, plan, movesLeft, secondsLeft, spending.Spent, shorter);
                if (quick == null) continue;
                // a player pauses with the pin lifted: the win must hold then too
                var slow = Slow();
                var win = GoOnSlowly(ref slow, quick, movesLeft, secondsLeft, spending.Spent, shorter);
                if (win == null) continue;
                (best, bestSeconds) = (win, slow.Seconds);
                break;
            }
        }
        return best == null ? new Hint(null, null, 0, tried, spending.Milliseconds, spending.RanOut)
            : new Hint(best[0], best, bestSeconds, tried, spending.Milliseconds);
    }

    /// <summary>
    /// Confirms <paramref name="quick"/>, a win with quick taps, on the slow rollout: played as it stands and, where the
    /// ropes are not all free at its end, gone on with as <see cref="PlayOut"/> does (the model plans the rest from the
    /// copy) within <paramref name="mostMoves"/> moves in all. The list that wins at both paces (the quick taps' win,
    /// then the moves the pause needs besides), else null; <paramref name="slow"/> is then the rollout the win was played on.
    /// </summary>
    internal static List<PinMove>? GoOnSlowly(ref MoveRollout slow, List<PinMove> quick, int movesLeft, float secondsLeft, Func<bool> outOfTime, int mostMoves)
    {
        for (int i = 0; i < quick.Count && !slow.AllFree; i++)
        {
            if (slow.Play(quick[i], i < quick.Count - 1 ? LevelPlayer.DefaultSettleSeconds : 0) == null) return null;
            if (slow.Seconds > secondsLeft) return null;
        }
        slow.FinishWindow();
        if (slow.AllFree) return slow.Seconds <= secondsLeft ? quick : null;
        if (slow.Stopped || quick.Count >= mostMoves || outOfTime()) return null;
        var model = MoveModel.Read(slow.Board());
        var rest = model.Wins(model.Start, movesLeft - quick.Count, MaxPositions, outOfTime).FirstOrDefault();
        var more = PlayOut(ref slow, rest, movesLeft - quick.Count, secondsLeft, outOfTime, mostMoves - quick.Count);
        return more == null ? null : quick.Concat(more).ToList();
    }

    /// <summary>
    /// Plays <paramref name="moves"/> on the rollout as they stand, waiting <see cref="LevelPlayer.DefaultSettleSeconds"/>
    /// after each but the last, whose check window runs out: the moves played until every rope came free within
    /// <paramref name="secondsLeft"/> (the list, or the part of it before the ropes came free), else null; null too when
    /// a move's pin came free before its turn, as a player could not make that move.
    /// </summary>
    public static List<PinMove>? PlayList(MoveRollout rollout, IReadOnlyList<PinMove> moves, float secondsLeft, Func<bool> outOfTime)
    {
        var played = new List<PinMove>();
        for (int i = 0; i < moves.Count && !rollout.AllFree; i++)
        {
            if (outOfTime()) return null;
            if (rollout.Play(moves[i], i < moves.Count - 1 ? LevelPlayer.DefaultSettleSeconds : 0) == null) return null;
            played.Add(moves[i]);
            if (rollout.Seconds > secondsLeft) return null;
        }
        rollout.FinishWindow();
        return rollout.AllFree && rollout.Seconds <= secondsLeft ? played : null;
    }

    /// <summary>
    /// One plan for each move the level allows now: the move and the model's shortest win after it, shortest plans
    /// first; a move after which the model finds no win ends its plan.
    /// </summary>
    public static IEnumerable<List<PinMove>> Plans(MoveModel model, int movesLeft, Func<bool> outOfTime)
    {
        var plans = new List<List<PinMove>>();
        foreach (var move in model.Moves(model.Start))
        {
            var (after, _) = PlayListed(model, move);
            var rest = model.Wins(after, movesLeft - 1, MaxPositionsAfterMove, outOfTime).FirstOrDefault();
            plans.Add(rest == null ? new List<PinMove> { move } : rest.Prepend(move).ToList());
        }
        return plans.OrderBy(p => p.Count == 1 && !Wins(model, p) ? int.MaxValue : p.Count);
    }

    private static bool Wins(MoveModel model, List<PinMove> plan) => PlayListed(model, plan[0]).After.Won;

    /// <summary>A move of the start's move list played from the start, which the model always can.</summary>
    private static (MoveModel.Position After, List<string> Freed) PlayListed(MoveModel model, PinMove move) =>
        model.Play(model.Start, move.Pin, move.Bottom) ?? throw new InvalidOperationException($"the model cannot play its own move {move.ToText()}");

    /// <summary>
    /// Plays <paramref name="plan"/> on the rollout; after a move the physics did not free as planned, plans the rest
    /// afresh from the rollout's ropes, within <paramref name="movesLeft"/>. Where the rest begins with the pin just
    /// moved, that pin going straight to the rest's bottom (one move fewer) is played out first on a fork from before
    /// the move, and kept when it wins in fewer moves than the plan it folds. The moves played when every rope came free
    /// in time, else null; <paramref name="rollout"/> is then the rollout the win was played on. A rollout that has
    /// played <paramref name="mostMoves"/> moves (when given) without a win gives up there, as it can no longer beat a
    /// win of more moves.
    /// </summary>
    public static List<PinMove>? PlayOut(ref MoveRollout rollout, List<PinMove>? plan, int movesLeft, float secondsLeft, Func<bool> outOfTime, int? mostMoves = null) =>
        PlayOut(ref rollout, plan, movesLeft, secondsLeft, outOfTime, mostMoves, MoveModel.MaxMoves);

    /// <param name="foldsLeft">How many more straight moves may be tried inside each other: each fold plays out on a fork.</param>
    private static List<PinMove>? PlayOut(ref MoveRollout rollout, List<PinMove>? plan, int movesLeft, float secondsLeft, Func<bool> outOfTime, int? mostMoves, int foldsLeft)
    {
        int most = Math.Min(movesLeft, mostMoves ?? movesLeft);
        var played = new List<PinMove>();
        while (plan is { Count: > 0 } && played.Count < most && !outOfTime())
        {
            var move = plan[0];
            bool last = plan.Count == 1 || played.Count + 1 == most;
            var before = foldsLeft > 0 && played.Count + 1 < most ? rollout.Fork() : null; // to fold the move into the next, should the next plan move the same pin
            if (rollout.Play(move, last ? 0 : LevelPlayer.DefaultSettleSeconds) == null) return null;
            played.Add(move);
            if (last) rollout.FinishWindow();
            if (rollout.Seconds > secondsLeft) return null;
            if (rollout.AllFree) return played;
            if (rollout.Stopped || played.Count == most || outOfTime()) return null;
            var model = MoveModel.Read(rollout.Board());
            plan = model.Wins(model.Start, movesLeft - played.Count, MaxPositions, outOfTime).FirstOrDefault();
            if (before != null && plan is { Count: > 0 } && plan[0].Pin == move.Pin)
            {
                // the plan moves the same pin twice running: a player could have moved it straight there
                int prefix = played.Count - 1;
                var fork = before;
                // no more moves than this rollout may play, and a move fewer than the plan it folds
                var win = PlayOut(ref fork, Folded(before, plan), movesLeft - prefix, secondsLeft, outOfTime,
                    Math.Min(most, played.Count + plan.Count - 1) - prefix, foldsLeft - 1);
                if (win != null)
                {
                    rollout = fork;
                    return played.Take(prefix).Concat(win).ToList();
                }
            }
        }
        return null;
    }

    /// <summary>
    /// <paramref name="plan"/>, whose first move moves the pin moved last, as played from <paramref name="before"/> that
    /// move: the pin going straight to the plan's bottom, or not at all where the plan takes it back.
    /// </summary>
    private static List<PinMove> Folded(MoveRollout before, List<PinMove> plan) =>
        before.Standing().Contains(plan[0]) ? plan.Skip(1).ToList() : plan;

    /// <summary>
    /// Plays <paramref name="win"/> on the rollout, waiting <see cref="LevelPlayer.DefaultSettleSeconds"/> after each move
    /// but the last, whose check window runs out: true when every rope comes free within <paramref name="secondsLeft"/>.
    /// </summary>
    public static bool Confirms(MoveRollout rollout, IReadOnlyList<PinMove> win, float secondsLeft = float.PositiveInfinity) =>
        PlayList(rollout, win, secondsLeft, outOfTime: () => false) != null;
}
