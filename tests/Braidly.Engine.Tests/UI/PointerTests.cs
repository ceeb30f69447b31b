/*
 * Drives the pointer through HeadlessInput and checks which element reacts: buttons, toggles, a
 * dropdown, or the 3D scene behind the UI. The constructor puts a collider that fills the view
 * behind every test, so its click count tells whether a tap was kept by the UI or fell through.
 * Tests build their controls, run Engine.Step once, and then send input at screen pixels. The
 * outcome of a Tap is mostly checked right away, while Press, Move and Release are followed by
 * explicit steps. EventSystem is reached statically, so its selection and listeners belong to no
 * single control.
 */
using Braidly.Engine.UI;

namespace Braidly.Engine.Tests.UI;

public class UiPointerTests : UiTest
{
    private sealed class SceneClick : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    /// <summary>
    /// Its count stays 0 as long as the UI keeps the taps, and rises by one for each tap that gets
    /// through.
    /// </summary>
    private SceneClick sceneTarget;

    public UiPointerTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var box = new SceneObject("scene box");
        box.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 1); // covers the whole view
        sceneTarget = box.AddComponent<SceneClick>();
    }

    private (Button Button, Image Image) MakeButton(string name, Transform parent, Vector2 position, Vector2? size = null)
    {
        var img = Panel(name, parent, size ?? new Vector2(200, 100), position);
        var b = img.SceneObject.AddComponent<Button>();
        return (b, img);
    }

    /// <summary>
    /// ScreenRect is in pixels, the unit HeadlessInput takes, so no canvas scale has to be applied.
    /// </summary>
    private static Vector2 CentreOf(Component c) => RectTransform.Of(c.SceneObject).ScreenRect.Center;

    [Fact]
    public void Ui_is_hit_before_the_scene_and_a_pressed_button_becomes_the_selected_element()
    {
        var (button, _) = MakeButton("play", Canvas.Transform, new Vector2(0, -300));
        int clicks = 0;
        button.Clicked += () => clicks++;
        Engine.Step();

        HeadlessInput.Tap(CentreOf(button));
        Assert.Equal(1, clicks);
        Assert.Equal(0, sceneTarget.Clicks);
        Assert.Same(button.SceneObject, EventSystem.CurrentSelected);

        HeadlessInput.Tap(new Vector2(100, 1800)); // empty UI space: the scene gets it, the selection clears
        Assert.Equal(1, sceneTarget.Clicks);
        Assert.Null(EventSystem.CurrentSelected);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Later_siblings_are_on_top_and_a_child_text_passes_the_click_to_its_button()
    {
        var (under, _) = MakeButton("under", Canvas.Transform, Vector2.Zero);
        // 50 units shift the centre to pixel 612, still inside the lower button, which spans 396
        // to 684. A tap there therefore hits both, and sibling order decides.
        var (over, _) = MakeButton("over", Canvas.Transform, new Vector2(50, 0));
        var label = new SceneObject("label", over.Transform).AddComponent<Text>();
        label.Content = "OK";
        // The label covers the whole button, so the tap lands on the text, which has no click
        // handler, and must be passed up to the parent.
        RectTransform.Of(label.SceneObject).Stretch();
        var hits = new List<string>();
        under.Clicked += () => hits.Add("under");
        over.Clicked += () => hits.Add("over");
        Engine.Step();

        HeadlessInput.Tap(RectTransform.Of(over.SceneObject).ScreenRect.Center);
        Assert.Equal(new[] { "over" }, hits);
        Assert.Same(over.SceneObject, EventSystem.CurrentSelected);
        // Only the order changes, not the positions. The same point now belongs to the other
        // button, and the list keeps the earlier click.
        under.Transform.SetAsLastSibling();
        HeadlessInput.Tap(RectTransform.Of(over.SceneObject).ScreenRect.Center);
        Assert.Equal(new[] { "over", "under" }, hits);
    }

    [Fact]
    public void Press_shows_feedback_and_a_release_outside_does_not_click()
    {
        var (button, image) = MakeButton("b", Canvas.Transform, Vector2.Zero);
        int clicks = 0;
        button.Clicked += () => clicks++;
        Engine.Step();
        // Recorded before the press, as the measure for the smaller quad and darker colour that
        // follow.
        var normal = RecordingUiDrawContext.Frame().For("b").Single();

        HeadlessInput.Press(CentreOf(button));
        Engine.Step();
        Assert.True(button.IsPressed);
        var pressed = RecordingUiDrawContext.Frame().For("b").Single();
        Assert.True(pressed.Quad.Size.X < normal.Quad.Size.X);
        Assert.True(pressed.Color.R < normal.Color.R);

        // The press began on the button, but a click also needs the release to be over it. The
        // pressed state ends either way.
        HeadlessInput.Release(new Vector2(5, 5));
        Engine.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(0, clicks);
    }

    public static TheoryData<string> Blockers => new() { "group not interactable", "button not interactable", "group lets raycasts through", "inactive" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Buttons_switched_off_do_not_click_and_are_not_selected(string how)
    {
        var window = Element("window", Canvas.Transform, new Vector2(600, 600));
        var group = window.SceneObject.AddComponent<CanvasGroup>();
        var (button, _) = MakeButton("b", window.Transform, Vector2.Zero);
        int clicks = 0;
        button.Clicked += () => clicks++;
        // The first two cases leave the button in the way: it ignores the tap but still keeps it
        // from the scene. The other two take it out of hit testing, so the scene gets the click.
        switch (how)
        {
            case "group not interactable": group.Interactable = false; break;
            case "button not interactable": button.Interactable = false; break;
            case "group lets raycasts through": group.BlocksRaycasts = false; break;
            default: window.SceneObject.SetActive(false); break;
        }
        Engine.Step();
        // Window and button are both centred on the canvas, so the middle of the 1080 by 1920
        // screen hits the button's place even in the inactive case.
        var centre = new Vector2(540, 960);
        HeadlessInput.Tap(centre);
        Assert.Equal(0, clicks);
        Assert.Null(EventSystem.CurrentSelected);
        bool passesThrough = how is "group lets raycasts through" or "inactive";
        Assert.Equal(passesThrough ? 1 : 0, sceneTarget.Clicks);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var window = Element("window", Canvas.Transform, new Vector2(600, 600));
        window.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = Panel("img", window.Transform, new Vector2(100, 100));
        img.Color = new Color(1, 0, 0, 0.8f);
        var call = RecordingUiDrawContext.Frame().For("img").Single();
        // The group's alpha multiplies the image's own: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, call.Color.A, 4);
    }

    [Fact]
    public void Toggle_flips_and_a_group_keeps_one_on()
    {
        var g = Element("group", Canvas.Transform, new Vector2(700, 200)).SceneObject.AddComponent<ToggleGroup>();
        var toggles = new[] { -200f, 200f }.Select((x, i) =>
        {
            var img = Panel("t" + i, g.Transform, new Vector2(150, 100), new Vector2(x, 0));
            var t = img.SceneObject.AddComponent<Toggle>();
            t.Graphic = Panel("check" + i, img.Transform, new Vector2(50, 50));
            return t;
        }).ToArray();
        toggles[0].Group = g;
        // Switched off before it joins the group, so that the first tap takes it from off to on
        // and the listener hears exactly one true.
        toggles[1].SetIsOnWithoutNotify(false);
        toggles[1].Group = g;
        var seen = new List<bool>();
        toggles[1].ValueChanged += seen.Add;
        Engine.Step();

        HeadlessInput.Tap(CentreOf(toggles[1]));
        Assert.True(toggles[1].IsOn);
        Assert.False(toggles[0].IsOn);
        // The check mark follows the state: turning a toggle off disables its graphic.
        Assert.False(toggles[0].Graphic?.Enabled);
        Assert.Equal(new[] { true }, seen);
        // The group refuses to go without a choice, so this tap changes no state, though the
        // toggle remains selected.
        HeadlessInput.Tap(CentreOf(toggles[1])); // the only one on stays on
        Assert.True(toggles[1].IsOn);
        Assert.Same(toggles[1].SceneObject, EventSystem.CurrentSelected);
    }

    [Fact]
    public void Dropdown_opens_on_top_and_an_option_click_chooses_it()
    {
        var img = Panel("dd", Canvas.Transform, new Vector2(300, 64), new Vector2(0, 200));
        var dd = img.SceneObject.AddComponent<Dropdown>();
        dd.Options = new List<string> { "English", "中文", "Deutsch" };
        dd.CaptionText = new SceneObject("Label", img.Transform).AddComponent<Text>();
        int chosen = -1;
        dd.ValueChanged += v => chosen = v;
        Engine.Step();
        // The caption shows option 0 from the start, without any choice being made.
        Assert.Equal("English", dd.CaptionText.Content);

        HeadlessInput.Tap(CentreOf(dd));
        Assert.True(dd.IsExpanded);
        // Entries in the opened list are named by their zero-based index, so "Item 1" is the
        // second option.
        var item = dd.List?.Transform.FindDeep("Item 1");
        Assert.NotNull(item);
        HeadlessInput.Tap(RectTransform.Of(item.SceneObject).ScreenRect.Center);
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, chosen);
        Assert.Equal("中文", dd.CaptionText.Content);

        HeadlessInput.Tap(CentreOf(dd));
        HeadlessInput.Tap(new Vector2(10, 10)); // outside the list: closes, nothing chosen
        Engine.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);
        // The tap that closed the list was used up by it, so it did not go on to the scene behind.
        Assert.Equal(0, sceneTarget.Clicks);
    }

    [Fact]
    public void The_pointer_of_each_frame_of_a_press_reaches_its_listeners_after_the_click_with_what_the_press_landed_on()
    {
        var (button, _) = MakeButton("play", Canvas.Transform, new Vector2(0, -300));
        // The click count is copied at the moment of each call, which later reveals whether the
        // click came before or after the listener.
        var seen = new List<(TouchPhase Phase, Vector2 At, SceneObject? Pressed, int Clicks)>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        void Listen(PointerFrame f) => seen.Add((f.Phase, f.Position, f.Pressed, clicks));
        EventSystem.PointerUpdated += Listen;
        Engine.Step();

        var at = CentreOf(button);
        // Four inputs are queued and then handled one a frame. The second stays in place and gives
        // Stationary, and the third moves 30 pixels, still well inside the button, so the release
        // clicks.
        HeadlessInput.Press(at);
        HeadlessInput.Move(at);
        HeadlessInput.Move(at + new Vector2(30, 0));
        HeadlessInput.Release(at + new Vector2(30, 0));
        // Six steps are more than the four inputs need. The exact list below shows that frames
        // without a pointer report nothing.
        Engine.Step(6);

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, seen.Select(f => f.Phase));
        Assert.Equal(at + new Vector2(30, 0), seen[^1].At);
        Assert.All(seen, f => Assert.Same(button.SceneObject, f.Pressed));
        Assert.Equal(1, seen[^1].Clicks); // the release clicked the button before its listeners heard of it

        // The event outlives the button and this test's local state, so the listener is taken off
        // by hand. The further tap proves it hears nothing more.
        EventSystem.PointerUpdated -= Listen;
        Assert.Equal(0, EventSystem.PointerListenerCount);
        HeadlessInput.Tap(at);
        Assert.Equal(4, seen.Count);
    }
}
