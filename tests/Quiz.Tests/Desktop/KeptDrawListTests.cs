using Engine2D;
using Quiz.Desktop;
using Quiz.Tests.Support;

namespace Quiz.Tests.Desktop;

/// <summary>
/// The draw list a window is given again while nothing changed is, frame after frame of whole runs of the game on the
/// committed pack, the list the objects would give if it were built anew: no change of what is drawn goes unseen.
/// </summary>
public sealed class KeptDrawListTests
{
    public static TheoryData<string, string?, int, string, string[]> Runs => new()
    {
        // Automatic play, picture and text mode: every question's moves, sprites, texts and fades.
        { "automatic", "Game", 1, "isManualMode=0", [] },
        { "automatic text mode", "Game", 3, "isManualMode=0 isTextMode=1", [] },
        { "manual play", "Game", 2, "", ["8 click buttonRepeat", "14 click buttonYes", "30 click buttonNo", "50 key Escape"] },
        { "text mode by touch", "Game", 4, "isTextMode=1", ["9 click textGameLeft", "40 click buttonBack"] },
        {
            "the menu", null, 5, "RateNotShow=1",
            ["2 drag tile5 -400 0 0.3", "4 drag tile8 900 0 0.1", "7 click buttonMusic", "8 click buttonTextMode", "10 click tile10",
             "20 key Escape", "25 key Escape", "27 click noBtn", "29 click buttonFb", "31 click 3", "33 key Escape"]
        },
        { "the dialogs", "PopUps", 6, "", ["1 click openExit", "3 click noBtn", "5 click openParentLock", "7 click 4", "8 click escBtn", "10 key Escape", "14 click openRateApp", "16 click remindBtn"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_list_given_again_is_the_list_built_anew(string run, string? scene, int seed, string settings, string[] inputs)
    {
        using var pack = new PackRun();
        int frames = 0, kept = 0;
        DrawList? last = null;
        string? mismatch = null;
        var hooks = GameHooks.ForQuiz with
        {
            RegisterScenes = engine =>
            {
                QuizScenes.Register(engine);
                engine.FrameEnded += () =>
                {
                    var list = DrawList.Build(engine);
                    frames++;
                    if (ReferenceEquals(list, last)) kept++;
                    last = list;
                    if (mismatch is null && !list.SameAs(DrawList.BuildAnew(engine)))
                        mismatch = $"{run}: frame {frames} at {engine.Time.unscaledTime:0.000} s drew a kept list that is out of date";
                };
            },
        };
        var options = pack.Options(60, "en", inputs) with
        {
            Scene = scene,
            Seed = seed,
            Settings = settings.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(s => s.Split('=')).Select(kv => new PreferenceSetting(kv[0], int.Parse(kv[1]))).ToList(),
        };

        var stdout = new StringWriter();
        int code = GameRunner.Run(options, hooks, stdout, new StringWriter());

        Assert.Equal(0, code);
        Assert.True(mismatch is null, mismatch);
        // The runs went through their frames, and a good part of them changed nothing on screen.
        Assert.True(frames >= 3000, $"{run}: {frames} frames");
        Assert.True(kept > frames / 10, $"{run}: {kept} of {frames} frames gave the kept list");
    }

    [Fact]
    public void A_menu_at_rest_gives_its_list_again_and_a_drag_builds_one_each_frame()
    {
        using var world = new Menu.MenuWorld(prefs: p => p.SetInt("RateNotShow", 1));
        world.Idle(3);
        var rest = DrawList.Build(world.Engine);
        for (int i = 0; i < 30; i++)
        {
            world.Frame();
            Assert.Same(rest, DrawList.Build(world.Engine));
        }

        world.Drag("tile5", -300, 10, release: false);
        var moving = DrawList.Build(world.Engine);
        Assert.NotSame(rest, moving);
        Assert.False(moving.SameAs(rest));
    }
}
