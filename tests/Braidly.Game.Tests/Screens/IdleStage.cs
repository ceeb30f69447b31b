using Braidly.Engine;

namespace Braidly.Game.Tests.Screens;

/// <summary>A real rope stage on an inactive object: it never builds its level, so a screen test can set its budget directly.</summary>
public static class IdleStage
{
    public static GameStage Create()
    {
        var holder = new SceneObject("stage");
        holder.SetActive(false);
        return holder.AddComponent<GameStage>();
    }
}
