using System.Collections;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>Counts its text down from <see cref="from"/> to 1, one real second a number, from when it is shown.</summary>
public sealed class CountDownText : Behaviour
{
    public int from = 3;

    protected override void OnEnable() => StartSequence(Count());

    private IEnumerator Count()
    {
        var text = GetComponent<Text>();
        for (int n = from; n >= 1; n--)
        {
            if (text != null) text.Content = n.ToString();
            Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
            Tween.Scale(SceneObject, Vector3.One, 0.3f).SetEase(Ease.OutBack);
            yield return new WaitRealSeconds(1f);
        }
    }
}

/// <summary>Flies out from where it starts to <see cref="to"/> (layout units) and fades, as one coin of a burst.</summary>
public sealed class BurstFly : Behaviour
{
    public Vector2 to;
    public float time = 0.8f;

    protected override void Start()
    {
        var rt = RectTransform.Of(SceneObject);
        var image = GetComponent<Image>();
        var from = rt.AnchoredPosition;
        Tween.Value(SceneObject, 0, 1, time, t =>
        {
            rt.AnchoredPosition = Vector2.Lerp(from, to, t);
            if (image != null) image.Color = new Color(image.Color.R, image.Color.G, image.Color.B, t < 0.6f ? 1 : (1 - t) / 0.4f);
        }).SetEase(Ease.OutCubic);
    }
}
