using Braidly.Engine;

namespace Braidly.Game
{
    /// <summary>
    /// What stands in for the native host on a build without one: it answers the actions the desktop bridge does not
    /// answer itself (toasts, advertisements, pages, vibration) and draws them over the game. The desktop app supplies
    /// it (<see cref="Create"/>); without one those actions do nothing.
    /// </summary>
    public interface IHostStandIn
    {
        /// <summary>Answers a host action; false for one it has nothing to do for.</summary>
        bool Handle(int id, string text);

        /// <summary>Once a frame, on the main thread.</summary>
        void Tick(float seconds);

        /// <summary>A panel covers the whole window: the game beneath it gets no pointer input.</summary>
        bool HoldsPointer { get; }

        /// <summary>Whether <paramref name="hit"/>, what the pointer pressed, belongs to one of its panels.</summary>
        bool Owns(SceneObject? hit);
    }

    public static class HostStandIn
    {
        /// <summary>Makes the stand-in for a new desktop bridge, given how to raise ("action", code, data) on it.</summary>
        public static Func<Action<int, string>, IHostStandIn>? Create { get; set; }

        /// <summary>The stand-in of the running desktop bridge, or null.</summary>
        public static IHostStandIn? Current { get => GameSession.Current.HostStandIn; set => GameSession.Current.HostStandIn = value; }
    }
}
