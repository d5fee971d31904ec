/*
 * Checks the reward display that SlotMachineEarning runs over the machine page: its icons and
 * captions, its opening and closing, autoplay, the share button and the layout. Most tests call
 * one display operation on the game thread, step the host past the animation and read the views by
 * path. Opening takes up to half a second and the title and publish button up to 1.1 s, so the
 * step lengths decide which state a test sees. Captions are drawn in shadow, outline and white
 * copies, and DisplayText reads the white one, giving null when it is hidden.
 */
using System.Numerics;
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Game.Tests.SlotMachine;

/// <summary>The reward display: what each display operation shows, opening, closing, autoplay, publishing.</summary>
public class RewardDisplayTests
{
    /// <summary>
    /// The default half second lets the opening finish; a test that looks at a half-open panel
    /// passes a shorter time.
    /// </summary>
    static MachineFixture Shown(Action<SlotMachineEarning> display, float seconds = 0.5f)
    {
        var f = new MachineFixture();
        f.Host.RunOnGameThread(() => display(f.Earning));
        f.Host.Step(seconds);
        return f;
    }

    /// <summary>
    /// Lists the visible icons in a fixed order, so comparing with a single name also proves that
    /// the other four are hidden.
    /// </summary>
    static string Shows(MachineFixture f) => string.Join(" ", new[] { "coins", "diamonds", "energy", "puzzle", "picture" }.Where(f.Visible));

    [Theory]
    [InlineData("coins", "coins")]
    [InlineData("diamonds", "diamonds")]
    [InlineData("energy", "energy")]
    public void An_amount_shows_plus_the_number_under_its_icon_with_no_title_and_no_publish_button(string kind, string icon)
    {
        var f = Shown(e =>
        {
            if (kind == "coins") e.DisplayCoins(25);
            else if (kind == "diamonds") e.DisplayDiamonds(25);
            else e.DisplayEnergy(25);
        });
        Assert.Equal(icon, Shows(f));
        Assert.Equal("+25", f.DisplayText("nb"));
        Assert.Equal("+25", f.Host.TextOf(MachineFixture.Display + "/nb/outline"));
        Assert.Equal("+25", f.Host.TextOf(MachineFixture.Display + "/nb/shadow"));
        // Null means the caption is hidden, which differs from a visible caption with no text.
        Assert.Null(f.DisplayText("top"));
        Assert.Null(f.DisplayText("bottom"));
        Assert.False(f.Visible("titleHolder/title"));
        Assert.False(f.Visible("publishHolder/publish"));
    }

    [Theory]
    [InlineData(false, 3, "Dishes", "+ 3")]
    [InlineData(true, 1, "New recipe!", null)]
    public void A_recipe_shows_its_caption_count_and_name_and_asks_for_its_picture(bool isNew, int nb, string top, string? count)
    {
        var f = Shown(e => e.DisplayRecipe(11, nb, isNew, "", ""));
        Assert.Equal("picture", Shows(f));
        Assert.Equal(top, f.DisplayText("top"));
        // A recipe's count goes in nb2, written with a space as "+ 3", while a plain amount uses
        // nb and has none. A null count expects nb2 to be hidden.
        Assert.Equal(count, f.DisplayText("nb2"));
        Assert.Equal("Tomato soup", f.DisplayText("bottom"));
        Assert.Null(f.DisplayText("nb"));
    }

    [Fact]
    public void A_utensil_shows_what_was_acquired_and_a_missing_recipe_shows_an_empty_name()
    {
        var f = Shown(e => e.DisplayUtensil(4, "Copper pan", "u4"));
        Assert.Equal("Item acquired!", f.DisplayText("top"));
        Assert.Equal("Copper pan", f.DisplayText("bottom"));
        Assert.False(f.Visible("titleHolder/title"));

        // Recipe 999 has no entry in the cookbook or the texts. It is shown over the open utensil
        // display, so the empty name also proves that "Copper pan" was cleared.
        f.Host.RunOnGameThread(() => f.Earning.DisplayRecipe(999, 1, false, "", ""));
        f.Host.Step();
        Assert.Equal("", f.DisplayText("bottom"));
    }

    [Fact]
    public void Opening_dims_the_screen_and_pops_the_panel_and_a_touch_before_it_ends_is_refused()
    {
        var f = Shown(e => e.DisplayCoins(5), seconds: 0.2f);
        // At 0.2 s the background is partway to its final 0.85, so the tap that follows falls
        // inside the opening.
        Assert.InRange(f.Earning.background.Opacity, 0.2f, 0.8f);
        Assert.False(f.Earning.openCompleted);
        f.Host.Tap(MachineFixture.Reward);
        Assert.True(f.Logged("Pas encore !"));
        f.Host.Step(0.3f);
        Assert.True(f.Earning.openCompleted);
        Assert.Equal(0.85f, f.Earning.background.Opacity, 3);
        Assert.Equal(1f, f.Earning.display.LocalScale.X, 3);
        Assert.True(f.DisplayShown, "the early touch closed the display");

        f.Host.Tap(MachineFixture.Reward);
        Assert.True(f.Logged("Close"));
        // Closing is animated too: the display is still active 0.3 s after the accepted tap and
        // gone 0.15 s later.
        f.Host.Step(0.3f);
        Assert.True(f.DisplayShown);
        f.Host.Step(0.15f);
        Assert.False(f.DisplayShown);
    }

    [Fact]
    public void In_autoplay_a_display_closes_by_itself_a_moment_and_a_half_after_it_opens()
    {
        var f = new MachineFixture();
        f.Machine.autoPlay = true;
        f.Host.RunOnGameThread(() => f.Earning.DisplayDiamonds(1));
        // The timer runs out at about 1.5 s with the panel still at full size. The closing
        // animation then keeps the display active past 1.8 s, and it is gone by 1.95 s.
        f.Host.Step(1.5f);
        Assert.True(f.DisplayShown);
        Assert.Equal(1f, f.Earning.display.LocalScale.X, 2);
        f.Host.Step(0.3f);
        Assert.True(f.DisplayShown);
        f.Host.Step(0.15f);
        Assert.False(f.DisplayShown);
    }

    [Fact]
    public void A_new_display_replaces_the_open_one_and_is_not_closed_by_the_old_ones_timer()
    {
        var f = new MachineFixture();
        f.Machine.autoPlay = true;
        f.Host.RunOnGameThread(() => f.Earning.DisplayDiamonds(1));
        f.Host.Step(1f);
        f.Host.RunOnGameThread(() => f.Earning.DisplayCoins(9));
        // This is 2 s after the first display opened, and its own timer would have hidden the
        // panel by 1.95 s. The second display opened at 1 s, so it is still up now and gone by 3
        // s.
        f.Host.Step(1f);
        Assert.True(f.DisplayShown);
        Assert.Equal("+9", f.DisplayText("nb"));
        Assert.Equal("coins", Shows(f));
        f.Host.Step(1f);
        Assert.False(f.DisplayShown);
    }

    [Fact]
    public void A_title_drops_in_and_a_share_link_raises_the_publish_button_which_publishes_and_closes()
    {
        var f = new MachineFixture(fbId: "42");
        var social = new ScriptedSocial();
        Services.Social = social;
        // The social service is held in a static member, so it is cleared in the finally block
        // even when an assertion fails; otherwise this scripted one would stay for later tests.
        try
        {
            f.Host.RunOnGameThread(() => f.Earning.DisplayPuzzle("dailybonus", "http://game.test/canvas/link"));
            var title = f.Earning.titleTxtBackground;
            var publish = f.Earning.publishButton;
            // No frame has run since the call, so these are the starting places: the title 400
            // above its holder's origin and the button 300 below.
            Assert.Equal(new Vector2(0, 400), new Vector2(title.LocalX, title.LocalY));
            Assert.Equal(new Vector2(0, -300), new Vector2(publish.LocalX, publish.LocalY));
            f.Host.Step(1.1f);
            Assert.Equal(new Vector2(0, 64), new Vector2(title.LocalX, title.LocalY));
            Assert.Equal(new Vector2(0, 260), new Vector2(publish.LocalX, publish.LocalY));
            Assert.Equal(StartUpTitle("dailybonus"), f.Host.TextOf(MachineFixture.Display + "/titleHolder/title/white"));
            Assert.Equal("+1", f.DisplayText("nb"));

            f.Host.Tap(MachineFixture.Display + "/publishHolder/publish");
            Assert.Equal("http://game.test/canvas/link", Assert.Single(social.SharedLinks));
            Assert.True(AppData.fbFocus);
            Assert.True(AppController.current.loadSpinner.ActiveSelf);
            // The display closes without waiting for the share to be answered. Only the focus flag
            // and the spinner last until the answer comes.
            f.Host.Step(0.5f);
            Assert.False(f.DisplayShown);

            social.AnswerShare(true);
            Assert.False(AppData.fbFocus);
            Assert.False(AppController.current.loadSpinner.ActiveSelf);
        }
        finally { Services.Social = null!; }
    }

    [Theory]
    [InlineData(720, 1080)]
    [InlineData(1280, 720)]
    public void Tap_to_continue_and_the_share_button_lie_a_finger_apart(int width, int height)
    {
        var f = new MachineFixture(fbId: "42");
        // The screen size is set and a frame run before the display opens, so that it is laid out
        // for the new size.
        f.Host.SetScreen(width, height);
        f.Host.Step();
        f.Host.RunOnGameThread(() => f.Earning.DisplayPuzzle("dailybonus", "http://game.test/canvas/link"));
        f.Host.Step(1.1f);
        f.Host.FlushLayout();
        var line = f.Host.Find(MachineFixture.Display + "/tapToClose").WorldRect();
        var button = f.Earning.publishButton.WorldRect();
        // Y grows upwards and is a rectangle's lower edge, so this is the gap from the top of the
        // button to the bottom of the words.
        Assert.True(line.Y - (button.Y + button.Height) >= Finger, $"line {line} over button {button}");

        // A tap just under the words closes the display and shares nothing.
        f.Host.TapCanvas(line.X + line.Width / 2, line.Y - Finger / 2);
        // The tap falls 30 units below the words, and with a gap of at least 60 it is still 30 or
        // more above the button.
        Assert.Empty(f.Host.Social.SharedLinks);
        f.Host.Step(0.5f);
        Assert.False(f.DisplayShown);
    }

    /// <summary>Room for a fingertip between two things to tap, in canvas units.</summary>
    const float Finger = 60;

    static string StartUpTitle(string key) => Core.StartUpReplies.Translation("en.slot", "rewards", key);

    [Theory]
    [InlineData(720, 1080)]
    [InlineData(1200, 700)]
    public void The_tap_to_continue_line_sits_on_the_panel_not_on_the_dimmed_page_under_it(int width, int height)
    {
        var f = new MachineFixture();
        f.Host.SetScreen(width, height);
        f.Host.Step();
        f.Host.RunOnGameThread(() => f.Earning.DisplayCoins(25));
        f.Host.Step(0.5f);
        var hint = f.Host.Find(MachineFixture.Display + "/tapToClose");
        Assert.True(hint.ActiveInHierarchy);

        var line = hint.WorldRect();
        var panel = f.Host.Find(MachineFixture.Display).WorldRect();
        // The lower left and upper right corners being inside is enough to put the whole upright
        // rectangle inside the panel.
        Assert.True(panel.Contains(line.X, line.Y) && panel.Contains(line.Right, line.Top), "the line leaves the panel");
    }

    [Fact]
    public void With_a_publish_button_the_tap_to_continue_line_stays_clear_of_it_and_of_the_reward_name()
    {
        var f = new MachineFixture();
        f.Host.RunOnGameThread(() => f.Earning.DisplayIngredient(3, 2, "", "http://game.test/canvas/link"));
        // The full 1.1 s is needed here, because the publish button must have risen to its final
        // place before its rectangle is compared.
        f.Host.Step(1.1f);
        var line = f.Host.Find(MachineFixture.Display + "/tapToClose").WorldRect();
        var publish = f.Earning.publishButton.WorldRect();
        var name = f.Host.Find(MachineFixture.Display + "/bottom").WorldRect();
        Assert.False(line.Overlaps(publish), "the line runs into the publish button");
        Assert.False(line.Overlaps(name), "the line runs into the ingredient's name");
    }

    [Theory]
    [InlineData("new recipe")]
    [InlineData("dishes")]
    [InlineData("ingredient")]
    [InlineData("coins")]
    [InlineData("puzzle")]
    public void Every_caption_a_display_shows_was_made_ahead_in_each_of_its_copies(string kind)
    {
        // Made ahead once the catalogue is known: a display that pops up in play rasterises nothing.
        var f = new MachineFixture();
        // The fixture sets the names after the scene is made, so the glyphs are asked for again
        // with those names known.
        f.Host.RunOnGameThread(f.Earning.MakeGlyphsAhead);
        // The two pairs cover both recipes and both ingredients of the fixture, so each of its
        // names is shown once.
        foreach (var (recipe, ingredient) in new[] { (11, 3), (12, 4) })
        {
            f.Host.RunOnGameThread(() =>
            {
                switch (kind)
                {
                    case "new recipe": f.Earning.DisplayRecipe(recipe, 1, true, "", ""); break;
                    case "dishes": f.Earning.DisplayRecipe(recipe, 27, false, "", ""); break;
                    case "ingredient": f.Earning.DisplayIngredient(ingredient, 40, "", ""); break;
                    // This number contains all ten digits, so one display checks the glyphs for
                    // any amount.
                    case "coins": f.Earning.DisplayCoins(1234567890); break;
                    default: f.Earning.DisplayPuzzle("", ""); break;
                }
            });
            f.Host.Step(0.5f);
            int shown = 0;
            foreach (var caption in new[] { "top", "nb", "nb2", "bottom" })
                foreach (var copy in new[] { "shadow", "outline", "white" })
                {
                    var text = f.Host.Root.Find(MachineFixture.Display + "/" + caption + "/" + copy)!.Get<Text>()!;
                    // Captions this kind of reward does not use are hidden and may hold old text,
                    // so they are passed over.
                    if (!text.View.ActiveInHierarchy) continue;
                    shown++;
                    var missing = text.Content.Where(c => !char.IsWhiteSpace(c) && !text.GlyphsAhead.Contains(c)).ToArray();
                    Assert.True(missing.Length == 0, $"{text.View.Parent?.Name}/{text.View.Name} shows \"{text.Content}\" with {new string(missing)} not made ahead");
                }
            // One visible caption gives three copies. Without this floor the test would pass when
            // nothing was shown at all.
            Assert.True(shown >= 3, $"{shown} captions shown");
        }
    }

    [Fact]
    public void The_start_up_reply_makes_the_catalogue_names_ahead()
    {
        var kitchen = new Orders.Kitchen();
        // The kitchen must be built first, since the current machine is read from a static member.
        // No display is opened and MakeGlyphsAhead is not called here, so the characters can only
        // come from the start-up itself.
        var name = MachineSlotController.current.slotMachineEarning.bottomTxtOutline.GlyphsAhead;
        Assert.All("TomatosupPncakBil", c => Assert.Contains(c, name));
    }
}
