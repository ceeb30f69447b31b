using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The prize resources by item id: the icon texture and the item template placed on the wheel, bubbles and windows.</summary>
public static class PrizeIcons
{
    public const string IconPath = "Prefab/PrizeIcon/", ItemPath = "Prefab/PrizeCenterItem/";
    public const string ClaimRowPath = ItemPath + "clainPrizePrefab";

    /// <summary>A sprite of the whole icon texture of <paramref name="itemId"/> (centre pivot), or null when there is none.</summary>
    public static Sprite? Sprite(int itemId)
    {
        var texture = Resources.Load<Texture>(IconPath + itemId);
        return texture == null ? null : new Sprite(texture);
    }

    /// <summary>Puts the item's icon on <paramref name="image"/>.</summary>
    public static void Apply(Image? image, int itemId)
    {
        var sprite = Sprite(itemId);
        if (image == null || sprite == null) return;
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = Color.White;
    }

    /// <summary>Creates the item template of <paramref name="itemId"/> under <paramref name="parent"/>, centred; null when it is missing.</summary>
    public static SceneObject? PlaceItem(int itemId, Transform parent)
    {
        var template = Resources.Load<Template>(ItemPath + itemId);
        if (template == null)
        {
            Debuger.LogError("prize item template missing: " + ItemPath + itemId);
            return null;
        }
        var item = SceneObject.Instantiate(template, parent);
        item.Transform.LocalScale = Vector3.One;
        var rt = RectTransform.Of(item);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        return item;
    }
}
