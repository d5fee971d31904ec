namespace Yumlira.Game.Tests.Sound;

/// <summary>The hub's music: it fades out while the window is minimised, holds, and comes back on restore.</summary>
public class MusicTests
{
    [Fact]
    public void The_music_fades_out_and_holds_while_minimised_and_comes_back_on_restore()
    {
        var g = new SoundGame();
        g.Host.Step(1f);
        Assert.True(g.Sound.MusicAudible);
        float full = g.Sound.MusicVolume;

        g.Host.SetPaused(true);
        g.Host.Step(0.1f);
        Assert.InRange(g.Sound.MusicVolume, 0.01f, full - 0.01f);   // on its way down, not cut
        g.Host.Step(1f);
        Assert.Equal(0f, g.Sound.MusicVolume);
        Assert.True(g.Sound.MusicPaused);
        g.Host.Step(30f);
        Assert.True(g.Sound.MusicPaused);
        Assert.Empty(g.Heard(() => g.Host.Step(1f)));

        g.Host.SetPaused(false);
        g.Host.SetFocus(true);
        g.Host.Step();
        Assert.False(g.Sound.MusicPaused);
        g.Host.Step(SoundDirector.ResumeFadeSeconds + 0.2f);
        Assert.Equal(full, g.Sound.MusicVolume, 3);
        Assert.Equal(SoundCues.HubMusic, g.Sound.Music);
    }

    [Fact]
    public void The_music_waits_for_the_start_up_reply_and_the_sounds_are_asked_for_with_the_first_frame()
    {
        var fresh = new Support.SceneFixture(pastFade: false);
        Assert.Null(fresh.Host.Sound.Music);
        Assert.Empty(fresh.Host.Sound.Effects);
        Assert.NotEmpty(fresh.Host.Sound.LoadRequests);   // asked for in the first frame, read off the game thread
    }
}
