namespace Braidly.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The pointer of the current frame. Screen coordinates are pixels with the origin at the bottom left.
/// The pointer is both the mouse (button 0) and the first touch, so touch-style code works with a mouse and
/// mouse-style code with a touch screen.
/// </summary>
public static class Input
{
    /// <summary>One engine's pointer in this frame and the one before.</summary>
    internal struct PointerFrames
    {
        public PointerState Current, Previous;

        public void Begin(PointerState state)
        {
            Previous = Current;
            Current = state;
        }
    }

    private static PointerFrames P => EngineInstance.Current.Pointer;

    public static Vector2 MousePosition => P.Current.Position;
    public static Vector2 MouseDelta => P.Current.Position - P.Previous.Position;

    public static bool GetMouseButton(int button) => button == 0 && P.Current.Pressed;
    public static bool GetMouseButtonDown(int button) { var p = P; return button == 0 && p.Current.Pressed && !p.Previous.Pressed; }
    public static bool GetMouseButtonUp(int button) { var p = P; return button == 0 && !p.Current.Pressed && p.Previous.Pressed; }

    public static int TouchCount { get { var p = P; return p.Current.Pressed || p.Previous.Pressed ? 1 : 0; } }

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var (current, previous) = (P.Current, P.Previous);
        var phase = !previous.Pressed ? TouchPhase.Began
            : !current.Pressed ? TouchPhase.Ended
            : current.Position != previous.Position ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, current.Position, current.Position - previous.Position, phase);
    }
}

/// <summary>Pointer scripting for the headless backend: each call queues one frame's pointer state.</summary>
public static class HeadlessInput
{
    private static HeadlessBackend Backend => Engine.Headless ?? throw new InvalidOperationException("the engine runs on a real backend");

    public static void Press(Vector2 screen) => Backend.Queue(new PointerState(screen, true));
    public static void Move(Vector2 screen) => Backend.Queue(new PointerState(screen, true));
    public static void Release(Vector2 screen) => Backend.Queue(new PointerState(screen, false));

    /// <summary>Presses and releases at <paramref name="screen"/> over the next two frames, and runs them.</summary>
    public static void Tap(Vector2 screen)
    {
        Press(screen);
        Release(screen);
        Engine.Step(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="frames"/> steps, releases; runs those frames.</summary>
    public static void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames));
        Release(to);
        Engine.Step(frames + 2);
    }
}
