using System.Globalization;

namespace Engine2D;

/// <summary>The system language, from the OS user-interface culture unless overridden (tests, command line).</summary>
public sealed class SystemLanguage
{
    private readonly Func<CultureInfo> _culture;

    /// <param name="culture">Where the OS culture comes from; <see cref="CultureInfo.CurrentUICulture"/> by default.</param>
    public SystemLanguage(Func<CultureInfo>? culture = null) =>
        _culture = culture ?? (() => CultureInfo.CurrentUICulture);

    /// <summary>A language code ("ru") or culture name ("zh-Hans") that replaces the OS culture; null for none.</summary>
    public string? Override { get; set; }

    /// <summary>
    /// The lower-case ISO 639-1 code ("ru", "en"), or the three-letter code of a language without
    /// one; "" when the language is not identified (the invariant culture, as under LANG=C).
    /// </summary>
    public string Current
    {
        get
        {
            if (Override is not null)
            {
                int cut = Override.IndexOfAny(['-', '_']);
                return (cut < 0 ? Override : Override[..cut]).Trim().ToLowerInvariant();
            }
            CultureInfo culture = _culture();
            return culture.Name.Length == 0 ? "" : culture.TwoLetterISOLanguageName;
        }
    }

    /// <summary>The full culture name ("zh-Hans", "ru-RU", "" when not identified), for callers that tell variants apart.</summary>
    public string CultureName => Override?.Trim().Replace('_', '-') ?? _culture().Name;
}
