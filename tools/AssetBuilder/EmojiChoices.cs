namespace Yumlira.Tools.AssetBuilder;

/// <summary>One game picture taken from the Fluent Emoji 3D set.</summary>
/// <param name="Name">File name of the picture in the game, without extension.</param>
/// <param name="Codepoints">The emoji's file name in the package: its code points in hex, dash-separated.</param>
/// <param name="Description">What the emoji shows (its Unicode name), for the licence trail.</param>
/// <param name="Size">Width and height of the PNG in pixels.</param>
public sealed record EmojiChoice(string Name, string Codepoints, string Description, int Size = EmojiChoices.IconSize)
{
    /// <summary>The emoji itself as text, rebuilt from its code points.</summary>
    public string Emoji => string.Concat(Codepoints.Split('-')
        .Select(hex => char.ConvertFromUtf32(Convert.ToInt32(hex, 16))));

    public string SourceFile => Codepoints + ".webp";
}

/// <summary>Every emoji picture the client uses, in the order the manifest lists them.</summary>
public static class EmojiChoices
{
    public const int IconSize = 128;

    // Reel symbols and the big reward / greeting pictures are shown large, so they keep more pixels.
    public const int LargeSize = 192;

    public static readonly IReadOnlyList<EmojiChoice> All =
    [
        // Currencies and counters
        new("coin", "1fa99", "coin"),
        new("diamond", "1f48e", "gem stone"),
        new("energy", "26a1", "high voltage"),
        new("puzzle_piece", "1f9e9", "puzzle piece"),

        // Tab bar, shop and options
        new("tab_cookbook", "1f4d6", "open book"),
        new("tab_upgrades", "1f4aa", "flexed biceps"),
        new("tab_machine", "1f3b0", "slot machine"),
        new("tab_orders", "1f6ce-fe0f", "bellhop bell"),
        new("tab_challenges", "1f3c6", "trophy"),
        new("shop", "1f6d2", "shopping cart"),
        new("options", "2699-fe0f", "gear"),

        // Hub gift buttons
        new("gift_helps", "1f91d", "handshake"),
        new("gift_daily", "1f381", "wrapped gift"),
        new("gift_bonus", "1f517", "link"),
        new("gift_invites", "1f48c", "love letter"),

        // Slot machine reel symbols
        new("reel_coin", "1fa99", "coin", LargeSize),
        new("reel_diamond", "1f48e", "gem stone", LargeSize),
        new("reel_energy", "26a1", "high voltage", LargeSize),
        new("reel_puzzle", "1f9e9", "puzzle piece", LargeSize),
        new("reel_recipe", "1f4d9", "orange book", LargeSize),
        new("reel_ingredient", "1f9fa", "basket", LargeSize),
        new("reel_nothing", "1f352", "cherries", LargeSize),
        new("reel_bag", "1f4b0", "money bag", LargeSize),
        // The eight ingredient symbols of the reels
        new("reel_tomato", "1f345", "tomato", LargeSize),
        new("reel_egg", "1f95a", "egg", LargeSize),
        new("reel_cheese", "1f9c0", "cheese wedge", LargeSize),
        new("reel_carrot", "1f955", "carrot", LargeSize),
        new("reel_mushroom", "1f344", "mushroom", LargeSize),
        new("reel_lemon", "1f34b", "lemon", LargeSize),
        new("reel_strawberry", "1f353", "strawberry", LargeSize),
        new("reel_onion", "1f9c5", "onion", LargeSize),

        // Customers: a mix of ages, hair and skin tones
        new("avatar_1", "1f469-1f3fc", "woman: medium-light skin tone"),
        new("avatar_2", "1f468-1f3fe", "man: medium-dark skin tone"),
        new("avatar_3", "1f475-1f3fb", "old woman: light skin tone"),
        new("avatar_4", "1f474-1f3fd", "old man: medium skin tone"),
        new("avatar_5", "1f467-1f3ff", "girl: dark skin tone"),
        new("avatar_6", "1f466-1f3fc", "boy: medium-light skin tone"),
        new("avatar_7", "1f9d4-1f3fd", "person: beard, medium skin tone"),
        new("avatar_8", "1f469-1f3fb-200d-1f9b0", "woman: light skin tone, red hair"),

        // The six kitchen skills
        new("skill_knife", "1f52a", "kitchen knife"),
        new("skill_fire", "1f525", "fire"),
        new("skill_whisk", "1f944", "spoon"),
        new("skill_salt", "1f9c2", "salt"),
        new("skill_pan", "1f373", "cooking"),
        new("skill_oven", "1f35e", "bread"),

        // Everything else the screens show
        new("lock", "1f512", "locked"),
        new("check", "2705", "check mark button"),
        new("star", "2b50", "star"),
        new("timer", "23f1-fe0f", "stopwatch"),
        new("hourglass", "23f3", "hourglass not done"),
        new("chef", "1f9d1-200d-1f373", "cook", LargeSize),
        new("confetti", "1f389", "party popper", LargeSize),
        new("sparkles", "2728", "sparkles"),
        new("plate", "1f37d-fe0f", "fork and knife with plate"),
        new("heart", "2764-fe0f", "red heart"),
        new("crown", "1f451", "crown"),
        new("friend", "1fac2", "people hugging"),
        new("share", "1f4e4", "outbox tray"),
        new("hint", "1f4a1", "light bulb"),
        new("warning", "26a0-fe0f", "warning"),
        new("cross", "274c", "cross mark"),
        new("cake", "1f382", "birthday cake", LargeSize),
    ];
}
