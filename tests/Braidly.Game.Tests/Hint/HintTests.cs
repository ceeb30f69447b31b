using Braidly.Engine;
using Braidly.Game.Tests.Foundation;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Hint;

/// <summary>The hint on shipped levels in the whole game: positions reached by wrong moves played by taps, the hinted win played by taps.</summary>
public class HintTests : GameTestBase
{
    /// <summary>
    /// The hint searches of the tests: bounded by the physics their rollouts play, not by the wall clock, so that they
    /// find the same hints on a machine loaded past its cores; wide enough for the whole search of these positions.
    /// </summary>
    public static readonly HintBudget Search = HintBudget.Physics(600);

    private GameStage Start(string level)
    {
        var stage = LevelPlayer.Boot(level, DataDir);
        Assert.NotNull(stage);
        var game = GameControl.Instance;
        for (int i = 0; i < 5 && game.currStatus != GameStatus.START; i++)
        {
            LevelPlayer.Tap(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height * 0.45f));
            EngineLoop.Step(10);
        }
        Assert.Equal(GameStatus.START, game.currStatus);
        return stage;
    }

    /// <summary>A rollout as the hint takes it: at the pace, its first move at a level's start where the pace makes it.</summary>
    internal static MoveRollout HintRollout(GameStage stage, PlayPace pace)
    {
        var rollout = new MoveRollout(stage, pace);
        rollout.WaitForFirstMove(stage);
        return rollout;
    }

    private static List<string> Standing(GameStage stage) =>
        stage.ropePins.Where(p => p != null && p.ActiveSelf).Select(p => p.Name).ToList();

    private static void Play(GameStage stage, PinMove move)
    {
        Assert.Null(LevelPlayer.PlayMove(stage, move));
        EngineLoop.StepUntil(() => !stage.gaming, LevelPlayer.DefaultSettleSeconds);
    }

    /// <summary>
    /// Boots <paramref name="level"/> and plays <paramref name="wrong"/> moves that are not the stored solution's and
    /// free no rope, each played by taps: the first move of the standing pins to the free bottoms, in order, that a
    /// rollout says frees nothing. Should the game free a rope all the same, the level starts again without that move,
    /// so the position reached is always one the game itself holds tangled.
    /// </summary>
    private (GameStage Stage, List<PinMove> Played) PlayWrongMoves(string level, int wrong)
    {
        var solution = LevelSolution.Shipped(level)!.Moves;
        var refused = new HashSet<string>();
        while (true)
        {
            var stage = Start(level);
            var played = new List<PinMove>();
            bool again = false;
            while (played.Count < wrong && !again)
            {
                string prefix = string.Join(" ", played) + " | ";
                var covered = stage.ropePins.Where(p => p.ActiveSelf).Select(p => p.Require<Pin>().currBottom).ToHashSet();
                var candidates = from pin in Standing(stage)
                                 from b in BoardState.BottomsOf(stage).Select(b => b.Name)
                                 where !covered.Contains(b) && !solution.Contains(new PinMove(pin, b))
                                 select new PinMove(pin, b);
                var move = candidates.First(m => !refused.Contains(prefix + m) && new MoveRollout(stage).Play(m, 3)!.Count == 0);
                int before = Standing(stage).Count;
                Play(stage, move);
                EngineLoop.Step(60);
                if (Standing(stage).Count == before) played.Add(move);
                else
                {
                    refused.Add(prefix + move);
                    again = true;
                }
            }
            if (!again) return (stage, played);
        }
    }

    /// <summary>Shipped levels and the wrong moves played on them before the hint is asked for.</summary>
    private static readonly (string Level, int WrongMoves)[] AfterWrongMoves =
    {
        ("level7", 1), ("level12", 2), ("level23", 1), ("level28", 2), ("special4", 1), ("level35", 1),
    };

    /// <summary>
    /// From positions reached by wrong moves: every hint the game gives wins when its moves are played by taps, within
    /// the steps left, and a hint is found from most of them (the model may miss a win the physics has; it never shows
    /// one the physics does not confirm).
    /// </summary>
    [Fact]
    public void AfterWrongMoves_EveryHintedWinPlayedByTapsFreesEveryRope_WithinTheStepsLeft_AndMostPositionsGetOne()
    {
        var missed = new List<string>();
        foreach (var (level, wrongMoves) in AfterWrongMoves)
        {
            var (stage, wrong) = PlayWrongMoves(level, wrongMoves);
            int stepsLeft = HintFinder.MovesLeft(stage);
            string where = $"{level} after {string.Join(" ", wrong)}";

            var hint = HintFinder.Find(stage, Search);

            if (!hint.Found)
            {
                missed.Add(where);
                continue;
            }
            Assert.Equal(hint.Win[0], hint.Next);
            Assert.InRange(hint.Win.Count, 1, stepsLeft);
            foreach (var move in hint.Win)
            {
                if (Standing(stage).Count == 0) break;
                Play(stage, move);
            }
            EngineLoop.StepUntil(() => Standing(stage).Count == 0, stage.CheckWindowSeconds + 1);
            Assert.True(Standing(stage).Count == 0, $"{where}, hint {string.Join(" ", hint.Win)}: {string.Join(" ", Standing(stage))} still standing");
        }
        Assert.True(missed.Count <= 1, "no hint on " + string.Join("; ", missed));
    }

    private static List<PinMove> Moves(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(PinMove.Parse).ToList();

    /// <summary>
    /// Level 7 (pin1 in pind, pin2 in pinb, pin3 in pine; its stored win pin3&gt;pinc pin2&gt;pine) after moves played by
    /// taps (5 steps): the wins the hint confirms before any search, "|" between them, the likeliest first.
    /// </summary>
    [Theory]
    [InlineData("", "pin3>pinc pin2>pine")]
    [InlineData("pin3>pinc", "pin2>pine")]
    [InlineData("pin1>pina", "pin1>pind pin3>pinc pin2>pine | pin3>pinc pin2>pine")]
    [InlineData("pin1>pina pin1>pinf", "pin1>pind pin3>pinc pin2>pine | pin3>pinc pin2>pine")]
    [InlineData("pin1>pina pin2>pind", "pin3>pinc pin2>pine")] // taking both back: 4 moves, and 3 are left
    [InlineData("pin1>pina pin1>pind", "pin3>pinc pin2>pine")]
    [InlineData("pin3>pinc pin1>pina", "pin1>pind pin2>pine | pin2>pine")]
    public void KnownWins_AreTheStoredWinsRest_WithAndWithoutTheMovesThatLeftItUndone(string played, string expected)
    {
        var stage = Start("level7");
        foreach (var move in Moves(played)) Play(stage, move);

        var known = KnownWins.Of(stage, HintFinder.MovesLeft(stage));

        Assert.Equal(expected, string.Join(" | ", known.Select(w => string.Join(" ", w.Select(m => m.ToText())))));
    }

    [Fact]
    public void KnownWins_FollowTheLastHintGiven_AndLeaveOutTheMovesBeyondTheMovesLeft()
    {
        var stage = Start("level7");
        KnownWins.Given(stage, Moves("pin2>pinf pin3>pinb pin1>pina"));
        Play(stage, new PinMove("pin2", "pinf"));

        var known = KnownWins.Of(stage, HintFinder.MovesLeft(stage));
        var withinOne = KnownWins.Of(stage, 1);

        Assert.Equal(Moves("pin3>pinb pin1>pina"), known[0]);
        Assert.Contains(Moves("pin2>pinb pin3>pinc pin2>pine"), known); // the stored win, pin2 taken back first
        Assert.Empty(withinOne);
    }

    /// <summary>
    /// After a wrong move from which no plan of the model wins, the hint takes the pin back where it stood and goes on
    /// with the stored win; played by taps, it frees every rope.
    /// </summary>
    [Fact]
    public void AfterAWrongMove_TheHintTakesThePinBack_AndTheWinItStartsFreesEveryRope()
    {
        var stage = Start("level7");
        Play(stage, new PinMove("pin1", "pina"));
        Assert.Equal(3, Standing(stage).Count);

        var hint = HintFinder.Find(stage, Search);

        Assert.True(hint.Found, "no hint after the wrong move");
        Assert.Equal(new PinMove("pin1", "pind"), hint.Next);
        Assert.Equal(Moves("pin1>pind pin3>pinc pin2>pine"), hint.Win);
        foreach (var move in hint.Win.TakeWhile(_ => Standing(stage).Count > 0)) Play(stage, move);
        EngineLoop.StepUntil(() => Standing(stage).Count == 0, stage.CheckWindowSeconds + 1);
        Assert.Empty(Standing(stage));
    }

    /// <summary>
    /// At a level's start as a player sees it (half a second after the start tap), the hint confirms the level's stored,
    /// verified win before any search: its rollouts play at two of the verifier's paces, the first move where those
    /// paces make it. On these levels the hint could not confirm it when it tapped the bottom 0.05 s after the lift (90,
    /// 133) or held the pin lifted 0.6 s with its first move at once (32, 36, 52, 133).
    /// </summary>
    [Theory]
    [InlineData("level32")]
    [InlineData("level36")]
    [InlineData("level52")]
    [InlineData("level90")]
    [InlineData("level133")]
    public void AtALevelsStart_TheHintConfirmsItsStoredWin(string level)
    {
        var stage = Start(level);
        EngineLoop.Step(30);
        var stored = LevelSolution.Shipped(level)!.Moves;

        Assert.True(HintFinder.Confirms(HintRollout(stage, HintFinder.QuickPace), stored), $"{level}: the stored win at the quick pace");
        Assert.True(HintFinder.Confirms(HintRollout(stage, HintFinder.SlowPace), stored), $"{level}: the stored win with the pin held lifted");
        var hint = HintFinder.Find(stage, HintBudget.Physics(60)); // the stored win at both paces, and little search

        Assert.True(hint.Found, $"{level}: no hint at the start for its stored win {string.Join(" ", stored)}");
        Assert.True(hint.Win.Count <= stored.Count, $"{level}: a hint of {hint.Win.Count} moves for its stored win of {stored.Count}");
    }

    [Fact]
    public void TheHintsPaces_AreVerifierPaces()
    {
        Assert.Contains(HintFinder.QuickPace.Text, PlayPace.RobustnessSet);
        Assert.Contains(HintFinder.SlowPace.Text, PlayPace.RobustnessSet);
        Assert.True(HintFinder.SlowPace.LiftSeconds > HintFinder.QuickPace.LiftSeconds);
        // the rollouts wait a settle after each move: the paces' pauses
        foreach (var pace in new[] { HintFinder.QuickPace, HintFinder.SlowPace })
            Assert.All(Enumerable.Range(0, 6), move => Assert.Equal(LevelPlayer.DefaultSettleSeconds, pace.PauseBefore(move)));
    }

    /// <summary>
    /// Level 101's stored win frees every rope a move before its end with quick taps, and needs its last move with the
    /// pause: played as a list it wins at both paces, the part quick taps need alone does not win with the pause.
    /// </summary>
    [Fact]
    public void AKnownWinTheRopesFinishAMoveLaterWithThePause_WinsAsAWholeList()
    {
        var stage = Start("level101");
        var stored = LevelSolution.Shipped("level101")!.Moves;

        var quick = HintFinder.PlayList(HintRollout(stage, HintFinder.QuickPace), stored, float.PositiveInfinity, () => false);
        var slow = HintFinder.PlayList(HintRollout(stage, HintFinder.SlowPace), stored, float.PositiveInfinity, () => false);

        Assert.Equal(stored.Take(stored.Count - 1), quick);
        Assert.Equal(stored, slow);
        Assert.False(HintFinder.Confirms(HintRollout(stage, HintFinder.SlowPace), quick!));
    }

    /// <summary>
    /// A plan's win with quick taps that leaves a rope on the board with the pause (level 15's start, a plan of the
    /// search): the slow rollout goes on as the model plans, and the longer list wins at both paces, its start the quick
    /// taps' win.
    /// </summary>
    [Fact]
    public void AWinWithQuickTapsThatThePauseLeavesShort_GoesOnWithThePause()
    {
        var stage = Start("level15");
        var quick = Moves("pin1>pinc pin3>pinb");
        Assert.Equal(quick, HintFinder.PlayList(HintRollout(stage, HintFinder.QuickPace), quick, float.PositiveInfinity, () => false));
        Assert.False(HintFinder.Confirms(HintRollout(stage, HintFinder.SlowPace), quick));

        var slow = HintRollout(stage, HintFinder.SlowPace);
        var win = HintFinder.GoOnSlowly(ref slow, quick, HintFinder.MovesLeft(stage), float.PositiveInfinity, () => false, HintFinder.MovesLeft(stage));

        Assert.NotNull(win);
        Assert.Equal(quick, win.Take(quick.Count));
        Assert.True(win.Count > quick.Count);
        Assert.True(HintFinder.Confirms(HintRollout(stage, HintFinder.SlowPace), win));
    }

    /// <summary>
    /// Plans of level 198's start played out with quick taps, and the wins they come to. Where the model, planning
    /// afresh from the rollout's ropes, moves the pin just moved again, the pin goes straight there when that wins in
    /// fewer moves (pin1 straight to pinc); where going straight does not win, the two moves stay (pin1 by pine to pina,
    /// pin3 by pina to pinb). The rollout is left where the win ended.
    /// </summary>
    [Theory]
    [InlineData("pin1>pina pin1>pinf pin1>pinc", "pin1>pinc pin3>pina pin3>pinb")]
    [InlineData("pin2>pinf pin1>pinf pin1>pinc", "pin2>pinf pin1>pinc pin3>pina")]
    [InlineData("pin3>pinc pin1>pine pin1>pina", "pin3>pinc pin1>pine pin1>pina")]
    public void APlayOutWhosePlanMovesThePinJustMovedAgain_MovesItStraightThere_WhereThatWinsInFewerMoves(string plan, string expected)
    {
        var stage = Start("level198");
        int movesLeft = HintFinder.MovesLeft(stage);
        var rollout = HintRollout(stage, HintFinder.QuickPace);

        var win = HintFinder.PlayOut(ref rollout, Moves(plan), movesLeft, float.PositiveInfinity, () => false);

        Assert.NotNull(win);
        Assert.Equal(expected, string.Join(" ", win.Select(m => m.ToText())));
        var again = HintRollout(stage, HintFinder.QuickPace);
        Assert.Equal(win, HintFinder.PlayList(again, win, float.PositiveInfinity, () => false));
        Assert.True(rollout.AllFree);
        Assert.Equal(again.Seconds, rollout.Seconds, 3);
    }

    /// <summary>The known win is confirmed first, but a shorter win the search confirms gives the hint: at challenge 4's start, shorter than its stored win.</summary>
    [Fact]
    public void AShorterWinTheSearchConfirms_GivesTheHint_OverTheStoredWin()
    {
        var stage = Start("special4");
        var stored = LevelSolution.Shipped("special4")!.Moves;

        var hint = HintFinder.Find(stage, Search);

        Assert.True(hint.Found);
        Assert.True(hint.Win.Count < stored.Count, $"hint {string.Join(" ", hint.Win)}, stored {string.Join(" ", stored)}");
        Assert.True(HintFinder.Confirms(HintRollout(stage, HintFinder.SlowPace), hint.Win));
    }

    [Fact]
    public void TheHintLeavesTheLiveRopesAndPinsAsTheyWere()
    {
        var stage = Start("level23");
        var before = stage.solver.Actors.Select(a => Enumerable.Range(0, a.ParticleCount).Select(a.GetParticlePosition).ToArray()).ToArray();
        var pins = stage.ropePins.Select(p => (p.Transform.Position, p.Require<Pin>().currBottom)).ToArray();

        Assert.True(HintFinder.Find(stage, Search).Found);

        var after = stage.solver.Actors.Select(a => Enumerable.Range(0, a.ParticleCount).Select(a.GetParticlePosition).ToArray()).ToArray();
        for (int a = 0; a < before.Length; a++) Assert.Equal(before[a], after[a]);
        Assert.Equal(pins, stage.ropePins.Select(p => (p.Transform.Position, p.Require<Pin>().currBottom)).ToArray());
        Assert.False(stage.moved);
        Assert.Equal(4, Standing(stage).Count);
    }

    /// <summary>A search bounded by its rollouts' physics stops there on any machine: with none to spend it plays out one plan and gives up.</summary>
    [Fact]
    public void ASearchBoundedByPhysics_PlaysOutOnePlanWhenItHasNoneToSpend()
    {
        var stage = Start("level23");

        var broke = HintFinder.Find(stage, HintBudget.Physics(0));
        var full = HintFinder.Find(stage, Search);

        Assert.Equal(1, broke.Tried);
        Assert.False(broke.Found);
        Assert.True(full.Found);
        Assert.True(full.Tried >= 1);
    }

    /// <summary>A wall-clock search past its cut stops the rollout under way: no plan is played out, and there is no hint.</summary>
    [Fact]
    public void ASearchPastItsWallClockCut_StopsTheRolloutUnderWay_AndGivesNoHint()
    {
        var stage = Start("level23");

        var cut = HintFinder.Find(stage, HintBudget.WallClock(0, 0));

        Assert.False(cut.Found);
        Assert.True(cut.Tried <= 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => HintBudget.WallClock(0.4, 0.3));
    }

    /// <summary>A rollout whose stop condition holds plays no further: the move under way fails and its physics ends there.</summary>
    [Fact]
    public void AStoppedRollout_FailsTheMoveUnderWay_AndPlaysNoFurther()
    {
        const string level = "level23";
        var stage = Start(level);
        var first = LevelSolution.Shipped(level)!.Moves[0];
        int steps = 0;
        var rollout = new MoveRollout(stage, stop: () => ++steps > 10);

        Assert.Null(rollout.Play(first, LevelPlayer.DefaultSettleSeconds));
        Assert.True(rollout.Stopped);
        float stoppedAt = rollout.Seconds;
        Assert.Equal(10 * Time.FixedDeltaTime, stoppedAt, 4);
        Assert.Null(rollout.Play(first, LevelPlayer.DefaultSettleSeconds));
        Assert.Empty(rollout.Settle(1));
        Assert.Empty(rollout.FinishWindow());
        Assert.Equal(stoppedAt, rollout.Seconds);
        Assert.False(rollout.AllFree);
        // the same move unstopped is played and wins what the stored solution's first move wins
        Assert.NotNull(new MoveRollout(stage).Play(first, LevelPlayer.DefaultSettleSeconds));
    }

    [Theory]
    [InlineData(StageRequestType.STEP)]
    [InlineData(StageRequestType.TIME)]
    public void WhenNoWinFitsTheStepsOrTimeLeft_ThereIsNoHint(StageRequestType budget)
    {
        var stage = Start("level23"); // its shortest win takes two moves, about 2.3 s
        stage.currStageType = budget;
        if (budget == StageRequestType.STEP) stage.currStep = 1;
        else stage.currTime = 1;

        var hint = HintFinder.Find(stage, Search);

        Assert.False(hint.Found);
        Assert.Null(hint.Next);
    }

    [Fact]
    public void TheRolloutOfTheStoredSolution_FreesTheRopesTheGameFrees_MoveByMove()
    {
        const string level = "level28";
        var stage = Start(level);
        var solution = LevelSolution.Shipped(level)!.Moves;
        var rollout = new MoveRollout(stage);
        var rolled = solution.Select((m, i) => i < solution.Count - 1 ? rollout.Play(m, LevelPlayer.DefaultSettleSeconds)! : rollout.Play(m, 0)!.Concat(rollout.FinishWindow()).ToList()).ToList();
        Assert.NotEmpty(rolled.SelectMany(r => r));
        string Sets(IEnumerable<IEnumerable<string>> sets) => string.Join(" | ", sets.Select(s => string.Join(",", s.OrderBy(n => n))));

        var inGame = new List<List<string>>();
        foreach (var move in solution)
        {
            var before = Standing(stage);
            Play(stage, move);
            if (move == solution[^1]) EngineLoop.StepUntil(() => Standing(stage).Count == 0, stage.CheckWindowSeconds + 1);
            inGame.Add(before.Except(Standing(stage)).Select(p => p[^1].ToString()).ToList());
        }
        Assert.Equal(Sets(inGame), Sets(rolled));
    }
}

/// <summary>The hint button of the level face, pressed by taps.</summary>
public class HintButtonTests : GameTestBase
{
    [Fact]
    public void APress_TakesTheCoins_AndMarksTheHintedMoveUntilThatPinIsLifted_AndWhenNoWinFitsOrNoneIsFoundInTimeItSaysSoForFree()
    {
        var stage = LevelPlayer.Boot("level23", DataDir);
        Assert.NotNull(stage);
        var hint = MainUI.instance.Required().GetComponentInChildren<HintButton>();
        hint!.budget = HintTests.Search; // the same search however busy the machine
        Assert.False(hint.button.Required().ActiveSelf, "no hint on the home face");
        LevelPlayer.Tap(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height * 0.45f));
        EngineLoop.Step(10);
        Assert.True(hint.button.Required().ActiveSelf, "the hint shows on the level face");
        var player = DataControl.Instance.Player;
        player.money = 120;
        int price = DataControl.Instance.getGlobalInt(GlobalVo.HintPrice);
        Assert.Equal(50, price);

        Assert.True(LevelPlayer.Tap(hint.button.Required()));
        var marker = stage.GetComponentInChildren<HintMarker>();
        Assert.NotNull(marker);
        Assert.Equal(120 - price, player.money);
        var expected = HintFinder.Find(stage, HintTests.Search).Next;
        Assert.Equal(expected, marker.Move);
        var model = stage.RequirePin(marker.Move.Pin).Transform.Find(marker.Move.Pin)!;
        var halo = marker.Transform.Find(HintMarker.Halo)!;
        EngineLoop.Step(18);
        Assert.True(halo.LocalScale.X > 1.1f, "the ring round the hinted pin pulses");
        EngineLoop.StepSeconds(HintMarker.Seconds - 2);
        Assert.True(LevelPlayer.Tap(hint.button.Required())); // pressed again while the marker shows: the same move, not paid twice
        EngineLoop.StepSeconds(HintMarker.Seconds - 1); // shown for its whole time again from the press
        var again = stage.GetComponentInChildren<HintMarker>();
        Assert.Same(marker, again);
        Assert.Equal(120 - price, player.money);
        Assert.Single(stage.GetComponentsInChildren<HintMarker>());

        Assert.True(LevelPlayer.Tap(model.SceneObject));
        EngineLoop.Step(20);
        Assert.Null(stage.GetComponentInChildren<HintMarker>());
        stage.pinClickHandler(marker.Move.Pin, GameStage.PinClick); // put it back down
        EngineLoop.StepUntil(() => !stage.moved && stage.currUpPin == null, 3);

        stage.currStageType = StageRequestType.STEP;
        stage.currStep = 1; // the shortest win takes two moves
        Assert.True(LevelPlayer.Tap(hint.button.Required()));
        Assert.Null(stage.GetComponentInChildren<HintMarker>());
        Assert.Equal(120 - price, player.money);
        Assert.True(hint.noWin.Required().ActiveSelf);
        Assert.Equal(HintButton.NoWinKey, hint.noWinText.Required().Key);

        // a search that runs out of its time says that it found no hint in time, not that no win fits, and is free too
        stage.currStep = 5;
        hint.budget = HintBudget.WallClock(0, 0);
        EngineLoop.Step(120); // the notice fades
        Assert.True(LevelPlayer.Tap(hint.button.Required()));
        Assert.Null(stage.GetComponentInChildren<HintMarker>());
        Assert.Equal(120 - price, player.money);
        Assert.True(hint.noWin.Required().ActiveSelf);
        Assert.Equal(HintButton.TooLateKey, hint.noWinText.Required().Key);
    }

    /// <summary>
    /// A move of another pin while the marker shows takes the marker away, since its move may no longer start a win: the
    /// next press looks afresh from where the ropes are now, and is paid for. On level 7 the hint is pin3 to pinc; after
    /// the wrong move pin1 to pina it is another move.
    /// </summary>
    [Fact]
    public void AMoveOfAnotherPin_TakesTheMarkerAway_AndTheNextPressHintsFromWhereTheRopesAreNow()
    {
        var stage = LevelPlayer.Boot("level7", DataDir);
        Assert.NotNull(stage);
        var hint = MainUI.instance.Required().GetComponentInChildren<HintButton>()!;
        hint.budget = HintTests.Search;
        Assert.True(LevelPlayer.Start());
        var player = DataControl.Instance.Player;
        player.money = 500;
        int price = DataControl.Instance.getGlobalInt(GlobalVo.HintPrice);

        Assert.True(LevelPlayer.Tap(hint.button.Required()));
        var first = stage.GetComponentInChildren<HintMarker>().Required().Move;
        var wrong = new PinMove("pin1", "pina");
        Assert.NotEqual(first.Pin, wrong.Pin);
        Assert.Null(LevelPlayer.PlayMove(stage, wrong));
        EngineLoop.StepSeconds(LevelPlayer.DefaultSettleSeconds);
        Assert.Null(stage.GetComponentInChildren<HintMarker>());

        Assert.True(LevelPlayer.Tap(hint.button.Required()));
        var next = stage.GetComponentInChildren<HintMarker>().Required().Move;
        Assert.Equal(HintFinder.Find(stage, HintTests.Search).Next, next);
        Assert.NotEqual(first, next);
        Assert.Equal(500 - 2 * price, player.money);
    }

    /// <summary>
    /// At challenge 4's start the hint is a shorter win than the stored one; once its first move is played by taps, the
    /// next press confirms the rest of that win first and shows its next move.
    /// </summary>
    [Fact]
    public void AfterTheHintedMoveIsPlayed_TheNextPressShowsTheNextMoveOfThatWin()
    {
        var stage = LevelPlayer.Boot("special4", DataDir);
        Assert.NotNull(stage);
        var hint = MainUI.instance.Required().GetComponentInChildren<HintButton>();
        hint!.budget = HintTests.Search;
        for (int i = 0; i < 5 && GameControl.Instance.currStatus != GameStatus.START; i++)
        {
            LevelPlayer.Tap(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height * 0.45f));
            EngineLoop.Step(10);
        }
        DataControl.Instance.Player.money = 500;
        var stored = LevelSolution.Shipped("special4")!.Moves;

        Assert.True(LevelPlayer.Tap(hint.button.Required()));
        var first = stage.GetComponentInChildren<HintMarker>()!.Move;
        Assert.DoesNotContain(first, stored);
        Assert.Null(LevelPlayer.PlayMove(stage, first));
        EngineLoop.StepUntil(() => !stage.startCheck, stage.CheckWindowSeconds + 1);
        var rest = KnownWins.Of(stage, HintFinder.MovesLeft(stage))[0];
        Assert.Single(rest); // the rest of the hinted two-move win; the stored win's, after a move off it, are longer

        Assert.True(LevelPlayer.Tap(hint.button.Required()));

        Assert.Equal(rest[0], stage.GetComponentInChildren<HintMarker>()!.Move);
    }

    [Fact]
    public void TheHintTexts_AreInBothLanguages()
    {
        LoadData();
        foreach (var language in new[] { "English", "ChineseSimplified" })
        {
            Assert.True(Braidly.Engine.Localization.Localizer.SetLanguage(language));
            foreach (var key in new[] { "MainWnd.hint", HintButton.NoWinKey, HintButton.TooLateKey })
                Assert.NotEqual(key, Braidly.Engine.Localization.Localizer.Get(key));
        }
        Assert.Equal("提示", Braidly.Engine.Localization.Localizer.Get("MainWnd.hint"));
    }
}
