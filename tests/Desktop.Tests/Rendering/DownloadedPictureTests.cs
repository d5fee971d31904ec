using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Yumlira.Window.Rendering;

namespace Yumlira.Desktop.Tests.Rendering;

/// <summary>A downloaded picture that would decode to far more than any picture of the game is refused from its header.</summary>
public class DownloadedPictureTests
{
    /// <summary>A whole, valid grey PNG of this size: flat colour, so it packs into very few bytes.</summary>
    static byte[] FlatPng(int width, int height)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        void Chunk(string kind, byte[] body)
        {
            var head = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
            png.Write(head);
            png.Write(Encoding.ASCII.GetBytes(kind));
            png.Write(body);
            png.Write(new byte[4]); // the decoder does not read the CRC
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // 8-bit grey
        Chunk("IHDR", header);
        var deflated = new MemoryStream();
        using (var z = new ZLibStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + width];
            for (int y = 0; y < height; y++) z.Write(row);
        }
        Chunk("IDAT", deflated.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    [Fact]
    public void A_16000_by_16000_png_of_a_few_hundred_kilobytes_is_a_missing_picture_and_is_never_decoded()
    {
        var bomb = FlatPng(16000, 16000);
        // Small enough on the wire to pass the byte cap: only its header gives it away.
        Assert.True(bomb.Length < Yumlira.Engine.PictureLimits.MaxBytes, "the bomb weighs " + bomb.Length + " bytes");
        // No baked pages: nothing here needs a graphics device unless a picture is placed.
        var pictures = new AtlasPictures(new AtlasPages(null!), new BakedAtlas());

        long before = GC.GetAllocatedBytesForCurrentThread();
        var picture = pictures.Decode(bomb, "bomb");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(picture);
        // Decoding it would take 16000 × 16000 × 4 bytes, about 1 GB.
        Assert.True(allocated < 1 << 20, "allocated " + allocated + " bytes");
    }
}
