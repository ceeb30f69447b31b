/*
 * Turns UI drawing into an inspectable list: each draw or clip call becomes one entry in Calls, in
 * the order made. An entry also stores the object UiRenderer is on and the clip in force at that
 * moment. Frame runs a whole UiRenderer walk into a fresh context, and For then picks out entries
 * by object name.
 */
namespace Braidly.Engine.UI;

public enum UiDrawKind { Rect, Image, Triangles, Text, PushClip, PopClip }

/// <summary>One recorded draw call and the UI object that made it.</summary>
public sealed record UiDrawCall(UiDrawKind Kind, SceneObject? Element, UiQuad Quad, Color Color, UiRect Clip,
    Texture? Texture = null, UiRect Source = default, Material? Material = null, UiTextRun Text = default,
    IReadOnlyList<UiVertex>? Vertices = null, float CornerRadius = 0);

/// <summary>Keeps the draw calls of a frame so tests can check what would be drawn where.</summary>
public sealed class RecordingUiDrawContext : IUiDrawContext
{
    private readonly Stack<UiRect> clips = new();

    public List<UiDrawCall> Calls { get; } = new();

    public UiRect CurrentClip => clips.Count > 0 ? clips.Peek() : new UiRect(0, 0, float.MaxValue, float.MaxValue);

    private SceneObject? Element => UiRenderer.CurrentElement;

    public void DrawRect(UiQuad quad, Color color, float cornerRadius) =>
        Calls.Add(new UiDrawCall(UiDrawKind.Rect, Element, quad, color, CurrentClip, CornerRadius: cornerRadius));

    public void DrawImage(UiQuad quad, Texture texture, UiRect source, Color color, Material? material) =>
        Calls.Add(new UiDrawCall(UiDrawKind.Image, Element, quad, color, CurrentClip, texture, source, material));

    /// <summary>
    /// The vertices are copied, so a caller that later changes its list does not alter the record.
    /// </summary>
    public void DrawTriangles(IReadOnlyList<UiVertex> vertices, Texture? texture, Color color, Material? material) =>
        Calls.Add(new UiDrawCall(UiDrawKind.Triangles, Element, default, color, CurrentClip, texture, default, material, Vertices: vertices.ToArray()));

    public void DrawText(UiTextRun run) =>
        Calls.Add(new UiDrawCall(UiDrawKind.Text, Element, default, run.Color, CurrentClip, Text: run));

    public void PushClip(UiRect rect)
    {
        // Each stack entry is already cut by the one below, so the top alone is the effective clip
        // and one pop restores the outer one.
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);
        Calls.Add(new UiDrawCall(UiDrawKind.PushClip, Element, default, default, CurrentClip));
    }

    public void PopClip()
    {
        // Popping first makes the entry carry the clip that applies afterwards; with nothing
        // pushed, only the entry is added.
        if (clips.Count > 0) clips.Pop();
        Calls.Add(new UiDrawCall(UiDrawKind.PopClip, Element, default, default, CurrentClip));
    }

    /// <summary>The calls made by the object named <paramref name="name"/>.</summary>
    public IEnumerable<UiDrawCall> For(string name) => Calls.Where(c => c.Element?.Name == name);

    /// <summary>Records one frame of every root canvas.</summary>
    public static RecordingUiDrawContext Frame()
    {
        var ctx = new RecordingUiDrawContext();
        UiRenderer.Draw(ctx);
        return ctx;
    }
}
