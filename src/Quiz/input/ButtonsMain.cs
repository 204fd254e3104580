using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// The button of the dialogs: swells to 1.15 while pressed, settles back when the touch ends and clicks when it ends
/// after a press on it. It may breathe (width and height pulse between 0.95 and 1 out of step). Press and release
/// run in real time, so they work while a dialog has stopped game time. While any dialog is active, only buttons
/// inside an active dialog accept a press.
/// </summary>
/// <remarks>
/// Hooks: Start begins the breathing (when <see cref="IsAnimation"/>); the touch operations come from the per-frame
/// poll of <see cref="touchableItem"/>. Every tween belongs to the button's object and ends with it.
/// </remarks>
public class ButtonsMain : touchableItem, IKeyboardFocusable
{
    public delegate void actionButtonsEvent(ButtonsMain selfButton);

    // The press and release tweens carry this name, so a new one replaces the running one and the breathing is left alone.
    private const string PressTweenName = "ButtonsMain.press";

    public actionButtonsEvent? OnButtonClick;
    public bool IsAnimation;
    public bool IsIngnoreTimeScale = true;

    private readonly float scaleTo = 1.15f;
    private float curScaleX = 1f;
    private float curScaleY = 1f;
    private readonly float timeScale = 0.15f;
    private bool isTouchDown;
    private bool isDisable;
    private bool isScaleIn;
    private readonly float scaleUp = 1f;
    private readonly float scaleDown = 0.95f;
    private readonly float time = 1f;

    public bool IsDisable
    {
        get => isDisable;
        set => isDisable = value;
    }

    /// <summary>A press on the button is held.</summary>
    internal bool IsTouchDown => isTouchDown;

    protected override void Start()
    {
        if (!IsAnimation) return;
        ScaleXDown();
        ScaleYUp();
    }

    public void ScaleIn()
    {
        isScaleIn = true;
        float d = (scaleTo - transform.localScale.X) * timeScale / (scaleTo - 1f);
        Engine.Tweens.StopByName(gameObject, PressTweenName);
        Engine.Tweens.Pause(gameObject);
        Tween.ScaleTo(gameObject, new Vector3(scaleTo, scaleTo, transform.localScale.Z), Math.Max(0f, d))
            .Ease(EaseType.easeOutQuint).RealTime().Named(PressTweenName);
    }

    public void ScaleOut()
    {
        if (!isScaleIn) return;
        isScaleIn = false;
        float d = (transform.lossyScale.X - 1f) * timeScale / (scaleTo - 1f);
        if (d < 0f) d = 0.05f;
        Engine.Tweens.StopByName(gameObject, PressTweenName);
        Tween.ScaleTo(gameObject, new Vector3(curScaleX, curScaleY, transform.localScale.Z), d)
            .Ease(EaseType.easeOutQuint).RealTime().Named(PressTweenName)
            .OnComplete(gameObject, nameof(OnScaleOutComplete));
    }

    public void OnScaleOutComplete() => Engine.Tweens.Resume(gameObject);

    public void ScaleXUp() => Breath(scaleDown, scaleUp, EaseType.easeInSine, nameof(UpdateScaleX), nameof(ScaleXDown));
    public void ScaleXDown() => Breath(scaleUp, scaleDown, EaseType.easeOutSine, nameof(UpdateScaleX), nameof(ScaleXUp));
    public void ScaleYUp() => Breath(scaleDown, scaleUp, EaseType.easeInSine, nameof(UpdateScaleY), nameof(ScaleYDown));
    public void ScaleYDown() => Breath(scaleUp, scaleDown, EaseType.easeOutSine, nameof(UpdateScaleY), nameof(ScaleYUp));

    private void Breath(float from, float to, EaseType ease, string update, string next) =>
        Tween.ValueTo(gameObject, from, to, time).Ease(ease).RealTime(IsIngnoreTimeScale)
            .OnUpdate(gameObject, update).OnComplete(gameObject, next);

    public void UpdateScaleX(float val)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(val, s.Y, s.Z);
        curScaleX = val;
    }

    public void UpdateScaleY(float val)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X, val, s.Z);
        curScaleY = val;
    }

    public override void touchDown()
    {
        if (isDisable) return;
        if (!InsideEveryActiveDialogRule()) return;
        isTouchDown = true;
        ScaleIn();
    }

    public override void touchUp()
    {
        ScaleOut();
        if (!isTouchDown) return;
        OnButtonClick?.Invoke(this);
        isTouchDown = false;
    }

    public override void touchUpOutside()
    {
        ScaleOut();
        isTouchDown = false;
    }

    /// <summary>Switched on, its collider takes touches, and no dialog keeps it from being pressed.</summary>
    public virtual bool AcceptsKeyboardPress =>
        !isDisable && (gameObject.GetComponent<BoxCollider2D>() is not { } c || c.enabled) && InsideEveryActiveDialogRule();

    // With no active dialog every button may be pressed; with one, only the buttons inside an active dialog.
    private bool InsideEveryActiveDialogRule()
    {
        bool anyDialog = false;
        foreach (var popUp in Engine.FindObjectsOfType<PopUp_Controller>())
        {
            if (!popUp.isActiveAndEnabled) continue;
            anyDialog = true;
            foreach (var b in popUp.gameObject.GetComponentsInChildren<ButtonsMain>())
                if (b.isActiveAndEnabled && b.gameObject == gameObject) return true;
        }
        return !anyDialog;
    }
}

/// <summary>A dialog-style button that takes a top corner of the view when it starts: back top left, info top right.</summary>
public class PopUp_Buttons : ButtonsMain
{
    public enum POPUP_BUTTONS_TYPE
    {
        none = 0,
        back = 1,
        info = 2,
    }

    private const float Margin = 25f;

    public POPUP_BUTTONS_TYPE buttonType;

    protected override void Awake() => SpriteTexturesController.ChangeTextures(gameObject);

    // Corner buttons do not breathe.
    protected override void Start() => SetPosition();

    public void SetPosition()
    {
        if (buttonType == POPUP_BUTTONS_TYPE.none) return;
        var renderer = gameObject.GetComponent<MeshRenderer>();
        var camera = Engine.MainCamera;
        if (renderer is null || camera is null) return;
        var size = renderer.bounds.size;
        float w = size.X, h = size.Y;
        var view = ConfigMain.CameraSize;
        float z = camera.transform.position.Z + 5f;
        float y = view.Y / 2f - h / 2f - Margin;
        float x = buttonType == POPUP_BUTTONS_TYPE.back ? w / 2f - view.X / 2f + Margin : view.X / 2f - w / 2f - Margin;
        transform.position = new Vector3(x, y, z);
    }
}
