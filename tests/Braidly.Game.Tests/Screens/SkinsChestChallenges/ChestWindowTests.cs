/*
 * Checks the key chest window: three chests hold prizes 1, 2 and 3 in shuffled order, and opening
 * one takes a key. Tests therefore look up a prize's chest in ui.lucks instead of assuming a
 * position. Prize 1 is a decoration, or 255 coins when none is left to draw; prizes 2 and 3 pay
 * 128 and 50 coins. A video brings a further key, and closing the window leads to the result
 * window.
 */
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.SkinsChestChallenges;

public class ChestWindowTests : Screens2TestBase
{
    private RewardLuckUI OpenChest(bool allHangsOwned)
    {
        Main(p =>
        {
            p.money = 0;
            p.currKeys = 3;
            // With every type 3 skin owned no decoration can be drawn, so the best prize turns
            // into coins. ToList finishes reading skinBag before AddRange changes it.
            if (allHangsOwned) p.skinBag.AddRange(Data.getSkinInfoByLv(3).Select(s => s.ID).Except(p.skinBag).ToList());
        });
        return Open<RewardLuckUI>(ChestTemplates.ChestWndPath);
    }

    private static SceneObject Button(RewardLuckUI ui, string name) => ui.Transform.Require(name).SceneObject;

    /// <summary>
    /// Takes a zero-based chest, while the messages count from one: chest 0 sends showReward1. The
    /// 1.3 seconds let the opening run before the caller checks coins and buttons.
    /// </summary>
    private static void OpenAndPay(RewardLuckUI ui, int chest)
    {
        ui.SceneObject.SendMessage("showReward" + (chest + 1));
        EngineLoop.StepSeconds(1.3f);
    }

    /// <summary>
    /// Gives the zero-based chest that holds a prize, the same number used in the item_chest names.
    /// </summary>
    private static int IndexOf(RewardLuckUI ui, int luck) => ui.lucks.Required().IndexOf(luck);

    [Fact]
    public void The_chests_hold_the_three_prizes_in_some_order_and_nothing_shows_before_the_first_opening()
    {
        var ui = OpenChest(allHangsOwned: false);
        // The order is random, so the prizes are sorted before comparing.
        Assert.Equal(new[] { 1, 2, 3 }, ui.lucks.Required().OrderBy(v => v));
        Assert.NotNull(ui.bestSkinVo);
        Assert.Equal(3, ui.bestSkinVo.Type);
        Assert.NotEqual(-1, ui.luckNum);
        Assert.Equal(new[] { 60, 30, 10 }, ui.weights);
        Assert.True(Button(ui, "tips1").ActiveSelf);
        Assert.False(Button(ui, "tips2").ActiveSelf);
        foreach (var name in new[] { "btn_back", "btn_close", "videoBtn" }) Assert.False(Button(ui, name).ActiveSelf, name);
    }

    [Fact]
    public void With_every_decoration_owned_the_best_chest_pays_255_coins()
    {
        var ui = OpenChest(allHangsOwned: true);
        Assert.Equal(-1, ui.luckNum);
        int best = IndexOf(ui, 1);
        OpenAndPay(ui, best);
        Assert.Equal(255, Player.money);
        var slot = ui.Transform.Require("list/item_chest" + best);
        Assert.True(slot.Require("gicon").SceneObject.ActiveSelf);
        Assert.Equal("255", TextOf(slot.Require("gtxt").SceneObject));
        Assert.False(slot.Require("icon").SceneObject.ActiveSelf);
        Assert.Equal(0, Player.currKeys);
        int inits = InitEvents;
        // The coins are in the balance before the coin lands; landing is what raises the init
        // event.
        LandCoin();
        Assert.Equal(inits + 1, InitEvents);
    }

    [Fact]
    public void The_best_chest_gives_the_drawn_decoration_and_applies_it_without_coins()
    {
        var ui = OpenChest(allHangsOwned: false);
        var skin = ui.bestSkinVo.Required();
        int best = IndexOf(ui, 1);
        OpenAndPay(ui, best);
        Assert.Equal(0, Player.money);
        Assert.Contains(skin.ID, Player.skinBag);
        // The same skin object must be applied exactly once, not just a skin with an equal ID.
        Assert.Same(skin, Assert.Single(Applied));
        Assert.True(ui.Transform.Require("list/item_chest" + best + "/icon").SceneObject.ActiveSelf);
        Assert.True(Logged("showReward3:" + skin.ID));
    }

    [Fact]
    public void A_second_chest_needs_the_video_key_and_each_chest_pays_once()
    {
        var ui = OpenChest(allHangsOwned: true);
        // Chests are opened from the smallest prize to the largest, so the balance runs 50, 178,
        // 433 and each payment can be told apart.
        int first = IndexOf(ui, 3), second = IndexOf(ui, 2), third = IndexOf(ui, 1);
        OpenAndPay(ui, first);
        Assert.Equal(50, Player.money);
        Assert.True(Button(ui, "btn_close").ActiveSelf && Button(ui, "videoBtn").ActiveSelf);
        Assert.False(Button(ui, "btn_back").ActiveSelf);
        Assert.True(Button(ui, "tips2").ActiveSelf);

        OpenAndPay(ui, second); // no key left: nothing
        OpenAndPay(ui, first);
        Assert.Equal(50, Player.money);
        Assert.Equal(0, ui.keynum);

        ui.getVedioKey();
        WatchVideo();
        Assert.Equal(1, ui.keynum);
        Assert.True(Button(ui, "tips1").ActiveSelf);
        // While a key is in hand the ways out are hidden; they return once it is spent.
        foreach (var name in new[] { "btn_back", "btn_close", "videoBtn" }) Assert.False(Button(ui, name).ActiveSelf, name);
        OpenAndPay(ui, first); // an open chest takes no key
        Assert.Equal(1, ui.keynum);
        Assert.False(Button(ui, "btn_close").ActiveSelf);

        OpenAndPay(ui, second);
        Assert.Equal(50 + 128, Player.money);
        Assert.True(Button(ui, "btn_close").ActiveSelf);

        ui.getVedioKey();
        WatchVideo();
        OpenAndPay(ui, third);
        Assert.Equal(50 + 128 + 255, Player.money);
        // With all three chests open there is nothing left to buy a key for, so the back button
        // replaces the close and video buttons.
        Assert.True(Button(ui, "btn_back").ActiveSelf);
        Assert.False(Button(ui, "btn_close").ActiveSelf || Button(ui, "videoBtn").ActiveSelf);
    }

    [Fact]
    public void Closing_empties_the_key_bar_and_opens_the_result_window()
    {
        var results = StubWindow("Prefab/UI/ResultWnd");
        var ui = OpenChest(allHangsOwned: true);
        OpenAndPay(ui, 0);
        // Opening a chest has already brought the key bar to zero, so it is refilled here to make
        // the emptying on close visible.
        Player.currKeys = 2;
        Button(ui, "btn_close").Require<Braidly.Engine.UI.Button>().Click();
        EngineLoop.Step();
        Assert.Equal(0, Player.currKeys);
        Assert.True(ui.IsDestroyed);
        Assert.Single(results);
        // Loading again shows that the emptied key bar was saved, not just changed in memory.
        Data.LoadGame();
        Assert.Equal(0, Data.Player.currKeys);
    }
}
