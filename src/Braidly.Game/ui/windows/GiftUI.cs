using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The gift window a full gift bar opens: a skin the player does not own yet, for a rewarded video.</summary>
public class GiftUI : Behaviour
{
    public const string IconPath = "Prefab/UI/item/";

    private SceneObject Child(string name) => Transform.FindDeep(name)?.SceneObject;

    public void getGift() => AdMgr.Ins.ShowVideoAd("100006", GiftWatched);

    private void GiftWatched()
    {
        if (IsDestroyed) return;
        GameManager.ToClearRewardPross();
        Child("btn_get")?.SetActive(false);
        var data = DataControl.Instance;
        var skin = data.getLuckAllSkinBy();
        if (skin != null)
        {
            Child("gift")?.SetActive(false);
            var icon = Child("icon");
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
            data.playerVo.skinBag.Add(skin.ID);
            data.SaveGame();
        }
        Child("btn_back")?.SetActive(true);
        Child("btn_close")?.SetActive(false);
    }

    public void close() => SceneObject.Destroy(SceneObject);
}
