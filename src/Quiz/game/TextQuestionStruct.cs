using Engine2D;

namespace Quiz;

/// <summary>The texts of one question and their character sizes (0 = the text object's default).</summary>
public class TextQuestionStruct
{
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
    public TextQuestionStruct(JSONNode? j, int _GroupId, int _QuestionId)
    {
        QuestionId = _QuestionId;
        GroupId = _GroupId;
        strAnswerFalse = new string[2];
        iAnswerFalseSize = new int[2];

        strQuestion = Text(j, "Question");
        strAnswerTrue = Text(j, "Answer_True");
        strAnswerFalse[0] = Text(j, "Answer_False1");
        strAnswerFalse[1] = Text(j, "Answer_False2");
        strVerdict = Text(j, "Verdict");

        iQuestionSize = Size(j, "Question_Size");
        iAnswerTrueSize = Size(j, "Answer_True_Size");
        iAnswerFalseSize[0] = Size(j, "Answer_False1_Size");
        iAnswerFalseSize[1] = Size(j, "Answer_False2_Size");
        iVerdictSize = Size(j, "Verdict_Size");
    }

    private static string Text(JSONNode? j, string key) => JSONOController.GetObject(j, key)?.str ?? "";

    // The cast cuts toward zero, as sizes are meant to be read.
    private static int Size(JSONNode? j, string key) => JSONOController.GetObject(j, key) is { } node ? (int)node.n : 0;
}
