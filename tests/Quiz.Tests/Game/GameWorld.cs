/*
 * Writes sounds, texts, pictures and an atlas, starts the game scene on them, and lets tests
 * advance time, press objects and read what was played. The constructor has a fixed order: content
 * and preferences first, then the picture number, then the load and the frames that build and set
 * up the scene. Sounds and MusicStarts are two views of one audio history, split by its one-shot
 * flag, and StartOf and StartOfPrefix search the first. The clip lengths here are the terms from
 * which tests add up expected times, so changing one moves those times.
 */
using System.Globalization;
using System.Text;
using Engine2D;
using Quiz.Tests.Support;
using StbImageWriteSharp;

namespace Quiz.Tests.Game;

/// <summary>
/// A small content folder for the game scene with clips of known lengths, question texts for a few pictures,
/// a game atlas and pictures, and the scene registered on a fresh engine.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Lengths in seconds by name stem. The constructor adds a number from 1 to 11 and "-ru", so
    /// "look" gives look1-ru and "think_" gives think_1-ru.
    /// </summary>
    public static readonly Dictionary<string, double> Generic = new()
    {
        ["look"] = 1.0, ["think_"] = 1.5, ["yes_no"] = 0.75, ["yes"] = 1.0, ["no"] = 1.25,
        ["or_"] = 0.5, ["or_text_"] = 1.0, ["choose"] = 1.0,
    };

    /// <summary>
    /// In seconds. All are multiples of 1/8, which a double holds exactly, so adding them up brings
    /// in no rounding error.
    /// </summary>
    public const double Question = 2.0, Verdict = 2.5, SmileYes = 0.5, SmileNo = 0.625, AnswerSound = 0.25, Right = 0.5, Wrong = 0.375;
    /// <summary>
    /// Answers 1, 2 and 3 last 1.25, 1.5 and 1.75 s, so start times tell them apart. It does not
    /// hold for a world built with longAnswers, where each lasts 3 s.
    /// </summary>
    public static double AnswerLength(int k) => 1.0 + 0.25 * k;

    /// <summary>Asserts that <paramref name="actual"/> lies within <paramref name="frames"/> frames of <paramref name="expected"/>.</summary>
    public static void Near(double expected, double actual, int frames, string what)
    {
        // Two frames allow 0.0334 s; the extra 0.0001 keeps a difference of exactly that many
        // frames from failing on rounding.
        double tol = frames * Frame + 1e-4;
        Assert.True(Math.Abs(expected - actual) <= tol, $"{what}: expected {expected:0.000} ± {tol:0.000}, got {actual:0.000}");
    }

    /// <summary>
    /// A null picturesWithTexts means pictures 1, 2 and 100. The selected picture gets its clips
    /// and image in any case, but a text group only if it is in that list: picture 5 with the
    /// defaults has sound and no text. With started false the scene is built but its set-up frame
    /// has not run.
    /// </summary>
    public GameWorld(int picture = 1, bool manual = true, bool text = false, int seed = 7, int height = 768, int width = 1024,
        IEnumerable<int>? picturesWithTexts = null, bool writeTexts = true, bool longAnswers = false, bool started = true,
        bool music = true, bool menu = true)
    {
        World = new TestWorld(seed, width, height);
        foreach (var (stem, len) in Generic)
            for (int n = 1; n <= 11; n++) World.WriteWav($"Sound/ru/{stem}{n}-ru", len);
        World.WriteWav("Sound/ru/yes0-ru", SmileYes);
        World.WriteWav("Sound/ru/no0-ru", SmileNo);
        World.WriteWav("Sound/ru/hello-ru", 1.0);
        World.WriteWav("Sound/answer", AnswerSound);
        World.WriteWav("Sound/right", Right);
        World.WriteWav("Sound/wrong", Wrong);
        World.WriteWav("Sound/main", 4.0);
        World.WriteWav("Sound/wait", 4.0);
        var pics = (picturesWithTexts ?? new[] { 1, 2, 100 }).ToList();
        // Distinct is needed because the selected picture is usually in the list already.
        foreach (int p in pics.Append(picture).Distinct())
            for (int q = 1; q <= 3; q++)
            {
                World.WriteWav($"Sound/ru/{p}_{q}-ru", Question);
                for (int k = 1; k <= 3; k++) World.WriteWav($"Sound/ru/{p}_{q}_{k}-ru", longAnswers ? 3.0 : AnswerLength(k));
                World.WriteWav($"Sound/ru/{p}_{q}_4-ru", Verdict);
            }
        if (writeTexts) World.WriteText("Text/Text.json", Document(pics));
        World.WriteBytes("Images/Img_" + picture + ".png", TestWorld.Png(96, 72));
        World.WriteBytes("Images/bg_game.png", TestWorld.Png(160, 77));
        WriteAtlas();

        // Written before the load so that the scene's set-up finds the chosen modes.
        World.Engine.Preferences.SetInt("isManualMode", manual ? 1 : 0);
        World.Engine.Preferences.SetInt("isTextMode", text ? 1 : 0);
        World.Engine.Preferences.SetInt("isPlayMusic", music ? 1 : 0);
        World.Engine.Preferences.Save();
        if (menu) QuizScenes.Register(World.Engine);
        // Without the menu a load of it is refused, as a scene that cannot be built would be.
        else World.Engine.Scenes.Register(QuizScenes.Game, GameScene.Build);
        // Reached through a static member, so it is set for each world and no number from an
        // earlier test is relied on.
        ConfigMain.ISelectImg = picture;
        World.Engine.Scenes.LoadScene(QuizScenes.Game);
        World.Frame();
        // The scene is built at the end of that frame; its first frame runs the set-up.
        if (started) World.Frame();
    }

    public TestWorld World { get; }
    public Engine2D.Engine Engine => World.Engine;
    public HeadlessHost Host => World.Host;
    /// <summary>
    /// Searched for anew at each use, so after a scene change it gives the new scene's object, and
    /// null once no game scene is there.
    /// </summary>
    public Game_General Game => Engine.FindObjectOfType<Game_General>()!;

    /// <summary>Every clip started so far: path and the scaled time it started.</summary>
    public List<(string Path, double Time)> Sounds => Engine.Audio.History.Where(h => h.OneShot).Select(h => (h.Clip.name, h.Time)).ToList();

    /// <summary>Every piece the music source switched to: path and the scaled time.</summary>
    public List<(string Path, double Time)> MusicStarts => Engine.Audio.History.Where(h => !h.OneShot).Select(h => (h.Clip.name, h.Time)).ToList();

    public AudioSource MusicSource => Engine.FindObjectOfType<backgroundMusic>()!.script_Audio!;

    /// <summary>
    /// The occurrence counts from zero: 1 asks for the second time the clip was played. A miss
    /// fails the test with the full list of clips and times.
    /// </summary>
    public double StartOf(string path, int occurrence = 0)
    {
        var hits = Sounds.Where(s => s.Path == path).ToList();
        Assert.True(hits.Count > occurrence, $"{path} was not played (occurrence {occurrence}); played: {string.Join(", ", Sounds.Select(s => $"{s.Time:0.000} {s.Path}"))}");
        return hits[occurrence].Time;
    }

    /// <summary>
    /// Gives the first match strictly later than the given time. Short prefixes catch more than one
    /// stem: "Sound/ru/or_" also matches the or_text_ clips, and "Sound/ru/yes" the yes_no ones.
    /// </summary>
    public double StartOfPrefix(string prefix, double after = -1)
    {
        var hit = Sounds.FirstOrDefault(s => s.Path.StartsWith(prefix, StringComparison.Ordinal) && s.Time > after + 1e-9);
        // With no match FirstOrDefault gives an empty tuple, whose path is null.
        Assert.True(hit.Path is not null, $"no clip starting with {prefix} after {after:0.000}; played: {string.Join(", ", Sounds.Select(s => $"{s.Time:0.000} {s.Path}"))}");
        return hit.Time;
    }

    public void RunFor(double s) => Host.RunFor(s);
    public bool RunUntil(Func<bool> c, double max) => Host.RunUntil(c, max);

    /// <summary>A press and a release over the named object, through the ordinary touch detection.</summary>
    public void Click(string name)
    {
        // The press is set half a frame ahead, clear of a frame's edge, so rounding to six
        // decimals cannot move it into another frame.
        var script = new InputScript(new[] { ScriptedAction.Parse($"{Host.Now + Frame / 2:0.######} click {name}") });
        Host.Script = script;
        Host.Frame();
        Host.Frame();
        Host.Frame();
        // The script is taken off again after three frames, so a click costs the test 0.05 s.
        Host.Script = null;
    }

    /// <summary>
    /// Each text carries its picture and question, so "V1.2" can only be the verdict of question 2
    /// of picture 1. An empty list gives "{}".
    /// </summary>
    public static string Document(IEnumerable<int> pictures)
    {
        var sb = new StringBuilder("{");
        bool firstGroup = true;
        foreach (int p in pictures)
        {
            if (!firstGroup) sb.Append(',');
            firstGroup = false;
            sb.Append(CultureInfo.InvariantCulture, $"\"Group_{p}\":{{");
            for (int q = 1; q <= 3; q++)
            {
                if (q > 1) sb.Append(',');
                sb.Append(CultureInfo.InvariantCulture,
                    $"\"Question_{q}\":{{\"Question\":\"Q{p}.{q}\",\"Answer_True\":\"T{p}.{q}\",\"Answer_False1\":\"F{p}.{q}a\",\"Answer_False2\":\"F{p}.{q}b\",\"Verdict\":\"V{p}.{q}\"}}");
            }
            sb.Append('}');
        }
        return sb.Append('}').ToString();
    }


    private void WriteAtlas()
    {
        var names = new List<string> { "yes-ru", "yes_on-ru", "no-ru", "no_on-ru", "repeat", "back", "next", "yes2", "no2", "text_bg",
            "panel_v1", "panel_v2", "panel_v3", "panel_v4", "panel_v5" };
        for (int i = 0; i < 3; i++) { names.Add($"yes_img_{i}"); names.Add($"no_img_{i}"); }
        // Sprites are 8 pixels wide and stand side by side: "repeat", the fifth name, lies at x =
        // 32. The picture written below is as wide as all names together, 21 * 8 = 168.
        var sprites = names.Select((n, i) => $"{{\"name\":\"{n}\",\"x\":{i * 8},\"y\":0,\"w\":8,\"h\":8}}");
        // The frame names must match those added in the loop above.
        string anims = "[{\"name\":\"yes_img\",\"frames\":[\"yes_img_0\",\"yes_img_1\",\"yes_img_2\"],\"fps\":6,\"loop\":true}," +
                       "{\"name\":\"no_img\",\"frames\":[\"no_img_0\",\"no_img_1\",\"no_img_2\"],\"fps\":6,\"loop\":true}]";
        World.WriteText("Atlases/Game.json", $"{{\"sprites\":[{string.Join(",", sprites)}],\"animations\":{anims}}}");
        World.WriteBytes("Atlases/Game.png", TestWorld.Png(names.Count * 8, 8));
    }

    public void Dispose() => World.Dispose();
}
