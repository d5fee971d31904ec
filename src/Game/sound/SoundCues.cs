using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// How one event sounds: the sound file, its volume, a pitch (octaves) with a random spread so a
/// sound heard often never repeats exactly, a rise per step of a series, the copies that may ring
/// at once, and the shortest gap between two plays (a burst of coins is one sound, not fifty).
/// </summary>
public readonly record struct Cue(string Sound, float Volume, float Pitch = 0, float PitchSpread = 0,
                                  float StepRise = 0, int Voices = 2, float MinGap = 0);

/// <summary>
/// The one table from game event to sound. A new screen that makes itself heard adds its event to
/// <see cref="GameEvent"/> and a row here; nothing else in the game names a sound.
/// </summary>
public static class SoundCues
{
    /// <summary>The hub's music loop.</summary>
    public const string HubMusic = "kitchen-loop";

    static readonly Cue None = new("", 0);

    static readonly Cue[] Table = Build();

    static Cue[] Build()
    {
        var t = new Cue[Enum.GetValues<GameEvent>().Length];
        void Row(GameEvent e, Cue c) => t[(int)e] = c;
        Row(GameEvent.ButtonTap, new("tap", 0.55f, PitchSpread: 0.06f, Voices: 4, MinGap: 0.03f));
        Row(GameEvent.PageSlide, new("slide", 0.4f, PitchSpread: 0.05f, Voices: 2, MinGap: 0.1f));
        Row(GameEvent.PopupOpen, new("popup-open", 0.5f, Voices: 2, MinGap: 0.05f));
        Row(GameEvent.PopupClose, new("popup-close", 0.45f, Voices: 2, MinGap: 0.05f));
        Row(GameEvent.CoinsFly, new("coins-fly", 0.45f, PitchSpread: 0.04f, Voices: 2, MinGap: 0.3f));
        Row(GameEvent.CoinsLand, new("coins-land", 0.55f, PitchSpread: 0.05f, Voices: 2, MinGap: 0.3f));
        Row(GameEvent.DiamondsFly, new("coins-fly", 0.45f, Pitch: 0.3f, PitchSpread: 0.04f, Voices: 2, MinGap: 0.3f));
        Row(GameEvent.DiamondsLand, new("sparkle", 0.55f, PitchSpread: 0.05f, Voices: 2, MinGap: 0.3f));
        Row(GameEvent.SpinStart, new("spin", 0.5f, PitchSpread: 0.03f, Voices: 2));
        Row(GameEvent.ReelStop, new("reel-stop", 0.6f, StepRise: 2f / 12f, Voices: 3));
        Row(GameEvent.WinCoins, new("win", 0.55f, Voices: 2));
        Row(GameEvent.WinDiamonds, new("win", 0.55f, Pitch: 5f / 12f, Voices: 2));
        Row(GameEvent.WinRecipe, new("fanfare", 0.55f, Voices: 1));
        Row(GameEvent.WinIngredients, new("win", 0.5f, Pitch: -3f / 12f, Voices: 2));
        Row(GameEvent.WinPuzzle, new("sparkle", 0.6f, Pitch: -2f / 12f, Voices: 2));
        Row(GameEvent.SpinLost, new("lose", 0.4f, Voices: 1));
        Row(GameEvent.Confetti, new("confetti", 0.45f, PitchSpread: 0.05f, Voices: 1, MinGap: 0.5f));
        Row(GameEvent.CookingLaunched, new("cook-start", 0.5f, PitchSpread: 0.04f, Voices: 2));
        Row(GameEvent.CookingDone, new("cook-done", 0.55f, PitchSpread: 0.02f, Voices: 2, MinGap: 0.1f));
        Row(GameEvent.OrderServed, new("serve", 0.55f, Voices: 2));
        Row(GameEvent.ChallengeClaimed, new("fanfare", 0.5f, Pitch: 2f / 12f, Voices: 1));
        Row(GameEvent.UpgradeBought, new("level-up", 0.55f, Voices: 1));
        Row(GameEvent.ShopPurchase, new("purchase", 0.55f, Voices: 2));
        Row(GameEvent.MenuUnlocked, new("fanfare", 0.6f, Pitch: -2f / 12f, Voices: 1));
        Row(GameEvent.GiftReceived, new("sparkle", 0.55f, Pitch: 2f / 12f, Voices: 2));
        Row(GameEvent.Refused, new("refuse", 0.3f, Voices: 1, MinGap: 0.15f));
        Row(GameEvent.ConnectionLost, new("disconnect", 0.5f, Voices: 1, MinGap: 1f));
        Row(GameEvent.ConnectionBack, new("reconnect", 0.5f, Voices: 1, MinGap: 1f));
        Row(GameEvent.GameLoaded, None);
        return t;
    }

    /// <summary>The cue of an event (an empty <see cref="Cue.Sound"/> for a silent one).</summary>
    public static Cue Of(GameEvent e) => Table[(int)e];

    public static bool IsSilent(Cue c) => c.Sound.Length == 0;

    /// <summary>Every effect the table names, once each, with the most voices any of its rows asks for.</summary>
    public static IReadOnlyList<SoundAsset> Effects(string folder)
    {
        var voices = new Dictionary<string, int>();
        foreach (var c in Table)
            if (!IsSilent(c)) voices[c.Sound] = Math.Max(voices.GetValueOrDefault(c.Sound), c.Voices);
        return voices.Select(v => new SoundAsset(v.Key, Path.Combine(folder, v.Key + ".wav"), v.Value)).ToList();
    }

    public static IReadOnlyList<SoundAsset> Music(string folder) =>
        [new SoundAsset(HubMusic, Path.Combine(folder, HubMusic + ".ogg"), 1, IsMusic: true)];
}
