using System.Globalization;

namespace Quiz;

/// <summary>
/// Resource paths of the sounds named by <see cref="VOICE_TYPE"/>. Voice lines live in a folder per language and
/// carry the language code in their names; most have recorded variants 1..count, one drawn at random per request.
/// </summary>
internal static class SoundCatalogue
{
    // Variant counts per edition, in the order EditionA..EditionE.
    private static readonly Dictionary<VOICE_TYPE, (string Stem, int[] Counts)> Variants = new()
    {
        [VOICE_TYPE.VOICE_YES] = ("/yes", new[] { 5, 3, 11, 3, 3 }),
        [VOICE_TYPE.VOICE_NO] = ("/no", new[] { 5, 4, 7, 4, 4 }),
        [VOICE_TYPE.VOICE_YES_NO] = ("/yes_no", new[] { 3, 4, 6, 4, 4 }),
        [VOICE_TYPE.VOICE_LOOK] = ("/look", new[] { 5, 4, 6, 4, 4 }),
        [VOICE_TYPE.VOICE_CHOOSE] = ("/choose", new[] { 1, 1, 1, 1, 1 }),
        [VOICE_TYPE.VOICE_THINK] = ("/think_", new[] { 1, 1, 9, 5, 5 }),
        [VOICE_TYPE.OR] = ("/or_", new[] { 1, 1, 4, 2, 2 }),
        [VOICE_TYPE.OR_TEXT] = ("/or_text_", new[] { 1, 1, 7, 1, 2 }),
    };

    /// <summary>How many recorded variants the kind has in the edition; 0 for a kind without variants.</summary>
    public static int VariantCount(VOICE_TYPE kind, APP_VERSION edition)
    {
        if (!Variants.TryGetValue(kind, out var v)) return 0;
        int i = (int)edition;
        // An edition outside the table has the smallest set, which every edition records.
        return i >= 0 && i < v.Counts.Length ? v.Counts[i] : 1;
    }

    /// <summary>The name stem of a kind with variants ("/yes", "/think_", …); "" for the other kinds.</summary>
    public static string StemOf(VOICE_TYPE kind) => Variants.TryGetValue(kind, out var v) ? v.Stem : "";

    public static string PathOf(VOICE_TYPE kind)
    {
        string l = ConfigMain.CurrentLanguages;
        switch (kind)
        {
            case VOICE_TYPE.SOUND_ANSWER: return ContentNames.AnswerSound;
            case VOICE_TYPE.SOUND_RIGHT: return ContentNames.RightSound;
            case VOICE_TYPE.SOUND_WAIT: return ContentNames.WaitMusic;
            case VOICE_TYPE.SOUND_WRONG: return ContentNames.WrongSound;
            case VOICE_TYPE.VOICE_SMILE_YES: return ContentNames.VoiceLine(l, SmileYes);
            case VOICE_TYPE.VOICE_SMILE_NO: return ContentNames.VoiceLine(l, SmileNo);
            case VOICE_TYPE.VOICE_HELLO: return ContentNames.VoiceLine(l, Hello);
        }
        if (!Variants.ContainsKey(kind)) return "";
        int count = VariantCount(kind, ConfigMain.VERSION_APP);
        int n = count <= 1 ? 1 : Platform.Engine.Random.Range(1, count + 1);
        return VariantPath(kind, n, l);
    }

    /// <summary>Variant <paramref name="n"/> of a kind with variants, in the language.</summary>
    public static string VariantPath(VOICE_TYPE kind, int n, string lang) =>
        ContentNames.SoundFolder + "/" + lang + StemOf(kind) + n.ToString(CultureInfo.InvariantCulture) + "-" + lang;

    /// <summary>The kinds with recorded variants.</summary>
    public static IEnumerable<VOICE_TYPE> VariantKinds => Variants.Keys;

    /// <summary>The voice lines without variants: the child's own yes and no, and the greeting.</summary>
    public const string SmileYes = "yes0", SmileNo = "no0", Hello = "hello";
}
