namespace Engine2D;

/// <summary>
/// Opening a URL: every accepted request is recorded and handed to <see cref="Handler"/>, which the
/// desktop backend sets to the system's opener. A handler must pass the URL as one process
/// argument (ProcessStartInfo.ArgumentList), never inside a shell command line.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>Schemes opened by default: web pages, e-mail and the two app stores' links.</summary>
    public static readonly IReadOnlyList<string> DefaultSchemes = ["http", "https", "mailto", "market", "itms-apps"];

    private readonly Log _log;
    private readonly List<string> _opened = new();

    public UrlOpener(Log log, Action<string>? handler = null)
    {
        _log = log;
        Handler = handler;
    }

    /// <summary>Opens one URL for real; null records only (tests, headless).</summary>
    public Action<string>? Handler { get; set; }

    /// <summary>
    /// Why <see cref="Handler"/> would not open a URL (a store link on the desktop), or null. Such a URL is
    /// refused before anything is recorded, so that nothing reports it as opened.
    /// </summary>
    public Func<string, string?>? HandlerRefusal { get; set; }

    /// <summary>
    /// Schemes handed on (case-insensitive). Anything else, local files above all, is refused: a
    /// link may come from the ad server, and the system's opener would run or show local files.
    /// </summary>
    public ISet<string> AllowedSchemes { get; } = new HashSet<string>(DefaultSchemes, StringComparer.OrdinalIgnoreCase);

    /// <summary>Every URL accepted so far, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>Raised with each accepted URL, before the handler runs.</summary>
    public event Action<string>? Opened;

    /// <summary>Records and opens <paramref name="url"/>; false, with an error logged, when it is refused or the handler fails.</summary>
    public bool Open(string? url)
    {
        string? problem = Check(url);
        if (problem is not null)
        {
            _log.Warning($"UrlOpener: refused to open \"{Printable(url)}\": {problem}");
            return false;
        }
        if (HandlerRefusal?.Invoke(url!) is { } notHere)
        {
            _log.Warning($"UrlOpener: not opened here: \"{url}\": {notHere}");
            return false;
        }
        _opened.Add(url!);
        Opened?.Invoke(url!);
        if (Handler is null) return true;
        try
        {
            Handler(url!);
            return true;
        }
        catch (Exception e)
        {
            // The opener is outside code (a process start); its failure must not reach the game.
            _log.Error($"UrlOpener: opening \"{url}\" failed: {e.Message}");
            return false;
        }
    }

    private string? Check(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "empty";
        if (SafetyProblem(url) is { } unsafeUrl) return unsafeUrl;
        int colon = url.IndexOf(':');
        // RFC 3986 scheme: a letter, then letters, digits, "+", "-" or "."; a one-letter scheme is a Windows drive.
        if (colon < 2 || !char.IsAsciiLetter(url[0]) || url.AsSpan(0, colon).ContainsAnyExcept(SchemeChars))
            return "no scheme";
        string scheme = url[..colon];
        if (!AllowedSchemes.Contains(scheme)) return $"scheme \"{scheme}\" not allowed";
        return null;
    }

    /// <summary>
    /// What makes a URL unsafe to hand to a system opener whatever its scheme, or null: control characters, and
    /// invisible ones that change how it reads (direction overrides, line and paragraph separators), written out
    /// or percent-encoded; and a mailto link that names a file to attach, which some mail programs do attach.
    /// </summary>
    public static string? SafetyProblem(string url)
    {
        string decoded = Decode(url);
        if (url.Any(char.IsControl) || decoded.Any(char.IsControl)) return "control characters";
        if (url.Any(IsInvisible) || decoded.Any(IsInvisible)) return "invisible formatting characters";
        if (HasLoneSurrogate(url)) return "a broken character";
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            int q = url.IndexOf('?');
            if (q >= 0)
                foreach (var field in url[(q + 1)..].Split('&', ';'))
                {
                    string name = Decode(field.Split('=')[0]).Trim().ToLowerInvariant();
                    if (name is "attach" or "attachment" or "attachments") return "a mail link that attaches a file";
                }
        }
        return null;
    }

    // Format characters (U+202E, U+200B, U+FEFF, …) and line and paragraph separators.
    private static bool IsInvisible(char c) => char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
        or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    private static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    private static string Decode(string s)
    {
        // Twice, so that a doubly encoded character does not slip through either.
        try { return Uri.UnescapeDataString(Uri.UnescapeDataString(s)); }
        catch (Exception e) when (e is UriFormatException or ArgumentException) { return s; }
    }

    private static string Printable(string? url) =>
        url is null ? "" : new string(url.Select(c => char.IsControl(c) || IsInvisible(c) || char.IsSurrogate(c) ? '?' : c).ToArray());

    private static readonly System.Buffers.SearchValues<char> SchemeChars =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789+-.");
}
