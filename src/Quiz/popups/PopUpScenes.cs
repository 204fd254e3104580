using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// The scene data of the dialogs: one builder per dialog, callable from any scene's builder (the scene needs its main
/// camera first). Each returns the dialog component, parked inactive until <c>Show</c> (with
/// <see cref="POPUP_HIDE_ACTION.SetInactive"/>, the default) or showing itself at once and destroyed after its hide
/// (<see cref="POPUP_HIDE_ACTION.Destroy"/>).
/// </summary>
/// <remarks>
/// <code>
/// var gate = PopUpScenes.BuildParentLock(e);           // once, in the scene builder
/// gate.ShowWithAction(_ => e.Urls.Open(url));          // any way out: runs only after the right sum is applied
///
/// var rate = PopUpScenes.BuildRateApp(e);
/// rate.OnPopUpRateApply = _ => gate.ShowWithAction(_ => OpenStorePage());
/// if (PopUp_RateApp.IsRateNow()) { rate.showDelay = 1f; rate.Show(); }
///
/// var exit = PopUpScenes.BuildExit(e);
/// exit.OnPopUpExitYes = _ => Leave();  exit.Show();
/// </code>
/// While a dialog is shown the time scale is 0 and <see cref="PopUp_Controller.isPopUpOpen"/> is set; the owner's
/// action runs after the hide completes, with time running again. Object names: the dialogs "PopUp_ParentLock",
/// "PopUp_RateApp", "PopUp_Exit"; inside them every button and label is named after its field ("buttonClose",
/// "applyBtn", "escBtn", the digits "0" to "9", "rateBtn", "remindBtn", "declideBtn", "yesBtn", "noBtn", "captionTxt" …).
/// </remarks>
public static class PopUpScenes
{
    public const string AtlasName = ContentManifest.PopupsAtlas;

    // Hidden dialogs wait far above the view, so a dialog is never seen at its place before it drops in.
    private const float ParkedY = 5000f;
    private const float ButtonDepth = -0.5f;
    private const float TextDepth = -0.6f;

    private static readonly Color CaptionTop = Color.FromBytes(120, 60, 20);
    private static readonly Color CaptionBottom = Color.FromBytes(80, 35, 10);
    private static readonly Color ButtonText = Color.FromBytes(255, 255, 255);
    private static readonly Color ButtonTextShade = Color.FromBytes(235, 240, 250);
    // White would be faint on the grey button.
    private static readonly Color GreyButtonText = Color.FromBytes(55, 60, 75);
    private static readonly Color SumTop = Color.FromBytes(30, 70, 150);
    private static readonly Color SumBottom = Color.FromBytes(15, 40, 100);

    /// <summary>The parental gate: caption, the sum, the entry, a keypad "1"…"9","0" (zero first in numBtnArr), clear and apply.</summary>
    public static PopUp_ParentLock BuildParentLock(Engine2D.Engine e, POPUP_HIDE_ACTION hideAction = POPUP_HIDE_ACTION.SetInactive)
    {
        var atlas = e.Resources.LoadAtlas(AtlasName);
        // Tall enough that the two-line caption sits below the starred band of the background, not across its stars.
        var (go, gate) = Frame<PopUp_ParentLock>(e, atlas, "PopUp_ParentLock", hideAction, new Vector2(680, 580));

        gate.captionTxt = Label(e, go, "captionTxt", new Vector3(0, 148, 0), 30, CaptionTop, CaptionBottom, TextAnchor.MiddleCenter, 600);
        gate.sampleTxt = Label(e, go, "sampleTxt", new Vector3(-15, 72, 0), 64, SumTop, SumBottom, TextAnchor.MiddleRight, 0);
        gate.decisionTxt = Label(e, go, "decisionTxt", new Vector3(5, 72, 0), 64, SumTop, SumBottom, TextAnchor.MiddleLeft, 0);

        var digits = new ButtonsMain[10];
        for (int d = 1; d <= 9; d++)
        {
            int row = (d - 1) / 5, col = (d - 1) % 5;
            digits[d] = Button(e, atlas, go, d.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector3(-220 + 110 * col, -22 - 105 * row, 0), new Vector2(96, 96));
        }
        digits[0] = Button(e, atlas, go, "0", new Vector3(220, -22 - 105, 0), new Vector2(96, 96));
        gate.numBtnArr = digits;
        gate.escBtn = Button(e, atlas, go, "escBtn", new Vector3(-120, -230, 0), new Vector2(96, 96), "clear");
        gate.applyBtn = Button(e, atlas, go, "applyBtn", new Vector3(80, -230, 0), new Vector2(200, 96), PopUp_ParentLock.ApplyDisableSprite);
        return Ready(gate);
    }

    /// <summary>The rate prompt: the question and the rate, remind and never buttons with their captions.</summary>
    public static PopUp_RateApp BuildRateApp(Engine2D.Engine e, POPUP_HIDE_ACTION hideAction = POPUP_HIDE_ACTION.SetInactive)
    {
        var atlas = e.Resources.LoadAtlas(AtlasName);
        var (go, rate) = Frame<PopUp_RateApp>(e, atlas, "PopUp_RateApp", hideAction, new Vector2(680, 500));
        rate.descriptionTxt = Label(e, go, "descriptionTxt", new Vector3(0, 120, 0), 36, CaptionTop, CaptionBottom, TextAnchor.MiddleCenter, 600);
        (rate.rateBtn, rate.rateBtnTxt) = CaptionedButton(e, atlas, go, "rateBtn", "rate_yes", new Vector3(0, 15, 0), new Vector2(340, 92), breathe: true);
        (rate.remindBtn, rate.remindBtnTxt) = CaptionedButton(e, atlas, go, "remindBtn", "rate_later", new Vector3(0, -85, 0), new Vector2(340, 92));
        (rate.declideBtn, rate.declideBtnTxt) = CaptionedButton(e, atlas, go, "declideBtn", "rate_never", new Vector3(0, -185, 0), new Vector2(340, 92),
            textTop: GreyButtonText, textBottom: GreyButtonText);
        return Ready(rate);
    }

    /// <summary>The exit confirmation: the question and the yes and no buttons with their captions.</summary>
    public static PopUp_Exit BuildExit(Engine2D.Engine e, POPUP_HIDE_ACTION hideAction = POPUP_HIDE_ACTION.SetInactive)
    {
        var atlas = e.Resources.LoadAtlas(AtlasName);
        var (go, exit) = Frame<PopUp_Exit>(e, atlas, "PopUp_Exit", hideAction, new Vector2(600, 380));
        exit.descriptionTxt = Label(e, go, "descriptionTxt", new Vector3(0, 60, 0), 44, CaptionTop, CaptionBottom, TextAnchor.MiddleCenter, 540);
        (exit.yesBtn, exit.yesBtnTxt) = CaptionedButton(e, atlas, go, "yesBtn", "exit_yes", new Vector3(-135, -90, 0), new Vector2(230, 90));
        (exit.noBtn, exit.noBtnTxt) = CaptionedButton(e, atlas, go, "noBtn", "exit_no", new Vector3(135, -90, 0), new Vector2(230, 90), breathe: true);
        return Ready(exit);
    }

    // The parts every dialog has: the object, its background, the close button in the top-right corner, the dimming.
    private static (GameObject, T) Frame<T>(Engine2D.Engine e, Atlas? atlas, string name, POPUP_HIDE_ACTION hideAction, Vector2 size)
        where T : PopUp_Controller, new()
    {
        var go = new GameObject(e, name);
        // Built inactive and activated by Ready, so the dialog's creation hook finds every field set even outside a scene load.
        go.SetActive(false);
        go.transform.position = new Vector3(0, ParkedY, 0);
        var bg = new GameObject(e, "selfBgSprite", go.transform);
        var bgSprite = SceneKit.Sprite(bg, atlas, "popup_bg", size);
        var close = Button(e, atlas, go, "buttonClose", new Vector3(size.X / 2 - 20, size.Y / 2 - 20, 0), new Vector2(84, 84), "close");
        var fade = go.AddComponent<PopUp_FadeController>();
        var popUp = go.AddComponent<T>();
        popUp.popupHideAction = hideAction;
        popUp.selfBgSprite = bgSprite;
        popUp.buttonClose = close;
        popUp.script_PopUp_FadeController = fade;
        return (go, popUp);
    }

    private static T Ready<T>(T popUp) where T : PopUp_Controller
    {
        popUp.gameObject.SetActive(true);
        return popUp;
    }

    private static ButtonsMain Button(Engine2D.Engine e, Atlas? atlas, GameObject parent, string name, Vector3 local, Vector2 size,
        string? sprite = null, bool breathe = false)
    {
        var go = new GameObject(e, name, parent.transform);
        go.transform.localPosition = local with { Z = ButtonDepth };
        SceneKit.Sprite(go, atlas, sprite ?? name, size);
        var b = SceneKit.Touchable<ButtonsMain>(go, size);
        b.IsAnimation = breathe;
        return b;
    }

    private static (ButtonsMain, TextLabel) CaptionedButton(Engine2D.Engine e, Atlas? atlas, GameObject parent, string name, string sprite,
        Vector3 local, Vector2 size, bool breathe = false, Color? textTop = null, Color? textBottom = null)
    {
        var button = Button(e, atlas, parent, name, local, size, sprite, breathe);
        // The caption rides on the button, so it swells and breathes with it.
        var caption = Label(e, button.gameObject, name + "Txt", new Vector3(0, 2, TextDepth - ButtonDepth), 34, textTop ?? ButtonText, textBottom ?? ButtonTextShade,
            TextAnchor.MiddleCenter, size.X - 24);
        return (button, caption);
    }

    private static TextLabel Label(Engine2D.Engine e, GameObject parent, string name, Vector3 local, float lineHeight, Color top, Color bottom,
        TextAnchor anchor, float maxWidth)
    {
        var go = new GameObject(e, name, parent.transform);
        go.transform.localPosition = local.Z == 0 ? local with { Z = TextDepth } : local;
        var label = go.AddComponent<TextLabel>();
        label.characterSize = lineHeight;
        label.topColor = top;
        label.bottomColor = bottom;
        label.anchor = anchor;
        label.maxWidth = maxWidth;
        return label;
    }
}
