namespace Quiz;

/// <summary>
/// A yes/no dialog that asks whether to leave. Yes hides it and then runs <see cref="OnPopUpExitYes"/>; no, the close
/// button and the back key only hide it. What leaving means is the owner's action.
/// </summary>
public class PopUp_Exit : PopUp_Controller
{
    public const string CaptionKey = "PopUpExit_Caption";
    public const string YesKey = "PopUpExit_Yes";
    public const string NoKey = "PopUpExit_No";

    public actionPopUpEvent? OnPopUpExitYes;
    public Engine2D.TextLabel? descriptionTxt;
    public Engine2D.TextLabel? yesBtnTxt;
    public Engine2D.TextLabel? noBtnTxt;
    public ButtonsMain? yesBtn;
    public ButtonsMain? noBtn;

    private bool isButtonClick;

    protected override void Awake()
    {
        if (descriptionTxt is not null) descriptionTxt.text = Localization.getLocalizedString(CaptionKey);
        if (yesBtnTxt is not null) yesBtnTxt.text = Localization.getLocalizedString(YesKey);
        if (noBtnTxt is not null) noBtnTxt.text = Localization.getLocalizedString(NoKey);
    }

    protected override void Start()
    {
        base.Start();
        if (yesBtn is not null) yesBtn.OnButtonClick = OnYes;
        if (noBtn is not null) noBtn.OnButtonClick = OnNo;
    }

    public override void OnShowStart() => isButtonClick = false;

    public void OnYes(ButtonsMain selfButton)
    {
        if (TakeAnswer(ref isButtonClick)) HideThen(OnPopUpExitYes);
    }

    public void OnNo(ButtonsMain selfButton)
    {
        if (TakeAnswer(ref isButtonClick)) Hide();
    }
}
