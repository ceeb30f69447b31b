/*
 * Checks that the reward pages follow a change of language, by building them from their templates
 * without the main screen's flow. Open instantiates a template, the test records the English
 * texts, switches the shared Localizer to Chinese, and ShowAll then reveals the parts that were
 * hidden during the switch. One test compares chosen captions word for word, one scans the texts
 * of a whole page, one compares the key tables, and one covers texts that are assembled from
 * counters and dates. The order matters: revealing the parts before the switch would no longer
 * test the hidden ones.
 */
using System.Text.RegularExpressions;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;
using Braidly.Game.Tests.Foundation;

namespace Braidly.Game.Tests.Screens.Rewards;

/// <summary>
/// The reward pages built headless in English, then switched to Simplified Chinese: every fixed caption follows the
/// language, also those of windows and panels that were hidden when the language changed.
/// </summary>
public class RewardPageLanguageTests : GameTestBase
{
    private const string Chinese = "ChineseSimplified";

    /// <summary>
    /// Feeds the page scan below; a new reward page or prefab is scanned only once its path is
    /// added here.
    /// </summary>
    public static readonly string[] PagePaths =
    {
        "UIBonus/UIOpenedPacket", "UIBonus/UIRedPacket", "UIBonus/UISignView", "UIBonus/UIWithDraw", "UIBonus/UIPrizeCenter",
        "UIBonus/UIBRainPrepare", "UIBonus/UIBRainGame", "UIBonus/bonusAni", "Prefab/UI/clickbubbleAni", "Prefab/PrizeCenterItem/clainPrizePrefab",
    };

    public static TheoryData<string> Pages => new(PagePaths);

    /// <summary>
    /// Each row holds the template path, the path of the text below the page's root and the exact
    /// Chinese caption. Renaming an object on the way breaks its row.
    /// </summary>
    public static TheoryData<string, string, string> Captions => new()
    {
        { "UIBonus/UIOpenedPacket", "packet/freeAd/caption", "幸运现金！" },
        { "UIBonus/UIOpenedPacket", "packet/newAd/balanceRow/label", "余额" },
        { "UIBonus/UIOpenedPacket", "getBounsBtn/label", "领取" },
        { "UIBonus/UIOpenedPacket", "moreBtn/label", "领取更多" },
        { "UIBonus/UIRedPacket", "openBtn/label", "拆开" },
        { "UIBonus/UIRedPacket", "missing", "还差 $" },
        { "UIBonus/UIRedPacket", "missing2", "即可提现" },
        { "UIBonus/UIRedPacket", "packet/newTip", "新人红包" },
        { "UIBonus/UISignView", "panel/title/text", "每日签到" },
        { "UIBonus/UISignView", "panel/Container/day1/day", "第1天" },
        { "UIBonus/UISignView", "panel/Container/day15/day", "第15天" },
        { "UIBonus/UISignView", "panel/UnGetAwardBtn/label", "明天再来" },
        { "UIBonus/UIWithDraw", "withdrawPanel/title/text", "提现" },
        { "UIBonus/UIWithDraw", "withdrawPanel/withdrawBtn/label", "立即提现" },
        { "UIBonus/UIWithDraw", "helpPanel/closeHelpBtn/label", "知道了" },
        { "UIBonus/UIWithDraw", "tip/text", "余额满 $30.00 才能提现！" },
        { "UIBonus/UIPrizeCenter", "title", "奖品中心" },
        { "UIBonus/UIPrizeCenter", "claimList/caption", "集齐10个碎片即可兑换" },
        { "UIBonus/UIPrizeCenter", "freeBtn/label", "免费抽奖" },
        { "UIBonus/UIPrizeCenter", "videoBtn/label", "抽奖" },
        { "UIBonus/UIPrizeCenter", "unGetBtn/label", "明天再来" },
        { "UIBonus/UIPrizeCenter", "TurnableNumText", "剩余10次" },
        { "UIBonus/UIPrizeCenter", "quitWnd/panel/title/text", "确定要离开吗？" },
        { "UIBonus/UIPrizeCenter", "helpWnd/panel/okBtn/label", "确定" },
        { "UIBonus/UIBRainPrepare", "prepareTip/title", "红包雨！" },
        { "UIBonus/UIBRainPrepare", "timer/ready", "准备！" },
        { "UIBonus/UIBRainGame", "titleBar/title", "快点红包！" },
        { "Prefab/UI/clickbubbleAni", "text", "幸运泡泡！" },
    };

    /// <summary>
    /// Finds a single Latin letter anywhere, so digits, signs and amounts such as "$0.35" do not
    /// count as English.
    /// </summary>
    private static readonly Regex Latin = new("[A-Za-z]");
    /// <summary>
    /// Finds one Chinese character anywhere. It is not the opposite of Latin, as a translated text
    /// may still contain a product name in Latin letters.
    /// </summary>
    private static readonly Regex Han = new(@"\p{IsCJKUnifiedIdeographs}");

    private SceneObject Open(string path)
    {
        // HasInstance is asked first, so that Instance is not touched when there is none. Data
        // that is already loaded is kept.
        if (!DataControl.HasInstance || !DataControl.Instance.IsLoaded) LoadData();
        var template = Resources.Load<Template>(path);
        Assert.True(template != null, $"no template registered at {path}");
        return SceneObject.Instantiate(template, UiControl.Instance.Transform);
    }

    /// <summary>Shows every object under <paramref name="root"/>, as the pages do with their hidden windows and panels.</summary>
    private static void ShowAll(SceneObject root)
    {
        // Walks from each text up to and including the root and activates what it passes. Objects
        // without a text below them keep their state, which is enough for the texts to become
        // active.
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            for (var t = text.Transform; t != null && t != root.Transform.Parent; t = t.Parent)
                t.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Names are put in front while climbing, which gives a path like "packet/freeAd/caption"
    /// without the root's own name. The root itself, or null, gives an empty path.
    /// </summary>
    private static string PathUnder(SceneObject root, Transform? t)
    {
        var names = new List<string>();
        for (; t != null && t != root.Transform; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }

    [Theory]
    [MemberData(nameof(Captions))]
    public void A_caption_shows_its_chinese_text_after_the_switch(string page, string child, string chinese)
    {
        var root = Open(page);
        var text = root.Transform.Find(child)?.SceneObject.GetComponent<Text>();
        Assert.True(text != null, $"{page} has no text at {child}");
        // The starting text must contain a Latin letter; otherwise an empty caption, or one that
        // is Chinese from the start, could pass unnoticed.
        string english = text.Content;
        Assert.Matches(Latin, english);

        Assert.True(Localizer.SetLanguage(Chinese));
        // Comes after the switch on purpose: a caption that was inactive at that moment has to
        // catch up when it is shown.
        ShowAll(root);
        Assert.Equal(chinese, text.Content);

        // The way back has to restore the very same text, not just some English one.
        Assert.True(Localizer.SetLanguage(Localizer.DefaultLanguage));
        Assert.Equal(english, text.Content);
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void No_text_of_a_page_stays_english_after_the_switch(string page)
    {
        var root = Open(page);
        var texts = root.GetComponentsInChildren<Text>(includeInactive: true);
        // Keyed by the component and not by its path, because siblings may share a name. The texts
        // are copied before the switch overwrites them.
        var english = texts.ToDictionary(t => t, t => t.Content);

        Assert.True(Localizer.SetLanguage(Chinese));
        ShowAll(root);
        // Faults are gathered so that one run lists every bad text of the page with its path.
        var faults = new List<string>();
        foreach (var text in texts)
        {
            string path = PathUnder(root, text.Transform);
            var localized = text.GetComponent<LocalizedText>();
            // A text without a key cannot be translated, so it may only hold content free of Latin
            // letters.
            if (localized == null)
            {
                // Amounts, counts and names the page fills in: never a fixed word.
                if (Latin.IsMatch(text.Content)) faults.Add($"{path}: fixed text '{text.Content}' has no key");
                continue;
            }
            // A missing key is reported first. With a key present, the text fails if it equals the
            // English one or has no Chinese character, which also catches a change to something
            // empty.
            if (!Localizer.Has(localized.Key)) faults.Add($"{path}: '{localized.Key}' has no {Chinese} text");
            else if (text.Content == english[text] || !Han.IsMatch(text.Content)) faults.Add($"{path}: still shows '{text.Content}'");
        }
        Assert.True(faults.Count == 0, page + ":\n" + string.Join("\n", faults));
    }

    /// <summary>Key prefixes of the reward pages' texts.</summary>
    private static readonly string[] PageKeyPrefixes =
    {
        "UIOpenedPacket.", "UIRedPacket.", "UISignView.", "UIWithDraw.", "UIPrizeCenter.", "UIBRainPrepare.", "UIBRainGame.", "clickbubbleAni.",
    };

    [Fact]
    public void Every_reward_page_key_has_a_chinese_text_with_the_same_placeholders()
    {
        // The English texts are read through the Localizer further down, so the language has to be
        // the default one first.
        Assert.True(Localizer.SetLanguage(Localizer.DefaultLanguage));
        // The keys come from the table file and not from the pages, so keys used only in code are
        // covered as well.
        var dir = Path.Combine(AppPaths.ResourcesPath, Localizer.TableName);
        var keys = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "English.json"))).RootElement
            .EnumerateObject().Select(p => p.Name).Where(k => PageKeyPrefixes.Any(k.StartsWith)).ToList();
        // A known key must survive the prefix filter; with an empty list the final check would
        // pass without testing anything.
        Assert.Contains(UIPrizeCenter.TimesLeftKey, keys);
        // ToDictionary reads the texts right here, while English is still active; after the switch
        // the same Get call answers in Chinese.
        var english = keys.ToDictionary(k => k, Localizer.Get);
        Assert.True(Localizer.SetLanguage(Chinese));
        var placeholder = new Regex(@"\{\d+\}");
        // Reduces a text to its distinct placeholders in sorted order: "{1} of {0}" gives
        // "{0},{1}". Translations may therefore reorder or repeat them, but not drop or add one.
        string Holes(string s) => string.Join(",", placeholder.Matches(s).Select(m => m.Value).Distinct().OrderBy(v => v));
        // Has is tested first, so a key without an entry counts as a fault before its placeholders
        // are compared.
        var faults = keys.Where(k => !Localizer.Has(k) || Holes(Localizer.Get(k)) != Holes(english[k])).ToList();
        Assert.True(faults.Count == 0, "keys without a matching Chinese text: " + string.Join(", ", faults));
    }

    [Fact]
    public void The_prize_center_spin_counts_and_rules_follow_the_language()
    {
        var page = Open("UIBonus/UIPrizeCenter").Require<UIPrizeCenter>();
        // The counters are set by hand so that both sentences contain a known number: 6 spins
        // left, and 1 more until the free one.
        BonusMgr.Ins.TurntableNum = 6;
        BonusMgr.Ins.TurntableExtraNum = 0;
        page.RenderTurnableNums();
        Assert.Equal("6 times left", page.TurnableNumText.Required().Content);
        Assert.Equal("spin 1 more time to get an extra free spin!", page.timeTip.Required().Content);

        Assert.True(Localizer.SetLanguage(Chinese));
        // RenderTurnableNums is not called again, so the page has to rebuild its counted texts by
        // itself when the language changes.
        Assert.Equal("剩余6次", page.TurnableNumText.Required().Content);
        Assert.Equal("再抽1次即可额外获得一次免费抽奖！", page.timeTip.Required().Content);

        var list = PrizeInfo.ForMonth(2);
        // The day and the list are passed in, so the rules text needs neither the clock nor an
        // open page.
        var rules = UIPrizeCenter.HelpTextFor(new DateTime(2021, 2, 10), list);
        Assert.StartsWith("1.本活动有效期为2021-02-1至2021-02-28。", rules);
        Assert.Contains("\r\n2.活动期间", rules);
        // The last rule line is numbered with the size of the list and names its last prize twice,
        // once for the pieces and once for the reward.
        Assert.EndsWith($"\r\n {list.Count}) {list[^1].DisplayName}碎片兑换{list[^1].DisplayName}", rules);

        // The sentences must return with their numbers intact, again without a render call.
        Assert.True(Localizer.SetLanguage(Localizer.DefaultLanguage));
        Assert.Equal("6 times left", page.TurnableNumText.Required().Content);
        Assert.Equal("spin 1 more time to get an extra free spin!", page.timeTip.Required().Content);
    }
}
