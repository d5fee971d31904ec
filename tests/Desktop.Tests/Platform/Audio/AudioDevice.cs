namespace Yumlira.Desktop.Tests.Platform.Audio;

/// <summary>
/// Whether this run may open a sound device. The tests use OpenAL Soft's silent null driver
/// (ALSOFT_DRIVERS=null, exported by .ci/run) and never a real sound card; without that setting
/// they report as skipped. YUMLIRA_TEST_AUDIO=required (set by .ci/run) makes that a failure.
/// </summary>
static class AudioDevice
{
    public static void RequireNullDriver()
    {
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == "null") return;
        const string why = "ALSOFT_DRIVERS=null is not set: the in-process sound tests would use this machine's sound card";
        if (Environment.GetEnvironmentVariable("YUMLIRA_TEST_AUDIO") == "required") Assert.Fail(why);
        Assert.Skip(why);
    }
}
