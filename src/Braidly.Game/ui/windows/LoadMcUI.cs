using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The loading curtain over a level scene change: a mask animation on the animator controller
/// "AnimatorController/mask_switch". The end of its first run marks the start-up as done (<see cref="UiControl.isInitUI"/>).
/// Its template sets <see cref="cover"/> and <see cref="black"/>.
/// </summary>
public class LoadMcUI : Behaviour
{
    public const string ControllerPath = "AnimatorController/mask_switch";
    public const string TemplatePath = "Prefab/UI/LoadMcWnd";
    public const string SwitchState = "switch1";

    public Animator? animator;
    public List<string>? clips;
    /// <summary>The cover that the mask animation fades (drawn by <see cref="OnMaskState"/>).</summary>
    public CanvasGroup? cover;
    /// <summary>The black screen shown between the two clips.</summary>
    public SceneObject? black;

    /// <summary>The two states of the curtain's controller: the cover closing ("switch0") and opening ("switch1").</summary>
    public static AnimatorController BuildController()
    {
        var c = new AnimatorController { Name = "mask_switch" };
        c.States["switch0"] = 0.5f;
        c.States[SwitchState] = 0.5f;
        return c;
    }

    /// <summary>Prepares the animator and the event that ends the second clip.</summary>
    [MemberNotNull(nameof(animator))]
    public void initAnim()
    {
        var anim = animator = GetComponent<Animator>() ?? AddComponent<Animator>();
        var controller = anim.Controller = Resources.Load<AnimatorController>(ControllerPath);
        clips = controller?.States.Keys.ToList() ?? new List<string>();
        if (controller != null && clips.Count > 1) AddAnimationEvent(anim, clips[1], nameof(EndEvent), controller.States[clips[1]] - 0.05f);
        Debuger.Log("初始化事件");
    }

    /// <summary>Adds a call of <paramref name="functionName"/> at <paramref name="time"/> seconds into the clip <paramref name="clipName"/>.</summary>
    public void AddAnimationEvent(Animator? anim, string clipName, string functionName, float time)
    {
        var controller = anim?.Controller;
        if (controller == null || !controller.States.TryGetValue(clipName, out var length) || length <= 0) return;
        controller.Events.Add((clipName, time / length, functionName));
    }

    /// <summary>Removes every event from the stored clips.</summary>
    public void CleanAllEvent()
    {
        var controller = animator?.Controller;
        if (controller == null || clips == null) return;
        controller.Events.RemoveAll(e => clips.Contains(e.State));
    }

    public void showPlay()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (animator == null) initAnim();
        black?.SetActive(false);
        PlaySwitch();
        StartSequence(Closing());
    }

    public void endPlay()
    {
        Debuger.Log("播放结束动画");
        SceneObject.SetActive(true);
        black?.SetActive(false);
        if (animator == null) initAnim();
    }

    /// <summary>Called by the animation event at the end of the second clip.</summary>
    public void EndEvent()
    {
        Debuger.Log("播放完了");
        black?.SetActive(true);
        if (!UiControl.Instance.isInitUI) StartSequence(ReplayAfterBlack());
    }

    private IEnumerator ReplayAfterBlack()
    {
        yield return new WaitSeconds(0.8f);
        black?.SetActive(false);
        PlaySwitch();
        yield return Closing();
    }

    private void PlaySwitch()
    {
        if (animator == null) initAnim(); // the replay after the black screen comes after Closing let the animator go
        animator.SetInteger("maskstatus", 1);
        animator.Play(SwitchState, 0.2f);
    }

    private IEnumerator Closing()
    {
        yield return new WaitSeconds(0.2f);
        CleanAllEvent();
        animator = null;
        clips = null;
        var ui = UiControl.Instance;
        if (!ui.isInitUI)
        {
            ui.isInitUI = true;
            GameManager.loadMcPross(1);
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Draws the mask animation: "switch0" closes the cover, "switch1" opens it.</summary>
    public void OnMaskState(string state, float t)
    {
        if (cover == null) return;
        float a = state == SwitchState ? Math.Clamp(1f - (t - 0.2f) / 0.4f, 0f, 1f) : Math.Clamp(t, 0f, 1f);
        cover.Alpha = a;
    }

    /// <summary>Covers a level scene change with the curtain kept under the screen controller.</summary>
    public static void CoverSceneChange(string scene)
    {
        if (scene == GameStartup.LaunchScene || !UiControl.HasInstance || UiControl.Instance.mainui == null) return;
        var parent = UiControl.Instance.Transform;
        var curtain = parent.Find(TemplatePath[(TemplatePath.LastIndexOf('/') + 1)..])?.SceneObject
            ?? UiWindow.Open(TemplatePath, parent);
        curtain?.GetComponent<LoadMcUI>()?.showPlay();
    }
}
