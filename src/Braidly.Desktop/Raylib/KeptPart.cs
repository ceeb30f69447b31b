using Braidly.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Braidly.Desktop.Graphics;

/// <summary>
/// Keeps the bottom part of the frame in a texture: the part under a full-window page (the scene and the UI up to the
/// page's veil), or the scene under the UI. While what it holds draws the same as the kept picture, the texture is
/// drawn in its place and only what lies on top is drawn anew; on a software renderer the scene and the veil are most
/// of a frame's pixel work. What changes from one frame to the next (a rope swinging) is drawn directly, as without
/// the texture. Parts that are never drawn in the same frame share one texture (<see cref="Texture"/>), each holding
/// its picture until another part draws into it.
/// </summary>
internal sealed class KeptPart
{
    /// <summary>A frame-sized texture for kept parts, and the part whose picture it holds.</summary>
    public sealed class Texture : IDisposable
    {
        public RenderTexture2D Target;
        public KeptPart? Holder;

        public void Dispose()
        {
            if (Target.Id != 0) RL.UnloadRenderTexture(Target);
            Target = default;
            Holder = null;
        }
    }

    /// <summary>How far, in pixels, a place may lie from the kept one for the kept picture to stand in for it.</summary>
    private readonly float tolerance;
    private readonly Texture texture;
    private DrawDigest current = new(), previous = new();
    private readonly DrawDigest kept = new();
    private bool hadPrevious;

    /// <param name="texture">Where the picture is kept.</param>
    /// <param name="tolerance">How far, in pixels, a place may lie from the kept one (<see cref="DrawDigest.Matches"/>).</param>
    public KeptPart(Texture texture, float tolerance = DrawDigest.Tolerance)
    {
        this.texture = texture;
        this.tolerance = tolerance;
    }

    /// <summary>Frames drawn with the kept texture, and the times it was drawn anew.</summary>
    public int FramesKept { get; private set; }
    public int Redrawn { get; private set; }

    /// <summary>
    /// Draws what lies under the cover, which <paramref name="describe"/> takes down into a digest: from the texture
    /// while it draws the same as the kept picture; drawn into the texture anew with <paramref name="drawBelow"/> when
    /// it changed but holds still since the frame before. False, having drawn nothing, when it changed since then.
    /// </summary>
    public bool TryDraw(Action<DrawDigest> describe, int width, int height, Action drawBelow)
    {
        (previous, current) = (current, previous);
        current.Clear();
        describe(current);
        bool steady = hadPrevious && current.Matches(previous, tolerance);
        hadPrevious = true;
        var target = texture.Target;
        bool same = texture.Holder == this && current.Matches(kept, tolerance) && target.Texture.Width == width && target.Texture.Height == height;
        if (!same && !steady) return false;
        if (!same)
        {
            Render(width, height, drawBelow);
            kept.CopyFrom(current);
            Redrawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend(); // the texture's pixels as they are: its alpha went through the blending already
        RL.DrawTextureRec(texture.Target.Texture, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        FramesKept++;
        return true;
    }

    /// <summary>Forgets the kept part (it is not drawn this frame).</summary>
    public void Forget()
    {
        if (texture.Holder == this) texture.Holder = null;
        hadPrevious = false;
    }

    private void Render(int width, int height, Action drawBelow)
    {
        ref var target = ref texture.Target;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) RL.UnloadRenderTexture(target);
            target = RL.LoadRenderTexture(width, height);
        }
        texture.Holder = this;
        RL.BeginTextureMode(target);
        drawBelow();
        RL.EndTextureMode();
    }
}
