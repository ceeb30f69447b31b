using Braidly.Engine;
using Braidly.Rope.Components;

namespace Braidly.Game;

/// <summary>
/// Plays moves ahead on a copy of the stage's ropes, stepped by the real solver on the physics step, as fast as the
/// machine allows: each move takes the path and the timings of the stage's own moves (<see cref="GameStage.MovePath"/>),
/// a completed move opens a check window of the stage's length and pace, each check is the stage's untangle test
/// (<see cref="RopeGapCheck"/>) with its gap, and a freed rope goes slack, comes off its pin and is taken out on the
/// stage's release delays. The live stage, its pins and its ropes are left as they are. A rollout given a stop
/// condition checks it before every step; once it holds, the rollout is <see cref="Stopped"/>: it plays no further,
/// its move under way fails and no rope comes free any more.
/// </summary>
public sealed class MoveRollout
{
    private readonly GameStage stage;
    private readonly SolverCopy copy;
    private readonly RopeGapCheck gapCheck = new();
    private readonly float dt = Time.FixedDeltaTime;
    private readonly string[] numbers;
    /// <summary>The pin of each rope that stood when the rollout began; null for a rope released before (it is never played).</summary>
    private readonly SceneObject?[] pins;
    private readonly string[] bottoms;
    private readonly bool[] standing;
    private readonly Dictionary<SceneObject, Vector3> startPlaces = new(), places = new();
    private readonly Dictionary<string, Vector3> bottomPlaces = new();
    private readonly List<(float At, int Actor, bool Hide)> pending = new();
    private readonly List<int> loaded = new();
    private readonly Func<bool>? stop;
    private bool windowOpen;
    private float untilCheck, checksLeft;

    /// <param name="liftPause">Seconds each pin stays lifted before it travels, as a player takes to tap the bottom.</param>
    /// <param name="stop">When it holds, the rollout stops where it is (a search out of time).</param>
    public MoveRollout(GameStage stage, float liftPause = 0, Func<bool>? stop = null)
    {
        this.stage = stage;
        LiftPause = liftPause;
        this.stop = stop;
        copy = SolverCopy.Of(stage.solver);
        var actors = stage.solver.Actors;
        numbers = new string[actors.Count];
        pins = new SceneObject[actors.Count];
        bottoms = Enumerable.Repeat("", actors.Count).ToArray();
        standing = new bool[actors.Count];
        foreach (var b in BoardState.BottomsOf(stage)) bottomPlaces[b.Name] = b.Transform.Position;
        for (int a = 0; a < actors.Count; a++)
        {
            string n = actors[a].Name.Length > 0 ? actors[a].Name[^1].ToString() : "";
            numbers[a] = n;
            var pin = stage.getPinByName("pin" + n);
            if (pin == null || !pin.ActiveSelf)
            {
                // released already: its release sequence hides it soon
                copy.Remove(a);
                continue;
            }
            pins[a] = pin;
            bottoms[a] = pin.GetComponent<Pin>()?.currBottom ?? "";
            standing[a] = true;
            startPlaces[pin] = places[pin] = pin.Transform.Position;
        }
    }

    private MoveRollout(MoveRollout other)
    {
        stage = other.stage;
        copy = other.copy.Fork();
        numbers = other.numbers;
        pins = other.pins;
        bottoms = (string[])other.bottoms.Clone();
        standing = (bool[])other.standing.Clone();
        startPlaces = other.startPlaces;
        places = new Dictionary<SceneObject, Vector3>(other.places);
        bottomPlaces = other.bottomPlaces;
        pending = new List<(float At, int Actor, bool Hide)>(other.pending);
        stop = other.stop;
        windowOpen = other.windowOpen;
        untilCheck = other.untilCheck;
        checksLeft = other.checksLeft;
        LiftPause = other.LiftPause;
        Seconds = other.Seconds;
        Stopped = other.Stopped;
    }

    /// <summary>An independent rollout from where this one is now, to play other moves on from here.</summary>
    public MoveRollout Fork() => new(this);

    /// <summary>The pin of rope <paramref name="a"/>, which stood when the rollout began: the only ropes it moves and releases.</summary>
    private SceneObject PinOf(int a) => pins[a] ?? throw new InvalidOperationException($"rope {numbers[a]} had come free before the rollout");

    public float LiftPause { get; }

    /// <summary>Seconds of level time played so far.</summary>
    public float Seconds { get; private set; }

    /// <summary>Every rope has come free.</summary>
    public bool AllFree => standing.All(s => !s);

    /// <summary>The stop condition held: the rollout played no further from then on.</summary>
    public bool Stopped { get; private set; }

    private bool StopNow() => Stopped || (Stopped = stop?.Invoke() == true);

    /// <summary>
    /// Plays <paramref name="move"/> by the stage's timings, then lets the ropes go on for <paramref name="settleSeconds"/>
    /// with the check window open (or until every rope is free); returns the numbers of the ropes freed meanwhile, or
    /// null when the move cannot be made or the rollout stopped before the pin reached the bottom.
    /// </summary>
    public List<string>? Play(PinMove move, float settleSeconds)
    {
        int a = Array.FindIndex(pins, p => p != null && p.Name == move.Pin);
        if (Stopped || a < 0 || !standing[a] || !bottomPlaces.TryGetValue(move.Bottom, out var to)) return null;
        for (int j = 0; j < pins.Length; j++)
            if (standing[j] && bottoms[j] == move.Bottom) return null;
        var pin = PinOf(a);
        var path = stage.MovePath(places[pin], to);
        int liftSteps = (int)MathF.Ceiling(path.LiftSeconds / dt - 1e-4f), pauseSteps = (int)MathF.Round(LiftPause / dt);
        int steps = (int)MathF.Ceiling(path.Seconds / dt - 1e-4f) + pauseSteps;
        windowOpen = false;
        for (int s = 1; s <= steps; s++)
        {
            if (StopNow()) return null;
            // the solver steps before the pin's tween: each step sees where the pin was after the one before
            Step(checks: false);
            int moving = s <= liftSteps ? s : Math.Max(liftSteps, s - pauseSteps);
            places[pin] = path.At(moving * dt);
        }
        places[pin] = to;
        bottoms[a] = move.Bottom;
        windowOpen = true;
        untilCheck = 0;
        checksLeft = stage.CHECK_NUM;
        return Settle(settleSeconds);
    }

    /// <summary>Runs on with the window open for <paramref name="seconds"/>, or until every rope is free; the ropes freed meanwhile.</summary>
    public List<string> Settle(float seconds)
    {
        var freed = new List<string>();
        float end = Seconds + seconds - dt / 2;
        while (Seconds < end && !AllFree && !StopNow()) freed.AddRange(Step(checks: true));
        return freed;
    }

    /// <summary>Runs the rest of the open check window (or until every rope is free); the ropes freed meanwhile.</summary>
    public List<string> FinishWindow()
    {
        var freed = new List<string>();
        while (windowOpen && !AllFree && !StopNow()) freed.AddRange(Step(checks: true));
        return freed;
    }

    /// <summary>The ropes still on the board in the copy, for the move model.</summary>
    public BoardState Board()
    {
        var board = new BoardState { Gap = stage.currCheckCrossDist };
        foreach (var (name, place) in bottomPlaces) board.Bottoms.Add((name, place));
        for (int a = 0; a < pins.Length; a++)
        {
            if (!standing[a]) continue;
            var particles = new List<Vector3>();
            for (int p = 0; p < copy.ParticleCount(a); p++)
                if (copy.IsActive(a, p)) particles.Add(copy.Position(a, p));
            board.Ropes.Add(new BoardState.Rope(numbers[a], PinOf(a).Name, bottoms[a], particles.ToArray()));
        }
        return board;
    }

    /// <summary>Where the pins stand in the copy, for a move list's next move.</summary>
    public IEnumerable<PinMove> Standing() =>
        Enumerable.Range(0, pins.Length).Where(a => standing[a]).Select(a => new PinMove(PinOf(a).Name, bottoms[a]));

    /// <summary>The bottom names of the level.</summary>
    public IEnumerable<string> BottomNames => bottomPlaces.Keys;

    private List<string> Step(bool checks)
    {
        copy.Step(dt, Displacement);
        Seconds += dt;
        RunReleases();
        var freed = new List<string>();
        if (!checks || !windowOpen) return freed;
        untilCheck -= dt;
        if (untilCheck >= 0) return freed;
        untilCheck = stage.INV_CHECK_TIME;
        checksLeft -= 1;
        if (checksLeft <= 0) windowOpen = false;
        Check(freed);
        return freed;
    }

    private Vector3 Displacement(SceneObject target) =>
        places.TryGetValue(target, out var now) ? now - startPlaces[target] : Vector3.Zero;

    /// <summary>The stage's check: every rope that keeps the gap from all ropes in the solver comes free.</summary>
    private void Check(List<string> freed)
    {
        loaded.Clear();
        for (int a = 0; a < pins.Length; a++)
            if (copy.Has(a)) loaded.Add(a);
        gapCheck.Resize(loaded.Count);
        for (int i = 0; i < loaded.Count; i++)
        {
            int a = loaded[i];
            gapCheck.Load(i, copy.ParticleCount(a), p => copy.IsActive(a, p), p => copy.Position(a, p));
        }
        for (int i = 0; i < loaded.Count; i++)
        {
            int a = loaded[i];
            if (!standing[a] || !gapCheck.IsFree(i, loaded.Count, stage.currCheckCrossDist)) continue;
            standing[a] = false;
            copy.SetDistanceConstraints(a, false);
            copy.DropSolidsOf(PinOf(a)); // the stage deactivates the pin
            pending.Add((Seconds + StageTuning.ReleaseDelay, a, false));
            pending.Add((Seconds + StageTuning.ReleaseDelay + StageTuning.BurstDelay + StageTuning.HideDelay, a, true));
            freed.Add(numbers[a]);
        }
    }

    private void RunReleases()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (at, a, hide) = pending[i];
            if (at > Seconds + 1e-5f) continue;
            if (hide) copy.Remove(a);
            else
            {
                copy.SetDistanceConstraints(a, true);
                copy.Detach(a, PinOf(a));
            }
            pending.RemoveAt(i--);
        }
    }
}
