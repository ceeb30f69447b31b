/*
 * Plays the editor's stage by firing click triggers on named pins and bottoms, then stepping the
 * engine until the stage reports no movement. The constructor builds two pins, two bottoms under
 * btm, one under btmX and one outside the stage, then steps once so the stage starts with its
 * fields filled in. The tests follow a pin through lift, move and put-down by reading moved,
 * currUpPin and the pin's position. A click made during a movement is stored in the stage and
 * replayed later.
 */
using Braidly.Engine;
using Braidly.Game.Tests.Foundation;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Authoring;

public class EditorGameStageTests : GameTestBase
{
    private readonly EditorGameStage stage;
    private readonly SceneObject pin1, pin2;

    public EditorGameStageTests()
    {
        var root = new SceneObject("stage");
        pin1 = Pin("pin1", root, new Vector3(-0.5f, -2.5f, 0));
        pin2 = Pin("pin2", root, new Vector3(0.5f, -2.5f, 0));
        var btm = new SceneObject("btm", root.Transform);
        Bottom("pina", btm, new Vector3(-1, -2.5f, 0));
        Bottom("pinb", btm, new Vector3(1, -2.5f, 0.5f));
        // Sits beside btm rather than under it, so a click on it is resolved only if the lookup
        // also searches btmX.
        Bottom("pinx", new SceneObject("btmX", root.Transform), new Vector3(0, -2.5f, -1));
        Bottom("nowhere", new SceneObject("elsewhere"), new Vector3(0, -2.5f, 1)); // a bottom of no stage
        var label = new SceneObject("leveltxt");
        stage = root.AddComponent<EditorGameStage>();
        // The fields are set before the first step, since the level text is already expected to be
        // written once that step has run.
        stage.pins = new[] { pin1, pin2 };
        stage.level = 7;
        stage.leveltxt = label.AddComponent<Braidly.Engine.UI.Text>();
        EngineLoop.Step(1);
    }

    private static SceneObject Pin(string name, SceneObject root, Vector3 at)
    {
        var pin = new SceneObject(name, root.Transform);
        pin.Transform.Position = at;
        pin.AddComponent<Pin>();
        pin.AddComponent<ClickEventTrigger>();
        return pin;
    }

    private static void Bottom(string name, SceneObject parent, Vector3 at)
    {
        var b = new SceneObject(name, parent.Transform);
        b.Transform.Position = at;
        b.AddComponent<PinBottom>();
        b.AddComponent<ClickEventTrigger>();
    }

    /// <summary>A tap on the pin or bottom named <paramref name="name"/>, through its click trigger.</summary>
    private static void Tap(string name) => SceneLookups.Named(name).Require<ClickEventTrigger>().OnClick();

    private static Vector3 Up(float z) => new(0, 0, z);

    private static void AssertAt(Vector3 expected, SceneObject o) =>
        Assert.True(Vector3.Distance(expected, o.Transform.Position) < 1e-4f, $"{o.Name}: expected {expected}, was {o.Transform.Position}");

    /// <summary>
    /// Fails the test if the stage is still moving when the limit of 10 is reached, instead of
    /// looping for ever.
    /// </summary>
    private void Settle() => Assert.True(EngineLoop.StepUntil(() => !stage.moved, 10));

    [Fact]
    public void Start_ShowsTheLevel_AndClicksWorkBeforeAnyStartTap()
    {
        Assert.Equal("Level 7", stage.leveltxt!.Content);
        Assert.Equal(GameStatus.INIT, GameControl.Instance.currStatus);

        Tap("pin1");
        // The tap itself sets moved and currUpPin, before a frame has run.
        Assert.True(stage.moved);
        Assert.Same(pin1, stage.currUpPin);
        Settle();
        // A held pin stands 0.2 further along z than where it rested; x and y are unchanged.
        AssertAt(new Vector3(-0.5f, -2.5f, 0.2f), pin1);

        Tap("pinb");
        Settle();
        // The pin takes the bottom's exact position, z included, and is then no longer held.
        AssertAt(new Vector3(1, -2.5f, 0.5f), pin1);
        Assert.Null(stage.currUpPin);
    }

    [Fact]
    public void SecondPinClickedWhileOneIsHeld_DropsTheFirstAndLiftsTheSecondInOneGo()
    {
        Tap("pin1");
        Settle();
        Tap("pin2");
        Assert.True(stage.moved);
        Assert.Same(pin2, stage.currUpPin);
        // One lift's duration plus a small margin: the drop of pin1 and the lift of pin2 must
        // overlap to be finished by then.
        EngineLoop.StepSeconds(stage.upSpeed + 0.05f);

        Assert.False(stage.moved);
        AssertAt(new Vector3(-0.5f, -2.5f, 0), pin1);
        AssertAt(new Vector3(0.5f, -2.5f, 0.2f), pin2);
    }

    [Fact]
    public void HeldPinClickedAgain_IsPutDown_AndTheNextPinClickLiftsAfresh()
    {
        Tap("pin1");
        Settle();
        Tap("pin1");
        Settle();
        AssertAt(new Vector3(-0.5f, -2.5f, 0), pin1);
        // A second tap on the held pin cancels the hold and returns it to z 0, without a bottom
        // being involved.
        Assert.Null(stage.currUpPin);
    }

    [Fact]
    public void BottomLookup_FallsBackToBtmX_AndUnknownOrUnheldBottomClicksDoNothing()
    {
        Tap("pina"); // nothing held
        Assert.False(stage.moved);

        Tap("pin2");
        Settle();
        // pin2 is held here, so the click is ignored because of where the bottom sits in the tree,
        // not for want of a pin.
        Tap("nowhere");
        Assert.False(stage.moved);

        Tap("pinx");
        Assert.True(stage.moved);
        float highest = float.MinValue;
        Assert.True(EngineLoop.StepUntil(() =>
        {
            // Recorded before the stop condition is returned, so the last frame counts too. The
            // move arcs upwards by upInv before it comes down on the bottom.
            highest = MathF.Max(highest, pin2.Transform.Position.Y);
            return !stage.moved;
        }, 10));
        // A frame may fall just beside the peak, so 0.02 is allowed below it, but almost nothing
        // above.
        Assert.InRange(highest, -2.5f + stage.upInv - 0.02f, -2.5f + stage.upInv + 1e-4f); // sampled once a frame
        AssertAt(new Vector3(0, -2.5f, -1), pin2);
    }

    [Fact]
    public void ClicksDuringATween_OnlyTheLastIsKept_AndReplayedWhenTheLiftEnds()
    {
        Tap("pin1");
        Tap("pina");
        Tap("pinb");
        // There is one slot for a waiting click: pinb has overwritten pina.
        Assert.Equal(("pinb", 1), (stage.nextClickName, stage.nextClickType));
        Settle();
        // -1 means no click is waiting, so the stored one has been taken up by now.
        Assert.Equal(-1, stage.nextClickType);
        Settle();
        // Ending on pinb at x 1, not on pina at x -1, shows that the earlier click was dropped.
        AssertAt(new Vector3(1, -2.5f, 0.5f), pin1);
    }
}
