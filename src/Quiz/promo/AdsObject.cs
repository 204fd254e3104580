using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// The banner on screen: a flat picture that slides in from outside the view to its corner and slides out again at
/// the first press. A press on the banner asks the parental gate before its link is opened; a press anywhere else only
/// dismisses it. Touches count only while the banner rests in view. The slides run in real time, so a dialog that
/// stops game time does not stop them.
/// </summary>
/// <remarks>
/// Made by <see cref="AdsController.Show"/> as a copy of the scene's template (a 10 × 10 plane turned to face the camera)
/// and driven through <see cref="UpdateImage"/>, <see cref="ShowPos"/>, <see cref="HidePos"/> and <see cref="Show"/>.
/// After its slide-out it stays in the scene, inactive, until the scene ends.
/// </remarks>
public class AdsObject : touchableItem
{
    public const string EventShow = "AdsOur_Show";
    public const string EventClick = "AdsOur_Click";
    public const string EventOpenUrl = "AdsOur_OpenUrl";

    /// <summary>The child whose flat box makes the banner cover what lies behind it for the 2D hit query.</summary>
    public const string CoverName = "AdsObjectCover";

    /// <summary>Slide speed in world units per second.</summary>
    public const float SlideSpeed = 400f;

    protected string strShader = Material.AlphaBlendedShader;

    private Vector3 showPos;
    private Vector3 hidePos;
    private AdsStruct? objectInfo;
    private bool isShow;
    private bool isHiding;

    public Vector3 ShowPos
    {
        get => showPos;
        set => showPos = value;
    }

    /// <summary>Writing it also puts the banner there at once.</summary>
    public Vector3 HidePos
    {
        get => hidePos;
        set
        {
            hidePos = value;
            transform.position = value;
        }
    }

    /// <summary>Resting in view and answering touches.</summary>
    public bool IsShow => isShow;

    public AdsStruct? ObjectInfo => objectInfo;

    /// <summary>Takes the picture and sizes the banner to one world unit per pixel on the ten-unit plane.</summary>
    public void UpdateImage(AdsStruct _info)
    {
        objectInfo = _info;
        if (_info.AppTexture is not { } texture) return;
        // The negative x mirrors the plane back, as the template's turn to face the camera mirrors it.
        transform.localScale = new Vector3(-0.1f * texture.width, 1f, 0.1f * texture.height);
        var renderer = gameObject.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.material.shader = strShader;
            renderer.material.mainTexture = texture;
        }
        // The plane's own box: its hit area for the collider test.
        var box = gameObject.GetComponent<BoxCollider>() ?? gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 0f, 10f);
        // Buttons and tiles find their presses with the 2D query, which sees no 3D box: without a 2D one in front of
        // them, a press on the banner would also press whatever it covers. Turned back by 90° about x, the child's
        // x–y plane is the view's.
        var cover = transform.Find(CoverName)?.gameObject ?? new GameObject(Engine, CoverName, transform);
        cover.transform.localPosition = Vector3.Zero;
        cover.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        cover.transform.localScale = Vector3.One;
        var flat = cover.GetComponent<BoxCollider2D>() ?? cover.AddComponent<BoxCollider2D>();
        flat.size = new Vector2(10f, 10f);
    }

    public void Show(float delay) => Invoke(nameof(StartShow), delay);

    public void StartShow()
    {
        Engine.Tweens.StopAll(gameObject);
        Tween.MoveTo(gameObject, showPos, 0f).Axes(true, true, false).Speed(SlideSpeed).RealTime()
            .Ease(EaseType.easeOutBack).OnComplete(gameObject, nameof(OnShowComplete));
    }

    public void OnShowComplete()
    {
        Engine.Analytics.LogEvent(EventShow);
        isShow = true;
    }

    public void Hide()
    {
        isShow = false;
        isHiding = true;
        CancelInvoke(nameof(StartShow));
        Engine.Tweens.StopAll(gameObject);
        Tween.MoveTo(gameObject, hidePos, 0f).Axes(true, true, false).Speed(SlideSpeed).RealTime()
            .Ease(EaseType.easeInBack).OnComplete(gameObject, nameof(OnHideComplete));
    }

    public void OnHide() => Hide();

    /// <summary>The view changed size: the resting and waiting places move with its corner, and a slide under way goes on to the new one.</summary>
    public void Relocate(Vector3 show, Vector3 hide)
    {
        bool sliding = Engine.Tweens.Count(gameObject) > 0;
        showPos = show;
        hidePos = hide;
        if (isShow) transform.position = new Vector3(show.X, show.Y, transform.position.Z);
        else if (sliding && isHiding) Hide();
        else if (sliding) StartShow();
        else transform.position = new Vector3(hide.X, hide.Y, transform.position.Z);
    }

    public void OnHideComplete() => gameObject.SetActive(false);

    /// <summary>The gate has been passed: opens the link, if it is a web or store link.</summary>
    public void OnOpenUrl(PopUp_Controller popUp)
    {
        string link = objectInfo?.AppLink ?? "";
        if (BannerLink.Problem(link) is { } problem)
        {
            Log.Warning($"Banner: the link \"{link}\" is not opened: {problem}");
            return;
        }
        Engine.Analytics.LogEvent(EventOpenUrl);
        Engine.Urls.Open(link);
    }

    public override void touchDown()
    {
        if (!isShow) return;
        // The banner lies behind an open dialog; a press there belongs to the dialog.
        if (PopUp_Controller.isPopUpOpen) return;
        Engine.Analytics.LogEvent(EventClick);
        var gate = ParentGate();
        if (gate is null)
        {
            // Without a gate the link stays closed: nothing leaves the app unguarded.
            Log.Warning("Banner: no parental gate in this scene; the link is not opened");
        }
        else
        {
            gate.ShowWithAction(OnOpenUrl);
        }
        Hide();
    }

    public override void touchUp()
    {
        if (!isShow) return;
        transform.position = hidePos;
        Hide();
    }

    public override void touchDownOutside()
    {
        if (!isShow) return;
        Hide();
    }

    public override void touchUpOutside() { }

    /// <summary>The menu's gate, the one every way out of the app passes.</summary>
    private static PopUp_ParentLock? ParentGate() => MainMenu_mainScript.instance?.script_PopUp_ParentLock;
}
