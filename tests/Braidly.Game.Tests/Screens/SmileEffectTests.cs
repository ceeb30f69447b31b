/*
 * Checks the cheer shown when several ropes are freed: its text, the keys it adds and how long it
 * stays. Each test opens the main screen, calls showSmileEfx on the shared UiControl and reads the
 * one effect object kept in smileObj. Keys are counted through changeKeyHandler, so a handler must
 * be added before the call it measures.
 */
using Braidly.Engine;
using Braidly.Engine.Localization;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens;

public class SmileEffectTests : ScreenTestBase
{
    private static SceneObject SmileText() => UiControl.Instance.smileObj.Required().Transform.Require("Text").SceneObject;

    [Theory]
    [InlineData(2, "efx.smile2")]
    [InlineData(3, "efx.smile3")]
    [InlineData(4, "efx.smile4")]
    public void Two_to_four_ropes_show_their_cheer_add_the_keys_and_hold_restart(int ropes, string key)
    {
        var main = OpenMainScreen(p => p.currKeys = 0);
        int keys = 0;
        // Sums the amounts, so the check below holds whether the keys arrive in one event or
        // several.
        GameManager.changeKeyHandler += n => keys += n;
        UiControl.Instance.showSmileEfx(ropes);
        var smile = UiControl.Instance.smileObj;
        Assert.Same(main.Transform, smile.Required().Transform.Parent);
        Assert.True(Shown(smile));
        Assert.Equal(Localizer.Get(key), TextOf(SmileText()));
        Assert.NotEqual(key, TextOf(SmileText())); // the key has a text
        Assert.Equal(ropes, keys);
        Assert.True(main.stopRestart);
        Assert.True(Logged("钥匙进度数: " + ropes));

        // Runs just past the effect's duration, when it must have hidden itself.
        EngineLoop.StepSeconds(UiControl.SmileSeconds + 0.05f);
        Assert.False(smile.ActiveSelf);
    }

    [Fact]
    public void Five_ropes_reuse_the_effect_with_its_previous_text_and_add_five_keys()
    {
        OpenMainScreen();
        UiControl.Instance.showSmileEfx(3);
        var smile = UiControl.Instance.smileObj;
        EngineLoop.StepSeconds(1f);
        // Counting starts after the first cheer, so its three keys are left out and only the five
        // remain.
        int keys = 0;
        GameManager.changeKeyHandler += n => keys += n;
        UiControl.Instance.showSmileEfx(5);
        Assert.Same(smile, UiControl.Instance.smileObj);
        Assert.True(smile.Required().ActiveSelf);
        // Five ropes set no text, so the words from the call with 3 stay.
        Assert.Equal(Localizer.Get("efx.smile3"), TextOf(SmileText()));
        Assert.Equal(5, keys);
    }

    [Fact]
    public void A_language_change_while_the_cheer_shows_sets_its_text_again()
    {
        OpenMainScreen();
        UiControl.Instance.showSmileEfx(3);
        Assert.True(Localizer.SetLanguage("ChineseSimplified"));
        Assert.Equal("太厉害了！", TextOf(SmileText()));
        Localizer.SetLanguage("English");
        Assert.Equal(Localizer.Get("efx.smile3"), TextOf(SmileText()));
    }
}
