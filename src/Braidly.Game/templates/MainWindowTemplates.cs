/*
 * Supplies the main window's template, whose builder puts a MainUI component on the root and hands
 * it the start button's object.
 */
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The main screen's template.</summary>
public static class MainWindowTemplates
{
    public static readonly Template MainWnd = new("Prefab/UI/MainWnd", parent =>
    {
        var root = new SceneObject("MainWnd", parent);
        var ui = root.AddComponent<MainUI>();
        ui.startBtn = new SceneObject("startBtn", root.Transform);
        return root;
    });
}
