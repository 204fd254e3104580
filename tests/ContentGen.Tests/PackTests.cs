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
        var sizes = Enumerable.Range(0, 60).Select(i => ($"s{i}", 30 + i * 7 % 90, 20 + i * 13 % 70)).ToList();
        var (placed, width, height) = Atlas.Pack(sizes, 400);
        Assert.Equal(sizes.Count, placed.Count);
        Assert.True(width <= 400);
        foreach (Placed a in placed)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= width && a.Y + a.H <= height);
            foreach (Placed b in placed.Where(b => b != a))
            {
                bool apart = a.X + a.W + Atlas.Padding <= b.X || b.X + b.W + Atlas.Padding <= a.X
                    || a.Y + a.H + Atlas.Padding <= b.Y || b.Y + b.H + Atlas.Padding <= a.Y;
                Assert.True(apart, $"{a.Name} and {b.Name} touch");
            }
        }
        Assert.Throws<ArgumentException>(() => Atlas.Pack([("wide", 500, 10)], 400));
    }

    /// <summary>Reads a pop-up text file by the game's line rules.</summary>
    private static Dictionary<string, string> ParsePopupFile(string text)
    {
        var table = new Dictionary<string, string>();
        foreach (string raw in text.Split('\n'))
        {
            int comment = raw.IndexOf("//", StringComparison.Ordinal);
            string line = comment >= 0 ? raw[..comment] : raw;
            int k0 = line.IndexOf('"');
            int k1 = k0 < 0 ? -1 : line.IndexOf('"', k0 + 1);
            if (k1 <= k0 + 1)
            {
                continue;
            }
            string key = line[(k0 + 1)..k1];
            int eq = line.IndexOf('=');
            int v0 = eq < 0 ? -1 : line.IndexOf('"', eq);
            int v1 = v0 < 0 ? -1 : line.IndexOf('"', v0 + 1);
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
        Assert.Equal(Texts.PopupKeys.Order(), table.Keys.Order());
        foreach ((string key, string value) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(value), key);
            Assert.Equal(Texts.Popups[lang][key].Replace("\\n", "\n"), value);
        }
    }

    [Fact]
    public void The_question_document_has_every_group_question_and_member()
    {
        List<Scene> scenes = SceneFactory.Build(1);
        using JsonDocument doc = JsonDocument.Parse(Texts.QuestionDocument(scenes));
        JsonElement root = doc.RootElement;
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

    [Theory]
    [InlineData("Три кошки", "Три кошки?")]
    [InlineData("На картинке кошка.", "На картинке кошка?")]
    [InlineData("Ура!", "Ура?")]
    public void Offered_answers_are_spoken_as_questions(string answer, string spoken) =>
        Assert.Equal(spoken, Pack.AsOffer(answer));

    [Theory]
    [InlineData("Сколько сердечек на картинке?", "Сколько [[s;ird;'etS;ik]] на картинке?")]
    [InlineData("Хорошенько подумай.", "[[xVr'oSyn;kV]] подумай.")]
    [InlineData("Сколько машин на картинке?", "Сколько [[maS'yn]] на картинке?")]
    [InlineData("Две машины.", "Две машины.")]
    public void Words_espeak_misstresses_are_given_as_phonemes(string text, string expected) =>
        Assert.Equal(expected, AudioEncoder.ForSpeech(text));

    [Fact]
    public void Ogg_stream_serials_are_stable_per_file_and_differ_between_files()
    {
        Assert.Equal(AudioEncoder.SerialFor("1_1-ru.ogg"), AudioEncoder.SerialFor("1_1-ru.ogg"));
        Assert.NotEqual(AudioEncoder.SerialFor("1_1-ru.ogg"), AudioEncoder.SerialFor("1_1_1-ru.ogg"));
        Assert.InRange(AudioEncoder.SerialFor("main.ogg"), 0, int.MaxValue);
    }

    [Fact]
    public void Music_loops_last_between_fifteen_and_thirty_seconds()
    {
        foreach (float[] loop in new[] { Synth.MainLoop(new Rng(1)), Synth.WaitLoop() })
        {
            Assert.InRange(loop.Length / (float)Synth.Rate, 15, 30);
            Assert.InRange(loop.Max(MathF.Abs), 0.3f, 1f);
        }
    }
}
