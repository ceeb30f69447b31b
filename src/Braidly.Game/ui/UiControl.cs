using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Creates the main screen and reaches the windows.</summary>
public sealed class UiControl : BaseControl<UiControl>
{
    public MainUI mainui;
    public bool isInitUI;

    public void init()
    {
        if (mainui != null && !mainui.IsDestroyed) return;
        var template = Resources.Load<Template>("Prefab/UI/MainWnd");
        if (template == null)
        {
            Debuger.LogError("template Prefab/UI/MainWnd missing");
            return;
        }
        var wnd = SceneObject.Instantiate(template, Transform);
        mainui = wnd.GetComponent<MainUI>();
    }
}
