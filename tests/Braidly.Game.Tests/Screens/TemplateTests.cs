/*
 * Checks that the UI templates build without logged errors, contain the child paths the screens
 * look up, and keep key parts in place on various window shapes. Classes implementing
 * ITemplateRows list the paths; TemplateTests finds them by reflection, feeds them to a theory and
 * also demands a row for each registered window and page. The two layout classes start a run with
 * a chosen window size, load the data, build templates under the UI canvas and compare screen
 * rectangles after a forced layout.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using Braidly.Game.Tests.Foundation;

namespace Braidly.Game.Tests.Screens;

/// <summary>
/// Rows of the template test: a template path and the child paths ("a/b") the screens look up in it. Each screen area
/// adds its own class with its rows; the test finds every such class in this assembly.
/// </summary>
public interface ITemplateRows
{
    /// <summary>
    /// Path is the name the template is registered under, and Children are paths relative to its
    /// root. An empty array asks only that the template builds without errors.
    /// </summary>
    IEnumerable<(string Path, string[] Children)> Rows { get; }
}

/// <summary>The main screen, its widgets and effects.</summary>
public sealed class MainScreenTemplateRows : ITemplateRows
{
    /// <summary>The reward buttons stand in the right-hand column.</summary>
    private static readonly HashSet<string> RewardButtons = new() { "SignBtn", "BubbleBtn", "BonusRainBtn", "PrizeCenterBtn" };

    public IEnumerable<(string Path, string[] Children)> Rows
    {
        get
        {
            // Gives 40 paths, a "now" and a "passed" mark for each of chapters 1 to 20. They are
            // already full paths and are added after the rewriting below.
            var strip = Enumerable.Range(1, 20).SelectMany(i => new[] { $"pross/cont/chapter{i}/now", $"pross/cont/chapter{i}/passed" });
            var keys = Enumerable.Range(1, 5).Select(i => $"keyBand/keyColumn/rewardKey/cont/Image{i}");
            // The names are written short and then given their place in the layout: "SignBtn/new"
            // becomes "rewardBand/rewardBtns/SignBtn/new", "rewardKey/bar" becomes
            // "keyBand/keyColumn/rewardKey/bar", and "moneyTxt" becomes "money/moneyTxt". Names
            // matching none of these rules stay as they are. If a group moves in the template,
            // change its prefix here.
            yield return ("Prefab/UI/MainWnd", new[]
            {
                "startBtn", "rewardKey", "rewardKey/bar", "rewardKey/bar1", "rewardKey/cont", "replayBtn", "skipBtn", "skipPos",
                "challengeBtn/bg", "challengeBtn/txt", "skinBtn/skinnew", "withdrawBtn/number", "SignBtn/new", "BonusRainBtn/num",
                "BubbleBtn/get/ad", "BubbleBtn/unget", "PrizeCenterBtn/bg/Icon", "PrizeCenterBtn/guide", "moneyTxt", "currLvTxt",
                "pross/cont", "sumCont/need", "sumCont/snum", "tip", "settingBtn", "pauseBtn", "topMask/bg1", "topMask/bg2",
            }.Select(n => n == "moneyTxt" ? "money/moneyTxt" : RewardButtons.Contains(n.Split('/')[0]) ? "rewardBand/rewardBtns/" + n
                : n.StartsWith("rewardKey", StringComparison.Ordinal) ? "keyBand/keyColumn/" + n : n)
                .Concat(strip).Concat(keys).ToArray());
            yield return ("Prefab/efx_smile", new[] { "Text" });
            yield return ("Prefab/ActMoney", Array.Empty<string>());
        }
    }
}

public class TemplateTests : GameTestBase
{
    /// <summary>
    /// Creates each concrete ITemplateRows class in this assembly through its parameterless
    /// constructor, so a new class joins the tests without being registered, but must keep such a
    /// constructor.
    /// </summary>
    private static IEnumerable<(string Path, string[] Children)> AllRows() =>
        typeof(TemplateTests).Assembly.GetTypes()
            .Where(t => typeof(ITemplateRows).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .SelectMany(t => ((ITemplateRows)Activator.CreateInstance(t)!).Rows);

    /// <summary>
    /// Wraps each row as the argument list of one theory case, in the order path, children.
    /// </summary>
    public static IEnumerable<object[]> Rows() => AllRows().Select(r => new object[] { r.Path, r.Children });

    /// <summary>
    /// Filled by the log sink that Create adds. xUnit makes a new instance for each test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<string> errors = new();

    /// <summary>Creates the template under the UI canvas (as the game does) with the data loaded; faults are collected.</summary>
    private SceneObject Create(string path)
    {
        // Runs once per test even when Create is called in a loop. The sink is added after
        // loading, so errors logged by the load itself are not collected, and adding it once keeps
        // an error from being listed twice.
        if (!DataControl.HasInstance || !DataControl.Instance.IsLoaded)
        {
            LoadData();
            Log.AddSink((level, text) => { if (level == LogLevel.Error) errors.Add(text); });
        }
        var template = Resources.Load<Template>(path);
        Assert.True(template != null, $"no template registered at {path}");
        var parent = UiControl.Instance.Transform;
        return SceneObject.Instantiate(template, parent);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Template_has_every_child_the_screens_look_up(string path, string[] children)
    {
        var root = Create(path);
        // Collects the missing paths before asserting, so that one failure names them all.
        var missing = children.Where(c => root.Transform.Find(c) == null).ToList();
        Assert.True(missing.Count == 0, $"{path} lacks {string.Join(", ", missing)}");
        Assert.Empty(errors);
    }

    [Fact]
    public void Every_registered_window_and_page_template_has_a_row_and_builds_headless()
    {
        var listed = AllRows().Select(r => r.Path).ToHashSet();
        // Only these two prefixes demand a row; effects such as "Prefab/efx_smile" may be listed
        // but are not required.
        var windows = Resources.RegisteredPaths.Where(p => p.StartsWith("Prefab/UI/") || p.StartsWith("UIBonus/")).ToList();
        // Guards against an empty list, with which the checks below would pass without testing
        // anything.
        Assert.Contains("Prefab/UI/MainWnd", windows);
        var unlisted = windows.Where(p => !listed.Contains(p)).ToList();
        Assert.True(unlisted.Count == 0, "templates without a row in an ITemplateRows class: " + string.Join(", ", unlisted));
        // The templates are left standing, so each is built beside the ones before it.
        foreach (var path in windows)
        {
            var root = Create(path);
            // Catches a template whose own start-up code destroys it.
            Assert.False(root.IsDestroyed, path);
        }
        Assert.Empty(errors);
    }
}

/// <summary>The windows and pages on window shapes shorter and narrower than the design's 9:16.</summary>
public class ShortWindowTemplateTests : GameTestBase
{
    /// <summary>
    /// 600 x 800 and 720 x 960 are 3:4, shorter than the design, while 540 x 960 is exactly 9:16 at
    /// a small size.
    /// </summary>
    [Theory]
    [InlineData(600, 800)]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    public void Every_window_and_pages_title_ribbon_stays_on_the_window(int width, int height)
    {
        // The backend sets the window size, so it must be in place before the data and the UI are
        // created.
        BeginRun(new HeadlessBackend(width, height));
        LoadData();
        var outside = new List<string>();
        foreach (var path in Resources.RegisteredPaths.Where(p => p.StartsWith("Prefab/UI/") || p.StartsWith("UIBonus/")))
        {
            var root = SceneObject.Instantiate(Resources.Load<Template>(path)!, UiControl.Instance.Transform);
            Canvas.ForceUpdateCanvases();
            var screen = RectTransform.Of(UiControl.Instance.SceneObject).ScreenRect;
            // Hidden titles are skipped, since only what the player would see has to fit.
            foreach (var title in root.SelfAndDescendants().Where(o => o.Name == "title" && o.ActiveInHierarchy))
            {
                var r = RectTransform.Of(title).ScreenRect;
                // Each edge may overshoot by half a pixel, which absorbs rounding. Misplaced
                // titles are gathered so that one run reports them all.
                if (r.YMax > screen.YMax + 0.5f || r.Y < screen.Y - 0.5f || r.X < screen.X - 0.5f || r.XMax > screen.XMax + 0.5f)
                    outside.Add($"{path} {title.Transform.Parent?.SceneObject.Name}/title {r}");
            }
            SceneObject.Destroy(root);
        }
        Assert.True(outside.Count == 0, $"{width} x {height}, titles off the window:\n" + string.Join("\n", outside));
    }
}

/// <summary>The level face's key bar on window shapes from 3:4 to the tall phones'.</summary>
public class KeyBarPlacementTests : GameTestBase
{
    [Theory]
    [InlineData(600, 800)]
    [InlineData(720, 960)]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    public void Key_bar_and_its_icon_stay_between_the_withdraw_and_replay_buttons(int width, int height)
    {
        BeginRun(new HeadlessBackend(width, height));
        LoadData();
        var main = SceneObject.Instantiate(Resources.Load<Template>(UiControl.MainWndPath)!, UiControl.Instance.Transform).GetComponent<MainUI>()!;
        // Switched on by hand so that all three take part in the layout, whatever their state in
        // the template.
        foreach (var shown in new[] { main.rewardKey!, main.replayBtn!, main.withdrawBtn! }) shown.SetActive(true);
        Canvas.ForceUpdateCanvases();
        var bar = RectTransform.Of(main.rewardKey!).ScreenRect;
        var icon = RectTransform.Of(main.rewardKey!.Transform.RequireDeep("key").SceneObject).ScreenRect;
        var replay = RectTransform.Of(main.replayBtn!).ScreenRect;
        var withdraw = RectTransform.Of(main.withdrawBtn!).ScreenRect;
        // screen pixels from the bottom left
        Assert.True(bar.Y > replay.YMax, $"{width} x {height}: the key bar reaches down to {bar.Y}, the replay button up to {replay.YMax}");
        Assert.True(icon.YMax < withdraw.Y, $"{width} x {height}: the key icon reaches up to {icon.YMax}, the withdraw button down to {withdraw.Y}");
        // Compares the shape in whole numbers, without rounding: 540 x 960 gives 8640 >= 8640 and
        // is checked, 600 x 800 gives 7200 >= 9600 and is not. On shorter windows the bar may
        // shrink, so its exact place and height are left open there.
        if (height * 9 >= width * 16)
        {
            // as tall as 9:16 or taller: the bar stands where it always has, its middle 20 canvas units above the window's
            float unit = width / Canvas.ReferenceWidth;
            Assert.Equal(height / 2f + 20 * unit, bar.Center.Y, 1f);
            Assert.Equal(530 * unit, bar.Height, 1f); // not shrunk
        }
    }
}
