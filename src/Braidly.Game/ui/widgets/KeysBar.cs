using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>Key progress towards the next chest: a bar that grows by <see cref="INV_LEN"/> per key and turns into the full bar at <see cref="totleKeys"/>.</summary>
public sealed class KeysBar : Behaviour
{
    /// <summary>Height of the whole bar in canvas units.</summary>
    public const float FullHeight = 470f;
    public const float TweenSeconds = 1.5f;

    public Image? bar;
    public Image? bar1;
    public SceneObject? cont;
    /// <summary>The slot markers "Image1", "Image2" … under <see cref="cont"/>, in order; set by the template.</summary>
    public readonly List<SceneObject> markers = new();
    public float INV_LEN = 15f;
    public int currKeys;
    public int totleKeys = 30;
    public KeyVo? data;

    protected override void Awake() => GameManager.changeKeyHandler += onChangeKey;

    protected override void OnDestroy() => GameManager.changeKeyHandler -= onChangeKey;

    protected override void OnEnable()
    {
        var dc = DataControl.Instance;
        var player = dc.playerVo;
        if (player == null) return;
        data = dc.getKeyVoByNumber(player.keynum);
        totleKeys = data?.KnotNumber ?? dc.getGlobalInt(GlobalVo.KeysPerChest);
        if (totleKeys <= 0)
        {
            Debuger.LogError("key bar: no key count for keynum " + player.keynum);
            totleKeys = 1;
        }
        INV_LEN = FullHeight / totleKeys;
        GameManager.INV_LEN = INV_LEN;
        ShowMarkers();
        currKeys = player.currKeys;
        if (currKeys == 0)
        {
            bar1?.SceneObject.SetActive(false);
            bar?.SceneObject.SetActive(true);
        }
        SetHeight(bar, INV_LEN * currKeys);
    }

    protected override void OnDisable() => SetHeight(bar, 0);

    /// <summary>Activates "Image1" to "Image(totleKeys−1)" under <see cref="cont"/> at their key heights; hides the rest.</summary>
    private void ShowMarkers()
    {
        if (cont == null) return;
        for (int i = 1; i <= markers.Count; i++)
        {
            var marker = markers[i - 1];
            bool shown = i < totleKeys;
            marker.SetActive(shown);
            if (shown) RectTransform.Of(marker).AnchoredPosition = new Vector2(0, INV_LEN * i);
        }
    }

    /// <summary>Adds <paramref name="num"/> keys, grows the bar towards them and saves the record.</summary>
    public void onChangeKey(int num)
    {
        currKeys += num;
        if (currKeys < totleKeys)
        {
            Grow(bar, INV_LEN * currKeys);
        }
        else
        {
            currKeys = totleKeys;
            if (bar1 != null)
            {
                bar1.RectTransform.SetSize(new Vector2(Width(bar), INV_LEN * totleKeys));
                bar1.SceneObject.SetActive(true);
            }
            bar?.SceneObject.SetActive(false);
            Grow(bar1, INV_LEN * currKeys);
        }
        Debuger.Log("onChangeKeyL" + currKeys);
        var dc = DataControl.Instance;
        if (dc.playerVo == null) return;
        dc.playerVo.currKeys = currKeys;
        dc.SaveGame();
    }

    private void Grow(Image? target, float to)
    {
        if (target == null) return;
        Tween.Value(target.SceneObject, Height(bar), to, TweenSeconds, AnimationUpdata);
    }

    /// <summary>Per-step callback of the bar tween.</summary>
    public void AnimationUpdata(float value)
    {
        SetHeight(bar, value);
        if (bar1 == null || !bar1.SceneObject.ActiveSelf) return;
        SetHeight(bar1, value);
        bar?.SceneObject.SetActive(false);
        SetHeight(bar, 0);
    }

    private static float Height(Image? img) => img == null ? 0 : img.RectTransform.Size.Y;
    private static float Width(Image? img) => img == null ? 0 : img.RectTransform.Size.X;

    private static void SetHeight(Image? img, float h)
    {
        if (img != null) img.RectTransform.SetHeight(h);
    }
}
