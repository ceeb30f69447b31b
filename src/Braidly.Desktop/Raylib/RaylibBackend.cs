using System.Numerics;
using Raylib_cs;
using E = Braidly.Engine;
using RL = Raylib_cs.Raylib;

namespace Braidly.Desktop.Graphics;

/// <summary>
/// The engine's backend on a desktop window through Raylib: a resizable window (portrait 540x960 by default), the
/// frame clock, mouse and touch input (pixels from the bottom left), sound, the 3D scene seen by the main camera and
/// the UI over it. A missing sound device is reported once and the game goes on silent.
/// </summary>
public sealed class RaylibBackend : E.IBackend, E.IWindow, E.IClock, E.IRenderBackend, E.IInputBackend, IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly RaylibAudio audio;
    private readonly SceneDrawContext scene;
    private readonly UiDrawContext ui;
    /// <summary>
    /// What lies under a full-window page (dimmed by its veil, a rope creeping by a pixel there does not show), and
    /// the scene under the UI where no page covers it, kept only while nothing in it lies a quarter pixel from its place.
    /// </summary>
    private readonly KeptPart covered, keptScene;
    private readonly KeptPart.Texture keptTexture = new();
    private const float SceneTolerance = 0.25f;
    /// <summary>
    /// Whether still parts of the frame are kept (<see cref="KeptPart"/>): not with multisampling, which the kept
    /// texture has not, nor where the window's pixels are not its points (a high-density screen).
    /// </summary>
    private readonly bool keepStill;
    private float shakeLeft;
    private Vector2 shakeHome;
    private bool closed;

    /// <summary>
    /// Opens the window. Call from the thread that runs the frame loop. <paramref name="msaa"/> asks for 4x multisampling,
    /// which a graphics card does for little but which costs more than the rest of the frame in software rendering;
    /// <paramref name="keepStill"/> keeps what lies under a full-window page, or the scene under the UI, while it draws
    /// the same (<see cref="KeptPart"/>).
    /// </summary>
    public RaylibBackend(int width = DefaultWidth, int height = DefaultHeight, string title = "Braidly", bool vsync = true, bool msaa = false,
        bool keepStill = true)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("no window could be opened (is there a display?)");
        RL.SetExitKey(KeyboardKey.Null);
        audio = new RaylibAudio();
        scene = new SceneDrawContext();
        ui = new UiDrawContext();
        covered = new KeptPart(keptTexture);
        keptScene = new KeptPart(keptTexture, SceneTolerance);
        this.keepStill = keepStill && !msaa && RL.GetRenderWidth() == RL.GetScreenWidth() && RL.GetRenderHeight() == RL.GetScreenHeight();
    }

    /// <summary>Frames drawn over a kept part and the times one was drawn anew: what lies under a page, and the scene.</summary>
    public (int FramesKept, int Redrawn, int SceneKept, int SceneRedrawn) KeptFrames =>
        (covered.FramesKept + keptScene.FramesKept, covered.Redrawn + keptScene.Redrawn, keptScene.FramesKept, keptScene.Redrawn);

    public E.IWindow Window => this;
    public E.IRenderBackend Renderer => this;
    public E.IInputBackend Input => this;
    public E.IAudioBackend Audio => audio;
    public E.IClock Clock => this;

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public bool ShouldClose => closed || RL.WindowShouldClose();

    public void Shake(float seconds)
    {
        if (shakeLeft <= 0) shakeHome = RL.GetWindowPosition();
        shakeLeft = Math.Max(shakeLeft, seconds);
    }

    public float NextFrameSeconds() => RL.GetFrameTime();

    public E.PointerState Poll()
    {
        int h = Height;
        if (RL.GetTouchPointCount() > 0)
        {
            var t = RL.GetTouchPosition(0);
            return new E.PointerState(new Vector2(t.X, h - t.Y), true, IsTouch: true);
        }
        var m = RL.GetMousePosition();
        return new E.PointerState(new Vector2(m.X, h - m.Y), RL.IsMouseButtonDown(MouseButton.Left));
    }

    public void RenderFrame() => Draw(null);

    /// <summary>Draws the present state once more and writes that frame to a PNG file.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = false;
            Draw(() =>
            {
                Rlgl.DrawRenderBatchActive(); // what is still batched must reach the frame before it is read
                var image = RL.LoadImageFromScreen();
                ok = RL.ExportImage(image, path);
                RL.UnloadImage(image);
            });
            if (!ok) E.Log.Error($"screenshot not written: {path}");
            return ok;
        }
        catch (IOException e)
        {
            E.Log.Error($"screenshot not written: {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Gives the window a new size (the next frame lays the UI out for it).</summary>
    public void Resize(int width, int height)
    {
        RL.SetWindowSize(width, height);
        for (int i = 0; i < 3 && (RL.GetScreenWidth() != width || RL.GetScreenHeight() != height); i++) Draw(null);
    }

    /// <summary>Draws the present state once more and returns that frame as an image (the caller unloads it).</summary>
    public Image CaptureFrame()
    {
        Image image = default;
        Draw(() =>
        {
            Rlgl.DrawRenderBatchActive();
            image = RL.LoadImageFromScreen();
        });
        return image;
    }

    private void Draw(Action? beforePresent)
    {
        StepShake();
        audio.Update();
        RL.BeginDrawing();
        var cam = E.Camera.Main;
        int width = Width, height = Height;
        E.UI.UiRenderer.LayOut();
        int cover = keepStill ? E.UI.UiRenderer.FindCover(width, height, height * E.UI.UiRenderer.BannerStrip) : -1;
        if (cover >= 0 && covered.TryDraw(d => Describe(d, cam, cover), width, height, () => DrawLayers(cam, 0, cover + 1, E.SceneLayers.All)))
        {
            keptScene.Forget();
            DrawUi(cover + 1, int.MaxValue);
        }
        else
        {
            if (cover < 0) covered.Forget();
            // the scene is kept without what is drawn over it (a pulsing hint), which is drawn anew over it each frame
            if (!keepStill || !keptScene.TryDraw(d => Describe(d, cam, -1), width, height, () => DrawLayers(cam, 0, 0, E.SceneLayers.Under)))
                DrawLayers(cam, 0, 0, E.SceneLayers.Under);
            if (cam != null) scene.DrawScene(cam, Width, Height, E.SceneLayers.OnTop);
            DrawUi(0, int.MaxValue);
        }
        beforePresent?.Invoke();
        RL.EndDrawing();
    }

    /// <summary>
    /// The background, the scene's <paramref name="layers"/> and the UI graphics from <paramref name="from"/> to before
    /// <paramref name="to"/> in the drawing order.
    /// </summary>
    private void DrawLayers(E.Camera? cam, int from, int to, E.SceneLayers layers)
    {
        var bg = cam?.BackgroundColor ?? new E.Color(0.1f, 0.1f, 0.12f);
        RL.ClearBackground(Convert.ToRaylib(bg));
        if (cam != null) scene.DrawScene(cam, Width, Height, layers);
        DrawUi(from, to);
    }

    private void DrawUi(int from, int to)
    {
        ui.Begin(Height);
        E.UI.UiRenderer.DrawRange(ui, from, to);
        ui.End();
    }

    /// <summary>
    /// Takes down what lies under the cover: the light, the scene and the UI up to the cover; for none (-1), the scene
    /// without what is drawn on top of it, which is drawn anew each frame.
    /// </summary>
    private void Describe(E.DrawDigest digest, E.Camera? cam, int cover)
    {
        digest.Add(cover);
        var light = scene.LightDirection;
        digest.Add(light.X); digest.Add(light.Y); digest.Add(light.Z);
        digest.AddScene(cam, cover < 0 ? E.SceneLayers.Under : E.SceneLayers.All);
        digest.AddUi(0, cover + 1);
    }

    private void StepShake()
    {
        if (shakeLeft <= 0) return;
        shakeLeft -= RL.GetFrameTime();
        if (shakeLeft <= 0) { RL.SetWindowPosition((int)shakeHome.X, (int)shakeHome.Y); return; }
        int dx = Random.Shared.Next(-6, 7), dy = Random.Shared.Next(-6, 7);
        RL.SetWindowPosition((int)shakeHome.X + dx, (int)shakeHome.Y + dy);
    }

    /// <summary>Lets the frame loop end (ShouldClose turns true).</summary>
    public void Close() => closed = true;

    public void Dispose()
    {
        if (!RL.IsWindowReady()) return;
        closed = true;
        keptTexture.Dispose();
        ui.Dispose();
        scene.Dispose();
        audio.Dispose();
        RL.CloseWindow();
    }
}

/// <summary>Conversions between the engine's types and Raylib's.</summary>
internal static class Convert
{
    public static Color ToRaylib(E.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    /// <summary>The engine looks along +z with y up (left-handed); Raylib is right-handed, so z turns round.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An engine model matrix (row vectors) as the column-vector matrix Raylib takes, with z turned round.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(world * FlipZ);
}
