using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Stage;

/// <summary>
/// The stage's rules on fixtures whose outcome does not hang on how the ropes swing: ropes whose closest approach is
/// between their anchored ends, pins moved between bottoms at chosen distances, and a drag pushed off the screen.
/// </summary>
public class StageRuleTests : StageTestBase
{
    private const float BoardY = -2.5f, AnchorY = 2.3f;

    private static Vector3 AtBoard(float x) => new(x, BoardY, 0);

    private static void StartPlay() => UiControl.Instance.mainui.Required().startGame();

    /// <summary>Lifts <paramref name="pin"/> and lowers it into its own bottom: a move that opens a check window and changes no rope.</summary>
    private static void LiftAndLowerInPlace(string pin)
    {
        Stage.pinClickHandler(pin, GameStage.PinClick);
        WaitForRest();
        Stage.pinClickHandler(pin, GameStage.PinClick);
        Assert.True(EngineLoop.StepUntil(() => Stage.currUpPin == null && !Stage.moved, 3), $"{pin} did not stand again");
        Assert.True(Stage.startCheck);
    }

    // ---- the free-rope gap ----

    /// <summary>
    /// Ropes 1 and 2 hang from anchors <paramref name="gap"/> apart in the middle of the bar, each in its own upright
    /// plane across the board: rope 1 leans to the back, rope 2 to the front. However they swing, they stay in their
    /// planes, so their particles come closest, exactly <paramref name="gap"/>, at the anchors. Ropes 3 and 4, when there
    /// are that many, hang straight down far out at the sides and are free.
    /// </summary>
    private GameStage StartPairAtGap(int ropes, float gap)
    {
        var anchors = new[] { new Vector3(-gap / 2, AnchorY, 0), new Vector3(gap / 2, AnchorY, 0), new Vector3(-1.5f, AnchorY, 0), new Vector3(1.5f, AnchorY, 0) };
        var bottoms = new[] { new Vector3(-gap / 2, BoardY, 0.6f), new Vector3(gap / 2, BoardY, -0.6f), AtBoard(-1.5f), AtBoard(1.5f) };
        var ends = bottoms.Select(b => b + new Vector3(0, 0.3f, 0)).ToArray();
        RegisterFixture(ends.Take(ropes).ToArray(), bottoms.Take(ropes).ToArray(), anchors: anchors.Take(ropes).ToArray());
        var stage = StartFixture(ropes);
        StartPlay();
        return stage;
    }

    [Theory]
    [InlineData(2, 0.200f, false)]
    [InlineData(2, 0.207f, true)]
    [InlineData(3, 0.200f, false)]
    [InlineData(3, 0.207f, true)]
    [InlineData(4, 0.192f, false)]
    [InlineData(4, 0.200f, true)]
    public void RopesComeFreeAtTheLevelsGap_0point203_UpToThreeRopes_0point196_WithFour(int ropes, float gap, bool pairFree)
    {
        var stage = StartPairAtGap(ropes, gap);
        LiftAndLowerInPlace(ropes >= 3 ? "pin3" : "pin1");
        EngineLoop.StepSeconds(0.3f); // the window's first check
        var actors = stage.solver.Actors;
        Assert.InRange(LevelPlayer.Gap(actors[0], actors[1]), gap - 0.002f, gap + 0.002f);
        var standing = stage.ropePins.Where(p => p.ActiveSelf).Select(p => p.Name).ToArray();
        Assert.Equal(pairFree ? Array.Empty<string>() : new[] { "pin1", "pin2" }, standing);
    }

    // ---- keys ----

    /// <summary>
    /// Four ropes: 1 and 2 hang crossed in the middle (rope 1 in front), 3 and 4 hang free at the sides. Moving pin 1 to
    /// the spare bottom "pine" on the left uncrosses the pair.
    /// </summary>
    private GameStage StartTwoFreeTwoCrossed()
    {
        var bottoms = new[] { AtBoard(0.3f), AtBoard(-0.3f), AtBoard(-1.6f), AtBoard(1.6f), AtBoard(-0.9f) };
        var anchors = new[] { new Vector3(-0.3f, AnchorY, -0.08f), new Vector3(0.3f, AnchorY, 0.08f), new Vector3(-1.6f, AnchorY, 0), new Vector3(1.6f, AnchorY, 0) };
        var ends = bottoms.Take(4).Select(b => b + new Vector3(0, 0.3f, 0)).ToArray();
        RegisterFixture(ends, bottoms, anchors: anchors);
        var stage = StartFixture(4);
        StartPlay();
        return stage;
    }

    [Fact]
    public void TwoRopesFreedWhileOthersRemain_EarnTheirKeysOncePerWindow_AndTheNextWindowPaysItsOwnRopes()
    {
        var stage = StartTwoFreeTwoCrossed();
        EngineLoop.StepSeconds(3); // the freshly loaded ropes settle
        Assert.True(LevelPlayer.Gap(stage.solver.Actors[0], stage.solver.Actors[1]) < stage.currCheckCrossDist, "ropes 1 and 2 do not cross");
        LiftAndLowerInPlace("pin3");
        EngineLoop.StepSeconds(5); // the whole window: ten checks
        Assert.False(stage.startCheck);
        Assert.True(new[] { "pin1", "pin2" }.SequenceEqual(stage.ropePins.Where(p => p.ActiveSelf).Select(p => p.Name)),
            $"standing: {string.Join(", ", stage.ropePins.Where(p => p.ActiveSelf).Select(p => p.Name))}; gap of the pair {LevelPlayer.Gap(stage.solver.Actors[0], stage.solver.Actors[1]):F3}");
        Assert.Equal(new[] { 2 }, KeysAdded);
        Assert.DoesNotContain(Effects(stage), o => o.Name == "efx_keytrail"); // keys fly only when no pin is left

        stage.pinClickHandler("pin1", GameStage.PinClick);
        WaitForRest();
        stage.pinClickHandler("pine", GameStage.BottomClick);
        Assert.True(EngineLoop.StepUntil(() => Results.Count > 0, 12), $"not won; pins left: {ActivePins}");
        Assert.Equal(new[] { 2, 2 }, KeysAdded);
        Assert.Equal(2, Effects(stage).Count(o => o.Name == "efx_keytrail"));
        Assert.Contains(Effects(stage), o => o.Name == "efx_victory" && o.Transform.LocalPosition == GameStage.VictoryLocalPosition);
        Assert.False(stage.gaming || stage.startCheck || stage.moved || stage.ropeInited, "the won stage is not at rest");
    }

    private static IEnumerable<SceneObject> Effects(GameStage stage) => stage.Transform.Children.Select(c => c.SceneObject);

    [Fact]
    public void KeyTrails_LandOnTheFilledTopOfTheKeyBar()
    {
        Data.Player.currKeys = 1;
        var keys = UiControl.Instance.mainui.Required().keysBar.Required();
        keys.SceneObject.SetActive(false);
        keys.SceneObject.SetActive(true); // shows the one key
        var fill = keys.bar.Required().RectTransform.ScreenRect;
        Assert.True(fill.Height > 1, "the key bar shows no key");
        var top = new Vector2(fill.Center.X, fill.YMax);

        var stage = StartRowFixture(2, 3);
        StartPlay();
        LiftAndLowerInPlace("pin1");
        EngineLoop.StepSeconds(1.2f); // both ropes come free in the first check; the trails fly 0.8 s
        var trails = stage.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == "efx_keytrail").ToList();
        Assert.Equal(2, trails.Count);
        Assert.All(trails, t =>
        {
            Assert.False(t.ActiveSelf, "the trail did not return to its pool");
            Assert.Equal(new Vector3(GameStage.KeyTrailScale), t.Transform.LocalScale);
            var landed = SceneLookups.MainCamera.WorldToScreenPoint(t.Transform.Position);
            Assert.InRange(landed.X, top.X - 1, top.X + 1);
            Assert.InRange(landed.Y, top.Y - 1, top.Y + 1);
        });
    }

    // ---- pin travel ----

    [Theory]
    [InlineData("pinb", 0.3f)] // shorter than 0.8: travels as long as a move of 0.8
    [InlineData("pinc", 1.8f)]
    public void PinTravel_LastsTheDistanceAtLeast0point8_Times0point23Seconds_ThenLowersIn0point15(string bottom, float across)
    {
        RegisterFixture(new[] { AtBoard(-0.9f) + new Vector3(0, 0.3f, 0) }, new[] { AtBoard(-0.9f), AtBoard(-0.9f + 0.3f), AtBoard(-0.9f + 1.8f) });
        var stage = StartFixture(1);
        StartPlay();
        var pin = stage.RequirePin("pin1");
        stage.pinClickHandler("pin1", GameStage.PinClick);
        WaitForRest();
        var target = Bottom(bottom).Transform.Position;
        float distance = Vector3.Distance(pin.Transform.Position, target);
        Assert.Equal(MathF.Sqrt(across * across + 0.2f * 0.2f), distance, 3);

        float frame = MathF.Max(Time.UnscaledDeltaTime, Time.FixedDeltaTime);
        double travel = MathF.Max(distance, 0.8f) * 0.23f;
        double start = Time.Elapsed;
        stage.pinClickHandler(bottom, GameStage.BottomClick);
        double? above = null;
        float lowest = float.MaxValue;
        Assert.True(EngineLoop.StepUntil(() =>
        {
            if (Time.Elapsed - start < travel - frame) lowest = MathF.Min(lowest, pin.Transform.Position.Y);
            if (above == null && MathF.Abs(pin.Transform.Position.X - target.X) < 1e-4f) above = Time.Elapsed;
            return !stage.moved;
        }, 3));
        Assert.True(lowest > target.Y + 0.2f - 1e-3f, "the pin travelled lower than its lift");
        double standing = Time.Elapsed;

        Assert.NotNull(above);
        Assert.InRange(above.Value - start, travel - frame, travel + 2 * frame);
        Assert.InRange(standing - start, travel + 0.15 - frame, travel + 0.15 + 3 * frame);
        Assert.Equal(bottom, pin.Require<Pin>().currBottom);
    }

    // ---- drag ----

    [Fact]
    public void ADragThatLeavesTheScreenSideways_EndsThereAndSendsThePinToTheNearestFreeBottom_WhileThePressGoesOn()
    {
        var (ends, bottoms) = Row(1, 4);
        RegisterFixture(ends, bottoms);
        var stage = StartFixture(1);
        StartPlay();
        var pin = stage.RequirePin("pin1");
        stage.pinClickHandler("pin1", GameStage.PinClick);
        WaitForRest();

        var from = ScreenPoint(pin, 0.28f);
        var overC = ToScreen(Bottom("pinc").Transform.Position + new Vector3(0, 0.48f, 0));
        HeadlessInput.Press(from);
        for (int i = 1; i <= 20; i++) HeadlessInput.Move(Vector2.Lerp(from, overC, i / 20f));
        for (int i = 0; i < 60; i++) HeadlessInput.Move(overC); // held there a second: the pin catches up
        EngineLoop.Step(81);
        Assert.True(stage.isMoving);
        Assert.InRange(pin.Transform.Position.X, Bottom("pinc").Transform.Position.X - 0.05f, Bottom("pinc").Transform.Position.X + 0.05f);

        HeadlessInput.Move(new Vector2(Screen.Width + 30, overC.Y)); // off the right edge, still pressed
        for (int i = 0; i < 60; i++) HeadlessInput.Move(new Vector2(Screen.Width + 30, overC.Y));
        Assert.True(EngineLoop.StepUntil(() => stage.currUpPin == null && !stage.moved, 1), "the pin was still held after the drag left the screen");
        Assert.False(stage.isMoving);
        Assert.True("pinc" == pin.Require<Pin>().currBottom, $"in {pin.Require<Pin>().currBottom}");
        Assert.True(Bottom("pinc").Require<PinBottom>().isCover);

        // back on the screen and released: the press no longer drags anything (the lone rope comes free meanwhile)
        HeadlessInput.Move(ToScreen(Bottom("pind").Transform.Position));
        HeadlessInput.Release(ToScreen(Bottom("pind").Transform.Position));
        EngineLoop.Step(30);
        Assert.Equal(Bottom("pinc").Transform.Position, pin.Transform.Position);
        Assert.Null(stage.currUpPin);
    }
}
