using Braidly.Engine;

namespace Braidly.Game;

/// <summary>A click listener that hands the clicked object to <see cref="onClick"/> and carries two parameters of its owner's choosing.</summary>
public sealed class ItemClickListener : Behaviour, IPointerClickHandler
{
    public Action<SceneObject>? onClick;
    public object? parameter;
    public object? parameter1;

    /// <summary>The listener already on <paramref name="obj"/>, or a new one attached to it.</summary>
    public static ItemClickListener Get(SceneObject obj) => obj.GetComponent<ItemClickListener>() ?? obj.AddComponent<ItemClickListener>();

    public static bool hasListener(SceneObject obj) => obj.GetComponent<ItemClickListener>() != null;

    public void OnPointerClick(PointerEventData e) => onClick?.Invoke(SceneObject);
}
