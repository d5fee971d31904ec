using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The look every section of the settings page shares: a white card in the page's column, its heading on top.</summary>
public static class SettingsSection
{
    public const float Width = 1080, HeadingHeight = 110;

    /// <summary>A card <paramref name="height"/> tall in the column, headed by the "settings" entry <paramref name="titleKey"/>; its content goes below the heading.</summary>
    public static View Card(View column, string name, string titleKey, float height)
    {
        var card = Ui.Child(column, name);
        card.Pivot = new Vector2(0.5f, 1f);
        card.Size(Width, height);
        card.LayoutHeight = height;
        Ui.Panel(card, Theme.Paper);
        var title = Ui.Box(card, "title", 0, -70, Width - 120, 90, 0.5f, 1f);
        Ui.SetLocalized(Ui.Label(title, "", Theme.HeadingSize, Theme.Brown, FontFace.Title), "settings", titleKey);
        return card;
    }

    /// <summary>A line of words at the left of a card, its top <paramref name="top"/> below the card's top.</summary>
    public static Text Line(View card, string name, float top, float height, string? key, float width = 640, float size = Theme.BodySize)
    {
        var box = Ui.Box(card, name, 60, -top - height / 2, width, height, 0f, 1f);
        box.Pivot = new Vector2(0f, 0.5f);
        var t = Ui.Label(box, "", size, Theme.Brown, FontFace.Body, TextAlign.Left);
        if (key != null) Ui.SetLocalized(t, "settings", key);
        return t;
    }

    /// <summary>An on/off switch at the right of a card: green "On", wood "Off".</summary>
    public static Toggle Switch(View card, string name, float top, Func<bool> read, Action<bool> write)
    {
        Toggle? toggle = null;
        var button = Ui.Button(card, name, "", Theme.Green, () => toggle?.Flip(), 260, 120, -60, -top, 1f, 1f);
        button.View.Pivot = new Vector2(1f, 1f);
        toggle = button.View.Add(new Toggle { read = read, write = write, label = button.View.Find("label")!.Get<Text>()!, face = button.View.Get<Image>()! });
        return toggle;
    }
}

/// <summary>An on/off switch that shows the choice in force and changes it at once.</summary>
public sealed class Toggle : Behaviour
{
    internal Func<bool> read = null!;
    internal Action<bool> write = null!;
    internal Text label = null!;
    internal Image face = null!;

    public bool IsOn => read();

    public override void OnEnable()
    {
        Services.Localization.SelectedLocaleChanged += OnLanguage;
        Show();
    }

    public override void OnDisable() => Services.Localization.SelectedLocaleChanged -= OnLanguage;

    void OnLanguage(Locale _) => Show();

    public void Flip()
    {
        write(!read());
        Show();
    }

    public void Show()
    {
        bool on = read();
        label.Content = Services.Localization.Get("settings", on ? "on" : "off");
        face.Color = on ? Theme.Green : Theme.WoodLight;
    }
}
