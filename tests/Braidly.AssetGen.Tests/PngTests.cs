/*
 * Sends small generated images through PngWriter and back through PngReader, and checks the
 * checksum and the refusal of damaged data separately.
 */
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Tests;

public class PngTests
{
    public static TheoryData<string, int, int> Images => new()
    {
        { "single pixel", 1, 1 },
        { "odd width gradient", 37, 5 },
        { "noise", 64, 48 },
        { "flat with alpha", 16, 16 },
    };

    static byte[] Pixels(string kind, int w, int h)
    {
        var px = new byte[w * h * 4];
        uint s = 12345;
        for (int i = 0; i < px.Length; i++)
        {
            // The fixed seed and the wrapping uint arithmetic give the same noise in every run;
            // the noise takes the top byte, as the low bits of such a generator repeat soon.
            s = s * 1664525 + 1013904223;
            int p = i / 4, x = p % w, y = p / w;
            // The casts keep the low byte: the gradient's last byte, at x 36, y 4, is 252 + 124 +
            // 150 = 526, stored as 14.
            px[i] = kind switch
            {
                "noise" => (byte)(s >> 24),
                "odd width gradient" => (byte)(x * 7 + y * 31 + i % 4 * 50),
                "flat with alpha" => (byte)(i % 4 == 3 ? 128 : 200),
                _ => (byte)(i * 60),
            };
        }
        return px;
    }

    // The row filters are chosen per row, so noise, gradients and flat areas exercise all five predictors.
    [Theory, MemberData(nameof(Images))]
    public void Encoded_images_decode_to_the_same_pixels(string kind, int w, int h)
    {
        var px = Pixels(kind, w, h);
        var (dw, dh, back) = PngReader.Decode(PngWriter.Encode(w, h, px));
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(px, back);
    }

    [Fact]
    public void Crc_matches_the_standard_check_value_and_a_damaged_chunk_is_refused()
    {
        // A round trip alone would pass if writer and reader shared a wrong checksum; this known
        // value rules that out.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        var png = PngWriter.Encode(4, 4, Pixels("noise", 4, 4));
        png[40] ^= 0x01;   // inside the IDAT data
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(png));
    }
}
