namespace Quiz;

// Progress on the menu's tiles: a picture is done when the child's own answer ended each of its three questions.
public partial class Game_General
{
    private int _questionsAnsweredByChild;
    private bool _everyAnswerRight = true;

    /// <summary>A question has just been judged by the child's answer; automatic play earns nothing.</summary>
    private void NoteQuestionAnswered(bool right)
    {
        if (!ConfigMain.IsManualMode) return;
        _questionsAnsweredByChild++;
        if (!right) _everyAnswerRight = false;
        if (_questionsAnsweredByChild == 3) PictureProgress.Record(P, _everyAnswerRight);
    }
}
