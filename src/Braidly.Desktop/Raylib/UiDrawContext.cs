using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using E = Braidly.Engine;
using EUI = Braidly.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Braidly.Desktop.Graphics;

/// <summary>Draws the UI with Raylib's 2D calls; the UI's y axis points up, Raylib's down.</summary>
internal sealed class UiDrawContext : EUI.IUiDrawContext, IDisposable
{
    private const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(g), c.a);
        }
        """;

    private static readonly int[] QuadCorners = { 2, 1, 0, 0 };
    private readonly Stack<EUI.UiRect> clips = new();
    private readonly FontCache fonts = FontCache.Shared;
    private readonly Shader grey;
    private int height;

    public UiDrawContext() => grey = RL.LoadShaderFromMemory(null, GreyFragment);

    public void Begin(int screenHeight)
    {
        height = screenHeight;
        clips.Clear();
    }

    public void End()
    {
        if (clips.Count > 0) RL.EndScissorMode();
        clips.Clear();
    }

    private Rectangle Dest(EUI.UiQuad q) => new(q.Center.X, height - q.Center.Y, q.Size.X, q.Size.Y);

    public void DrawRect(EUI.UiQuad quad, E.Color color, float cornerRadius)
    {
        var c = Convert.ToRaylib(color);
        if (c.A == 0) return;
        if (cornerRadius > 0.5f && quad.Rotation == 0)
        {
            var b = quad.Bounds;
            var r = new Rectangle(b.X, height - b.YMax, b.Width, b.Height);
            float roundness = Math.Min(1f, 2 * cornerRadius / Math.Max(1f, Math.Min(b.Width, b.Height)));
            RL.DrawRectangleRounded(r, roundness, 12, c);
            return;
        }
        RL.DrawRectanglePro(Dest(quad), quad.Size / 2, -quad.Rotation, c);
    }

    public void DrawImage(EUI.UiQuad quad, E.Texture texture, EUI.UiRect source, E.Color color, E.Material? material)
    {
        var tint = Convert.ToRaylib(color);
        if (tint.A == 0) return; // vertex colours are bytes: such a quad would blend to nothing
        var tex = TextureCache.Get(texture);
        if (tex == null) { DrawRect(quad, color, 0); return; }
        bool g = BeginMaterial(material);
        TextureCache.UseFilterFor(tex.Value, quad.Size.X >= Math.Abs(source.Width) && quad.Size.Y >= Math.Abs(source.Height));
        var src = new Rectangle(source.X, source.Y, source.Width, source.Height);
        RL.DrawTexturePro(tex.Value, src, Dest(quad), quad.Size / 2, -quad.Rotation, tint);
        if (g) RL.EndShaderMode();
    }

    public void DrawTriangles(IReadOnlyList<EUI.UiVertex> vertices, E.Texture? texture, E.Color color, E.Material? material)
    {
        var c = Convert.ToRaylib(color);
        if (c.A == 0) return;
        var tex = texture == null ? null : TextureCache.Get(texture);
        bool g = BeginMaterial(material);
        // Raylib keeps the texture only for its quad batches, so each triangle goes out as a quad with its last corner twice;
        // the 2D view has y down, which mirrors the winding, so the corners go out reversed.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < vertices.Count; i += 3)
            foreach (int k in QuadCorners)
            {
                var v = vertices[i + k];
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (g) RL.EndShaderMode();
    }

    public void DrawText(EUI.UiTextRun run)
    {
        if (string.IsNullOrEmpty(run.Text) || run.PixelSize < 1) return;
        var font = fonts.Get(run.Font, run.Text);
        var c = Convert.ToRaylib(run.Color);
        if (c.A == 0) return;
        float x = run.Baseline.X;
        float top = height - (run.Baseline.Y + run.Font.Ascent(run.PixelSize));
        foreach (var r in run.Text.EnumerateRunes())
        {
            if (r.Value != ' ') RL.DrawTextCodepoint(font, r.Value, new Vector2(x, top), run.PixelSize, c);
            x += run.Font.Advance(r.Value, run.PixelSize);
        }
    }

    public void PushClip(EUI.UiRect rect)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        RL.EndScissorMode();
        if (clips.Count > 0) Scissor(clips.Peek());
    }

    private void Scissor(EUI.UiRect r)
    {
        RL.EndScissorMode();
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(height - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private bool BeginMaterial(E.Material? material)
    {
        if (!EUI.UiMaterials.IsGrey(material)) return false;
        RL.BeginShaderMode(grey);
        return true;
    }

    public void Dispose()
    {
        fonts.Dispose();
        RL.UnloadShader(grey);
    }
}

/// <summary>Textures on the graphics card, loaded once per texture object (PNG file or pixels made in code).</summary>
internal static unsafe class TextureCache
{
    private static readonly HashSet<string> failed = new();
    private static readonly HashSet<uint> bilinear = new();

    /// <summary>
    /// A texture drawn at its own size or larger samples only its top level, so trilinear filtering gives the same
    /// pixels as bilinear there at about twice the cost on a software renderer; such draws switch the texture to
    /// bilinear, and a draw that shrinks it switches it back. What is batched is drawn first, with the filter it was batched for.
    /// </summary>
    public static void UseFilterFor(Texture2D texture, bool magnified)
    {
        if (bilinear.Contains(texture.Id) == magnified) return;
        Rlgl.DrawRenderBatchActive();
        RL.SetTextureFilter(texture, magnified ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        if (magnified) bilinear.Add(texture.Id); else bilinear.Remove(texture.Id);
    }

    public static Texture2D? Get(E.Texture texture)
    {
        if (texture == null) return null;
        if (texture.BackendHandle is Texture2D t) return t;
        Texture2D loaded;
        if (texture.Pixels != null && texture.Width > 0 && texture.Height > 0)
        {
            fixed (byte* p = texture.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                loaded = RL.LoadTextureFromImage(img);
            }
        }
        else if (texture.SourcePath != null && File.Exists(texture.SourcePath)) loaded = RL.LoadTexture(texture.SourcePath);
        else loaded = default;
        if (loaded.Id == 0)
        {
            if (failed.Add(texture.Name)) E.Log.Warning($"texture '{texture.Name}' could not be loaded");
            return null;
        }
        RL.GenTextureMipmaps(ref loaded);
        RL.SetTextureFilter(loaded, TextureFilter.Trilinear);
        texture.BackendHandle = loaded;
        return loaded;
    }
}

/// <summary>
/// Raylib fonts hold only the glyphs named when they are loaded: each font file is loaded with the characters drawn
/// so far and loaded again when a text brings new ones.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int BaseSize = 72;

    private sealed class Entry
    {
        public Font Font;
        public readonly HashSet<int> Codepoints = new();
        public byte[]? File;
    }

    /// <summary>The one cache of the window: the UI and the host overlay draw with the same glyphs.</summary>
    public static readonly FontCache Shared = new();

    private readonly Dictionary<string, Entry> byFile = new();
    private Font? fallback;

    public Font Get(EUI.Font font, string text)
    {
        if (font.FilePath == null) return fallback ??= RL.GetFontDefault();
        if (!byFile.TryGetValue(font.FilePath, out var e))
        {
            e = new Entry { File = System.IO.File.ReadAllBytes(font.FilePath) };
            for (int c = 32; c < 127; c++) e.Codepoints.Add(c);
            foreach (var ch in "0123456789:+-%/.,!?()[]￥¥·…，。！？、：；（）") e.Codepoints.Add(ch);
            byFile[font.FilePath] = e;
        }
        bool grew = e.Font.GlyphCount == 0;
        foreach (var r in text.EnumerateRunes()) grew |= e.Codepoints.Add(r.Value);
        if (grew) Reload(e, Path.GetExtension(font.FilePath));
        return e.Font;
    }

    private static void Reload(Entry e, string ext)
    {
        if (e.Font.GlyphCount > 0) RL.UnloadFont(e.Font);
        var cps = e.Codepoints.ToArray();
        e.Font = RL.LoadFontFromMemory(ext, e.File, BaseSize, cps, cps.Length);
        RL.GenTextureMipmaps(ref e.Font.Texture);
        RL.SetTextureFilter(e.Font.Texture, TextureFilter.Trilinear);
    }

    public void Dispose()
    {
        foreach (var e in byFile.Values)
            if (e.Font.GlyphCount > 0) RL.UnloadFont(e.Font);
        byFile.Clear();
    }
}
