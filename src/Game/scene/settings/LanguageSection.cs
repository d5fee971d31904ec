using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The two languages; the one in force carries a tick and a green outline (gold is the focus ring's).</summary>
public static class LanguageSection
{
    public static void Build(View column)
    {
        var card = SettingsSection.Card(column, "language", "language", 330);
        var marks = card.Add(new LanguageMarks());
        marks.english = Choice(card, "english", "English", Theme.Blue, "en", -250);
        marks.french = Choice(card, "french", "Français", Theme.Tomato, "fr", 250);
    }

    static View Choice(View card, string name, string caption, Rgba color, string code, float x)
    {
        var b = Ui.Button(card, name, caption, color, () => AppController.current?.ChangeLanguage(code), 460, 140, x, 110, 0.5f, 0f);
        // Tight round the button, inside where the focus ring goes: both can show at once.
        var mark = Ui.Fill(b.View, "chosen", -6, -6, -6, -6);
        mark.Add(new Image { Sprite = Ui.Pic("ring"), Color = Theme.Green, RaycastTarget = false, BorderScale = 76 / 31f });
        var tick = Ui.Icon(mark, "tick", "check", 84, 14, 14, 1f, 1f);
        tick.View.Pivot = new Vector2(1f, 1f);
        mark.SetActive(false);
        return mark;
    }
}

/// <summary>Marks the language on screen, whatever chose it (this page, the stored choice, the system's language).</summary>
public sealed class LanguageMarks : Behaviour
{
    public View english = null!, french = null!;

    public override void OnEnable()
    {
        Services.Localization.SelectedLocaleChanged += OnChanged;
        Show();
    }

    public override void OnDisable() => Services.Localization.SelectedLocaleChanged -= OnChanged;

    void OnChanged(Locale _) => Show();

    void Show()
    {
        var loc = Services.Localization;
        bool french = loc.SelectedLocale == loc.French;
        this.french.SetActive(french);
        english.SetActive(!french);
    }
}
