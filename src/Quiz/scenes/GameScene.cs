using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// The objects of the "Game" scene. Design size 1024 × 768 (world units are design pixels, y up, larger z farther):
/// the picture fills the top, the control panel the bottom strip; back and repeat sit in the top corners,
/// yes and no (or the two written answers) on the panel, next waits below the view until it slides up.
/// </summary>
internal static class GameScene
{
    public const string AtlasName = GameSprites.Atlas;
    public const float NextRestY = -500f;
    public const float TextOutY = -1000f;
    /// <summary>Room kept clear between a written text and the top and bottom edges of its plate.</summary>
    public const float TextPlateMargin = 4f;

    public static void Build(Engine2D.Engine e)
    {
        SceneKit.MainCamera(e);
        SceneKit.EnsureMusic(e);
        var atlas = e.Resources.LoadAtlas(AtlasName);
        string lang = ConfigMain.CurrentLanguages;

        var backdrop = SceneKit.Background(e, "script_BackGround2", new Vector3(0, 0, 50), ContentNames.GameBackdrop);
        // The picture's depth is taken from its vertical coordinate when it is laid out: 10 keeps it behind the buttons.
        var picture = SceneKit.Background(e, "script_BackGround", new Vector3(0, 10, 20), ContentNames.PictureName(ConfigMain.ISelectImg));

        var panelGo = SceneKit.Object(e, "controlPanelSprite", new Vector3(0, -325, 5));
        var panel = SceneKit.Sprite(panelGo, atlas, GameSprites.Panel(APP_VERSION.EditionA), new Vector2(1366, 118));

        var yes = AnswerButton(e, atlas, "buttonYes", new Vector3(-190, -325, 0), GameSprites.YesLabel(lang), GameSprites.YesAnimation, BUTTON_TYPE.answerYes);
        var no = AnswerButton(e, atlas, "buttonNo", new Vector3(190, -325, 0), GameSprites.NoLabel(lang), GameSprites.NoAnimation, BUTTON_TYPE.answerNo);
        var repeat = IconButton(e, atlas, "buttonRepeat", new Vector3(450, 320, 0), GameSprites.Repeat, BUTTON_TYPE.repeate);
        var back = IconButton(e, atlas, "buttonBack", new Vector3(-450, 320, 0), GameSprites.Back, BUTTON_TYPE.back);
        var next = IconButton(e, atlas, "buttonNext", new Vector3(440, NextRestY, 0), GameSprites.Next, BUTTON_TYPE.next);

        var smileGo = SceneKit.Object(e, "flySmileSprite", new Vector3(0, -450, 1));
        var smile = SceneKit.Sprite(smileGo, atlas, GameSprites.SmileRight, new Vector2(130, 130));

        var left = TextObject(e, atlas, "textGameLeft", new Vector3(-250, TextOutY, 0), new Vector2(470, 96), 440);
        var right = TextObject(e, atlas, "textGameRight", new Vector3(250, TextOutY, 0), new Vector2(470, 96), 440);
        var info = TextObject(e, atlas, "textInformation", new Vector3(0, TextOutY, 0), new Vector2(980, 96), 950);

        // A view taller than the design keeps the panel and what sits on it at the bottom, the corner buttons at the top.
        foreach (var go in new[] { panelGo, yes.gameObject, no.gameObject, next.gameObject, smileGo, left.gameObject, right.gameObject, info.gameObject })
            go.AddComponent<ViewAnchor>().edge = VIEW_EDGE.bottom;
        foreach (var go in new[] { repeat.gameObject, back.gameObject })
            go.AddComponent<ViewAnchor>().edge = VIEW_EDGE.top;

        var controllers = new GameObject(e, "GameController");
        var audio = controllers.AddComponent<AudioController>();
        var texts = controllers.AddComponent<Game_TextController>();
        var game = controllers.AddComponent<Game_General>();
        game.script_BackGround = picture;
        game.script_BackGround2 = backdrop;
        game.controlPanelSprite = panel;
        game.flySmileSprite = smile;
        game.buttonYes = yes;
        game.buttonNo = no;
        game.buttonRepeat = repeat;
        game.buttonBack = back;
        game.buttonNext = next;
        game.textGameLeft = left;
        game.textGameRight = right;
        game.textInformation = info;
        game.script_AudioController = audio;
        game.script_Game_TextController = texts;
    }

    private static buttonsController AnswerButton(Engine2D.Engine e, Atlas? atlas, string name, Vector3 pos, string label, string animation, BUTTON_TYPE type)
    {
        var go = SceneKit.Object(e, name, pos);
        var b = SceneKit.Button(go, new Vector2(320, 110), type);
        var img = SceneKit.Object(e, "img", new Vector3(-100, 0, -0.1f), go.transform);
        // At rest the animation's first frame shows.
        var imgSprite = SceneKit.Sprite(img, atlas, atlas?.Clips.GetValueOrDefault(animation)?.frames[0] ?? "", new Vector2(100, 100));
        var anim = img.AddComponent<SpriteAnimator>();
        anim.defaultClip = animation;
        var text = SceneKit.Object(e, "text", new Vector3(55, 0, 0), go.transform);
        SceneKit.Sprite(text, atlas, label, new Vector2(200, 100));
        return b;
    }

    private static buttonsController IconButton(Engine2D.Engine e, Atlas? atlas, string name, Vector3 pos, string sprite, BUTTON_TYPE type)
    {
        var go = SceneKit.Object(e, name, pos);
        SceneKit.Sprite(go, atlas, sprite, new Vector2(100, 100));
        return SceneKit.Button(go, new Vector2(100, 100), type);
    }

    private static Game_Text TextObject(Engine2D.Engine e, Atlas? atlas, string name, Vector3 pos, Vector2 plate, float wrap)
    {
        var go = SceneKit.Object(e, name, pos);
        var plateGo = SceneKit.Object(e, "plate", new Vector3(0, 0, 0.5f), go.transform);
        SceneKit.Sprite(plateGo, atlas, GameSprites.TextPlate, plate);
        var mesh = go.AddComponent<TextMesh>();
        mesh.anchor = TextAnchor.MiddleCenter;
        mesh.maxWidth = wrap;
        // A text too long for its plate is drawn smaller rather than over its neighbour; two lines of 40 still fit.
        mesh.maxHeight = plate.Y - 2 * TextPlateMargin;
        mesh.topColor = Color.FromBytes(40, 40, 120);
        mesh.bottomColor = Color.FromBytes(20, 20, 70);
        var col = go.AddComponent<BoxCollider2D>();
        col.size = plate;
        col.enabled = false;
        var button = go.AddComponent<buttonsController>();
        button.useTouchBy = touchType.touchTestBy_collider;
        var t = go.AddComponent<Game_Text>();
        t.script_buttonsController = button;
        t.script_TextMesh = mesh;
        return t;
    }
}
