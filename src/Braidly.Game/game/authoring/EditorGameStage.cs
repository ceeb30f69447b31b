using System.Collections;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;
using Braidly.Rope.Components;

namespace Braidly.Game;

/// <summary>
/// A play stage for trying pins by hand: answers the same pin and bottom clicks as the game's stage, whatever the
/// game status, but keeps no covers, budgets or untangle checks.
/// </summary>
public sealed class EditorGameStage : Behaviour
{
    public const int PinClick = 0, BottomClick = 1;
    private static readonly string[] BottomGroups = { "btm", "btmX", "btmY" };

    public Text? leveltxt;
    public SceneObject[] pins = System.Array.Empty<SceneObject>();
    /// <summary>The level's ropes by number; null beyond the level's rope count.</summary>
    public RopeActor? rope1, rope2, rope3, rope4;
    public int level;
    public bool special;
    public SceneObject? currUpPin;
    public float upInv = 0.2f;
    public bool moved;
    public float spinSpeed = 0.3f;
    public float upSpeed = 0.5f;
    /// <summary>The tap kept while a pin moves, replayed when the move ends; null when there is none.</summary>
    public PinTarget? nextClick;
    public string nextClickName => nextClick?.Name ?? "";
    public int nextClickType => nextClick switch { Pin => PinClick, PinBottom => BottomClick, _ => -1 };

    protected override void Awake() => GameManager.pinClickDlg += pinClickHandler;

    protected override void OnDestroy() => GameManager.pinClickDlg -= pinClickHandler;

    protected override void Start()
    {
        if (leveltxt != null) leveltxt.Content = Localizer.Format("MainWnd.chapter", level);
    }

    public void pinClickHandler(PinTarget target)
    {
        if (moved)
        {
            nextClick = target;
            return;
        }
        if (target is Pin pin) PinClicked(pin);
        else if (target is PinBottom bottom) BottomClicked(bottom);
    }

    private void PinClicked(Pin pin)
    {
        var t = pins != null && pins.Contains(pin.SceneObject) ? pin.SceneObject : null;
        if (currUpPin == null)
        {
            currUpPin = t;
            if (t == null) return;
            moved = true;
            Lift(t);
            return;
        }
        if (t == currUpPin)
        {
            moved = true;
            Lower(currUpPin, moveComplete);
            return;
        }
        // Not one of the stage's pins: nothing to swap the held pin for.
        if (t == null) return;
        moved = true;
        Lower(currUpPin, moveUpComplete);
        currUpPin = t;
        Lift(t);
    }

    private void BottomClicked(PinBottom bottom)
    {
        if (currUpPin == null || !IsOwnBottom(bottom)) return;
        moved = true;
        float dist = Vector3.Distance(currUpPin.Transform.Position, bottom.Transform.Position);
        StartSequence(MoveToBottom(currUpPin, dist, bottom.SceneObject));
    }

    /// <summary>Whether <paramref name="bottom"/> stands in one of this stage's bottom groups ("btm", "btmX", "btmY").</summary>
    private bool IsOwnBottom(PinBottom bottom)
    {
        var group = bottom.Transform.Parent;
        return group != null && group.Parent == Transform && BottomGroups.Contains(group.Name);
    }

    private void Lift(SceneObject pin) =>
        Tween.Move(pin, pin.Transform.Position + new Vector3(0, 0, upInv), upSpeed).OnComplete(moveUpComplete1);

    private void Lower(SceneObject pin, Action completed) =>
        Tween.Move(pin, pin.Transform.Position - new Vector3(0, 0, upInv), upSpeed).OnComplete(completed);

    private IEnumerator MoveToBottom(SceneObject pin, float dist, SceneObject bottom)
    {
        float travel = dist * spinSpeed;
        Tween.Move(pin, bottom.Transform.Position + new Vector3(0, upInv, 0), travel);
        yield return new WaitSeconds(travel);
        if (pin == null || pin.IsDestroyed)
        {
            moved = false;
            yield break;
        }
        Tween.Move(pin, bottom.Transform.Position, upSpeed).OnComplete(moveComplete);
    }

    public void moveUpComplete1()
    {
        moved = false;
        checkNextClick();
    }

    public void moveUpComplete() => moved = false;

    public void moveComplete()
    {
        currUpPin = null;
        moved = false;
        checkNextClick();
    }

    /// <summary>Kept for the editor's save button; the blueprints are saved by the level maker.</summary>
    public void SaveBpState()
    {
    }

    private void checkNextClick()
    {
        if (nextClick == null) return;
        pinClickHandler(nextClick);
        nextClick = null;
    }
}
