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
            _log.Error($"UrlOpener: refused to open \"{url}\": {problem}");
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
        if (url.Any(char.IsControl)) return "control characters";
        int colon = url.IndexOf(':');
        // RFC 3986 scheme: a letter, then letters, digits, "+", "-" or "."; a one-letter scheme is a Windows drive.
        if (colon < 2 || !char.IsAsciiLetter(url[0]) || url.AsSpan(0, colon).ContainsAnyExcept(SchemeChars))
            return "no scheme";
        string scheme = url[..colon];
        if (!AllowedSchemes.Contains(scheme)) return $"scheme \"{scheme}\" not allowed";
        return null;
    }

    private static readonly System.Buffers.SearchValues<char> SchemeChars =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789+-.");
}
