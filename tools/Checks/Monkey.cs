using System.Globalization;
using System.Numerics;
using Engine2D;

namespace Quiz.Checks;

/// <summary>
/// Random clicks, drags and keys, headless, on every scene the build has (the game with each play mode, the dialogs,
/// the main menu once there is one), on the real content pack. Each segment starts a fresh run in one scene and lets
/// the game go wherever the input takes it. No exception may escape a frame and no error may be logged but the
/// expected ones; the game must always move on (a new question or another scene within a bounded time); a dialog
/// must never leave the game paused once it is gone; and each scene must start with as many objects and images as
/// it did the second time, however it was reached.
/// </summary>
public static class Monkey
{
    /// <param name="OnlySegment">Runs that segment alone, as it ran in the whole run (each segment has its own random source).</param>
    public sealed record Options(long Actions, int Seed, string Assets, int ActionsPerSegment = 1500,
        double GameStuckAfter = 240, double PausedWithoutDialogAfter = 3, int? OnlySegment = null);

    public static CheckResult Run(Options o)
    {
        var result = new CheckResult("monkey");
        long done = 0;
        int segment = o.OnlySegment ?? 0;
        while (done < o.Actions)
        {
            int n = (int)Math.Min(o.ActionsPerSegment, o.Actions - done);
            done += Math.Max(1, Segment(o, new Random(unchecked(o.Seed * 7919 + segment)), segment, n, result));
            segment++;
            if (o.OnlySegment is not null) break;
        }
        segment -= o.OnlySegment ?? 0;
        result.Set("segments", segment);
        return result;
    }

    /// <summary>One fresh run; returns how many actions it took before it ended or the game quit.</summary>
    private static int Segment(Options o, Random random, int index, int actions, CheckResult result)
    {
        bool manual = random.Next(2) == 0, text = random.Next(2) == 0;
        int picture = 1 + random.Next(100);
        using var world = new QuizWorld(o.Assets, o.Seed * 1000 + index, new Dictionary<string, int>
        {
            ["isManualMode"] = manual ? 1 : 0, ["isTextMode"] = text ? 1 : 0, ["isPlayMusic"] = random.Next(2),
        }, language: random.Next(3) == 0 ? "en" : "ru");
        var e = world.Engine;
        var scenes = new List<string> { QuizScenes.Game, PopUpsScene.Name };
        if (e.Scenes.IsRegistered(QuizScenes.MainMenu)) scenes.Add(QuizScenes.MainMenu);
        // Segments take the scenes in turn, so that even a short run visits each.
        string start = scenes[index % scenes.Count];
        string where = $"segment {index} ({start}, {(manual ? "manual" : "automatic")}{(text ? ", text" : "")}, picture {picture})";
        bool menuExists = e.Scenes.IsRegistered(QuizScenes.MainMenu);
        result.Add("segments from " + start);

        e.Log.Written += (level, line) =>
        {
            if (level != LogLevel.Error || Expected(line, menuExists)) return;
            result.Fail(string.Create(CultureInfo.InvariantCulture, $"{where} at {world.Now:0.000} in {e.Scenes.ActiveScene}: {line}"));
        };
        int loads = 0;
        string? measure = null;
        e.Scenes.SceneLoaded += name => { loads++; result.Add("scene loads"); measure = name; };
        // What each scene holds when it has started, from its second start on (the first still holds its placeholders).
        var starts = new Dictionary<string, (int Count, int Objects, int Textures)>(StringComparer.Ordinal);
        void MeasureStart()
        {
            if (measure is not { } scene) return;
            measure = null;
            // A dialog that comes due at the start (the rate prompt) brings its own objects: such a start is not compared.
            if (PopUp_Controller.isPopUpOpen) return;
            int objects = e.Counts().Objects;
            // Atlases stay loaded once used (a bounded cache); the images of a scene come and go with it.
            int images = e.Textures.Live.Count(t => !t.IsPersistent);
            if (!starts.TryGetValue(scene, out var seen)) { starts[scene] = (1, 0, 0); return; }
            if (seen.Count == 1) { starts[scene] = (2, objects, images); return; }
            if (objects != seen.Objects || images != seen.Textures)
                result.Fail(string.Create(CultureInfo.InvariantCulture,
                    $"{where} at {world.Now:0.000}: {scene} starts with {objects} objects and {images} images ({string.Join(", ", e.Textures.Live.Where(t => !t.IsPersistent).Select(t => t.name))}); its second start had {seen.Objects} and {seen.Textures}"));
            result.Add("scene starts compared");
        }
        world.Start(start, picture);
        world.Frame();

        // The last actions, for a failure report.
        var recent = new Queue<string>();
        void Note(string action)
        {
            recent.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{world.Now:0.000} {e.Scenes.ActiveScene} {action}"));
            if (recent.Count > 12) recent.Dequeue();
        }

        e.Reported += (kind, detail) => { if (kind == "popup") Note(detail); };
        e.Scenes.SceneLoaded += name => Note("scene " + name + " loaded");
        e.Time.TimeScaleChanged += v => Note("time scale " + v.ToString(CultureInfo.InvariantCulture));

        // Progress: another scene, another game controller, or another question of the same one.
        (int Loads, Game_General? Game, int Questions) last = default;
        double lastProgress = world.Now, pausedSince = -1;
        void Watch()
        {
            var game = e.Scenes.ActiveScene == QuizScenes.Game ? e.FindObjectOfType<Game_General>() : null;
            var now = (loads, game, game?._list_question.Count ?? 0);
            if (now != last) { last = now; lastProgress = world.Now; }
            else if (game is not null && world.Now - lastProgress > o.GameStuckAfter)
            {
                result.Fail(string.Create(CultureInfo.InvariantCulture, $"{where} at {world.Now:0.000}: the game has not moved on for {o.GameStuckAfter} s; {State(e)}"));
                lastProgress = world.Now;
            }
            bool shown = e.FindObjectsOfType<PopUp_Controller>().Any(p => p.gameObject.activeInHierarchy);
            bool paused = e.Time.timeScale == 0 && !shown;
            if (!paused) pausedSince = -1;
            else if (pausedSince < 0) pausedSince = world.Now;
            else if (world.Now - pausedSince > o.PausedWithoutDialogAfter)
            {
                result.Fail(string.Create(CultureInfo.InvariantCulture, $"{where} at {world.Now:0.000}: the game is paused with no dialog shown; {State(e)}; the last actions: {string.Join(" | ", recent)}"));
                pausedSince = world.Now;
            }
        }
        void Frame(InputFrame? input = null)
        {
            bool loaded = measure is not null;
            world.Frame(input);
            // Measured at the end of the scene's first frame, when its objects have started.
            if (loaded) MeasureStart();
            Watch();
        }

        var w = e.Screen.width;
        var h = e.Screen.height;
        int a = 0;
        for (; a < actions; a++)
        {
            if (e.IsQuitRequested)
            {
                // The child left through the exit dialog: the next segment starts the game again.
                result.Add("quits");
                return a;
            }
            result.Add("actions");
            int kind = random.Next(100);
            Vector2 At() => random.Next(2) == 0 && Target(e, random) is { } t ? t : new Vector2(random.Next(-20, w + 20), random.Next(-20, h + 20));
            if (kind < 45)
            {
                // A click: press, hold a few frames, release where it was or a little off.
                result.Add("clicks");
                var p = At();
                Note(string.Create(CultureInfo.InvariantCulture, $"click {p.X:0},{p.Y:0} over {Over(e, p)}"));
                Frame(new InputFrame { MouseDown = true, MouseHeld = true, MousePosition = p });
                for (int k = random.Next(0, 6); k > 0; k--) Frame(new InputFrame { MouseHeld = true, MousePosition = p });
                var up = random.Next(4) == 0 ? p + new Vector2(random.Next(-30, 31), random.Next(-30, 31)) : p;
                Frame(new InputFrame { MouseUp = true, MousePosition = up });
            }
            else if (kind < 65)
            {
                result.Add("drags");
                var p = At();
                var d = new Vector2(random.Next(-w, w + 1), random.Next(-h / 2, h / 2 + 1)) * (float)random.NextDouble();
                int frames = 1 + random.Next(40);
                Note(string.Create(CultureInfo.InvariantCulture, $"drag {p.X:0},{p.Y:0} by {d.X:0},{d.Y:0} over {Over(e, p)}"));
                Frame(new InputFrame { MouseDown = true, MouseHeld = true, MousePosition = p });
                for (int k = 1; k <= frames; k++) Frame(new InputFrame { MouseHeld = true, MousePosition = p + d * k / frames });
                Frame(new InputFrame { MouseUp = true, MousePosition = p + d });
            }
            else if (kind < 85)
            {
                result.Add("keys");
                var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k != KeyCode.F11).ToArray();
                var frame = new InputFrame();
                frame.KeysDown.Add(keys[random.Next(keys.Length)]);
                if (random.Next(5) == 0) frame.KeysDown.Add(keys[random.Next(keys.Length)]);
                Note("keys " + string.Join("+", frame.KeysDown));
                Frame(frame);
            }
            else
            {
                result.Add("waits");
            }
            // Time between actions: mostly short, sometimes long enough for the game to play on.
            int gap = random.Next(10) == 0 ? random.Next(60, 600) : random.Next(1, 30);
            for (int k = 0; k < gap; k++) Frame();
        }

        // However the input left it, a dialog can be closed with the back key and then the game is not paused.
        for (int tries = 0; tries < 5 && !e.IsQuitRequested && (PopUp_Controller.isPopUpOpen || e.Time.timeScale == 0); tries++)
        {
            var back = new InputFrame();
            back.KeysDown.Add(KeyCode.Escape);
            Frame(back);
            for (int k = 0; k < 120; k++) Frame();
        }
        if (!e.IsQuitRequested && (PopUp_Controller.isPopUpOpen || e.Time.timeScale == 0))
            result.Fail($"{where}: after the input, five back keys did not close the dialog; {State(e)}");
        result.Add("game seconds", (long)world.Now);
        return a;
    }

    /// <summary>What a failure report needs to know of the moment: scene, pause, dialogs shown.</summary>
    private static string State(Engine2D.Engine e)
    {
        var dialogs = e.FindObjectsOfType<PopUp_Controller>().Where(p => p.gameObject.activeInHierarchy).Select(p => p.gameObject.name);
        return string.Create(CultureInfo.InvariantCulture,
            $"scene {e.Scenes.ActiveScene}, time scale {e.Time.timeScale}, dialog flag {PopUp_Controller.isPopUpOpen}, dialogs shown: {string.Join(", ", dialogs.DefaultIfEmpty("none"))}");
    }

    /// <summary>The name of the touchable object under a screen point, for the action log.</summary>
    private static string Over(Engine2D.Engine e, Vector2 p)
    {
        if (e.MainCamera is not { } cam) return "-";
        foreach (var c in e.FindObjectsOfType<Collider>())
        {
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            var b = c.bounds;
            var lo = cam.WorldToScreenPoint(b.min);
            var hi = cam.WorldToScreenPoint(b.max);
            if (p.X >= Math.Min(lo.X, hi.X) && p.X <= Math.Max(lo.X, hi.X) && p.Y >= Math.Min(lo.Y, hi.Y) && p.Y <= Math.Max(lo.Y, hi.Y))
                return c.gameObject.name;
        }
        return "-";
    }

    /// <summary>The screen point over a random active object that takes touches, or none.</summary>
    private static Vector2? Target(Engine2D.Engine e, Random random)
    {
        var colliders = e.FindObjectsOfType<Collider>().Where(c => c.enabled && c.gameObject.activeInHierarchy).ToList();
        if (colliders.Count == 0 || e.MainCamera is not { } cam) return null;
        var c = colliders[random.Next(colliders.Count)];
        var s = cam.WorldToScreenPoint(c.bounds.center);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Error lines that are the game's answer to the input, not faults.</summary>
    private static bool Expected(string line, bool menuExists) =>
        !menuExists && line == "Scene 'MainMenu' is not registered; load refused";
}
