using System.Collections;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The fail window after a lost level: a revive for a video (3 more steps or 5 more seconds) or a restart.</summary>
public class FailUI : Behaviour
{
    /// <summary>Localisation keys of the revive's offer: 3 more steps, 5 more seconds.</summary>
    public const string StepsBonusKey = "FailWnd.bonus1", TimeBonusKey = "FailWnd.bonus2";

    public Text? des;
    /// <summary>The revive countdown's bar; its template always sets it.</summary>
    public Image circleImg = null!;
    public bool failFlag;
    /// <summary>What the restart view shows (its heading and the restart button) and what it hides (the revive offer); set by the template.</summary>
    public readonly List<SceneObject> restartView = new(), reviveOffer = new();

    private static SceneVo? LevelRow => GameControl.Instance.currSceneVo ?? DataControl.Instance.getMapVoByLevel(-1);

    protected override void Start()
    {
        AdMgr.Ins.ShowBanner(AdMgr.BannerId);
        var data = DataControl.Instance;
        SDKMgr.SendMutiParamEvent("lose", "level", new List<object> { data.Player.currLevel, data.ReviveTimes > 0 ? 3 : 2 });
        var row = LevelRow;
        if (des != null && row != null)
        {
            if (row.RequireType == 1) LocalizedText.Bind(des, StepsBonusKey);
            else if (row.RequireType == 2) LocalizedText.Bind(des, TimeBonusKey);
        }
        Tween.Value(circleImg.SceneObject, 1f, 0f, 3f, AnimationUpdata);
    }

    /// <summary>Per-step callback of the revive countdown.</summary>
    public void AnimationUpdata(float value)
    {
        circleImg.FillAmount = value;
        if (value == 0f && !failFlag) ShowRestartView();
    }

    private void ShowRestartView()
    {
        foreach (var o in restartView) o.SetActive(true);
        foreach (var o in reviveOffer) o.SetActive(false);
    }

    /// <summary>Declines the revive.</summary>
    public void ShowNextInit()
    {
        failFlag = true;
        ShowRestartView();
    }

    /// <summary>Plays the level again from the start.</summary>
    public void restart()
    {
        GameControl.Instance.flow.Restart();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Revives for a rewarded video: the same stage goes on with a renewed budget.</summary>
    public void ShowRestartInit()
    {
        LevelFlow.Video(LevelFlow.ReviveVideoId, () =>
        {
            if (IsDestroyed) return;
            DataControl.Instance.ReviveTimes += 1;
            StartSequence(Revive());
        });
    }

    private IEnumerator Revive()
    {
        yield return new WaitSeconds(1f);
        GameControl.Instance.flow.Revive(LevelRow);
        SceneObject.Destroy(SceneObject);
    }
}
