using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The pause window of the level face: sound-effect, vibration and auto-target switches, resume and back to the
/// level's start. The level's clock stands still while it is open; closing it lets a tap start a level again.
/// </summary>
public class PauseUI : Behaviour
{
    public Toggle? tog1, tog2, tog3, tog4;
    public SceneObject? tbar1, tbar2, tbar3, tbar4;

    private float timeScaleBefore = 1f;

    protected override void Awake()
    {
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    protected override void OnDestroy() => Time.TimeScale = timeScaleBefore;

    protected override void Start()
    {
        tog2?.SetIsOnWithoutNotify(GameManager.meffectAble);
        tbar2?.SetActive(!GameManager.meffectAble);
        tog3?.SetIsOnWithoutNotify(GameManager.shakeAble);
        tbar3?.SetActive(!GameManager.shakeAble);
    }

    public void changeMusic(bool on) { }

    public void changeMefect(bool on)
    {
        GameManager.meffectAble = on;
        tbar2?.SetActive(!on);
    }

    public void changeShake(bool on)
    {
        GameManager.shakeAble = on;
        tbar3?.SetActive(!on);
    }

    public void changeAutoTarget(bool on) => tbar4?.SetActive(!on);

    public void close()
    {
        GameManager.ToSlowCamera(1, -1);
        GameManager.ToResumeGame();
        Time.TimeScale = timeScaleBefore;
        GameControl.Instance.isShowSet = false;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Leaves the level: the home face returns and the level's scene is loaded afresh.</summary>
    public void backToMain()
    {
        GameManager.ToSlowCamera(1, -1);
        Time.TimeScale = timeScaleBefore;
        GameControl.Instance.isShowSet = false;
        GameManager.ToStartGame();
        GameControl.Instance.currScene = "";
        GameControl.Instance.loadCurrScene();
        SceneObject.Destroy(SceneObject);
    }
}
