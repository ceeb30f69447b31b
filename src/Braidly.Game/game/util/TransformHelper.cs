/*
 * Searches a transform's descendants by name or tag, clears its children, and carries a UI point
 * into the world; a second class draws random list entries. Both searches recurse child by child
 * and stop at the first hit, while the tagged list and the removal work on direct children only.
 * No state is kept between calls.
 */
using Braidly.Engine;

namespace Braidly.Game;

public static class TransformHelper
{
    public static Transform? GetChild(Transform? parentTF, string childName)
    {
        if (parentTF == null) return null;
        var direct = parentTF.Find(childName);
        // A name containing '/' is rejected at each level, so such a search ends in null.
        if (direct != null && !childName.Contains('/')) return direct;
        foreach (var c in parentTF.Children)
        {
            var found = GetChild(c, childName);
            if (found != null) return found;
        }
        return null;
    }

    public static Transform? GetChildByTag(Transform? parentTF, string tagName)
    {
        if (parentTF == null) return null;
        // Direct children are all tested before any descent, so a shallow match beats one deeper
        // under an earlier sibling; parentTF itself is not tested.
        foreach (var c in parentTF.Children)
            if (c.SceneObject.Tag == tagName) return c;
        foreach (var c in parentTF.Children)
        {
            var found = GetChildByTag(c, tagName);
            if (found != null) return found;
        }
        return null;
    }

    public static SceneObject[] getAllChildByTag(Transform trans, string tagname) =>
        trans.Children.Where(c => c.SceneObject.Tag == tagname).Select(c => c.SceneObject).ToArray();

    /// <summary>Projects a point seen by the "UICamera" onto the screen, then into the world at depth 1 through the main camera.</summary>
    public static Vector3 UIScreenToWorldPoint(Vector3 uiPostion)
    {
        var uiCam = SceneObject.Find("UICamera")?.GetComponent<Camera>();
        var main = Camera.Main;
        // Without both cameras the input comes back unconverted.
        if (uiCam == null || main == null) return uiPostion;
        var screen = uiCam.WorldToScreenPoint(uiPostion);
        return main.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
    }

    public static void removeAllChild(Transform parent)
    {
        // Counting down keeps the remaining indices valid even if a destroyed child leaves the
        // list at once.
        for (int i = parent.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(parent.GetChild(i).SceneObject);
    }
}

public static class RandomHelper
{
    /// <summary><paramref name="count"/> distinct entries of <paramref name="nums"/> in draw order, or null when there are too few.</summary>
    public static List<int>? MyRandom(List<int> nums, int count)
    {
        if (nums.Count < count)
        {
            Debuger.LogError("要取的个数大于数组长度！");
            return null;
        }
        var positions = Enumerable.Range(0, nums.Count).ToList();
        var result = new List<int>();
        // Positions are drawn, not values, so a value listed twice can come out twice. With 5
        // entries and count 2, positions shrinks 5, 4, 3 and the loop stops.
        while (positions.Count > nums.Count - count)
        {
            int k = GameRandom.Range(0, positions.Count);
            result.Add(nums[positions[k]]);
            positions.RemoveAt(k);
        }
        return result;
    }
}
