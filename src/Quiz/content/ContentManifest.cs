using System.Globalization;

namespace Quiz;

/// <summary>
/// Every asset the system asks for by path, for one edition and language: the list content authors check a pack against.
/// </summary>
public static class ContentManifest
{
    public const int Pictures = 100;
    public const int QuestionsPerPicture = 3;

    public const string GameAtlas = GameSprites.Atlas;
    public const string TilesAtlas = "Tiles";
    public const string MenuAtlas = "Menu";
    public const string PopupsAtlas = "Popups";

    /// <summary>The pop-up text keys, as the dialogs ask for them.</summary>
    public static readonly string[] PopupKeys =
    {
        PopUp_ParentLock.CaptionKey,
        PopUp_RateApp.DescriptionKey, PopUp_RateApp.RateKey, PopUp_RateApp.RemindKey, PopUp_RateApp.DeclineKey,
        PopUp_Exit.CaptionKey, PopUp_Exit.YesKey, PopUp_Exit.NoKey,
    };

    public static IReadOnlyList<string> QuestionMembers => TextQuestionStruct.Members;

    /// <summary>The backdrops shown behind the game and the menu.</summary>
    public static IReadOnlyList<string> Backdrops => ContentNames.Backdrops;

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string PictureImage(int p) => ContentNames.PictureImage(p);

    /// <summary>The five clips of one question: the question, answers 1 (true) to 3, the verdict.</summary>
    public static IEnumerable<string> QuestionClips(int p, int q, string lang) => ContentNames.QuestionClips(p, q, lang);

    /// <summary>Fixed sounds and music.</summary>
    public static IReadOnlyList<string> FixedSounds => ContentNames.FixedSounds;

    /// <summary>Every generic voice line the edition draws from, and the fixed ones.</summary>
    public static IEnumerable<string> VoiceLines(ConfigMain.APP_VERSION edition, string lang)
    {
        foreach (var kind in SoundCatalogue.VariantKinds)
        {
            int count = SoundCatalogue.VariantCount(kind, edition);
            for (int n = 1; n <= count; n++) yield return SoundCatalogue.VariantPath(kind, n, lang);
        }
        yield return ContentNames.VoiceLine(lang, SoundCatalogue.SmileYes);
        yield return ContentNames.VoiceLine(lang, SoundCatalogue.SmileNo);
        yield return ContentNames.VoiceLine(lang, SoundCatalogue.Hello);
    }

    /// <summary>Sprites each atlas must hold; animations are listed by clip name with a leading "@".</summary>
    public static IReadOnlyDictionary<string, string[]> AtlasSprites(ConfigMain.APP_VERSION edition, string lang)
    {
        var game = new List<string> { GameSprites.YesLabel(lang), GameSprites.YesLabelOn(lang), GameSprites.NoLabel(lang),
            GameSprites.NoLabelOn(lang), GameSprites.Repeat, GameSprites.Back, GameSprites.Next, GameSprites.SmileRight,
            GameSprites.SmileWrong, GameSprites.TextPlate, GameSprites.Panel(APP_VERSION.EditionA),
            "@" + GameSprites.YesAnimation, "@" + GameSprites.NoAnimation };
        // The scene data has the first panel; every other edition switches to its own.
        game.Add(GameSprites.Panel(edition));
        var tiles = Enumerable.Range(1, Pictures).Select(N).Concat(new[] { "tile_frame_1", "tile_frame_2" }).ToArray();
        var menu = new[] { "music_on", "music_off", "text_on", "text_off", "manual_on-" + lang, "manual_off-" + lang,
            "auto_on-" + lang, "auto_off-" + lang, "link_group1", "link_group2", "link_apps", "rate", "email" };
        var popups = Enumerable.Range(0, 10).Select(N).Concat(new[] { "popup_bg", "close", "clear", "Button_ApplyEnable",
            "Button_ApplyDisable", "rate_yes", "rate_later", "rate_never", "exit_yes", "exit_no" }).ToArray();
        return new Dictionary<string, string[]>
        {
            [GameAtlas] = game.Distinct().ToArray(), [TilesAtlas] = tiles, [MenuAtlas] = menu, [PopupsAtlas] = popups,
        };
    }

    public static string PopupFile(string lang) => $"Localization/{lang}/popupsLocalizable-{lang}";
}
