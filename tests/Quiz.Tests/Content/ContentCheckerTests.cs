/*
 * Tests ContentChecker and the check-content command against a real folder on disk. TinyPack
 * writes every asset that ContentManifest asks for, in the smallest form that passes, and deletes
 * the folder when disposed. A test then breaks one thing in the pack, runs the check, and looks at
 * which group, path and wording the report gives. The fault cases edit the pack's text files by
 * searching for exact strings, so they depend on the way TinyPack writes them.
 */
using System.Globalization;
using System.Text;
using Engine2D;
using Quiz.Desktop.Commands;
using Quiz.Testing;
using Quiz.Tests.Support;
using StbImageWriteSharp;
using APP_VERSION = Quiz.ConfigMain.APP_VERSION;

namespace Quiz.Tests.Content;

/// <summary>A complete, tiny pack for one edition and language, written file by file.</summary>
internal sealed class TinyPack : IDisposable
{
    public TinyPack(APP_VERSION edition = APP_VERSION.EditionD, string lang = "ru")
    {
        Folder = Directory.CreateTempSubdirectory("tiny-pack-").FullName;
        // The sine makes the clip audible. A plain TestWorld.Wav is what the "silent" fault uses,
        // and the check reports it.
        var sound = TestWorld.Wav(400, 8000, sine: true);
        foreach (var c in ContentManifest.FixedSounds.Concat(ContentManifest.VoiceLines(edition, lang)))
            Write(c + ".wav", sound);
        // 40 × 36 is big enough to count as a real picture, while the 16 × 16 of the "tiny" fault
        // is reported as placeholder-sized.
        var picture = TestWorld.Png(40, 36);
        for (int p = 1; p <= ContentManifest.Pictures; p++)
        {
            Write(ContentManifest.PictureImage(p) + ".png", picture);
            for (int q = 1; q <= 3; q++)
                foreach (var c in ContentManifest.QuestionClips(p, q, lang)) Write(c + ".wav", sound);
        }
        foreach (var b in ContentManifest.Backdrops) Write("Images/" + b + ".png", picture);
        Write("Text/Text.json", Encoding.UTF8.GetBytes(Document()));
        foreach (var (atlas, sprites) in ContentManifest.AtlasSprites(edition, lang)) WriteAtlas(atlas, sprites);
        // English pop-up texts are written besides those of the pack's language. With lang "en",
        // the same file is simply written twice.
        foreach (var l in new[] { lang, "en" })
            Write(ContentManifest.PopupFile(l) + ".txt", Encoding.UTF8.GetBytes(
                "// pop-up texts\n" + string.Join("\n", ContentManifest.PopupKeys.Select(k => $"\"{k}\" = \"text of {k}\";"))));
    }

    public string Folder { get; }

    public string File(string relative) => Path.Combine(Folder, relative);

    public void Write(string relative, byte[] bytes)
    {
        var f = File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        // Inside this class, File is the method above, so the framework's type needs its full
        // name.
        System.IO.File.WriteAllBytes(f, bytes);
    }


    /// <summary>
    /// Builds one group for each picture with three questions each, without any spaces. The faults
    /// rely on this form: on the order of the keys, on the comma before each later key, and on a
    /// question holding no nested braces.
    /// </summary>
    private static string Document()
    {
        var groups = Enumerable.Range(1, ContentManifest.Pictures).Select(p =>
            $"\"Group_{p}\":{{" + string.Join(",", Enumerable.Range(1, 3).Select(q =>
                $"\"Question_{q}\":{{\"Question\":\"q\",\"Answer_True\":\"t\",\"Answer_False1\":\"a\",\"Answer_False2\":\"b\",\"Verdict\":\"v\",\"Verdict_Size\":30}}")) + "}");
        return "{" + string.Join(",", groups) + "}";
    }

    private void WriteAtlas(string name, string[] sprites)
    {
        var names = sprites.Where(s => !s.StartsWith('@')).ToList();
        var clips = sprites.Where(s => s.StartsWith('@')).Select(s => s[1..]).ToList();
        foreach (var c in clips) names.Add(c + "_0");
        var json = new StringBuilder("{\"sprites\":[");
        json.Append(string.Join(",", names.Select((n, i) => $"{{\"name\":\"{n}\",\"x\":{i * 4},\"y\":0,\"w\":4,\"h\":4}}")));
        json.Append("],\"animations\":[");
        json.Append(string.Join(",", clips.Select(c => $"{{\"name\":\"{c}\",\"frames\":[\"{c}_0\"],\"fps\":8,\"loop\":true}}")));
        json.Append("]}");
        Write("Atlases/" + name + ".json", Encoding.UTF8.GetBytes(json.ToString()));
        // The sheet is exactly as wide as its sprites, 4 pixels each, so no sprite rectangle
        // reaches beyond the image.
        Write("Atlases/" + name + ".png", TestWorld.Png(names.Count * 4, 4));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind and does not fail a test that has passed.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
        // The "linkout" fault moves a file beside the folder, where deleting the folder does not
        // reach it. Such copies start with the folder's name and are found by it.
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(Folder)!, Path.GetFileName(Folder) + "-outside*")) System.IO.File.Delete(f);
    }
}

public class ContentCheckerTests
{
    /// <summary>The header of a PNG that claims a size it would take gigabytes to decode into; the pixels never follow.</summary>
    internal static byte[] HugePng(int w, int h)
    {
        // A PNG chunk is the data length, the type, the data and a checksum. The checksum covers
        // the type and the data but not the length, so crcInput leaves the length out.
        static byte[] Chunk(string type, byte[] data)
        {
            var t = Encoding.ASCII.GetBytes(type);
            var crcInput = t.Concat(data).ToArray();
            // CRC-32 as PNG defines it: it starts from all ones, works from the lowest bit up, and
            // is inverted at the end.
            uint crc = 0xFFFFFFFF;
            foreach (byte b in crcInput)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
            crc ^= 0xFFFFFFFF;
            return BE((uint)data.Length).Concat(t).Concat(data).Concat(BE(crc)).ToArray();
        }
        // PNG stores its numbers with the highest byte first: 20000 is 0x4E20 and becomes 00 00 4E
        // 20.
        static byte[] BE(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];
        // Grey: the decoder's own limit counts its one channel, the four it is asked for come after.
        byte[] ihdr = [.. BE((uint)w), .. BE((uint)h), 8, 0, 0, 0, 0];
        // The checksums are computed properly, so the claimed size is what the check has to object
        // to. At 20000 × 20000 with four channels, decoding would need 1.6 billion bytes.
        return [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. Chunk("IHDR", ihdr), .. Chunk("IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]), .. Chunk("IEND", [])];
    }

    [Fact]
    public void A_complete_pack_passes()
    {
        using var pack = new TinyPack();
        var report = ContentChecker.Check(pack.Folder, APP_VERSION.EditionD, "ru");
        Assert.False(report.Failed, report.Format());
        Assert.Empty(report.Problems);
        Assert.Contains("OK", report.Format());
    }

    [Theory]
    [InlineData("\r", "")]
    [InlineData("\r\n", "")]
    // A key the game would read twice is reported however the lines end.
    [InlineData("\r", "\"PopUpExit_No\" = \"again\";")]
    public void Pop_up_texts_are_read_by_the_game_own_line_rules(string lineEnd, string extra)
    {
        using var pack = new TinyPack();
        string file = pack.File("Localization/ru/popupsLocalizable-ru.txt");
        var lines = File.ReadAllLines(file).Append(extra);
        // The file begins with a // line. Joined with a bare "\r", the whole file would be one
        // long comment to a reader that splits only at "\n", and all the keys would be reported
        // missing.
        File.WriteAllText(file, string.Join(lineEnd, lines));

        var report = ContentChecker.Check(pack.Folder, APP_VERSION.EditionD, "ru");

        var popups = report.Problems.Where(p => p.Group == "Pop-up texts").ToList();
        if (extra == "") Assert.Empty(popups);
        else Assert.Equal("key \"PopUpExit_No\" appears twice", Assert.Single(popups).Detail);
    }

    /// <summary>
    /// The first column is the action, a space, and the file to break. The test splits it at the
    /// space, so a path here must not contain one.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // what to break, the group the report names, the path it names, the word it uses
        { "delete Sound/ru/7_2_3-ru.wav", "Picture 7", "Sound/ru/7_2_3-ru", "missing" },
        { "tiny Images/Img_12.png", "Picture 12", "Images/Img_12.png", "placeholder-sized" },
        { "garbage Images/Img_3.png", "Picture 3", "Images/Img_3.png", "does not decode" },
        { "huge Images/Img_8.png", "Picture 8", "Images/Img_8.png", "20000 × 20000 is larger than 8192 on a side" },
        // Bodies the decoder passes or that only a window would decode.
        { "jpegcut Images/Img_4.png", "Picture 4", "Images/Img_4.jpg", "the JPEG file is cut short" },
        { "jpeggarble Images/Img_9.png", "Picture 9", "Images/Img_9.jpg", "the JPEG file is damaged" },
        { "garble Images/Img_2.png", "Picture 2", "Images/Img_2.png", "its IDAT chunk at byte 33 does not match its checksum" },
        { "cut Atlases/Menu.png", "Atlases", "Atlases/Menu.png", "the PNG file is cut short" },
        { "garble Atlases/Game.png", "Atlases", "Atlases/Game.png", "its IDAT chunk at byte 33 does not match its checksum" },
        { "noinflate Atlases/Popups.png", "Atlases", "Atlases/Popups.png", "does not decode" },
        { "silent Sound/ru/yes2-ru.wav", "Voice lines", "Sound/ru/yes2-ru.wav", "silent" },
        { "garbage Sound/right.wav", "Sounds and music", "Sound/right.wav", "does not decode" },
        { "delete Sound/ru/think_5-ru.wav", "Voice lines", "Sound/ru/think_5-ru", "missing" },
        { "nokey Localization/en/popupsLocalizable-en.txt", "Pop-up texts", "PopUpExit_No", "missing" },
        { "delete Atlases/Tiles.json", "Atlases", "Atlases/Tiles", "missing" },
        { "noverdict Text/Text.json", "Picture 100", "Group_100/Question_3/Verdict", "missing" },
        // The game's search for Group_5/Question_3 runs on into Group_6 and would show its question.
        { "noquestion Text/Text.json", "Picture 5", "Group_5/Question_3", "the game's search finds another group's question" },
        { "linkout Images/Img_5.png", "Picture 5", "Images/Img_5", "refused: a link that leads outside the content folder" },
        { "linkout Sound/ru/hello-ru.wav", "Voice lines", "Sound/ru/hello-ru", "refused: a link that leads outside the content folder" },
        { "bigsize Text/Text.json", "Picture 1", "Group_1/Question_1/Verdict_Size", "1000000000 is outside 16..120" },
        { "nullname Atlases/Menu.json", "Atlases", "Atlases/Menu", "sprite 0: the name is not a string; skipped" },
        { "fifo Text/Text.json", "Question texts", "Text/Text", "refused: a FIFO" },
        { "fifo Localization/ru/popupsLocalizable-ru.txt", "Pop-up texts", "Localization/ru/popupsLocalizable-ru", "refused: a FIFO" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_or_missing_asset_fails_the_check_and_is_named_in_its_group(string fault, string group, string path, string word)
    {
        using var pack = new TinyPack();
        // The action picks the case below. An action without a case would leave the pack whole,
        // and the check for a failed report would catch that.
        var (action, file) = (fault.Split(' ')[0], fault.Split(' ')[1]);
        switch (action)
        {
            case "delete": File.Delete(pack.File(file)); break;
            case "tiny": pack.Write(file, TestWorld.Png(16, 16)); break;
            case "garbage": pack.Write(file, new byte[] { 1, 2, 3, 4, 5 }); break;
            case "huge": pack.Write(file, HugePng(20000, 20000)); break;
            // The closing IEND chunk takes 12 bytes, so dropping 30 removes it and part of what
            // comes before it.
            case "cut": pack.Write(file, File.ReadAllBytes(pack.File(file))[..^30]); break;
            // The table expects the damage to be reported at byte 33: the signature takes 8 bytes
            // and the IHDR chunk 25, so the IDAT chunk starts there.
            case "garble": pack.Write(file, ImageFixtures.Garbled(File.ReadAllBytes(pack.File(file)), 1)); break;
            case "noinflate":
                // The replacement keeps the size of the old image, so the atlas's sprites still
                // fit and the pixel data is the only fault.
                var (w, h) = ImageBytes.HeaderSize(File.ReadAllBytes(pack.File(file)))!.Value;
                pack.Write(file, ImageFixtures.PngWithBrokenPixels(w, h));
                break;
            case "jpegcut" or "jpeggarble":
                // The PNG is removed first so that the JPEG is the only image of that name. The
                // report then names the .jpg path.
                File.Delete(pack.File(file));
                var jpeg = ImageFixtures.Jpeg(40, 36);
                pack.Write(Path.ChangeExtension(file, ".jpg"), action == "jpegcut" ? jpeg[..(jpeg.Length / 2)] : ImageFixtures.Garbled(jpeg, 16));
                break;
            case "linkout":
                // The same file, but reached through a link to a copy outside the pack.
                string outside = pack.Folder + "-outside" + Path.GetExtension(file);
                // The content stays valid, so the link itself is the fault. The outside path
                // begins with the pack's full path, as in "pack" and "pack-outside", so a plain
                // comparison of the text's start would wrongly count it as inside.
                File.Move(pack.File(file), outside);
                File.CreateSymbolicLink(pack.File(file), outside);
                break;
            case "bigsize":
                string doc = File.ReadAllText(pack.File(file));
                // The first match belongs to Group_1/Question_1, and only that one is replaced.
                // The report writes 1e9 out as 1000000000.
                int first = doc.IndexOf("\"Verdict_Size\":30", StringComparison.Ordinal);
                File.WriteAllText(pack.File(file), doc[..first] + "\"Verdict_Size\":1e9" + doc[(first + "\"Verdict_Size\":30".Length)..]);
                break;
            case "nullname":
                string atlas = File.ReadAllText(pack.File(file));
                // The nameless sprite goes in at the front, which is why the report calls it
                // sprite 0. The other sprites keep their names and places.
                File.WriteAllText(pack.File(file), atlas.Replace("{\"sprites\":[", "{\"sprites\":[{\"name\":null,\"x\":0,\"y\":0,\"w\":4,\"h\":4},"));
                break;
            case "fifo":
                File.Delete(pack.File(file));
                // Opening a FIFO to read waits until something writes to it, so a checker that
                // opened it would hang. Waiting for mkfifo to exit makes sure the pipe is there
                // before the check starts.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [pack.File(file)])) mk.WaitForExit();
                break;
            case "silent": pack.Write(file, TestWorld.Wav(400)); break;
            case "nokey":
                File.WriteAllLines(pack.File(file), File.ReadAllLines(pack.File(file)).Where(l => !l.Contains("PopUpExit_No")));
                break;
            case "noquestion":
                var document = File.ReadAllText(pack.File(file));
                // The search starts at Group_5, so the next Question_3 is that group's own. The
                // cut runs from the comma before it to the first closing brace, which ends the
                // question because nothing is nested in it. The JSON stays valid, with two
                // questions left in the group.
                int fifth = document.IndexOf("\"Group_5\":{", StringComparison.Ordinal);
                int third = document.IndexOf(",\"Question_3\":{", fifth, StringComparison.Ordinal);
                File.WriteAllText(pack.File(file), document.Remove(third, document.IndexOf('}', third) + 1 - third));
                break;
            case "noverdict":
                var text = File.ReadAllText(pack.File(file));
                // The last match is in Group_100/Question_3. The comma is removed along with the
                // key, so the JSON stays valid, and the closing quote after Verdict keeps
                // Verdict_Size from matching.
                int at = text.LastIndexOf(",\"Verdict\":\"v\"", StringComparison.Ordinal);
                File.WriteAllText(pack.File(file), text.Remove(at, ",\"Verdict\":\"v\"".Length));
                break;
        }
        var report = ContentChecker.Check(pack.Folder, APP_VERSION.EditionD, "ru");
        Assert.True(report.Failed);
        // One fault must give exactly one problem. A broken file that also set off follow-up
        // reports would fail here.
        var problem = Assert.Single(report.Problems);
        Assert.Equal(group, problem.Group);
        string text2 = report.Format();
        Assert.Contains(group + ":", text2);
        Assert.Contains(path, text2);
        Assert.Contains(word, text2);
    }

    [Fact]
    public void The_edition_decides_which_variants_are_required()
    {
        using var pack = new TinyPack(APP_VERSION.EditionD);
        // EditionC draws eleven praise variants; this pack records the three of EditionD.
        var report = ContentChecker.Check(pack.Folder, APP_VERSION.EditionC, "ru");
        // A clip that only EditionC needs is reported, while yes3, which the EditionD pack does
        // have, is not.
        Assert.Contains(report.Problems, p => p.Path == "Sound/ru/yes11-ru");
        Assert.DoesNotContain(report.Problems, p => p.Path == "Sound/ru/yes3-ru");
    }

    [Fact]
    public void The_command_prints_the_report_and_exits_1_on_failure_and_0_when_complete()
    {
        using var pack = new TinyPack();
        var output = new StringWriter();
        Assert.Equal(0, CheckContentCommand.Run(pack.Folder, APP_VERSION.EditionD, "ru", output, TextWriter.Null));
        File.Delete(pack.File("Sound/ru/1_1-ru.wav"));
        // A new writer keeps the first run's output out of the checks on the second.
        output = new StringWriter();
        Assert.Equal(1, CheckContentCommand.Run(pack.Folder, APP_VERSION.EditionD, "ru", output, TextWriter.Null));
        Assert.Contains("Picture 1:", output.ToString());
        Assert.Contains("FAILED", output.ToString());
    }

    [Theory]
    [InlineData("nowhere", "no such folder")]
    [InlineData("Text/Text.json", "is a file")]
    public void A_folder_that_is_not_one_is_a_single_line_and_exit_2_not_a_report_of_every_asset(string relative, string what)
    {
        using var pack = new TinyPack();
        // The first row joins to a path that does not exist, the second to a file inside the pack.
        // Neither can be walked as a folder, and each has its own wording.
        string folder = Path.Combine(pack.Folder, relative);
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, CheckContentCommand.Run(folder, APP_VERSION.EditionD, "ru", output, error));
        // Nothing may reach the normal output: the single line goes to the error writer, and exit
        // code 2 sets a wrong folder apart from the 1 of a failed check.
        Assert.Equal("", output.ToString());
        Assert.Equal($"quiz: check-content '{folder}': {what}; expected a content folder" + Environment.NewLine, error.ToString());
    }
}
