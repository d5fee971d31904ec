/*
 * Writes real PNG files and an atlas.json into two temporary folders, then checks how
 * BakedAtlas.Read divides the pictures between Placed, with their Pages, and Unbaked. Picture
 * writes a loose file, while Bake writes the page and an index whose hash ties "coin" to given
 * file bytes. Whether those bytes equal the loose file decides if the baked copy counts. Png
 * encodes by hand, with Crc and BigEndian, so each test knows its exact pixel values.
 */
using System.IO.Compression;
using System.Text;
using Yumlira.Window.Rendering;

namespace Yumlira.Desktop.Tests.Rendering;

/// <summary>
/// The baked atlas as the game reads it at start: pictures the bake holds as they are come from
/// its pages; pictures added or changed since, or whose page is gone or broken, are loaded on
/// their own; nothing that is wrong on disk stops the game.
/// </summary>
public sealed class BakedAtlasTests : IDisposable
{
    readonly string pictures = Directory.CreateTempSubdirectory("pictures").FullName;
    readonly string atlas = Directory.CreateTempSubdirectory("atlas").FullName;

    public void Dispose()
    {
        Directory.Delete(pictures, true);
        Directory.Delete(atlas, true);
    }

    /// <summary>A 2 × 2 picture of one straight colour.</summary>
    static byte[] Png(byte r, byte g, byte b, byte a, int width = 2, int height = 2)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the pixel bytes follow unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) raw.Write([r, g, b, a]);
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        void Chunk(string kind, byte[] body)
        {
            var k = Encoding.ASCII.GetBytes(kind);
            // The length covers the body alone, while the checksum below covers the kind and the
            // body.
            png.Write(BigEndian(body.Length));
            png.Write(k);
            png.Write(body);
            png.Write(BigEndian((int)Crc([.. k, .. body])));
        }
        // After the size come 8 bits per channel and colour type 6 (RGBA), then the standard
        // compression and filter methods and no interlacing.
        Chunk("IHDR", [.. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0]);
        var deflated = new MemoryStream();
        // The stream must be closed before ToArray, since closing writes the last compressed data
        // and the checksum; leaveOpen keeps the buffer usable.
        using (var z = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        Chunk("IDAT", deflated.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit without a table: it starts from all
    /// ones, uses the reflected polynomial and inverts the result.
    /// </summary>
    static uint Crc(byte[] bytes)
    {
        uint c = 0xffffffff;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int i = 0; i < 8; i++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// PNG stores numbers with the high byte first: 2048 becomes 0, 0, 8, 0.
    /// </summary>
    static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    void Picture(string name, byte[] png) => File.WriteAllBytes(Path.Combine(pictures, name + ".png"), png);

    /// <summary>A bake holding "coin" (as its file was) at (10, 20) of a 2048 × 24 page, premultiplied.</summary>
    void Bake(byte[] coinFile, string? indexOverride = null)
    {
        // The page has a colour of its own, unlike any picture in the tests, so its pixels cannot
        // be mistaken for a loose file's. At 24 rows it just has room for the coin's rows 20 and
        // 21.
        File.WriteAllBytes(Path.Combine(atlas, "page0.png"), Png(128, 64, 32, 255, 2048, 24));
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value. An override replaces the whole index, but the page is still written.
        File.WriteAllText(Path.Combine(atlas, "atlas.json"), indexOverride ?? $$"""
            { "pageSize": 2048, "pages": 1, "pictures": {
              "coin": { "page": 0, "x": 10, "y": 20, "width": 2, "height": 2, "hash": "{{BakedAtlas.Hash(coinFile)}}" } } }
            """);
    }

    [Fact]
    public void Baked_pictures_come_from_their_page_and_new_ones_are_loaded_alone_premultiplied()
    {
        var coin = Png(255, 200, 0, 255);
        Picture("coin", coin);
        Picture("star", Png(200, 100, 50, 128)); // added after the bake
        Bake(coin);

        var read = BakedAtlas.Read(pictures, atlas);

        var placed = Assert.Single(read.Placed);
        Assert.Equal(("coin", 0, 10, 20, 2, 2), (placed.Entry.Name, placed.Page, placed.X, placed.Y, placed.Width, placed.Height));
        Assert.Equal(24, Assert.Single(read.Pages).Height);
        Assert.Equal(128, read.Pages[0].Pixels[0]); // a baked page is taken as it is, already premultiplied
        var loose = Assert.Single(read.Unbaked);
        Assert.Equal("star", loose.Entry.Name);
        // Colour times alpha over 255: 200 × 128 / 255 is about 100.4, giving 100; likewise 100
        // gives 50 and 50 gives 25. Alpha stays 128.
        Assert.Equal(new byte[] { 100, 50, 25, 128 }, loose.Pixels[..4]);
    }

    [Fact]
    public void A_picture_changed_since_the_bake_is_loaded_alone_and_an_unused_page_is_not_read()
    {
        // The index holds the hash of the yellow coin while the file on disk is blue, so the
        // hashes differ. With no picture placed on page 0, Pages stays empty although page0.png
        // exists.
        Bake(Png(255, 200, 0, 255));
        Picture("coin", Png(0, 0, 255, 255)); // repainted
        var read = BakedAtlas.Read(pictures, atlas);
        Assert.Empty(read.Placed);
        Assert.Empty(read.Pages);
        Assert.Equal("coin", Assert.Single(read.Unbaked).Entry.Name);
    }

    /// <summary>
    /// In turn: text that does not parse, a page size other than 2048 with no pictures listed, and
    /// a coin on page 7 of a one-page atlas, whose hash does not match either.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "pageSize": 1024, "pages": 1, "pictures": {} }""")]
    [InlineData("""{ "pageSize": 2048, "pages": 1, "pictures": { "coin": { "page": 7, "x": 0, "y": 0, "width": 2, "height": 2, "hash": "x" } } }""")]
    public void A_broken_or_foreign_index_leaves_every_picture_to_load_alone(string index)
    {
        var coin = Png(255, 200, 0, 255);
        Picture("coin", coin);
        Bake(coin, index);
        var read = BakedAtlas.Read(pictures, atlas);
        Assert.Empty(read.Placed);
        Assert.Equal("coin", Assert.Single(read.Unbaked).Entry.Name);
    }

    [Fact]
    public void A_missing_page_a_place_outside_it_or_an_undecodable_picture_stop_nothing()
    {
        var coin = Png(255, 200, 0, 255);
        Picture("coin", coin);
        Picture("broken", Encoding.ASCII.GetBytes("not a picture at all"));
        Bake(coin);
        // The coin's hash still matches the index, so the missing page alone sends it to Unbaked.
        // The single entry there also shows that the undecodable "broken" is left out of both
        // lists.
        File.Delete(Path.Combine(atlas, "page0.png"));
        var read = BakedAtlas.Read(pictures, atlas);
        Assert.Empty(read.Placed);
        Assert.Equal("coin", Assert.Single(read.Unbaked).Entry.Name);

        // Baking again restores page0.png, and the hash is right, so only the place is wrong: x
        // 2047 plus width 2 ends at 2049, past the 2048 pixel page.
        Bake(coin, $$"""
            { "pageSize": 2048, "pages": 1, "pictures": {
              "coin": { "page": 0, "x": 2047, "y": 20, "width": 2, "height": 2, "hash": "{{BakedAtlas.Hash(coin)}}" } } }
            """);
        read = BakedAtlas.Read(pictures, atlas);
        Assert.Empty(read.Placed);
        Assert.Equal("coin", Assert.Single(read.Unbaked).Entry.Name);
    }
}
