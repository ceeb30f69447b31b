/*
 * Guards the shipped English and Chinese text tables. One test reads both JSON files directly and
 * compares keys, placeholders and script; the other asks Localizer for a fixed list of keys, first
 * in English and then after switching to Chinese, so it covers the lookup and the language change
 * as well.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Game.Tests.Foundation;

namespace Braidly.Game.Tests.Screens;

/// <summary>The shipped localisation table: every text a screen can show has its Chinese text.</summary>
public class LocalizationTableTests : GameTestBase
{
    /// <summary>
    /// Expects one flat object of texts. A JSON null becomes an empty text, while a repeated key
    /// makes ToDictionary throw and so fails the test.
    /// </summary>
    private static Dictionary<string, string> Table(string language) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppPaths.ResourcesPath, Localizer.TableName, language + ".json"))).RootElement
            .EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");

    private static readonly Regex Placeholder = new(@"\{\d+\}");
    private static readonly Regex Han = new(@"\p{IsCJKUnifiedIdeographs}");

    /// <summary>Keys whose Chinese text rightly has no Chinese character: a product's own name.</summary>
    private static readonly HashSet<string> NamesKept = new() { "prize.2" };

    /// <summary>
    /// Reduces a text to its distinct placeholders in sorted order, so a translation may reorder or
    /// repeat them: "{1} of {0}" gives "{0},{1}".
    /// </summary>
    private static string Holes(string s) => string.Join(",", Placeholder.Matches(s).Select(m => m.Value).Distinct().Order());

    [Fact]
    public void Both_tables_have_the_same_keys_and_every_chinese_text_is_chinese_with_the_same_placeholders()
    {
        var english = Table("English");
        var chinese = Table(GameLanguage.Chinese);
        // Both directions are checked before the placeholders, because the look-up of chinese[k]
        // below would throw on a key that only one table has.
        Assert.Empty(english.Keys.Except(chinese.Keys));
        Assert.Empty(chinese.Keys.Except(english.Keys));
        // Faults are gathered into one list so that a single run names every bad key. NamesKept
        // exempts a key from the Chinese character check only; its placeholders must still match.
        var faults = english.Keys.Where(k => Holes(english[k]) != Holes(chinese[k])).Select(k => k + ": placeholders differ")
            .Concat(chinese.Where(kv => !NamesKept.Contains(kv.Key) && !Han.IsMatch(kv.Value)).Select(kv => $"{kv.Key}: '{kv.Value}' is not Chinese"))
            .Concat(english.Where(kv => Han.IsMatch(kv.Value)).Select(kv => $"{kv.Key}: English text '{kv.Value}' has Chinese characters"))
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string, string, string> ShownTexts => new()
    {
        // key, its Chinese text (the literal the game once showed whatever the language), its English text
        { "MainWnd.rainFree", "免费{0}次", "{0} free" },
        { FailUI.StepsBonusKey, "获得+3步数", "Get +3 moves" },
        { FailUI.TimeBonusKey, "获得+5秒", "Get +5 seconds" },
        { "citem.steps", "{0}步", "{0} moves" },
        { "citem.seconds", "{0}秒", "{0} s" },
        { BonusMgr.PacketFailedToast, "创建红包失败", "The red packet could not be created" },
        { "toast.bubbleFailed", "创建气泡红包失败", "The bubble packet could not be created" },
        { "toast.rainUsedUp", "今日次数已用完", "No bonus rain left today" },
        { "toast.prizeLocked", "通过第3关即可解锁活动！", "get pass chapter 3 to unlock the event!" },
        { AdMgr.VideoSuspended, "视频已暂停。", "the video is suspend." },
        { AdMgr.VideoNotReady, "视频还没有准备好。", "the video is not ready yet." },
    };

    [Theory]
    [MemberData(nameof(ShownTexts))]
    public void A_text_once_written_in_one_language_comes_from_its_key_in_both(string key, string chinese, string english)
    {
        // English has to be the active language at this point, so it is checked before the switch.
        Assert.Equal(english, Localizer.Get(key));
        Assert.True(Localizer.SetLanguage(GameLanguage.Chinese));
        Assert.Equal(chinese, Localizer.Get(key));
    }
}
