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

    public Text leveltxt;
    public SceneObject[] pins = System.Array.Empty<SceneObject>();
    public RopeActor rope1, rope2, rope3, rope4;
    public int level;
    public bool special;
    public SceneObject currUpPin;
    public float upInv = 0.2f;
    public bool moved;
    public float spinSpeed = 0.3f;
    public float upSpeed = 0.5f;
    public string nextClickName = "";
    public int nextClickType = -1;

    protected override void Awake() => GameManager.pinClickDlg += pinClickHandler;

    protected override void OnDestroy() => GameManager.pinClickDlg -= pinClickHandler;

    protected override void Start()
    {
        if (leveltxt != null) leveltxt.Content = Localizer.Format("MainWnd.chapter", level);
    }

    public void pinClickHandler(string sname, int type)
    {
        if (moved)
        {
            nextClickName = sname;
            nextClickType = type;
            return;
        }
        if (type == PinClick) PinClicked(sname);
        else if (type == BottomClick) BottomClicked(sname);
    }

    private void PinClicked(string sname)
    {
        var t = pins?.FirstOrDefault(p => p != null && p.Name == sname);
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

    private void BottomClicked(string sname)
    {
        if (currUpPin == null) return;
        var bottom = FindBottom(sname);
        if (bottom == null) return;
        moved = true;
        float dist = Vector3.Distance(currUpPin.Transform.Position, bottom.Transform.Position);
        StartSequence(MoveToBottom(dist, bottom));
    }

    /// <summary>The bottom named <paramref name="sname"/> under "btm", else "btmX", else "btmY".</summary>
    private SceneObject FindBottom(string sname)
    {
        foreach (var group in BottomGroups)
        {
            var found = Transform.Find(group)?.Find(sname);
            if (found != null) return found.SceneObject;
        }
        return null;
    }

    private void Lift(SceneObject pin) =>
        Tween.Move(pin, pin.Transform.Position + new Vector3(0, 0, upInv), upSpeed).OnComplete(moveUpComplete1);

    private void Lower(SceneObject pin, Action completed) =>
        Tween.Move(pin, pin.Transform.Position - new Vector3(0, 0, upInv), upSpeed).OnComplete(completed);

    private IEnumerator MoveToBottom(float dist, SceneObject bottom)
    {
        float travel = dist * spinSpeed;
        var pin = currUpPin;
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
        if (nextClickType == -1) return;
        pinClickHandler(nextClickName, nextClickType);
        nextClickType = -1;
        nextClickName = "";
    }
}
