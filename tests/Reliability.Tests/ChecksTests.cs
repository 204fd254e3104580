using Quiz.Checks;

// The checks bind the system's process-wide state to their own engines, one run at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quiz.Reliability.Tests;

/// <summary>
/// The short forms of the reliability checks, in the ordinary test run; "dotnet run --project tools/Checks" runs the
/// long forms. Each must find nothing wrong, and must really have done its work.
/// </summary>
public sealed class ChecksTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("reliability-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static void AssertPassed(CheckResult r) => Assert.True(r.Passed, r.Format());

    [Fact]
    public void Preferences_read_whole_after_children_are_killed_while_saving()
    {
        var r = PrefsCrash.Run(new PrefsCrash.Options(Kills: 24, Seed: 1, Folder: _folder));

        AssertPassed(r);
        Assert.Equal(24, r.Get("kills"));
        Assert.Equal(24, r.Get("files read"));
        // Most kills land inside a save; with none, the test would not test the save at all.
        Assert.True(r.Get("kills during a save") > 0, r.Format());
    }

    [Fact]
    public void The_crash_check_tells_a_mix_of_saves_a_torn_file_and_a_lost_save()
    {
        // The same checks on a file as a torn save leaves it: the old values with the start of new ones.
        string file = Path.Combine(_folder, "prefs.json");
        File.WriteAllText(file, "{\"gen\": 5, \"isPlayMusic\": 5, \"isManualMode\": 4, \"isTextMode\": 5, \"EventsUntilPrompt\": 5, \"UsesUntilPrompt\": 5, \"text\": \"g5:\"}");
        var mixed = new CheckResult("x");
        PrefsCrash.Verify(file, 5, mixed);
        Assert.Contains(mixed.Failures, f => f.Contains("a mix of two saves"));

        File.WriteAllText(file, "{\"gen\": 5, \"isPlay");
        var torn = new CheckResult("x");
        PrefsCrash.Verify(file, 5, torn);
        Assert.Contains(torn.Failures, f => f.Contains("unreadable"));

        File.WriteAllText(file, "{}");
        var old = new CheckResult("x");
        PrefsCrash.Verify(file, 5, old);
        Assert.Contains(old.Failures, f => f.Contains("but 5 was the last saved"));
    }

    [Fact]
    public void Fuzzed_JSON_question_documents_and_pop_up_lines_throw_nothing_and_keep_their_rules()
    {
        var r = Fuzz.Run(new Fuzz.Options(Inputs: 30_000, Seed: 1));

        AssertPassed(r);
        Assert.Equal(30_000, r.Get("inputs"));
        // The mutations reach both sides of the reader and deep into the documents.
        Assert.True(r.Get("JSON read") > 500 && r.Get("JSON refused") > 500, r.Format());
        Assert.True(r.Get("questions read") > 1000, r.Format());
        Assert.True(r.Get("entries read") > 1000, r.Format());
    }

    [Fact]
    public void Random_input_on_every_scene_raises_no_error_and_the_game_always_moves_on()
    {
        var r = Monkey.Run(new Monkey.Options(Actions: 600, Seed: 1, Assets: QuizWorld.FindAssets(), ActionsPerSegment: 200));

        AssertPassed(r);
        Assert.Equal(600, r.Get("actions"));
        // Each scene is the start of one segment at least: the game, the dialogs and the menu.
        Assert.All(new[] { "Game", "PopUps", "MainMenu" }, s => Assert.True(r.Get("segments from " + s) > 0, r.Format()));
        Assert.True(r.Get("clicks") > 0 && r.Get("drags") > 0 && r.Get("keys") > 0, r.Format());
    }

    [Fact]
    public void Pictures_in_automatic_mode_start_with_what_the_second_started_with()
    {
        var r = Soak.Run(new Soak.Options(Pictures: 5, Seed: 1, Assets: QuizWorld.FindAssets()));

        AssertPassed(r);
        Assert.Equal(5, r.Get("pictures"));
    }
}
