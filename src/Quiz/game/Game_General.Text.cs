/*
 * Runs a question from its written text to the verdict. TextGeneration puts up the two answers,
 * and a touch, or a timer in automatic play, goes through OnTextClick, which cancels pending
 * steps, hides the other answer and schedules the result. Both results end in AnswerText, which
 * times the sounds, the verdict text and EndQuestion. Once StructTextQuestion is cleared,
 * ShowQuestionText and SayTextAnswers do nothing until it is set again.
 */
using Engine2D;

namespace Quiz;

// Text mode: the question and two written answers, one true; the child touches the one it thinks true.
public partial class Game_General
{
    private void ShowQuestionText()
    {
        var texts = StructTextQuestion;
        if (texts is null) return;
        textInformation.SetText(texts, true);
        if (!buttonRepeat.gameObject.activeSelf) textInformation.Show(Game_Text.TEXT_TYPE.info_question);
    }

    private float SayTextAnswers(float delay)
    {
        if (StructTextQuestion is null) return delay;
        // Each clip is delayed by the lengths before it: delay 1 with clips of 2, 0.5 and 3 starts
        // them at 1, 3 and 3.5 and returns 6.5.
        float a = Play(textGameLeft.GetAnswerSoundString(), delay);
        float o = Play(VOICE_TYPE.OR, delay + a);
        float b = Play(textGameRight.GetAnswerSoundString(), delay + a + o);
        return delay + a + o + b;
    }

    public void TextGeneration()
    {
        if (!IsTextPlay) return;
        // Skipped when an answer is already up, so a later call leaves the shown answers and their
        // buttons as they are.
        if (!textGameLeft.IsShow && !textGameRight.IsShow && StructTextQuestion is not null)
        {
            textGameLeft.Show(Game_Text.TEXT_TYPE.answer);
            textGameRight.Show(Game_Text.TEXT_TYPE.answer);
            textInformation.Hide();
            textGameLeft.IsButtonActive = true;
            textGameRight.IsButtonActive = true;
            buttonRepeat.gameObject.SetActive(true);
            SetRepeatEnable(true);
        }
        StructTextQuestion = null;
        if (!ConfigMain.IsManualMode)
        {
            // Cancelling first keeps a single choice pending, counted from the latest call.
            CancelInvoke(nameof(OnTextClickModeAuto));
            Invoke(nameof(OnTextClickModeAuto), 7.0f);
        }
    }

    public void OnLeftTextClick(buttonsController button) => OnTextClick(button, textGameRight);

    public void OnRightTextClick(buttonsController button) => OnTextClick(button, textGameLeft);

    private void OnTextClick(buttonsController button, Game_Text other)
    {
        script_AudioController.StopPlayAll();
        CancelInvoke(nameof(YesOrNo));
        CancelInvoke(nameof(OnTextClickModeAuto));
        // A touch during a repeated question decides it: that question's StartWait would arm another choice.
        CancelInvoke(nameof(StartWait));
        textGameLeft.IsButtonActive = false;
        textGameRight.IsButtonActive = false;
        ReturnToMainMusic();
        yesNoCount = 0;
        float s = Play(VOICE_TYPE.SOUND_ANSWER);
        SetRepeatEnable(false);
        var touched = button.gameObject.GetComponent<Game_Text>();
        // An object without a Game_Text counts as wrong. The result starts halfway through the
        // answer sound and overlaps its end.
        Invoke(touched is not null && touched.IsRight ? nameof(AnswerTextRight) : nameof(AnswerTextWrong), s * 0.5f);
        buttonRepeat.gameObject.SetActive(false);
        other.Hide();
    }

    public void OnTextClickModeAuto()
    {
        // Automatic play picks the true answer; the right-hand text is taken without checking its
        // own IsRight.
        if (textGameLeft.IsRight) OnLeftTextClick(textGameLeft.script_buttonsController);
        else OnRightTextClick(textGameRight.script_buttonsController);
    }

    public void AnswerTextRight()
    {
        NoteQuestionAnswered(right: true);
        AnswerText(VOICE_TYPE.SOUND_RIGHT, VOICE_TYPE.VOICE_YES);
    }

    public void AnswerTextWrong()
    {
        NoteQuestionAnswered(right: false);
        AnswerText(VOICE_TYPE.SOUND_WRONG, VOICE_TYPE.VOICE_NO);
    }

    private void AnswerText(VOICE_TYPE sound, VOICE_TYPE voice)
    {
        float r = Play(sound, 0, 0.3f);
        // The voice starts halfway through the effect, yet the wait uses both full lengths: r = 1
        // and y = 2 end the voice at 2.5 and switch the texts at 3.
        float y = Play(voice, r * 0.5f);
        Invoke(nameof(HideWrongText), r + y);
        EndQuestion(r + y);
    }

    public void HideWrongText()
    {
        textGameLeft.Hide();
        textGameRight.Hide();
        textInformation.Show(Game_Text.TEXT_TYPE.info_verdict);
    }
}
