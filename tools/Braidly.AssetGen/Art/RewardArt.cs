/*
 * Paints each reward picture onto its own canvas from fixed pixel coordinates, with Y growing
 * downwards. Later fills cover earlier ones, so the order of calls is the stacking order: shadow
 * first, then bodies, then trim and highlights. All names the pictures and pairs each with a
 * description; the chest and the packet are each one method with a flag, so that their two states
 * line up.
 */
using System.Numerics;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Art;

/// <summary>Reward pictures: gift box, key chest, red packet, prize wheel and its pointer.</summary>
public static class RewardArt
{
    /// <summary>
    /// A lazy iterator: each picture is drawn only when the caller reaches it, and drawn again if
    /// the sequence is enumerated again.
    /// </summary>
    public static IEnumerable<ImageAsset> All()
    {
        yield return UiArt.Asset("icon_gift", Gift(), "gift box (gift bar, gift screen)");
        yield return UiArt.Asset("chest_closed", Chest(false), "key chest, closed");
        yield return UiArt.Asset("chest_open", Chest(true), "key chest, open with its glow");
        yield return UiArt.Asset("redpacket_closed", Packet(false), "red packet, closed, with its gold coin seal");
        yield return UiArt.Asset("redpacket_opened", Packet(true), "red packet, opened (flap up, gold inside)");
        yield return UiArt.Asset("wheel", Wheel(), "prize wheel, 8 segments (segment 1 is centred at the top, then clockwise)");
        yield return UiArt.Asset("wheel_pointer", Pointer(), "prize wheel pointer (tip at the bottom centre)");
    }

    static Canvas Gift()
    {
        var c = new Canvas(128, 128);
        var box = Shapes.RoundRect(18, 56, 92, 62, 8);
        var lid = Shapes.RoundRect(12, 40, 104, 24, 8);
        Style.Shadow(c, Shapes.Union(box, lid), 4, 4);
        // The two numbers after the colour repeat the shape's top and bottom, here 56 and 56 + 62
        // = 118, so they must change along with the shape. The same pairing runs through the other
        // pictures.
        Style.Body(c, box, Palette.Red, 56, 118);
        Style.Body(c, lid, Palette.Red.Shade(0.08f), 40, 64);
        var ribbon = Shapes.Union(Shapes.RoundRect(55, 40, 18, 78, 2));
        c.Fill(ribbon, Paints.Vertical(40, Palette.Gold.Shade(0.3f), 118, Palette.DeepGold));
        // The loops mirror each other about x = 64, the middle of the canvas, with opposite tilts;
        // the knot is drawn after them to cover their inner ends.
        var bow = Shapes.Union(
            MoreShapes.Ellipse(new Vector2(46, 30), 19, 11).Rotate(new Vector2(46, 30), 0.5f),
            MoreShapes.Ellipse(new Vector2(82, 30), 19, 11).Rotate(new Vector2(82, 30), -0.5f));
        Style.Body(c, bow, Palette.Gold, 16, 44, 2.5f);
        Style.Body(c, Shapes.Circle(64, 38, 9), Palette.Gold.Shade(-0.05f), 29, 47, 2.5f);
        return c;
    }

    static Canvas Chest(bool open)
    {
        var c = new Canvas(192, 160);
        var wood = Palette.Wood;
        // The glow, raised lid and coins come before the body, whose top edge at 76 then hides the
        // lower part of the coins, so they seem to lie inside.
        if (open)
        {
            c.Fill(Shapes.Circle(96, 70, 70), Rgba.Hex("fff3a0").WithAlpha(0.75f), 36);
            for (int i = 0; i < 9; i++)
            {
                // Nine rays fan out from -1.28 to 1.28 rad in steps of 0.32, with i = 4 pointing
                // straight up. That ray's tip lies at y = -10, beyond the top of the canvas.
                var ray = Shapes.Polygon(90, 70, 102, 70, 96, -10).Rotate(new Vector2(96, 70), (i - 4) * 0.32f);
                c.Fill(ray, Rgba.Hex("ffe98a").WithAlpha(0.5f), 3);
            }
            var lid = Shapes.RoundRect(26, 8, 140, 56, 18);
            Style.Body(c, lid, wood.Shade(-0.15f), 8, 64);
            c.Fill(Shapes.RoundRect(32, 40, 128, 22, 8), wood.Shade(-0.5f));
            c.Fill(Shapes.RoundRect(26, 20, 140, 8, 3), Palette.DeepGold);
            foreach (var (x, y) in new[] { (70f, 78f), (96f, 72f), (122f, 78f), (84f, 66f), (108f, 66f) })
                Style.Body(c, Shapes.Circle(x, y, 14), Palette.Gold, y - 14, y + 14, 2.5f);
        }
        var body = Shapes.RoundRect(24, 76, 144, 74, 12);
        Style.Shadow(c, body, 4, 4);
        Style.Body(c, body, wood, 76, 150);
        for (int i = 0; i < 3; i++)
        {
            float x = 44 + i * 48;
            c.Fill(Shapes.RoundRect(x - 2, 78, 4, 70, 2), wood.Shade(-0.3f).WithAlpha(0.5f));
        }
        var band = Shapes.Union(Shapes.RoundRect(24, 76, 144, 12, 4), Shapes.RoundRect(24, 136, 144, 12, 4));
        // Both bands are filled as one shape with one gradient, so the upper band comes out light
        // gold and the lower one deep gold.
        c.Fill(band, Paints.Vertical(76, Palette.Gold, 150, Palette.DeepGold));
        if (!open)
        {
            // The closed lid is drawn over the body: it reaches 8 px below the body's top at 76
            // and stands out 4 px on each side, which hides the joint.
            var lid = Shapes.RoundRect(20, 36, 152, 48, 20).Intersect(Shapes.Above(84));
            Style.Body(c, lid, wood.Shade(0.05f), 36, 84);
            c.Fill(Shapes.RoundRect(20, 70, 152, 10, 3), Palette.DeepGold);
        }
        // Opening lowers the latch by 16 px. Its gradient and the keyhole, 14 px below the latch's
        // top in both states, have to shift by the same amount.
        var latch = Shapes.RoundRect(82, open ? 80 : 64, 28, 34, 8);
        Style.Body(c, latch, Palette.Gold, open ? 80 : 64, open ? 114 : 98, 2.5f);
        c.Fill(Shapes.Circle(96, open ? 94 : 78, 5), Palette.Ink);
        return c;
    }

    static Canvas Packet(bool opened)
    {
        var c = new Canvas(192, 256);
        var body = Shapes.RoundRect(20, 24, 152, 216, 22);
        // Where the front pocket of the opened packet begins; the cut and the dark lip along it
        // both use this height.
        const float frontTop = 104;
        Style.Shadow(c, body, 5, 4);
        // Everything in this block lies behind the front, which is painted afterwards and covers
        // it from y = 104 down, so the card and coin look tucked into the packet.
        if (opened)
        {
            // The grown tip would reach y = -4, so the flap is cut to a rounded outline that
            // begins at the canvas top.
            var flapUp = Shapes.Polygon(20, 112, 96, 8, 172, 112).Grow(12).Intersect(Shapes.RoundRect(20, 0, 152, 240, 22));
            Style.Body(c, flapUp, Palette.Packet.Shade(-0.18f), 4, 112, 3, false);
            c.Fill(Shapes.Circle(96, 110, 60), Rgba.Hex("fff3a0").WithAlpha(0.7f), 24);
            var card = Shapes.RoundRect(38, 40, 116, 110, 12);
            Style.Body(c, card, Rgba.Hex("fff1c9"), 40, 150, 2.5f, false);
            foreach (var (x, y) in new[] { (56f, 58f), (136f, 64f), (60f, 118f) })
                c.Fill(Shapes.Star(new Vector2(x, y), 9, 3, 4), Palette.Gold);
            c.Draw(UiIcons.Coin(80), 56, 52);
        }
        // A shape is a distance function that is negative inside, so this lambda keeps what lies
        // below the cut: at y = 204 it gives -100, inside, and at y = 50 it gives 54, outside.
        var front = opened ? body.Intersect(p => frontTop - p.Y) : body;
        // The gradient spans the full height of 24 to 240 even when opened, so the pocket has the
        // same shading as that part of the closed packet.
        Style.Body(c, front, Palette.Packet, 24, 240, 3, false);
        c.Fill(Shapes.RoundRect(36, 196, 120, 4, 2).Intersect(front), Palette.Gold.WithAlpha(0.6f));
        c.Fill(Shapes.RoundRect(36, 206, 120, 4, 2).Intersect(front), Palette.Gold.WithAlpha(0.6f));
        if (!opened)
        {
            // The flap's curved edge is the bottom of a large circle, at -52 + 170 = 118 in the
            // middle and about 100 at the packet's sides; the body's outline trims the rest.
            var flap = Shapes.Union(Shapes.RoundRect(20, 24, 152, 40, 22),
                Shapes.Circle(96, -52, 170).Intersect(Shapes.Above(120)).Intersect(Shapes.RoundRect(20, 24, 152, 216, 22)));
            // A darker copy, 2 px larger and 3 px lower, shows as a thin shade under the flap, so
            // it has to be painted before the flap itself.
            c.Fill(flap.Grow(2).Move(0, 3), Palette.Packet.Shade(-0.45f).WithAlpha(0.7f));
            c.Fill(flap, Paints.Vertical(24, Palette.Packet.Shade(0.15f), 118, Palette.Packet.Shade(-0.1f)));
            Style.Gloss(c, flap, 24, 118, 0.25f);
            c.Draw(UiIcons.Coin(80), 56, 80);
        }
        else
            c.Fill(Shapes.RoundRect(20, frontTop, 152, 8, 3), Palette.Packet.Shade(-0.35f));
        return c;
    }

    /// <summary>
    /// One colour for each of the eight segments, clockwise from the top. Cream takes every second
    /// place, so neighbours differ all the way round, including last to first.
    /// </summary>
    static readonly Rgba[] WheelColors =
    {
        Rgba.Hex("ff5a4e"), Rgba.Hex("fff2d2"), Rgba.Hex("ffb23e"), Rgba.Hex("fff2d2"),
        Rgba.Hex("ff5a4e"), Rgba.Hex("fff2d2"), Rgba.Hex("ffb23e"), Rgba.Hex("fff2d2"),
    };

    static Canvas Wheel()
    {
        const int size = 512;
        var c = new Canvas(size, size);
        var m = new Vector2(256, 256);
        var rim = Shapes.Circle(m, 246);
        Style.Shadow(c, rim, 6, 6);
        c.Fill(rim.Grow(3), Palette.Ink);
        c.Fill(rim, Paints.Vertical(10, Palette.Gold.Shade(0.2f), 502, Palette.DeepGold));
        c.Fill(Shapes.Circle(m, 214).Grow(3), Palette.DeepGold.Shade(-0.35f));
        float step = MathF.Tau / 8;
        for (int i = 0; i < 8; i++)
        {
            // Half a step to each side centres segment 0 on the top: it runs from -22.5 to 22.5
            // degrees, and segment 1 is centred at 45.
            var slice = Shapes.Sector(m, 214, (i - 0.5f) * step, (i + 0.5f) * step);
            var color = WheelColors[i];
            c.Fill(slice, Paints.Radial(m, 214, color.Shade(0.15f), color.Shade(-0.08f)));
        }
        // The dividers need a loop of their own after all slices are filled; drawn together with
        // them, the next slice would cover half of each line.
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * step;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            c.Fill(Shapes.Capsule(m, m + dir * 212, 3), Palette.DeepGold);
        }
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            // Sine on X and minus cosine on Y put index 0 at the top and go clockwise. Radius 230
            // is midway across the rim, between 214 and 246. Even bulbs sit over segment centres
            // and odd ones over the dividers.
            var pos = m + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 230;
            c.Fill(Shapes.Circle(pos, 8).Grow(2), Palette.DeepGold.Shade(-0.3f));
            c.Fill(Shapes.Circle(pos, 8), Paints.Radial(pos - new Vector2(2, 2), 9, Rgba.White, i % 2 == 0 ? Rgba.Hex("fff6b0") : Rgba.Hex("ffd36a")));
        }
        // Drawn last so that it covers the point where the dividers meet.
        var hub = Shapes.Circle(m, 34);
        Style.Shadow(c, hub, 3, 4);
        Style.Body(c, hub, Palette.Gold, 222, 290, 3);
        return c;
    }

    static Canvas Pointer()
    {
        var c = new Canvas(96, 128);
        // At y = 64 the circle is about 27.5 px wide to each side and the grown triangle about 28,
        // so the sides run on almost smoothly. The tip ends at 120 + 2 = 122, the bottom of the
        // gradient below.
        var drop = Shapes.Union(Shapes.Circle(48, 44, 34), Shapes.Polygon(22, 64, 74, 64, 48, 120).Grow(2));
        Style.Shadow(c, drop, 4, 3);
        Style.Body(c, drop, Palette.Red, 10, 122);
        Style.Body(c, Shapes.Circle(48, 44, 14), Palette.Gold, 30, 58, 2.5f);
        return c;
    }
}
