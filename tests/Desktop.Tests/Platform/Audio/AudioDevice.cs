using System.Runtime.InteropServices;

namespace Yumlira.Desktop.Tests.Platform.Audio;

/// <summary>
/// The in-process sound tests play through OpenAL Soft's silent null driver (real timing, no
/// sound card, no ALSA noise): it is chosen here before the first sound opens the device, unless
/// ALSOFT_DRIVERS already names other drivers, in which case the tests report as skipped
/// (YUMLIRA_TEST_AUDIO=required, set by .ci/run, makes that a failure).
/// </summary>
static class AudioDevice
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    public static void RequireNullDriver()
    {
        var drivers = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS");
        if (drivers == null)
        {
            // OpenAL Soft reads the process's own environment, which Environment.SetEnvironmentVariable leaves alone.
            SetNativeEnvironment("ALSOFT_DRIVERS", "null", 0);
            Environment.SetEnvironmentVariable("ALSOFT_DRIVERS", "null");
            return;
        }
        if (drivers == "null") return;
        var why = $"ALSOFT_DRIVERS={drivers}: the in-process sound tests play only through OpenAL Soft's null driver";
        if (Environment.GetEnvironmentVariable("YUMLIRA_TEST_AUDIO") == "required") Assert.Fail(why);
        Assert.Skip(why);
    }
}
