using System.Globalization;

namespace Yumlira.Engine;

/// <summary>
/// The user's language as a POSIX desktop states it: LC_ALL, then LC_MESSAGES, then LANG pick the
/// locale, and GNU's LANGUAGE list comes first unless that locale is "C" or "POSIX". Those two are
/// English by definition (they are the default of many systems), not an unknown language.
/// </summary>
public static class SystemLanguage
{
    public const string English = "en";

    /// <summary>The language of this process's environment, else of its culture.</summary>
    public static string FromEnvironment() => From(
        Environment.GetEnvironmentVariable("LANGUAGE"), Environment.GetEnvironmentVariable("LC_ALL"),
        Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG"),
        CultureInfo.CurrentUICulture);

    /// <summary>The lower-case language code for these variables (null or empty when unset).</summary>
    public static string From(string? language, string? lcAll, string? lcMessages, string? lang, CultureInfo? culture)
    {
        var locale = FirstSet(lcAll, lcMessages, lang);
        if (locale != null && IsPosix(locale)) return English;
        if (!string.IsNullOrEmpty(language))
            foreach (var entry in language.Split(':'))
            {
                var code = CodeOf(entry);
                if (code != null) return code;
            }
        if (locale != null && CodeOf(locale) is { } fromLocale) return fromLocale;
        // Windows and macOS state no variables; an invariant culture is the C locale again.
        return culture == null || culture.Equals(CultureInfo.InvariantCulture) ? English : culture.TwoLetterISOLanguageName;
    }

    static string? FirstSet(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrEmpty(v));

    static bool IsPosix(string locale)
    {
        var name = locale.Split('.', '@')[0];
        return name == "C" || name == "POSIX";
    }

    /// <summary>"fr_FR.UTF-8" → "fr"; null for anything that is not a language.</summary>
    static string? CodeOf(string locale)
    {
        if (IsPosix(locale)) return English;
        var code = locale.Split('_', '.', '@', '-')[0];
        return code.Length is 2 or 3 && code.All(char.IsAsciiLetter) ? code.ToLowerInvariant() : null;
    }
}
