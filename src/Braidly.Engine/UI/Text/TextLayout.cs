using System.Text;

namespace Braidly.Engine.UI;

/// <summary>One laid-out line: its text, its width and its baseline below the top of the text box.</summary>
public readonly record struct TextLine(string Text, float Width, float Baseline, float X);

/// <summary>Lines of a text in a box: word wrapping (any place between CJK characters), alignment and best fit.</summary>
public sealed class TextLayout
{
    public IReadOnlyList<TextLine> Lines { get; init; } = Array.Empty<TextLine>();
    /// <summary>The size used (best fit may shrink it).</summary>
    public float Size { get; init; }
    public float LineHeight { get; init; }
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
    public float Height { get; init; }

    private const string NoBreakBefore = "，。、：；！？）」』】》〉,.:;!?)]}%";

    /// <summary>Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (when <paramref name="wrap"/>).</summary>
    public static List<string> Wrap(string text, Font font, float size, float maxWidth, bool wrap)
    {
        var lines = new List<string>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || paragraph.Length == 0) { lines.Add(paragraph); continue; }
            WrapParagraph(paragraph, font, size, maxWidth, lines);
        }
        return lines;
    }

    private static void WrapParagraph(string p, Font font, float size, float maxWidth, List<string> lines)
    {
        var runes = p.EnumerateRunes().ToArray();
        int start = 0;
        while (start < runes.Length)
        {
            float w = 0;
            int lastBreak = -1, i = start;
            for (; i < runes.Length; i++)
            {
                if (i > start && CanBreakBefore(runes, i)) lastBreak = i;
                float adv = font.Advance(runes[i].Value, size);
                if (w + adv > maxWidth + 0.01f && i > start && runes[i].Value != ' ') break;
                w += adv;
            }
            int end = i >= runes.Length ? runes.Length : lastBreak > start ? lastBreak : i;
            lines.Add(Join(runes, start, end).TrimEnd(' '));
            start = end;
            while (start < runes.Length && runes[start].Value == ' ') start++;
        }
    }

    private static bool CanBreakBefore(Rune[] r, int i)
    {
        int prev = r[i - 1].Value, cur = r[i].Value;
        if (NoBreakBefore.Contains((char)Math.Min(cur, 0xFFFF)) && cur <= 0xFFFF) return false;
        return prev == ' ' || Font.IsWide(cur) || Font.IsWide(prev);
    }

    private static string Join(Rune[] r, int from, int to)
    {
        var sb = new StringBuilder();
        for (int i = from; i < to; i++) sb.Append(r[i].ToString());
        return sb.ToString();
    }

    /// <summary>Lays the text out in a box of <paramref name="box"/> size; x is from the box's left edge, baselines from its top.</summary>
    public static TextLayout Build(string text, Font font, float size, Vector2 box, bool wrap, TextAnchor alignment, float lineSpacing = 1f)
    {
        var lines = Wrap(text, font, size, box.X, wrap);
        float lh = font.LineHeight(size) * lineSpacing;
        float contentHeight = lines.Count == 0 ? 0 : font.Ascent(size) - font.Descent(size) + lh * (lines.Count - 1);
        float top = (box.Y - contentHeight) * alignment.FromTop();
        var laid = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = font.Measure(lines[i], size);
            laid.Add(new TextLine(lines[i], w, top + font.Ascent(size) + lh * i, (box.X - w) * alignment.Horizontal()));
        }
        return new TextLayout { Lines = laid, Size = size, LineHeight = lh, Height = contentHeight };
    }

    /// <summary>The largest size from <paramref name="max"/> down to <paramref name="min"/> whose layout fits the box.</summary>
    public static TextLayout BestFit(string text, Font font, int min, int max, Vector2 box, bool wrap, TextAnchor alignment, float lineSpacing = 1f)
    {
        TextLayout? layout = null;
        for (int s = Math.Max(max, min); s >= min; s--)
        {
            layout = Build(text, font, s, box, wrap, alignment, lineSpacing);
            if (layout.Height <= box.Y + 0.01f && layout.Width <= box.X + 0.01f) return layout;
        }
        return layout ?? Build(text, font, min, box, wrap, alignment, lineSpacing);
    }
}
