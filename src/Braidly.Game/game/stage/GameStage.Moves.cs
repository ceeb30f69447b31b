using System.Collections;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// Pin moves: taps on pins and bottoms, the tweened lift, travel and lowering, drag input and step counting. Taps
/// arrive with the frames; everything that moves a pin runs on the physics clock, so a tap at a given physics step
/// moves the ropes the same way at any frame rate.
/// </summary>
public sealed partial class GameStage
{
    public const int PinClick = 0, BottomClick = 1;
    /// <summary>A move shorter than the lift itself (the pin went back into its own bottom) is no step; this absorbs rounding.</summary>
    internal const float StepTolerance = 1e-4f;
    /// <summary>How near a bottom must be to a pin put down where it stands (<see cref="getPinBtmByDist"/>).</summary>
    internal const float BottomReach = 100f;

    /// <summary>A tap on a pin or a pin bottom of this stage (the pin-click event).</summary>
    public void pinClickHandler(PinTarget target)
    {
        if (Game.currStatus != GameStatus.START || isMoving) return;
        totleCheckNum = CHECK_NUM;
        if (moved)
        {
            nextClick = target;
            return;
        }
        if (target is PinBottom bottom) BottomClicked(bottom);
        else if (target is Pin pin) PinClicked(pin);
    }

    /// <summary>
    /// A tap on the pin (<see cref="PinClick"/>) or the bottom (<see cref="BottomClick"/>) named <paramref name="sname"/>,
    /// for scripts and solutions, which name them; a name the stage does not know is no tap.
    /// </summary>
    public void pinClickHandler(string sname, int type)
    {
        PinTarget? target = type == BottomClick ? getBottom(sname) : getPinByName(sname)?.GetComponent<Pin>();
        if (target != null) pinClickHandler(target);
    }

    private void BottomClicked(PinBottom bottom)
    {
        if (currUpPin != null)
        {
            if (!PinState(currUpPin).isUp || bottom.isCover) return;
            float dist = Vector3.Distance(currUpPin.Transform.Position, bottom.Transform.Position);
            moved = true;
            StartSequence(moveToBottom(dist, bottom.SceneObject));
            return;
        }
        var standing = getPinByBtmNm(bottom.Name);
        if (standing == null)
        {
            currUpPin = null;
            moved = false;
            return;
        }
        PlaySound("au_pin");
        currUpPin = standing;
        if (!PinState(standing).isUp) Lift(standing);
    }

    private void PinClicked(Pin pin)
    {
        if (currUpPin != null)
        {
            if (pin.SceneObject != currUpPin || !pin.isUp) return;
            // The lifted pin's own bottom is free, so there is one unless the pin was dragged far from every bottom.
            var bottom = getPinBtmByDist(currUpPin.Transform.Position);
            if (bottom == null) return;
            PlaySound("au_pin");
            moved = true;
            string bottomName = bottom.Name;
            PinTween(currUpPin, bottom.Transform.Position, upSpeed).OnComplete(() => moveComplete(bottomName));
            return;
        }
        PlaySound("au_pin");
        // A pin whose rope came free has left the stage's pins: a tap on it lifts nothing.
        if (pin.isUp || !ropePins.Contains(pin.SceneObject)) return;
        currUpPin = pin.SceneObject;
        Lift(currUpPin);
    }

    private void Lift(SceneObject pin)
    {
        moved = true;
        var t = pin.Transform;
        PinTween(pin, t.Position + t.Up * upInv, upSpeed).OnComplete(moveUpComplete1);
    }

    /// <summary>Moves <paramref name="pin"/> to <paramref name="to"/> over <paramref name="seconds"/> of physics steps.</summary>
    private static TweenHandle PinTween(SceneObject pin, Vector3 to, float seconds) => Tween.Move(pin, to, seconds).SetPhysicsClock();

    public void moveUpComplete1()
    {
        moved = false;
        if (currUpPin == null) return;
        prePointPos = currUpPin.Transform.Position;
        var pin = PinState(currUpPin);
        pin.isUp = true;
        var bottom = getBottom(pin.currBottom);
        if (bottom != null) bottom.isCover = false;
        checkNextClick();
    }

    /// <summary>Seconds of travel from a lifted pin to the point above a bottom <paramref name="dist"/> away.</summary>
    public float TravelSeconds(float dist) => TravelSeconds(dist, spinSpeed);

    /// <summary>Seconds of travel over <paramref name="dist"/> at <paramref name="secondsPerUnit"/> (<c>spinSpeed</c>): a shorter way than <see cref="StageTuning.ShortestTravel"/> takes as long as that.</summary>
    public static float TravelSeconds(float dist, float secondsPerUnit) => MathF.Max(dist, StageTuning.ShortestTravel) * secondsPerUnit;

    /// <summary>Travels to the point above <paramref name="bottom"/>, then lowers the pin into it.</summary>
    public IEnumerator moveToBottom(float dist, SceneObject bottom)
    {
        float travel = TravelSeconds(dist);
        if (currUpPin != null) PinTween(currUpPin, bottom.Transform.Position + new Vector3(0, upInv, 0), travel);
        PlaySound("au_pin");
        yield return new WaitPhysicsSeconds(travel);
        if (currUpPin != null && !currUpPin.IsDestroyed)
        {
            string bottomName = bottom.Name;
            PinTween(currUpPin, bottom.Transform.Position, upSpeed).OnComplete(() => moveComplete(bottomName));
        }
        else moved = false;
    }

    public void moveComplete(string currBottom)
    {
        moved = false;
        if (currUpPin == null) return;
        var pin = PinState(currUpPin);
        pin.isUp = false;
        var bottom = getBottom(currBottom);
        if (bottom != null) bottom.isCover = true;
        if (pin.currBottom != currBottom) movesPlayed.Add(new PlayedMove(currUpPin.Name, pin.currBottom, currBottom));
        pin.currBottom = currBottom;
        checkStep();
        currUpPin = null;
        checkNextClick();
        OpenCheckWindow();
        Debuger.Log("moveComplete:" + "True");
    }

    public void checkStep()
    {
        if (currUpPin == null || currStageType != StageRequestType.STEP) return;
        if (Vector3.Distance(prePointPos, currUpPin.Transform.Position) <= upInv + StepTolerance) return;
        currStep -= 1;
        if (currStep <= 0)
        {
            StartSequence(OutOfSteps());
            MainScreen?.updateSpecialTxt(0, 1);
        }
        else MainScreen?.updateSpecialTxt(currStep, 1);
    }

    public void checkNextClick()
    {
        if (nextClick == null) return;
        pinClickHandler(nextClick);
        nextClick = null;
    }

    // ---- queries ----

    public SceneObject? getPinByName(string nm) => ropePins.FirstOrDefault(p => p != null && p.Name == nm);

    public SceneObject? getPinByBtmNm(string btmnm) =>
        ropePins.LastOrDefault(p => p != null && p.ActiveSelf && p.GetComponent<Pin>()?.currBottom == btmnm);

    /// <summary>The uncovered pin bottom nearest to <paramref name="pos"/> and closer than <see cref="BottomReach"/>; the first found on a tie.</summary>
    public SceneObject? getPinBtmByDist(Vector3 pos)
    {
        SceneObject? best = null;
        float bestDist = BottomReach;
        foreach (var o in SceneObject.FindObjectsWithTag(GameManager.TAG_PIN_POS))
        {
            var bottom = o.GetComponent<PinBottom>();
            if (bottom == null || bottom.isCover) continue;
            float d = Vector3.Distance(pos, o.Transform.Position);
            if (d < bestDist)
            {
                best = o;
                bestDist = d;
            }
        }
        return best;
    }

    /// <summary>The pin bottom named <paramref name="name"/> under "btm"; null for "" or a name the stage does not have.</summary>
    private PinBottom? getBottom(string name) => string.IsNullOrEmpty(name) ? null : Child("btm")?.Transform.Find(name)?.SceneObject.GetComponent<PinBottom>();

    // ---- pointer input and drag ----

    /// <summary>
    /// The pointer of the frame, as the event system read it (after the taps on pins and bottoms): a press starts a
    /// drag, the drag follows the pointer while it is down, the release sends a dragged pin to the nearest free bottom.
    /// </summary>
    public void UpdateInput(PointerFrame pointer)
    {
        if (!gaming || Game.currStatus == GameStatus.END || !IsActiveAndEnabled) return;
        if (HostStandIn.Current?.HoldsPointer == true)
        {
            isMoving = false; // a window of the host covers the board: no drag reaches a lifted pin
            return;
        }
        var pos = new Vector3(pointer.Position, 0);
        if (pointer.Phase == TouchPhase.Began)
        {
            touchStartPos = pos;
            isOutStage = true;
        }
        // A touch follows the pointer in every phase; a mouse only while its button is held.
        if (controlType == ControlType.touchControl || pointer.Phase != TouchPhase.Ended) InputTouchMove(pos);
        if (pointer.Phase == TouchPhase.Ended) InputTouchEnd(pos);
    }

    public void InputTouchMove(Vector3 pos)
    {
        if (currUpPin == null || !isOutStage) return;
        var cam = Camera.Main;
        if (cam == null) return;
        float depth = cam.WorldToScreenPoint(currUpPin.Transform.Position).Z;
        touchMovePos2 = cam.ScreenToWorldPoint(new Vector3(pos.X, pos.Y, depth));
        if (pos != touchStartPos) isMoving = true;
        if (pos.X < 0 || pos.X > Screen.Width)
        {
            isOutStage = false;
            InputTouchEnd(pos);
        }
    }

    public void InputTouchEnd(Vector3 pos)
    {
        if (!isMoving) return;
        isMoving = false;
        if (currUpPin == null || !PinState(currUpPin).isUp) return;
        var bottom = getPinBtmByDist(currUpPin.Transform.Position);
        if (bottom == null) return;
        float dist = Vector3.Distance(currUpPin.Transform.Position, bottom.Transform.Position);
        moved = true;
        StartSequence(moveToBottom(dist, bottom));
    }

    /// <summary>The dragged pin follows the pointer sideways, a share of the way in each physics step.</summary>
    private void FollowDrag()
    {
        if (currUpPin == null || !isMoving || moved) return;
        var p = currUpPin.Transform.Position;
        float x = p.X + (touchMovePos2.X - p.X) * MathF.Min(1f, Time.FixedDeltaTime * StageTuning.DragFollowRate);
        currUpPin.Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
