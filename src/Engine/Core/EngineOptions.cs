namespace Engine2D;

public enum DeviceType { Desktop, Handheld }

/// <summary>Where the engine keeps its files and how it runs. Tests point every path at a temporary folder.</summary>
public sealed class EngineOptions
{
    public string ContentRoot { get; set; } = "assets";
    public string PreferencesPath { get; set; } = Path.Combine(Path.GetTempPath(), "quiz-prefs.json");
    public string AnalyticsPath { get; set; } = Path.Combine(Path.GetTempPath(), "quiz-analytics.log");
    public int Seed { get; set; } = Environment.TickCount;
    public string? Language { get; set; }
    public DeviceType DeviceType { get; set; } = DeviceType.Desktop;
    public int ScreenWidth { get; set; } = 1024;
    public int ScreenHeight { get; set; } = 768;
    /// <summary>Time limit of each web request, from its start to the end of its reply.</summary>
    public TimeSpan WebTimeout { get; set; } = WebClient.DefaultTimeout;
    /// <summary>A child plays alone: leaving the game or full screen asks the parental gate first.</summary>
    public bool Kiosk { get; set; }
    /// <summary>Log lines also go to stderr.</summary>
    public bool LogToStderr { get; set; } = true;
}
