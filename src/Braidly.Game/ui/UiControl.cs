using System.Collections;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The screen controller: its object is the UI canvas that holds the main screen; it shows the smile effect when several
/// ropes come free at once and turns it into keys, lays the loading curtain over level scene changes while it lives,
/// and carries a small debug text panel.
/// </summary>
public sealed class UiControl : BaseControl<UiControl>
{
    public const string MainWndPath = "Prefab/UI/MainWnd";
    public const string SmilePath = "Prefab/efx_smile";
    public const float SmileSeconds = 0.9f;

    public MainUI? mainui;
    public SceneObject? smileObj;
    public SceneObject? bugContainer;
    public Text? bugTxt;
    public SceneObject? closeBtn, showBtn, container;
    public bool isInitUI;
    public Text? versionCode, versionName;

    private Sequence? smileHide;

    protected override void Awake()
    {
        RectTransform.Of(SceneObject);
        if (GetComponent<Canvas>() == null) AddComponent<Canvas>();
        SceneManager.SceneLoaded += LoadMcUI.CoverSceneChange;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= LoadMcUI.CoverSceneChange;

    /// <summary>Creates the main screen once, filling this canvas.</summary>
    public void init()
    {
        if (mainui != null && !mainui.IsDestroyed) return;
        var wnd = UiWindow.Open(MainWndPath, Transform);
        mainui = wnd?.GetComponent<MainUI>();
    }

    /// <summary>Shows the cheer for <paramref name="num"/> ropes freed by one move and adds that many keys.</summary>
    public void showSmileEfx(int num)
    {
        var main = mainui != null && !mainui.IsDestroyed ? mainui : MainUI.instance;
        if (main != null) main.stopRestart = true;
        if (smileObj != null && !smileObj.IsDestroyed) smileObj.SetActive(true);
        else smileObj = CreateSmile(main);
        StopSequence(smileHide);
        smileHide = StartSequence(hideSmile());
        var key = num switch { 2 => "efx.smile2", 3 => "efx.smile3", 4 => "efx.smile4", _ => null };
        if (key != null) LocalizedText.Bind(smileObj?.GetComponent<SmileEffect>()?.text, key);
        Debuger.Log("钥匙进度数: " + num);
        GameManager.ToChangeKey(num);
    }

    private static SceneObject? CreateSmile(MainUI? main)
    {
        var template = Resources.Load<Template>(SmilePath);
        if (template == null)
        {
            Debuger.LogError("window template missing: " + SmilePath);
            return null;
        }
        var smile = SceneObject.Instantiate(template, main?.Transform);
        smile.Transform.LocalPosition = Vector3.Zero;
        smile.Transform.LocalScale = Vector3.One;
        return smile;
    }

    /// <summary>Hides the smile effect 0.9 s later.</summary>
    public IEnumerator hideSmile()
    {
        yield return new WaitSeconds(SmileSeconds);
        if (smileObj != null && !smileObj.IsDestroyed) smileObj.SetActive(false);
    }

    /// <summary>Adds a line to the debug text panel.</summary>
    public void addBugTxt(string text)
    {
        if (bugTxt == null || bugContainer == null) return;
        var line = SceneObject.Instantiate(bugTxt.SceneObject, bugContainer.Transform);
        line.Transform.LocalScale = Vector3.One;
        var lineText = line.GetComponent<Text>();
        if (lineText != null) lineText.Content = text;
    }

    public void showPanel() => ShowDebugPanel();

    public void closePanel() => ShowDebugPanel();

    private void ShowDebugPanel()
    {
        closeBtn?.SetActive(true);
        showBtn?.SetActive(true);
        container?.SetActive(true);
    }
}
