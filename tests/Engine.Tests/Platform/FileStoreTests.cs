/*
 * Exercises DiskFileStore on real temp folders: relative paths are resolved under the root given
 * to the constructor, and a path that would end up outside it is refused. Writing throws for such
 * a path, while Exists just answers false. A root that cannot be used is reported by the write,
 * not by the constructor.
 */
using Yumlira.Engine;

namespace Yumlira.Engine.Tests.Platform;

public class FileStoreTests
{
    [Fact]
    public void Files_round_trip_inside_the_data_folder_and_paths_that_leave_it_are_refused()
    {
        var root = Path.Combine(Path.GetTempPath(), "yumlira-files-" + Guid.NewGuid().ToString("N"));
        var store = new DiskFileStore(root);
        store.WriteAllBytes("data/images/recipes/abc.jpg", new byte[] { 1, 2, 3 });
        Assert.True(store.Exists("data/images/recipes/abc.jpg"));
        Assert.Equal(new byte[] { 1, 2, 3 }, store.ReadAllBytes("data/images/recipes/abc.jpg"));

        // The last path climbs out to a sibling whose name starts with the root's own: for root
        // "files-ab" it is "../files-ab2/x". A bare prefix comparison without a separator would
        // let it through.
        foreach (var bad in new[] { "../outside.txt", "data/../../outside.txt", "/etc/passwd", "../" + Path.GetFileName(root) + "2/x" })
        {
            Assert.Throws<ArgumentException>(() => store.WriteAllBytes(bad, new byte[] { 9 }));
            Assert.False(store.Exists(bad));
        }
    }

    [Fact]
    public void A_file_where_the_data_folder_should_be_fails_each_use_not_the_start()
    {
        var root = Path.Combine(Path.GetTempPath(), "yumlira-files-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(root, "not a folder");
        var store = new DiskFileStore(root);
        Assert.False(store.Exists("data/images/recipes/abc.jpg"));
        Assert.ThrowsAny<IOException>(() => store.WriteAllBytes("data/images/recipes/abc.jpg", new byte[] { 1 }));
        Assert.Equal("not a folder", File.ReadAllText(root));
    }
}
