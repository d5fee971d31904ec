/*
 * Tests how ReflectedImage and PictureCache get a server picture: from the cache if a usable file
 * is there, otherwise by download, with a missing picture shown when that fails. The nested
 * Pictures class launches a game on scripted web and memory files, and its Show builds a fresh
 * image, asks for a name and steps until the reply is in. Tests then compare three things: the GET
 * requests made, the files stored and the texture on display. Those about competing requests hold
 * the web's replies back and reuse one image.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.Cookbook;

namespace Yumlira.Game.Tests.Ui;

/// <summary>Server pictures: downloaded once, then read from the local cache; names that are not plain file names touch nothing.</summary>
public class ReflectedImageTests
{
    sealed class Pictures
    {
        public readonly CookbookGame Game = new();
        public readonly View Holder = new("pictures");

        public Pictures()
        {
            Game.Launch();
            Game.Run(() => Game.Host.Find("main").Add(Holder));
            // Requests made by the launch are dropped, so Gets counts those made by the test
            // itself.
            Game.Web.Requests.Clear();
        }

        public IEnumerable<RecordedRequest> Gets => Game.Web.Requests.Where(r => r.Method == "GET");
        public MemoryFileStore Files => Game.Host.Files;

        public ReflectedImage Show(string kind, string name, bool caching = true)
        {
            ReflectedImage image = null!;
            Game.Run(() =>
            {
                image = ServerPicture.Build(Holder, "p", 100, countSize: 40);
                // Set before SetImage, as that call starts the lookup and the setting has to be in
                // force by then.
                image.caching = caching;
                image.SetImage(kind, 1, name);
            });
            // SetImage may leave a download under way; the step gives it time to arrive and be
            // shown before the image is handed back.
            Game.Host.Step(0.1f);
            return image;
        }
    }

    [Fact]
    public void A_picture_is_downloaded_once_and_then_read_from_the_cache()
    {
        var p = new Pictures();
        var first = p.Show("recipe", "abc123");
        Assert.Equal("http://game.test/uploads/qfz2/recipes/abc123.jpg", p.Gets.Single().Url);
        Assert.Contains("data/images/recipes/abc123.jpg", p.Files.Files);
        Assert.NotNull(first.image.Texture);
        Assert.False(first.PreloadImage.ActiveSelf);

        // Decoded textures are dropped from memory so that the second picture has to come from the
        // stored file. Without this line the test could pass without the file being read.
        PictureCache.ForgetDecoded();                                   // as after a restart
        var second = p.Show("recipe", "abc123");
        Assert.Single(p.Gets);
        Assert.NotNull(second.image.Texture);
    }

    [Fact]
    public void Kinds_keep_separate_folders_for_the_same_name()
    {
        var p = new Pictures();
        p.Show("recipe", "same");
        p.Show("ingredient", "same");
        p.Show("utensil", "same");
        // The names are the same, so a folder shared between kinds would let the second or third
        // picture come from the cache and leave fewer than three downloads.
        Assert.Equal(3, p.Gets.Count());
        Assert.Equal(new[] { "data/images/ingredients/same.jpg", "data/images/recipes/same.jpg", "data/images/utensils/same.jpg" },
            p.Files.Files.Where(f => f.EndsWith("same.jpg")).OrderBy(f => f));
    }

    /// <summary>
    /// The name becomes part of both a web address and a file path. The rows cover what would
    /// change either one: parent folders, both kinds of slash, a drive letter, a query, a line
    /// break and no name at all.
    /// </summary>
    [Theory]
    [InlineData("../../settings")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:evil")]
    [InlineData("x?y=1")]
    [InlineData("line\nbreak")]
    [InlineData("")]
    public void A_name_that_is_not_a_plain_file_name_is_a_missing_picture_and_touches_nothing(string name)
    {
        var p = new Pictures();
        // Counted before the request, since the launch may have left files of its own.
        int files = p.Files.Files.Count;
        var image = p.Show("recipe", name);
        Assert.Empty(p.Gets);
        Assert.Equal(files, p.Files.Files.Count);
        Assert.Same(image.missingImage, image.image.Texture);
        Assert.False(image.PreloadImage.ActiveSelf);
    }

    /// <summary>
    /// The 101 letters are each harmless alone, so it is the length that gets the name refused.
    /// </summary>
    [Fact]
    public void A_name_far_too_long_is_refused_too() =>
        Assert.False(PictureCache.IsPlainName(new string('a', 101)));

    [Fact]
    public void A_damaged_cache_file_is_downloaded_again_and_replaced()
    {
        var p = new Pictures();
        // Three bytes can't be decoded as a picture. The file's presence must not count as a hit:
        // it leads to one download, whose bytes then take its place.
        p.Files.WriteAllBytes("data/images/recipes/bad.jpg", new byte[] { 1, 2, 3 });
        var image = p.Show("recipe", "bad");
        Assert.Single(p.Gets);
        Assert.Equal(CookbookGame.Png, p.Files.ReadAllBytes("data/images/recipes/bad.jpg"));
        Assert.NotNull(image.image.Texture);
        Assert.NotSame(image.missingImage, image.image.Texture);
    }

    /// <summary>
    /// Uses a real folder on disk, because the first two rows need a file and a folder to stand in
    /// each other's place and make the file system itself refuse the read or write.
    /// </summary>
    [Theory]
    [InlineData("a folder where the picture should be")]
    [InlineData("a file where the kind's folder should be")]
    [InlineData("an empty picture")]
    [InlineData("a picture cut short")]
    public void A_damaged_picture_cache_on_disk_still_shows_the_picture_and_raises_nothing(string damage)
    {
        var p = new Pictures();
        var root = Path.Combine(Path.GetTempPath(), "yumlira-pictures-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(root, "data", "images", "recipes", "tart.jpg");
        // Creates the "recipes" folder and those above it, but not the picture, so each case
        // starts from a sound cache and spoils one thing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        switch (damage)
        {
            case "a folder where the picture should be": Directory.CreateDirectory(file); break;
            case "a file where the kind's folder should be":
                // The folder is empty and has to go first, since a file can't be created under the
                // name of an existing folder.
                Directory.Delete(Path.GetDirectoryName(file)!);
                File.WriteAllText(Path.GetDirectoryName(file)!, "x");
                break;
            case "an empty picture": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            // Twenty bytes end inside the PNG header, just after the width: the signature is right
            // but there is no height and no image data.
            default: File.WriteAllBytes(file, CookbookGame.Png[..20]); break;
        }
        // The store is swapped after the launch, so the lookup goes to the disk folder; p.Files
        // still names the memory store and is not used here.
        Services.Files = new DiskFileStore(root);
        var errors = new List<string>();
        void OnLog(LogKind kind, string text) { if (kind == LogKind.Exception) errors.Add(text); }
        // The log's switch and event are static. The old value is kept and the handler taken off
        // in the finally block, so a failed assertion doesn't carry them over into other tests.
        bool wasEnabled = DebugLog.Enabled;
        DebugLog.Enabled = true;
        DebugLog.MessageLogged += OnLog;
        try
        {
            var image = p.Show("recipe", "tart");
            // An exception that was caught and logged would not fail the test by itself, so the
            // log is listened to and must hold none.
            Assert.Empty(errors);
            Assert.Single(p.Gets);
            Assert.NotNull(image.image.Texture);
            Assert.NotSame(image.missingImage, image.image.Texture);
            Assert.False(image.PreloadImage.ActiveSelf);
        }
        finally { DebugLog.MessageLogged -= OnLog; DebugLog.Enabled = wasEnabled; }
    }

    [Theory]
    [InlineData("network down")]
    [InlineData("timed out")]
    [InlineData("HTTP 503")]
    [InlineData("not a picture")]
    [InlineData("a 16000 × 16000 picture")]
    public void A_failed_download_shows_the_missing_picture_caches_nothing_and_is_tried_again_next_time(string failure)
    {
        var p = new Pictures();
        // Covers the different ways to fail: no answer, an exception, an error status, a header
        // announcing too many pixels, and a body that is no picture.
        p.Game.Web.Fallback = _ => failure switch
        {
            "network down" => ScriptedWeb.NetworkDown(),
            // The web client's own time-out: a cancellation the game did not ask for.
            "timed out" => throw new TaskCanceledException("The request was canceled due to the configured HttpClient.Timeout"),
            "HTTP 503" => ScriptedWeb.Json("<html>busy</html>", 503),
            "a 16000 × 16000 picture" => new WebResponse { StatusCode = 200, Bytes = HugePngHeader() },
            _ => ScriptedWeb.Json("<html>a page, not a picture</html>"),
        };
        var image = p.Show("utensil", "gone");
        Assert.Same(image.missingImage, image.image.Texture);
        Assert.False(image.PreloadImage.ActiveSelf, "the placeholder goes away");
        Assert.DoesNotContain("data/images/utensils/gone.jpg", p.Files.Files);
        // The second request must reach the web again, making two in all. A failure that was
        // remembered, or stored as a file, would leave the count at one.
        p.Show("utensil", "gone");
        Assert.Equal(2, p.Gets.Count());
    }

    /// <summary>The start of a PNG that announces 16000 × 16000 pixels: all a bomb needs to give itself away.</summary>
    static byte[] HugePngHeader()
    {
        // Works on a copy, since the Png array is shared by other tests. In a PNG the 8 byte
        // signature and the 8 bytes of chunk length and type come first, so the width stands at 16
        // and the height at 20, both big-endian. Decoded at 4 bytes a pixel, 16000 × 16000 would
        // take 1,024,000,000 bytes.
        var b = (byte[])CookbookGame.Png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), 16000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), 16000);
        return b;
    }

    [Fact]
    public void Without_caching_the_cache_is_neither_read_nor_written()
    {
        var p = new Pictures();
        // "c" is in the cache and is downloaded all the same, which proves no read; "d" is not
        // there and stays absent, which proves no write.
        p.Files.WriteAllBytes("data/images/recipes/c.jpg", CookbookGame.Png);
        p.Show("recipe", "c", caching: false);
        p.Show("recipe", "d", caching: false);
        Assert.Equal(2, p.Gets.Count());
        Assert.DoesNotContain("data/images/recipes/d.jpg", p.Files.Files);
    }

    [Fact]
    public void A_slow_download_never_replaces_the_picture_asked_for_after_it()
    {
        var p = new Pictures();
        p.Files.WriteAllBytes("data/images/recipes/fast.jpg", CookbookGame.Png);
        // Replies are held back so that "slow" is still on its way when "fast" is asked for;
        // "fast" is already in the cache and needs no web.
        p.Game.Web.Hold = true;
        ReflectedImage image = null!;
        p.Game.Run(() =>
        {
            image = ServerPicture.Build(p.Holder, "p", 100);
            image.SetImage("recipe", 1, "slow");
        });
        p.Game.Host.Step();
        p.Game.Run(() => image.SetImage("recipe", 2, "fast"));
        // Taken before the held reply is released, to have the texture that the late arrival must
        // not replace.
        var fast = image.image.Texture;
        p.Game.Web.ReleaseAll();
        p.Game.Host.Step(0.1f);
        Assert.Same(fast, image.image.Texture);
        Assert.Contains("data/images/recipes/slow.jpg", p.Files.Files);    // still kept for next time
    }

    [Fact]
    public void A_picture_on_a_rounded_tile_has_its_square_corners_covered_in_the_tiles_colour()
    {
        var p = new Pictures();
        ReflectedImage onTile = null!, bare = null!;
        p.Game.Run(() =>
        {
            onTile = ServerPicture.Build(p.Holder, "onTile", 200, tile: Theme.Paper);
            bare = ServerPicture.Build(p.Holder, "bare", 200);
        });
        p.Game.Host.FlushLayout();
        var corners = onTile.ImageGo.Find("corners")!;
        Assert.Equal(onTile.ImageGo.WorldRect(), corners.WorldRect());
        var mask = corners.Get<Image>()!;
        // The mask lies over the whole picture, so it must not be a raycast target, or it would
        // catch the taps meant for what is beneath.
        Assert.Equal(("corners", Theme.Paper, false), (mask.Sprite?.Name, mask.Color, mask.RaycastTarget));
        // For a tile of 200 the radius drawn is 20, which makes BorderScale about 0.56 (20 / 36).
        Assert.Equal(200 * ServerPicture.CornerRadius, mask.BorderScale * 36f, 2);   // the picture's radius of 36 px, drawn at a tenth of the tile
        Assert.Null(bare.ImageGo.Find("corners"));
    }

    [Fact]
    public void Asking_again_for_the_picture_on_display_still_outranks_a_download_asked_for_before()
    {
        // A page flip back and forth: the card showed the croissant, was asked for the omelette, then
        // for the croissant again before the omelette had come.
        var p = new Pictures();
        // The croissant comes from the cache, so the single GET counted at the end is the
        // omelette's.
        p.Files.WriteAllBytes("data/images/recipes/croissant.jpg", CookbookGame.Png);
        ReflectedImage image = null!;
        p.Game.Run(() =>
        {
            image = ServerPicture.Build(p.Holder, "p", 100);
            image.SetImage("recipe", 1, "croissant");
        });
        p.Game.Host.Step(0.1f);
        var croissant = image.image.Texture;
        Assert.NotNull(croissant);
        p.Game.Web.Hold = true;
        p.Game.Run(() => image.SetImage("recipe", 2, "omelette"));
        p.Game.Host.Step();
        // This picture is already on display, but the request must still count as the newest. If
        // it were skipped as needless, the omelette would remain the latest one asked for and
        // replace the croissant on arrival.
        p.Game.Run(() => image.SetImage("recipe", 1, "croissant"));

        p.Game.Web.ReleaseAll();
        p.Game.Host.Step(0.1f);

        Assert.Single(p.Gets);
        Assert.Same(croissant, image.image.Texture);
        Assert.False(image.PreloadImage.ActiveSelf);
    }

    /// <summary>
    /// The first dish is the picture itself, so the label gives nb - 1: 3 dishes show "+2". With 0
    /// or 1 there is nothing beyond it and the label is hidden, so its text is not checked.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(1, false, "")]
    [InlineData(2, true, "+1")]
    [InlineData(3, true, "+2")]
    public void The_count_shows_the_dishes_beyond_the_first(int nb, bool shown, string text)
    {
        var p = new Pictures();
        var image = p.Show("recipe", "n");
        p.Game.Run(() => image.SetNbAll(nb));
        Assert.Equal(shown, image.nbAllTextGreen.View.ActiveSelf);
        if (shown) Assert.Equal(text, image.nbAllTextGreen.Content);
    }
}
