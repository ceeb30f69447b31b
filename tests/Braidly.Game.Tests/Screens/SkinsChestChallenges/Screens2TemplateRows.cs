/*
 * Lists, for each template path of the skin, chest and challenge screens, the child paths that
 * must exist under it. The paths are relative to the template's root, and a nested path such as
 * "btn_lock/txt" implies its parent.
 */
namespace Braidly.Game.Tests.Screens.SkinsChestChallenges;

/// <summary>The skin, key chest and challenge templates with the children their screens look up.</summary>
public sealed class Screens2TemplateRows : ITemplateRows
{
    public IEnumerable<(string Path, string[] Children)> Rows
    {
        get
        {
            yield return ("Prefab/UI/SkinWnd", new[]
            {
                "panel/tab1/press", "panel/tab1/icon", "panel/tab2/press", "panel/tab2/icon", "panel/tab3/press", "panel/tab3/icon",
                "panel/tips", "panel/list/content", "panel/scrollbar", "panel/drawBtn", "panel/videoBtn/number", "panel/videoBtn/coin", "panel/btn_back",
            });
            yield return ("Prefab/iconitem", new[] { "icon", "lock", "select" });
            // Builds twelve paths, four children for each of three chests, from
            // "list/item_chest0/gicon" to "list/item_chest2/chest". The numbering starts at zero,
            // as the chest window tests expect.
            var slots = Enumerable.Range(0, 3).SelectMany(i => new[] { "gicon", "gtxt", "icon", "chest" }.Select(c => $"list/item_chest{i}/{c}"));
            yield return ("Prefab/UI/ChestWnd", new[] { "btn_back", "btn_close", "tips1", "tips2", "videoBtn" }.Concat(slots).ToArray());
            yield return ("Prefab/UI/ChallengeWnd", new[] { "panel/list/content", "panel/btn_close" });
            yield return ("Prefab/UI/citem", new[]
            {
                "title", "lock", "btn_lock/txt", "btn_tryagain", "btn_playagain", "openBtn/number", "reward/number", "reward/icon",
                "status/fail", "status/complete", "record/failed", "record/score/number", "record/score/Text",
            });
            yield return ("Prefab/UI/CLRWnd", new[] { "panel/title", "panel/des", "panel/reward/number", "panel/btn_accept", "panel/btn_close" });
            // The prefix is added to each name, so "reward/icon" becomes "panel/reward/icon";
            // names in this array must leave it out.
            yield return ("Prefab/UI/CLWinWnd", new[] { "reward/icon", "reward/number", "title", "tip", "btn_accept" }.Select(c => "panel/" + c).ToArray());
            yield return ("Prefab/UI/CLFailWnd", new[] { "reward/number", "btn_restart", "btn_close" }.Select(c => "panel/" + c).ToArray());
        }
    }
}
