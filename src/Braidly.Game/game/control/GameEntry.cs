using System.Collections;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The launch scene's entry: starts the SDK and the data load, then the first level once the data is in.</summary>
public sealed class GameEntry : Behaviour
{
    /// <summary>Shown in the window when a data file cannot be read.</summary>
    public string failureMessage = "";

    protected override void Start()
    {
        GameStartup.StartSdk?.Invoke();
        if (!UiControl.Instance.isInitUI) DataControl.Instance.initDataMap();
        StartSequence(StartFirstLevel());
    }

    private IEnumerator StartFirstLevel()
    {
        yield return new WaitSeconds(1f);
        var data = DataControl.Instance;
        // The tables arrive asynchronously; the controllers read them right away, so wait for all of them.
        yield return new WaitUntil(() => data.IsLoaded || data.HasLoadError);
        if (data.HasLoadError)
        {
            failureMessage = "The game data could not be read:\n" + string.Join("\n", data.loadErrors);
            GameStartup.ShowFailure?.Invoke(failureMessage);
            yield break;
        }
        if (GameStartup.StartLevel is int level)
        {
            // the table's own numbers: a table with a gap in its numbers has fewer rows than its highest level
            data.Player.currLevel = Math.Clamp(level, 1, data.HighestLevel);
            data.SaveGame();
        }
        if (GameStartup.StartSkins != null) WearSkins(data, GameStartup.StartSkins);
        GameControl.Instance.ApplyControl();
        GameControl.Instance.loadCurrScene();
        PlayerControl.Instance.ApplyControl();
    }

    /// <summary>Puts each known skin in the bag and wears it for its type; an id the table lacks is logged and left out.</summary>
    private static void WearSkins(DataControl data, IEnumerable<int> ids)
    {
        var player = data.Player;
        foreach (int id in ids)
        {
            var skin = data.getSkinInfoById(id);
            if (skin == null) { Debuger.LogWarning("start skins: no skin " + id); continue; }
            if (!player.skinBag.Contains(id)) player.skinBag.Add(id);
            if (skin.Type == 1) player.currSkinlv1 = id;
            else if (skin.Type == 2) player.currSkinlv2 = id;
            else if (skin.Type == 3) player.currSkinlv3 = id;
        }
        data.SaveGame();
    }
}
