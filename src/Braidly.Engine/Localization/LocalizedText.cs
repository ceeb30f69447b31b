using Braidly.Engine.UI;

namespace Braidly.Engine.Localization;

/// <summary>Keeps the text on its object showing <see cref="Key"/> (formatted with <see cref="Args"/>) in the present language.</summary>
public sealed class LocalizedText : Behaviour
{
    private string key = "";
    private object[] args = Array.Empty<object>();

    public string Key { get => key; set { key = value; Refresh(); } }

    public void SetKey(string newKey, params object[] formatArgs)
    {
        key = newKey;
        args = formatArgs ?? Array.Empty<object>();
        Refresh();
    }

    public object[] Args => args;

    /// <summary>Makes <paramref name="text"/> show <paramref name="key"/> now and after every language change; nothing for no text.</summary>
    public static void Bind(Text? text, string key, params object[] formatArgs)
    {
        if (text == null) return;
        var localized = text.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();
        localized.SetKey(key, formatArgs);
    }

    protected internal override void OnEnable()
    {
        Localizer.LanguageChanged += Refresh;
        Refresh();
    }

    protected internal override void OnDisable() => Localizer.LanguageChanged -= Refresh;

    public void Refresh()
    {
        var text = SceneObject == null ? null : GetComponent<Text>();
        if (text == null || string.IsNullOrEmpty(key)) return;
        text.Content = args.Length == 0 ? Localizer.Get(key) : Localizer.Format(key, args);
    }
}
