using Braidly.Engine;
using Braidly.Rope.Components;

namespace Braidly.Game;

/// <summary>
/// Plays moves ahead on a copy of the stage's ropes (<see cref="SolverCopy"/>), as fast as the machine allows, the way
/// the game plays them when a player taps: frames of a pace's lengths run the physics steps the engine's loop would run
/// for them, and each move is a tap on the pin, the frames until it is lifted, a tap on the bottom and the frames until
/// it is down, as <see cref="LevelPlayer"/> taps. In each physics step the rollout does what the stage does in that step,
/// in the stage's order: the check window (<see cref="GameStage"/>'s timer, its untangle test with the level's gap, a
/// freed rope's release), the solver's step with the pins where their tweens left them, the release sequences' delays
/// and the pins' tweens (lift, travel, lowering) on the physics clock, so that a rollout from where the stage stands,
/// given the game's frame times and taps, ends with the game's ropes freed at the game's steps and its particles bit for
/// bit. The live stage, its pins and its ropes are left as they are. A rollout given a stop condition checks it before
/// every physics step; once it holds, the rollout is <see cref="Stopped"/>: it plays no further, its move under way fails
/// and no rope comes free any more.
/// </summary>
/// <remarks>
/// The copy starts from the stage between moves, a pin perhaps left lifted (a move of another pin taps it down first,
/// as a player must). A copy taken while a pin is on its way plays no move: the stage takes no taps until that pin's
/// tween ends, and the copy has no tween to end it (the hint and the tools copy between moves). A rope whose release
/// sequence is under way goes on with it from where the stage's has got to (<see cref="GameStage.ReleasedAt"/>).
/// </remarks>
public sealed partial class MoveRollout
{
    /// <summary>What the rollout reads from the stage once: the level's figures and the pins' and bottoms' places.</summary>
    private sealed class Level
    {
        public required float Dt, CheckInterval, CheckNum, Gap, LiftHeight, LiftSeconds, TravelPerUnit, TimeScale;
        public required int ResultChecksLeft;
        public required bool Steps;
        public required string[] Numbers;
        /// <summary>The pin of each rope in the solver when the rollout began; null for a rope taken out of the copy at once.</summary>
        public required PinFrame?[] Pins;
        public required Dictionary<SceneObject, int> PinIndex;
        public required Dictionary<string, Vector3> Bottoms;
    }

    /// <summary>A pin's object and what places it in the world besides its local position, which its tweens change.</summary>
    private sealed class PinFrame(SceneObject pin)
    {
        public readonly SceneObject Object = pin;
        public readonly string Name = pin.Name;
        private readonly bool parented = pin.Transform.Parent != null;
        private readonly Matrix4x4 parentToWorld = pin.Transform.Parent?.LocalToWorld ?? Matrix4x4.Identity;
        private readonly Matrix4x4 worldToParent = pin.Transform.Parent?.WorldToLocal ?? Matrix4x4.Identity;
        private readonly Vector3 scale = pin.Transform.LocalScale;
        private readonly Quaternion rotation = pin.Transform.LocalRotation;
        public readonly Vector3 Up = pin.Transform.Up;

        // as the pin's Transform computes them: Position, its setter, LocalToWorld
        public Vector3 Position(Vector3 local) => parented ? Vector3.Transform(local, parentToWorld) : local;
        public Vector3 Local(Vector3 position) => parented ? Vector3.Transform(position, worldToParent) : position;
        public Matrix4x4 ToWorld(Vector3 local) =>
            parented ? Transform.LocalMatrixOf(scale, rotation, local) * parentToWorld : Transform.LocalMatrixOf(scale, rotation, local);
    }

    private readonly Level level;
    private readonly SolverCopy copy;
    private readonly RopeGapCheck gapCheck = new();
    private readonly PlayPace pace;
    private readonly Func<bool>? stop;
    private readonly List<int> loaded = new();

    // the pins and bottoms
    private readonly Vector3[] local;
    private readonly bool[] active, up;
    private readonly string[] bottoms;
    private readonly Dictionary<string, bool> covered;
    private readonly List<PinTween> tweens;
    private readonly List<Waiting> waits;
    private readonly Matrix4x4?[] poses;

    /// <summary>
    /// The stage's state and the engine's clocks as the rollout has played them: every scalar it changes as it plays,
    /// in one value, so that a fork carries on all of them.
    /// </summary>
    private struct State
    {
        public bool moved, gaming, startCheck, playing, clockRuns;
        public int upPin;
        public float invCheckTime, totleCheckNum, invTime;
        public int currStep, currTime;
        public Vector3 prePointPos;
        public double unscaled, owed, fixedElapsed;
    }

    private State now;
    private List<string> freed = new();

    /// <param name="liftPause">Seconds each pin stays lifted before the tap on its bottom, as a player takes to tap it.</param>
    /// <param name="stop">When it holds, the rollout stops where it is (a search out of time).</param>
    public MoveRollout(GameStage stage, float liftPause = 0, Func<bool>? stop = null) : this(stage, PlayPace.Default.Lifted(liftPause), stop)
    {
    }

    /// <summary>
    /// A rollout from where <paramref name="stage"/> stands now, played with <paramref name="pace"/>'s frame times from
    /// the next frame on (a copy of the pace, which is left as it is), each pin held lifted for its lift, and its pauses
    /// in <see cref="PlayAtPace"/>.
    /// </summary>
    public MoveRollout(GameStage stage, PlayPace pace, Func<bool>? stop = null)
    {
        this.pace = pace.Fork();
        FreedAtStep = new Dictionary<string, int>();
        LiftPause = pace.LiftSeconds;
        this.stop = stop;
        copy = SolverCopy.Of(stage.solver);
        var actors = stage.solver.Actors;
        var pins = new PinFrame?[actors.Count];
        var numbers = new string[actors.Count];
        var pinIndex = new Dictionary<SceneObject, int>();
        local = new Vector3[actors.Count];
        active = new bool[actors.Count];
        up = new bool[actors.Count];
        bottoms = Enumerable.Repeat("", actors.Count).ToArray();
        poses = new Matrix4x4?[actors.Count];
        int lifted = -1;
        var released = new List<(int Actor, double At)>();
        for (int a = 0; a < actors.Count; a++)
        {
            string n = actors[a].Name.Length > 0 ? actors[a].Name[^1].ToString() : "";
            numbers[a] = n;
            var pin = stage.getPinByName("pin" + n);
            if (pin == null || !pin.ActiveSelf)
            {
                // released already: its release sequence goes on in the copy where the stage's has got to
                if (pin != null && stage.ReleasedAt.TryGetValue(actors[a], out double at))
                {
                    pins[a] = new PinFrame(pin);
                    pinIndex[pin] = a;
                    local[a] = pin.Transform.LocalPosition;
                    released.Add((a, at));
                }
                else copy.Remove(a);
                continue;
            }
            pins[a] = new PinFrame(pin);
            pinIndex[pin] = a;
            local[a] = pin.Transform.LocalPosition;
            var state = pin.GetComponent<Pin>();
            bottoms[a] = state?.currBottom ?? "";
            up[a] = state?.isUp == true;
            active[a] = true;
            if (stage.currUpPin == pin) lifted = a;
        }
        var bottomPlaces = new Dictionary<string, Vector3>();
        covered = new Dictionary<string, bool>();
        foreach (var b in BoardState.BottomsOf(stage))
        {
            bottomPlaces[b.Name] = b.Transform.Position;
            covered[b.Name] = b.GetComponent<PinBottom>()!.isCover;
        }
        int ropes = stage.getStageVoRopeNum();
        var game = GameControl.Instance;
        level = new Level
        {
            Dt = Time.FixedDeltaTime, CheckInterval = stage.INV_CHECK_TIME, CheckNum = stage.CHECK_NUM, Gap = stage.currCheckCrossDist,
            LiftHeight = stage.upInv, LiftSeconds = stage.upSpeed, TravelPerUnit = stage.spinSpeed, TimeScale = Time.TimeScale,
            ResultChecksLeft = StageTuning.ResultChecksLeftFor(ropes),
            Steps = stage.currStageType == StageRequestType.STEP,
            Numbers = numbers, Pins = pins, PinIndex = pinIndex, Bottoms = bottomPlaces,
        };
        tweens = new List<PinTween>();
        waits = new List<Waiting>();
        now = new State
        {
            upPin = lifted,
            playing = game.currStatus == GameStatus.START,
            clockRuns = game.flow.ClockRuns,
            moved = stage.moved,
            gaming = stage.gaming,
            startCheck = stage.startCheck,
            invCheckTime = stage.invCheckTime,
            totleCheckNum = stage.totleCheckNum,
            currStep = stage.currStep,
            currTime = stage.currTime,
            invTime = stage.invTime,
            prePointPos = stage.prePointPos,
            unscaled = Time.UnscaledElapsed,
            owed = Time.FixedTimeOwed,
            fixedElapsed = Time.FixedElapsed,
        };
        foreach (var (a, at) in released.OrderBy(r => r.At)) FollowRelease(a, at);
    }

    /// <summary>
    /// The release sequence of rope <paramref name="a"/>, freed by the check at physics time <paramref name="at"/>: its
    /// waits that ended before the copy (the copy has their effect) are passed over, counted as the engine's physics
    /// steps count them, and the one under way waits on in the copy.
    /// </summary>
    private void FollowRelease(int a, double at)
    {
        var wait = new Waiting { For = WaitFor.RopeOff, Until = at + StageTuning.ReleaseDelay, Index = a };
        double step = at;
        while (true)
        {
            do step += level.Dt;
            while (step < wait.Until - 1e-6);
            if (step > now.fixedElapsed || wait.For == WaitFor.Hide) break;
            (wait.For, wait.Until) = wait.For == WaitFor.RopeOff ? (WaitFor.Burst, step + StageTuning.BurstDelay) : (WaitFor.Hide, step + StageTuning.HideDelay);
        }
        waits.Add(wait);
    }

    private MoveRollout(MoveRollout other)
    {
        level = other.level;
        copy = other.copy.Fork();
        pace = other.pace.Fork();
        stop = other.stop;
        LiftPause = other.LiftPause;
        local = (Vector3[])other.local.Clone();
        active = (bool[])other.active.Clone();
        up = (bool[])other.up.Clone();
        bottoms = (string[])other.bottoms.Clone();
        covered = new Dictionary<string, bool>(other.covered);
        tweens = other.tweens.Select(t => t.Clone()).ToList();
        waits = other.waits.Select(w => w.Clone()).ToList();
        poses = new Matrix4x4?[other.poses.Length];
        now = other.now;
        Seconds = other.Seconds;
        StepsPlayed = other.StepsPlayed;
        MovesPlayed = other.MovesPlayed;
        FreedAtStep = new Dictionary<string, int>(other.FreedAtStep);
        Stopped = other.Stopped;
    }

    /// <summary>An independent rollout from where this one is now, to play other moves on from here.</summary>
    public MoveRollout Fork() => new(this);

    public float LiftPause { get; }

    /// <summary>Seconds of level time played so far (physics steps × their length).</summary>
    public float Seconds { get; private set; }

    /// <summary>Moves played by taps so far.</summary>
    public int MovesPlayed { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public int StepsPlayed { get; private set; }

    /// <summary>Every rope has come free.</summary>
    public bool AllFree => active.All(a => !a);

    /// <summary>The stop condition held: the rollout played no further from then on.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The physics step (counted from the rollout's start, 1 the first) at which each rope came free, by rope number.</summary>
    public Dictionary<string, int> FreedAtStep { get; }

    private bool StopNow() => Stopped || (Stopped = stop?.Invoke() == true);

    // ---- moves, as a player taps them ----

    /// <summary>
    /// Plays <paramref name="move"/> by taps, then lets the frames run on for <paramref name="settleSeconds"/> (or until
    /// every rope is free); returns the numbers of the ropes freed meanwhile, or null when the move cannot be made or
    /// the rollout stopped before the pin was down.
    /// </summary>
    public List<string>? Play(PinMove move, float settleSeconds)
    {
        freed = new List<string>();
        if (PlayMove(move) != null) return null;
        Wait(settleSeconds);
        return freed;
    }

    /// <summary>Runs frames for <paramref name="seconds"/>, or until every rope is free; the ropes freed meanwhile.</summary>
    public List<string> Settle(float seconds)
    {
        freed = new List<string>();
        Wait(seconds);
        return freed;
    }

    /// <summary>Runs frames until the open check window closes (or every rope is free), as a play's end waits for it; the ropes freed meanwhile.</summary>
    public List<string> FinishWindow()
    {
        freed = new List<string>();
        StepUntil(() => AllFree || !now.gaming || !now.startCheck, level.CheckInterval * level.CheckNum + 0.5f);
        return freed;
    }

    /// <summary>What a play of a list at a pace came to, as <see cref="LevelPlayer.Result"/> says it of the whole game.</summary>
    public sealed record PacedResult(bool AllFree, int MovesPlayed, string? Failure, float Seconds);

    /// <summary>
    /// Plays <paramref name="moves"/> as <see cref="LevelPlayer.Play"/> does from its start tap: before each move the
    /// pace's pause (cut short once every rope is free), then the move by taps; with <paramref name="finish"/>, at the
    /// end the last check window. The pauses go on counting from the moves this rollout played before, so a list played
    /// in parts (the first ones without <paramref name="finish"/>, on a rollout or its forks) plays as the whole list.
    /// </summary>
    public PacedResult PlayAtPace(IReadOnlyList<PinMove> moves, bool finish = true)
    {
        int played = 0;
        string? failure = null;
        for (int i = 0; i < moves.Count; i++)
        {
            if (StepUntil(() => AllFree || !now.gaming, pace.PauseBefore(MovesPlayed)) || Stopped) break;
            failure = PlayMove(moves[i]);
            if (failure != null) break;
            played++;
        }
        if (failure == null && finish) FinishWindow();
        return new PacedResult(AllFree, played, Stopped ? "the rollout was stopped" : failure, Seconds);
    }

    /// <summary>Frames the start tap takes after the frame of its press, which starts the level: its release and ten more (<see cref="LevelPlayer.Start"/>).</summary>
    public const int StartTapFramesAfterPress = 11;

    /// <summary>
    /// At a level's start (the rollout taken before any move, no pin lifted): runs frames until the pace's first pause
    /// has passed since the start tap, counted as <see cref="LevelPlayer.Play"/> counts it (from the end of the start
    /// tap's frames, each as long as the pace's; as the game's last frame where the pace's are jittered), so that the
    /// first move comes where a play at the pace from the start tap makes it, however the game's own frames ran. Nothing
    /// once that time has passed, after a move or before the level started.
    /// </summary>
    public void WaitForFirstMove(GameStage stage)
    {
        if (stage.StartedAt is not double startedAt || stage.movesPlayed.Count > 0 || MovesPlayed > 0 || now.upPin >= 0) return;
        double startTap = StartTapFramesAfterPress * (double)(pace.FixedFrameSeconds ?? Time.UnscaledDeltaTime);
        double pauseEnds = startedAt + startTap + pace.PauseBefore(0);
        while (now.unscaled < pauseEnds && !AllFree && now.gaming && !Stopped) Frame(null);
    }

    /// <summary>
    /// The start tap on a level booted and not yet started (<see cref="LevelPlayer.Boot"/>), as <see cref="LevelPlayer.Start"/>
    /// taps it: its press starts the level, then come its release and ten frames more. One boot then gives a rollout
    /// of the level's start at every pace.
    /// </summary>
    public void TapToStart()
    {
        if (now.playing) throw new InvalidOperationException("the level had started when the rollout was taken");
        Frame(() => now.playing = now.clockRuns = true);
        for (int i = 0; i < StartTapFramesAfterPress; i++) Frame(null);
    }

    /// <summary>
    /// Lifts the pin and sends it to the bottom by two taps, as <see cref="LevelPlayer.PlayMove"/> does from a stage with
    /// no pin lifted (a pin left lifted is first tapped down, or, when it is the move's, has its bottom tapped at once);
    /// null when done, else why not.
    /// </summary>
    private string? PlayMove(PinMove move)
    {
        if (Stopped) return "the rollout was stopped";
        int a = Array.FindIndex(level.Pins, p => p != null && p.Name == move.Pin);
        if (a < 0 || !active[a]) return move.Pin + " is not on the board";
        if (!covered.TryGetValue(move.Bottom, out bool cover)) return "no " + move.Bottom;
        if (cover) return move.Bottom + " is covered";
        if (now.upPin >= 0 && now.upPin != a)
        {
            // a pin left lifted comes down first: a tap on it lowers it into the nearest free bottom
            if (!now.gaming) return level.Pins[now.upPin]!.Name + Ended;
            Tap(() => PinClicked(now.upPin));
            if (!StepUntil(() => !now.moved && now.upPin < 0, 5)) return level.Pins[now.upPin]!.Name + " did not come down";
        }
        if (now.upPin != a)
        {
            if (!now.gaming) return move.Pin + Ended;
            Tap(() => PinClicked(a)); // a pin lifted already has its bottom tapped at once
        }
        if (!StepUntil(() => !now.moved, 2) || now.upPin != a) return move.Pin + " did not lift";
        if (LiftPause > 0) StepUntil(() => false, LiftPause);
        if (!now.gaming) return move.Bottom + Ended;
        Tap(() => BottomClicked(move.Bottom));
        if (!StepUntil(() => !now.moved && now.upPin < 0, 5)) return move.Pin + " did not come down";
        if (Stopped) return "the rollout was stopped";
        MovesPlayed++;
        return null;
    }

    /// <summary>
    /// Why a tap cannot be made once the level has ended: its fail window (or its result) covers the board, and the
    /// stage takes no more taps, as <see cref="LevelPlayer.PlayMove"/> finds no point to tap and runs no frames.
    /// </summary>
    private const string Ended = " cannot be tapped (the level has ended)";

    private void Wait(float seconds) => StepUntil(() => AllFree || !now.gaming, seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds, as <see cref="Braidly.Engine.Engine.StepUntil"/>; false when it did not within <paramref name="seconds"/> of frames.</summary>
    private bool StepUntil(Func<bool> done, float seconds)
    {
        double end = now.unscaled + seconds;
        while (!done())
        {
            if (now.unscaled >= end || Stopped) return false;
            Frame(null);
        }
        return true;
    }

    /// <summary>A tap: the press in one frame, the release in the next, whose event phase makes the click.</summary>
    private void Tap(Action click)
    {
        Frame(null);
        Frame(() =>
        {
            if (!now.playing || !now.gaming) return; // a level that ended takes no taps
            now.totleCheckNum = level.CheckNum; // every tap starts the window's count again
            if (!now.moved) click();
        });
    }

    // ---- the engine's frame ----

    /// <summary>One frame of the engine's loop: its physics steps, then the taps of its event phase, then the frame's update.</summary>
    private void Frame(Action? click)
    {
        float dt = Math.Clamp(pace.NextFrameSeconds(), 0f, Time.MaximumDeltaTime), scaled = dt * Math.Max(0f, level.TimeScale);
        now.unscaled += dt;
        now.owed += scaled;
        int steps = 0;
        while (now.owed >= level.Dt - 1e-7 && steps < Braidly.Engine.Engine.MaxFixedStepsPerFrame)
        {
            if (StopNow()) return;
            FixedStep();
            now.owed -= level.Dt;
            steps++;
        }
        if (steps == Braidly.Engine.Engine.MaxFixedStepsPerFrame) now.owed = Math.Min(now.owed, level.Dt);
        click?.Invoke();
        TimeBudget(scaled);
    }

    /// <summary>One physics step, in the engine's order: the behaviours (the stage's window, then the solver), the waits, the tweens.</summary>
    private void FixedStep()
    {
        now.fixedElapsed += level.Dt;
        Seconds += level.Dt;
        StepsPlayed++;
        CheckWindow();
        for (int a = 0; a < poses.Length; a++) poses[a] = level.Pins[a] is { } pin ? pin.ToWorld(local[a]) : null;
        copy.Step(level.Dt, PoseOf);
        RunWaits();
        RunTweens();
    }

    private Matrix4x4? PoseOf(SceneObject target) => level.PinIndex.TryGetValue(target, out int a) ? poses[a] : null;

    private Vector3 PositionOf(int a) => level.Pins[a]!.Position(local[a]);

    private void MoveTo(int a, Vector3 position) => local[a] = level.Pins[a]!.Local(position);

    // ---- what the rollout shows ----

    /// <summary>The ropes still on the board in the copy, for the move model.</summary>
    public BoardState Board()
    {
        var board = new BoardState { Gap = level.Gap };
        foreach (var (name, place) in level.Bottoms) board.Bottoms.Add((name, place));
        for (int a = 0; a < level.Pins.Length; a++)
        {
            if (!active[a]) continue;
            var particles = new List<Vector3>();
            for (int p = 0; p < copy.ParticleCount(a); p++)
                if (copy.IsActive(a, p)) particles.Add(copy.Position(a, p));
            board.Ropes.Add(new BoardState.Rope(level.Numbers[a], level.Pins[a]!.Name, bottoms[a], particles.ToArray()));
        }
        return board;
    }

    /// <summary>Where the pins stand in the copy, for a move list's next move.</summary>
    public IEnumerable<PinMove> Standing() =>
        Enumerable.Range(0, level.Pins.Length).Where(a => active[a]).Select(a => new PinMove(level.Pins[a]!.Name, bottoms[a]));

    /// <summary>The bottom names of the level.</summary>
    public IEnumerable<string> BottomNames => level.Bottoms.Keys;

    /// <summary>The particles of rope <paramref name="actor"/> (in the solver's actor order) in the copy; empty once it left the copy.</summary>
    public Vector3[] Particles(int actor) =>
        copy.Has(actor) ? Enumerable.Range(0, copy.ParticleCount(actor)).Select(p => copy.Position(actor, p)).ToArray() : Array.Empty<Vector3>();
}
