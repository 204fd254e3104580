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

    /// <summary>The picture quiz itself.</summary>
    public static GameHooks ForQuiz => new()
    {
        Bind = Platform.Bind,
        RegisterScenes = QuizScenes.Register,
        ChoosePicture = n => ConfigMain.ISelectImg = n,
    };
}
