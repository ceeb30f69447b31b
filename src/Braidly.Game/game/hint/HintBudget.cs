using System.Diagnostics;

namespace Braidly.Game;

/// <summary>
/// What one hint search may spend before it gives up: wall-clock seconds (the game's: a press answers within half a
/// second, however far the search has come) or seconds of physics played in its rollouts (the same search on any
/// machine, however busy: the tests' and the level tools'). A plan under way is played out, so a search takes a little
/// more than its budget.
/// </summary>
public sealed class HintBudget
{
    /// <summary>The game's budget: <see cref="HintFinder.BudgetSeconds"/> of wall clock.</summary>
    public static HintBudget Game => WallClock(HintFinder.BudgetSeconds);

    public static HintBudget WallClock(double seconds) => new(seconds, float.PositiveInfinity);

    /// <summary>A budget of <paramref name="seconds"/> of physics played in the rollouts, whatever the wall clock says.</summary>
    public static HintBudget Physics(float seconds) => new(double.PositiveInfinity, seconds);

    private readonly double wallSeconds;
    private readonly float physicsSeconds;

    private HintBudget(double wallSeconds, float physicsSeconds)
    {
        this.wallSeconds = wallSeconds;
        this.physicsSeconds = physicsSeconds;
    }

    /// <summary>Starts one search's spending: its clock, and the rollouts it plays.</summary>
    public Spending Start() => new(this);

    public sealed class Spending
    {
        private readonly HintBudget budget;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly List<MoveRollout> rollouts = new();

        internal Spending(HintBudget budget) => this.budget = budget;

        public double Milliseconds => clock.Elapsed.TotalMilliseconds;

        /// <summary>A rollout of the search, whose physics counts against the budget.</summary>
        public MoveRollout Rollout(GameStage stage, float liftPause)
        {
            var rollout = new MoveRollout(stage, liftPause);
            rollouts.Add(rollout);
            return rollout;
        }

        public bool Spent() =>
            clock.Elapsed.TotalSeconds > budget.wallSeconds ||
            (float.IsFinite(budget.physicsSeconds) && rollouts.Sum(r => r.Seconds) > budget.physicsSeconds);
    }
}
