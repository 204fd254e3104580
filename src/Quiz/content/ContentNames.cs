using System.Globalization;

namespace Quiz;

/// <summary>
/// The paths and names by which the system asks for its content, written once: the game, the scene builders, the
/// content manifest and the checker all read them here. A resource path has no extension.
/// </summary>
public static class ContentNames
{
    public const string ImagesFolder = "Images";
    /// <summary>Tiny stand-ins the scene builders put on objects until the full image is swapped in.</summary>
    public const string PlaceholdersFolder = "Placeholders";
    /// <summary>A texture at most this many pixels on one side is a placeholder; a full image is larger on both.</summary>
    public const int PlaceholderMaxSide = 32;

    public const string QuestionDocument = "Text/Text";

    public const string SoundFolder = "Sound";
    public const string MainMusic = "Sound/main";
    public const string WaitMusic = "Sound/wait";
    public const string AnswerSound = "Sound/answer";
    public const string RightSound = "Sound/right";
    public const string WrongSound = "Sound/wrong";

    /// <summary>Music and the fixed sounds, in no language.</summary>
    public static readonly IReadOnlyList<string> FixedSounds = new[] { MainMusic, WaitMusic, AnswerSound, RightSound, WrongSound };

    public const string GameBackdrop = "bg_game";
    public const string MenuBackdrop = "bg_menu";
    public static readonly IReadOnlyList<string> Backdrops = new[] { GameBackdrop, MenuBackdrop };

    /// <summary>The answer number of a question's verdict clip; answers are 1 (the true one) to 3.</summary>
    public const int VerdictClipNumber = 4;

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Images/" + the image name.</summary>
    public static string Image(string imageName) => ImagesFolder + "/" + imageName;

    public static string Placeholder(string imageName) => PlaceholdersFolder + "/" + imageName;

    /// <summary>The image name of picture <paramref name="picture"/> ("Img_5").</summary>
    public static string PictureName(int picture) => "Img_" + N(picture);

    public static string PictureImage(int picture) => Image(PictureName(picture));

    /// <summary>A voice line of the language: "Sound/" + L + "/" + name + "-" + L.</summary>
    public static string VoiceLine(string lang, string name) => $"{SoundFolder}/{lang}/{name}-{lang}";

    public static string QuestionClip(int picture, int question, string lang) => VoiceLine(lang, $"{N(picture)}_{N(question)}");

    /// <summary>Answer 1 (true) to 3 of a question; <see cref="VerdictClipNumber"/> gives the verdict.</summary>
    public static string AnswerClip(int picture, int question, int answer, string lang) =>
        VoiceLine(lang, $"{N(picture)}_{N(question)}_{N(answer)}");

    public static string VerdictClip(int picture, int question, string lang) => AnswerClip(picture, question, VerdictClipNumber, lang);

    /// <summary>The five clips of one question: the question, answers 1 to 3, the verdict.</summary>
    public static IEnumerable<string> QuestionClips(int picture, int question, string lang)
    {
        yield return QuestionClip(picture, question, lang);
        for (int k = 1; k <= VerdictClipNumber; k++) yield return AnswerClip(picture, question, k, lang);
    }
}

/// <summary>The atlas of the game scene and the sprite names the game and its builder use.</summary>
public static class GameSprites
{
    public const string Atlas = "Game";

    public static string YesLabel(string lang) => "yes-" + lang;
    public static string YesLabelOn(string lang) => "yes_on-" + lang;
    public static string NoLabel(string lang) => "no-" + lang;
    public static string NoLabelOn(string lang) => "no_on-" + lang;

    public const string SmileRight = "yes2";
    public const string SmileWrong = "no2";
    public const string Repeat = "repeat";
    public const string Back = "back";
    public const string Next = "next";
    public const string TextPlate = "text_bg";
    /// <summary>The animations of the answer buttons' "img" children; their frames are named clip + "_" + index.</summary>
    public const string YesAnimation = "yes_img";
    public const string NoAnimation = "no_img";

    /// <summary>The control panel of an edition: "panel_v" + the edition's number plus one (the scene data has the first).</summary>
    public static string Panel(APP_VERSION edition) => "panel_v" + ((int)edition + 1).ToString(CultureInfo.InvariantCulture);
}
