/*
 * Checks the key bar and the level strip on a main screen opened with a prepared player record.
 * The key tests show the bar, change the keys through GameManager.ToChangeKey and step the engine
 * past the tween before they compare heights, child images and the saved record. The strip test
 * opens the screen at a given level and reads the marks of its twenty chapters.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens;

/// <summary>The key bar and the level strip as they sit on the main screen.</summary>
public class KeyBarAndStripTests : ScreenTestBase
{
    private static float Height(Image img) => img.RectTransform.Size.Y;

    /// <summary>
    /// The key row belongs to the level face, so it is switched on directly here. The step lets the
    /// bar read the record, which must therefore be filled in before the screen opens.
    /// </summary>
    private KeysBar ShowKeyBar(MainUI main)
    {
        main.rewardKey.Required().SetActive(true);
        EngineLoop.Step();
        return main.keysBar.Required();
    }

    [Fact]
    public void Key_bar_reads_the_record_when_shown_and_grows_one_step_per_key()
    {
        var main = OpenMainScreen(p => { p.keynum = 2; p.currKeys = 1; }); // key row 2: 4 keys
        var bar = ShowKeyBar(main);
        Assert.Equal(4, bar.totleKeys);
        // The full height of 470 is split over 4 keys, so one key is 117.5 high and three keys are
        // 352.5.
        Assert.Equal(470f / 4, bar.INV_LEN, 3);
        Assert.Equal(470f / 4, GameManager.INV_LEN, 3);
        Assert.Equal(470f / 4, Height(bar.bar.Required()), 2);
        // The last image shown is one below the key count: Image3 for 4 keys, Image5 for 6.
        Assert.True(Shown(Child(bar.cont, "Image3")));
        Assert.False(Shown(Child(bar.cont, "Image4")));

        GameManager.ToChangeKey(2);
        EngineLoop.StepSeconds(KeysBar.TweenSeconds + 0.1f);
        Assert.Equal(3, bar.currKeys);
        Assert.Equal(3 * 470f / 4, Height(bar.bar.Required()), 2);
        Assert.True(Shown(bar.bar.Required().SceneObject));
        Assert.False(Shown(bar.bar1.Required().SceneObject));
        Assert.Equal(3, LoadSavedRecord().currKeys);
        Assert.True(Logged("onChangeKeyL3"));

        main.rewardKey.Required().SetActive(false);
        // Hiding the row resets the height at once; no engine step runs in between.
        Assert.Equal(0, Height(bar.bar.Required()));
    }

    [Theory]
    [InlineData(1)] // reaches the count exactly
    [InlineData(4)] // passes it
    public void A_key_change_that_reaches_the_count_fills_the_full_bar_and_stays_full(int extra)
    {
        var main = OpenMainScreen(p => { p.keynum = 1; p.currKeys = 2; }); // key row 1: 3 keys
        var bar = ShowKeyBar(main);
        GameManager.ToChangeKey(extra);
        EngineLoop.StepSeconds(KeysBar.TweenSeconds + 0.1f);
        // The count is capped at the row's 3 keys: 2 + 1 reaches it and 2 + 4 = 6 is cut back to
        // it.
        Assert.Equal(3, bar.currKeys);
        Assert.True(Shown(bar.bar1.Required().SceneObject));
        Assert.False(Shown(bar.bar.Required().SceneObject));
        Assert.Equal(470f, Height(bar.bar1.Required()), 1);

        GameManager.ToChangeKey(2);
        EngineLoop.StepSeconds(KeysBar.TweenSeconds + 0.1f);
        Assert.Equal(3, bar.currKeys);
        Assert.Equal(470f, Height(bar.bar1.Required()), 1);
        Assert.Equal(3, LoadSavedRecord().currKeys);
    }

    [Fact]
    public void Without_a_key_row_the_bar_takes_the_global_key_count()
    {
        var main = OpenMainScreen(p => { p.keynum = 99; p.currKeys = 0; });
        var bar = ShowKeyBar(main);
        // No key row matches 99, so data stays null and the count falls back to the global value,
        // 6.
        Assert.Null(bar.data);
        Assert.Equal(Data.getGlobalInt(GlobalVo.KeysPerChest), bar.totleKeys);
        Assert.Equal(6, bar.totleKeys);
        Assert.True(Shown(Child(bar.cont, "Image5")));
        Assert.False(Shown(Child(bar.cont, "Image6")));
        Assert.True(Shown(bar.bar.Required().SceneObject));
        Assert.False(Shown(bar.bar1.Required().SceneObject));
    }

    /// <summary>
    /// Reads the save file from disk, not the record in memory, so the assertions show that the key
    /// change was really saved.
    /// </summary>
    private PlayerVo LoadSavedRecord()
    {
        using var file = File.OpenRead(Path.Combine(DataDir, DataControl.SaveFileName));
        return PlayerSaveFormat.Read(file);
    }

    [Theory]
    [InlineData(20, 20)]
    [InlineData(40, 20)]
    [InlineData(21, 1)]
    [InlineData(7, 7)]
    [InlineData(1, 1)]
    public void Level_strip_marks_the_levels_passed_in_this_block_of_twenty_and_pulses_the_current(int level, int now)
    {
        // The position in the block is (level - 1) % 20 + 1: 21 gives 1, while 20 and 40 give 20
        // and not 0.
        var main = OpenMainScreen(p => p.currLevel = level);
        var strip = main.pross.Required().Require<StageLevelBar>();
        var cont = strip.cont;
        for (int i = 1; i <= 20; i++)
        {
            Assert.Equal(i < now, Shown(Child(cont, $"chapter{i}/passed")));
            Assert.Equal(i == now, Shown(Child(cont, $"chapter{i}/now")));
        }
        Assert.Same(Child(cont, $"chapter{now}/now"), strip.currLevel);
        var scales = new HashSet<float>();
        for (int f = 0; f < 160; f++)
        {
            EngineLoop.Step();
            // Rounding to one decimal lets any frame close to an end of the pulse count as 0.7 or
            // 0.5.
            scales.Add(MathF.Round(strip.currLevel.Required().Transform.LocalScale.X, 1));
        }
        Assert.Contains(0.7f, scales);
        Assert.Contains(0.5f, scales);
    }
}
