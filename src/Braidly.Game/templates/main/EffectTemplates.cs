/*
 * Each template pairs a path with a builder that makes the effect's objects under the given parent
 * and returns their root, with UiKit drawing plain shapes for missing pictures.
 */
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The smile effect "Prefab/efx_smile" and the flying coin "Prefab/ActMoney".</summary>
public static class EffectTemplates
{
    public static readonly Template Smile = new(UiControl.SmilePath, parent =>
    {
        var root = UiKit.Rect("efx_smile", parent, new Vector2(0.5f), new Vector2(0, 160), new Vector2(560, 200));
        UiKit.Image(UiKit.Fill("glow", root.Transform), "smile_glow", new Color(1f, 0.78f, 0.23f, 0.9f), 100);
        // The face spans -5 to 145 from the left edge; the text box, 400 wide and centred at 280 +
        // 60 = 340, starts at 140.
        UiKit.Icon("face", root.Transform, new Vector2(0, 0.5f), new Vector2(70, 0), 150, "badge_smile", Color.FromBytes(0xFF, 0xE0, 0x6A), ":)");
        var text = UiKit.Label("Text", root.Transform, new Vector2(0.5f), new Vector2(60, 0), new Vector2(400, 110), "", 66, Color.White, outline: true);
        root.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        root.SceneObject.AddComponent<ScaleAct>().time = 0.3f;
        root.SceneObject.AddComponent<SmileEffect>().text = text;
        return root.SceneObject;
    });

    public static readonly Template ActMoney = new(MoneyFlight.CoinTemplate, parent =>
    {
        var root = UiKit.Rect(MoneyFlight.CoinName, parent, new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        // Radius 30 is half the side, so without the picture the coin is a gold disc.
        UiKit.Image(root, "icon_coin", UiKit.Gold, 30);
        return root.SceneObject;
    });
}
