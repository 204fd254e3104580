/*
 * Checks how a two-letter language and a culture name are derived from the system culture or from
 * an override. The culture comes in through a delegate, so most cases do not depend on the
 * machine's settings.
 */
using System.Globalization;

namespace Engine2D.Tests.Services;

public class SystemLanguageTests
{
    [Theory]
    [InlineData("ru-RU", "ru", "ru-RU")]
    [InlineData("en-US", "en", "en-US")]
    [InlineData("uk", "uk", "uk")]
    [InlineData("zh-Hans", "zh", "zh-Hans")]
    [InlineData("zh-TW", "zh", "zh-TW")]
    [InlineData("", "", "")] // the invariant culture: language not identified
    public void FromTheOsCulture(string culture, string language, string cultureName)
    {
        var system = new SystemLanguage(() => CultureInfo.GetCultureInfo(culture));

        Assert.Equal(language, system.Current);
        Assert.Equal(cultureName, system.CultureName);
    }

    [Theory]
    [InlineData("ru", "ru", "ru")]
    [InlineData("EN", "en", "EN")]
    [InlineData("pt_BR", "pt", "pt-BR")]
    [InlineData("zh-Hant", "zh", "zh-Hant")]
    [InlineData("", "", "")]
    public void OverrideReplacesTheOsCulture(string overrideValue, string language, string cultureName)
    {
        // The override wins over German. "EN" is lowered for the language but kept in the culture
        // name, and pt_BR gets a hyphen. An empty override still counts as set and gives ""; only
        // null brings back "de".
        var system = new SystemLanguage(() => CultureInfo.GetCultureInfo("de-DE")) { Override = overrideValue };

        Assert.Equal(language, system.Current);
        Assert.Equal(cultureName, system.CultureName);

        system.Override = null;
        Assert.Equal("de", system.Current);
    }

    [Fact]
    public void DefaultFollowsTheCurrentUiCulture()
    {
        // The UI culture is ambient state, so it is put back in the finally block even when the
        // assertion fails.
        CultureInfo before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("fr-FR");
            Assert.Equal("fr", new SystemLanguage().Current);
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }
}
