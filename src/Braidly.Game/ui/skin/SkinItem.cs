using Braidly.Engine;

namespace Braidly.Game;

/// <summary>One skin of the skin window's list: its selection frame, its icon and its lock, set by the item's template.</summary>
public sealed class SkinItem : Behaviour
{
    public SceneObject? select, icon, lockIcon;
}
