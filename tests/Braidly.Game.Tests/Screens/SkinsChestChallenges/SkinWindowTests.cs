/*
 * Exercises the skin window on the headless engine: its list of rows, its three tabs, the camera
 * moves, the draw for coins and the video reward. Tests open the main screen first and the window
 * beneath it, mostly through Main and Open of the base class. Main also registers the handlers
 * that fill Applied and InitEvents, so a test that reads those must go through it. Coins and owned
 * skins are set in the prepare callback, before the window exists, and results are then read from
 * Player, the live rows and the recorded events.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.SkinsChestChallenges;

public class SkinWindowTests : Screens2TestBase
{
    /// <summary>
    /// The coins one draw costs: a player holding 500 ends on 0, while one holding 499 is refused
    /// and keeps them.
    /// </summary>
    private const int Price = 500;

    /// <summary>
    /// Drops the MainUI that Main returns, since Open finds its parent through MainUI.instance.
    /// Open also steps one frame, so the rows exist when this returns.
    /// </summary>
    private SkinUI OpenSkins(Action<PlayerVo>? prepare = null)
    {
        Main(prepare);
        return Open<SkinUI>(SkinTemplates.SkinWndPath);
    }

    /// <summary>
    /// Takes a snapshot of the rows in child order, leaving out hidden and destroyed ones, so that
    /// rows discarded by a tab change are not counted.
    /// </summary>
    private static List<SceneObject> Items(SkinUI ui) =>
        ui.listContent.Required().Transform.Children.Select(t => t.SceneObject).Where(o => o.ActiveSelf && !o.IsDestroyed).ToList();

    private static bool Selected(SceneObject item) => item.Transform.Require("select").SceneObject.ActiveSelf;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_tab_opens_its_list_at_the_start_with_the_first_row_in_view(int tab)
    {
        var ui = OpenSkins();
        // Tab numbers start at 1 and the array at 0, so tab 3 calls changeSkin3. Tab 1 is the one
        // shown on opening, so that case checks the list as first built.
        new Action[] { ui.changeSkin1, ui.changeSkin2, ui.changeSkin3 }[tab - 1]();
        EngineLoop.Step();
        // The rectangles read below depend on the layout, so it is brought up to date before they
        // are compared.
        Canvas.ForceUpdateCanvases();
        var scroll = ui.listContent.Required().GetComponentInParent<ScrollRect>();
        Assert.NotNull(scroll);
        // A normalized position of 1 is the top of the list, 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var first = RectTransform.Of(Items(ui)[0]).ScreenRect;
        var view = scroll.Viewport.ScreenRect;
        // Y grows upwards, so YMax is the upper edge; only that edge gets half a pixel of slack
        // for rounding.
        Assert.True(first.YMax <= view.YMax + 0.5f && first.Y >= view.Y, $"the first row {first} lies in the list's view {view}");
    }

    [Fact]
    public void The_list_shows_owned_skins_unlocked_and_marks_the_one_in_use()
    {
        var ui = OpenSkins(p => { p.skinBag.Add(4003); p.currSkinlv1 = 4003; });
        Assert.Equal(1, ui.currSkinType);
        var items = Items(ui);
        // Each row is named after its skin's ID, and the rows keep the table's order. The later
        // checks rely on both.
        Assert.Equal(Data.getSkinInfoByLv(1).Select(s => s.ID.ToString()), items.Select(i => i.Name));
        foreach (var item in items)
        {
            bool owned = item.Name is "4001" or "4003";
            Assert.Equal(owned, Child(item, "icon").ActiveSelf);
            Assert.Equal(!owned, Child(item, "lock").ActiveSelf);
            // Only owned rows carry a click listener, so pressing a locked row cannot apply its
            // skin.
            Assert.Equal(owned, ItemClickListener.hasListener(item));
            Assert.Equal(item.Name == "4003", Selected(item));
        }
        Assert.Equal("4003", ui.prevItemObj.Required().Name);
        Assert.Equal("100", TextOf(Child(ui.videoBtn, "number")));

        // Calls the handler directly. The single entry in Applied also shows that opening the
        // window raised no change event, as the recording began before it opened.
        ui.itemHandler(items[0]);
        Assert.True(Selected(items[0]));
        Assert.False(Selected(items[2]));
        Assert.Equal(4001, Assert.Single(Applied).ID);
    }

    /// <summary>
    /// Kind 2 is viewed from z 10 with a field of view of 45, the other two from 10.95 with 60.
    /// Kind 3 hides the video and draw buttons and shows the tips in their place.
    /// </summary>
    [Theory]
    [InlineData(1, 10.95f, 60f, true)]
    [InlineData(2, 10f, 45f, true)]
    [InlineData(3, 10.95f, 60f, false)]
    public void Each_tab_moves_the_camera_marks_itself_and_shows_its_buttons(int kind, float z, float fov, bool buttons)
    {
        var cam = MainCamera();
        var ui = OpenSkins();
        // The method is found by its name at run time, so renaming changeSkin1, changeSkin2 or
        // changeSkin3 breaks this without a compile error.
        ui.SceneObject.SendMessage("changeSkin" + kind);
        Assert.Equal(new Vector3(0, -2.495f, z), cam.Transform.LocalPosition);
        Assert.Equal(fov, cam.FieldOfView);
        Assert.Equal(buttons, ui.videoBtn.Required().ActiveSelf);
        Assert.Equal(buttons, ui.drawBtn.Required().ActiveSelf);
        Assert.Equal(kind == 3, ui.Transform.RequireDeep("tips").SceneObject.ActiveSelf);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == kind - 1, Child(ui.tabBtns[i], "press").ActiveSelf);
            Assert.Equal(i == kind - 1 ? Color.White : SkinUI.TabIdle, Child(ui.tabBtns[i], "icon").Require<Image>().Color);
        }
        EngineLoop.Step();
        Assert.Equal(Data.getSkinInfoByLv(kind).Count, Items(ui).Count);
    }

    [Fact]
    public void Pressing_the_tab_already_shown_does_nothing()
    {
        var cam = MainCamera();
        var ui = OpenSkins();
        var before = Items(ui);
        // A position no tab uses, so any camera move caused by the press would show up below.
        cam.Transform.LocalPosition = new Vector3(1, 2, 3);
        Click(ui.tabBtns[0].Required());
        EngineLoop.Step();
        // Compares the row objects themselves, so a list rebuilt with the same skins would fail.
        Assert.Equal(before, Items(ui));
        Assert.All(before, i => Assert.False(i.IsDestroyed));
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.LocalPosition);
    }

    /// <summary>
    /// The resting position depends on the scene and not on the kind shown. Kind 2 matters most
    /// here, because its field of view of 45 has to return to 60.
    /// </summary>
    [Theory]
    [InlineData(1, "level1", -2.495f, 12.404f)]
    [InlineData(2, "level1", -2.495f, 12.404f)]
    [InlineData(3, "level1", -2.495f, 12.404f)]
    [InlineData(2, "gameScene3", -2.527f, 12.616f)]
    public void Closing_puts_the_camera_back_whichever_kind_was_shown(int kind, string scene, float y, float z)
    {
        var cam = MainCamera();
        var main = Main();
        GameControl.Instance.currScene = scene;
        // Opened through the main screen's own method instead of Open, because the test also
        // follows main.skinUI and the main buttons that are hidden and brought back.
        main.showSkinUI();
        EngineLoop.Step();
        var ui = main.skinUI.Required().Require<SkinUI>();
        Assert.False(main.challengeBtn.Required().ActiveSelf || main.pross.Required().ActiveSelf);
        ui.SceneObject.SendMessage("changeSkin" + kind);
        ui.backScene();
        EngineLoop.Step();
        Assert.Equal(new Vector3(0, y, z), cam.Transform.LocalPosition);
        Assert.Equal(60f, cam.FieldOfView);
        Assert.False(GameControl.Instance.isShowSet);
        Assert.True(main.skinBtn.Required().ActiveSelf && main.pross.Required().ActiveSelf);
        Assert.False(UiWindow.IsOpen(main.skinUI));
    }

    [Fact]
    public void The_not_enough_coins_tip_shows_on_its_backing_on_top_and_clear_of_the_window_title()
    {
        var main = Main(p => p.money = 0);
        var ui = Open<SkinUI>(SkinTemplates.SkinWndPath);
        ui.GetSkinByMoney();
        EngineLoop.StepSeconds(0.5f);
        Canvas.ForceUpdateCanvases();
        Assert.True(main.tip.Required().ActiveInHierarchy);
        // The last sibling is drawn over the others, and the skin window is itself a child of the
        // main screen, so this puts the tip above it.
        Assert.Equal(main.Transform.ChildCount - 1, main.tip.Required().Transform.GetSiblingIndex());
        Assert.NotNull(main.tip.Required().GetComponent<Image>());
        Assert.Equal("Not enough coins", TextOf(Child(main.tip, "Text")));
        var tip = RectTransform.Of(main.tip.Required()).ScreenRect;
        var title = RectTransform.Of(Child(ui.SceneObject, "panel/title")).ScreenRect;
        // The two rectangles are clear of each other when the tip lies wholly above or wholly
        // below the title.
        Assert.True(tip.Y >= title.YMax || tip.YMax <= title.Y, $"the tip {tip} lies clear of the title {title}");
    }

    [Theory]
    [InlineData(Price, true)]
    [InlineData(Price - 1, false)]
    public void The_draw_needs_the_price_and_with_exactly_it_leaves_no_coins(int coins, bool allowed)
    {
        var main = Main(p => p.money = coins);
        var ui = Open<SkinUI>(SkinTemplates.SkinWndPath);
        // Switched off first, so that an active tip at the end can only come from the refused
        // draw.
        main.tip.Required().SetActive(false);
        ui.GetSkinByMoney();
        // Three seconds outlast the selection run of about 1.2 seconds, so a won skin has been
        // applied by then.
        EngineLoop.StepSeconds(3f);
        Assert.Equal(allowed ? 0 : coins, Player.money);
        // The bag starts with three skins, so one win makes four.
        Assert.Equal(allowed ? 4 : 3, Player.skinBag.Count);
        Assert.Equal(!allowed, main.tip.Required().ActiveSelf);
        Assert.Equal(allowed ? 1 : 0, Applied.Count);
    }

    [Fact]
    public void Drawing_a_kind_whose_skins_are_all_owned_changes_nothing_and_charges_nothing()
    {
        Main(p =>
        {
            p.money = 2000;
            // Except keeps skins already in the bag from being added twice.
            p.skinBag.AddRange(Data.getSkinInfoByLv(2).Select(s => s.ID).Except(p.skinBag).ToList());
        });
        var ui = Open<SkinUI>(SkinTemplates.SkinWndPath);
        ui.changeSkin2();
        // Read after the tab change, so that refreshes raised while opening are not counted
        // against the draw.
        int inits = InitEvents;
        // A copy is needed: comparing the live list with itself would pass whatever the draw did.
        var bag = Player.skinBag.ToList();
        ui.GetSkinByMoney();
        EngineLoop.StepSeconds(3f);
        Assert.Equal(2000, Player.money);
        Assert.Equal(bag, Player.skinBag);
        Assert.Empty(Applied);
        Assert.Equal(inits, InitEvents);
    }

    [Fact]
    public void The_selection_run_walks_three_locked_items_and_applies_the_won_skin_after_one_point_two_seconds()
    {
        string[]? stayLocked = null;
        Main(p =>
        {
            p.money = Price;
            // Three pins from the middle of the list stay locked; every other pin is owned.
            var notOwned = Data.getSkinInfoByLv(2).Select(s => s.ID).Where(id => !p.skinBag.Contains(id)).ToList();
            Assert.True(notOwned.Count >= 5, "the skin table has too few pins for this arrangement");
            // With at least five skins not owned, those at positions 2, 3 and 4 stay locked, so
            // the run has exactly three rows to walk and none of them is the first candidate.
            var locked3 = notOwned.Skip(2).Take(3).ToList();
            stayLocked = locked3.Select(id => id.ToString()).ToArray();
            p.skinBag.AddRange(notOwned.Except(locked3));
        });
        var ui = Open<SkinUI>(SkinTemplates.SkinWndPath);
        ui.changeSkin2();
        EngineLoop.Step();
        var items = Items(ui);
        var locked = items.Where(i => Child(i, "lock").ActiveSelf).ToList();
        Assert.Equal(stayLocked, locked.Select(i => i.Name));

        ui.GetSkinByMoney();
        var highlights = new List<string>();
        float t = 0;
        // Stops at the first applied skin, or after 3 seconds so that a run that never finishes
        // fails instead of hanging.
        while (Applied.Count == 0 && t < 3f)
        {
            EngineLoop.Step();
            t += Time.DeltaTime;
            var lit = locked.Where(Selected).Select(i => i.Name).ToList();
            // Notes a row only when the mark moves to it; the many frames it stays there add
            // nothing.
            if (lit.Count == 1 && (highlights.Count == 0 || highlights[^1] != lit[0])) highlights.Add(lit[0]);
        }
        Assert.InRange(t, 1.2f - 0.05f, 1.2f + 0.05f);
        var won = Assert.Single(Applied);
        // Only the first three are compared, because the mark may then jump to the winning row and
        // add a fourth entry.
        Assert.Equal(stayLocked, highlights.Take(3));
        var wonItem = items.Single(i => i.Name == won.ID.ToString());
        Assert.True(Selected(wonItem));
        Assert.Single(items, Selected);
        Assert.False(Child(wonItem, "lock").ActiveSelf);
        Assert.True(Child(wonItem, "icon").ActiveSelf);
        // The unlocked row holds the very skin object the event carried, so it can be pressed
        // without rebuilding the list.
        Assert.Same(won, wonItem.Require<ItemClickListener>().parameter);
        Assert.Same(wonItem, ui.prevItemObj);
        Assert.Contains(won.ID, Player.skinBag);
        Assert.Equal(0, Player.money);
    }

    [Fact]
    public void A_window_closed_during_the_selection_run_still_hands_over_the_skin_it_charged_for()
    {
        Main(p => p.money = Price);
        var ui = Open<SkinUI>(SkinTemplates.SkinWndPath);
        ui.GetSkinByMoney();
        ui.GetSkinByMoney(); // a second press during the run is ignored
        // Half a second is well inside the run of 1.2 seconds, so the window closes before the
        // winner would be applied.
        EngineLoop.StepSeconds(0.5f);
        ui.backScene();
        EngineLoop.Step();
        Assert.Equal(0, Player.money);
        Assert.Equal(4, Player.skinBag.Count);
        // Loading again shows that the won skin reached the saved data and not just the player
        // object in memory.
        Data.LoadGame();
        Assert.Equal(4, Data.Player.skinBag.Count);
    }

    [Fact]
    public void A_watched_video_pays_the_video_coins_and_refreshes_the_main_screen_when_the_coin_lands()
    {
        Main(p => p.money = 7);
        var ui = Open<SkinUI>(SkinTemplates.SkinWndPath);
        ui.videoGetMoney();
        WatchVideo();
        // The 100 coins are added when the video ends (7 + 100 = 107). The refresh is counted from
        // here, because it comes only once the coin has landed.
        Assert.Equal(107, Player.money);
        int inits = InitEvents;
        LandCoin();
        Assert.Equal(inits + 1, InitEvents);
    }
}
