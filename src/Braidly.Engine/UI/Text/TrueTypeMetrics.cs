/*
 * Reads the big-endian tables of a font held in a byte array and keeps only what measuring text
 * needs: a width per glyph and a codepoint-to-glyph map. Read is the way in: it indexes the table
 * directory, takes the scalar values, fills the advances and then calls ReadCmap. That picks one
 * character map and passes it to the format 4 or format 12 reader, which fills glyphOf. Advance
 * then joins the two stores, codepoint to glyph and glyph to width.
 */
using System.Buffers.Binary;

namespace Braidly.Engine.UI;

/// <summary>
/// Horizontal glyph metrics read from a TrueType file (or the first face of a collection): units per em,
/// ascender, descender and line gap (hhea), advance widths (hmtx) and the character map (cmap format 4 or 12).
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Codepoint to glyph index. The format 4 reader leaves out characters that map to glyph 0, so
    /// HasGlyph is false for them.
    /// </summary>
    private readonly Dictionary<int, int> glyphOf = new();
    private ushort[] advances = Array.Empty<ushort>();

    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }
    public int GlyphCount => advances.Length;

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Advance width in font units; the missing-glyph advance when the font lacks the character.</summary>
    public int Advance(int codepoint)
    {
        int g = glyphOf.TryGetValue(codepoint, out var v) ? v : 0;
        // With no widths at all the answer is half an em, 500 at the default of 1000 units.
        if (advances.Length == 0) return UnitsPerEm / 2;
        // A glyph index past the table takes the last glyph's width instead of failing.
        return advances[Math.Min(g, advances.Length - 1)];
    }

    public static TrueTypeMetrics Read(byte[] data)
    {
        var m = new TrueTypeMetrics();
        int face = 0;
        // A collection starts with "ttcf" and holds its first face's offset at byte 12. Only the
        // directory is found relative to the face; table offsets count from the start of the data,
        // so face is not added to them.
        if (data.Length >= 16 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')
            face = (int)U32(data, 12);
        int numTables = U16(data, face + 4);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 begins at face + 44. Tag,
            // offset and length sit at bytes 0, 8 and 12 of a record.
            int e = face + 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, e, 4);
            tables[tag] = ((int)U32(data, e + 8), (int)U32(data, e + 12));
        }
        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea) ||
            !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("maxp", out var maxp) || !tables.TryGetValue("cmap", out var cmap))
            throw new InvalidDataException("not a TrueType font: a required table is missing");
        m.UnitsPerEm = U16(data, head.Offset + 18);
        m.Ascender = S16(data, hhea.Offset + 4);
        m.Descender = S16(data, hhea.Offset + 6);
        m.LineGap = S16(data, hhea.Offset + 8);
        int longMetrics = U16(data, hhea.Offset + 34);
        int glyphs = U16(data, maxp.Offset + 4);
        m.advances = new ushort[glyphs];
        ushort last = 0;
        for (int g = 0; g < glyphs; g++)
        {
            // Only the first longMetrics glyphs have a 4-byte record with a width; later ones
            // repeat the last width. With 3 records and 5 glyphs, glyphs 3 and 4 get the width of
            // glyph 2.
            if (g < longMetrics) last = (ushort)U16(data, hmtx.Offset + 4 * g);
            m.advances[g] = last;
        }
        m.ReadCmap(data, cmap.Offset);
        return m;
    }

    private void ReadCmap(byte[] d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int e = cmap + 4 + 8 * i;
            int platform = U16(d, e), encoding = U16(d, e + 2);
            int offset = cmap + (int)U32(d, e + 4);
            int format = U16(d, offset);
            // Format 12 reaches beyond 0xFFFF, so it outranks format 4. Other maps get -1, which
            // never beats the starting rank, and on a tie the earlier record stays.
            int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 3
                : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 2 : -1;
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) return;
        if (U16(d, best) == 12) ReadFormat12(d, best); else ReadFormat4(d, best);
    }

    private void ReadFormat4(byte[] d, int t)
    {
        int segX2 = U16(d, t + 6);
        // Four arrays of segX2 bytes each follow the 14-byte header, with 2 padding bytes after
        // the first. For t = 0 and segX2 = 4 they start at 14, 20, 24 and 28.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = S16(d, deltas + 2 * s);
            int ro = U16(d, rangeOffsets + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // Glyph numbers wrap at 65536: c = 65 with delta -36 gives 29.
                if (ro == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // A range offset counts from the position of its own entry, hence the 2 * s
                    // term.
                    int at = rangeOffsets + 2 * s + ro + 2 * (c - start);
                    if (at + 1 >= d.Length) continue;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) glyphOf[c] = g;
            }
        }
    }

    private void ReadFormat12(byte[] d, int t)
    {
        long groups = U32(d, t + 12);
        for (long i = 0; i < groups; i++)
        {
            int e = t + 16 + (int)(12 * i);
            long start = U32(d, e), end = U32(d, e + 4), g = U32(d, e + 8);
            // Glyphs run in step with the codepoints of a group. The cap at the last Unicode
            // codepoint bounds the loop when a group's end is too large.
            for (long c = start; c <= end && c <= 0x10FFFF; c++) glyphOf[(int)c] = (int)(g + c - start);
        }
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    private static long U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
