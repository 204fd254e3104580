/*
 * Produces the content pack in an output folder, one stage at a time, from scenes built out of a
 * single seed. Run walks the stages in a fixed order and gives the audio stages a temporary folder
 * that it removes at the end. Scenes and rendered pictures are kept after first use, so any stage
 * can run alone and later ones reuse the work. Pictures and voice clips are made in parallel, with
 * Progress counting finished items across the workers.
 */
using System.Collections.Concurrent;
using System.Text;
using Quiz.ContentGen.Audio;
using Quiz.ContentGen.Draw;
using Quiz.ContentGen.Raster;
using Quiz.ContentGen.Scenes;
using Quiz.ContentGen.Sprites;

namespace Quiz.ContentGen;

/// <summary>Writes the whole content pack, stage by stage.</summary>
public sealed class Pack(string outDir, int seed, int jobs, ExternalTools tools, Action<string> log)
{
    /// <summary>
    /// Both the accepted names for --only and the running order. A new stage needs an entry here
    /// and a case in Run; without the case it would only log that it is done.
    /// </summary>
    public static readonly string[] Stages = ["images", "text", "atlases", "localization", "sounds", "voice", "license"];

    private const string Lang = "ru";
    private readonly ParallelOptions _par = new() { MaxDegreeOfParallelism = jobs };
    private List<Scene>? _scenes;
    /// <summary>
    /// Filled by the first stage that needs the pictures, so images and tiles share one rendering;
    /// it holds every full picture in memory until the Pack is released.
    /// </summary>
    private RgbaImage[]? _pictures;

    private string Out(params string[] parts) => Path.Combine([outDir, .. parts]);

    /// <summary>
    /// Built on first access. Stages touch it before their parallel loops start, so workers do not
    /// race to build it.
    /// </summary>
    private List<Scene> Scenes => _scenes ??= SceneFactory.Build(seed);

    /// <summary>Recorded clips that replace the synthetic voice where one exists.</summary>
    public Recordings? Recordings { get; init; }

    /// <summary>
    /// The "yes or no" prompt follows an offered answer: a clear pause before it, and a short rest after the
    /// offer, so the child hears two things, not one run-on sentence.
    /// </summary>
    public static Pauses PausesFor(string file)
    {
        if (file.StartsWith("yes_no", StringComparison.Ordinal) || file.StartsWith("or_text_", StringComparison.Ordinal))
        {
            return new Pauses(0.6f, 0.15f);
        }
        string[] parts = file.Split('_');
        // An offer is number_number_1 to 3, as VoiceClips names them: "12_3_2" is an offer, while
        // "12_3" (the question) and "12_3_4" (the verdict) get the ordinary pauses.
        bool offer = parts.Length == 3 && parts.All(p => p.All(char.IsAsciiDigit)) && parts[2] is "1" or "2" or "3";
        return offer ? new Pauses(0.1f, 0.4f) : new Pauses(0.05f, 0.15f);
    }

    public void Run(ISet<string> stages)
    {
        Directory.CreateDirectory(outDir);
        // The process id keeps runs that are going on at the same time out of each other's folder.
        string temp = Path.Combine(Path.GetTempPath(), $"contentgen-{Environment.ProcessId}");
        Directory.CreateDirectory(temp);
        try
        {
            // Filtering Stages, rather than looping over the request, keeps the fixed order
            // however the caller listed them. A stage that throws ends the run, and files already
            // written stay in the output folder.
            foreach (string stage in Stages.Where(stages.Contains))
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                switch (stage)
                {
                    case "images": Images(); break;
                    case "text": Text(); break;
                    case "atlases": Atlases(); break;
                    case "localization": Localization(); break;
                    case "sounds": Sounds(temp); break;
                    case "voice": Voice(temp); break;
                    case "license": License(); break;
                }
                log($"[{stage}] done in {sw.Elapsed.TotalSeconds:0.0} s");
            }
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    private RgbaImage[] Pictures()
    {
        if (_pictures is not null)
        {
            return _pictures;
        }
        var pics = new RgbaImage[Scenes.Count];
        var progress = new Progress("images", Scenes.Count, log);
        Parallel.ForEach(Scenes, _par, s =>
        {
            // Each worker writes only its own slot, so no lock is needed and the finishing order
            // does not matter. This relies on scene numbers being unique and running from 1 to the
            // scene count.
            pics[s.Number - 1] = SceneRenderer.Render(s);
            progress.Tick();
        });
        return _pictures = pics;
    }

    /// <summary>
    /// Writes the picture and, under the same name, a placeholder of 4 by 4 opaque pixels in its
    /// average colour.
    /// </summary>
    private void SaveImage(string name, RgbaImage img)
    {
        img.SaveJpeg(Out("Images", name + ".jpg"), 85);
        (byte r, byte g, byte b, _) = img.Average();
        // Sixteen pixels of four bytes each, 64 in all.
        var tiny = new byte[4 * 4 * 4];
        for (int i = 0; i < tiny.Length; i += 4)
        {
            (tiny[i], tiny[i + 1], tiny[i + 2], tiny[i + 3]) = (r, g, b, 255);
        }
        new RgbaImage(4, 4, tiny).SavePng(Out("Placeholders", name + ".png"));
    }

    private void Images()
    {
        RgbaImage[] pics = Pictures();
        // Img_1 is the scene with Number 1, because Pictures stores each scene at Number - 1.
        Parallel.For(0, pics.Length, _par, i => SaveImage($"Img_{i + 1}", pics[i]));
        SaveImage("bg_game", Backgrounds.Game(seed));
        SaveImage("bg_menu", Backgrounds.Menu(seed));
    }

    private void Text()
    {
        Directory.CreateDirectory(Out("Text"));
        File.WriteAllBytes(Out("Text", "Text.json"), Texts.QuestionDocument(Scenes));
    }

    private void Atlases()
    {
        var art = new Art(new TextRenderer(tools.Convert, tools.Font));
        var sheets = new Sheets(art);
        Directory.CreateDirectory(Out("Atlases"));
        // Holds functions rather than finished atlases, so each sheet is drawn only when its turn
        // comes. Tiles needs the scene pictures and renders them if the images stage has not run.
        var atlases = new (string Name, Func<Atlas> Make)[]
        {
            ("Game", sheets.Game), ("Menu", sheets.Menu), ("Popups", sheets.Popups), ("Tiles", () => Sheets.Tiles(Pictures())),
        };
        foreach ((string name, Func<Atlas> make) in atlases)
        {
            make().Save(Out("Atlases", name + ".png"), Out("Atlases", name + ".json"));
            log($"[atlases] {name}");
        }
    }

    private void Localization()
    {
        foreach (string lang in Texts.Popups.Keys)
        {
            // The folder must exist before the write, since WriteAllText does not create it;
            // UTF8Encoding(false) leaves out the byte order mark.
            Directory.CreateDirectory(Out("Localization", lang));
            File.WriteAllText(Out("Localization", lang, $"popupsLocalizable-{lang}.txt"), Texts.PopupFile(lang),
                new UTF8Encoding(false));
        }
    }

    private void Sounds(string temp)
    {
        var enc = new AudioEncoder(tools);
        // The main loop draws its random numbers from a generator derived from the seed, so the
        // music repeats with it.
        var r = Rng.For(seed, "music", 0);
        enc.Music(Synth.MainLoop(r), Out("Sound", "main.ogg"), 2, temp);
        enc.Music(Synth.WaitLoop(), Out("Sound", "wait.ogg"), 2, temp);
        // The praise and the consolation play at the same volume, so they are made equally loud: a wrong
        // answer must not sound like a bigger event than a right one.
        enc.Music(Effect(Synth.Pop()), Out("Sound", "answer.ogg"), 2, temp);
        enc.Music(Effect(Synth.Happy()), Out("Sound", "right.ogg"), 2, temp);
        enc.Music(Effect(Synth.Sad()), Out("Sound", "wrong.ogg"), 2, temp);
    }

    /// <summary>
    /// Loudness target in LUFS for the short effects; the two music loops are encoded without this
    /// levelling.
    /// </summary>
    public const double EffectLufs = -14;

    public static float[] Effect(float[] samples) => Levels.ToLoudness(samples, Synth.Rate, EffectLufs, AudioEncoder.Ceiling);

    /// <summary>Every voice clip: file name (without language suffix) and what it says.</summary>
    public static List<(string File, string Text)> VoiceClips(IReadOnlyList<Scene> scenes)
    {
        var clips = new List<(string, string)>(Lines.All);
        foreach (Scene s in scenes)
        {
            for (int q = 0; q < s.Questions.Count; q++)
            {
                Question qu = s.Questions[q];
                // Question numbers count from 1 within a scene. Each question gives five clips:
                // for scene 12, question 3 these are 12_3 for the question, 12_3_1 for the true
                // answer, 12_3_2 and 12_3_3 for the false ones, and 12_3_4 for the verdict.
                string stem = $"{s.Number}_{q + 1}";
                clips.Add((stem, qu.Text));
                clips.Add(($"{stem}_1", AsOffer(qu.True)));
                clips.Add(($"{stem}_2", AsOffer(qu.False1)));
                clips.Add(($"{stem}_3", AsOffer(qu.False2)));
                clips.Add(($"{stem}_4", qu.Verdict));
            }
        }
        return clips;
    }

    /// <summary>A candidate answer is said as a question, so the child hears that it is to be confirmed.</summary>
    public static string AsOffer(string answer) => answer.TrimEnd('.', '!', '?') + "?";

    private void Voice(string temp)
    {
        var enc = new AudioEncoder(tools);
        var clips = VoiceClips(Scenes);
        // Clashing recordings stop the stage before any clip is made.
        if (Recordings is { } rec && rec.Clashes.Count > 0)
        {
            throw new InvalidOperationException($"recordings in {rec.Folder} clash: {string.Join("; ", rec.Clashes)}");
        }
        var progress = new Progress("voice", clips.Count, log);
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(clips, _par, () =>
        {
            // Runs once per worker task, not per clip: each worker reuses its own folder for its
            // clips one after another, and Run deletes them all with the temporary folder.
            string dir = Path.Combine(temp, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            return dir;
        }, (clip, _, dir) =>
        {
            try
            {
                enc.Speak(clip.Text, Out("Sound", Lang, $"{clip.File}-{Lang}.ogg"), dir, PausesFor(clip.File),
                    Recordings?.Find(clip.Text));
            }
            catch (InvalidOperationException e)
            {
                // Noted rather than rethrown, so the remaining clips are still attempted and the
                // final error can give the full count.
                failures.Add($"{clip.File}: {e.Message}");
            }
            progress.Tick();
            return dir;
        }, _ => { });
        if (!failures.IsEmpty)
        {
            // Sorting makes the reported clip independent of which worker failed first.
            throw new InvalidOperationException($"{failures.Count} voice clips failed, first: {failures.Order(StringComparer.Ordinal).First()}");
        }
        if (Recordings is { } used)
        {
            // Asked only after the loop, when every clip has had its chance to look up a
            // recording.
            var unused = used.Unused().ToList();
            log($"[voice] {used.Count - unused.Count} recordings used from {used.Folder}");
            foreach (string f in unused)
            {
                log($"[voice] warning: no clip says the text of the recording {f}");
            }
        }
    }

    private void License() => File.WriteAllText(Out("LICENSE.txt"), LicenseText, new UTF8Encoding(false));

    public const string LicenseText = """
        Demo content pack of the picture quiz

        Everything in this folder (pictures, backgrounds, sprites and atlases, question texts,
        pop-up texts, music, sounds and voice clips) is the project's own work. It was made by
        the generator in tools/ContentGen from a seed: the pictures and sprites are drawn by the
        generator's own code, the music and sounds are synthesized by it, and the voice clips
        are spoken by the espeak-ng speech synthesizer from texts the generator wrote. Words on
        sprites are set in the DejaVu Sans Bold font (free licence; glyph shapes only).

        The pack is dedicated to the public domain under CC0 1.0 Universal:
        https://creativecommons.org/publicdomain/zero/1.0/
        You may copy, modify and use it for any purpose without asking permission.

        """;
}

/// <summary>Counts finished items and reports every tenth (or on a terminal, continuously).</summary>
public sealed class Progress(string stage, int total, Action<string> log)
{
    private int _done;
    /// <summary>
    /// Starts at -1 so that decile 0 also counts as new and the first finished item is reported.
    /// </summary>
    private int _lastDecile = -1;
    private readonly bool _terminal = !Console.IsOutputRedirected;

    public void Tick()
    {
        // Workers call this concurrently, so the returned value, not a later read of the field, is
        // this call's own count.
        int done = Interlocked.Increment(ref _done);
        if (_terminal)
        {
            lock (this)
            {
                // The carriage return moves back to the line start, so each count overwrites the
                // last; the lock keeps the closing newline together with its count.
                Console.Write($"\r[{stage}] {done}/{total}");
                if (done == total)
                {
                    Console.WriteLine();
                }
            }
            return;
        }
        int decile = done * 10 / total;
        // Exchange returns the previous value, so when two workers bring the same new decile, the
        // second finds it already stored and stays quiet. With 50 items, item 5 moves the decile
        // from 0 to 1 and logs "5/50".
        if (decile != Volatile.Read(ref _lastDecile) && Interlocked.Exchange(ref _lastDecile, decile) != decile)
        {
            log($"[{stage}] {done}/{total}");
        }
    }
}
