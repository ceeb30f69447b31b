using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The single instance of a controller type, found among the loaded objects or created on a holder
/// object named "BaseControl" that survives scene loads.
/// </summary>
public abstract class BaseControl<T> : Behaviour where T : BaseControl<T>, new()
{
    protected static SceneObject gObj;
    protected static T _instance;
    protected static readonly object syslock = new();

    public static T Instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            lock (syslock)
            {
                _instance = SceneObject.FindObjectOfType<T>();
                if (_instance == null)
                {
                    if (gObj == null || gObj.IsDestroyed) gObj = new SceneObject("BaseControl");
                    _instance = gObj.AddComponent<T>();
                    SceneObject.DontDestroyOnLoad(gObj);
                }
                else SceneObject.DontDestroyOnLoad(_instance.SceneObject);
                return _instance;
            }
        }
    }

    /// <summary>Whether the instance exists, without creating it.</summary>
    public static bool HasInstance => _instance != null && !_instance.IsDestroyed;

    public virtual void ApplyControl() { }

    public virtual void RereleaseControl() { }
}

/// <summary>Controllers that carry no behaviour of their own.</summary>
public sealed class SettingControl : BaseControl<SettingControl> { }

public sealed class TaskControl : BaseControl<TaskControl> { }
