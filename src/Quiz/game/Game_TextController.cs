using Engine2D;

namespace Quiz;

/// <summary>Loads the question document and hands out the texts of one question.</summary>
public class Game_TextController : Component
{
    private const string DocumentPath = ContentNames.QuestionDocument;

    private JSONNode? jObject;
    // The document was there but did not parse: later lookups do not parse it again.
    private bool isBroken;
    // The text of the last document that did not parse in this run, so that the next scene does not parse it again either.
    private static string? brokenText;

    static Game_TextController()
    {
        Platform.OnBind(() => brokenText = null);
    }

    /// <summary>The document's root; loads it first while there is none (and may still give none).</summary>
    public JSONNode? JObject
    {
        get
        {
            if (jObject is null && !isBroken) Init();
            return jObject;
        }
    }

    protected override void Start() => Init();

    /// <summary>
    /// Loads and parses the document; a missing one is logged and leaves the root as it was. One that does not
    /// parse is reported once per run, with its path, and gives no questions.
    /// </summary>
    public void Init()
    {
        var text = Engine.Resources.LoadText(DocumentPath);
        if (text is null)
        {
            Log.Error("Load Error text");
            return;
        }
        if (text == brokenText)
        {
            isBroken = true;
            return;
        }
        jObject = JsonReader.Parse(text, Log, DocumentPath);
        isBroken = jObject is null;
        if (isBroken) brokenText = text;
    }

    /// <summary>A new record of the question's texts, or none when the document has no such question.</summary>
    public TextQuestionStruct? GetQuestion(int GroupId, int QuestionId)
    {
        if (jObject is null && !isBroken) Init();
        var node = FindQuestion(jObject, GroupId, QuestionId);
        if (node is null) return null;
        return new TextQuestionStruct(node, GroupId, QuestionId, Log);
    }

    /// <summary>The game's search for a question's node below the document's root (the content checker uses it too).
    /// It matches the two names anywhere below, in document order, so a group without the question may give the
    /// same question of a later group.</summary>
    public static JSONNode? FindQuestion(JSONNode? root, int groupId, int questionId) =>
        JSONOController.GetObject(root, new[] { GroupKey(groupId), QuestionKey(questionId) });

    public static string GroupKey(int groupId) => "Group_" + groupId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string QuestionKey(int questionId) => "Question_" + questionId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
