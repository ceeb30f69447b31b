/*
 * Plays the bonus rain from the ready page to the result packet with scripted random numbers, so
 * that fall times are known in advance. The ready page counts down and is replaced by the rain
 * page, which drops its packets into Container; the landing of the last created packet closes it
 * and opens UIOpenedPacket.
 */
using Braidly.Engine;
using Braidly.Game.Tests.Rewards;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Rewards;

/// <summary>The bonus rain: the ready page, the falling packets and the packet that ends it.</summary>
public class BonusRainTests : RewardScreenTestBase
{
    private readonly ScriptedRandom random = new();

    /// <summary>
    /// The scripted source is installed before any page opens, so the rain draws from its queue.
    /// </summary>
    public BonusRainTests(RewardServiceFixture service) : base(service) => GameRandom.Use(random);

    [Theory]
    [InlineData(1080, 1.44f)]
    [InlineData(750, 1f)]
    public void The_layout_scale_follows_the_screen_width(int width, float fitFate)
    {
        OpenRewardScreen();
        // The width has to be set before the page opens. The scale is width / 750, so 1080 gives
        // 1.44.
        TestHosts.Headless.Width = width;
        var page = UIMgr.Ins.OpenPage<UIBRainGame>();
        Assert.NotNull(page);
        Assert.Equal(fitFate, page.fitFate, 3);
    }

    [Fact]
    public void The_ready_page_counts_down_and_then_the_rain_drops_25_packets_03_s_apart_and_ends_when_packet_24_lands()
    {
        OpenRewardScreen();
        var prepare = UIMgr.Ins.OpenPage<UIBRainPrepare>();
        Assert.NotNull(prepare);
        Assert.True(prepare.prepareTip.Required().ActiveSelf);
        EngineLoop.StepSeconds(UIBRainPrepare.TipSeconds + 0.05f);
        Assert.Equal((false, true), (prepare.prepareTip.Required().ActiveSelf, prepare.timer.Required().ActiveSelf));
        // Every packet falls for 4 s except the last created one, which falls for 3 s: it lands before packet 23.
        for (int i = 0; i < 25; i++)
        {
            // Each packet takes two draws, and the second sets its fall time: 1 gives 4 s and 0
            // gives 3 s. All must be queued before the countdown ends, since the rain starts at
            // once.
            random.Fractions.Enqueue(0.5);
            random.Fractions.Enqueue(i == 24 ? 0 : 1);
        }
        EngineLoop.StepSeconds(UIBRainPrepare.CountSeconds);
        Assert.True(prepare.IsDestroyed);
        var rain = Page<UIBRainGame>();
        Assert.NotNull(rain);

        var counts = new List<int>();
        for (int i = 0; i < 26; i++)
        {
            counts.Add(rain.Container.Required().Transform.ChildCount);
            EngineLoop.StepSeconds(UIBRainGame.SpawnSeconds);
        }
        // Each count is read before its step, so the first packet is there as the page opens; the
        // 26th reading shows that no further one is created.
        Assert.Equal(Enumerable.Range(1, 25).Append(25), counts);
        var packets = rain.Container.Required().Transform.Children.ToList();
        Assert.Equal(Enumerable.Range(0, 25).Select(i => i.ToString()), packets.Select(p => p.SceneObject.Name));
        float top = Screen.Height / (2 * rain.fitFate);
        // Positions are in the 750-wide layout, centred on 0: with 60 kept free at each side, X
        // runs from -315 to 315.
        Assert.All(packets, p => Assert.InRange(Braidly.Engine.UI.RectTransform.Of(p.SceneObject).AnchoredPosition.X, -375 + 60, 375 - 60));

        // Tapping every packet bursts it but does not end the rain.
        foreach (var p in packets.Where(p => p.Require("button").SceneObject.ActiveSelf)) p.Require("button").SceneObject.Require<Braidly.Engine.UI.Button>().Click();
        Assert.Equal(25, rain.clickBonus);
        Assert.All(packets, p => Assert.True(p.Require("bonusAni").SceneObject.ActiveSelf && !p.Require("bg").SceneObject.ActiveSelf));
        Assert.False(Logged("红包降落完毕"));

        // Packet 24 was created at 7.2 s and lands 3 s later; the others are still falling then.
        Pump(() => Logged("红包降落完毕"));
        // Packet 24 lands at 7.2 + 3 = 10.2 s, ahead of packet 23 at 6.9 + 4 = 10.9 s, so the end
        // depends on which packet lands, not on the last landing.
        Pump(() => Page<UIOpenedPacket>() != null);
        Assert.True(rain.IsDestroyed);
        var packet = Page<UIOpenedPacket>();
        Assert.NotNull(packet);
        Assert.Equal((BonusType.RAIN, false), (packet.bonusType, packet.isMore));
        Assert.True(packet.winAd.Required().SceneObject.ActiveSelf);
        Assert.Equal(1, CountLogged("红包降落完毕"));
    }
}
