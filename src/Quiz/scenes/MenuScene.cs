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
    public const string Backdrop = ContentNames.MenuBackdrop;

    // Depths: the backdrop far behind, the grid's panel, the tiles, the frame's sides over tiles that scroll out, the buttons.
    private const float BackdropZ = 50f, ButtonZ = -2f, FrameZ = 0.5f;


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

        // The promotion banner slides in sideways to the bottom-right corner, clear of the buttons at the top.
        BannerScene.Controller(e, AdsController.ADS_POSITION.BOTTOM_RIGHT, AdsController.ADS_SHOW.HORISONTAL);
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
        SceneKit.Touchable<touchableItem>(go, hit == Vector2.Zero ? new Vector2(196, 151) : hit);
        go.AddComponent<MainMenu_GrigItem>();
        return go;
    }

    /// <summary>
    /// The frame of the grid: a light panel behind it and two sides beyond the window's left and right edges, over the
    /// tiles that scroll out of it (placed by <see cref="MenuLayout"/>).
    /// </summary>
    private static MainMenu_border Border(Engine2D.Engine e, Rect window)
    {
        var go = new GameObject(e, "script_Border");
        var border = go.AddComponent<MainMenu_border>();
        border.bgGO = Solid(e, "bgGO", go.transform, new Color(1f, 1f, 1f, 0.35f));
        var side = Color.FromBytes(255, 190, 96);
        border.leftBorderGO = Solid(e, "leftBorderGO", go.transform, side);
        border.righBorderGO = Solid(e, "righBorderGO", go.transform, side);
        // Presses on the sides land on them, not on the tiles hidden under them.
        border.leftBorderGO.AddComponent<BoxCollider2D>();
        border.righBorderGO.AddComponent<BoxCollider2D>();
        MenuLayout.PlaceBorder(border, window);
        return border;
    }

    private static GameObject Solid(Engine2D.Engine e, string name, Transform parent, Color color)
    {
        var go = new GameObject(e, name, parent);
        go.AddComponent<MeshFilter>().mesh = Mesh.Quad;
        go.AddComponent<MeshRenderer>().material = new Material(Material.AlphaBlendedShader) { color = color };
        return go;
    }

    /// <summary>The buttons (placed by <see cref="MenuLayout"/>) and the title, which shows where the strip leaves room.</summary>
    private static void LayOutButtons(Engine2D.Engine e, Atlas? atlas, MainMenu_mainScript menu, Vector2 view, Rect window)
    {
        string lang = ConfigMain.CurrentLanguages;
        menu.buttonMusic = Button(e, atlas, "buttonMusic", "music_on", BUTTON_TYPE.musik);
        menu.buttonModeManual = Button(e, atlas, "buttonModeManual", "manual_on-" + lang, BUTTON_TYPE.none);
        menu.buttonModeAuto = Button(e, atlas, "buttonModeAuto", "auto_off-" + lang, BUTTON_TYPE.none);
        menu.buttonTextMode = Button(e, atlas, "buttonTextMode", "text_off", BUTTON_TYPE.none);
        menu.buttonFb = Button(e, atlas, "buttonFb", "link_group1", BUTTON_TYPE.f);
        menu.buttonBk = Button(e, atlas, "buttonBk", "link_group2", BUTTON_TYPE.b);
        menu.buttonApp = Button(e, atlas, "buttonApp", "link_apps", BUTTON_TYPE.app);
        menu.buttonEmail = Button(e, atlas, "buttonEmail", "email", BUTTON_TYPE.e);
        menu.buttonRank = Button(e, atlas, "buttonRank", "rate", BUTTON_TYPE.rank);
        if (atlas?.Get("logo") is not null)
        {
            var logo = SceneKit.Object(e, "logo", new Vector3(0, 0, ButtonZ));
            menu.titleLogo = SceneKit.Sprite(logo, atlas, "logo");
        }
        MenuLayout.PlaceButtons(menu, view, window);
        MenuLayout.PlaceTitle(menu, view, window);
    }

    private static buttonsController Button(Engine2D.Engine e, Atlas? atlas, string name, string sprite, BUTTON_TYPE type)
    {
        var go = SceneKit.Object(e, name, new Vector3(0, 0, ButtonZ));
        // The sprite and the hit box are one unit square: the layout scales the object to the button's size.
        SceneKit.Sprite(go, atlas, sprite, Vector2.One);
        return SceneKit.Button(go, Vector2.One, type);
    }
}
