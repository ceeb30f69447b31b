/*
 * Checks the state a level has right after it is loaded: the budget counter, the rope gap, skins
 * and colours, the bottoms the pins take, and the event listeners a replaced stage gives up. The
 * stage tests first write skin choices into Data.Player where they need them, then register and
 * load the fixture level, which also runs one frame. A choice must be in the record before loading
 * to dress the new stage; later changes go through GameManager.ToChangeShow and may need another
 * frame to show. The last test covers the colour parser that the other colour checks rely on, and
 * needs no stage.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Stage;

public class StageSetupTests : StageTestBase
{
    /// <summary>
    /// Reads the text from the main screen's counter instead of the stage's fields, so the test
    /// covers the formatting that the player sees.
    /// </summary>
    private string CounterText() => UiControl.Instance.mainui.Required().sumCont.Required().Transform.Require("snum").SceneObject.Require<Text>().Content;

    /// <summary>
    /// Type 1 fills only the step counter and type 2 only the seconds; the unused one stays at -1.
    /// A time of 90 is shown as 1 * 60 + 30, so "01:30".
    /// </summary>
    [Theory]
    [InlineData(1, 5, "5", 5, -1)]
    [InlineData(2, 90, "01:30", -1, 90)]
    [InlineData(0, 0, null, -1, -1)]
    public void Budget_IsShownAsStepsOrMinutesAndSeconds_OrNotAtAll(int type, int value, string shown, int steps, int seconds)
    {
        var stage = StartRowFixture(2, 3, requireType: type, value: value);
        Assert.Equal(steps, stage.currStep);
        Assert.Equal(seconds, stage.currTime);
        Assert.Equal((StageRequestType)type, stage.currStageType);
        // Type 0 has no budget, so the null in its row skips the text check and only the two -1
        // values count.
        if (shown != null) Assert.Equal(shown, CounterText());
    }

    /// <summary>
    /// The gaps are compared as exact floats, without a tolerance, so the stage has to hold these
    /// very values.
    /// </summary>
    [Theory]
    [InlineData(1, 0.203f)]
    [InlineData(3, 0.203f)]
    [InlineData(4, 0.196f)]
    public void FreeRopeGap_IsNarrowerOnFourRopeLevels(int ropes, float gap)
    {
        var stage = StartRowFixture(ropes, ropes + 1);
        Assert.Equal(gap, stage.currCheckCrossDist);
        Assert.Equal(stage.getStageVoRopeNum(), stage.ropePins.Count);
        Assert.True(stage.ropeInited);
    }

    [Fact]
    public void DefaultSkins_AddNoMaterialAndNoDecoration_AndPinsUseTheSelectedPinSkin()
    {
        var stage = StartRowFixture(2, 3);
        Assert.Null(stage.ropeMat);
        Assert.Equal(0, stage.Transform.Require("hange1").ChildCount);
        var model = stage.ropePins[0].Transform.Find("pin1");
        Assert.NotNull(model);
        Assert.NotNull(model.Find("head"));
        Assert.Equal(new Vector3(1.8f), model.LocalScale);
        // rope, knot and pin share the row's colour; the background has the row's colour
        var rope = stage.solver.Actors[0].Require<Renderer>();
        // Row colours are stored without "#", and the parser returns clear for text that lacks it,
        // so the prefix has to be added. The null-conditional access makes a missing material fail
        // the comparison instead of throwing.
        Assert.Equal(HtmlColor.Parse("#" + LevelRow.Acolor), rope.SharedMaterial?.Color);
        Assert.Equal(HtmlColor.Parse("#" + LevelRow.Acolor), model.Require("head").SceneObject.Require<Renderer>().SharedMaterial?.Color);
        Assert.Equal(HtmlColor.Parse("#" + LevelRow.BGC), stage.Transform.Require("BG").SceneObject.Require<Renderer>().SharedMaterial?.Color);
    }

    [Fact]
    public void PinSkinTheTableLacks_GivesThePinsTheDefaultPinSkin_AndTheyStillLift()
    {
        Data.Player.currSkinlv2 = 4199; // a record from a build with more pin skins, or a damaged one
        var stage = StartRowFixture(2, 3);
        Assert.Equal(stage.getStageVoRopeNum(), stage.ropePins.Count);
        // Assert.Single both proves that a pin has exactly one model and returns it. The model is
        // named after the pin's number, not after the skin.
        Assert.Equal(new[] { "pin1", "pin2" }, stage.ropePins.Select(p => Assert.Single(p.Transform.Children).SceneObject.Name));
        Assert.NotNull(stage.ropePins[0].Transform.Find("pin1/head"));
        Assert.Equal(4199, Data.Player.currSkinlv2); // the record keeps its choice

        UiControl.Instance.mainui.Required().startGame();
        // TapPin raycasts 0.28 above the pin's position and asserts that a click trigger is hit,
        // so this also proves that the default model can be touched.
        TapPin("pin1");
        // The tap only starts the lift; isUp is read once the tween has ended.
        WaitForRest();
        Assert.True(stage.RequirePin("pin1").Require<Pin>().isUp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RopesKnotsPinsAndBackground_WearTheColoursOfTheCurrentRow_NormalOrSpecial(bool special)
    {
        var stage = StartRowFixture(2, 3, special: special);
        // The expected row is built afresh because StartFixture clears currSceneVo for a special
        // level, and LevelRow reads that field.
        var row = FixtureRow(2);
        var colours = new[] { row.Acolor, row.Bcolor }.Select(c => HtmlColor.Parse("#" + c)).ToArray();
        for (int k = 0; k < 2; k++)
        {
            var rope = stage.solver.Actors[k];
            Assert.Equal(colours[k], rope.Require<Renderer>().SharedMaterial?.Color);
            // The knot "dot2" is looked up under the rope's parent, not under the rope itself.
            Assert.Equal(colours[k], rope.Transform.RequireParent().Require("dot2").SceneObject.Require<Renderer>().SharedMaterial?.Color);
            Assert.Equal(colours[k], stage.ropePins[k].RequireInChildren<Renderer>().SharedMaterial?.Color);
        }
        Assert.Equal(HtmlColor.Parse("#" + row.BGC), stage.Transform.Require("BG").SceneObject.Require<Renderer>().SharedMaterial?.Color);
    }

    /// <summary>The rope skin's pattern on every rope and knot, each keeping its rope's colour.</summary>
    private static void AssertRopesWear(GameStage stage, Material skin)
    {
        foreach (var rope in stage.solver.Actors)
        {
            // The last character of the rope's name picks the colour: "Tev Rope1" gets Acolor and
            // any other rope Bcolor, so this helper fits levels of two ropes only.
            var colour = HtmlColor.Parse("#" + (rope.Name[^1] == '1' ? LevelRow.Acolor : LevelRow.Bcolor));
            foreach (var r in new[] { rope.Require<Renderer>(), rope.Transform.RequireParent().Require("dot2").SceneObject.Require<Renderer>() })
            {
                Assert.Equal(skin.MainTexture, r.SharedMaterial?.MainTexture);
                Assert.Equal(colour, r.SharedMaterial?.Color);
            }
        }
    }

    [Fact]
    public void SelectedSkins_DressTheStage_AndChoosingTheSameSkinAgainDoesNotSave()
    {
        // Both choices are set before loading so that the first frame already shows them: 4003
        // gives "rope_mat3" and 4203 gives "hang3".
        Data.Player.currSkinlv1 = 4003;
        Data.Player.currSkinlv3 = 4203;
        var stage = StartRowFixture(2, 3);
        Assert.Equal("rope_mat3", stage.ropeMat?.Name);
        Assert.NotNull(stage.ropeMat);
        AssertRopesWear(stage, stage.ropeMat);
        Assert.Equal("hang3", stage.Transform.Require("hange1").GetChild(0).SceneObject.Name);

        string save = Path.Combine(DataDir, DataControl.SaveFileName);
        // With the old file gone, a file found later can only come from a new save.
        File.Delete(save);
        GameManager.ToChangeShow(SkinItem(4203));
        Assert.False(File.Exists(save), "choosing the selected skin saved the record");

        GameManager.ToChangeShow(SkinItem(4102));
        Assert.True(File.Exists(save));
        Assert.Equal(4102, Data.Player.currSkinlv2);
        EngineLoop.Step(1);
        // The old model must be gone after one frame; a second child here would mean that two
        // skins are drawn on one pin.
        Assert.All(stage.ropePins, p => Assert.Single(p.Transform.Children));
        Assert.Equal(new[] { "pin1", "pin2" }, stage.ropePins.Select(p => p.Transform.GetChild(0).SceneObject.Name));
        Assert.Equal(HtmlColor.Parse("#" + LevelRow.Bcolor), stage.ropePins[1].RequireInChildren<Renderer>().SharedMaterial?.Color);

        GameManager.ToChangeShow(SkinItem(4204));
        EngineLoop.Step(1);
        Assert.Equal("hang4", Assert.Single(stage.Transform.Require("hange1").Children).SceneObject.Name);

        GameManager.ToChangeShow(SkinItem(4005));
        // No frame is stepped after this change, so the material, pattern and colours must be
        // right as soon as ToChangeShow returns.
        Assert.Equal("rope_mat5", stage.ropeMat?.Name);
        Assert.NotNull(stage.ropeMat);
        AssertRopesWear(stage, stage.ropeMat);
    }

    /// <summary>The segment decorations (bands) of every rope with the colour and material each shows.</summary>
    private static IEnumerable<(int Rope, Material? Look)> Bands(GameStage stage) =>
        stage.solver.Actors.SelectMany(a => a.Require<Braidly.Rope.Components.RopeDecorationPlacer>().Instances
            .Select(b => (a.Name[^1] - '0', b.Require<Renderer>().SharedMaterial)));

    [Fact]
    public void SegmentDecorations_WearTheirRopesColour_AndTheRopeSkin_AlsoAfterASkinChange()
    {
        Data.Player.currSkinlv1 = 4003;
        var stage = StartRowFixture(4, 5);
        Assert.False(stage.initKnotColor);
        EngineLoop.Step(2); // the ropes place their bands after the first frame; the stage colours them in the next
        Assert.True(stage.initKnotColor);
        var colours = new[] { LevelRow.Acolor, LevelRow.Bcolor, LevelRow.Ccolor, LevelRow.Dcolor }.Select(c => HtmlColor.Parse("#" + c)).ToArray();
        var bands = Bands(stage).ToList();
        // Assert.All passes on an empty list, so these two counts first make sure that all four
        // ropes have bands, and at least 12 in total.
        Assert.Equal(4, bands.Select(b => b.Rope).Distinct().Count());
        Assert.True(bands.Count >= 12, $"{bands.Count} bands");
        Assert.All(bands, b =>
        {
            // Rope numbers start at 1 and the array at 0, so rope 3 is compared with colours[2],
            // the row's Ccolor.
            Assert.Equal(colours[b.Rope - 1], b.Look?.Color);
            Assert.Equal(stage.ropeMat?.MainTexture, b.Look?.MainTexture);
        });

        GameManager.ToChangeShow(SkinItem(4004));
        // A new rope skin clears the flag, which makes the stage colour the bands again in the
        // next frame. One step is enough here because the bands are already placed.
        Assert.False(stage.initKnotColor);
        EngineLoop.Step(1);
        Assert.True(stage.initKnotColor);
        Assert.Equal("rope_mat4", stage.ropeMat?.Name);
        Assert.All(Bands(stage), b =>
        {
            Assert.Equal(colours[b.Rope - 1], b.Look?.Color);
            Assert.Equal(stage.ropeMat?.MainTexture, b.Look?.MainTexture);
        });
    }

    /// <summary>
    /// Builds what ToChangeShow takes: an object whose click listener carries the skin's table row
    /// as its parameter. That lets a test choose a skin without opening a screen.
    /// </summary>
    private SceneObject SkinItem(int id)
    {
        var item = new SceneObject("item");
        ItemClickListener.Get(item).parameter = Data.getSkinInfoById(id);
        return item;
    }

    [Fact]
    public void Pins_StandInTheNearestFreeBottoms_TwoRopeEndsNearOneBottomGetDifferentBottoms()
    {
        var bottoms = new[] { new Vector3(-0.9f, -2.5f, 0), new Vector3(0, -2.5f, 0), new Vector3(0.9f, -2.5f, 0), new Vector3(1.8f, -2.5f, 0) };
        // Ropes 1 and 2, at x 0.05 and 0.1, are both nearest to "pinb" at 0. Rope 1 takes it, so
        // rope 2 goes to "pinc", 0.8 away, rather than "pina", 1.0 away. Rope 3 at 1.7 takes
        // "pind" at 1.8.
        RegisterFixture(new[] { new Vector3(0.05f, -2.2f, 0), new Vector3(0.1f, -2.2f, 0), new Vector3(1.7f, -2.2f, 0) }, bottoms);
        var stage = StartFixture(3);
        Assert.Equal(new[] { "pinb", "pinc", "pind" }, stage.ropePins.Select(p => p.Require<Pin>().currBottom));
        Assert.Equal(new[] { "pin1", "pin2", "pin3" }, stage.ropePins.Select(p => p.Name));
        Assert.True(Bottom("pinb").Require<PinBottom>().isCover);
        Assert.False(Bottom("pina").Require<PinBottom>().isCover);
        Assert.Equal(Bottom("pinc").Transform.Position, stage.ropePins[1].Transform.Position);
    }

    /// <summary>The stages among the listeners of one of the hub's events.</summary>
    private static GameStage[] StageListeners(string hubEvent) =>
        ((Delegate?)typeof(GameManager.Hub).GetField(hubEvent)!.GetValue(GameSession.Current.Hub))
            ?.GetInvocationList().Select(d => d.Target).OfType<GameStage>().ToArray() ?? Array.Empty<GameStage>();

    [Fact]
    public void AStageThatIsReplaced_StopsListeningToPinClicksSkinChangesAndThePointer()
    {
        var first = StartRowFixture(2, 3);
        // Counted while the first stage is in play, so an equal count later means that the old
        // stage removed as many pointer listeners as the new one added.
        int pointerListeners = EventSystem.PointerListenerCount;
        var second = StartRowFixture(2, 3);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // Only GameStage targets are compared, so other listeners of the event don't matter. A
        // leftover entry would let a destroyed stage react to clicks.
        Assert.Equal(new[] { second }, StageListeners("pinClickDlg"));
        Assert.Equal(new[] { second }, StageListeners("changeShowHandler"));
        Assert.Equal(pointerListeners, EventSystem.PointerListenerCount);
    }

    /// <summary>
    /// In the short forms each digit is doubled: 8 becomes 88, which is 136 / 255 = 0.5333. In the
    /// long form 80 is 128 / 255 = 0.502. Five digits, a missing "#" or a digit that is not
    /// hexadecimal gives zero in all four channels, alpha included.
    /// </summary>
    [Theory]
    [InlineData("#F80", 1f, 0.5333f, 0f, 1f)]
    [InlineData("#F808", 1f, 0.5333f, 0f, 0.5333f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("#33669980", 0.2f, 0.4f, 0.6f, 0.502f)]
    [InlineData("#12345", 0f, 0f, 0f, 0f)]
    [InlineData("336699", 0f, 0f, 0f, 0f)]
    [InlineData("#GG0000", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("#", 0f, 0f, 0f, 0f)]
    public void HtmlColours_ParseThreeFourSixOrEightDigits_ElseClear(string text, float r, float g, float b, float a)
    {
        var c = HtmlColor.Parse(text);
        // Compared to three decimals because fractions such as 136 / 255 have no exact short form.
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }
}
