using Engine2D;

namespace Quiz;

/// <summary>The system's scenes, registered by name on an engine.</summary>
public static class QuizScenes
{
    public const string Game = "Game";
    public const string MainMenu = "MainMenu";

    public static void Register(Engine2D.Engine engine)
    {
        engine.Scenes.Register(MainMenu, MenuScene.Build);
        engine.Scenes.Register(Game, GameScene.Build);
        engine.Scenes.Register(PopUpsScene.Name, PopUpsScene.Build);
        KeyboardFocus.Ensure(engine);
    }

    /// <summary>The scene to open when none is asked for: the menu.</summary>
    public static string DefaultStart(Engine2D.Engine engine) =>
        engine.Scenes.IsRegistered(MainMenu) ? MainMenu : Game;
}
