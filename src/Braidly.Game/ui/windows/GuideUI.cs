using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The how-to-play window of the first level and the settings.</summary>
public class GuideUI : Behaviour
{
    public void CloseView()
    {
        GameControl.Instance.isShowSet = false;
        SceneObject.Destroy(SceneObject);
    }
}
