using Braidly.Engine;
using Braidly.Game.Tests.Foundation;
using Braidly.Rope.Components;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Hint;

/// <summary>
/// A rollout of a list at a pace against the whole game played by taps at that pace (headless backend, real solver):
/// from the start tap on, the rollout frees the same ropes at the same physics steps and leaves every particle where
/// the game leaves it, bit for bit.
/// </summary>
public class RolloutMirrorTests : GameTestBase
{
    public static TheoryData<string, string, string, bool> Cases => new()
    {
        { "level60", "stored", "30:0.3", false },
        { "level60", "stored", "60:0.05", false },
        { "level60", "stored", "144:1", true },
        { "level13", "pin2>pind pin3>pinf", "30:0.3", false },
        { "level13", "pin2>pind pin3>pinf", "60:0.3", true },
        { "level13", "pin3>pinf pin2>pind pin3>pinb pin1>pinc pin3>pine", "30:3,0.3", true },
        { "level7", "stored", "144:0.3,3", false },
        { "level7", "stored", "j1:r1", false },
        { "level26", "stored", "j2:0.3", true },
        { "level88", "stored", "240:0.3", true },
        { "special9", "stored", "30:0.3", true },               // 5 steps
        { "special4", "stored", "144:3", false },               // 24 s
        { "special13", "pin1>pind pin1>pinf pin1>pind pin1>pina", "60:0.3", true }, // 3 steps: the 4th move races the fail
        { "special13", "pin1>pind pin1>pinf pin1>pind pin1>pina", "60:0.3,0.3,0.3,1.45", false }, // the fail comes between the 4th move's taps
        { "special4", "stored", "60:10", false },               // the 24 s run out in the pause before the 3rd move
        { "special4", "stored", "30:11.3", true },              // ... during the 2nd move, begun at 23.3 s
        { "level7", "stored", "10:0.3", false },                // 0.1 s frames: more steps owed than a frame may run
        { "level60", "stored", "12:0.3,3", true },              // ... the ropes lag the clock, and the win is lost
        { "level32", "stored", "60:1:0.6", true },              // the pin held lifted
        { "level13", "pin2>pind pin3>pinf", "j1:r1:0.4", false },
        { "level36", "stored", "30:0.3,3:1", true },
    };

    /// <summary>
    /// The rollout taken once the start tap has started the level, or from the booted level before it and given the
    /// start tap itself (<see cref="MoveRollout.TapToStart"/>), plays the list at the pace: it ends as the game played by
    /// <see cref="LevelPlayer"/> at that pace, the same moves played, the same ropes freed at the same physics steps,
    /// the same number of steps in all, every particle of every rope still in the solver where the game has it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ARolloutAtAPace_EndsAsTheGamePlayedByTapsAtThatPace(string level, string list, string paceText, bool fromBoot)
    {
        var moves = list == "stored" ? LevelSolution.Shipped(level)!.Moves : list.Split(' ').Select(PinMove.Parse).ToList();
        MoveRollout? rollout = null;
        MoveRollout.PacedResult? rolled = null;
        RopeActor[] actors = [];
        long startStep = 0;
        var gameFreedAt = new Dictionary<string, long>();
        var pace = PlayPace.Parse(paceText);
        void TakeRollout(GameStage stage)
        {
            actors = stage.solver.Actors.ToArray();
            startStep = Time.FixedStepCount;
            rollout = new MoveRollout(stage, pace); // its frames from here on, as the game's will be
            if (fromBoot) rollout.TapToStart();
            rolled = rollout.PlayAtPace(moves);
            stage.RopeFreed += a => gameFreedAt[a.Name[^1].ToString()] = Time.FixedStepCount - startStep;
        }
        var game = LevelPlayer.Play(level, moves, DataDir, pace, booted: fromBoot ? TakeRollout : null, started: fromBoot ? null : TakeRollout);

        Assert.NotNull(rollout);
        Assert.True((game.Failure == null) == (rolled!.Failure == null), $"the game: {game.Failure ?? "played"}; the rollout: {rolled.Failure ?? "played"}");
        Assert.Equal(game.AllFree, rolled.AllFree);
        Assert.Equal(game.MovesPlayed, rolled.MovesPlayed);
        Assert.Equal(gameFreedAt.OrderBy(p => p.Key), rollout.FreedAtStep.Select(p => KeyValuePair.Create(p.Key, (long)p.Value)).OrderBy(p => p.Key));
        Assert.Equal(Time.FixedStepCount - startStep, rollout.StepsPlayed);
        for (int a = 0; a < actors.Length; a++)
        {
            var inGame = actors[a].IsLoaded ? Enumerable.Range(0, actors[a].ParticleCount).Select(actors[a].GetParticlePosition).ToArray() : [];
            Assert.Equal(inGame, rollout.Particles(a));
        }
    }

    public static TheoryData<string, string, string, float> HintCases => new()
    {
        { "level60", "", "stored", 0.05f },
        { "level26", "", "stored", 0.6f },
        { "level13", "pin3>pinf", "stored", 0.05f },
        { "level13", "pin2>pind", "pin3>pinf", 0.6f },
        { "level142", "pin3>pinc", "pin3>pinf", 0 }, // rope 2 freed 0.13 s before the copy: its release under way
        { "level43", "pin2>pinf pin2>pinb", "pin3>pinb", 0 },
        { "level90", "pin1>pinf", "pin1>pine", 0.05f },
        { "level13", "pin2^", "stored", 0.05f }, // left lifted: the first move's pin
        { "level13", "pin2>pind pin1^", "pin3>pinb pin1>pinc pin3>pine", 0 }, // left lifted: another pin, lowered first
    };

    /// <summary>
    /// The hint's rollout, taken where the game stands (at the start, or 1.5 s after wrong moves played by taps, the
    /// check window still open, a rope the window freed perhaps still in its release; or with a pin left lifted, "^"),
    /// played move by move with a second's wait after each but the last and the pin held lifted for the hint's pause;
    /// the game played by the same taps at 60 frames a second (a pin left lifted tapped down first, unless it is the
    /// move's): the same pins stand in the same bottoms at the end, reached at the same physics step, every rope on
    /// the board hangs as in the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(HintCases))]
    public void TheHintsRollout_FromWhereTheGameStands_EndsAsTheGameTappingTheSameMoves(string level, string wrong, string list, float liftPause)
    {
        var moves = list == "stored" ? LevelSolution.Shipped(level)!.Moves : list.Split(' ').Select(PinMove.Parse).ToList();
        var stage = LevelPlayer.Boot(level, DataDir);
        Assert.NotNull(stage);
        Assert.True(LevelPlayer.Start());
        foreach (var move in wrong.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (move.EndsWith('^'))
            {
                Assert.True(TapPin(stage, move[..^1]));
                Assert.True(EngineLoop.StepUntil(() => !stage.moved, 2));
                continue;
            }
            Assert.Null(LevelPlayer.PlayMove(stage, PinMove.Parse(move)));
            EngineLoop.StepUntil(() => !stage.gaming, LevelPlayer.DefaultSettleSeconds);
        }
        EngineLoop.Step(wrong.Length > 0 ? 30 : 0);

        var rollout = new MoveRollout(stage, liftPause);
        long startStep = Time.FixedStepCount;
        for (int i = 0; i < moves.Count && !rollout.AllFree; i++)
            Assert.NotNull(rollout.Play(moves[i], i < moves.Count - 1 ? LevelPlayer.DefaultSettleSeconds : 0));
        rollout.FinishWindow();

        bool AllFree() => stage.checkAllPin();
        for (int i = 0; i < moves.Count && !AllFree(); i++)
        {
            if (stage.currUpPin is { } lifted && lifted.Name != moves[i].Pin)
            {
                Assert.True(TapPin(stage, lifted.Name));
                Assert.True(EngineLoop.StepUntil(() => !stage.moved && stage.currUpPin == null, 5));
            }
            if (stage.currUpPin == null) Assert.True(TapPin(stage, moves[i].Pin));
            Assert.True(EngineLoop.StepUntil(() => !stage.moved, 2));
            EngineLoop.StepUntil(() => false, liftPause);
            Assert.True(LevelPlayer.Tap(stage.Transform.Find("btm")!.Find(moves[i].Bottom)!.SceneObject));
            Assert.True(EngineLoop.StepUntil(() => !stage.moved && stage.currUpPin == null, 5));
            EngineLoop.StepUntil(() => AllFree() || !stage.gaming, i < moves.Count - 1 ? LevelPlayer.DefaultSettleSeconds : 0);
        }
        EngineLoop.StepUntil(() => AllFree() || !stage.gaming || !stage.startCheck, stage.CheckWindowSeconds + 0.5f);

        Assert.Equal(Time.FixedStepCount - startStep, (long)MathF.Round(rollout.Seconds / Time.FixedDeltaTime));
        var game = BoardState.Of(stage);
        Assert.Equal(game.Ropes.Select(r => new PinMove(r.Pin, r.Bottom)), rollout.Standing());
        var rolled = rollout.Board();
        Assert.Equal(game.Ropes.Count, rolled.Ropes.Count);
        for (int r = 0; r < game.Ropes.Count; r++) Assert.Equal(game.Ropes[r].Particles, rolled.Ropes[r].Particles);
    }

    /// <summary>
    /// The hint's rollout at a level's start, taken where a player sees the level (half a second after the start tap)
    /// and waiting for the first move where its pace makes it, played as the hint plays a list: the game played by
    /// <see cref="LevelPlayer"/> at that pace from the start tap frees the same ropes at the same physics steps and
    /// ends with every particle where the rollout leaves it; also when the game's last frame before the copy was longer
    /// than the pace's (a hitch of three physics steps' length).
    /// </summary>
    [Theory]
    [InlineData("level36", "60:1:0.6", false)]
    [InlineData("level90", "60:1", false)]
    [InlineData("level52", "60:1:0.6", false)]
    [InlineData("level90", "60:1", true)]
    public void TheHintsRolloutAtALevelsStart_PlaysAsTheGameFromTheStartTapAtItsPace(string level, string paceText, bool hitch)
    {
        var moves = LevelSolution.Shipped(level)!.Moves;
        var pace = PlayPace.Parse(paceText);
        var stage = LevelPlayer.Boot(level, DataDir);
        Assert.NotNull(stage);
        Assert.True(LevelPlayer.Start());
        long started = Time.FixedStepCount;
        EngineLoop.Step(hitch ? 27 : 30);
        if (hitch)
        {
            EngineLoop.Headless!.FrameTimes = () => 3 * Time.FixedDeltaTime;
            EngineLoop.Step();
            EngineLoop.Headless.FrameTimes = null;
        }
        var rollout = new MoveRollout(stage, pace);
        long before = Time.FixedStepCount - started;
        rollout.WaitForFirstMove(stage);
        HintFinder.PlayList(rollout, moves, float.PositiveInfinity, () => false);

        var gameFreedAt = new Dictionary<string, long>();
        RopeActor[] actors = [];
        long gameStarted = 0;
        var game = LevelPlayer.Play(level, moves, DataDir, pace, started: s =>
        {
            actors = s.solver.Actors.ToArray();
            gameStarted = Time.FixedStepCount;
            s.RopeFreed += a => gameFreedAt[a.Name[^1].ToString()] = Time.FixedStepCount - gameStarted;
        });

        Assert.True(game.AllFree && rollout.AllFree, $"the game: {game.Failure ?? "all free " + game.AllFree}; the rollout: all free {rollout.AllFree}");
        Assert.Equal(gameFreedAt.OrderBy(p => p.Key), rollout.FreedAtStep.Select(p => KeyValuePair.Create(p.Key, before + p.Value)).OrderBy(p => p.Key));
        Assert.Equal(Time.FixedStepCount - gameStarted, before + rollout.StepsPlayed);
        for (int a = 0; a < actors.Length; a++)
        {
            var inGame = actors[a].IsLoaded ? Enumerable.Range(0, actors[a].ParticleCount).Select(actors[a].GetParticlePosition).ToArray() : [];
            Assert.Equal(inGame, rollout.Particles(a));
        }
    }

    private static bool TapPin(GameStage stage, string pin) => LevelPlayer.Tap(stage.getPinByName(pin)!.Transform.Find(pin)!.SceneObject);
}
