/*
 * Checks the resource paths that AudioController.GetStringSoundByType gives for a kind of sound.
 * Some kinds have one fixed path, some have none, and others draw a numbered variant from a range
 * that depends on ConfigMain.VERSION_APP. Setup builds a world from a seed and selects the
 * edition, so draws can be repeated and compared.
 */
using Engine2D;
using Quiz.Tests.Support;
using APP_VERSION = Quiz.ConfigMain.APP_VERSION;

namespace Quiz.Tests.Audio;

public class SoundCatalogueTests
{
    /// <summary>
    /// VERSION_APP is static, so tests choose the edition here before asking for paths. The caller
    /// owns the returned world and has to dispose it.
    /// </summary>
    private static (TestWorld World, AudioController Audio) Setup(APP_VERSION edition, int seed = 1)
    {
        var w = new TestWorld(seed);
        ConfigMain.VERSION_APP = edition;
        return (w, w.Add<AudioController>("Audio"));
    }

    [Theory]
    [InlineData(VOICE_TYPE.SOUND_ANSWER, "Sound/answer")]
    [InlineData(VOICE_TYPE.SOUND_RIGHT, "Sound/right")]
    [InlineData(VOICE_TYPE.SOUND_WAIT, "Sound/wait")]
    [InlineData(VOICE_TYPE.SOUND_WRONG, "Sound/wrong")]
    [InlineData(VOICE_TYPE.VOICE_SMILE_YES, "Sound/ru/yes0-ru")]
    [InlineData(VOICE_TYPE.VOICE_SMILE_NO, "Sound/ru/no0-ru")]
    [InlineData(VOICE_TYPE.VOICE_HELLO, "Sound/ru/hello-ru")]
    [InlineData(VOICE_TYPE.NONE, "")]
    [InlineData(VOICE_TYPE.MUSIC_MAIN, "")]
    [InlineData((VOICE_TYPE)999, "")]
    public void Fixed_kinds_have_one_path_and_kinds_without_sound_have_none(VOICE_TYPE kind, string path)
    {
        var (w, audio) = Setup(APP_VERSION.EditionD);
        using var _ = w;

        Assert.Equal(path, audio.GetStringSoundByType(kind));
        // Asked twice, since a kind that drew a variant could answer differently the second time.
        Assert.Equal(path, audio.GetStringSoundByType(kind));
    }

    // The recorded variants per edition, EditionA..EditionE.
    public static TheoryData<APP_VERSION, VOICE_TYPE, string, int> VariantTable()
    {
        // Counts is indexed by the numeric value of APP_VERSION, so its order must follow the
        // enum. Stems differ in whether they end with an underscore: variant 3 is yes3 for one and
        // think_3 for another.
        var table = new (VOICE_TYPE Kind, string Stem, int[] Counts)[]
        {
            (VOICE_TYPE.VOICE_YES, "yes", new[] { 5, 3, 11, 3, 3 }),
            (VOICE_TYPE.VOICE_NO, "no", new[] { 5, 4, 7, 4, 4 }),
            (VOICE_TYPE.VOICE_YES_NO, "yes_no", new[] { 3, 4, 6, 4, 4 }),
            (VOICE_TYPE.VOICE_LOOK, "look", new[] { 5, 4, 6, 4, 4 }),
            (VOICE_TYPE.VOICE_CHOOSE, "choose", new[] { 1, 1, 1, 1, 1 }),
            (VOICE_TYPE.VOICE_THINK, "think_", new[] { 1, 1, 9, 5, 5 }),
            (VOICE_TYPE.OR, "or_", new[] { 1, 1, 4, 2, 2 }),
            (VOICE_TYPE.OR_TEXT, "or_text_", new[] { 1, 1, 7, 1, 2 }),
        };
        var data = new TheoryData<APP_VERSION, VOICE_TYPE, string, int>();
        foreach (var (kind, stem, counts) in table)
            for (int e = 0; e < counts.Length; e++) data.Add((APP_VERSION)e, kind, stem, counts[e]);
        return data;
    }

    [Theory]
    [MemberData(nameof(VariantTable))]
    public void Each_request_draws_one_of_exactly_the_editions_recorded_variants(APP_VERSION edition, VOICE_TYPE kind, string stem, int count)
    {
        var (w, audio) = Setup(edition);
        using var _ = w;

        var seen = new SortedSet<int>();
        // With even draws, 40 per variant make a missed one practically impossible, and the fixed
        // seed keeps the outcome the same from run to run.
        for (int i = 0; i < 40 * count; i++)
        {
            string path = audio.GetStringSoundByType(kind);
            // Digits must follow the stem directly, so yes cannot match a yes_no path, nor or_ an
            // or_text_ one.
            var m = System.Text.RegularExpressions.Regex.Match(path, "^Sound/ru/" + stem + "([0-9]+)-ru$");
            Assert.True(m.Success, path);
            seen.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(Enumerable.Range(1, count), seen);
    }

    [Fact]
    public void A_seed_replays_its_draws_and_another_seed_draws_otherwise()
    {
        List<string> Draws(int seed)
        {
            var (w, audio) = Setup(APP_VERSION.EditionC, seed: seed);
            using var _ = w;
            // ToList makes the draws now; a lazy sequence would run them after the world is
            // disposed.
            return Enumerable.Range(0, 30).Select(_ => audio.GetStringSoundByType(VOICE_TYPE.VOICE_YES)).ToList();
        }

        var first = Draws(77);
        Assert.Equal(first, Draws(77));
        Assert.NotEqual(first, Draws(78));
        // Eleven variants in thirty draws: the praise does not stick to a few of them.
        Assert.True(first.Distinct().Count() >= 8, string.Join(", ", first));
    }

    [Fact]
    public void The_childs_own_yes_and_no_are_never_drawn_as_praise_or_consolation()
    {
        var (w, audio) = Setup(APP_VERSION.EditionC);
        using var _ = w;
        string smileYes = audio.GetStringSoundByType(VOICE_TYPE.VOICE_SMILE_YES);
        string smileNo = audio.GetStringSoundByType(VOICE_TYPE.VOICE_SMILE_NO);

        // The child's clips carry number 0 and the drawn variants start at 1, which keeps the two
        // apart.
        for (int i = 0; i < 200; i++)
        {
            Assert.NotEqual(smileYes, audio.GetStringSoundByType(VOICE_TYPE.VOICE_YES));
            Assert.NotEqual(smileNo, audio.GetStringSoundByType(VOICE_TYPE.VOICE_NO));
        }
    }
}
