using Engine2D;

namespace Quiz;

/// <summary>Loads the question document "Text/Text" and hands out the texts of one question.</summary>
public class Game_TextController : Component
{
    private const string DocumentPath = "Text/Text";

    private JSONNode? jObject;

    /// <summary>The document's root; loads it first while there is none (and may still give none).</summary>
    public JSONNode? JObject
    {
        get
        {
            if (jObject is null) Init();
            return jObject;
        }
    }

    protected override void Start() => Init();

    /// <summary>Loads and parses the document; a missing one is logged and leaves the root as it was.</summary>
    public void Init()
    {
        var text = Engine.Resources.LoadText(DocumentPath);
        if (text is null)
        {
            Log.Error("Load Error text");
            return;
        }
        jObject = JsonReader.Parse(text, Log);
    }

    /// <summary>A new record of the question's texts, or none when the document has no such question.</summary>
    public TextQuestionStruct? GetQuestion(int GroupId, int QuestionId)
    {
        if (jObject is null) Init();
        var node = JSONOController.GetObject(jObject, new[] { "Group_" + GroupId, "Question_" + QuestionId });
        if (node is null) return null;
        return new TextQuestionStruct(node, GroupId, QuestionId);
    }
}
