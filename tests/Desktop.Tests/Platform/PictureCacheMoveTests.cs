/*
 * Runs PictureCacheMove.Run on real folders and checks its returned count and the files left on
 * both sides. Each test gets its own instance and so its own temporary root, where OldPicture
 * fills the data side before the move. Every expected path comes from PictureCache.FilePath, so
 * the tests pin where a picture lands under each root, not the layout itself.
 */
using Yumlira.Desktop.Platform;
using Yumlira.Engine;
using Yumlira.Game;

namespace Yumlira.Desktop.Tests.Platform;

/// <summary>The pictures move from the data folder to the cache folder once, whole, and the game reads them there.</summary>
public class PictureCacheMoveTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("yumlira-cache-move-");
    string Data => Path.Combine(root.FullName, "data");
    string Cache => Path.Combine(root.FullName, "cache");

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>
    /// The parent folder is made first because WriteAllText does not create folders. This also
    /// creates Data itself, so a test must call it before writing anything else there.
    /// </summary>
    void OldPicture(string kind, string name, string bytes)
    {
        var path = Path.Combine(Data, PictureCache.FilePath(kind, name));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, bytes);
    }

    [Fact]
    public void Every_picture_moves_once_and_is_read_from_the_cache_afterwards()
    {
        OldPicture("recipe", "a1", "recipe a1");
        OldPicture("ingredient", "a1", "ingredient a1");
        OldPicture("utensil", "u9", "utensil u9");
        File.WriteAllText(Path.Combine(Data, "device-id"), "kept");   // not a picture: stays

        Assert.Equal(3, PictureCacheMove.Run(Data, Cache));
        Assert.Equal(0, PictureCacheMove.Run(Data, Cache));           // once

        var cache = new DiskFileStore(Cache);
        Assert.Equal("recipe a1", System.Text.Encoding.UTF8.GetString(cache.ReadAllBytes(PictureCache.FilePath("recipe", "a1"))));
        Assert.Equal("ingredient a1", System.Text.Encoding.UTF8.GetString(cache.ReadAllBytes(PictureCache.FilePath("ingredient", "a1"))));
        Assert.True(cache.Exists(PictureCache.FilePath("utensil", "u9")));
        Assert.False(Directory.Exists(Path.Combine(Data, PictureCacheMove.Pictures)));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Data, "device-id")));
    }

    [Fact]
    public void A_move_cut_short_goes_on_and_keeps_the_pictures_already_moved()
    {
        // The two copies of a1 differ in content, so the later assertion can tell which one
        // survived.
        OldPicture("recipe", "a1", "old copy");
        OldPicture("recipe", "b2", "recipe b2");
        var already = Path.Combine(Cache, PictureCache.FilePath("recipe", "a1"));
        Directory.CreateDirectory(Path.GetDirectoryName(already)!);
        File.WriteAllText(already, "moved copy");

        // Only b2 counts: a1 already has a file in the cache, so it is neither moved nor
        // overwritten, and its old copy goes with the data side's folder.
        Assert.Equal(1, PictureCacheMove.Run(Data, Cache));
        Assert.Equal("moved copy", File.ReadAllText(already));
        Assert.Equal("recipe b2", File.ReadAllText(Path.Combine(Cache, PictureCache.FilePath("recipe", "b2"))));
        Assert.False(Directory.Exists(Path.Combine(Data, PictureCacheMove.Pictures)));
    }

    [Fact]
    public void One_folder_for_both_loses_nothing()
    {
        OldPicture("recipe", "a1", "recipe a1");
        // Source and target are the same file here, so clearing away the old copy would destroy
        // the only one.
        Assert.Equal(0, PictureCacheMove.Run(Data, Data));
        Assert.Equal("recipe a1", File.ReadAllText(Path.Combine(Data, PictureCache.FilePath("recipe", "a1"))));
    }
}
