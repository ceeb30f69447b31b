using System.Collections;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>Fades its text from opaque to clear over <see cref="time"/> seconds, 0.35 s after it becomes active.</summary>
public sealed class FadeAct : Behaviour
{
    public const float StartDelay = 0.35f;

    public float time = 1f;

    private Sequence? fade;

    protected override void OnEnable() => Restart();

    protected override void Start() => Restart();

    private void Restart()
    {
        StopSequence(fade);
        fade = StartSequence(Fade());
    }

    private IEnumerator Fade()
    {
        yield return new WaitSeconds(StartDelay);
        // A text fades; a text on a backing fades with it through the object's group.
        var group = GetComponent<CanvasGroup>();
        var text = GetComponent<Text>();
        if (group == null && text == null) yield break;
        void SetAlpha(float a)
        {
            if (group != null) group.Alpha = a;
            else if (text != null) text.Alpha = a;
        }
        SetAlpha(1);
        float t = 0;
        while (t < time)
        {
            yield return null;
            t += Time.DeltaTime;
            SetAlpha(1 - Math.Clamp(t / time, 0f, 1f));
        }
    }
}

/// <summary>Scales its object to <see cref="scalenum"/> over <see cref="time"/> seconds when it first runs.</summary>
public sealed class ScaleAct : Behaviour
{
    public float time = 0.3f;
    public float scalenum = 1f;

    protected override void Start() =>
        Tween.Scale(SceneObject, new Vector3(scalenum, scalenum, scalenum), time).SetEase(Ease.InOutBack);
}

/// <summary>Turns its object every frame by <see cref="speed"/> degrees per second about the axis named by <see cref="dir"/>.</summary>
public sealed class RotationUI : Behaviour
{
    public string dir = "z";
    public float speed = 90f;

    protected override void Update()
    {
        var axis = dir switch { "z" => Vector3.UnitZ, "y" => Vector3.UnitY, _ => Vector3.UnitX };
        float radians = speed * Time.DeltaTime * MathF.PI / 180f;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, radians);
    }
}

/// <summary>Sizes a text box (and its parent grid) to the number of lines its characters need.</summary>
public sealed class ScrollTxt : Behaviour
{
    public int fontNumPerLine = 20;
    public float fontLineHeight = 60f;
    public GridLayoutGroup? glg;

    public void ScrollViewText()
    {
        glg = Transform.Parent?.SceneObject.GetComponent<GridLayoutGroup>();
        var text = GetComponent<Text>();
        if (glg == null || text == null || fontNumPerLine <= 0) return;
        int lines = text.Content.Length / fontNumPerLine + 1;
        var size = new Vector2(glg.CellSize.X, fontLineHeight * lines);
        text.RectTransform.SetSize(size);
        RectTransform.Of(glg.SceneObject).SetSize(size);
        glg.CellSize = size;
    }
}

/// <summary>Shows the child made for a 1:2 screen ("bg2") or the one for every other ratio ("bg1"): a widget that works on any object with such children.</summary>
public sealed class UIMaskLayer : Behaviour
{
    protected override void Start()
    {
        bool halfWide = (float)Screen.Width / Screen.Height == 0.5f;
        Transform.Find(halfWide ? "bg2" : "bg1")?.SceneObject.SetActive(true);
    }
}

/// <summary>The cheer shown when several ropes come free at once; its template sets the text the screen controller words.</summary>
public sealed class SmileEffect : Behaviour
{
    public Text? text;
}

/// <summary>An in-game toast panel; the game shows its messages through the platform toast instead.</summary>
public sealed class ToastMgr : Behaviour
{
    public bool isShowing;

    public void ShowToast()
    {
        if (isShowing) return;
        isShowing = true;
        SceneObject.SetActive(true);
    }

    public void HideToast()
    {
        isShowing = false;
        SceneObject.SetActive(false);
    }
}

/// <summary>The component on the scene object named "UIRoot", attached on first use.</summary>
public sealed class UIRoot : Behaviour
{
    public static UIRoot? Ins
    {
        get
        {
            var session = GameSession.Current;
            if (session.UIRoot != null && !session.UIRoot.IsDestroyed) return session.UIRoot;
            var root = SceneObject.Find("UIRoot");
            if (root == null) return null;
            return session.UIRoot = root.GetComponent<UIRoot>() ?? root.AddComponent<UIRoot>();
        }
    }
}

/// <summary>Marks a dimming layer; it has no behaviour.</summary>
public sealed class MaskAlpha : Behaviour
{
}
