using System.Diagnostics;

namespace Braidly.Game;

/// <summary>
/// What one hint search may spend before it gives up: wall-clock seconds (the game's: a press answers within half a
/// second, however far the search has come) or seconds of physics played in its rollouts (the same search on any
/// machine, however busy: the tests' and the level tools'). Once the budget is spent no plan or move is begun; a
/// wall-clock budget also has a cut, a little later, at which a rollout under way stops where it is and wins nothing.
/// </summary>
public sealed class HintBudget
{
    /// <summary>The game's budget: <see cref="HintFinder.BudgetSeconds"/> of wall clock, cut at <see cref="HintFinder.CutSeconds"/>.</summary>
    public static HintBudget Game => WallClock(HintFinder.BudgetSeconds, HintFinder.CutSeconds);

    /// <summary>No plan or move begun after <paramref name="seconds"/> of wall clock; every rollout stopped at <paramref name="cutSeconds"/>.</summary>
    public static HintBudget WallClock(double seconds, double cutSeconds) =>
        cutSeconds >= seconds ? new(seconds, cutSeconds, float.PositiveInfinity)
            : throw new ArgumentOutOfRangeException(nameof(cutSeconds), "the cut comes after the budget");

    /// <summary>A budget of <paramref name="seconds"/> of physics played in the rollouts, whatever the wall clock says; a move under way is played out.</summary>
    public static HintBudget Physics(float seconds) => new(double.PositiveInfinity, double.PositiveInfinity, seconds);

    private readonly double wallSeconds, cutSeconds;
    private readonly float physicsSeconds;

    private HintBudget(double wallSeconds, double cutSeconds, float physicsSeconds)
    {
        this.wallSeconds = wallSeconds;
        this.cutSeconds = cutSeconds;
        this.physicsSeconds = physicsSeconds;
    }

    /// <summary>Starts one search's spending: its clock, and the rollouts it plays.</summary>
    public Spending Start() => new(this);

    public sealed class Spending
    {
        private readonly HintBudget budget;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>Physics steps begun by the search's rollouts and their forks (each asks its stop before every step).</summary>
        private long steps;

        internal Spending(HintBudget budget) => this.budget = budget;

        public double Milliseconds => clock.Elapsed.TotalMilliseconds;

        /// <summary>
        /// A rollout of the search at <paramref name="pace"/>, whose physics (and its forks') counts against the budget
        /// and which stops at the cut; at a level's start it has waited for the pace's first move
        /// (<see cref="MoveRollout.WaitForFirstMove"/>).
        /// </summary>
        public MoveRollout Rollout(GameStage stage, PlayPace pace)
        {
            var rollout = new MoveRollout(stage, pace, BeforeStep);
            rollout.WaitForFirstMove(stage);
            return rollout;
        }

        private bool BeforeStep()
        {
            steps++;
            return Cut();
        }

        /// <summary>The wall clock has passed the cut: whatever runs stops.</summary>
        public bool Cut() => clock.Elapsed.TotalSeconds > budget.cutSeconds && (RanOut = true);

        /// <summary>No plan or move is begun any more.</summary>
        public bool Spent()
        {
            bool spent = clock.Elapsed.TotalSeconds > budget.wallSeconds ||
                         (float.IsFinite(budget.physicsSeconds) && steps * Braidly.Engine.Time.FixedDeltaTime > budget.physicsSeconds);
            return spent && (RanOut = true);
        }

        /// <summary>The search was told it was out of its budget: it may have left plans unplayed.</summary>
        public bool RanOut { get; private set; }
    }
}
