using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>A label for the kind of button, carried in the scene data.</summary>
public enum BUTTON_TYPE
{
    none = 0,
    back = 1,
    f = 2,
    b = 3,
    e = 4,
    musik = 5,
    app = 6,
    rank = 7,
    ads = 8,
    repeate = 10,
    answerYes = 11,
    answerNo = 12,
    next = 13,
}

/// <summary>
/// The plain button of the screens: grows by a tenth while held, shrinks back when the touch ends and clicks
/// when it ends over the button. A switched-off button ignores touches.
/// </summary>
public class buttonsController : touchableItem, IKeyboardFocusable
{
    public delegate void actionButton(buttonsController button);

    private const float PressedScale = 1.1f;
    private const float ScaleTime = 0.05f;

    public actionButton? OnButtonClick;

    /// <summary>Scene data only: which kind of button this is.</summary>
    public BUTTON_TYPE buttonType;

    private bool isEnable = true;
    private bool isTouchDown;
    private Vector3 originalScale;

    public bool IsEnable
    {
        get => isEnable;
        set => isEnable = value;
    }

    /// <summary>Switched on, and its collider takes touches.</summary>
    public virtual bool AcceptsKeyboardPress =>
        isEnable && (gameObject.GetComponent<BoxCollider2D>() is not { } c || c.enabled);

    /// <summary>A press is held on the button.</summary>
    internal bool IsTouchDown => isTouchDown;

    protected override void Start()
    {
        originalScale = transform.localScale;
    }

    public override void touchDown()
    {
        if (!isEnable || isTouchDown) return;
        // A press before the first frame: the rest size is not known yet.
        if (originalScale == Vector3.Zero) originalScale = transform.localScale;
        isTouchDown = true;
        Engine.Tweens.StopAll(gameObject);
        Tween.ScaleTo(gameObject, new Vector3(PressedScale * originalScale.X, PressedScale * originalScale.Y, transform.localScale.Z), ScaleTime)
            .Ease(EaseType.easeInCirc);
    }

    public override void touchUp()
    {
        if (!Release()) return;
        if (OnButtonClick is not null) OnButtonClick(this);
        else buttonClick();
    }

    public override void touchUpOutside() => Release();

    /// <summary>The click when no <see cref="OnButtonClick"/> is set.</summary>
    public virtual void buttonClick() { }

    private bool Release()
    {
        if (!isEnable || !isTouchDown) return false;
        isTouchDown = false;
        Engine.Tweens.StopAll(gameObject);
        Tween.ScaleTo(gameObject, new Vector3(originalScale.X, originalScale.Y, transform.localScale.Z), ScaleTime)
            .Ease(EaseType.easeOutCirc);
        return true;
    }
}
