using System.Globalization;

namespace Quiz;

/// <summary>
/// Every asset the system asks for by path, for one edition and language: the list content authors check a pack against.
/// </summary>
public static class ContentManifest
{
    public const int Pictures = 100;
    public const int QuestionsPerPicture = 3;

    public const string GameAtlas = "Game";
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

    public static readonly string[] QuestionMembers = { "Question", "Answer_True", "Answer_False1", "Answer_False2", "Verdict" };

    /// <summary>The backdrops shown behind the game and the menu.</summary>
    public static readonly string[] Backdrops = { "bg_game", "bg_menu" };

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string PictureImage(int p) => "Images/Img_" + N(p);

    /// <summary>The five clips of one question: the question, answers 1 (true) to 3, the verdict.</summary>
    public static IEnumerable<string> QuestionClips(int p, int q, string lang)
    {
        yield return $"Sound/{lang}/{N(p)}_{N(q)}-{lang}";
        for (int k = 1; k <= 4; k++) yield return $"Sound/{lang}/{N(p)}_{N(q)}_{N(k)}-{lang}";
    }

    /// <summary>Fixed sounds and music.</summary>
    public static readonly string[] FixedSounds = { "Sound/main", "Sound/wait", "Sound/answer", "Sound/right", "Sound/wrong" };

    /// <summary>Every generic voice line the edition draws from, and the fixed ones.</summary>
    public static IEnumerable<string> VoiceLines(ConfigMain.APP_VERSION edition, string lang)
    {
        foreach (var kind in new[] { VOICE_TYPE.VOICE_YES, VOICE_TYPE.VOICE_NO, VOICE_TYPE.VOICE_YES_NO, VOICE_TYPE.VOICE_LOOK,
                     VOICE_TYPE.VOICE_CHOOSE, VOICE_TYPE.VOICE_THINK, VOICE_TYPE.OR, VOICE_TYPE.OR_TEXT })
        {
            int count = SoundCatalogue.VariantCount(kind, edition);
            for (int n = 1; n <= count; n++) yield return $"Sound/{lang}{SoundCatalogue.StemOf(kind)}{N(n)}-{lang}";
        }
        yield return $"Sound/{lang}/yes0-{lang}";
        yield return $"Sound/{lang}/no0-{lang}";
        yield return $"Sound/{lang}/hello-{lang}";
    }

    /// <summary>Sprites each atlas must hold; animations are listed by clip name with a leading "@".</summary>
    public static IReadOnlyDictionary<string, string[]> AtlasSprites(ConfigMain.APP_VERSION edition, string lang)
    {
        var game = new List<string> { "yes-" + lang, "yes_on-" + lang, "no-" + lang, "no_on-" + lang, "repeat", "back", "next",
            "yes2", "no2", "text_bg", "panel_v1", "@yes_img", "@no_img" };
        if (edition != ConfigMain.APP_VERSION.EditionA) game.Add("panel_v" + N((int)edition + 1));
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
