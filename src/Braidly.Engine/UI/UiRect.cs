/*
 * Geometry for the UI as immutable values: an upright rectangle and a rectangle turned about its
 * centre. UiQuad.Map sends a local rectangle's corners through a matrix, FromCorners reduces them
 * to centre, size and angle, and Bounds goes back to an upright rectangle that encloses the
 * result.
 */
namespace Braidly.Engine.UI;

/// <summary>An axis-aligned rectangle; y grows upwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two rectangles is in
    /// both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public UiRect Intersect(UiRect o)
    {
        var min = Vector2.Max(Min, o.Min);
        // Raising max to min keeps the size from going negative when the two don't meet: x spans
        // 0..2 and 5..8 give min 5, max 5 and width 0.
        var max = Vector2.Max(min, Vector2.Min(Max, o.Max));
        return FromMinMax(min, max);
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>A rectangle on screen, possibly turned about its centre by <see cref="Rotation"/> degrees (counter-clockwise).</summary>
public readonly record struct UiQuad(Vector2 Center, Vector2 Size, float Rotation)
{
    public UiRect Bounds => Rotation == 0 ? new UiRect(Center.X - Size.X / 2, Center.Y - Size.Y / 2, Size.X, Size.Y) : BoundsRotated();

    private UiRect BoundsRotated()
    {
        float a = Rotation * MathF.PI / 180f, c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        // Half the extent of the turned box: a 4 x 2 quad at 90 degrees has bounds 2 wide and 4
        // high.
        var half = new Vector2(Size.X * c + Size.Y * s, Size.X * s + Size.Y * c) / 2;
        return UiRect.FromMinMax(Center - half, Center + half);
    }

    /// <summary>The quad through the four corners of a rectangle mapped by <paramref name="m"/> (bottom-left, top-left, top-right, bottom-right).</summary>
    public static UiQuad FromCorners(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br)
    {
        var right = br - bl;
        var up = tl - bl;
        // A bottom edge of almost no length has no direction, so the angle is then 0.
        float rot = right.LengthSquared() > 1e-12f ? MathF.Atan2(right.Y, right.X) * 180f / MathF.PI : 0f;
        // Rounding noise is snapped to 0 so that Bounds takes its exact, unrotated branch.
        if (MathF.Abs(rot) < 1e-3f) rot = 0;
        // Only the bottom edge sets the angle and only edge lengths set the size, so a skew or a
        // mirroring in the corners is not kept.
        return new UiQuad((bl + tr) / 2, new Vector2(right.Length(), up.Length()), rot);
    }

    public static UiQuad Map(UiRect local, Matrix4x4 m)
    {
        Vector2 P(float x, float y) { var v = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(v.X, v.Y); }
        return FromCorners(P(local.X, local.Y), P(local.X, local.YMax), P(local.XMax, local.YMax), P(local.XMax, local.Y));
    }
}
