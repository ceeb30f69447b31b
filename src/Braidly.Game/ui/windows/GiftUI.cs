using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The gift window a full gift bar opens: a skin the player does not own yet, for a rewarded video.</summary>
public class GiftUI : Behaviour
{
    public const string IconPath = "Prefab/UI/item/";

    /// <summary>The closed gift box, the skin's icon shown in its place, and the buttons before and after the video; set by the template.</summary>
    public SceneObject? gift, icon, btnGet, btnClose, btnBack;

    public void getGift() => AdMgr.Ins.ShowVideoAd("100006", GiftWatched);

    private void GiftWatched()
    {
        if (IsDestroyed) return;
        GameManager.ToClearRewardPross();
        btnGet?.SetActive(false);
        var data = DataControl.Instance;
        var skin = data.getLuckAllSkinBy();
        if (skin != null)
        {
            gift?.SetActive(false);
            if (icon != null)
            {
                var img = icon.GetComponent<Image>();
                var sprite = Sprite.Load(IconPath + skin.Icon);
                if (img != null && sprite != null)
                {
                    img.Sprite = sprite;
                    img.Color = Color.White;
                }
                icon.SetActive(true);
            }
            data.Player.skinBag.Add(skin.ID);
            data.SaveGame();
        }
        btnBack?.SetActive(true);
        btnClose?.SetActive(false);
    }

    public void close() => SceneObject.Destroy(SceneObject);
}
