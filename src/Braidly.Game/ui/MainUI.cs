using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The main screen: the home face before a level starts and the level face while it runs.</summary>
public class MainUI : Behaviour
{
    public static MainUI instance;

    public SceneObject startBtn;
    public bool stopRestart;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Hides the idle controls of the home face when the level starts.</summary>
    public virtual void hideMainUI() => startBtn?.SetActive(false);

    /// <summary>Opens the first-level guide.</summary>
    public virtual void showGuideUI() => GameControl.Instance.isShowSet = true;
}
