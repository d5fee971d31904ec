using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The reward display over the whole screen: a dimming backdrop and a panel that pops up with
/// turning rays behind the reward's big picture, its caption, amount and name, a title ribbon
/// that drops in from above and a publish button that rises from below.
/// </summary>
public static class RewardDisplayTemplate
{
    const float PanelW = 1000, PanelH = 1100, PictureSize = 440;

    public static SlotMachineEarning Build(View main)
    {
        var root = Ui.Fill(main, "reward");
        // The reward is heard as the win it shows; the music only dips under it.
        root.Add(new PopupSound { chime = false });
        var e = new SlotMachineEarning();

        e.background = Ui.Fill(root, "background");
        Ui.Block(e.background, Rgba.Black, takesTaps: true);
        var touch = root.Add(new Button { PressScale = 1f });
        touch.Click += e.OnTouch;
        // Esc or Enter is the tap that closes it (once it has opened).
        root.Add(new KeyScope()).Closes(touch).Confirms(touch);

        e.display = Ui.Box(root, "display", 0, 40, PanelW, PanelH);
        Ui.Panel(e.display, Theme.Paper);

        var halo = Ui.Box(e.display, "halo", 0, 40, 900, 900);
        var rays = Ui.Icon(halo, "rays", "rays", 900);
        rays.Color = Theme.Gold.WithAlpha(0.55f);
        rays.Round = true; // turning, it stays within its square
        rays.View.Add(new RotateAround { degreesPerSecond = 30 });
        Ui.Icon(halo, "glow", "glow", 700).Color = Rgba.White.WithAlpha(0.9f);
        Ui.Icon(halo, "sparklesLeft", "sparkles", 130, -290, 230);
        Ui.Icon(halo, "sparklesRight", "sparkles", 100, 300, -140);

        e.coins = Ui.Icon(e.display, "coins", "coin", PictureSize, 0, 40).View;
        e.diamonds = Ui.Icon(e.display, "diamonds", "diamond", PictureSize, 0, 40).View;
        e.puzzle = Ui.Icon(e.display, "puzzle", "puzzle_piece", PictureSize, 0, 40).View;
        e.energy = Ui.Icon(e.display, "energy", "energy", PictureSize, 0, 40).View;
        e.picture = Picture(e.display);

        (e.topTxtShadow, e.topTxtOutline, e.topTxtWhite) = OutlinedText.Build(e.display, "top", 0, 370, 900, 120, 84);
        (e.nbTxtShadow, e.nbTxtOutline, e.nbTxtWhite) = OutlinedText.Build(e.display, "nb", 0, -250, 800, 170, 140, Theme.Gold);
        (e.nb2TxtShadow, e.nb2TxtOutline, e.nb2TxtWhite) = OutlinedText.Build(e.display, "nb2", 250, -150, 300, 120, 90, Theme.Gold);
        (e.bottomTxtShadow, e.bottomTxtOutline, e.bottomTxtWhite) = OutlinedText.Build(e.display, "bottom", 0, -300, 900, 110, 70);

        var titleHolder = Ui.Box(e.display, "titleHolder", 0, PanelH / 2 - 30, 10, 10);
        e.titleTxtBackground = Ui.Box(titleHolder, "title", 0, 400, 820, 160);
        Ui.Panel(e.titleTxtBackground, Theme.Tomato);
        var titleShadow = Ui.Fill(e.titleTxtBackground, "shadow", 30, 14, 30, 26);
        var ts = Ui.Label(titleShadow, "", 72, Rgba.Hex("#00000066"), FontFace.Title);
        e.titleTxtShadow = titleShadow.Add(new LocalizedText());
        var titleWhite = Ui.Fill(e.titleTxtBackground, "white", 30, 20, 30, 20);
        var tw = Ui.Caption(titleWhite, "", 72);
        e.titleTxtWhite = titleWhite.Add(new LocalizedText());
        ts.Wrap = tw.Wrap = false;

        // The button comes to rest straddling the panel's foot, below the reward's name, a finger's
        // width under "Tap to continue": a tap meant for one never lands on the other.
        var publishHolder = Ui.Box(e.display, "publishHolder", 0, -PanelH / 2 - 300, 10, 10);
        var publish = Ui.Button(publishHolder, "publish", "", Theme.Blue, e.PublishButtonClick, 560, 150, 0, -300);
        Ui.SetLocalized(publish.View.Find("label")!.Get<Text>()!, "machine", "publish");
        e.publishButton = publish.View;

        // Inside the panel's foot: below it, the dimmed page's own footers (the next customer's
        // countdown, the spin button) would show through the words.
        // With a publish button at the foot, the line goes up between the button and the name.
        e.tapHintY = -(PanelH / 2) + 60;
        e.tapHintAbovePublishY = -(PanelH / 2) + 140;
        var tap = e.tapHint = Ui.Box(e.display, "tapToClose", 0, e.tapHintY, 900, 70);
        Ui.SetLocalized(Ui.Label(tap, "", Theme.SmallSize, Theme.WoodLight, FontFace.BodyBold), "machine", "tap");

        root.SetActive(false);
        return root.Add(e);
    }

    /// <summary>The server picture of a recipe, ingredient or utensil, on a white plate.</summary>
    static ReflectedImage Picture(View display)
    {
        var holder = Ui.Box(display, "picture", 0, 40, PictureSize, PictureSize);
        var plate = Ui.Fill(holder, "plate", -20, -20, -20, -20);
        plate.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.CreamDark, RaycastTarget = false, BorderScale = (PictureSize + 40) / 128f });
        var image = Ui.Fill(holder, "image", 30, 30, 30, 30).Add(new RawImage());
        return holder.Add(new ReflectedImage { image = image });
    }
}
