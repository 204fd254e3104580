using System.Diagnostics;

namespace Engine2D.Raylib;

/// <summary>
/// Opens web, e-mail and store links with the desktop's opener. The URL is one process argument, never
/// part of a shell command line, and only http, https, mailto and market are handed on: a link may come
/// from the ad server, and the opener would also run local files or other protocol handlers.
/// </summary>
public static class DesktopUrlHandler
{
    public static readonly IReadOnlyList<string> Schemes = ["http", "https", "mailto", "market"];

    /// <summary>True when the URL has one of <see cref="Schemes"/> and nothing that makes it unsafe.</summary>
    public static bool IsOpenable(string url) => RefusalOf(url) is null;

    /// <summary>Why the desktop does not open <paramref name="url"/>, or null when it does.</summary>
    public static string? RefusalOf(string url)
    {
        if (UrlOpener.SafetyProblem(url) is { } unsafeUrl) return unsafeUrl;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute URL";
        return Schemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase) ? null : "only http, https, mailto and market links are opened on the desktop";
    }

    /// <summary>The process that opens <paramref name="url"/> on this system, or null for a URL not opened here.</summary>
    public static ProcessStartInfo? StartInfoFor(string url) => StartInfoFor(url, SystemOpener);

    /// <summary>
    /// The link as the desktop can open it: a store link (market://details?…, market://search?…), which no desktop
    /// has a program for, becomes the store's web page with the same query; every other link stays as it is.
    /// </summary>
    public static string DesktopForm(string url)
    {
        const string Scheme = "market://";
        if (!url.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) return url;
        string rest = url[Scheme.Length..];
        if (rest.StartsWith("details?", StringComparison.Ordinal)) return "https://play.google.com/store/apps/" + rest;
        if (rest.StartsWith("search?", StringComparison.Ordinal)) return "https://play.google.com/store/" + rest;
        return url;
    }

    /// <summary>The system's own program for links.</summary>
    public static string SystemOpener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static ProcessStartInfo? StartInfoFor(string url, string opener)
    {
        if (!IsOpenable(url)) return null;
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(DesktopForm(url));
        return psi;
    }

    /// <summary>
    /// A handler for <see cref="UrlOpener.Handler"/>: other schemes are refused with a warning. Set
    /// <see cref="UrlOpener.HandlerRefusal"/> to <see cref="RefusalOf"/> as well, so that these are not reported as opened.
    /// </summary>
    public static Action<string> Create(Log log) => Create(log, SystemOpener);

    public static Action<string> Create(Log log, string opener) => url =>
    {
        var psi = StartInfoFor(url, opener);
        if (psi is null)
        {
            log.Warning($"Not opened on the desktop: \"{url}\" (only http, https, mailto and market links are)");
            return;
        }
        try
        {
            using var p = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception e) when (e.NativeErrorCode == 2)
        {
            // A desktop without its opener (a bare window manager, a kiosk box): say what is missing, not the runtime's words.
            throw new InvalidOperationException(
                $"'{opener}' was not found, so nothing opens links on this system" + (opener == "xdg-open" ? " (it comes with xdg-utils)" : ""), e);
        }
    };
}
