/*
 * Turns a press on either answer button into a judged result. OnAnswerButton ends the waiting,
 * compares the press with A and schedules AnswerRight or AnswerWrong by name for when the spoken
 * reply is over. These play the effects, move the smile and either finish through EndQuestion or,
 * after a false answer is rightly rejected, say a further one. Times returned by Play are added up
 * to keep the steps in order.
 */
using System.Numerics;
using Engine2D;

namespace Quiz;

// Picture mode: yes and no judge the answer that was said; praise or consolation, and the flying smile.
public partial class Game_General
{
    private const float SmileRestY = -450f;
    private const float SmileUpY = -100f;

    public void OnButtonYes(buttonsController button) => OnAnswerButton(accepted: true);

    public void OnButtonNo(buttonsController button) => OnAnswerButton(accepted: false);

    private void OnAnswerButton(bool accepted)
    {
        ReturnToMainMusic();
        yesNoCount = 0;
        SetButtonEnable(false);
        CancelInvoke(nameof(YesOrNo));
        float d = Play(accepted ? VOICE_TYPE.VOICE_SMILE_YES : VOICE_TYPE.VOICE_SMILE_NO);
        Play(VOICE_TYPE.SOUND_ANSWER, d);
        ImgAnimation(accepted ? buttonNo : buttonYes)?.Stop();
        Label(accepted ? buttonYes : buttonNo)?.SetSprite(accepted ? GameSprites.YesLabelOn(L) : GameSprites.NoLabelOn(L));
        // A is 1 for the true answer, so yes is right on 1 and no on anything else: with A = 2, no
        // gives false == false, which is right.
        bool right = accepted == (A == 1);
        Invoke(right ? nameof(AnswerRight) : nameof(AnswerWrong), d);
    }

    public void AnswerRight()
    {
        float r = Play(VOICE_TYPE.SOUND_RIGHT, 0, 0.3f);
        float y = Play(VOICE_TYPE.VOICE_YES, r);
        FlySmileMove(true);
        StopImgAnimations();
        SmileDown(r + y);
        // The smile starts down at r + y and its move takes 0.5 s, so t is when it rests: r = 1
        // and y = 2 give 3.5.
        float t = r + y + 0.5f;
        // With A other than 1, no was pressed; the question then goes on unless _list_answer
        // already holds three entries.
        if (A == 1 || _list_answer.Count >= 3)
        {
            NoteQuestionAnswered(right: true);
            EndQuestion(t);
            return;
        }
        GenerateAnswer();
        Invoke(nameof(SetButtonNormal), t);
        float s = SayAnswer(t);
        Invoke(nameof(StartWait), s);
        ChangeToWaitSound();
    }

    public void AnswerWrong()
    {
        wrongCount++;
        float r = Play(VOICE_TYPE.SOUND_WRONG, 0, 0.3f);
        float n = Play(VOICE_TYPE.VOICE_NO, r);
        FlySmileMove(false);
        StopImgAnimations();
        SmileDown(r + n);
        // One wrong answer per question is the limit: the verdict explains it.
        wrongCount = 0;
        NoteQuestionAnswered(right: false);
        EndQuestion(r + n);
    }

    public void FlySmileMove(bool isRight)
    {
        flySmileSprite.SetSprite(isRight ? GameSprites.SmileRight : GameSprites.SmileWrong);
        MoveSmileTo(ViewAnchor.FromBottom(SmileUpY), 0);
    }

    public void SetButtonNormal()
    {
        Label(buttonYes)?.SetSprite(GameSprites.YesLabel(L));
        Label(buttonNo)?.SetSprite(GameSprites.NoLabel(L));
    }

    private void SmileDown(float delay) => MoveSmileTo(ViewAnchor.FromBottom(SmileRestY), delay);

    private void MoveSmileTo(float y, float delay)
    {
        var go = flySmileSprite.gameObject;
        var p = go.transform.position;
        Tween.MoveTo(go, new Vector3(p.X, y, p.Z), 0.5f).Axes(false, true, false).Delay(delay).Ease(EaseType.easeInOutBack);
    }
}
