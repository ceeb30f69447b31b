using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The settings window: sound-effect and vibration switches, the legal texts, the guide, the rating and leaving the level.</summary>
public class SettingUI : Behaviour
{
    public SceneObject? musicObj;
    public SceneObject? vibrateObj;
    public SceneObject? quitBtn;
    public SceneObject? fiveStarBtn;
    /// <summary>Each switch's off mark and knob, and the language drop-down; set by the template.</summary>
    public SceneObject? musicOff, musicKnob, vibrateOff, vibrateKnob;
    public Dropdown? languageDropdown;
    public float openPos = -41f;
    public float closePos = 47.5f;
    public bool inited;
    /// <summary>The app's version and build number at the foot of the window.</summary>
    public Text? versionName, versionCode;

    protected override void Start()
    {
        inited = true;
        ShowVersion();
        if (!GameManager.meffectAble) ShowSwitch(musicOff, musicKnob, false);
        if (!GameManager.shakeAble) ShowSwitch(vibrateOff, vibrateKnob, false);
    }

    protected override void OnEnable()
    {
        fiveStarBtn?.SetActive(SwMgr.Ins.fiveStars == 1 && BonusMgr.Ins.IsFiveStar <= 0);
        quitBtn?.SetActive(GameControl.Instance.currStatus == GameStatus.START);
        ShowLanguage();
        Localizer.LanguageChanged += ShowLanguage;
    }

    private void ShowVersion()
    {
        versionName?.SceneObject.GetComponent<LocalizedText>()?.SetKey("SettingWnd.version", AppVersion.Name);
        if (versionCode == null) return;
        versionCode.SceneObject.SetActive(AppVersion.Code > 0);
        versionCode.SceneObject.GetComponent<LocalizedText>()?.SetKey("SettingWnd.build", AppVersion.Code);
    }

    protected override void OnDisable() => Localizer.LanguageChanged -= ShowLanguage;

    /// <summary>The drop-down names the language in force.</summary>
    private void ShowLanguage() => languageDropdown?.SetValueWithoutNotify(Localizer.Language == "English" ? 1 : 0);

    /// <summary>Shows a switch's off mark when it is off and slides its knob.</summary>
    private void ShowSwitch(SceneObject? offMark, SceneObject? knob, bool on)
    {
        offMark?.SetActive(!on);
        if (knob == null) return;
        var p = knob.Transform.LocalPosition;
        Tween.StopAll(knob);
        Tween.MoveLocal(knob, new Vector3(on ? openPos : closePos, p.Y, p.Z), 0.3f);
    }

    public void changeMefect()
    {
        GameControl.Instance.playSoundEffect("ui_click");
        GameManager.meffectAble = !GameManager.meffectAble;
        ShowSwitch(musicOff, musicKnob, GameManager.meffectAble);
    }

    public void changeShake()
    {
        GameControl.Instance.playSoundEffect("ui_click");
        GameManager.shakeAble = !GameManager.shakeAble;
        ShowSwitch(vibrateOff, vibrateKnob, GameManager.shakeAble);
    }

    public void ClickService() => SDKMgr.ShowAgreement(1);

    public void ClickPrivacy() => SDKMgr.ShowAgreement(2);

    public void ClickFiveStarWnd()
    {
        close();
        WindowLinks.Main?.showFiveStarUI();
    }

    public void ClcikGuide()
    {
        close();
        WindowLinks.Main?.showGuideUI();
    }

    public void close()
    {
        if (SwMgr.Ins.isShowCloseInterAd()) AdMgr.Ins.ShowInterstitialAd(AdMgr.CloseInterstitialId);
        GameControl.Instance.isShowSet = false;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Leaves the level: the home face returns over the level's scene loaded again.</summary>
    public void backScene()
    {
        if (SwMgr.Ins.isShowCloseInterAd()) AdMgr.Ins.ShowInterstitialAd(AdMgr.CloseInterstitialId);
        GameManager.ToInitGame();
        GameManager.ToStartGame();
        GameControl.Instance.isShowSet = false;
        GameControl.Instance.loadCurrScene();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Switches every open screen to the language the drop-down shows and keeps it for the next start.</summary>
    public void SetLocalization()
    {
        if (languageDropdown == null) return;
        GameLanguage.Choose(languageDropdown.Value == 1 ? "English" : GameLanguage.Chinese);
    }
}
