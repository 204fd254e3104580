/*
 * Compares a content folder with the assets the manifest asks for and gathers what is absent or
 * unusable into a report. Check is the way in: it builds an engine rooted at the folder, decodes
 * clips and images in parallel, then goes through question texts, atlases and pop-up texts in
 * turn. The helpers hand problems to one shared add callback, and those that cover several items
 * return how many they checked. Report sorts the gathered problems into a ContentReport, whose
 * Failed gives the verdict and whose Format gives the readable text. Failure details are read back
 * from the engine's log, so it must be capturing before anything loads.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Engine2D;

namespace Quiz;

/// <summary>
/// Missing and Broken make the report fail; Warning is only counted and shown.
/// </summary>
public enum ContentProblemKind { Missing, Broken, Warning }

/// <summary>
/// Group is the heading the problem is printed under, and the form "Picture N" matters because
/// Format reads the number back to order the headings. An empty Detail leaves out the colon after
/// the path.
/// </summary>
public sealed record ContentProblem(string Group, ContentProblemKind Kind, string Path, string Detail);

/// <summary>The outcome of a check: the problems found, grouped for the report.</summary>
public sealed class ContentReport
{
    public required string Folder { get; init; }
    public required ConfigMain.APP_VERSION Edition { get; init; }
    public required string Language { get; init; }
    /// <summary>
    /// Sorted by group and then path when built by Report; Format relies on that for the order of
    /// lines within a group.
    /// </summary>
    public required IReadOnlyList<ContentProblem> Problems { get; init; }
    /// <summary>
    /// A running total over unlike items: files, questions, atlases, sprites and pop-up keys count
    /// one apiece, so it is not a number of files.
    /// </summary>
    public int Checked { get; init; }

    /// <summary>Something required is missing or broken.</summary>
    public bool Failed => Problems.Any(p => p.Kind != ContentProblemKind.Warning);

    /// <summary>
    /// Builds the text with the invariant culture, so numbers look the same on every machine, and
    /// ends it with a single verdict line that follows Failed.
    /// </summary>
    public string Format()
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Content check of {Folder} (edition {Edition}, language \"{Language}\"): {Checked} assets");
        // General groups share the sort key (0, 0) and so fall back to name order; pictures get
        // (1, n), which puts "Picture 2" before "Picture 10", where plain text order would not.
        foreach (var group in Problems.GroupBy(p => p.Group).OrderBy(g => GroupOrder(g.Key)).ThenBy(g => g.Key, StringComparer.Ordinal))
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"{group.Key}:");
            foreach (var p in group)
            {
                // The tags are padded to seven characters so that the paths line up.
                string tag = p.Kind switch { ContentProblemKind.Missing => "missing", ContentProblemKind.Broken => "broken ", _ => "warning" };
                sb.AppendLine(CultureInfo.InvariantCulture, $"  {tag}  {p.Path}{(p.Detail.Length > 0 ? ": " + p.Detail : "")}");
            }
        }
        int missing = Problems.Count(p => p.Kind == ContentProblemKind.Missing);
        int broken = Problems.Count(p => p.Kind == ContentProblemKind.Broken);
        int warnings = Problems.Count(p => p.Kind == ContentProblemKind.Warning);
        sb.AppendLine(Failed
            ? $"FAILED: {missing} missing, {broken} broken, {warnings} warnings"
            : $"OK: nothing required is missing ({warnings} warnings)");
        return sb.ToString();
    }

    // Pictures in number order after the general groups.
    private static (int, int) GroupOrder(string g) =>
        g.StartsWith("Picture ", StringComparison.Ordinal) && int.TryParse(g.AsSpan(8), out int n) ? (1, n) : (0, 0);
}

/// <summary>
/// Checks a content folder against what the system asks for: every image, clip, question text, atlas sprite and
/// pop-up key; images must decode and be larger than placeholders, clips must decode and not be silent.
/// </summary>
public static class ContentChecker
{
    /// <summary>Peak level below which a clip counts as silent (about −50 dBFS).</summary>
    public const float SilencePeak = 0.003f;

    /// <summary>
    /// Runs the whole check and returns the findings as data; a folder that does not exist also
    /// gives a failed report, with zero assets checked, rather than an exception.
    /// </summary>
    public static ContentReport Check(string folder, ConfigMain.APP_VERSION edition, string language)
    {
        folder = Path.GetFullPath(folder);
        // The engine's preferences and analytics files go to a temporary folder, so a check leaves
        // no such files in the content folder; the finally block removes it on the early return
        // too.
        var scratch = Directory.CreateTempSubdirectory("content-check-").FullName;
        try
        {
            var engine = new Engine2D.Engine(new EngineOptions
            {
                ContentRoot = folder, PreferencesPath = Path.Combine(scratch, "prefs.json"),
                AnalyticsPath = Path.Combine(scratch, "analytics.log"), LogToStderr = false, Seed = 1,
            });
            // The report quotes the loader's own reasons.
            engine.Log.Capture = true;
            // The parallel loops add to this from several threads at once, so it has to be a
            // concurrent collection. It promises no order, which is why Report sorts.
            var problems = new ConcurrentBag<(int Order, ContentProblem Problem)>();
            int order = 0, checkedCount = 0;
            // Called from worker threads, hence the interlocked counter. The default for detail is
            // lost once this is passed as a delegate, so the helpers must give an empty string
            // themselves.
            void Add(string group, ContentProblemKind kind, string path, string detail = "") =>
                problems.Add((Interlocked.Increment(ref order), new ContentProblem(group, kind, path, detail)));

            if (!Directory.Exists(folder))
            {
                Add("Folder", ContentProblemKind.Missing, folder, "no such folder");
                return Report(folder, edition, language, problems, 0);
            }

            // Clips and images decode on several cores; the loader itself is only used for lookups here.
            var clips = new List<(string Group, string Path)>();
            var images = new List<(string Group, string Path)>();
            // Pictures and questions are numbered from 1, and both loops include the upper bound.
            for (int p = 1; p <= ContentManifest.Pictures; p++)
            {
                string g = "Picture " + p.ToString(CultureInfo.InvariantCulture);
                images.Add((g, ContentManifest.PictureImage(p)));
                for (int q = 1; q <= ContentManifest.QuestionsPerPicture; q++)
                    foreach (var c in ContentManifest.QuestionClips(p, q, language)) clips.Add((g, c));
            }
            foreach (var b in ContentManifest.Backdrops) images.Add(("Backdrops", ContentNames.Image(b)));
            foreach (var c in ContentManifest.FixedSounds) clips.Add(("Sounds and music", c));
            foreach (var c in ContentManifest.VoiceLines(edition, language)) clips.Add(("Voice lines", c));

            var root = engine.Resources;
            // Each loop returns only when all its items are done, so the bag is complete for these
            // groups before the next step begins.
            Parallel.ForEach(clips, c => CheckClip(root, c.Group, c.Path, Add));
            Parallel.ForEach(images, i => CheckImage(root, i.Group, i.Path, Add));
            checkedCount += clips.Count + images.Count;

            // These steps run one after another because they explain a failure by the log's latest
            // error; loads running side by side could swap their reasons.
            checkedCount += CheckTexts(engine, language, Add);
            checkedCount += CheckAtlases(engine, edition, language, Add);
            // English is checked as well because the game falls back to it for keys the chosen
            // language lacks; Distinct keeps "en" from being checked and counted twice.
            foreach (var lang in new[] { language, "en" }.Distinct())
                checkedCount += CheckPopups(engine, lang, Add);
            return Report(folder, edition, language, problems, checkedCount);
        }
        finally
        {
            // A scratch folder that cannot be deleted must not replace the finished report with an
            // I/O exception.
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Drops the sequence numbers and fixes the order by group and path, so thread timing does not
    /// decide it. Paths compare as text here, so a name ending in 10 comes before one ending in 2.
    /// </summary>
    private static ContentReport Report(string folder, ConfigMain.APP_VERSION edition, string lang,
        IEnumerable<(int Order, ContentProblem Problem)> problems, int count) => new()
    {
        Folder = folder, Edition = edition, Language = lang, Checked = count,
        Problems = problems.Select(p => p.Problem).OrderBy(p => p.Group, StringComparer.Ordinal).ThenBy(p => p.Path, StringComparer.Ordinal).ToList(),
    };

    private static IReadOnlyList<string> AudioExt => ResourceLoader.AudioExt;
    private static IReadOnlyList<string> ImageExt => ResourceLoader.ImageExt;

    /// <summary>
    /// Stops at the first fault, so a clip adds at most one problem: not found, unreadable,
    /// undecodable or silent, tested in that order. It may run on several threads at once and
    /// touches shared state only through root and add.
    /// </summary>
    private static void CheckClip(ResourceLoader root, string group, string path, Action<string, ContentProblemKind, string, string> add)
    {
        var file = root.Resolve(path, AudioExt, out string? refused);
        if (file is null) { NotFound(group, path, refused, "no .ogg or .wav file", add); return; }
        // The decoder is picked by the extension of the file that was found, since the requested
        // path is looked up with a list of extensions.
        var fmt = file.EndsWith(".ogg", StringComparison.Ordinal) ? AudioFormat.Ogg : AudioFormat.Wav;
        var bytes = SafeFile.Read(file, SafeFile.AudioLimit, out string? unreadable);
        if (bytes is null) { add(group, ContentProblemKind.Broken, Rel(root, file), "cannot be read: " + unreadable); return; }
        var clip = AudioClip.FromBytes(path, bytes, fmt);
        if (clip is null || clip.length <= 0) { add(group, ContentProblemKind.Broken, Rel(root, file), "does not decode as " + fmt.ToString().ToUpperInvariant()); return; }
        float peak;
        // Max throws on an empty sequence, and the catch below would then call the clip
        // undecodable; the default 0 makes a clip without samples count as silent instead.
        try { peak = clip.DecodeSamples().Select(MathF.Abs).DefaultIfEmpty(0).Max(); }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or InvalidOperationException)
        {
            add(group, ContentProblemKind.Broken, Rel(root, file), "does not decode: " + ex.Message);
            return;
        }
        // The loudest single sample decides: a peak of 0.002 is reported, while exactly 0.003
        // passes.
        if (peak < SilencePeak) add(group, ContentProblemKind.Broken, Rel(root, file), "silent");
    }

    /// <summary>
    /// Tests run from cheap to costly, and the first that fails ends the check. The size in the
    /// header is compared with the limit before decoding, so an oversized image is never decoded
    /// here.
    /// </summary>
    private static void CheckImage(ResourceLoader root, string group, string path, Action<string, ContentProblemKind, string, string> add)
    {
        var file = root.Resolve(path, ImageExt, out string? refused);
        if (file is null) { NotFound(group, path, refused, "no .png or .jpg file", add); return; }
        var bytes = SafeFile.Read(file, SafeFile.ImageLimit, out string? unreadable);
        if (bytes is null) { add(group, ContentProblemKind.Broken, Rel(root, file), "cannot be read: " + unreadable); return; }
        // Null means no size could be read from the header; the limit and damage tests are then
        // skipped and Decode alone decides.
        var size = Texture2D.ReadSize(bytes);
        if (size is { } s && !Texture2D.FitsLimit(s))
        {
            add(group, ContentProblemKind.Broken, Rel(root, file), $"{s.Width} × {s.Height} is larger than {Texture2D.MaxSide} on a side");
            return;
        }
        if (size is not null && Damage(bytes) is { } damage) { add(group, ContentProblemKind.Broken, Rel(root, file), damage); return; }
        var img = Texture2D.Decode(bytes);
        if (img is null) { add(group, ContentProblemKind.Broken, Rel(root, file), "does not decode"); return; }
        // One small side is enough to be reported: an image exactly this wide is placeholder-sized
        // whatever its height.
        const int limit = ContentNames.PlaceholderMaxSide;
        if (img.Value.Width <= limit || img.Value.Height <= limit)
            add(group, ContentProblemKind.Broken, Rel(root, file), $"{img.Value.Width} × {img.Value.Height} is placeholder-sized ({limit} or less on a side)");
    }

    /// <summary>
    /// Why a PNG or JPEG whose header reads would not show all its pixels: cut short or damaged in its body. The
    /// decoder alone passes a JPEG that breaks off (the rest shows grey) and never reads a PNG's checksums. Other
    /// kinds the decoder takes are left to it.
    /// </summary>
    private static string? Damage(byte[] bytes) => ImageBytes.Format(bytes) == ImageFormat.Unknown ? null
        : ImageBytes.Problem(bytes, Texture2D.MaxSide) ?? ImageBody.Problem(bytes);

    /// <summary>An atlas image's pixels, which loading an atlas never decodes (only a window does, when it first draws).</summary>
    private static void CheckAtlasImage(string file, string rel, Action<string, ContentProblemKind, string, string> add)
    {
        var bytes = SafeFile.Read(file, SafeFile.ImageLimit, out string? unreadable);
        // The decode runs only when no damage was found, so the more exact reason wins. Side
        // limits and placeholder size are not tested here.
        string? problem = bytes is null ? "cannot be read: " + unreadable
            : Damage(bytes) ?? (Texture2D.Decode(bytes) is null ? "does not decode" : null);
        if (problem is not null) add("Atlases", ContentProblemKind.Broken, rel, problem);
    }

    /// <summary>A file that is not there is missing; one that is there but refused (a link out of the folder, a FIFO) is broken.</summary>
    private static void NotFound(string group, string path, string? refused, string missing, Action<string, ContentProblemKind, string, string> add)
    {
        if (refused is null) add(group, ContentProblemKind.Missing, path, missing);
        else add(group, ContentProblemKind.Broken, path, "refused: " + refused);
    }

    /// <summary>
    /// Returns the number of items checked: 1 for the document alone when it cannot be used,
    /// otherwise the document plus every expected question.
    /// </summary>
    private static int CheckTexts(Engine2D.Engine engine, string lang, Action<string, ContentProblemKind, string, string> add)
    {
        const string doc = ContentNames.QuestionDocument;
        // Resolving first separates a document that is absent or refused from one that is there
        // but cannot be read, which a null from LoadText would not tell apart.
        if (engine.Resources.Resolve(doc, ResourceLoader.TextExt, out string? refused) is null)
        {
            NotFound("Question texts", doc, refused, "no .json or .txt file", add);
            return 1;
        }
        var text = engine.Resources.LoadText(doc);
        if (text is null) { add("Question texts", ContentProblemKind.Broken, doc, "cannot be read: " + LastError(engine)); return 1; }
        // The parser writes its complaint to the engine's log, from where LastError takes it for
        // the report.
        var root = JsonReader.Parse(text, engine.Log);
        if (root is null)
        {
            add("Question texts", ContentProblemKind.Broken, doc, "not valid JSON: " + LastError(engine));
            return 1;
        }
        for (int p = 1; p <= ContentManifest.Pictures; p++)
        {
            string g = "Picture " + p.ToString(CultureInfo.InvariantCulture);
            // Null when the document has no such group; the questions are still searched for,
            // because the game's search may find one elsewhere.
            var group = Child(root, Game_TextController.GroupKey(p));
            for (int q = 1; q <= ContentManifest.QuestionsPerPicture; q++)
            {
                string where = $"{doc} {Game_TextController.GroupKey(p)}/{Game_TextController.QuestionKey(q)}";
                // What the game finds is what is checked: its own search, which may reach past the group.
                var node = Game_TextController.FindQuestion(root, p, q);
                // The question at its proper place, by direct lookup. It is compared with the
                // search result by reference, so a question with identical text in another group
                // still counts as the wrong one.
                var own = group is null ? null : Child(group, Game_TextController.QuestionKey(q));
                if (node is null) { add(g, ContentProblemKind.Missing, where, "no such question"); continue; }
                if (!ReferenceEquals(node, own))
                {
                    add(g, ContentProblemKind.Broken, where, own is null
                        ? "no such question; the game's search finds another group's question instead"
                        : "the game's search finds another question of that name first");
                    continue;
                }
                foreach (var m in ContentManifest.QuestionMembers)
                {
                    var v = TextQuestionStruct.Member(node, m);
                    if (v is null) add(g, ContentProblemKind.Missing, where + "/" + m, "");
                    else if (v.type != JSONNodeType.STRING || string.IsNullOrWhiteSpace(v.str)) add(g, ContentProblemKind.Broken, where + "/" + m, "not a non-empty string");
                    // The size is optional: absence is no problem, but a value that is present
                    // must be a number.
                    var size = TextQuestionStruct.Member(node, m + TextQuestionStruct.SizeSuffix);
                    // The fraction is cut off before the range test, and a result of 0 is exempt:
                    // 0.7 becomes 0 and passes, as does a plain 0.
                    if (size is not null && size.type != JSONNodeType.NUMBER) add(g, ContentProblemKind.Broken, where + "/" + m + TextQuestionStruct.SizeSuffix, "not a number");
                    else if (size is not null && Math.Truncate(size.d) is var cut && cut != 0 && (cut < TextQuestionStruct.MinSize || cut > TextQuestionStruct.MaxSize))
                        add(g, ContentProblemKind.Broken, where + "/" + m + TextQuestionStruct.SizeSuffix,
                            string.Create(CultureInfo.InvariantCulture, $"{size.d:R} is outside {TextQuestionStruct.MinSize}..{TextQuestionStruct.MaxSize} (the game clamps it)"));
                }
            }
        }
        return 1 + ContentManifest.Pictures * ContentManifest.QuestionsPerPicture;
    }

    /// <summary>
    /// Looks only at direct children, unlike the game's own search. It relies on keys and list
    /// running in parallel, and a repeated key gives its first entry; a node that is not an object
    /// has no children.
    /// </summary>
    private static JSONNode? Child(JSONNode node, string key)
    {
        if (node.type != JSONNodeType.OBJECT) return null;
        int i = node.keys.IndexOf(key);
        return i < 0 ? null : node.list[i];
    }

    /// <summary>
    /// Counts one for each atlas and one for each sprite or animation expected of it, so a loaded
    /// atlas with three expected names adds 4, while one that fails to load adds 1.
    /// </summary>
    private static int CheckAtlases(Engine2D.Engine engine, ConfigMain.APP_VERSION edition, string lang, Action<string, ContentProblemKind, string, string> add)
    {
        int n = 0;
        var images = new List<string>();
        foreach (var (name, sprites) in ContentManifest.AtlasSprites(edition, lang))
        {
            string path = "Atlases/" + name;
            n++;
            // The single | is deliberate: both lookups must run so that both refusal reasons are
            // set for the call below. With || the second would be skipped whenever the first had
            // failed.
            if (engine.Resources.Resolve(path, new[] { ".json" }, out string? refusedJson) is null
                | engine.Resources.Resolve(path, ImageExt, out string? refusedImage) is null)
            {
                NotFound("Atlases", path, refusedJson ?? refusedImage, "needs " + path + ".png and " + path + ".json", add);
                continue;
            }
            // Takes the bare name, not the path with the "Atlases/" folder that the lookups above
            // use.
            var atlas = engine.Resources.LoadAtlas(name);
            if (atlas is null)
            {
                add("Atlases", ContentProblemKind.Broken, path, LastError(engine));
                continue;
            }
            // An atlas can load and still carry problems of its own; these are reported, and its
            // sprites are checked all the same.
            foreach (var skipped in atlas.Problems) add("Atlases", ContentProblemKind.Broken, path, skipped);
            if (engine.Resources.Resolve(path, ImageExt) is { } image) images.Add(image);
            foreach (var s in sprites)
            {
                n++;
                if (s.StartsWith('@'))
                {
                    string clip = s[1..];
                    if (!atlas.Clips.TryGetValue(clip, out var c)) add("Atlases", ContentProblemKind.Missing, $"{path} animation {clip}", "");
                    else foreach (var f in c.frames.Where(f => atlas.Get(f) is null)) add("Atlases", ContentProblemKind.Broken, $"{path} animation {clip}", $"frame '{f}' is not a sprite");
                }
                else if (atlas.Get(s) is null) add("Atlases", ContentProblemKind.Missing, $"{path} sprite {s}", "");
            }
        }
        // Decoding the pixels is left until all atlases are loaded, so it can run in parallel
        // without disturbing the log lines that LastError reads.
        Parallel.ForEach(images, f => CheckAtlasImage(f, Rel(engine.Resources, f), add));
        return n;
    }

    /// <summary>
    /// Reports keys that repeat and expected keys that are absent; keys the manifest does not list
    /// are accepted. Returns 1 when the file cannot be used, otherwise 1 plus the number of
    /// expected keys.
    /// </summary>
    private static int CheckPopups(Engine2D.Engine engine, string lang, Action<string, ContentProblemKind, string, string> add)
    {
        string path = ContentManifest.PopupFile(lang);
        if (engine.Resources.Resolve(path, ResourceLoader.TextExt, out string? refused) is null)
        {
            NotFound("Pop-up texts", path, refused, "no .txt file", add);
            return 1;
        }
        var text = engine.Resources.LoadText(path);
        if (text is null) { add("Pop-up texts", ContentProblemKind.Broken, path, "cannot be read: " + LastError(engine)); return 1; }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // The game's own line rules, so the checker sees exactly the keys the game will.
        foreach (var raw in Localization.SplitLines(text))
        {
            string key = Localization.GetKey(Localization.RemoveComment(raw));
            // Blank and comment lines give an empty key and are passed over. Add returns false for
            // a key already seen, so one that occurs three times is reported twice.
            if (key != "" && !keys.Add(key)) add("Pop-up texts", ContentProblemKind.Broken, path, $"key \"{key}\" appears twice");
        }
        foreach (var k in ContentManifest.PopupKeys.Where(k => !keys.Contains(k)))
            add("Pop-up texts", ContentProblemKind.Missing, $"{path} key \"{k}\"", "");
        return 1 + ContentManifest.PopupKeys.Length;
    }

    /// <summary>
    /// Gives the latest error in the whole log, not one tied to a certain call, so ask right after
    /// the load that failed. Without any error line the text is empty.
    /// </summary>
    private static string LastError(Engine2D.Engine engine) => engine.Log.Lines.LastOrDefault(l => l.Level == LogLevel.Error).Text ?? "";

    /// <summary>
    /// Shows a file relative to the content root with forward slashes, so report paths read the
    /// same on Windows and elsewhere.
    /// </summary>
    private static string Rel(ResourceLoader root, string file) => Path.GetRelativePath(root.Root, file).Replace('\\', '/');
}
