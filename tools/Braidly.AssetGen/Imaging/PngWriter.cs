/*
 * Encodes RGBA pixels as a PNG with a single IDAT chunk, and holds the row predictors that
 * PngReader shares. Encode writes the signature, then the header, pixel and end chunks in the
 * order the format demands. The pixels pass through FilterRows, which swaps bytes for their
 * difference from a prediction, before Compress, because small, repeating differences usually
 * deflate better than raw colours. A change to PngFilter affects both writing and reading.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Braidly.AssetGen.Imaging;

/// <summary>Writes 8-bit RGBA PNG files. Each row takes the filter with the smallest sum of absolute residuals.</summary>
public static class PngWriter
{
    public static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the image size");

        using var output = new MemoryStream();
        output.Write(Signature);

        // The last three bytes stay 0, meaning deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bit depth
        header[9] = 6;   // colour type: RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(FilterRows(width, height, rgba)));
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    static byte[] FilterRows(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        var filtered = new byte[height * (stride + 1)];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            // Prediction uses the unfiltered row above, which the reader has already restored when
            // it reaches this row.
            var prev = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = prev.IsEmpty ? 0 : prev[i];
                    int c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
                    int predicted = PngFilter.Predict(type, a, b, c);
                    // Wraps modulo 256, so 4 - 10 is stored as 250. The score reads residuals as
                    // signed, so 250 counts as 6.
                    byte residual = (byte)(row[i] - predicted);
                    candidate[i] = residual;
                    score += residual < 128 ? residual : 256 - residual;
                }
                // Strictly less, so a tie keeps the lower filter number. The bytes are copied
                // because the next type overwrites candidate.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }
            filtered[y * (stride + 1)] = bestType;
            best.CopyTo(filtered, y * (stride + 1) + 1);
        }
        return filtered;
    }

    static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The compressor must be disposed before ToArray, since closing it writes the remaining
        // data and the checksum. leaveOpen keeps that from closing the buffer.
        using (var z = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(data);
        return buffer.ToArray();
    }

    static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // Carrying the CRC of the type on over the data gives the CRC of both without joining the
        // arrays.
        uint crc = Crc32.Update(Crc32.Compute(typeBytes), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}

/// <summary>The five PNG row predictors.</summary>
public static class PngFilter
{
    public static int Predict(int type, int a, int b, int c) => type switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        4 => Paeth(a, b, c),
        _ => throw new InvalidDataException($"unknown PNG filter {type}"),
    };

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, then c. The format
    /// fixes that order, so changing it would corrupt decoded rows. For a = 10, b = 20, c = 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
