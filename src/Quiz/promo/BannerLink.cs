namespace Quiz;

/// <summary>Which banner links may be opened: the ad server is outside code, so its link is checked like any outside input.</summary>
public static class BannerLink
{
    /// <summary>Web pages and store pages; never local files, scripts or other programs' schemes.</summary>
    public static readonly IReadOnlyList<string> AllowedSchemes = ["http", "https", "market"];

    private const int MaxLength = 2048;

    /// <summary>Why <paramref name="link"/> must not be opened, or null when it may.</summary>
    public static string? Problem(string? link)
    {
        if (string.IsNullOrEmpty(link)) return "empty";
        if (link.Length > MaxLength) return $"longer than {MaxLength} characters";
        // Spaces, line and paragraph separators, control and direction-override characters can make a link read as another.
        foreach (char c in link)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format)
                return $"holds the character U+{(int)c:X4}";
        }
        // Escaped, they come back whenever the link is shown or handed on decoded.
        foreach (char c in Uri.UnescapeDataString(link))
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
                return $"holds the escaped character U+{(int)c:X4}";
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out Uri? uri)) return "not an absolute URL";
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return $"scheme \"{uri.Scheme}\" is not http, https or market";
        if (uri.Scheme is "http" or "https" && (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0))
            return "a web link needs a host and no user name";
        return null;
    }
}
