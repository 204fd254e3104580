/*
 * Exercises the loading of text, sounds, images and atlases from a content folder, and how
 * textures hold, release and decode their pixels. Each engine-based test builds its own
 * TestEngine, whose content folder sits directly inside a temporary folder, so files can be placed
 * beside it as well as in it. Refused content shows as a null result together with an entry in the
 * engine's error list, while a bad atlas entry gives only a warning. The texture tests follow one
 * order: choose the upload settings, create, load, optionally make unreadable, read the pixels,
 * then report them uploaded or resized. They depend on decoding being put off until pixels are
 * read.
 */
using Engine2D;
using StbImageWriteSharp;

namespace Quiz.Engine.Tests.Core;

public class ContentTests
{
    /// <summary>
    /// The second path goes down one folder and up two, so its net result is the same place as the
    /// first. The backslash case has to be refused on Linux too, where a backslash is an ordinary
    /// character in a file name.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Sound/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Sound\\..\\x")]
    public void Paths_that_could_leave_the_content_folder_are_refused_and_logged(string path)
    {
        using var t = new TestEngine();
        // Puts a real file where "../outside" plus the .txt extension would lead. Without it a
        // null result could simply mean that nothing was found.
        File.WriteAllText(Path.Combine(t.Dir, "outside.txt"), "secret");
        Assert.Null(t.Engine.Resources.LoadText(path));
        Assert.Null(t.Engine.Resources.LoadBytes(path));
        Assert.Contains(t.Errors, e => e.Contains("refused"));
    }

    /// <summary>
    /// The names select the cases of the switch in the test below, so both places must change
    /// together. A name without a case would create no link, and the check on the reason would then
    /// fail.
    /// </summary>
    public static TheoryData<string> LinksOut() => new()
    {
        "file link to a file outside",
        "folder link to a folder outside",
        "relative link climbing out",
        "link to a link that leads outside",
    };

    [Theory]
    [MemberData(nameof(LinksOut))]
    public void Links_that_lead_out_of_the_content_folder_are_refused_and_count_as_missing(string what)
    {
        using var t = new TestEngine();
        string outside = Path.Combine(t.Dir, "outside");
        Directory.CreateDirectory(outside);
        // The outside files have the same names as the content asked for. In the folder link case
        // "Text/Text" then really leads to an existing outside/Text.json.
        File.WriteAllText(Path.Combine(outside, "Text.json"), "{\"secret\":1}");
        File.WriteAllBytes(Path.Combine(outside, "Img_1.png"), Png(40, 40));
        Directory.CreateDirectory(Path.Combine(t.Content, "Text"));
        Directory.CreateDirectory(Path.Combine(t.Content, "Images"));
        switch (what)
        {
            case "file link to a file outside":
                File.CreateSymbolicLink(Path.Combine(t.Content, "Text", "Text.json"), Path.Combine(outside, "Text.json"));
                File.CreateSymbolicLink(Path.Combine(t.Content, "Images", "Img_1.png"), Path.Combine(outside, "Img_1.png"));
                break;
            case "folder link to a folder outside":
                // A link cannot be created where a folder already stands, so the two empty folders
                // made above have to go first.
                Directory.Delete(Path.Combine(t.Content, "Text"));
                Directory.Delete(Path.Combine(t.Content, "Images"));
                Directory.CreateSymbolicLink(Path.Combine(t.Content, "Text"), outside);
                Directory.CreateSymbolicLink(Path.Combine(t.Content, "Images"), outside);
                break;
            case "relative link climbing out":
                // A relative target counts from the folder holding the link: from Text, one step
                // up is the content folder, two steps up is its parent, and from there
                // outside/Text.json.
                File.CreateSymbolicLink(Path.Combine(t.Content, "Text", "Text.json"), "../../outside/Text.json");
                File.CreateSymbolicLink(Path.Combine(t.Content, "Images", "Img_1.png"), "../../outside/Img_1.png");
                break;
            case "link to a link that leads outside":
                // The link that is asked for points at hop.json, which lies inside the content
                // folder; only the second link leaves it. A check that followed a single step
                // would accept this, so the chain has to be followed to its end.
                File.CreateSymbolicLink(Path.Combine(t.Content, "hop.json"), Path.Combine(outside, "Text.json"));
                File.CreateSymbolicLink(Path.Combine(t.Content, "hop.png"), Path.Combine(outside, "Img_1.png"));
                File.CreateSymbolicLink(Path.Combine(t.Content, "Text", "Text.json"), "../hop.json");
                File.CreateSymbolicLink(Path.Combine(t.Content, "Images", "Img_1.png"), Path.Combine(t.Content, "hop.png"));
                break;
        }

        Assert.Null(t.Engine.Resources.LoadText("Text/Text"));
        Assert.Null(t.Engine.Resources.LoadBytes("Images/Img_1"));
        // Resolve hands the reason back through its out parameter, so a caller can learn why a
        // path was refused without reading the log.
        Assert.Null(t.Engine.Resources.Resolve("Text/Text", ResourceLoader.TextExt, out string? why));
        Assert.Contains("outside the content folder", why);
        Assert.Contains(t.Errors, e => e.Contains("Text/Text.json refused") && e.Contains("outside the content folder"));
    }

    [Fact]
    public void Looping_and_dangling_links_count_as_missing_with_an_error()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(Path.Combine(t.Content, "Text"));
        // Text.json points to Loop.json, which points back to Text.json, so following them never
        // reaches a file. Gone.txt covers the other case: a chain that ends at a name that does
        // not exist.
        File.CreateSymbolicLink(Path.Combine(t.Content, "Text", "Text.json"), "Loop.json");
        File.CreateSymbolicLink(Path.Combine(t.Content, "Text", "Loop.json"), "Text.json");
        File.CreateSymbolicLink(Path.Combine(t.Content, "Text", "Gone.txt"), "nowhere.txt");

        Assert.Null(t.Engine.Resources.LoadText("Text/Text"));
        Assert.Null(t.Engine.Resources.LoadText("Text/Gone"));
        Assert.Contains(t.Errors, e => e.Contains("Text/Text.json refused: a broken or looping link"));
        Assert.Contains(t.Errors, e => e.Contains("Text/Gone.txt refused"));
    }

    [Fact]
    public void Links_that_stay_inside_the_content_folder_are_followed()
    {
        using var t = new TestEngine();
        t.WriteFile("Shared/text.json", "{\"a\":1}"u8.ToArray());
        Directory.CreateDirectory(Path.Combine(t.Content, "Text"));
        // From the Text folder the target goes up to the content folder and down into Shared. A
        // link containing ".." is therefore fine as long as its final target stays inside,
        // although the same ".." in a requested path is refused when it climbs out.
        File.CreateSymbolicLink(Path.Combine(t.Content, "Text", "Text.json"), "../Shared/text.json");
        Directory.CreateSymbolicLink(Path.Combine(t.Content, "Alias"), Path.Combine(t.Content, "Shared"));

        Assert.Equal("{\"a\":1}", t.Engine.Resources.LoadText("Text/Text"));
        Assert.Equal("{\"a\":1}", t.Engine.Resources.LoadText("Alias/text"));
        Assert.Empty(t.Errors);

        // The content folder itself may be reached through a link.
        string linked = Path.Combine(t.Dir, "linked-content");
        // File paths with their links followed lie under the real folder, not under this link.
        // Comparing them with the root as it was given would refuse every file here, so the root
        // needs its links followed as well.
        Directory.CreateSymbolicLink(linked, t.Content);
        var e = new Engine2D.Engine(new EngineOptions
        {
            ContentRoot = linked, PreferencesPath = Path.Combine(t.Dir, "p2.json"), AnalyticsPath = Path.Combine(t.Dir, "a2.log"), LogToStderr = false,
        });
        Assert.Equal("{\"a\":1}", e.Resources.LoadText("Text/Text"));
    }

    [Fact]
    public async Task Files_that_are_not_regular_files_are_refused_without_opening_them()
    {
        // On other systems the test ends here and counts as passed without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TestEngine();
        Directory.CreateDirectory(Path.Combine(t.Content, "Text"));
        Directory.CreateDirectory(Path.Combine(t.Content, "Sound"));
        Directory.CreateDirectory(Path.Combine(t.Content, "Images"));
        // Opening a FIFO for reading normally blocks until something opens it for writing, so the
        // loader must look at the kind of file before it opens it.
        Engine2D.Tests.Services.TempFolder.MakeFifo(Path.Combine(t.Content, "Text", "Text.json"));
        // Reading /dev/zero never reaches an end. The sound and the image get there in two steps:
        // their own link to "zero", then this one to the device.
        File.CreateSymbolicLink(Path.Combine(t.Content, "zero"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(t.Content, "Sound", "main.ogg"), "../zero");
        File.CreateSymbolicLink(Path.Combine(t.Content, "Images", "Img_1.png"), "../zero");
        // A folder named like a file is not a file either.
        Directory.CreateDirectory(Path.Combine(t.Content, "Text", "Other.txt"));

        // Runs on a worker because a blocked open would hold up the test's own thread, where no
        // timeout could end the wait. The tuple keeps the order of the four loads.
        var load = Task.Run(() => (t.Engine.Resources.LoadText("Text/Text"), t.Engine.Resources.LoadAudioClip("Sound/main"),
            t.Engine.Resources.LoadBytes("Images/Img_1"), t.Engine.Resources.LoadText("Text/Other")));
        // A hang shows as a timeout here instead of a test run that never ends.
        Assert.Equal((null, null, null, null), await load.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains(t.Errors, e => e.Contains("Text/Text.json refused: a FIFO"));
        // A device lies outside the folder as well; that is refused first.
        Assert.Contains(t.Errors, e => e.Contains("Sound/main.ogg refused"));
        Assert.Contains(t.Errors, e => e.Contains("Images/Img_1.png refused"));
    }

    [Fact]
    public void An_image_that_claims_more_than_the_largest_side_is_not_taken()
    {
        using var t = new TestEngine();
        var bomb = System.IO.File.ReadAllBytes(t.WriteFile("x.png", Png(16, 16)));
        // The same PNG with its header's size raised: the decoder would allocate for 9000 × 9000 pixels.
        bomb[16] = 0; bomb[17] = 0; bomb[18] = 0x23; bomb[19] = 0x28;
        // PNG stores the width in bytes 16 to 19 and the height in bytes 20 to 23, high byte
        // first: 0x23 × 256 + 0x28 = 8960 + 40 = 9000. The header's checksum is left as it was, so
        // ReadSize has to report the size without verifying it.
        bomb[20] = 0; bomb[21] = 0; bomb[22] = 0x23; bomb[23] = 0x28;
        // Shows that the header still reads. The refusals below therefore come from the size and
        // not from an unreadable file.
        Assert.Equal((9000, 9000), Texture2D.ReadSize(bomb));

        var tex = t.Engine.Textures.Create(4, 4, "bomb");
        Assert.False(tex.LoadImage(bomb));
        // A refused image leaves the texture at the size it had before.
        Assert.Equal((4, 4), (tex.width, tex.height));
        Assert.Null(Texture2D.Decode(bomb));
        // The limit is inclusive: a side of exactly MaxSide loads. A height of 1 keeps the test
        // image small.
        Assert.True(tex.LoadImage(Png(Texture2D.MaxSide, 1)));
    }

    [Fact]
    public void Files_beyond_the_size_limit_of_their_kind_are_not_read()
    {
        using var t = new TestEngine();
        string big = t.WriteFile("Text/Big.txt", []);
        // SetLength raises the file to one byte over the limit without the test having to build
        // that much data in memory.
        using (var f = new FileStream(big, FileMode.Open)) f.SetLength(SafeFile.TextLimit + 1);
        t.WriteFile("Text/Fits.txt", new byte[1000]);

        Assert.Null(t.Engine.Resources.LoadText("Text/Big"));
        Assert.NotNull(t.Engine.Resources.LoadText("Text/Fits"));
        Assert.Contains(t.Errors, e => e.Contains("Big.txt") && e.Contains("more than the"));
    }

    [Fact]
    public void Loader_finds_files_by_path_without_extension_and_an_asset_of_another_kind_counts_as_none()
    {
        using var t = new TestEngine();
        t.WriteFile("Text/Text.json", "{\"a\":1}"u8.ToArray());
        t.WriteFile("Sound/ru/1_1-ru.wav", Wav.Make(1.25));
        Assert.Equal("{\"a\":1}", t.Engine.Resources.LoadText("Text/Text"));
        // The file exists, but its .json extension is not one that is tried for sounds, so the
        // result is the same as for a missing file.
        Assert.Null(t.Engine.Resources.LoadAudioClip("Text/Text"));
        Assert.Null(t.Engine.Resources.LoadText("Sound/ru/1_1-ru"));
        var clip = t.Engine.Resources.LoadAudioClip("Sound/ru/1_1-ru");
        Assert.NotNull(clip);
        Assert.Equal(1.25f, clip!.length, 4);
        // A clip is named after the path it was asked for by, without the extension.
        Assert.Equal("Sound/ru/1_1-ru", clip.name);
        Assert.Null(t.Engine.Resources.LoadAudioClip("Sound/ru/missing"));
    }

    [Fact]
    public void A_content_folder_given_with_a_trailing_separator_still_loads()
    {
        using var t = new TestEngine();
        t.WriteFile("Text/Text.json", "{}"u8.ToArray());
        // A containment check that added a separator to the root as given would end up with two
        // and match no file, so the root has to be normalised first.
        var e = new Engine2D.Engine(new EngineOptions
        {
            ContentRoot = t.Content + Path.DirectorySeparatorChar, PreferencesPath = Path.Combine(t.Dir, "p2.json"),
            AnalyticsPath = Path.Combine(t.Dir, "a2.log"), LogToStderr = false,
        });
        Assert.Equal("{}", e.Resources.LoadText("Text/Text"));
    }

    /// <summary>
    /// The first case has no recognisable header. The second is a bare RIFF/WAVE header with no
    /// format or data chunk after it, so recognising the file by its first bytes is not enough.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Broken_sound_files_give_no_clip_and_an_error(byte[] bytes)
    {
        using var t = new TestEngine();
        t.WriteFile("Sound/bad.wav", bytes);
        t.WriteFile("Sound/bad2.ogg", bytes);
        Assert.Null(t.Engine.Resources.LoadAudioClip("Sound/bad"));
        Assert.Null(t.Engine.Resources.LoadAudioClip("Sound/bad2"));
        // Two files, two errors: the exact count also fails if one broken file is reported more
        // than once.
        Assert.Equal(2, t.Errors.Count(e => e.Contains("does not decode")));
    }

    [Fact]
    public void The_clip_cache_keeps_the_clips_asked_for_lately_and_stays_bounded()
    {
        using var t = new TestEngine();
        // Forty clips more than the cache holds, so the early ones are certain to be pushed out.
        int n = ResourceLoader.CachedClips + 40;
        for (int i = 0; i < n; i++) t.WriteFile($"Sound/c{i}.wav", Wav.Make(0.01));
        t.WriteFile("Sound/often.wav", Wav.Make(0.01));
        var often = t.Engine.Resources.LoadAudioClip("Sound/often");
        var first = t.Engine.Resources.LoadAudioClip("Sound/c0");
        // "often" is loaded before the others and asked for again after each of them. It survives
        // only if the cache drops the clip that was used longest ago; dropping the one loaded
        // first would lose it. c0 is asked for once and so goes.
        for (int i = 1; i < n; i++)
        {
            t.Engine.Resources.LoadAudioClip($"Sound/c{i}");
            Assert.Same(often, t.Engine.Resources.LoadAudioClip("Sound/often"));
        }
        Assert.Equal(ResourceLoader.CachedClips, t.Engine.Resources.CachedClipCount);
        // One not asked for since is read again: a new clip of the same length.
        var again = t.Engine.Resources.LoadAudioClip("Sound/c0");
        Assert.NotSame(first, again);
        Assert.Equal(first!.length, again!.length);
    }

    [Fact]
    public void Ogg_clip_length_comes_from_the_stream()
    {
        // A real Vorbis stream of 0.5 s at 8 kHz, made with oggenc from a sine.
        var ogg = Convert.FromBase64String(OggFixture.HalfSecond);
        var clip = AudioClip.FromBytes("x", ogg, AudioFormat.Ogg);
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip!.length, 2);
        // A length could come from the stream's header alone; a sample clearly above silence shows
        // that the audio itself decodes.
        Assert.Contains(clip.DecodeSamples(), s => Math.Abs(s) > 0.01f);
    }

    /// <summary>
    /// Builds a real PNG in which each pixel is red 200, green 100, blue 50 and fully opaque. Tests
    /// that read a pixel back rely on these values, and since the picture is uniform they hold at
    /// any position.
    /// </summary>
    internal static byte[] Png(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 100; px[i + 2] = 50; px[i + 3] = 255; }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [Fact]
    public void Textures_decode_images_and_unused_ones_are_unloaded()
    {
        using var t = new TestEngine();
        // Three textures, three fates: "a" is reachable through a material, "b" only through a
        // registered root, and "c" through nothing.
        var shown = t.Engine.Textures.Create(4, 4, "a");
        Assert.True(shown.LoadImage(Png(40, 30)));
        Assert.Equal((40, 30), (shown.width, shown.height));
        var held = t.Engine.Textures.Create(4, 4, "b");
        var loose = t.Engine.Textures.Create(4, 4, "c");
        Assert.False(loose.LoadImage(new byte[] { 1, 2, 3 }));
        t.Make("quad").AddComponent<MeshRenderer>().material.mainTexture = shown;
        var list = new List<Texture2D> { held };
        // The root returns the list itself, so emptying the list later is enough to let go of "b"
        // without removing the root.
        t.Engine.Textures.AddRoot(() => list);
        var released = new List<string>();
        t.Engine.Textures.Released += x => released.Add(x.name);

        // Only "c" goes. Its failed image load did not release it; it stays a live texture until
        // this call.
        Assert.Equal(1, t.Engine.Textures.UnloadUnusedAssets());
        Assert.True(loose.IsReleased);
        Assert.False(shown.IsReleased || held.IsReleased);
        list.Clear();
        t.Engine.Textures.UnloadUnusedAssets();
        Assert.True(held.IsReleased);
        // Released is raised for each texture as it goes, which gives "c" from the first pass and
        // "b" from the second.
        Assert.Equal(new[] { "c", "b" }, released);
        Assert.Single(t.Engine.Textures.Live);
    }

    /// <summary>
    /// Each row holds a fragment of JSON, the start of the expected problem and a phrase from its
    /// reason. The test puts the fragment in front of the good entries, so it is normally entry 0.
    /// The duplicate "ok" is the exception: the first one is kept and the good one after it is
    /// reported as sprite 1. The rows with 2147483647 guard against overflow: x + w = 2147483647 +
    /// 2 would wrap to a negative int and seem to fit in the 16-pixel image.
    /// </summary>
    public static TheoryData<string, string, string> BrokenAtlasEntries() => new()
    {
        // a bad entry next to a good sprite "ok" and a good animation "spin"; the entry the warning names; why
        { """{"sprites":[{"name":null,"x":0,"y":0,"w":8,"h":8}]}""", "sprite 0", "not a string" },
        { """{"sprites":[{"x":0,"y":0,"w":8,"h":8}]}""", "sprite 0", "no name" },
        { """{"sprites":[{"name":"","x":0,"y":0,"w":8,"h":8}]}""", "sprite 0", "empty" },
        { """{"sprites":[7]}""", "sprite 0", "not an object" },
        { """{"sprites":[{"name":"big","x":2147483647,"y":0,"w":2,"h":8}]}""", "sprite 0 \"big\"", "outside" },
        { """{"sprites":[{"name":"wrap","x":8,"y":0,"w":2147483647,"h":8}]}""", "sprite 0 \"wrap\"", "outside" },
        { """{"sprites":[{"name":"neg","x":-4,"y":0,"w":8,"h":8}]}""", "sprite 0 \"neg\"", "outside" },
        { """{"sprites":[{"name":"frac","x":0.5,"y":0,"w":8,"h":8}]}""", "sprite 0 \"frac\"", "\"x\" is not a whole number" },
        { """{"sprites":[{"name":"ok","x":0,"y":0,"w":8,"h":8}]}""", "sprite 1 \"ok\"", "used twice" },
        { """{"animations":[{"name":"back","frames":["ok"],"fps":-8}]}""", "animation 0 \"back\"", "fps" },
        { """{"animations":[{"name":"zero","frames":["ok"],"fps":0}]}""", "animation 0 \"zero\"", "fps" },
        { """{"animations":[{"name":"fast","frames":["ok"],"fps":1e30}]}""", "animation 0 \"fast\"", "fps" },
        { """{"animations":[{"name":"gone","frames":["nope"]}]}""", "animation 0 \"gone\"", "\"nope\" is not a sprite" },
        { """{"animations":[{"name":"empty","frames":[]}]}""", "animation 0 \"empty\"", "no frames" },
        { """{"animations":[{"frames":["ok"]}]}""", "animation 0", "no name" },
        { """{"animations":[{"name":"n","frames":[null]}]}""", "animation 0 \"n\"", "not a sprite name" },
    };

    [Theory]
    [MemberData(nameof(BrokenAtlasEntries))]
    public void A_broken_atlas_entry_is_skipped_with_a_warning_naming_it_and_the_rest_loads(string bad, string entry, string why)
    {
        using var t = new TestEngine();
        // The bad entry goes first into its list, beside one good sprite and one good animation.
        using var badDoc = System.Text.Json.JsonDocument.Parse(bad);
        // Drops the outer brackets of the array and adds a comma, so "[7]" becomes "7," and can
        // stand before the good sprite. A fragment without this list adds nothing.
        string sprites = badDoc.RootElement.TryGetProperty("sprites", out var s) ? s.GetRawText()[1..^1] + "," : "";
        string anims = badDoc.RootElement.TryGetProperty("animations", out var a) ? a.GetRawText()[1..^1] + "," : "";
        string json = $$"""{"sprites":[{{sprites}}{"name":"ok","x":0,"y":0,"w":8,"h":8}],"animations":[{{anims}}{"name":"spin","frames":["ok"],"fps":4}]}""";
        t.WriteFile("Atlases/Game.png", Png(16, 16));
        t.WriteFile("Atlases/Game.json", System.Text.Encoding.UTF8.GetBytes(json));

        var atlas = t.Engine.Resources.LoadAtlas("Game");

        Assert.NotNull(atlas);
        Assert.NotNull(atlas!.Get("ok"));
        Assert.NotNull(atlas.Clips.GetValueOrDefault("spin"));
        string problem = Assert.Single(atlas.Problems);
        // The colon ties the match to the whole entry label, so "sprite 0" does not match a
        // message that also gives a name.
        Assert.StartsWith(entry + ":", problem);
        Assert.Contains(why, problem);
        var warning = Assert.Single(t.Engine.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Atlas 'Game'", warning.Text);
        Assert.Contains(entry, warning.Text);
        // A broken entry is only a warning, because the atlas remains usable without it.
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// In turn: a root that is not an object, sprites that are not a list, JSON that breaks off,
    /// and no sprites at all. Unlike one bad entry, each of these costs the whole atlas.
    /// </summary>
    [Theory]
    [InlineData("""[1,2]""")]
    [InlineData("""{"sprites":{}}""")]
    [InlineData("""{"sprites":""")]
    [InlineData("""{}""")]
    public void An_atlas_description_without_a_sprite_list_is_an_error_and_no_atlas(string json)
    {
        using var t = new TestEngine();
        t.WriteFile("Atlases/Game.png", Png(16, 16));
        t.WriteFile("Atlases/Game.json", System.Text.Encoding.UTF8.GetBytes(json));
        Assert.Null(t.Engine.Resources.LoadAtlas("Game"));
        Assert.Contains(t.Errors, e => e.StartsWith("Atlas 'Game' is broken"));
        // The image itself is good, so this checks that a failed atlas leaves no live texture
        // behind.
        Assert.Empty(t.Engine.Textures.Live);
    }

    /// <summary>
    /// The first value only labels a failure. The second chooses an image that is complete but does
    /// not inflate over one cut short; the third turns on decoding ahead.
    /// </summary>
    public static TheoryData<string, bool, bool> BrokenAtlasImages() => new()
    {
        // The header reads, the pixels break off.
        { "cut short", false, false },
        { "cut short, decoded ahead", false, true },
        { "whole, pixels that do not inflate", true, false },
        { "whole, pixels that do not inflate, decoded ahead", true, true },
    };

    [Theory]
    [MemberData(nameof(BrokenAtlasImages))]
    public void An_atlas_image_whose_pixels_do_not_decode_is_one_error_naming_the_file(string what, bool whole, bool ahead)
    {
        using var t = new TestEngine();
        // As in a window: the backend reads the pixels to upload them, and again after a resize.
        t.Engine.Textures.KeepsPixelsForUpload = true;
        t.Engine.Textures.DecodeAhead = ahead;
        // Cutting the last 40 bytes leaves the header whole, so the size can still be read and the
        // load succeeds.
        t.WriteFile("Atlases/Game.png", whole ? Quiz.Testing.ImageFixtures.PngWithBrokenPixels(16, 16) : Png(64, 64)[..^40]);
        t.WriteFile("Atlases/Game.json", """{"sprites":[{"name":"a","x":0,"y":0,"w":8,"h":8}]}"""u8.ToArray());

        var atlas = t.Engine.Resources.LoadAtlas("Game");
        Assert.True(atlas is not null, string.Join("; ", t.Errors));
        // No error yet, even when decoding ahead: the failure is reported when the pixels are
        // first read.
        Assert.Empty(t.Errors);
        var texture = atlas.texture;
        for (int frame = 0; frame < 3; frame++)
        {
            // Getting the property is what triggers the decoding; the length itself is of no
            // interest. Giving the pixels back afterwards makes the next round ask for them again.
            _ = texture.UploadedPixels.Length;
            texture.PixelsResized();
        }

        // Three rounds of reading must still give a single error, otherwise a broken image would
        // fill the log while it is on screen.
        Assert.Equal(["Atlas 'Game' is broken: the image Atlases/Game.png does not decode and cannot be shown"], t.Errors);
        // The substitute pixels are all zero, which is fully transparent.
        Assert.True(texture.UploadedPixels.ToArray().All(b => b == 0), what);
    }

    [Fact]
    public void An_atlas_image_that_decodes_logs_nothing_when_drawn()
    {
        using var t = new TestEngine();
        t.Engine.Textures.KeepsPixelsForUpload = true;
        t.WriteFile("Atlases/Game.png", Png(16, 16));
        t.WriteFile("Atlases/Game.json", """{"sprites":[{"name":"a","x":0,"y":0,"w":8,"h":8}]}"""u8.ToArray());

        var texture = t.Engine.Resources.LoadAtlas("Game")!.texture;

        Assert.Equal(16 * 16 * 4, texture.UploadedPixels.Length);
        Assert.Empty(t.Engine.Log.Lines);
    }

    /// <summary>
    /// An atlas built in code does not pass through the checks made on a JSON file, so the animator
    /// has to cope with these rates itself. 3e38 is a valid float, but after 2 seconds time × rate
    /// is 6e38, beyond the largest float of about 3.4e38, and no frame number can be made from it.
    /// </summary>
    [Theory]
    [InlineData(-8f, true)]
    [InlineData(float.NaN, true)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(3e38f, true)]
    public void An_animation_with_an_unusable_rate_made_in_code_shows_its_first_frame_without_errors(float fps, bool loop)
    {
        using var t = new TestEngine();
        var atlas = new Atlas("A", t.Engine.Textures.Create(16, 16, "A"), [new SpriteDef("a", 0, 0, 8, 8), new SpriteDef("b", 8, 0, 8, 8)],
            [new SpriteAnimationClip("c", ["a", "b"], fps, loop)]);
        var go = t.Make("x");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.atlas = atlas;
        var anim = go.AddComponent<SpriteAnimator>();
        t.Host.Frame();
        anim.Play("c");
        t.Host.RunFor(2);
        Assert.Equal("a", sr.spriteName);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_texture_made_unreadable_keeps_no_pixel_copy_once_nothing_needs_to_upload_it(bool backendUploads)
    {
        using var t = new TestEngine();
        t.Engine.Textures.KeepsPixelsForUpload = backendUploads;
        var tex = t.Engine.Textures.Create(4, 4, "picture");
        Assert.True(tex.LoadImage(Png(40, 30)));
        tex.Apply(true, makeNoLongerReadable: true);

        Assert.False(tex.isReadable);
        // A backend that uploads on first use still finds the pixels; without one they are gone at once.
        Assert.Equal(backendUploads, !tex.UploadedPixels.IsEmpty);
        tex.PixelsUploaded();
        Assert.True(tex.UploadedPixels.IsEmpty);
        // Being unreadable is lasting: reading a pixel throws instead of returning a default
        // colour.
        Assert.Throws<InvalidOperationException>(() => tex.GetPixel(0, 0));

        // A readable texture keeps its pixels after an upload.
        var readable = t.Engine.Textures.Create(2, 2, "plate");
        readable.Apply();
        readable.PixelsUploaded();
        Assert.Equal(new Color32(0, 0, 0, 0), readable.GetPixel(1, 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loaded_image_has_its_size_at_once_and_its_pixels_when_read(bool decodeAhead)
    {
        using var t = new TestEngine();
        t.Engine.Textures.DecodeAhead = decodeAhead;
        var tex = t.Engine.Textures.Create(4, 4, "picture");
        Assert.True(tex.LoadImage(Png(40, 30)));
        Assert.Equal((40, 30), (tex.width, tex.height));
        Assert.True(tex.isReadable);
        // The last pixel of the 40 × 30 image. Reading it forces the decoding, so nothing is
        // pending afterwards.
        Assert.Equal(new Color32(200, 100, 50, 255), tex.GetPixel(39, 29));
        Assert.False(tex.IsDecodePending);

        // A backend that uploads an unreadable image still gets its pixels, decoded only then.
        t.Engine.Textures.KeepsPixelsForUpload = true;
        var shown = t.Engine.Textures.Create(4, 4, "shown");
        shown.LoadImage(Png(8, 8));
        shown.Apply(true, makeNoLongerReadable: true);
        // This holds with decoding ahead on or off: the decode counts as pending until the pixels
        // are read.
        Assert.True(shown.IsDecodePending);
        Assert.False(shown.isReadable);
        Assert.Equal(200, shown.UploadedPixels[0]);
        shown.PixelsUploaded();
        Assert.True(shown.UploadedPixels.IsEmpty);
    }

    [Fact]
    public void A_loaded_image_shown_only_resized_lets_its_pixels_go_and_decodes_them_again_when_read()
    {
        using var t = new TestEngine();
        t.Engine.Textures.KeepsPixelsForUpload = true;
        var shown = t.Engine.Textures.Create(4, 4, "picture");
        shown.LoadImage(Png(40, 30));
        shown.Apply(true, makeNoLongerReadable: true);
        // Kept as a copy, because the texture is about to let its own pixels go.
        byte[] first = shown.UploadedPixels.ToArray();

        // True means the pixels were dropped and can be made again from the image bytes, which the
        // texture still keeps.
        Assert.True(shown.PixelsResized());
        Assert.True(shown.IsDecodePending);
        Assert.Equal(first, shown.UploadedPixels.ToArray());

        // Wanted at another size later: decoded again on a worker, the same pixels once it is done.
        Assert.True(shown.PixelsResized());
        // DecodeInBackground is made to be polled: it returns false while the work is under way
        // and true once the pixels are ready, without blocking the caller.
        Assert.True(SpinWait.SpinUntil(shown.DecodeInBackground, TimeSpan.FromSeconds(10)));
        Assert.True(shown.IsDecodePending);
        Assert.Equal(first, shown.UploadedPixels.ToArray());
        // With the pixels already there it returns true at once.
        Assert.True(shown.DecodeInBackground());

        // Once the backend holds it at its own size, the image bytes are gone too.
        shown.PixelsUploaded();
        Assert.False(shown.PixelsResized());
        Assert.True(shown.UploadedPixels.IsEmpty);

        // Pixels set in code could not be made again: they stay until uploaded.
        var made = t.Engine.Textures.Create(2, 2, "made");
        made.Apply(true, makeNoLongerReadable: true);
        // There is no encoded image to decode from, so the call declines and the pixels stay: 2 ×
        // 2 pixels × 4 bytes = 16.
        Assert.False(made.PixelsResized());
        Assert.Equal(16, made.UploadedPixels.Length);
    }

    [Fact]
    public void An_image_whose_header_reads_but_whose_body_is_cut_loads_its_size_and_shows_transparent()
    {
        using var t = new TestEngine();
        var png = Png(64, 48);
        var tex = t.Engine.Textures.Create(4, 4, "cut");
        // Nothing is decoded at load: only a read finds the body broken.
        Assert.True(tex.LoadImage(png[..(png.Length / 2)]));
        Assert.Equal((64, 48), (tex.width, tex.height));
        Assert.Equal(new Color32(0, 0, 0, 0), tex.GetPixel(10, 10));
        // The buffer has its full size, 64 × 48 × 4 = 12288 bytes, although the image broke off,
        // so code that indexes by width and height stays in range.
        Assert.Equal(64 * 48 * 4, tex.GetRawPixels().Length);
        // A texture made unreadable headless drops the image bytes undecoded.
        var gone = t.Engine.Textures.Create(4, 4, "gone");
        gone.LoadImage(png);
        gone.Apply(true, makeNoLongerReadable: true);
        // KeepsPixelsForUpload is not set in this test, so making the texture unreadable leaves
        // nobody who could want the pixels.
        Assert.False(gone.IsDecodePending);
        Assert.True(gone.UploadedPixels.IsEmpty);
    }

    [Fact]
    public void Atlas_loads_sprites_and_clips_and_skips_rectangles_outside_the_image()
    {
        using var t = new TestEngine();
        t.WriteFile("Atlases/Game.png", Png(64, 32));
        // "no" spans x from 32 to 64 and ends exactly at the image's right edge, which still
        // counts as inside.
        t.WriteFile("Atlases/Game.json", """{"sprites":[{"name":"yes","x":0,"y":0,"w":32,"h":32},{"name":"no","x":32,"y":0,"w":32,"h":32}],"animations":[{"name":"blink","frames":["yes","no"],"fps":4,"loop":true}]}"""u8.ToArray());
        t.WriteFile("Atlases/Bad.png", Png(16, 16));
        t.WriteFile("Atlases/Bad.json", """{"sprites":[{"name":"big","x":0,"y":0,"w":32,"h":32}]}"""u8.ToArray());
        var atlas = t.Engine.Resources.LoadAtlas("Game")!;
        Assert.Equal(2, atlas.Sprites.Count);
        // Only a GPU reads an atlas: headless, its pixels are never decoded.
        Assert.False(atlas.texture.isReadable);
        Assert.False(atlas.texture.IsDecodePending);
        Assert.Equal(4f, atlas.Clips["blink"].fps);
        // Even when its only sprite is skipped, the atlas is returned, with an empty sprite list
        // and the problem recorded.
        var bad = t.Engine.Resources.LoadAtlas("Bad")!;
        Assert.Empty(bad.Sprites);
        Assert.Contains("sprite 0 \"big\"", Assert.Single(bad.Problems));
        Assert.Contains(t.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Bad'") && l.Text.Contains("outside"));

        var go = t.Make("button");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.atlas = atlas;
        sr.spriteName = "yes";
        var anim = go.AddComponent<SpriteAnimator>();
        anim.defaultClip = "blink";
        go.transform.position = new System.Numerics.Vector3(100, 100, 0);
        // The sprite is centred on its position: 100 − 32 / 2 = 84 on both axes.
        Assert.Equal(new Rect(84, 84, 32, 32), sr.GetBounds());
        t.Host.Frame();
        anim.Play();
        // At 4 frames a second each frame lasts 0.25 s, so 0.3 s lands on the second frame, "no".
        t.Host.RunFor(0.3);
        Assert.Equal("no", sr.spriteName);
        anim.Stop();
        Assert.Equal("yes", sr.spriteName);
        // An unknown name is reported by the return value and does not throw.
        Assert.False(sr.SetSprite("nope"));
        t.Engine.Textures.UnloadUnusedAssets();
        // The atlas texture stays because a sprite renderer in the scene still uses it; no root
        // was registered for it here.
        Assert.False(atlas.texture.IsReleased);
    }
}
