/*
 * Checks how the static Services holder guards against gaps in its set. Constructing a
 * HeadlessHost installs a complete set for the whole process, so the tests build a host first and
 * then make a hole or replace the set. They rely on this shared state and leave a full set behind.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Platform;

/// <summary>Services come as one set per host; a missing one stops the start, it is never faked.</summary>
public class ServicesTests
{
    [Fact]
    public void A_scene_does_not_load_while_a_service_is_missing_and_the_error_names_it()
    {
        var host = new HeadlessHost();
        bool built = false;
        host.RegisterScene(0, _ => built = true);
        // The setter takes the null without complaint; it is reading the service or loading a
        // scene that throws.
        Services.Notifications = null!;

        var e = Assert.Throws<InvalidOperationException>(() => host.LoadScene(0));
        Assert.Contains("Notifications", e.Message);
        // The check runs before the scene's builder, so a failed load leaves nothing half built.
        Assert.False(built);
        Assert.Throws<InvalidOperationException>(() => Services.Notifications);

        // The host kept its own instance, so putting it back completes the set and the same scene
        // loads without being registered again.
        Services.Notifications = host.Notifications;
        host.LoadScene(0);
        Assert.True(built);
    }

    [Fact]
    public void Installing_a_set_with_holes_fails_and_names_every_hole()
    {
        _ = new HeadlessHost();
        var e = Assert.Throws<InvalidOperationException>(() => Services.Install(new ServiceSet
        {
            Web = new ScriptedWeb(), Settings = null!, Files = new MemoryFileStore(), Device = new FakeDevice(),
            Localization = new Localization(), Pictures = null!, Notifications = new MemoryNotifications(),
            Analytics = new Analytics(), Configuration = new Dictionary<string, string>(),
            Social = new ScriptedSocial(), ShareSheet = new ScriptedShareSheet(), Sound = null!,
        }));
        // The missing names are joined by commas in one message. Files lies between these two in
        // the initializer but is present, so it is not listed.
        Assert.Contains("Settings, Pictures", e.Message);
        Assert.Contains("Sound", e.Message);
        _ = new HeadlessHost();   // a whole set again for the tests after this one
    }

    [Fact]
    public void Each_headless_host_installs_its_own_complete_set()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        Services.RequireInstalled();
        // The second host's constructor replaced the first one's services, so the latest host
        // wins.
        Assert.Same(second.Settings, Services.Settings);
        Assert.Same(second.Web, Services.Web);
        Assert.NotSame(first.Notifications, Services.Notifications);
    }
}
