using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>What becomes of a dialog object once it is hidden.</summary>
public enum POPUP_HIDE_ACTION
{
    Destroy = 0,
    SetInactive = 1,
}

/// <summary>
/// The base of every dialog. Showing pauses the game (time scale 0), dims the view and drops the dialog in from above
/// with an overshoot; hiding drops it out below, clears the dimming, restores the time scale and then runs
/// <see cref="OnPopUpHide"/>, the action the dialog was closed with. Escape (the back key) and the menu key hide it.
/// </summary>
/// <remarks>
/// Hooks: Start swaps placeholder textures, wires the close button, and either parks the dialog inactive
/// (<see cref="POPUP_HIDE_ACTION.SetInactive"/>, waiting for <see cref="Show"/>) or shows it at once (a copy of a
/// template). Subclasses call the base Start first. The show, hide and fade tweens run in real time and belong to the
/// dialog's objects. <see cref="isPopUpOpen"/> is one process-wide flag for all dialogs, set by Show and cleared when a
/// hide completes; the main menu and the grid read it to ignore their own input meanwhile.
/// </remarks>
public class PopUp_Controller : Component, IKeyboardScope
{
    public delegate void actionPopUpEvent(PopUp_Controller popUp);

    private const float MoveTime = 0.5f;
    private const float HideMargin = 30f;
    private const float DepthBeforeCamera = 3f;
    private const float PlaneBehindDialog = 0.1f;

    public static bool isPopUpOpen;

    public POPUP_HIDE_ACTION popupHideAction = POPUP_HIDE_ACTION.Destroy;
    public PopUp_FadeController? script_PopUp_FadeController;
    public ButtonsMain? buttonClose;
    public SpriteRenderer? selfBgSprite;
    public actionPopUpEvent? OnPopUpShow;
    public actionPopUpEvent? OnPopUpHide;
    public float showDelay;

    /// <summary>A hide has started since the last Show; further hides are ignored, and so are answers (<see cref="TakeAnswer"/>).</summary>
    protected bool isPopUpHide;

    // A Show that came before this dialog's first frame (the menu shows the rate prompt from its own Start).
    private bool isShowRequested;

    // Shown and not yet finished hiding; a Hide of a dialog that is not up must not clear another dialog's pause.
    private bool isShowing;

    static PopUp_Controller()
    {
        Platform.OnBind(() => isPopUpOpen = false);
    }

    protected override void Start()
    {
        SpriteTexturesController.ChangeTexturesAllChild(gameObject);
        if (buttonClose is not null) buttonClose.OnButtonClick = OnButtonCloseClick;
        if (popupHideAction == POPUP_HIDE_ACTION.SetInactive)
        {
            if (!isShowRequested) gameObject.SetActive(false);
        }
        else if (!isShowRequested)
        {
            Show();
        }
    }

    /// <summary>Opens the dialog: sets the flag, activates it and starts the show after <see cref="showDelay"/>.</summary>
    public void Show()
    {
        isShowRequested = true;
        isShowing = true;
        isPopUpOpen = true;
        isPopUpHide = false;
        gameObject.SetActive(true);
        CancelInvoke(nameof(ShowStart));
        Invoke(nameof(ShowStart), showDelay);
    }

    /// <summary>Closes the dialog; a second call while a hide runs is ignored.</summary>
    public void Hide()
    {
        if (isPopUpHide || !isShowing) return;
        isPopUpHide = true;
        if (IsInvoking(nameof(ShowStart)))
        {
            // Never shown: nothing moved, nothing dimmed, the game was not paused; it just stays hidden.
            CancelInvoke(nameof(ShowStart));
            isPopUpOpen = false;
            Time.timeScale = 1f;
            Finish();
            return;
        }
        script_PopUp_FadeController?.FadeOut();
        float y = -(ConfigMain.CameraSize.Y * 0.5f) - BgHeight * 0.5f - HideMargin;
        Tween.MoveToY(gameObject, y, MoveTime).Ease(EaseType.easeInBack).RealTime()
            .OnComplete(gameObject, nameof(OnHideComplete));
    }

    public virtual void OnButtonCloseClick(ButtonsMain selfButton) => Hide();

    /// <summary>
    /// Takes an answer of the dialog: true for the first since the show, which sets <paramref name="answered"/>. A tap
    /// that comes while the dialog is already closing (after the close button, say) is not taken as an answer.
    /// </summary>
    protected bool TakeAnswer(ref bool answered)
    {
        if (answered || isPopUpHide) return false;
        answered = true;
        return true;
    }

    /// <summary>Hides the dialog; <paramref name="action"/> runs once the hide has completed.</summary>
    protected void HideThen(actionPopUpEvent? action)
    {
        OnPopUpHide = action;
        Hide();
    }

    /// <summary>While the dialog is up the keyboard focus stays among its buttons.</summary>
    public bool IsKeyboardScopeActive => isActiveAndEnabled && !isPopUpHide;

    public Transform KeyboardScopeRoot => transform;

    /// <summary>A key this dialog takes for itself before the focus moves; true when used.</summary>
    public virtual bool OnScopeKey(KeyCode key, bool nothingFocused) => false;

    public virtual void ShowStart()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        Time.timeScale = 0f;
        var camera = Engine.MainCamera;
        var c = camera?.transform.position ?? Vector3.Zero;
        var placed = new Vector3(c.X, c.Y, c.Z + DepthBeforeCamera);
        script_PopUp_FadeController?.FadeIn(placed.Z + PlaneBehindDialog);
        OnPopUpHide = null;
        // The dialog waits above the view from this frame on, so it is never seen at its place before the drop.
        transform.position = placed with { Y = ConfigMain.CameraSize.Y * 0.5f + BgHeight * 0.5f };
        Tween.MoveTo(gameObject, placed, MoveTime).Ease(EaseType.easeOutBack).RealTime()
            .OnStart(() => Engine.Report("popup", gameObject.name + " shown"))
            .OnStart(gameObject, nameof(OnShowStart))
            .OnUpdate(gameObject, nameof(OnShowUpdate))
            .OnComplete(gameObject, nameof(OnShowComplete));
    }

    public virtual void OnShowStart() { }

    public virtual void OnShowUpdate() { }

    public virtual void OnShowComplete() => OnPopUpShow?.Invoke(this);

    public virtual void OnHideComplete()
    {
        isPopUpOpen = false;
        Time.timeScale = 1f;
        Engine.Report("popup", gameObject.name + " hidden");
        OnPopUpHide?.Invoke(this);
        Finish();
    }

    protected override void Update()
    {
        if (BackKeyDown()) Hide();
    }

    /// <summary>Escape (the device's back key) or the menu key went down this frame.</summary>
    protected bool BackKeyDown() => Engine.Input.GetKeyDown(KeyCode.Escape) || Engine.Input.GetKeyDown(KeyCode.Menu);

    /// <summary>
    /// A dialog that goes while it is up (its scene was left, say: a tile touched as the dialog closed) takes its
    /// pause with it; otherwise the next scene would start paused behind a dialog that no longer exists.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!isShowing) return;
        isShowing = false;
        isPopUpOpen = false;
        Time.timeScale = 1f;
    }

    private float BgHeight => selfBgSprite is null ? 0f : selfBgSprite.bounds.size.Y;

    private void Finish()
    {
        // The hide callback may have shown this same dialog again; then it stays.
        if (isPopUpOpen && !isPopUpHide) return;
        isShowing = false;
        if (popupHideAction == POPUP_HIDE_ACTION.Destroy)
        {
            Engine.Destroy(gameObject);
            return;
        }
        gameObject.SetActive(false);
        script_PopUp_FadeController?.DeleteFadePlane();
    }
}
