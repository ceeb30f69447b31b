/*
 * Counts listeners before and after screens are opened and destroyed, and fails when any count
 * differs. Census takes a snapshot of the counts by event name, and Grown turns two snapshots into
 * a readable list of differences that is empty when nothing moved. OpenAndClose runs one screen
 * through its life by way of Open, which maps a name to the call that shows it. A baseline is
 * taken only after a first showing or a teardown has settled, so lasting set-up is not mistaken
 * for a leak.
 */
using Braidly.Engine;
using Braidly.Engine.Localization;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Windows;

/// <summary>
/// Every window and page opened and closed many times over the main screen: whatever a screen subscribes to while it
/// lives, it takes back when it goes, so the number of listeners on every event of the game stays where it was.
/// </summary>
public class ListenerLeakTests : WindowTestBase
{
    /// <summary>
    /// Counts the showing made before the baseline too, so 5 means one settling round and four
    /// measured ones.
    /// </summary>
    private const int Rounds = 5;

    /// <summary>Every event a screen can listen to, with its number of listeners now.</summary>
    private static Dictionary<string, int> Census()
    {
        // The source's name is put before each event's name so that events with the same name in
        // two sources keep separate entries.
        var counts = GameManager.ListenerCounts().ToDictionary(e => "GameManager." + e.Key, e => e.Value);
        foreach (var e in Enum.GetValues<CustomEvent>()) counts["EventMgr." + e] = EventMgr.Ins.ListenerCount(e);
        counts["GFW_Redpack.RedInitedHandle"] = GameSDK.ModuleMgr.Module<GFW_Redpack>().RedInitedListenerCount;
        counts["Localizer.LanguageChanged"] = Localizer.LanguageListenerCount;
        counts["EventSystem.PointerUpdated"] = EventSystem.PointerListenerCount;
        counts["SceneManager.SceneLoaded"] = SceneManager.SceneLoadedListenerCount;
        return counts;
    }

    /// <summary>
    /// Reports a fall as well as a rise, since it tests for inequality. An event absent from the
    /// first snapshot counts as 0 there, so a new one with 2 listeners reads "name 0 -&gt; 2". An
    /// event found only in the first snapshot is not reported.
    /// </summary>
    private static string Grown(Dictionary<string, int> before, Dictionary<string, int> after) =>
        string.Join(", ", after.Where(e => e.Value != before.GetValueOrDefault(e.Key)).Select(e => $"{e.Key} {before.GetValueOrDefault(e.Key)} -> {e.Value}"));

    /// <summary>
    /// Each name must have a case in Open, otherwise the ArgumentException there fails the test.
    /// The order matters to the test that runs the screens in turn.
    /// </summary>
    private static readonly string[] ScreenNames =
    {
        "result", "chest", "fail", "challenge-fail", "challenge-win", "gift", "guide", "rating", "pause", "challenge-request",
        "settings", "skin", "challenge", "packet", "red-packet", "sign", "withdraw", "prize", "rain-prepare", "rain-game",
    };

    public static TheoryData<string> Screens() => new(ScreenNames);

    private void Open(string screen)
    {
        switch (screen)
        {
            case "result": Main.showResultWinUI(); break;
            case "chest": Main.showChestWndUI(); break;
            case "fail": Main.showFailUI(); break;
            case "challenge-fail": Main.showSpecialFailUI(); break;
            case "challenge-win": Main.showSpecialWinUI(); break;
            case "gift": Main.showGiftUI(); break;
            case "guide": Main.showGuideUI(); break;
            case "rating": Main.showFiveStarUI(); break;
            case "pause": Main.showPauseUI(); break;
            // This window needs a challenge row to show, and the row with the lowest level serves.
            case "challenge-request": Main.showSuperUI(Data.SpecialRows.OrderBy(r => r.Level).First()); break;
            case "settings": Main.showSettingUI(); break;
            case "skin": Main.showSkinUI(); break;
            case "challenge": Main.showChallengeUI(); break;
            case "packet": UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.WIN, 35.0, true); break;
            case "red-packet": UIMgr.Ins.OpenPage<UIRedPacket>(BonusType.WIN); break;
            case "sign": UIMgr.Ins.OpenPage<UISignView>(); break;
            case "withdraw": UIMgr.Ins.OpenPage<UIWithDraw>(true); break;
            case "prize": UIMgr.Ins.OpenPage<UIPrizeCenter>(); break;
            case "rain-prepare": UIMgr.Ins.OpenPage<UIBRainPrepare>(); break;
            case "rain-game": UIMgr.Ins.OpenPage<UIBRainGame>(); break;
            default: throw new ArgumentException(screen);
        }
    }

    /// <summary>Opens the screen, lets it run a moment, then destroys everything it added to the main screen.</summary>
    private void OpenAndClose(string screen)
    {
        // Remembers the objects already under the main screen, so that the later comparison finds
        // what the screen added without knowing its object's name.
        var before = Main.Transform.Children.Select(t => t.SceneObject).ToHashSet();
        Open(screen);
        EngineLoop.StepSeconds(0.5f);
        // The list is built in full before the loop below, so destroying objects cannot disturb a
        // query still reading the children.
        var added = Main.Transform.Children.Select(t => t.SceneObject).Where(o => !before.Contains(o)).ToList();
        // Without this check a screen that failed to appear would pass as leaving no listeners.
        Assert.True(added.Count > 0, screen + " opened nothing");
        foreach (var o in added) SceneObject.Destroy(o);
        // Steps the engine so the destruction is carried through before listeners are counted or
        // the next screen opens.
        EngineLoop.Step(2);
        // The screen was destroyed directly and not closed by its own button, so the flag is put
        // back by hand and the next screen starts from the same state.
        Game.isShowSet = false;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void AScreenOpenedAndClosedManyTimes_LeavesNoListenerBehind(string screen)
    {
        OpenAndClose(screen); // a first showing may set up what lasts for the run
        var settled = Census();
        for (int i = 1; i < Rounds; i++) OpenAndClose(screen);
        var after = Census();
        Assert.True(Grown(settled, after) == "", $"{screen} left listeners behind: {Grown(settled, after)}");
    }

    [Fact]
    public void EveryScreenInTurnManyTimes_LeavesTheCountsOfTheFirstRound()
    {
        // The first pass settles all the screens together; the baseline is taken only after the
        // last of them is gone.
        foreach (var screen in ScreenNames) OpenAndClose(screen);
        var settled = Census();
        for (int i = 1; i < Rounds; i++)
            foreach (var screen in ScreenNames) OpenAndClose(screen);
        Assert.True(Grown(settled, Census()) == "", "the screens left listeners behind: " + Grown(settled, Census()));
    }

    [Fact]
    public void RegisteringTheGameAgain_AddsNoListener()
    {
        var before = Census();
        GameStartup.Register(); // as a boot after the tests' own registration does
        Assert.True(Grown(before, Census()) == "", "registering again added listeners: " + Grown(before, Census()));
    }

    [Fact]
    public void AScreenControllerThatIsDestroyed_TakesBackItsSceneListener()
    {
        // Establishes that there is exactly one listener beforehand, so the 0 after the
        // destruction shows that the controller removed its own.
        Assert.Equal(1, SceneManager.SceneLoadedListenerCount);
        SceneObject.Destroy(UiControl.Instance);
        EngineLoop.Step(2);
        Assert.Equal(0, SceneManager.SceneLoadedListenerCount);
    }

    [Fact]
    public void AMainScreenThatIsDestroyed_TakesBackEveryListenerItAdded()
    {
        // The parent is fetched while the main screen still exists, because the new copies are
        // opened under it after the first is destroyed.
        var canvas = Main.Transform.RequireParent();
        SceneObject.Destroy(Main.SceneObject);
        EngineLoop.Step(2);
        // The baseline has no main screen alive, and each pass below ends in that same state, so
        // the two counts can be compared directly.
        var without = Census();

        for (int i = 0; i < Rounds; i++)
        {
            var again = UiWindow.Open(UiControl.MainWndPath, canvas);
            EngineLoop.Step(2);
            // Confirms that a real main screen was created; an empty pass would prove nothing
            // about its listeners.
            Assert.NotNull(again.Required().GetComponent<MainUI>());
            SceneObject.Destroy(again.Required());
            EngineLoop.Step(2);
        }
        Assert.True(Grown(without, Census()) == "", "the main screen left listeners behind: " + Grown(without, Census()));
    }
}
