using System.Globalization;
using Engine2D;

namespace Quiz;

/// <summary>The texts of one question and their character sizes (0 = the text object's default).</summary>
public class TextQuestionStruct
{
    /// <summary>The character sizes a document may ask for; others are clamped into this range with a warning.</summary>
    public const int MinSize = 16, MaxSize = 120;

    /// <summary>The members of a question node; each may have a size in the member of its name + <see cref="SizeSuffix"/>.</summary>
    public const string QuestionKey = "Question", AnswerTrueKey = "Answer_True", AnswerFalse1Key = "Answer_False1",
        AnswerFalse2Key = "Answer_False2", VerdictKey = "Verdict", SizeSuffix = "_Size";
    public static readonly IReadOnlyList<string> Members = new[] { QuestionKey, AnswerTrueKey, AnswerFalse1Key, AnswerFalse2Key, VerdictKey };

    public string strQuestion;
    public string strAnswerTrue;
    public string[] strAnswerFalse;
    public string strVerdict;
    public int iQuestionSize;
    public int iAnswerTrueSize;
    public int[] iAnswerFalseSize;
    public int iVerdictSize;
    public int QuestionId;
    public int GroupId;

    /// <summary>Reads the texts below the question node <paramref name="j"/>; a missing text reads as "".</summary>
    /// <param name="log">Where a clamped size is reported (the bound engine's log when not given).</param>
    public TextQuestionStruct(JSONNode? j, int _GroupId, int _QuestionId, Log? log = null)
    {
        log ??= Platform.IsBound ? Platform.Engine.Log : null;
        QuestionId = _QuestionId;
        GroupId = _GroupId;
        strAnswerFalse = new string[2];
        iAnswerFalseSize = new int[2];

        strQuestion = Text(j, QuestionKey);
        strAnswerTrue = Text(j, AnswerTrueKey);
        strAnswerFalse[0] = Text(j, AnswerFalse1Key);
        strAnswerFalse[1] = Text(j, AnswerFalse2Key);
        strVerdict = Text(j, VerdictKey);

        iQuestionSize = Size(j, QuestionKey + SizeSuffix, log);
        iAnswerTrueSize = Size(j, AnswerTrueKey + SizeSuffix, log);
        iAnswerFalseSize[0] = Size(j, AnswerFalse1Key + SizeSuffix, log);
        iAnswerFalseSize[1] = Size(j, AnswerFalse2Key + SizeSuffix, log);
        iVerdictSize = Size(j, VerdictKey + SizeSuffix, log);
    }

    /// <summary>The member of a question node as the game reads it (its search by name below the node).</summary>
    public static JSONNode? Member(JSONNode? question, string key) => JSONOController.GetObject(question, key);

    private static string Text(JSONNode? j, string key) => Member(j, key)?.str ?? "";

    // Each question is looked up several times a scene; its clamped sizes are reported once per log.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Log, HashSet<(int, int, string)>> Warned = new();

    /// <summary>A size cut toward zero; 0 (the default) when absent; clamped, with a warning, when out of range.</summary>
    private int Size(JSONNode? j, string key, Log? log)
    {
        if (Member(j, key) is not { } node) return 0;
        double cut = Math.Truncate((double)node.n);
        if (cut == 0) return 0;
        int size = (int)Math.Clamp(cut, MinSize, MaxSize);
        if (size != cut && log is not null && Warned.GetOrCreateValue(log).Add((GroupId, QuestionId, key)))
            log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"{ContentNames.QuestionDocument} Group_{GroupId}/Question_{QuestionId}: {key} {node.d:R} is outside {MinSize}..{MaxSize}; clamped to {size}"));
        return size;
    }
}
