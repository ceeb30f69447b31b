using Braidly.Engine;
using Braidly.Rope.Components;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game;

/// <summary>
/// Plays a shipped level headless in the whole game, the way a player would: the game boots to the level (a
/// challenge level is entered through the challenge flow), a tap on the screen starts it, and every move is a tap
/// on the pin followed by a tap on the bottom, at their points on the screen. The level tools search and verify with
/// it, and the tests replay the stored solutions with it.
/// </summary>
public static class LevelPlayer
{
    public sealed class Result
    {
        /// <summary>Every rope came free (the win sequence started).</summary>
        public bool AllFree;
        /// <summary>The game reached the win (<c>ToEndGame(1)</c>); only waited for when asked.</summary>
        public bool Won;
        /// <summary>Seconds of level time from the start tap until the last rope came free.</summary>
        public float Seconds;
        /// <summary>Moves played (each one a step: a pin only goes to a free bottom, never its own) before the level was free or a move could not be played.</summary>
        public int MovesPlayed;
        /// <summary>Why a move could not be played, or null.</summary>
        public string? Failure;
        /// <summary>The step or time budget ran out first.</summary>
        public bool OutOfBudget;
        /// <summary>The pins still on the board at the end, with their bottoms.</summary>
        public List<PinMove> Standing = new();
        /// <summary>Ropes that kept the level's gap from every other rope when the level stood, before the start tap.</summary>
        public List<string> FreeAtStart = new();
        /// <summary>The smallest gap between a freed rope and the others at the check that freed it; null when no rope was freed beside another.</summary>
        public float? NarrowestFreedGap;
    }

    /// <summary>Seconds of waiting between moves, so that freed ropes are released before the next tap.</summary>
    public const float DefaultSettleSeconds = 1.0f;

    /// <summary>Most seconds of frames a boot runs for its level to stand: it stands after about one.</summary>
    public const float BootFrameSeconds = 10f;

    /// <summary>
    /// Boots the game on the headless backend with its data in <paramref name="dataDir"/> (emptied first) and plays
    /// <paramref name="moves"/> on <paramref name="level"/> ("level{N}" or "special{L}") at <paramref name="pace"/>
    /// (default <see cref="PlayPace.Default"/>): its frame times from the start tap on, its pause before each move and
    /// how long each pin stays lifted before the tap on its bottom.
    /// With <paramref name="waitForWin"/> it runs on until the game reports the win (or 8 s without one).
    /// <paramref name="everyFrame"/>, when given, sees the stage at the end of every frame from the start tap on;
    /// <paramref name="booted"/> sees it before the start tap, <paramref name="started"/> once the start tap has started
    /// the level, before the first pause.
    /// </summary>
    public static Result Play(string level, IReadOnlyList<PinMove> moves, string dataDir, PlayPace? pace = null, bool waitForWin = false,
        Action<GameStage>? everyFrame = null, Action<GameStage>? booted = null, Action<GameStage>? started = null)
    {
        pace ??= PlayPace.Default;
        var stage = Boot(level, dataDir);
        var result = new Result();
        if (stage == null)
        {
            result.Failure = "the level did not load";
            return result;
        }
        result.FreeAtStart = FreeRopes(stage);
        EngineLoop.Headless!.FrameTimes = pace.NextFrameSeconds; // Boot began the engine on the headless backend
        booted?.Invoke(stage);
        var game = GameControl.Instance;
        if (!Start())
        {
            result.Failure = "the start tap did not start the level";
            return result;
        }
        started?.Invoke(stage);
        double startedAt = Time.Elapsed;
        double freedAt = -1;
        EngineLoop.FrameEnded += WatchFree;
        stage.RopeFreed += MeasureFreedGap;
        try
        {
            for (int i = 0; i < moves.Count; i++)
            {
                if (EngineLoop.StepUntil(() => freedAt >= 0 || !stage.gaming, pace.PauseBefore(i))) break;
                string? failure = PlayMove(stage, moves[i], pace.LiftSeconds);
                if (failure != null)
                {
                    result.Failure = failure;
                    break;
                }
                result.MovesPlayed++;
            }
            // The last move's check window: a rope is freed only by one of its checks, the last of which closes it.
            EngineLoop.StepUntil(() => freedAt >= 0 || !stage.gaming || !stage.startCheck, stage.CheckWindowSeconds + 0.5f);
            result.AllFree = freedAt >= 0;
            result.Seconds = result.AllFree ? (float)(freedAt - startedAt) : (float)(Time.Elapsed - startedAt);
            result.OutOfBudget = !result.AllFree && !stage.gaming;
            foreach (var p in stage.ropePins)
                if (p != null && p.ActiveSelf) result.Standing.Add(new PinMove(p.Name, p.GetComponent<Pin>()?.currBottom ?? ""));
            if (waitForWin && result.AllFree)
                result.Won = EngineLoop.StepUntil(() => game.currStatus == GameStatus.END, 8f) && game.currStatus == GameStatus.END;
        }
        finally
        {
            EngineLoop.FrameEnded -= WatchFree;
            stage.RopeFreed -= MeasureFreedGap;
        }
        return result;

        void WatchFree()
        {
            everyFrame?.Invoke(stage);
            if (freedAt < 0 && stage.ropeInited && stage.checkAllPin()) freedAt = Time.Elapsed;
        }

        void MeasureFreedGap(RopeActor freed)
        {
            foreach (var other in stage.solver.Actors)
            {
                if (other == freed) continue;
                float gap = Gap(freed, other);
                if (result.NarrowestFreedGap == null || gap < result.NarrowestFreedGap) result.NarrowestFreedGap = gap;
            }
        }
    }

    /// <summary>A fresh engine with the whole game booted to <paramref name="level"/>; the level's stage once it stands, or null.</summary>
    public static GameStage? Boot(string level, string dataDir)
    {
        GameSession.Begin();
        Log.ToConsole = false;
        // The tables are read on this thread (each still arrives a frame later), so the boot waits for no other thread
        // and takes the same frames on a busy machine as on an idle one.
        AppPaths.ReadsOnCallingThread = true;
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        Directory.CreateDirectory(dataDir);
        AppPaths.SetPersistentDataPath(dataDir);
        AppPaths.ScratchData = true; // emptied for every play: its saves need not wait for the disk
        // A returning player: the first-level guide and the rating offer were seen before.
        BonusMgr.Ins.IsGuide = 1;
        BonusMgr.Ins.IsFiveStar = 1;
        GameStartup.StartSdk = null;
        var name = LevelName.Parse(level);
        GameStartup.StartLevel = name.IsSpecial ? 1 : name.Number;
        try
        {
            GameStartup.Boot();
            var game = GameControl.Instance;
            bool Stands() => GameControl.HasInstance && game.currGameStage != null && game.currGameStage.ropeInited;
            // By frames alone, without sleeping between them: the boot waits on no other thread, so a level stands after
            // the same frames on every machine, and one that does not stand within them fails rather than after others.
            if (!EngineLoop.StepUntil(Stands, BootFrameSeconds)) return null;
            // a level the table has no row for would start as another
            if (!name.IsSpecial && DataControl.Instance.Player.currLevel != name.Number) return null;
            if (name.IsSpecial)
            {
                var row = DataControl.Instance.SpecialRows.FirstOrDefault(r => r.Level == name.Number);
                if (row == null) return null;
                ChallengeFlow.enter(row, false);
                var normal = game.currGameStage;
                if (!EngineLoop.StepUntil(() => game.currGameStage != null && game.currGameStage != normal && game.currGameStage.ropeInited, 20)) return null;
            }
            return game.currGameStage; // its ropes settled when it was built
        }
        finally
        {
            GameStartup.StartLevel = null;
        }
    }

    /// <summary>The ropes that come no closer than the stage's untangle gap to any other rope (a single rope is always free).</summary>
    public static List<string> FreeRopes(GameStage stage)
    {
        var actors = stage.solver.Actors;
        return actors.Where(a => actors.All(b => b == a || Gap(a, b) >= stage.currCheckCrossDist)).Select(a => a.Name).ToList();
    }

    /// <summary>The smallest distance between a particle of <paramref name="a"/> and one of <paramref name="b"/>.</summary>
    public static float Gap(RopeActor a, RopeActor b)
    {
        float min = float.MaxValue;
        for (int i = 0; i < a.ParticleCount; i++)
            for (int j = 0; j < b.ParticleCount; j++)
                min = MathF.Min(min, Vector3.Distance(a.GetParticlePosition(i), b.GetParticlePosition(j)));
        return min;
    }

    /// <summary>
    /// Lifts the pin and sends it to the bottom by two taps, the second <paramref name="liftSeconds"/> after the pin is
    /// up (at once by default); null when done, else why not.
    /// </summary>
    public static string? PlayMove(GameStage stage, PinMove move, float liftSeconds = 0)
    {
        var pin = stage.getPinByName(move.Pin);
        if (pin == null || !pin.ActiveSelf) return move.Pin + " is not on the board";
        var model = pin.Transform.Find(move.Pin)?.SceneObject;
        var bottom = stage.Transform.Find("btm")?.Find(move.Bottom)?.SceneObject;
        if (model == null || bottom == null) return "no " + (model == null ? move.Pin : move.Bottom);
        if (bottom.GetComponent<PinBottom>() is { isCover: true }) return move.Bottom + " is covered";
        if (!Tap(model)) return move.Pin + " cannot be tapped (" + WhatCovers(model) + ")";
        if (!EngineLoop.StepUntil(() => !stage.moved, 2) || stage.currUpPin != pin) return move.Pin + " did not lift";
        if (liftSeconds > 0) EngineLoop.StepUntil(() => false, liftSeconds);
        if (!Tap(bottom)) return move.Bottom + " cannot be tapped";
        if (!EngineLoop.StepUntil(() => !stage.moved && stage.currUpPin == null, 5)) return move.Pin + " did not come down";
        return null;
    }

    /// <summary>Taps the screen where <paramref name="target"/> is seen (a point of it no other object covers).</summary>
    public static bool Tap(SceneObject target)
    {
        var point = TapPoints.Of(target);
        if (point == null) return false;
        Tap(point.Value);
        return true;
    }

    public static void Tap(Vector2 screen)
    {
        var backend = EngineLoop.Headless ?? throw new InvalidOperationException("taps need the headless backend");
        backend.Queue(new PointerState(screen, true));
        backend.Queue(new PointerState(screen, false));
        EngineLoop.Step(2);
    }

    /// <summary>Taps the screen until the booted level starts; false when it does not.</summary>
    public static bool Start() => TapUntil(StartTapPoint, () => GameControl.Instance.currStatus == GameStatus.START);

    private static bool TapUntil(Vector2 screen, Func<bool> done)
    {
        for (int i = 0; i < 5 && !done(); i++)
        {
            Tap(screen);
            EngineLoop.Step(10);
        }
        return done();
    }

    /// <summary>Where a tap starts a level: the middle of the board, clear of the main screen's buttons.</summary>
    public static Vector2 StartTapPoint => new(Screen.Width / 2f, Screen.Height * 0.45f);

    /// <summary>The name of what the pointer would hit at <paramref name="target"/>'s centre.</summary>
    private static string WhatCovers(SceneObject target)
    {
        var cam = Camera.Main;
        var collider = target.GetComponent<Collider>();
        if (cam == null || collider == null) return cam == null ? "no camera" : "no collider";
        var s = cam.WorldToScreenPoint(target.Transform.TransformPoint(collider.Center));
        var hit = EventSystem.RaycastAll(new Vector2(s.X, s.Y));
        return (hit?.Name ?? "nothing") + " at " + s.X.ToString("F0") + "," + s.Y.ToString("F0");
    }
}
