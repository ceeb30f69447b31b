/*
 * Checks text lookup, formatting, language changes and the text component that follows them. Each
 * test starts in English on its own engine, and a warning sink collects what the localizer
 * reports. Language state and listeners belong to the engine, so changes made here end with it.
 */
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Engine.Tests.Localization;

public class LocalizerTests : EngineTest
{
    private readonly List<string> warnings = new();

    /// <summary>
    /// Runs after the base constructor, so the sink is attached to the engine the test will use.
    /// </summary>
    public LocalizerTests() => Log.AddSink((level, msg) => { if (level == LogLevel.Warning) warnings.Add(msg); });

    [Theory]
    [InlineData("English", "efx.smile3", "Amazing!")]
    [InlineData("ChineseSimplified", "efx.smile3", "太厉害了！")]
    public void Shipped_tables_give_the_texts_of_their_language(string language, string key, string text)
    {
        Assert.True(Localizer.SetLanguage(language));
        Assert.Equal(text, Localizer.Get(key));
    }

    [Fact]
    public void English_is_the_default_and_format_arguments_fill_the_placeholders()
    {
        Assert.Equal("English", Localizer.Language);
        Assert.Equal("Level 21", Localizer.Format("MainWnd.chapter", 21));
        // One good text and one with an unclosed placeholder, which string formatting rejects.
        Localizer.AddTexts("English", new Dictionary<string, string> { ["test.free"] = "免费{0}次", ["test.bad"] = "broken {1" });
        Assert.Equal("免费3次", Localizer.Format("test.free", 3));
        Assert.Equal("broken {1", Localizer.Format("test.bad", 3)); // a faulty text is shown as it is
        Assert.Contains(warnings, w => w.Contains("test.bad"));
    }

    [Fact]
    public void Missing_key_gives_the_key_and_is_logged_once_per_language()
    {
        Assert.Equal("no.such.key", Localizer.Get("no.such.key"));
        Assert.Equal("no.such.key", Localizer.Format("no.such.key", 1));
        // Get and Format both missed the same key, yet only one warning is logged.
        Assert.Single(warnings, w => w.Contains("no.such.key"));
        Localizer.SetLanguage("ChineseSimplified");
        Localizer.Get("no.such.key");
        // The new language logs its own first miss, which makes 1 + 1 = 2 warnings.
        Assert.Equal(2, warnings.Count(w => w.Contains("no.such.key")));
    }

    [Fact]
    public void Changing_the_language_notifies_once_and_unknown_languages_are_refused()
    {
        int calls = 0;
        Localizer.LanguageChanged += () => calls++;
        // Placed between two counting listeners: a count of 2 shows that the one after the
        // exception was still called.
        Localizer.LanguageChanged += () => throw new InvalidOperationException("faulty listener");
        Localizer.LanguageChanged += () => calls++;
        Assert.True(Localizer.SetLanguage("ChineseSimplified"));
        Assert.Equal(2, calls); // a faulty listener does not stop the others
        // Choosing the current language again succeeds but notifies nobody.
        Assert.True(Localizer.SetLanguage("ChineseSimplified"));
        Assert.Equal(2, calls);
        Assert.False(Localizer.SetLanguage("Klingon"));
        // A name shaped like a path is refused too, even though it ends in a known language.
        Assert.False(Localizer.SetLanguage("../English"));
        Assert.Equal("ChineseSimplified", Localizer.Language);
        Assert.Equal(2, calls);
        Assert.Contains("English", Localizer.Languages);
    }

    [Fact]
    public void Localized_text_follows_the_language_until_its_object_is_gone()
    {
        Canvas.Create();
        var o = new SceneObject("label");
        var text = o.AddComponent<Text>();
        var lt = o.AddComponent<LocalizedText>();
        lt.SetKey("MainWnd.chapter", 7);
        Assert.Equal("Level 7", text.Content);
        Localizer.SetLanguage("ChineseSimplified");
        Assert.Equal("第7关", text.Content);
        SceneObject.Destroy(o);
        Engine.Step();
        Localizer.SetLanguage("English");
        // Had the destroyed label still been listening, it would read "Level 7" again. It keeps
        // the last text it was given.
        Assert.Equal("第7关", text.Content);
    }

    [Fact]
    public void A_fresh_engine_starts_in_english_without_listeners()
    {
        int calls = 0;
        Localizer.SetLanguage("ChineseSimplified");
        Localizer.LanguageChanged += () => calls++;
        // Replaces the engine the listener was added to; the language change below then reaches no
        // listener, so the count stays 0.
        Engine.Begin();
        Assert.Equal("English", Localizer.Language);
        Localizer.SetLanguage("ChineseSimplified");
        Assert.Equal(0, calls);
    }
}
