using System.Globalization;
using Engine2D;

namespace Quiz;

/// <summary>
/// One written text of the game screen (an answer, or the question and verdict): picks once per question which
/// text it shows, draws it at its size, moves into or out of view and names the voice clip of its answer.
/// </summary>
public class Game_Text : Component
{
    public enum TEXT_TYPE
    {
        answer = 0,
        info_question = 1,
        info_verdict = 2,
    }

    private const float ShownY = -312f;
    private const float HiddenY = -1000f;

    public buttonsController script_buttonsController = null!;
    public TextMesh script_TextMesh = null!;

    /// <summary>The character size used when the question texts give none.</summary>
    public int defSize = 40;

    private bool isRight;
    private bool isButtonActive;
    private TextQuestionStruct? textStruct;
    private int numFalseQuestion = -1;
    private bool isShow;

    public bool IsShow => isShow;
    public bool IsRight => isRight;

    /// <summary>Touches reach the button only while active: the set form switches the 2D collider too.</summary>
    public bool IsButtonActive
    {
        get => isButtonActive;
        set
        {
            isButtonActive = value;
            var collider = gameObject.GetComponent<BoxCollider2D>();
            if (collider is not null) collider.enabled = value;
        }
    }

    /// <summary>Which false answer (0 or 1) is shown when this is not the true one; −1 before the first question.</summary>
    internal int NumFalseQuestion => numFalseQuestion;

    internal TextQuestionStruct? TextStruct => textStruct;

    protected override void Start()
    {
        if (ConfigMain.VERSION_APP == APP_VERSION.EditionD)
        {
            var colour = new Color(48f / 255f, 0f, 79f / 255f, 1f);
            script_TextMesh.topColor = colour;
            script_TextMesh.bottomColor = colour;
        }
    }

    /// <summary>Chooses what this object shows; the same question again keeps the side and the false answer.</summary>
    public void SetText(TextQuestionStruct? _textStruct, bool _isRight)
    {
        // No texts for the question: keep what was there rather than fail.
        if (_textStruct is null) return;
        if (textStruct is not null && _textStruct.strQuestion == textStruct.strQuestion) return;
        textStruct = _textStruct;
        isRight = _isRight;
        numFalseQuestion = Engine.Random.Range(0, _textStruct.strAnswerFalse.Length);
    }

    public void Show(TEXT_TYPE textType)
    {
        isShow = true;
        script_TextMesh.characterSize = defSize;
        var t = textStruct;
        if (t is not null)
        {
            switch (textType)
            {
                case TEXT_TYPE.info_verdict:
                    script_TextMesh.text = t.strVerdict;
                    if (t.iVerdictSize != 0) script_TextMesh.characterSize = t.iVerdictSize;
                    break;
                case TEXT_TYPE.info_question:
                    script_TextMesh.text = t.strQuestion;
                    if (t.iQuestionSize != 0) script_TextMesh.characterSize = t.iQuestionSize;
                    break;
                case TEXT_TYPE.answer when isRight:
                    script_TextMesh.text = t.strAnswerTrue;
                    if (t.iAnswerTrueSize != 0) script_TextMesh.characterSize = t.iAnswerTrueSize;
                    break;
                case TEXT_TYPE.answer:
                    script_TextMesh.text = t.strAnswerFalse[numFalseQuestion];
                    if (t.iAnswerFalseSize[numFalseQuestion] != 0) script_TextMesh.characterSize = t.iAnswerFalseSize[numFalseQuestion];
                    break;
            }
        }
        // The documents escape quotes that the reader may leave escaped.
        script_TextMesh.text = script_TextMesh.text.Replace("\\\"", "\"", StringComparison.Ordinal);
        MoveToY(ViewAnchor.FromBottom(ShownY));
    }

    public void Hide()
    {
        isShow = false;
        MoveToY(ViewAnchor.FromBottom(HiddenY));
    }

    /// <summary>The resource path of the voice clip of the answer this object shows ("" with no question yet).</summary>
    public string GetAnswerSoundString()
    {
        if (textStruct is null) return "";
        int answer = isRight ? 1 : numFalseQuestion + 2;
        return ContentNames.AnswerClip(textStruct.GroupId, textStruct.QuestionId, answer, ConfigMain.CurrentLanguages);
    }

    private void MoveToY(float y)
    {
        var p = transform.position;
        transform.position = new System.Numerics.Vector3(p.X, y, p.Z);
    }
}
