namespace Quiz.Desktop;

/// <summary>Where the game keeps its files when the command line does not say.</summary>
public static class DefaultPaths
{
    public const string AppFolder = "picture-quiz";

    /// <summary>The content folder that ships next to the program.</summary>
    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The user's configuration folder ($XDG_CONFIG_HOME or ~/.config on Linux).</summary>
    public static string Preferences => Path.Combine(UserFolder(Environment.SpecialFolder.ApplicationData), AppFolder, "prefs.json");

    /// <summary>The user's data folder ($XDG_DATA_HOME or ~/.local/share on Linux).</summary>
    public static string AnalyticsLog => Path.Combine(UserFolder(Environment.SpecialFolder.LocalApplicationData), AppFolder, "analytics.log");

    private static string UserFolder(Environment.SpecialFolder folder)
    {
        string path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        // No home folder at all (a bare service account): keep the files beside the other temporary ones.
        return string.IsNullOrEmpty(path) ? Path.GetTempPath() : path;
    }
}
