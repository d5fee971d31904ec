namespace Yumlira.Game.Tests.SlotMachine;

/// <summary>The energy counter, the gauge and the countdown to the next point, and the refresh when it is due.</summary>
public class CountdownTests
{
    const string Page = "main/pages/machineslot/body/content/";

    [Theory]
    [InlineData(20, 100f, "20 / 20", "", 1f)]
    [InlineData(23, 100f, "23 / 20", "", 1.15f)]
    [InlineData(12, 3725.4f, "12 / 20", "+1 in 1h2m5s", 0.6f)]
    [InlineData(0, 599.5f, "0 / 20", "+1 in 9m59s", 0f)]
    [InlineData(5, 600f, "5 / 20", "+1 in 10m", 0.25f)]
    [InlineData(19, 0.9f, "19 / 20", "+1 in ", 0.95f)]
    [InlineData(3, -40f, "3 / 20", "+1 in ", 0.15f)]
    [InlineData(3, 3725f, "3 / 20", "+1 in 1h2m5s", 0.15f)]
    public void The_counter_and_the_countdown_read_the_energy_and_the_time_to_the_next_point(int energy, float nextIn, string counter, string countdown, float fill)
    {
        var f = new MachineFixture(energy: energy);
        AppData.playerId = 1;   // no refresh in this test
        f.Machine.nextEnergyIn = nextIn + 1 / 60f;
        f.Host.RunOnGameThread(f.Machine.UpdateProgressBar);
        f.Host.RunOnGameThread(f.Machine.MakeGlyphsAhead);
        f.Host.Step();
        Assert.Equal(counter, f.Host.TextOf(Page + "energy/bar/counter/white"));
        Assert.Equal(counter, f.Host.TextOf(Page + "energy/bar/counter"));
        Assert.Equal(countdown, f.Host.TextOf(Page + "countdown"));
        Assert.Equal(fill, f.Machine.progressBarFill.FillAmount, 4);
        // Every character the counter and the countdown show was made ahead: showing them rasterises nothing.
        foreach (var path in new[] { "energy/bar/counter/white", "energy/bar/counter", "countdown" })
        {
            var text = f.Host.Root.Find(Page + path)!.Get<Yumlira.Engine.Text>()!;
            Assert.All(text.Content.Where(c => c != ' '), c => Assert.Contains(c, text.GlyphsAhead));
        }
    }

    [Theory]
    // energy, whole seconds shown at the start, reels turning: the rest until the next frame with work
    [InlineData(12, false, 0.3)]          // the countdown's next second
    [InlineData(20, false, 12.3)]         // full: no text, only the refresh when the countdown runs out
    [InlineData(12, true, 0)]             // the reels move every frame
    public void At_rest_the_machine_wakes_for_its_next_second_and_that_frame_shows_it(int energy, bool spinning, double rest)
    {
        var f = new MachineFixture(energy: energy);
        AppData.playerId = 1;   // no refresh in this test
        f.Machine.nextEnergyIn = 12.3f + 1 / 60f;
        f.Host.Step();
        if (spinning) f.Host.RunOnGameThread(() => f.Machine.columns[0].Launch(-100));
        Assert.Equal(rest, f.Machine.RestSeconds, 2);
        if (spinning || energy >= MachineSlotController.FullEnergy) return;
        Assert.Equal("+1 in 12s", f.Host.TextOf(Page + "countdown"));
        f.Host.Frame((float)f.Machine.RestSeconds - 0.01f);
        Assert.Equal("+1 in 12s", f.Host.TextOf(Page + "countdown"));
        f.Host.Frame(0.01f);
        Assert.Equal("+1 in 11s", f.Host.TextOf(Page + "countdown"));
    }

    [Fact]
    public void A_time_to_the_next_point_beyond_reason_still_reads_as_a_countdown()
    {
        var f = new MachineFixture(energy: 3);
        f.Machine.nextEnergyIn = float.PositiveInfinity;
        f.Host.Step(0.5f);
        Assert.StartsWith("+1 in 2777", f.Host.TextOf(Page + "countdown"));
        Assert.DoesNotContain(f.Log, l => l.kind == Yumlira.Engine.LogKind.Exception);
    }

    [Fact]
    public void When_the_next_point_is_due_the_player_record_is_fetched_once_until_it_answers()
    {
        var f = new MachineFixture(energy: 20);
        f.Web.On("/init", """{"player":{"id":7,"energy":20,"next_reload":600,"invitehint":1,"nativeshare":1,"nativerate":1}}""");
        f.Web.Hold = true;
        f.Machine.nextEnergyIn = 0.05f;
        f.Host.Step(1f);
        Assert.Single(f.Web.To("/init"));
        var ping = Assert.Single(f.Web.To("/serverDebug"));
        Assert.Equal("Ping Energy for user 7", ping.Field("str"));
        Assert.True(AppData.callingServer);

        f.Web.ReleaseAll();
        f.Host.Step(0.2f);
        Assert.False(AppData.callingServer);
        Assert.InRange(f.Machine.nextEnergyIn, 599f, 600f);
        Assert.Single(f.Web.To("/init"));
    }

    [Fact]
    public void A_record_without_a_time_to_the_next_point_does_not_have_the_machine_call_the_server_at_every_frame()
    {
        var f = new MachineFixture();
        f.Web.On("/init", """{"player":{"id":7,"energy":12,"invitehint":1,"nativeshare":1,"nativerate":1}}""");
        f.Host.RunOnGameThread(RemoteProvider.current.FirstCall);
        f.Host.Step(5f);
        // The countdown that ran before fell due once; the record it fetched starts none.
        Assert.Equal(2, f.Web.To("/init").Count());
        Assert.Equal("+1 in ", f.Host.TextOf(Page + "countdown"));
    }

    [Fact]
    public void Before_the_first_player_record_the_countdown_never_calls_the_server()
    {
        var f = new MachineFixture();
        AppData.playerId = 1;
        f.Machine.nextEnergyIn = -5;
        f.Host.Step(1f);
        Assert.Empty(f.Web.To("/init"));
    }
}
