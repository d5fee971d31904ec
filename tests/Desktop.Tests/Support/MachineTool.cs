namespace Yumlira.Desktop.Tests.Support;

/// <summary>
/// Tests that need a program of the machine (a session bus, an X display) report as skipped where it is
/// missing, unless the run said it installed it: YUMLIRA_TEST_DBUS=required or YUMLIRA_TEST_DISPLAY=required
/// (set by .ci/run) make a missing program fail the test instead, like YUMLIRA_TEST_POSTGRES=required.
/// </summary>
static class MachineTool
{
    public const string Dbus = "YUMLIRA_TEST_DBUS";
    public const string Display = "YUMLIRA_TEST_DISPLAY";

    /// <summary>The first of these paths that exists; where none does, skips the test or fails it when required.</summary>
    public static string Find(string mode, string missing, params string[] paths)
    {
        var found = paths.FirstOrDefault(File.Exists);
        if (found != null) return found;
        if (IsRequired(mode)) Assert.Fail(missing + ", and " + mode + "=required");
        Assert.Skip(missing);
        return null!;
    }

    public static bool IsRequired(string mode) => Environment.GetEnvironmentVariable(mode) == "required";
}
