/*
 * Decodes a PNG held in memory into RGBA rows from the top, throwing InvalidDataException when one
 * of its own checks fails. Decode walks the chunks up to IEND while gathering the IDAT data, then
 * inflates it and undoes the row filters with the same PngFilter.Predict that PngWriter uses.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Braidly.AssetGen.Imaging;

/// <summary>Reads back the 8-bit RGBA, non-interlaced PNG files this tool writes, checking every chunk's CRC.</summary>
public static class PngReader
{
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(PngWriter.Signature))
            throw new InvalidDataException("not a PNG file");

        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            // A chunk takes 12 bytes besides its data: length, type and CRC at 4 each. A file that
            // stops before IEND ends up here.
            if (pos + 12 > png.Length) throw new InvalidDataException("truncated chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            if (length < 0 || pos + 12 + length > png.Length) throw new InvalidDataException("bad chunk length");
            var typeAndData = png.AsSpan(pos + 4, 4 + length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // The CRC covers the type and the data but not the length field.
            if (Crc32.Compute(typeAndData) != stored) throw new InvalidDataException("chunk CRC mismatch");
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                        throw new InvalidDataException("only 8-bit RGBA non-interlaced images are read");
                    break;
                // One zlib stream may be split over several IDAT chunks, so the pieces are joined
                // before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("missing IHDR");

        int stride = width * 4;
        // Each row carries one extra leading byte for its filter type: a 2x2 image has a stride of
        // 8 and 18 raw bytes.
        var raw = new byte[height * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rgba = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int type = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left, above and above left, counted
                // as 0 outside the image. They are read from restored bytes, so rows and bytes
                // must be handled in ascending order. The cast below wraps modulo 256: residual
                // 250 plus prediction 10 gives 4.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                rgba[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + PngFilter.Predict(type, a, b, c));
            }
        }
        return (width, height, rgba);
    }
}
