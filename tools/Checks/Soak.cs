using System.Globalization;
using Engine2D;

namespace Quiz.Checks;

/// <summary>
/// Plays picture after picture in automatic mode, as a child who only watches would, and compares what the engine
/// holds at every scene start with what it held at the first: objects, textures, delayed calls, routines, tweens,
/// sounds, the sound list. Anything that grows from picture to picture is a leak. Every picture must also come to its
/// end in time, and no error may be logged.
/// </summary>
public static class Soak
{
    public sealed record Options(int Pictures, int Seed, string Assets, bool TextMode = false, double MaxSecondsPerPicture = 240);

    public static CheckResult Run(Options o)
    {
        var result = new CheckResult("soak");
        using var world = new QuizWorld(o.Assets, o.Seed, new Dictionary<string, int>
        {
            ["isManualMode"] = 0, ["isTextMode"] = o.TextMode ? 1 : 0, ["isPlayMusic"] = 1,
        });
        var e = world.Engine;
        e.Log.Written += (level, text) =>
        {
            if (level == LogLevel.Error) result.Fail(string.Create(CultureInfo.InvariantCulture, $"picture {ConfigMain.ISelectImg} at {world.Now:0.000}: error: {text}"));
        };
        int loads = 0;
        e.Scenes.SceneLoaded += _ => loads++;
        world.Start(QuizScenes.Game, 1);

        (EngineCounts Engine, int Sounds, int Images)? baseline = null;
        for (int picture = 1; picture <= o.Pictures; picture++)
        {
            int before = loads;
            double began = world.Now;
            // The scene is built at the end of a frame; its objects start in the next.
            while (loads == before && world.Now - began < o.MaxSecondsPerPicture) world.Frame();
            if (loads == before)
            {
                result.Fail(string.Create(CultureInfo.InvariantCulture, $"picture {picture - 1} did not move on to the next within {o.MaxSecondsPerPicture} s"));
                break;
            }
            world.Frame();
            var game = e.FindObjectOfType<Game_General>();
            if (game is null || ConfigMain.ISelectImg != Expected(picture))
            {
                result.Fail($"scene start {picture}: expected picture {Expected(picture)}, found {(game is null ? "no game" : "picture " + ConfigMain.ISelectImg)}");
                break;
            }
            var now = (e.Counts(), game.script_AudioController.listPlaySound.Count, SpriteTexturesController.FindObjectsInScene().Count);
            result.Add("pictures");
            // The first scene after start still holds the tiny placeholders it was built with (nothing has been
            // unloaded yet); every later start is measured against the second.
            if (picture == 1) continue;
            if (baseline is null)
            {
                baseline = now;
                result.Set("objects", now.Item1.Objects);
                result.Set("textures", now.Item1.Textures);
                continue;
            }
            if (now != baseline)
                result.Fail($"picture {ConfigMain.ISelectImg} starts with {Describe(now)}; the first started with {Describe(baseline.Value)}");
        }
        result.Set("game seconds", (long)world.Now);
        return result;
    }

    // Next after 100 comes 1 again.
    private static int Expected(int sceneStart) => (sceneStart - 1) % 100 + 1;

    private static string Describe((EngineCounts Engine, int Sounds, int Images) c) =>
        $"{c.Engine} with {c.Sounds} entries in the sound list and {c.Images} scene objects";
}
