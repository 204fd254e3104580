using Engine2D;

namespace Quiz.Desktop;

/// <summary>What the program plugs into a run: the game's scenes, its process-wide state and the chosen picture.</summary>
public sealed record GameHooks
{
    public required Action<Engine> RegisterScenes { get; init; }
    /// <summary>Binds the engine for the game's process-wide state (before anything else touches it).</summary>
    public Action<Engine>? Bind { get; init; }
    /// <summary>Sets the chosen picture; runs after <see cref="Bind"/>, before the first scene loads.</summary>
    public Action<int>? ChoosePicture { get; init; }
    /// <summary>Points the banner at another ad server; runs after <see cref="Bind"/>.</summary>
    public Action<string>? SetAdServer { get; init; }

    /// <summary>Null when the folder holds the game's content; otherwise what it lacks. Null skips the check.</summary>
    public Func<string, string?>? ContentProblem { get; init; }

    /// <summary>The picture quiz itself.</summary>
    public static GameHooks ForQuiz => new()
    {
        Bind = Platform.Bind,
        RegisterScenes = QuizScenes.Register,
        ChoosePicture = n => ConfigMain.ISelectImg = n,
        ContentProblem = QuizContentProblem,
        SetAdServer = AdsController.SetServerUrl,
    };

    /// <summary>The parts every run needs: the pictures, the sounds and the question document.</summary>
    internal static string? QuizContentProblem(string dir)
    {
        var missing = new List<string>();
        if (!Directory.Exists(Path.Combine(dir, ContentNames.ImagesFolder))) missing.Add(ContentNames.ImagesFolder + "/");
        if (!Directory.Exists(Path.Combine(dir, ContentNames.SoundFolder))) missing.Add(ContentNames.SoundFolder + "/");
        string document = ContentNames.QuestionDocument;
        string text = Path.Combine(dir, Path.GetDirectoryName(document)!);
        if (!Directory.Exists(text) || !Directory.EnumerateFiles(text, Path.GetFileName(document) + ".*").Any()) missing.Add(document + ".json");
        return missing.Count == 0 ? null : "holds no game content (no " + string.Join(", no ", missing) + ")";
    }
}
