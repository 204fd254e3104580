using System.Globalization;
using Engine2D;

namespace Quiz;

/// <summary>
/// The parental gate before every way out of the app: the sum of two numbers from 1 to 8, entered on a keypad.
/// Apply is usable only while the entry equals the sum; it hides the dialog and then runs
/// <see cref="OnPopUpParentLockApply"/>. The close button and the back key close it without running anything.
/// </summary>
/// <remarks>
/// Use: <c>gate.ShowWithAction(_ => Open(url))</c>, or set <see cref="OnPopUpParentLockApply"/> and call Show.
/// The gate object lives in the scene (built by <see cref="PopUpScenes.BuildParentLock"/>) and is reused.
/// </remarks>
public class PopUp_ParentLock : PopUp_Controller
{
    public const string CaptionKey = "PopUpParentLock_Caption";
    public const string ApplyEnableSprite = "Button_ApplyEnable";
    public const string ApplyDisableSprite = "Button_ApplyDisable";
    private const int MaxDigits = 3;

    public actionPopUpEvent? OnPopUpParentLockApply;
    public TextLabel? captionTxt;
    public TextLabel? sampleTxt;
    public TextLabel? decisionTxt;
    public ButtonsMain[] numBtnArr = Array.Empty<ButtonsMain>();
    public ButtonsMain? applyBtn;
    public ButtonsMain? escBtn;

    private bool isApplyButtonClick;
    private SpriteRenderer? applyBtnSprite;
    private int num1;
    private int num2;
    private string strSample = "";

    /// <summary>The sum asked for in the current show.</summary>
    public int Sum => num1 + num2;

    /// <summary>Shows the gate; <paramref name="onPassed"/> runs once the right answer is applied and the gate is hidden.</summary>
    public void ShowWithAction(actionPopUpEvent onPassed)
    {
        OnPopUpParentLockApply = onPassed;
        Show();
    }

    protected override void Start()
    {
        base.Start();
        applyBtnSprite = applyBtn?.GetComponent<SpriteRenderer>();
        foreach (var b in numBtnArr) b.OnButtonClick = OnNumBtnClick;
        ZerroBtnDisable(true);
        if (applyBtn is not null) applyBtn.OnButtonClick = OnApplyBtnClick;
        if (escBtn is not null) escBtn.OnButtonClick = OnEscBtnClick;
    }

    public override void OnShowStart()
    {
        num1 = Engine.Random.Range(1, 9);
        num2 = Engine.Random.Range(1, 9);
        if (captionTxt is not null) captionTxt.text = Localization.getLocalizedString(CaptionKey);
        if (sampleTxt is not null) sampleTxt.text = string.Format(CultureInfo.InvariantCulture, "{0}+{1}=", num1, num2);
        isApplyButtonClick = false;
        ResetEntry();
    }

    /// <summary>Replaces the drawn question (tests that need a given sum).</summary>
    internal void SetQuestion(int first, int second)
    {
        num1 = first;
        num2 = second;
        if (sampleTxt is not null) sampleTxt.text = string.Format(CultureInfo.InvariantCulture, "{0}+{1}=", num1, num2);
    }

    public void OnNumBtnClick(ButtonsMain selfButton)
    {
        strSample += selfButton.gameObject.name;
        if (decisionTxt is not null) decisionTxt.text = strSample;
        bool right = short.TryParse(strSample, NumberStyles.None, CultureInfo.InvariantCulture, out short value) && value == Sum;
        ApplyBtnDisable(!right);
        ZerroBtnDisable(false);
        if (strSample.Length >= MaxDigits) NumBtnDisable(true);
    }

    public void OnEscBtnClick(ButtonsMain selfButton) => ResetEntry();

    /// <summary>Digit keys press the keypad's digits, Backspace the clear key, Enter apply when nothing is focused:
    /// each as a touch on that button would, so a locked digit stays locked.</summary>
    public override bool OnScopeKey(KeyCode key, bool nothingFocused)
    {
        ButtonsMain? target = key switch
        {
            >= KeyCode.Digit0 and <= KeyCode.Digit9 => numBtnArr.FirstOrDefault(b => b.gameObject.name == ((int)(key - KeyCode.Digit0)).ToString(CultureInfo.InvariantCulture)),
            KeyCode.Backspace => escBtn,
            KeyCode.Enter when nothingFocused => applyBtn,
            _ => null,
        };
        if (target is null) return false;
        if (target.AcceptsKeyboardPress) KeyboardFocus.Tap(Engine, target);
        return true;
    }

    public void OnApplyBtnClick(ButtonsMain selfButton)
    {
        if (TakeAnswer(ref isApplyButtonClick)) HideThen(OnPopUpParentLockApply);
    }

    public void ApplyBtnDisable(bool flag)
    {
        if (applyBtn is null || applyBtn.IsDisable == flag) return;
        applyBtn.IsDisable = flag;
        applyBtnSprite?.SetSprite(flag ? ApplyDisableSprite : ApplyEnableSprite);
    }

    public void NumBtnDisable(bool flag)
    {
        foreach (var b in numBtnArr) b.IsDisable = flag;
    }

    public void ZerroBtnDisable(bool flag)
    {
        if (numBtnArr.Length > 0) numBtnArr[0].IsDisable = flag;
    }

    // All digits but zero usable, apply not, nothing entered; the question stays.
    private void ResetEntry()
    {
        ApplyBtnDisable(true);
        NumBtnDisable(false);
        ZerroBtnDisable(true);
        strSample = "";
        if (decisionTxt is not null) decisionTxt.text = "";
    }
}
