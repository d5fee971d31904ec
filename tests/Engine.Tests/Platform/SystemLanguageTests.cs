using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Engine.Tests.Platform;

public class SystemLanguageTests
{
    [Theory]
    // LANGUAGE, LC_ALL, LC_MESSAGES, LANG, culture → language
    [InlineData(null, null, null, "C", "", "en")]
    [InlineData(null, null, null, "C.UTF-8", "", "en")]
    [InlineData(null, null, null, "POSIX", "", "en")]
    [InlineData(null, "C.utf8", null, "fr_FR.UTF-8", "fr-FR", "en")]     // LC_ALL wins over LANG
    [InlineData("fr:en", null, null, "C.UTF-8", "", "en")]               // LANGUAGE is ignored under C
    [InlineData(null, null, null, "fr_FR.UTF-8", "", "fr")]
    [InlineData(null, null, "fr_CA.UTF-8", "en_US.UTF-8", "", "fr")]     // LC_MESSAGES before LANG
    [InlineData("fr:en", null, null, "en_US.UTF-8", "", "fr")]           // LANGUAGE before the locale
    [InlineData(":de", null, null, "en_US.UTF-8", "", "de")]
    [InlineData(null, null, null, "de_DE@euro", "", "de")]
    [InlineData(null, null, null, null, "fr-FR", "fr")]                  // no variables: the culture
    [InlineData(null, null, null, null, "", "en")]                       // invariant culture = C
    [InlineData(null, null, null, "1234", "fr-FR", "fr")]                // nonsense falls back
    public void The_desktop_language_follows_the_posix_variables(string? language, string? lcAll, string? lcMessages, string? lang, string culture, string expected) =>
        Assert.Equal(expected, SystemLanguage.From(language, lcAll, lcMessages, lang, CultureInfo.GetCultureInfo(culture)));
}
