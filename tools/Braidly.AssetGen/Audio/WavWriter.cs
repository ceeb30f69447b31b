/*
 * Turns float samples into a complete WAV file in memory: a fixed 44-byte header, then the samples
 * as little-endian 16-bit integers.
 */
using System.Buffers.Binary;

namespace Braidly.AssetGen.Audio;

/// <summary>Writes mono 16-bit PCM RIFF/WAVE files.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the tag and the size field itself, so it is 44 - 8 = 36 plus
        // the data: 100 samples make 200 data bytes and a value of 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);               // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);               // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);  // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);               // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);              // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping has to come before scaling, because a sample beyond full scale would not
            // fit a short. 1 becomes 32767 and -1 becomes -32767.
            float v = Math.Clamp(samples[i], -1f, 1f);
            short q = (short)MathF.Round(v * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], q);
        }
        return bytes;
    }
}
