using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The single instance of a controller type in the current session, found among the loaded objects or created on a
/// holder object named "BaseControl" that survives scene loads.
/// </summary>
public abstract class BaseControl<T> : Behaviour where T : BaseControl<T>, new()
{
    public static T Instance
    {
        get
        {
            var session = GameSession.Current;
            if (Live(session) is T live) return live;
            lock (session.ControllerLock)
            {
                var instance = SceneObject.FindObjectOfType<T>();
                if (instance == null)
                {
                    if (!session.ControllerHolders.TryGetValue(typeof(T), out var holder) || holder == null || holder.IsDestroyed)
                        session.ControllerHolders[typeof(T)] = holder = new SceneObject("BaseControl");
                    instance = holder.AddComponent<T>();
                    SceneObject.DontDestroyOnLoad(holder);
                }
                else SceneObject.DontDestroyOnLoad(instance.SceneObject);
                session.Controllers[typeof(T)] = instance;
                return instance;
            }
        }
    }

    /// <summary>Whether the instance exists, without creating it.</summary>
    public static bool HasInstance => Live(GameSession.Current) != null;

    private static T? Live(GameSession session)
    {
        lock (session.ControllerLock)
            return session.Controllers.TryGetValue(typeof(T), out var c) && c is T t && !t.IsDestroyed ? t : null;
    }

    public virtual void ApplyControl() { }

    public virtual void RereleaseControl() { }
}

/// <summary>Controllers that carry no behaviour of their own.</summary>
public sealed class SettingControl : BaseControl<SettingControl> { }

public sealed class TaskControl : BaseControl<TaskControl> { }
