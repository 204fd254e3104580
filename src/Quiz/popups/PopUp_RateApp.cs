namespace Quiz;

/// <summary>
/// The rate-the-app prompt: rate (hides, then runs <see cref="OnPopUpRateApply"/>), remind me later (resets the
/// counter) and never (no more prompts). Its static part decides when the prompt is due: the main menu calls
/// <see cref="IsRateNow"/> once per start, which counts one event; the prompt is due at 2 events, then at 6.
/// </summary>
/// <remarks>The counters live in the preferences store, written at once; the static mirrors load once per run.</remarks>
public class PopUp_RateApp : PopUp_Controller
{
    public const string DescriptionKey = "PopUpRate_Description";
    public const string RateKey = "PopUpRate_ButtonRate";
    public const string RemindKey = "PopUpRate_ButtonRemind";
    public const string DeclineKey = "PopUpRate_ButtonDeclie";

    public const string RateNotShowKey = "RateNotShow";
    public const string EventsUntilPromptKey = "EventsUntilPrompt";
    public const string UsesUntilPromptKey = "UsesUntilPrompt";
    public const string NeedEventsUntilPromptKey = "NeedEventsUntilPrompt";

    private const int FirstNeed = 2;
    private const int LaterNeed = 6;

    private static bool isRateInit;
    private static bool isRateNotShow = true;
    private static int curEventsUntilPrompt;
    private static int curUsesUntilPrompt;
    private static int needEventsUntilPrompt = FirstNeed;
    private static readonly int needUsesUntilPrompt = 0;

    public actionPopUpEvent? OnPopUpRateApply;
    public Engine2D.TextLabel? descriptionTxt;
    public Engine2D.TextLabel? rateBtnTxt;
    public Engine2D.TextLabel? remindBtnTxt;
    public Engine2D.TextLabel? declideBtnTxt;
    public ButtonsMain? rateBtn;
    public ButtonsMain? remindBtn;
    public ButtonsMain? declideBtn;

    private bool isButtonClick;

    static PopUp_RateApp()
    {
        Platform.OnBind(Reset);
    }

    public static int NeedEventsUntilPrompt
    {
        get { RateInit(); return needEventsUntilPrompt; }
    }

    public static bool IsRateNotShow
    {
        get { RateInit(); return isRateNotShow; }
        set { isRateNotShow = value; ConfigMain.SetInt(RateNotShowKey, value ? 1 : 0); }
    }

    public static int CurEventsUntilPrompt
    {
        get { RateInit(); return curEventsUntilPrompt; }
        set { curEventsUntilPrompt = value; ConfigMain.SetInt(EventsUntilPromptKey, value); }
    }

    public static int CurUsesUntilPrompt
    {
        get { RateInit(); return curUsesUntilPrompt; }
        set
        {
            if (IsRateNotShow) return;
            curUsesUntilPrompt = value;
            ConfigMain.SetInt(UsesUntilPromptKey, value);
        }
    }

    /// <summary>Loads the persisted values once per run; any non-zero "RateNotShow" means never.</summary>
    public static void RateInit()
    {
        if (isRateInit) return;
        isRateNotShow = ConfigMain.GetInt(RateNotShowKey, 0) != 0;
        curEventsUntilPrompt = ConfigMain.GetInt(EventsUntilPromptKey, 0);
        curUsesUntilPrompt = ConfigMain.GetInt(UsesUntilPromptKey, 1);
        needEventsUntilPrompt = ConfigMain.GetInt(NeedEventsUntilPromptKey, FirstNeed);
        isRateInit = true;
    }

    /// <summary>Counts one event and tells whether the prompt is due. The counter is not reset here; only the answers reset it.</summary>
    public static bool IsRateNow()
    {
        if (IsRateNotShow) return false;
        CurEventsUntilPrompt = CurEventsUntilPrompt + 1;
        if (CurEventsUntilPrompt < NeedEventsUntilPrompt) return false;
        if (CurUsesUntilPrompt < needUsesUntilPrompt) return false;
        if (needEventsUntilPrompt == FirstNeed)
        {
            needEventsUntilPrompt = LaterNeed;
            ConfigMain.SetInt(NeedEventsUntilPromptKey, LaterNeed);
        }
        return true;
    }

    protected override void Awake()
    {
        if (descriptionTxt is not null) descriptionTxt.text = Localization.getLocalizedString(DescriptionKey);
        if (rateBtnTxt is not null) rateBtnTxt.text = Localization.getLocalizedString(RateKey);
        if (remindBtnTxt is not null) remindBtnTxt.text = Localization.getLocalizedString(RemindKey);
        if (declideBtnTxt is not null) declideBtnTxt.text = Localization.getLocalizedString(DeclineKey);
    }

    protected override void Start()
    {
        base.Start();
        if (rateBtn is not null) rateBtn.OnButtonClick = OnRate;
        if (remindBtn is not null) remindBtn.OnButtonClick = OnRemind;
        if (declideBtn is not null) declideBtn.OnButtonClick = OnDeclide;
    }

    public override void OnShowStart() => isButtonClick = false;

    public void OnRate(ButtonsMain selfButton)
    {
        if (TakeAnswer(ref isButtonClick)) HideThen(OnPopUpRateApply);
    }

    public void OnRemind(ButtonsMain selfButton)
    {
        if (!TakeAnswer(ref isButtonClick)) return;
        ResetCounters();
        Hide();
    }

    public void OnDeclide(ButtonsMain selfButton)
    {
        if (!TakeAnswer(ref isButtonClick)) return;
        IsRateNotShow = true;
        Hide();
    }

    /// <summary>The close button and the back key: like remind, without the guard.</summary>
    public override void OnButtonCloseClick(ButtonsMain selfButton)
    {
        ResetCounters();
        Hide();
    }

    // Remind and close: the prompt comes due again after a full count.
    private static void ResetCounters()
    {
        CurEventsUntilPrompt = 0;
        CurUsesUntilPrompt = 0;
    }

    protected override void Update()
    {
        if (BackKeyDown()) OnButtonCloseClick(buttonClose!);
    }

    internal static void Reset()
    {
        isRateInit = false;
        isRateNotShow = true;
        curEventsUntilPrompt = 0;
        curUsesUntilPrompt = 0;
        needEventsUntilPrompt = FirstNeed;
    }
}
