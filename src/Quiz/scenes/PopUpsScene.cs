using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// "PopUps": a small scene to try the dialogs. Three buttons open the parental gate, the rate prompt (whose rate answer
/// asks the gate) and the exit dialog; the label "lastAction" tells which owner's action ran. The buttons are outside
/// every dialog, so they ignore presses while one is shown.
/// </summary>
internal static class PopUpsScene
{
    public const string Name = "PopUps";

    public static void Build(Engine2D.Engine e)
    {
        SceneKit.MainCamera(e);
        var backdrop = SceneKit.Background(e, "backdrop", new Vector3(0, 0, 50), ContentManifest.Backdrops[1]);
        var atlas = e.Resources.LoadAtlas(PopUpScenes.AtlasName);

        var go = new GameObject(e, "PopUpsController");
        var c = go.AddComponent<PopUpsController>();
        c.backdrop = backdrop;
        c.openParentLock = Opener(e, atlas, "openParentLock", "rate_yes", new Vector3(-300, -300, 0));
        c.openRateApp = Opener(e, atlas, "openRateApp", "rate_later", new Vector3(0, -300, 0));
        c.openExit = Opener(e, atlas, "openExit", "exit_no", new Vector3(300, -300, 0));

        var labelGo = SceneKit.Object(e, "lastAction", new Vector3(0, 300, 0));
        c.lastAction = labelGo.AddComponent<TextLabel>();
        c.lastAction.characterSize = 40;
        c.lastAction.topColor = c.lastAction.bottomColor = Color.white;

        c.parentLock = PopUpScenes.BuildParentLock(e);
        c.rateApp = PopUpScenes.BuildRateApp(e);
        c.exit = PopUpScenes.BuildExit(e);
    }

    private static ButtonsMain Opener(Engine2D.Engine e, Atlas? atlas, string name, string sprite, Vector3 position)
    {
        var go = SceneKit.Object(e, name, position);
        SceneKit.Sprite(go, atlas, sprite, new Vector2(260, 84));
        var b = SceneKit.Touchable<ButtonsMain>(go, new Vector2(260, 84));
        var caption = SceneKit.Object(e, "caption", new Vector3(0, 2, -0.1f), go.transform);
        var label = caption.AddComponent<TextLabel>();
        label.characterSize = 32;
        label.text = name;
        return b;
    }
}

/// <summary>Wires the "PopUps" scene: each opener shows its dialog; each owner's action writes itself to "lastAction".</summary>
internal sealed class PopUpsController : Component
{
    public BackGroundController? backdrop;
    public ButtonsMain? openParentLock, openRateApp, openExit;
    public TextLabel? lastAction;
    public PopUp_ParentLock? parentLock;
    public PopUp_RateApp? rateApp;
    public PopUp_Exit? exit;

    protected override void Start()
    {
        backdrop?.GenerateBg();
        if (lastAction is not null) lastAction.text = "-";
        if (openParentLock is not null) openParentLock.OnButtonClick = _ => parentLock?.ShowWithAction(_ => Done("gate passed"));
        if (openRateApp is not null) openRateApp.OnButtonClick = _ => rateApp?.Show();
        if (openExit is not null) openExit.OnButtonClick = _ => exit?.Show();
        if (rateApp is not null) rateApp.OnPopUpRateApply = _ => parentLock?.ShowWithAction(_ => Done("rate: gate passed"));
        if (exit is not null) exit.OnPopUpExitYes = _ => Done("exit: yes");
    }

    private void Done(string what)
    {
        if (lastAction is not null) lastAction.text = what;
    }
}
