/*
 * Builds the strip's line and its row of markers under the given root, and adds the StageLevelBar
 * that drives them. The bar receives each marker's "passed" and "now" objects in arrays, so it
 * needs no search by name. Both start hidden, so a new strip shows plain markers only.
 */
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The level strip widget: twenty markers "chapter1".."chapter20" under "cont", each with "now" and "passed".</summary>
public static class LevelStripTemplate
{
    public const float Step = 31f;

    public static StageLevelBar Build(RectTransform root)
    {
        var t = root.Transform;
        var line = UiKit.Rect("line", t, new Vector2(0.5f), Vector2.Zero, new Vector2(Step * 19, 6));
        UiKit.Image(line, null, new Color(1, 1, 1, 0.35f), 3);
        var cont = UiKit.Fill("cont", t);
        var strip = root.SceneObject.AddComponent<StageLevelBar>();
        for (int i = 1; i <= StageLevelBar.Markers; i++)
        {
            bool milestone = i % 5 == 0;
            float size = milestone ? 26 : 20;
            // 10.5 is the middle of 1 to 20: marker 1 stands at -9.5 * 31 = -294.5 and marker 20
            // at 294.5. The line, 19 steps or 589 long, joins these two centres, so another marker
            // count needs both constants changed.
            var marker = UiKit.Rect("chapter" + i, cont.Transform, new Vector2(0.5f), new Vector2((i - 10.5f) * Step, 0), new Vector2(size, size));
            UiKit.Image(marker, null, new Color(1, 1, 1, 0.45f), size / 2);
            var passed = UiKit.Panel("passed", marker.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(size, size), UiKit.Green, size / 2, active: false);
            UiKit.Panel("mark", passed.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.4f, size * 0.4f), Color.White, size * 0.2f);
            var now = UiKit.Panel("now", marker.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60), UiKit.Gold, 30, active: false);
            // At half scale the 60-wide disc shows 30 wide and its ring 15.
            now.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            UiKit.Panel("ring", now.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(30, 30), Color.White, 15);
            // Names count from 1, the arrays from 0: "chapter1" fills slot 0.
            strip.passed[i - 1] = passed.SceneObject;
            strip.now[i - 1] = now.SceneObject;
        }
        strip.cont = cont.SceneObject;
        return strip;
    }
}
