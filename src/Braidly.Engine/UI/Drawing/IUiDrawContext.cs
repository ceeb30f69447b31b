namespace Braidly.Engine.UI;

/// <summary>A corner of a textured triangle: a screen position and a texture coordinate (0..1, from the image's top left).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>One line of text: its first baseline point on screen and the size in pixels (descender to ascender).</summary>
public readonly record struct UiTextRun(string Text, Font Font, float PixelSize, Vector2 Baseline, Color Color);

/// <summary>
/// What the UI renderer draws with, in screen pixels with the origin at the bottom left. The desktop backend draws;
/// the recording context keeps the calls for tests.
/// </summary>
public interface IUiDrawContext
{
    /// <summary>A filled rectangle, with rounded corners when <paramref name="cornerRadius"/> is above 0 (pixels).</summary>
    void DrawRect(UiQuad quad, Color color, float cornerRadius);

    /// <summary>The part <paramref name="source"/> (pixels from the image's top left) of a texture stretched over the quad.</summary>
    void DrawImage(UiQuad quad, Texture texture, UiRect source, Color color, Material? material);

    /// <summary>Triangles (three vertices each); a null texture fills with the colour.</summary>
    void DrawTriangles(IReadOnlyList<UiVertex> vertices, Texture? texture, Color color, Material? material);

    void DrawText(UiTextRun run);

    /// <summary>Limits drawing to <paramref name="rect"/> (intersected with the present clip) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(UiRect rect);
    void PopClip();
}

/// <summary>Shared UI materials.</summary>
public static class UiMaterials
{
    public const string GreyShader = "UI/Grey";

    /// <summary>Draws an image in shades of grey (locked icons).</summary>
    public static Material Grey { get; } = new(GreyShader) { Name = "ImageGrey" };

    public static bool IsGrey(Material? m) => m?.ShaderName == GreyShader;
}
