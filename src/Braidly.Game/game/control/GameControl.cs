/*
 * Takes a level from scene load through the starting tap to its win or loss, and plays its sound.
 * A load method clears the stage and loads the scene, initGame puts the status back to INIT, a tap
 * leads through StartGame to START, and endGameWin accepts a win only from there. What follows a
 * win is left to the LevelFlow held here, which calls back into the load methods. Slow motion and
 * music run beside this and share none of its state.
 */
using System.Collections;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Game status, level scene loading, tap to start, end of level, sound effects, music and the slow-motion record.</summary>
public sealed class GameControl : BaseControl<GameControl>
{
    public GameStatus currStatus = GameStatus.INIT;
    /// <summary>The stage of the level on screen; null while a level scene loads.</summary>
    public GameStage? currGameStage;
    /// <summary>
    /// Starts as the launch scene's name, so the first level load records "launch" as prevScene.
    /// </summary>
    public string currScene = "launch";
    public string prevScene = "";
    /// <summary>The row of the normal level played (null during a challenge), and of the challenge played.</summary>
    public SceneVo? currSceneVo;
    /// <summary>
    /// LevelFlow.Replay reloads a challenge from this row's Scene; when it is null, the normal
    /// level is loaded instead.
    /// </summary>
    public StageSpecialVo? currSpecialVo;
    /// <summary>
    /// Set by the two load methods; LevelFlow reads it to choose the challenge windows over the
    /// normal ones.
    /// </summary>
    public bool isSpecialLevel;
    /// <summary>
    /// While true, a press does not start the level; LevelFlow clears it before a restart, a revive
    /// and the next level.
    /// </summary>
    public bool isShowSet;
    /// <summary>The course of the level: what follows a win or a loss, the level clock, which window may open.</summary>
    public readonly LevelFlow flow = new LevelFlow();
    // Both made by Awake, which runs as the controller is added.
    public AudioSource m_Bg = null!;
    public AudioSource m_effect = null!;
    public bool isSlow;
    public float slowTime = 1f;
    /// <summary>
    /// The delay of the latest slow-motion call, stored even when that call changes nothing else.
    /// </summary>
    public float delaySlowTime;

    /// <summary>
    /// Both subscriptions outlive this object unless OnDestroy removes them, so each one added here
    /// needs its removal there.
    /// </summary>
    protected override void Awake()
    {
        Physics.Gravity = StageTuning.Gravity;
        GameManager.slowHandler += SlowCameraHandler;
        EventSystem.PointerUpdated += TapToStart;
        m_Bg = AddComponent<AudioSource>();
        m_Bg.PlayOnAwake = false;
        m_Bg.Loop = true;
        m_effect = AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        GameManager.slowHandler -= SlowCameraHandler;
        EventSystem.PointerUpdated -= TapToStart;
    }

    public override void ApplyControl()
    {
        base.ApplyControl();
        currSceneVo = DataControl.Instance.getMapVoByLevel(-1);
        initGame();
    }

    /// <summary>
    /// Status and flow are reset before the UI and the listeners run, so they already see INIT.
    /// During a replay or revive, flow.LevelLoaded leaves the flow's state alone.
    /// </summary>
    public void initGame()
    {
        Debuger.Log("initGame");
        currStatus = GameStatus.INIT;
        flow.LevelLoaded("initGame");
        UiControl.Instance.init();
        GameManager.ToInitGame();
    }

    public bool loadCurrScene()
    {
        isSpecialLevel = false;
        currGameStage = null;
        currSceneVo = DataControl.Instance.getMapVoByLevel(-1);
        // Without a row no scene is loaded and the scene names keep their values.
        if (currSceneVo == null)
        {
            Debuger.LogError($"no level row for level {DataControl.Instance.playerVo?.currLevel}");
            return true;
        }
        SceneManager.LoadScene(currSceneVo.Scene);
        // Must come before currScene is overwritten; after a reload of the same level both names
        // are equal.
        prevScene = currScene;
        currScene = currSceneVo.Scene;
        return true;
    }

    public bool loadSpecialScene(string nm)
    {
        currGameStage = null;
        // A challenge has no normal level row; currSpecialVo is not touched here.
        currSceneVo = null;
        isSpecialLevel = true;
        SceneManager.LoadScene(nm);
        prevScene = currScene;
        currScene = nm;
        return true;
    }

    /// <summary>A press on a control clicks; a press anywhere else on the home face, with no window open, starts the level.</summary>
    private void TapToStart(PointerFrame pointer)
    {
        if (pointer.Phase != TouchPhase.Began || !IsActiveAndEnabled) return;
        // A selected control takes the press: it gets the click sound and the level does not
        // start.
        if (EventSystem.CurrentSelected != null)
        {
            playSoundEffect("ui_click");
            return;
        }
        if (currStatus != GameStatus.INIT || isShowSet || HostStandIn.Current?.Owns(pointer.Pressed) == true) return;
        UiControl.Instance.mainui?.hideMainUI();
        StartGame();
    }

    public void StartGame()
    {
        // A second call while the level runs is dropped, so the flow is told of the start once.
        if (currStatus == GameStatus.START) return;
        Debuger.Log("StartGame:" + currStatus);
        currStatus = GameStatus.START;
        flow.Started("StartGame");
        var player = DataControl.Instance.playerVo;
        // The guide shows on level 1 only while IsGuide is 0 or less; setting it to 1 first keeps
        // the next start from showing it again.
        if (player != null && player.currLevel == 1 && BonusMgr.Ins.IsGuide <= 0)
        {
            BonusMgr.Ins.IsGuide = 1;
            UiControl.Instance.mainui?.showGuideUI();
        }
    }

    public void PlayGame()
    {
        currStatus = GameStatus.PLAYING;
        GameManager.ToPlayGame();
    }

    public void endGameWin()
    {
        // END is set before flow.Won runs, so a repeated report of the same win stops here.
        if (currStatus != GameStatus.START) return;
        currStatus = GameStatus.END;
        flow.Won();
    }

    /// <summary>
    /// Raises the end event with 0, where LevelFlow.Won raises it with 1. The flow's own state is
    /// not moved; its fail window comes from LevelFlow.Lost.
    /// </summary>
    public void endGameLost()
    {
        currStatus = GameStatus.LOST;
        GameManager.ToEndGame(0);
    }

    /// <summary>
    /// With (0.3, 2) slowTime is 0.3 for 2 real seconds, then 1 again; a timed call in between only
    /// overwrites delaySlowTime. A delay of -1 sets slowTime with no timed end, and does so even
    /// during a timed slow-down, whose end still resets it to 1.
    /// </summary>
    public void SlowCameraHandler(float t, float delay)
    {
        delaySlowTime = delay;
        if (delay == -1f)
        {
            slowTime = t;
            return;
        }
        if (isSlow) return;
        slowTime = t;
        isSlow = true;
        StartSequence(EndSlowAfter(delay));
    }

    private IEnumerator EndSlowAfter(float delay)
    {
        yield return new WaitRealSeconds(delay);
        isSlow = false;
        slowTime = 1f;
    }

    public void playSoundEffect(string anm)
    {
        if (!GameManager.meffectAble) return;
        var clip = Resources.Load<AudioClip>("AudioClip/" + anm);
        if (clip == null) return;
        m_effect.PlayOneShot(clip);
    }

    /// <summary>
    /// A clip that is not looped goes through playSoundEffect and so obeys the effects switch;
    /// looped music does not check it.
    /// </summary>
    public void playBgAudio(string anm, bool looped)
    {
        Debuger.Log("playBgAudio" + anm);
        var clip = Resources.Load<AudioClip>("AudioClip/" + anm);
        Debuger.Log("playBgAudio" + clip?.Name);
        if (clip == null) return;
        if (!looped)
        {
            playSoundEffect(anm);
            return;
        }
        var playing = m_Bg.Clip?.Name ?? "";
        Debuger.Log("playBgAudio" + playing);
        // The same music is left running rather than restarted, which relies on the clip's Name
        // being equal to anm.
        if (playing == anm) return;
        Debuger.Log("playBgAudio play");
        m_Bg.Clip = clip;
        m_Bg.MinDistance = 1;
        m_Bg.MaxDistance = 50;
        m_Bg.RolloffMode = AudioRolloffMode.Linear;
        m_Bg.Loop = true;
        // Starts silent so that the tween below can fade it in.
        m_Bg.Volume = 0;
        m_Bg.Play();
        Tween.AudioTo(SceneObject, m_Bg, 1f, 1f, 2f).SetId("mainbgact").OnComplete(startPlayAudioComp);
    }

    private void startPlayAudioComp() => Tween.StopAll(SceneObject);

    public void stopAllMusic()
    {
        if (SceneObject == null || SceneObject.IsDestroyed) return;
        Tween.AudioTo(SceneObject, m_Bg, 0f, 1f, 2f).SetId("bgmuscact").OnComplete(stopAudioComp);
    }

    private void stopAudioComp()
    {
        m_Bg.Stop();
        // With the clip left in place, playBgAudio would take this music for still playing and
        // return early when asked for it again.
        m_Bg.Clip = null;
    }
}
