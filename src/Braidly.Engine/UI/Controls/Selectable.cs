namespace Braidly.Engine.UI;

/// <summary>
/// A control the pointer works: it becomes the event system's selected element when pressed, shows a tint and a
/// slight shrink while held, and a dimmed tint while not interactable (itself or through a canvas group).
/// </summary>
public abstract class Selectable : Behaviour, ISelectable, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private Graphic? target;

    public bool Interactable
    {
        get => interactable && CanvasGroup.Effective(SceneObject).Interactable;
        set => interactable = value;
    }

    /// <summary>The graphic tinted by the control's state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get => target ?? GetComponent<Graphic>(); set => target = value; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);
    /// <summary>Scale of the control while it is held down.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public bool IsPressed { get; private set; }

    internal Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (Interactable) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    protected internal override void OnDisable() => IsPressed = false;

    /// <summary>Runs a handler of the control; a fault is logged and the game goes on.</summary>
    protected void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"{GetType().Name} '{Name}'"); }
    }
}

/// <summary>Calls its bound operations when clicked (pressed and released on it without dragging).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The operations bound to the button, usually an operation of its screen.</summary>
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable) Click();
    }

    /// <summary>Runs the bound operations as a click would.</summary>
    public void Click() => Raise(Clicked);

    public void RemoveAllListeners() => Clicked = null;
}

/// <summary>An on/off switch; in a group, switching one on switches the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn = true;
    private ToggleGroup? group;

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? Graphic { get; set; }
    public event Action<bool>? ValueChanged;

    public ToggleGroup? Group
    {
        get => group;
        set { group = value; group?.Register(this); if (isOn) group?.NotifyOn(this); }
    }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowGraphic(); return; }
        if (!value && group != null && !group.AllowSwitchOff && group.IsOnlyOne(this)) return;
        isOn = value;
        if (value) group?.NotifyOn(this);
        ShowGraphic();
        if (notify) Raise(() => ValueChanged?.Invoke(isOn));
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    protected internal override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable) IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void NotifyOn(Toggle on)
    {
        if (!toggles.Contains(on)) toggles.Add(on);
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn && !t.IsDestroyed) t.IsOn = false;
    }

    internal bool IsOnlyOne(Toggle t) => !toggles.Any(o => o != t && o.IsOn && !o.IsDestroyed);

    public void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }
}
