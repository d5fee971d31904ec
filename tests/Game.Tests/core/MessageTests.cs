/*
 * Shows messages through LocalizedErrorMessage and follows them on the main screen as time is
 * stepped. Its second argument decides whether a message stays or fades out by itself, and a new
 * message removes the one before it in both cases. Messages finds the toasts that are still alive,
 * by view name.
 */
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>The message toast: one at a time, fading in, and gone after its time unless it stays.</summary>
public class MessageTests
{
    static List<Yumlira.Engine.View> Messages(SceneFixture f) =>
        f.Host.Find("main").Children.Where(c => c.Name == "message" && !c.IsDestroyed).ToList();

    [Fact]
    public void Two_messages_in_quick_succession_leave_only_the_second_on_screen()
    {
        var f = new SceneFixture();
        var app = AppController.current;
        app.LocalizedErrorMessage("notEnoughCoins", false);
        f.Host.Step();
        // No frame runs between these two calls, so a message that is meant to stay is replaced
        // before it has been on screen at all.
        app.LocalizedErrorMessage("waitToCook", true);
        app.LocalizedErrorMessage("missingIngredients", false);
        f.Host.Step();

        var shown = Assert.Single(Messages(f));
        // theErrorMessage must point to the survivor and not to one of the destroyed toasts.
        Assert.Same(app.theErrorMessage!.View, shown);
        Assert.Equal(StartUpReplies.Translation("en", "errorMessages", "missingIngredients"), f.Host.TextOf("main/message/text"));
    }

    [Fact]
    public void A_message_is_one_dark_pill_without_the_panels_soft_shadow()
    {
        var f = new SceneFixture();
        AppController.current.LocalizedErrorMessage("notEnoughCoins", false);
        var pill = Assert.Single(Messages(f)).Get<Yumlira.Engine.Image>()!;
        Assert.Same(Game.Ui.Pic("panel_flat"), pill.Sprite);
        // Alpha runs to 255, so 245 allows only a barely visible transparency.
        Assert.True(pill.Color.A >= 245, "the pages show through the pill");
    }

    [Fact]
    public void A_message_fades_in_and_is_gone_after_about_three_and_a_half_seconds()
    {
        var f = new SceneFixture();
        AppController.current.LocalizedErrorMessage("notEnoughCoins", false);
        Assert.Equal(StartUpReplies.Translation("en", "errorMessages", "notEnoughCoins"), f.Host.TextOf("main/message/text"));
        var message = Assert.Single(Messages(f));

        // The steps add up: 0.2 s is within the fade in, 0.5 s is fully opaque, 3.2 s is within
        // the fade out and 3.5 s is past the end. The wide opacity ranges check only that a fade
        // is under way, not its exact curve.
        f.Host.Step(0.2f);
        Assert.InRange(message.Opacity, 0.2f, 0.8f);
        f.Host.Step(0.3f);
        Assert.Equal(1f, message.Opacity, 3);
        f.Host.Step(2.7f);                       // 3.2 s
        Assert.InRange(message.Opacity, 0.2f, 0.8f);
        f.Host.Step(0.1f);                       // 3.3 s: fading out, still there
        Assert.Single(Messages(f));
        f.Host.Step(0.2f);                       // 3.5 s
        Assert.Empty(Messages(f));
        Assert.True(message.IsDestroyed);
    }

    [Fact]
    public void A_message_meant_to_stay_stays_until_another_replaces_it()
    {
        var f = new SceneFixture();
        var app = AppController.current;
        app.LocalizedErrorMessage("getLastVersion", true);
        // Thirty seconds is far beyond the 3.5 that end an ordinary message, so still being fully
        // opaque shows that no fade out was started.
        f.Host.Step(30f);
        var message = Assert.Single(Messages(f));
        Assert.Equal(1f, message.Opacity, 3);

        app.LocalizedErrorMessage("notEnoughCoins", false);
        f.Host.Step();
        Assert.True(message.IsDestroyed);
        Assert.Equal(StartUpReplies.Translation("en", "errorMessages", "notEnoughCoins"), f.Host.TextOf("main/message/text"));
    }
}
