/*
 * Checks what the content generator hands to the game: the sprite atlas, the pop-up and question
 * texts, the names and pauses of voice clips, the text and markup given to the speech engine,
 * loudness, the lookup of recordings, and the music loops. Each test calls the generator directly
 * and holds the result against rules or values written out here. ParsePopupFile reads the pop-up
 * text back by rules of its own, so writer and reader are tested against one another, and Sine
 * makes tones whose loudness is known. The class holds no state, so the tests can run in any
 * order.
 */
using System.Text.Json;
using Quiz.ContentGen.Audio;
using Quiz.ContentGen.Scenes;
using Quiz.ContentGen.Sprites;

namespace Quiz.ContentGen.Tests;

/// <summary>Names, layouts and file formats the game reads the pack by.</summary>
public class PackTests
{
    [Fact]
    public void Packed_sprites_never_overlap_keep_their_padding_and_fit()
    {
        // Sixty fixed, uneven sizes: widths stay within 30 to 119 and heights within 20 to 89, so
        // i = 13 gives 31 by 49.
        var sizes = Enumerable.Range(0, 60).Select(i => ($"s{i}", 30 + i * 7 % 90, 20 + i * 13 % 70)).ToList();
        var (placed, width, height) = Atlas.Pack(sizes, 400);
        Assert.Equal(sizes.Count, placed.Count);
        Assert.True(width <= 400);
        foreach (Placed a in placed)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= width && a.Y + a.H <= height);
            // Names are unique, so this leaves out only the sprite itself, even if Placed compares
            // by value.
            foreach (Placed b in placed.Where(b => b != a))
            {
                // A gap on one axis is enough, and a gap of exactly Padding passes: a sprite at x
                // 0 that is 30 wide needs its right neighbour at 30 + Padding or further.
                bool apart = a.X + a.W + Atlas.Padding <= b.X || b.X + b.W + Atlas.Padding <= a.X
                    || a.Y + a.H + Atlas.Padding <= b.Y || b.Y + b.H + Atlas.Padding <= a.Y;
                Assert.True(apart, $"{a.Name} and {b.Name} touch");
            }
        }
        // A sprite 500 wide fits nowhere in a width of 400, so Pack must refuse it instead of
        // returning a layout.
        Assert.Throws<ArgumentException>(() => Atlas.Pack([("wide", 500, 10)], 400));
    }

    /// <summary>Reads a pop-up text file by the game's line rules.</summary>
    private static Dictionary<string, string> ParsePopupFile(string text)
    {
        var table = new Dictionary<string, string>();
        foreach (string raw in text.Split('\n'))
        {
            // The cut comes before quotes are looked at, so a value holding two slashes loses its
            // closing quote and is read as empty.
            int comment = raw.IndexOf("//", StringComparison.Ordinal);
            string line = comment >= 0 ? raw[..comment] : raw;
            int k0 = line.IndexOf('"');
            int k1 = k0 < 0 ? -1 : line.IndexOf('"', k0 + 1);
            // Skips a line with no quote (both indexes are -1), with a single quote (k1 is -1) and
            // with an empty key (k1 is k0 + 1).
            if (k1 <= k0 + 1)
            {
                continue;
            }
            string key = line[(k0 + 1)..k1];
            // This finds the first equals sign of the line, so a key must not contain one: "a=b" =
            // "x" would start at the key's closing quote and read the value as the text between
            // the two strings.
            int eq = line.IndexOf('=');
            int v0 = eq < 0 ? -1 : line.IndexOf('"', eq);
            int v1 = v0 < 0 ? -1 : line.IndexOf('"', v0 + 1);
            // Add throws on a repeated key, so a duplicate fails the test. A missing or unclosed
            // value becomes empty, which the caller's whitespace check rejects.
            table.Add(key, v1 < 0 ? "" : line[(v0 + 1)..v1].Replace("\\n", "\n").Replace("\\t", "\t"));
        }
        return table;
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Popup_files_hold_every_key_with_a_readable_value(string lang)
    {
        Dictionary<string, string> table = ParsePopupFile(Texts.PopupFile(lang));
        // Sorting both sides ignores the order in the file but still shows a missing or an extra
        // key.
        Assert.Equal(Texts.PopupKeys.Order(), table.Keys.Order());
        foreach ((string key, string value) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(value), key);
            // The parser has already turned a written \n into a line break, so the source text
            // gets the same treatment before the comparison.
            Assert.Equal(Texts.Popups[lang][key].Replace("\\n", "\n"), value);
        }
    }

    [Fact]
    public void The_question_document_has_every_group_question_and_member()
    {
        List<Scene> scenes = SceneFactory.Build(1);
        using JsonDocument doc = JsonDocument.Parse(Texts.QuestionDocument(scenes));
        JsonElement root = doc.RootElement;
        // Properties are listed in document order, so this also requires Group_2 to come before
        // Group_10.
        Assert.Equal(Enumerable.Range(1, 100).Select(g => $"Group_{g}"), root.EnumerateObject().Select(p => p.Name));
        foreach (JsonProperty group in root.EnumerateObject())
        {
            Assert.Equal(["Question_1", "Question_2", "Question_3"], group.Value.EnumerateObject().Select(p => p.Name));
            foreach (JsonProperty q in group.Value.EnumerateObject())
            {
                foreach (string member in new[] { "Question", "Answer_True", "Answer_False1", "Answer_False2", "Verdict" })
                {
                    string text = q.Value.GetProperty(member).GetString()!;
                    int size = q.Value.GetProperty(member + "_Size").GetInt32();
                    Assert.InRange(size, 20, 40);
                    // A text of 22 characters may keep size 40; from 23 on the size must be 39 or
                    // less.
                    Assert.True(text.Length <= 22 || size < 40, $"{group.Name}/{q.Name}/{member} is long but full size");
                }
            }
        }
    }

    [Fact]
    public void Every_voice_clip_the_game_asks_for_is_made_once()
    {
        var files = Pack.VoiceClips(SceneFactory.Build(1)).Select(c => c.File).ToList();
        Assert.Equal(files.Count, files.Distinct().Count());
        // These 4 names and the 50 numbered ones below make 54; 100 pictures with 3 questions of 5
        // clips add 1500, so 1554 files are expected.
        var expected = new List<string> { "yes0", "no0", "hello", "choose1" };
        foreach ((string stem, int count) in new[] { ("yes", 11), ("no", 7), ("yes_no", 6), ("look", 6), ("think_", 9), ("or_", 4), ("or_text_", 7) })
        {
            expected.AddRange(Enumerable.Range(1, count).Select(n => $"{stem}{n}"));
        }
        for (int p = 1; p <= 100; p++)
        {
            for (int q = 1; q <= 3; q++)
            {
                expected.Add($"{p}_{q}");
                expected.AddRange(Enumerable.Range(1, 4).Select(k => $"{p}_{q}_{k}"));
            }
        }
        Assert.Equal(expected.Order(), files.Order());
    }

    /// <summary>
    /// A closing full stop or exclamation mark gives way to the question mark, and text without
    /// either just gains one.
    /// </summary>
    [Theory]
    [InlineData("Три кошки", "Три кошки?")]
    [InlineData("На картинке кошка.", "На картинке кошка?")]
    [InlineData("Ура!", "Ура?")]
    public void Offered_answers_are_spoken_as_questions(string answer, string spoken) =>
        Assert.Equal(spoken, Pack.AsOffer(answer));

    /// <summary>
    /// The double brackets mark phonemes for eSpeak. Whole words are matched: "машин" is replaced
    /// while "машины", which begins with the same letters, stays. Case does not matter and the
    /// punctuation after a word is kept.
    /// </summary>
    [Theory]
    [InlineData("Сколько сердечек на картинке?", "Сколько [[s;ird;'etS;ik]] на картинке?")]
    [InlineData("Хорошенько подумай.", "[[xVr'oSyn;kV]] подумай.")]
    [InlineData("Сколько машин на картинке?", "Сколько [[maS'yn]] на картинке?")]
    [InlineData("Две машины.", "Две машины.")]
    [InlineData("Что лежит на полу?", "Что лежит на [[pVl'u]]?")]
    [InlineData("На столе", "На [[stVl;'e]]")]
    [InlineData("Чего не хватает у машины? Колеса", "Чего не хватает у машины? [[kVl;is'A]]")]
    [InlineData("Кошек и собак поровну.", "Кошек и собак поровну.")]
    [InlineData("Сколько уточек на картинке? Что стоит на полянке?", "Сколько уточек на картинке? Что стоит на полянке?")]
    public void Words_espeak_misstresses_are_given_as_phonemes(string text, string expected) =>
        Assert.Equal(expected, AudioEncoder.ForSpeech(text));

    /// <summary>
    /// A comma, colon or dash gives 320 ms and a sentence end 550 ms, but only where more text
    /// follows, so the last mark adds no break. The break replaces the space, and a dash disappears
    /// with it.
    /// </summary>
    [Theory]
    [InlineData("Как ты думаешь, да или нет?", "<speak>Как ты думаешь,<break time=\"320ms\"/>да или нет?</speak>")]
    [InlineData("Давай посчитаем: раз, два. Две кошки!",
        "<speak>Давай посчитаем:<break time=\"320ms\"/>раз,<break time=\"320ms\"/>два.<break time=\"550ms\"/>Две кошки!</speak>")]
    [InlineData("Больше всех — слон.", "<speak>Больше всех<break time=\"320ms\"/>слон.</speak>")]
    [InlineData("a < b & c", "<speak>a &lt; b &amp; c</speak>")]
    public void Speech_markup_pauses_at_commas_and_sentences_and_escapes_the_text(string text, string ssml) =>
        Assert.Equal(ssml, AudioEncoder.Ssml(text));

    /// <summary>
    /// "yes1" and "yes_no3" begin alike but need different pauses, so the first letters alone
    /// cannot decide. Of the numbered clips here, only the one ending in _2 gets 0.1.
    /// </summary>
    [Theory]
    [InlineData("yes_no3", 0.6f)]
    [InlineData("or_text_2", 0.6f)]
    [InlineData("12_3_2", 0.1f)]
    [InlineData("12_3_4", 0.05f)]
    [InlineData("12_3", 0.05f)]
    [InlineData("yes1", 0.05f)]
    public void The_yes_or_no_prompt_starts_after_a_clear_pause(string file, float before)
    {
        Pauses p = Pack.PausesFor(file);
        Assert.Equal(before, p.Before);
        Assert.True(Pack.PausesFor("12_3_1").After >= 0.3f, "an offered answer rests before the prompt");
    }

    private static float[] Sine(float seconds, float amplitude, float hz = 997) =>
        Enumerable.Range(0, (int)(seconds * Synth.Rate)).Select(i => amplitude * MathF.Sin(MathF.Tau * hz * i / Synth.Rate)).ToArray();

    [Fact]
    public void Loudness_follows_the_standard_for_a_full_scale_tone()
    {
        // BS.1770: a 997 Hz sine at full scale measures -3.01 LUFS; half the amplitude is 6 dB less.
        Assert.Equal(-3.01, Levels.Loudness(Sine(2, 1), Synth.Rate), 0.15);
        Assert.Equal(-9.03, Levels.Loudness(Sine(2, 0.5f), Synth.Rate), 0.15);
        // A second of silence on each side barely counts (the gate leaves it out; only blocks across the edges remain).
        var padded = new float[Synth.Rate * 4];
        // One second of silence, two of tone, one of silence: half of the samples carry sound.
        Array.Copy(Sine(2, 0.5f), 0, padded, Synth.Rate, Synth.Rate * 2);
        Assert.Equal(-9.03, Levels.Loudness(padded, Synth.Rate), 0.8);
        // Averaging the silence in would halve the mean energy and lower the result by 3.01 dB to
        // about -12.04; the limit of about -11.04 lies between that and the right value.
        Assert.True(Levels.Loudness(padded, Synth.Rate) > -9.03 - 10 * Math.Log10(2) + 1, "silence was averaged in");
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.9f)]
    public void Clips_are_evened_to_the_loudness_target_without_passing_the_ceiling(float amplitude)
    {
        // A soft tone with one loud click: evening by peaks would leave it far too quiet.
        float[] x = Sine(1.5f, amplitude, 440);
        // At amplitude 0.05 the tone needs roughly 9 dB more to reach -20, which would lift this
        // click to almost 3. One plain gain therefore cannot meet both the target and the ceiling
        // of 0.7.
        x[5000] = 1f;
        float[] y = Levels.ToLoudness(x, Synth.Rate, -20, 0.7f);
        Assert.Equal(-20, Levels.Loudness(y, Synth.Rate), 0.5);
        Assert.True(Levels.Peak(y) <= 0.7f);
    }

    /// <summary>
    /// Keys are lower case with ё written as е. A run of other characters becomes one underscore,
    /// and none is left at either end, so a path loses its dots and slashes.
    /// </summary>
    [Theory]
    [InlineData("Сколько кошек на картинке?", "сколько_кошек_на_картинке")]
    [InlineData("Жёлтые, Зелёные!", "желтые_зеленые")]
    [InlineData("Больше всех — слон.", "больше_всех_слон")]
    [InlineData("../../etc/passwd", "etc_passwd")]
    public void Recordings_are_keyed_by_their_text(string text, string key) =>
        Assert.Equal(key, Recordings.KeyFor(text));

    [Fact]
    public void A_recording_is_found_by_any_spelling_of_its_text_and_clashes_are_reported()
    {
        string dir = Directory.CreateTempSubdirectory("recordings-").FullName;
        try
        {
            // The file name lacks the question mark that the looked-up text has; both reduce to
            // the same key.
            File.WriteAllBytes(Path.Combine(dir, "Сколько кошек на картинке.wav"), [0]);
            File.WriteAllBytes(Path.Combine(dir, "молодец.ogg"), [0]);
            File.WriteAllBytes(Path.Combine(dir, "notes.txt"), [0]);
            var rec = new Recordings(dir);
            Assert.Equal(Path.Combine(dir, "Сколько кошек на картинке.wav"), rec.Find("Сколько кошек на картинке?"));
            Assert.Null(rec.Find("Сколько собак на картинке?"));
            Assert.Empty(rec.Clashes);
            // The result depends on the Find calls above: the wav has been found and drops out,
            // and notes.txt is not counted as a recording.
            Assert.Equal(["молодец.ogg"], rec.Unused());

            File.WriteAllBytes(Path.Combine(dir, "Молодец!.wav"), [0]);
            // "Молодец!.wav" and "молодец.ogg" share the key "молодец", which makes exactly one
            // clash.
            Assert.Single(new Recordings(dir).Clashes);
        }
        finally
        {
            // Runs after a failed assertion too, so the temporary recordings do not pile up.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Ogg_stream_serials_are_stable_per_file_and_differ_between_files()
    {
        Assert.Equal(AudioEncoder.SerialFor("1_1-ru.ogg"), AudioEncoder.SerialFor("1_1-ru.ogg"));
        Assert.NotEqual(AudioEncoder.SerialFor("1_1-ru.ogg"), AudioEncoder.SerialFor("1_1_1-ru.ogg"));
        // A serial must not be negative, whatever the name hashes to.
        Assert.InRange(AudioEncoder.SerialFor("main.ogg"), 0, int.MaxValue);
    }

    [Fact]
    public void Music_loops_last_between_fifteen_and_thirty_seconds()
    {
        foreach (float[] loop in new[] { Synth.MainLoop(new Rng(1)), Synth.WaitLoop() })
        {
            Assert.InRange(loop.Length / (float)Synth.Rate, 15, 30);
            // The peak has to be clearly audible yet stay within full scale, beyond which samples
            // would clip.
            Assert.InRange(loop.Max(MathF.Abs), 0.3f, 1f);
        }
    }
}
