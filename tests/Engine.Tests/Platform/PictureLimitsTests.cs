/*
 * Builds small byte arrays that look like PNG and JPEG headers and checks which of them
 * PictureLimits.Admitted lets through. The arrays hold no image data, so the verdict has to come
 * from the header and the file length. HeadlessPictures.Decode is given the same bytes and must
 * agree.
 */
#nullable enable
using Yumlira.Engine;

namespace Yumlira.Engine.Tests.Platform;

/// <summary>A downloaded picture is weighed by its header before anything decodes it.</summary>
public class PictureLimitsTests
{
    /// <summary>A PNG signature and IHDR announcing this size, then filler up to the given length.</summary>
    public static byte[] PngHeader(uint width, uint height, int length = 64)
    {
        // The length must be at least 24: sixteen bytes of signature, chunk length and chunk name,
        // then four each for width and height. The rest stays zero.
        var b = new byte[length];
        byte[] start = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        start.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>
    /// Start marker, then a baseline frame header of length 17 with 8 bits per sample and three
    /// components. JPEG puts height before width, high byte first: 16000 is 0x3E80 and becomes
    /// 0x3E, 0x80.
    /// </summary>
    static byte[] JpegHeader(int width, int height) =>
        [0xFF, 0xD8, 0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, .. new byte[20]];

    /// <summary>
    /// The pairs around 2048 and 2049 fix the limit for each side. A width of 0x80000000 read as a
    /// signed int is -2147483648, which would slip under a plain upper limit. The IEND case keeps
    /// the first twelve bytes and swaps only the chunk name.
    /// </summary>
    public static TheoryData<string, byte[], bool> Cases => new()
    {
        { "a 256 × 256 PNG", PngHeader(256, 256), true },
        { "a PNG of the largest size", PngHeader(2048, 2048), true },
        { "a PNG one pixel too wide", PngHeader(2049, 1), false },
        { "a PNG one pixel too tall", PngHeader(1, 2049), false },
        { "a 16000 × 16000 PNG", PngHeader(16000, 16000), false },
        { "a PNG whose width reads negative", PngHeader(0x8000_0000, 16), false },
        { "a PNG of no width", PngHeader(0, 16), false },
        { "a small PNG in a file past the byte cap", PngHeader(16, 16, PictureLimits.MaxBytes + 1), false },
        { "a PNG signature with no IHDR after it", [.. PngHeader(16, 16)[..12], .. "IEND"u8, .. new byte[48]], false },
        { "a 256 × 256 JPEG", JpegHeader(256, 256), true },
        { "a 16000 × 16000 JPEG", JpegHeader(16000, 16000), false },
        { "not a picture", "<html>a page, not a picture</html>"u8.ToArray(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_png_or_jpeg_within_the_caps_is_admitted(string picture, byte[] bytes, bool admitted)
    {
        Assert.Equal(admitted, PictureLimits.Admitted(bytes) != null);
        Assert.Equal(admitted, new HeadlessPictures().Decode(bytes, picture) != null);
    }
}
