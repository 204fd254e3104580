using Engine2D;

namespace Quiz.Desktop;

/// <summary>One run of the game as the command line asked for it.</summary>
public sealed record RunOptions
{
    public string? Scene { get; init; }
    public int? Picture { get; init; }
    public required string AssetsDir { get; init; }
    public required string PrefsPath { get; init; }
    /// <summary>The content folder or the preferences file is the default one, not given on the command line.</summary>
    public bool AssetsDirIsDefault { get; init; }
    public bool PrefsPathIsDefault { get; init; }
    public required string AnalyticsPath { get; init; }
    public IReadOnlyList<PreferenceSetting> Settings { get; init; } = [];
    public int? Seed { get; init; }
    public string? Language { get; init; }
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public bool Trace { get; init; }
    public IReadOnlyList<ScriptedAction> Inputs { get; init; } = [];
    /// <summary>PNGs of the frames drawn at the given times, in the window.</summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];
    public bool Fullscreen { get; init; }
    /// <summary>Full screen, and leaving asks the parental gate ("--kiosk").</summary>
    public bool Kiosk { get; init; }
    public string? FontPath { get; init; }
    /// <summary>The ad server's base URL instead of the build's ("--ad-server URL").</summary>
    public string? AdServer { get; init; }
    /// <summary>Log lines on stderr too (off in tests that read the trace only).</summary>
    public bool LogToStderr { get; init; } = true;
    /// <summary>Per-frame timings of the window (from the QUIZ_FRAME_LOG variable).</summary>
    public string? FrameLogPath { get; init; }
    /// <summary>No frame-rate cap in the window (QUIZ_UNCAPPED=1), for measuring frame cost.</summary>
    public bool Uncapped { get; init; }
    /// <summary>One line of process memory per scene load (from the QUIZ_MEMORY_LOG variable).</summary>
    public string? MemoryLogPath { get; init; }
}

/// <summary>An integer written into the preferences before start ("--set KEY=INT").</summary>
public readonly record struct PreferenceSetting(string Key, int Value);

/// <summary>A PNG of the frame drawn at <see cref="Time"/> ("--screenshot T:FILE").</summary>
public sealed record ScreenshotRequest(double Time, string Path);
