/*
 * Checks that Options.Parse gathers repeated --tap and --hold flags into one Script list, and that
 * ForWindow hands the same steps on.
 */
using Yumlira.Window;

namespace Yumlira.Desktop.Tests;

/// <summary>The scripted taps and long presses of the command line, in the order given.</summary>
public class OptionsTests
{
    [Theory]
    [InlineData(new[] { "--tap", "a/b", "--hold", "play", "--tap", "c" }, "a/b:tap play:hold c:tap", null)]
    [InlineData(new[] { "--hold", "play" }, "play:hold", null)]
    [InlineData(new[] { "--tap", "a", "--hold" }, "a:tap", "--hold needs a view path")]
    public void Taps_and_holds_keep_their_order(string[] args, string steps, string? error)
    {
        var o = Options.Parse(args);
        Assert.Equal(error, o.Error);
        // In the third case the tap parsed before the faulty --hold must still be in the script,
        // beside the error.
        Assert.Equal(steps, string.Join(" ", o.Script.Select(s => s.Path + (s.Hold ? ":hold" : ":tap"))));
        Assert.Equal(o.Script, o.ForWindow(new Yumlira.Engine.MemorySettings()).Script);
    }
}
