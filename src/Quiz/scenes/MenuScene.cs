using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// The objects of the "MainMenu" scene, laid out for the view the camera shows (768 high, 1024 wide at 4 : 3, up to
/// 1382 wide): the background, the frame around the grid, the grid of tiles below, the switches in the top-left corner
/// and the links in the top-right, the title between them where the view is wide enough, and the dialogs. The bottom
/// corners are kept free for the promotion banner. World units are design pixels, y up, larger z farther.
/// </summary>
internal static class MenuScene
{
    public const string AtlasName = ContentManifest.MenuAtlas;
    public const string TilesAtlasName = ContentManifest.TilesAtlas;
    public const string Backdrop = "bg_menu";

    // Depths: the backdrop far behind, the grid's panel, the tiles, the frame's sides over tiles that scroll out, the buttons.
    private const float BackdropZ = 50f, PanelZ = 40f, SideZ = -1f, ButtonZ = -2f, FrameZ = 0.5f;

    private const float Margin = 20f;
    private const float SwitchSize = 100f, SwitchGap = 24f, PairGap = 6f;
    private const float LinkSize = 72f, LinkGap = 8f;
    /// <summary>Width of the switches' group (music | manual auto | text) and of the links' group.</summary>
    private const float SwitchesWidth = 4 * SwitchSize + 2 * SwitchGap + PairGap;
    private const float LinksWidth = 5 * LinkSize + 4 * LinkGap;
    private const float MiddleGap = 40f;

    public static readonly Vector2 TileGap = new(40, 44);
    /// <summary>How far a drag may pull the grid past either end.</summary>
    public static readonly Vector2 GridBorder = new(90, 90);

    public static void Build(Engine2D.Engine e)
    {
        SceneKit.MainCamera(e);
        SceneKit.EnsureMusic(e);
        var atlas = e.Resources.LoadAtlas(AtlasName);
        var tiles = e.Resources.LoadAtlas(TilesAtlasName);
        var view = ConfigMain.CameraSize;
        var window = MainMenu_mainScript.GridWindow(view);

        // The dialogs come first: they see a key in a frame before the menu does, so the Escape that opens one
        // does not also close it.
        var gate = PopUpScenes.BuildParentLock(e);
        var rate = PopUpScenes.BuildRateApp(e);
        var exit = PopUpScenes.BuildExit(e);

        var backdrop = SceneKit.Background(e, "script_BackGround", new Vector3(0, 0, BackdropZ), Backdrop);
        var border = Border(e, window);
        var scroll = Grid(e, window);

        var controllers = new GameObject(e, "MainMenuController");
        var audio = controllers.AddComponent<AudioController>();
        var menu = controllers.AddComponent<MainMenu_mainScript>();
        menu.scrollController = scroll;
        menu.script_BackGround = backdrop;
        menu.script_Border = border;
        menu.script_AudioController = audio;
        menu.script_PopUp_ParentLock = gate;
        menu.script_PopUp_RateApp = rate;
        menu.script_PopUp_Exit = exit;

        // Every edition has its own pair of tile templates; the pack draws them alike, with frames of two colours.
        var templates = new GameObject(e, "TileTemplates");
        templates.SetActive(false);
        GameObject[] Pair(string edition) =>
        [
            TileTemplate(e, tiles, templates.transform, "GridItem" + edition, "tile_frame_1"),
            TileTemplate(e, tiles, templates.transform, "GridItem" + edition + "_2", "tile_frame_2"),
        ];
        menu._prefab_GridItem = Pair("");
        menu._prefab_GridItemv2 = Pair("v2");
        menu._prefab_GridItemv3 = Pair("v3");
        menu._prefab_GridItemv4 = Pair("v4");
        menu._prefab_GridItemv5 = Pair("v5");

        LayOutButtons(e, atlas, menu, view, window);
    }

    /// <summary>The scroll controller with its view; the cells are made by the menu from the cell template.</summary>
    private static UIScrollController Grid(Engine2D.Engine e, Rect window)
    {
        var go = new GameObject(e, "scrollController");
        var scroll = go.AddComponent<UIScrollController>();
        scroll.scrollDirectionType = UIScrollDirection.horisontal;
        scroll.scrollAlignType = UIScrollAlign.center;
        scroll.scrollingType = UIScrollingType.soft;
        scroll.isSavePosition = true;
        scroll.distanceBetweenItems = TileGap;
        scroll.borderScrollSize = GridBorder;
        scroll.RectScrollConteiner = window;
        var viewGo = new GameObject(e, "UIScrollView", go.transform);
        scroll.UIScrollView = viewGo.AddComponent<UIScrollView>();
        var cell = new GameObject(e, "cell", go.transform);
        cell.SetActive(false);
        cell.AddComponent<UIScrollItem>();
        scroll.prefab_ScrollItem = cell;
        return scroll;
    }

    /// <summary>A tile: the picture sprite (numbered "1" … "100"), its frame behind it, a collider over both, the touch.</summary>
    private static GameObject TileTemplate(Engine2D.Engine e, Atlas? tiles, Transform parent, string name, string frame)
    {
        var go = new GameObject(e, name, parent);
        SceneKit.Sprite(go, tiles, "1");
        var frameGo = SceneKit.Object(e, "frame", new Vector3(0, 0, FrameZ), go.transform);
        var frameSprite = SceneKit.Sprite(frameGo, tiles, frame);
        var hit = frameSprite.SpriteSize;
        go.AddComponent<BoxCollider2D>().size = hit == Vector2.Zero ? new Vector2(196, 151) : hit;
        var touch = go.AddComponent<touchableItem>();
        touch.useTouchBy = touchType.touchTestBy_collider;
        go.AddComponent<MainMenu_GrigItem>();
        return go;
    }

    /// <summary>
    /// The frame of the grid: a light panel behind it and two sides beyond the window's left and right edges, over the
    /// tiles that scroll out of it. The sides reach past the view, which may be wider than the layout's width.
    /// </summary>
    private static MainMenu_border Border(Engine2D.Engine e, Rect window)
    {
        var go = new GameObject(e, "script_Border");
        var border = go.AddComponent<MainMenu_border>();
        const float sideWidth = 2000f, frameLip = 12f;
        float height = window.height + 2 * frameLip;
        float cy = window.y + window.height / 2;
        border.bgGO = Solid(e, "bgGO", go.transform, new Vector3(window.x + window.width / 2, cy, PanelZ),
            new Vector2(window.width + 2 * frameLip, height), new Color(1f, 1f, 1f, 0.35f));
        var side = Color.FromBytes(255, 176, 64);
        border.leftBorderGO = Solid(e, "leftBorderGO", go.transform, new Vector3(window.x - sideWidth / 2, cy, SideZ),
            new Vector2(sideWidth, height), side);
        border.righBorderGO = Solid(e, "righBorderGO", go.transform, new Vector3(window.x + window.width + sideWidth / 2, cy, SideZ),
            new Vector2(sideWidth, height), side);
        // Presses on the sides land on them, not on the tiles hidden under them.
        border.leftBorderGO.AddComponent<BoxCollider2D>();
        border.righBorderGO.AddComponent<BoxCollider2D>();
        return border;
    }

    private static GameObject Solid(Engine2D.Engine e, string name, Transform parent, Vector3 position, Vector2 size, Color color)
    {
        var go = new GameObject(e, name, parent);
        go.transform.position = position;
        go.transform.localScale = new Vector3(size.X, size.Y, 1);
        go.AddComponent<MeshFilter>().mesh = Mesh.Quad;
        go.AddComponent<MeshRenderer>().material = new Material(Material.AlphaBlendedShader) { color = color };
        return go;
    }

    /// <summary>
    /// The switches from the left edge, the links from the right edge, both centred in the strip above the grid; on a
    /// view too narrow for both groups everything shrinks alike, so nothing leaves the view or overlaps.
    /// </summary>
    private static void LayOutButtons(Engine2D.Engine e, Atlas? atlas, MainMenu_mainScript menu, Vector2 view, Rect window)
    {
        float w = view.X, top = view.Y / 2, gridTop = window.y + window.height;
        float k = Math.Min(1f, (w - 2 * Margin - MiddleGap) / (SwitchesWidth + LinksWidth));
        float y = (top + gridTop) / 2;
        float left = -w / 2 + Margin, right = w / 2 - Margin;

        float x = left + k * SwitchSize / 2;
        menu.buttonMusic = Button(e, atlas, "buttonMusic", "music_on", x, y, k * SwitchSize, BUTTON_TYPE.musik);
        x += k * (SwitchSize + SwitchGap);
        menu.buttonModeManual = Button(e, atlas, "buttonModeManual", "manual_on-" + ConfigMain.CurrentLanguages, x, y, k * SwitchSize, BUTTON_TYPE.none);
        x += k * (SwitchSize + PairGap);
        menu.buttonModeAuto = Button(e, atlas, "buttonModeAuto", "auto_off-" + ConfigMain.CurrentLanguages, x, y, k * SwitchSize, BUTTON_TYPE.none);
        x += k * (SwitchSize + SwitchGap);
        menu.buttonTextMode = Button(e, atlas, "buttonTextMode", "text_off", x, y, k * SwitchSize, BUTTON_TYPE.none);

        x = right - k * LinkSize / 2;
        menu.buttonRank = Button(e, atlas, "buttonRank", "rate", x, y, k * LinkSize, BUTTON_TYPE.rank);
        x -= k * (LinkSize + LinkGap);
        menu.buttonEmail = Button(e, atlas, "buttonEmail", "email", x, y, k * LinkSize, BUTTON_TYPE.e);
        x -= k * (LinkSize + LinkGap);
        menu.buttonApp = Button(e, atlas, "buttonApp", "link_apps", x, y, k * LinkSize, BUTTON_TYPE.app);
        x -= k * (LinkSize + LinkGap);
        menu.buttonBk = Button(e, atlas, "buttonBk", "link_group2", x, y, k * LinkSize, BUTTON_TYPE.b);
        x -= k * (LinkSize + LinkGap);
        menu.buttonFb = Button(e, atlas, "buttonFb", "link_group1", x, y, k * LinkSize, BUTTON_TYPE.f);

        // The title, where the strip leaves room between the two groups.
        float free = (right - k * LinksWidth) - (left + k * SwitchesWidth) - 2 * MiddleGap;
        var logo = atlas?.Get("logo");
        if (logo is not null && free >= 300)
        {
            float lw = Math.Min(logo.w, free), lh = lw * logo.h / logo.w;
            if (lh > top - gridTop - 10) { lh = top - gridTop - 10; lw = lh * logo.w / logo.h; }
            float cx = ((left + k * SwitchesWidth) + (right - k * LinksWidth)) / 2;
            var go = SceneKit.Object(e, "logo", new Vector3(cx, y, ButtonZ));
            SceneKit.Sprite(go, atlas, "logo", new Vector2(lw, lh));
        }
    }

    private static buttonsController Button(Engine2D.Engine e, Atlas? atlas, string name, string sprite, float x, float y, float size, BUTTON_TYPE type)
    {
        var go = SceneKit.Object(e, name, new Vector3(x, y, ButtonZ));
        SceneKit.Sprite(go, atlas, sprite, new Vector2(size, size));
        var b = SceneKit.Button(go, new Vector2(size, size), type);
        return b;
    }
}
