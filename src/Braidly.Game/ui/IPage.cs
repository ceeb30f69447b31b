using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Base of the cash-out pages: opening puts the page on top and holds the level start; closing destroys it.</summary>
public class IPage : Behaviour
{
    /// <summary>Every page calls this first, then reads its own <paramref name="args"/>.</summary>
    public virtual void OpenPage(object[] args)
    {
        Transform.SetAsLastSibling();
        GameControl.Instance.isShowSet = true;
    }

    /// <summary>Every page calls this first when it closes.</summary>
    public virtual void ClosePage()
    {
        SceneObject.Destroy(SceneObject);
        GameControl.Instance.isShowSet = false;
    }
}
