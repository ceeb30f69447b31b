using System.Collections;
using Braidly.Engine;
using Braidly.Rope.Components;

namespace Braidly.Game;

/// <summary>Untangle checks after each move, rope release, keys for several ropes at once, the budgets and the result.</summary>
public sealed partial class GameStage
{
    public static readonly Vector3 VictoryLocalPosition = new(-0.892f, -7.364f, 24.219f);
    public const float KeyTrailDepth = 7f, KeyTrailSeconds = 0.8f, KeyTrailScale = 0.1f;

    /// <summary>Ropes of the open window that already earned keys, so a window pays each freed rope once.</summary>
    private int keysAwardedInWindow;
    /// <summary>True during the check that closes a window: it still makes the award and the win test.</summary>
    private bool closingCheck;
    private readonly RopeGapCheck gapCheck = new();

    /// <summary>Seconds a move's check window stays open when no tap starts its count again.</summary>
    public float CheckWindowSeconds => INV_CHECK_TIME * CHECK_NUM;

    private void OpenCheckWindow()
    {
        startCheck = true;
        invCheckTime = 0;
        startCheckNum = new List<string>();
        totleCheckNum = CHECK_NUM;
        keysAwardedInWindow = 0;
    }

    /// <summary>
    /// Runs a check every <see cref="INV_CHECK_TIME"/> seconds of physics steps while a window is open; the last one
    /// closes it.
    /// </summary>
    private void UpdateCheckWindow()
    {
        if (Game.currStatus != GameStatus.START || !startCheck || !gaming) return;
        invCheckTime -= Time.FixedDeltaTime;
        if (invCheckTime >= 0) return;
        invCheckTime = INV_CHECK_TIME;
        totleCheckNum -= 1;
        closingCheck = totleCheckNum <= 0;
        if (closingCheck)
        {
            startCheck = false;
            totleCheckNum = CHECK_NUM;
        }
        checkNoCross();
        closingCheck = false;
    }

    /// <summary>One untangle check: releases every rope that keeps the level's gap from all other ropes.</summary>
    public void checkNoCross()
    {
        if (!gaming || moved || solver == null) return;
        var actors = solver.Actors;
        gapCheck.Resize(actors.Count);
        for (int a = 0; a < actors.Count; a++)
        {
            var actor = actors[a];
            gapCheck.Load(a, actor.ParticleCount, actor.IsParticleActive, actor.GetParticlePosition);
        }
        for (int i = 0; i < actors.Count; i++)
        {
            if (!gapCheck.IsFree(i, actors.Count, currCheckCrossDist)) continue;
            var actor = actors[i];
            string n = actor.Name.Length > 0 ? actor.Name[^1].ToString() : "";
            var pin = getPinByName("pin" + n);
            if (pin == null || !pin.ActiveSelf || PinState(pin).isUp || isMoving) continue;
            ReleaseRope(actor, pin, n);
        }
        if (!closingCheck && !(startCheck && totleCheckNum <= StageTuning.ResultChecksLeftFor(getStageVoRopeNum()))) return;
        AwardKeys();
        checkGameStatus();
    }

    /// <summary>Raised when a check frees a rope, before its pin is pulled, with the rope's particles where the check saw them.</summary>
    public event Action<RopeActor>? RopeFreed;

    private readonly Dictionary<RopeActor, double> releasedAt = new();

    /// <summary>The physics time (<see cref="Time.FixedElapsed"/>) of the check that freed each rope freed on this stage, from which its release sequence runs.</summary>
    public IReadOnlyDictionary<RopeActor, double> ReleasedAt => releasedAt;

    private void ReleaseRope(RopeActor actor, SceneObject pin, string n)
    {
        RopeFreed?.Invoke(actor);
        releasedAt[actor] = Time.FixedElapsed;
        RequestVibration();
        actor.DistanceConstraintsEnabled = false;
        var state = PinState(pin);
        var bottom = getBottom(state.currBottom);
        if (bottom != null) bottom.isCover = false;
        state.currBottom = "";
        if (currUpPin == pin) currUpPin = null;
        pin.SetActive(false);
        PlayEffect(StageEffect.Star, pin.Transform.Position);
        StartSequence(playRopDisComp(pin, actor));
        startCheckNum ??= new List<string>();
        startCheckNum.Add(n);
    }

    /// <summary>Keys for the ropes this window freed, once per rope, when it freed two or more (normal levels only).</summary>
    private void AwardKeys()
    {
        if (startCheckNum == null || startCheckNum.Count < 2 || Game.isSpecialLevel) return;
        int fresh = startCheckNum.Count - keysAwardedInWindow;
        if (fresh <= 0) return;
        showKeyStar(startCheckNum.Skip(keysAwardedInWindow).ToList());
        keysAwardedInWindow = startCheckNum.Count;
        UiControl.Instance.showSmileEfx(fresh);
    }

    private static void RequestVibration()
    {
        var player = PlayerControl.Instance;
        player.currVNum += 1;
        player.vibratetime = 0;
    }

    /// <summary>The rope comes off its pin 0.4 s after release, its knot bursts 0.8 s later, and the rope hides.</summary>
    public IEnumerator playRopDisComp(SceneObject pin, RopeActor rope)
    {
        yield return new WaitPhysicsSeconds(StageTuning.ReleaseDelay);
        rope.DistanceConstraintsEnabled = true;
        var dot = Knot(rope);
        foreach (var attachment in rope.Attachments)
        {
            if (attachment.Target != pin) continue;
            attachment.Enabled = false;
            PlaySound("au_finish2");
        }
        KnotMarker.Play(dot);
        yield return new WaitPhysicsSeconds(StageTuning.BurstDelay);
        var at = dot != null ? dot.Transform.Position : rope.GetParticlePosition(Math.Max(0, rope.LastActiveParticle));
        PlayEffect(StageEffect.Star, at);
        PlayEffect(StageEffect.Burst, at);
        PlaySound("au_finish3");
        RequestVibration();
        yield return new WaitPhysicsSeconds(StageTuning.HideDelay);
        rope.SceneObject.SetActive(false);
    }

    public bool checkAllPin() => ropePins.All(p => p == null || !p.ActiveSelf);

    public void checkGameStatus()
    {
        if (checkAllPin() && gaming) StartSequence(showGameResult());
    }

    /// <summary>A key flying from each freed rope's pin to the key bar, when no pin is left.</summary>
    public void showKeyStar(List<string> numbers)
    {
        if (!checkAllPin()) return;
        var cam = Camera.Main;
        var screen = MainScreen;
        foreach (var n in numbers)
        {
            var pin = getPinByName("pin" + n);
            if (pin == null) continue;
            var trail = PlayEffect(StageEffect.KeyTrail, pin.Transform.Position);
            if (trail == null || cam == null) continue;
            var bar = screen?.keyBarScreenPos() ?? Vector2.Zero;
            var target = cam.ScreenToWorldPoint(new Vector3(bar, KeyTrailDepth));
            Tween.Move(trail, target, KeyTrailSeconds).SetEase(Ease.Linear).OnComplete(() => keyActComp(trail));
        }
    }

    public void keyActComp(SceneObject obj) => ObjectPoolManager.Instance.RemovePoolObject(StageEffect.KeyTrail.PoolName(), obj);

    /// <summary>Takes the effect <paramref name="kind"/> from its pool and places it under the stage.</summary>
    private SceneObject? PlayEffect(StageEffect kind, Vector3 position, bool local = false)
    {
        var template = kind switch
        {
            StageEffect.Burst => exportObject1,
            StageEffect.Star => exportObject2,
            StageEffect.Victory => exportObject3,
            _ => exportObject4,
        };
        string poolName = kind.PoolName();
        var pools = ObjectPoolManager.Instance;
        var pool = pools.CreateObjectPool<ExportPool>(poolName);
        if (pool == null) return null;
        pool.poolTemplate ??= template;
        var obj = pools.GetPoolObject(poolName, Vector3.Zero, 0);
        if (obj == null) return null;
        obj.Transform.LocalScale = new Vector3(kind == StageEffect.KeyTrail ? KeyTrailScale : 1f);
        obj.Transform.Rotation = Quaternion.Identity;
        obj.Transform.SetParent(Transform, true);
        if (local) obj.Transform.LocalPosition = position;
        else obj.Transform.Position = position;
        foreach (var emitter in obj.GetComponentsInChildren<ParticleEmitter>()) emitter.Play();
        return obj;
    }

    // ---- budgets and result ----

    /// <summary>Counts the time budget down; false when it ran out in this frame (the rest of the frame's update is skipped).</summary>
    private bool UpdateTimeBudget()
    {
        if (Game.currStatus != GameStatus.START || !Game.flow.ClockRuns || currTime <= 0 || !gaming) return true;
        invTime -= Time.DeltaTime;
        if (invTime >= 0) return true;
        invTime = 1;
        currTime -= 1;
        if (currTime <= 0)
        {
            gaming = false;
            ShowFail();
            MainScreen?.updateSpecialTxt(0, 2);
            return false;
        }
        MainScreen?.updateSpecialTxt(currTime, 2);
        return true;
    }

    /// <summary>The budget ran out: the level's course opens the fail window (only while the level is played).</summary>
    private void ShowFail() => Game.flow.Lost();

    private IEnumerator OutOfSteps()
    {
        // On the physics clock, like the check windows it races: the last move's release wins at every frame rate.
        yield return new WaitPhysicsSeconds(StageTuning.OutOfStepsDelay);
        if (!gaming) yield break;
        gaming = false;
        nextClick = null;
        ShowFail();
    }

    public IEnumerator showGameResult()
    {
        gaming = false;
        PlayEffect(StageEffect.Victory, VictoryLocalPosition, local: true);
        yield return new WaitSeconds(StageTuning.ResultDelay);
        var data = DataControl.Instance;
        var player = Player;
        int needed = data.KeysForNextChest(player);
        Child("hange1")?.SetActive(player.currKeys >= needed);
        Child("ropes")?.SetActive(false);
        ropePins.Clear();
        currUpPin = null;
        moved = false;
        ropeInited = false;
        gaming = false;
        startCheck = false;
        Game.endGameWin();
    }
}
