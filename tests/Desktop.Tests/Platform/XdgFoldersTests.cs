/*
 * Passes the variable's value to XdgFolders.Folder through a lookup delegate, leaving the process
 * environment untouched; a null expectation stands for .cache/yumlira under the real home folder.
 */
using Yumlira.Desktop.Platform;

namespace Yumlira.Desktop.Tests.Platform;

public class XdgFoldersTests
{
    [Theory]
    [InlineData("/tmp/c", "/tmp/c/yumlira")]
    [InlineData("relative/c", null)]   // not a valid value: the home default
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_variable_counts_only_as_an_absolute_path(string? value, string? expected)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(expected ?? Path.Combine(home, ".cache", "yumlira"), XdgFolders.Folder("XDG_CACHE_HOME", ".cache", _ => value));
    }
}
