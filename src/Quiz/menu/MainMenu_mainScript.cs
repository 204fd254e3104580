using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// The controller of the "MainMenu" scene: it builds the grid of 100 picture tiles, wires the buttons, shows and changes
/// the three switches, greets the child, may offer the rate prompt, opens the outside links behind the parental gate and
/// starts a game when a tile is touched. Escape with no dialog open asks whether to leave.
/// </summary>
/// <remarks>
/// Every handler a button calls does nothing while a dialog is open. The scene data fills every reference; the
/// controller creates only the tiles.
/// </remarks>
public class MainMenu_mainScript : Component
{
    public const int TileCount = 100;
    /// <summary>The first tile made from the second template.</summary>
    public const int FirstTileOfSecondKind = 85;
    public const string TileNamePrefix = "tile";
    public const string MusicClip = ContentNames.MainMusic;
    private const float RatePromptDelay = 1.0f;

    /// <summary>The menu controller of the loaded scene.</summary>
    public static MainMenu_mainScript? instance;

    public UIScrollController scrollController = null!;
    public GameObject[] _prefab_GridItem = Array.Empty<GameObject>();
    public GameObject[] _prefab_GridItemv2 = Array.Empty<GameObject>();
    public GameObject[] _prefab_GridItemv3 = Array.Empty<GameObject>();
    public GameObject[] _prefab_GridItemv4 = Array.Empty<GameObject>();
    public GameObject[] _prefab_GridItemv5 = Array.Empty<GameObject>();
    public BackGroundController script_BackGround = null!;
    public MainMenu_border script_Border = null!;
    public buttonsController buttonBk = null!;
    public buttonsController buttonFb = null!;
    public buttonsController buttonRank = null!;
    public buttonsController buttonEmail = null!;
    public buttonsController buttonApp = null!;
    public buttonsController buttonMusic = null!;
    public buttonsController buttonModeAuto = null!;
    public buttonsController buttonModeManual = null!;
    public buttonsController buttonTextMode = null!;
    public AudioController script_AudioController = null!;
    public PopUp_ParentLock script_PopUp_ParentLock = null!;
    public PopUp_RateApp script_PopUp_RateApp = null!;
    /// <summary>The question asked before leaving the program (Escape with no dialog open).</summary>
    public PopUp_Exit? script_PopUp_Exit;
    /// <summary>The title between the switches and the links, shown where the view is wide enough.</summary>
    public SpriteRenderer? titleLogo;

    private AudioClip? backGroundAudio;
    private bool isInit;
    // A tile started the game: the fade to black runs, and further touches must not start it again.
    private bool isGameStarting;

    static MainMenu_mainScript()
    {
        Platform.OnBind(() => instance = null);
    }

    protected override void Awake()
    {
        instance = this;
        SpriteTexturesController.ChangeAllTexturesInScene();
    }

    protected override void Start()
    {
        OnInit();
        Engine.Busy.Stop();
        // The window may have changed size between the scene's building and this first frame.
        LayOutStrip(ConfigMain.CameraSize);
        ConfigMain.OnCameraSizeChanged += OnViewResized;
        script_BackGround.GenerateBg();
        script_Border.GenerateBorder();
        CameraFadeController.CameraFadeOut();
        Music();
        PlayMode();
        TextMode();
        float hello = script_AudioController.PlaySoundEffect(VOICE_TYPE.VOICE_HELLO, false, 1f, 0f);
        script_AudioController.PlaySoundEffect(VOICE_TYPE.VOICE_CHOOSE, false, 1f, hello);
    }

    protected override void Update()
    {
        // Escape is the back key; a shown dialog closes itself on it, so the question comes only with none open.
        if (Engine.Input.GetKeyDown(KeyCode.Escape) && !PopUp_Controller.isPopUpOpen && !isGameStarting) OnButtonExit();
        // In kiosk mode the window's F11 comes here alone: full screen changes only through the gate.
        if (Engine.Options.Kiosk && Engine.Input.GetKeyDown(KeyCode.F11) && !isGameStarting)
            AskGate(_ => Engine.Window.RequestFullscreen(!Engine.Window.IsFullscreen));
    }

    protected override void OnDestroy() => ConfigMain.OnCameraSizeChanged -= OnViewResized;

    // The editions without text mode hide its switch and put the play-mode pair where it stood.
    private void PlaceEditionButtons()
    {
        if (ConfigMain.VERSION_APP is not (APP_VERSION.EditionA or APP_VERSION.EditionB)) return;
        buttonTextMode.gameObject.SetActive(false);
        MoveToX(buttonModeManual, 44);
        MoveToX(buttonModeAuto, -169);
    }

    /// <summary>
    /// The window changed size: the strip, the frame and the grid are laid out for the new view (the background follows
    /// the view by itself). The grid keeps its place from the window's left edge (within its new ends); a new height
    /// lays its cells out anew.
    /// </summary>
    private void OnViewResized(Vector2 view)
    {
        var before = scrollController.RectScrollConteiner;
        float offset = scrollController.UIScrollView.transform.position.X - before.x;
        var window = GridWindow(view);
        scrollController.IsScrolling = false;
        scrollController.isTouchDown = false;
        if (window.height != before.height)
        {
            foreach (var cell in scrollController.UIScrollView.list_Items) Engine.DestroyImmediate(cell.gameObject);
            scrollController.UIScrollView.list_Items.Clear();
            scrollController.UIScrollView.ScrollViewSize = default;
            scrollController.RectScrollConteiner = window;
            scrollController.RectScrollTouch = window;
            BuildTiles();
        }
        else
        {
            scrollController.RectScrollConteiner = window;
            scrollController.RectScrollTouch = window;
            scrollController.ItemsCountInPage = scrollController.UIScrollView.GetItemsCountInPage();
        }
        var limits = scrollController.CornerCoords();
        var p = scrollController.UIScrollView.transform.position;
        float x = window.x + offset;
        if (limits.Y <= limits.X) x = Math.Clamp(x, limits.Y, limits.X);
        scrollController.UIScrollView.transform.position = new Vector3(x, p.Y, p.Z);
        // Where the grid now rests is the place to come back to.
        scrollController.OnScrollComplete();

        LayOutStrip(view);
    }

    /// <summary>The buttons and the title above the grid, and the grid's frame, for a view of that size.</summary>
    private void LayOutStrip(Vector2 view)
    {
        var window = scrollController.RectScrollConteiner;
        MenuLayout.PlaceButtons(this, view, window);
        PlaceEditionButtons();
        MenuLayout.PlaceTitle(this, view, window);
        MenuLayout.PlaceBorder(script_Border, window);
    }

    private static void MoveToX(buttonsController button, float x)
    {
        var p = button.transform.position;
        button.transform.position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The grid window: 2.5 % of the view width free on either side, the top 17 % left to the buttons.</summary>
    public static Rect GridWindow(Vector2 cameraSize)
    {
        float w = cameraSize.X, h = cameraSize.Y;
        return new Rect(0.025f * w - 0.5f * w, 0.1f * h - h / 1.75f, 0.95f * w, 0.8f * h);
    }

    /// <summary>The two tile templates of the edition: entry 0 for tiles 1 to 84, entry 1 for 85 to 100.</summary>
    public GameObject[] EditionTemplates() => ConfigMain.VERSION_APP switch
    {
        APP_VERSION.EditionA => _prefab_GridItem,
        APP_VERSION.EditionB => _prefab_GridItemv2,
        APP_VERSION.EditionC => _prefab_GridItemv3,
        APP_VERSION.EditionD => _prefab_GridItemv4,
        _ => _prefab_GridItemv5,
    };

    /// <summary>Builds the grid and wires the buttons, once.</summary>
    public void OnInit()
    {
        if (isInit) return;
        var window = GridWindow(ConfigMain.CameraSize);
        scrollController.RectScrollConteiner = window;
        scrollController.RectScrollTouch = window;

        BuildTiles();

        buttonBk.OnButtonClick = OnButtonBk;
        buttonFb.OnButtonClick = OnButtonFb;
        buttonRank.OnButtonClick = OnButtonRank;
        buttonEmail.OnButtonClick = OnButtonEmail;
        buttonApp.OnButtonClick = OnButtonApp;
        buttonMusic.OnButtonClick = OnButtonMusic;
        buttonModeAuto.OnButtonClick = OnButtonModeAuto;
        buttonModeManual.OnButtonClick = OnButtonModeManual;
        buttonTextMode.OnButtonClick = OnButtonTextMode;

        ConfigMain.OnInit();
        isInit = true;

        if (PopUp_RateApp.IsRateNow())
        {
            script_PopUp_RateApp.showDelay = RatePromptDelay;
            OnRank();
        }
    }

    /// <summary>The grid's cells, one tile copied into each: template 0 up to tile 84, template 1 from tile 85 on.</summary>
    private void BuildTiles()
    {
        var templates = EditionTemplates();
        var bounds = templates[0].GetComponent<SpriteRenderer>()!.GetBounds();
        scrollController.AddItems(TileCount, new Vector2(bounds.width, bounds.height));
        int i = 1;
        foreach (var cell in scrollController.UIScrollView.list_Items)
        {
            var tile = Engine.Instantiate(i < FirstTileOfSecondKind ? templates[0] : templates[1]);
            tile.name = TileNamePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            tile.SetActive(true);
            cell.ChildObj = tile;
            tile.GetComponent<MainMenu_GrigItem>()!.ItemId = i;
            tile.AddComponent<TileStars>().Show(i, new Vector2(bounds.width, bounds.height));
            tile.GetComponent<touchableItem>()!.OnTouchUp = OnButtonTouchUp;
            i++;
        }
    }

    /// <summary>A tile released: starts the game with its picture, unless the grid is moving or a dialog is open.</summary>
    public void OnButtonTouchUp(GameObject tile)
    {
        if (scrollController.IsScrolling || PopUp_Controller.isPopUpOpen || isGameStarting) return;
        var item = tile.GetComponent<MainMenu_GrigItem>();
        if (item is null) return;
        isGameStarting = true;
        ConfigMain.ISelectImg = item.ItemId;
        CameraFadeController.CameraFadeIn(gameObject, nameof(OnGameLoad));
    }

    /// <summary>The view is black: release the pictures and load the game.</summary>
    public void OnGameLoad()
    {
        Engine.Busy.SetStyle(BusyIndicatorStyle.LargeInverted);
        Engine.Busy.Start();
        SpriteTexturesController.removeAllTextures();
        Engine.Scenes.LoadScene(QuizScenes.Game);
    }

    public void OnButtonMusic(buttonsController button)
    {
        if (PopUp_Controller.isPopUpOpen) return;
        ConfigMain.IsPlayMusic = !ConfigMain.IsPlayMusic;
        Music();
    }

    public void OnButtonTextMode(buttonsController button)
    {
        if (PopUp_Controller.isPopUpOpen) return;
        ConfigMain.IsTextMode = !ConfigMain.IsTextMode;
        TextMode();
    }

    public void OnButtonModeAuto(buttonsController button)
    {
        if (PopUp_Controller.isPopUpOpen || !ConfigMain.IsManualMode) return;
        ConfigMain.IsManualMode = false;
        PlayMode();
    }

    public void OnButtonModeManual(buttonsController button)
    {
        if (PopUp_Controller.isPopUpOpen || ConfigMain.IsManualMode) return;
        ConfigMain.IsManualMode = true;
        PlayMode();
    }

    /// <summary>Shows the music switch and fades the menu music in or out.</summary>
    public void Music()
    {
        bool on = ConfigMain.IsPlayMusic;
        SetSprite(buttonMusic, on ? "music_on" : "music_off");
        backGroundAudio = Engine.Resources.LoadAudioClip(MusicClip);
        if (on) script_AudioController.bgMusicFadeIn(CameraFadeController.timeCameraFade, backGroundAudio);
        else script_AudioController.bgMusicFadeOut(CameraFadeController.timeCameraFade, 0);
    }

    /// <summary>Shows the two halves of the play-mode switch.</summary>
    public void PlayMode()
    {
        string lang = ConfigMain.CurrentLanguages;
        bool manual = ConfigMain.IsManualMode;
        SetSprite(buttonModeManual, (manual ? "manual_on-" : "manual_off-") + lang);
        SetSprite(buttonModeAuto, (manual ? "auto_off-" : "auto_on-") + lang);
    }

    public void TextMode() => SetSprite(buttonTextMode, ConfigMain.IsTextMode ? "text_on" : "text_off");

    private static void SetSprite(buttonsController button, string sprite) => button.GetComponent<SpriteRenderer>()?.SetSprite(sprite);

    public void OnButtonFb(buttonsController button) => AskGate(FB);
    public void OnButtonBk(buttonsController button) => AskGate(BK);
    public void OnButtonApp(buttonsController button) => AskGate(App);
    public void OnButtonEmail(buttonsController button) => AskGate(Email);

    private void AskGate(PopUp_Controller.actionPopUpEvent onPassed)
    {
        // During the fade to the game a dialog would stop the fade half-way (the time scale goes to 0).
        if (PopUp_Controller.isPopUpOpen || isGameStarting) return;
        script_PopUp_ParentLock.ShowWithAction(onPassed);
    }

    public void FB(PopUp_Controller popUp) => OpenLink("MainMenu_FB", ConfigMain.GROUP_PAGE_FB);

    public void BK(PopUp_Controller popUp) => OpenLink("MainMenu_BK", ConfigMain.GROUP_PAGE_BK);

    /// <summary>The store's list of the maker's apps; the publisher name is escaped, its spaces written as "+".</summary>
    public void App(PopUp_Controller popUp) => OpenLink("MainMenu_OtherApp", "market://search?q=pub:" + PlatformUtil.EscapeURL(ConfigMain.STORE_PUBLISHER));

    public void Email(PopUp_Controller popUp) => OpenLink("MainMenu_Email", SupportMailLink(ConfigMain.VERSION_APP));

    /// <summary>"mailto:" + the support address + "?subject=" + the edition's word + "&amp;body=" (the body is empty).</summary>
    public static string SupportMailLink(APP_VERSION edition)
    {
        string subject = MyEscapeURL(edition.ToString());
        string body = MyEscapeURL("");
        return "mailto:" + ConfigMain.SUPPORT_EMAIL + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>Escapes a text for a URL (UTF-8) with spaces as "%20", as mail programs expect.</summary>
    public static string MyEscapeURL(string url) => PlatformUtil.EscapeURL(url).Replace("+", "%20");

    private void OpenLink(string analyticsEvent, string url)
    {
        Engine.Analytics.LogEvent(analyticsEvent);
        Engine.Urls.Open(url);
    }

    public void OnButtonRank(buttonsController button)
    {
        if (PopUp_Controller.isPopUpOpen || isGameStarting) return;
        script_PopUp_RateApp.showDelay = 0;
        OnRank();
    }

    /// <summary>Shows the rate prompt after its delay; its rate answer asks the gate for the store page.</summary>
    public void OnRank()
    {
        script_PopUp_RateApp.OnPopUpRateApply = OnPopUpRateApply;
        script_PopUp_RateApp.Show();
    }

    public void OnPopUpRateApply(PopUp_Controller popUp) => script_PopUp_ParentLock.ShowWithAction(OnPopUpRate);

    public void OnPopUpRate(PopUp_Controller popUp) => Engine.Urls.Open("market://details?id=" + ConfigMain.GetCurrentAppID());

    /// <summary>Escape with no dialog open: asks whether to leave; yes ends the program.</summary>
    public void OnButtonExit()
    {
        if (script_PopUp_Exit is null || PopUp_Controller.isPopUpOpen) return;
        script_PopUp_Exit.OnPopUpExitYes = OnPopUpExitYes;
        script_PopUp_Exit.Show();
    }

    /// <summary>Yes to leaving; in kiosk mode only a grown-up, who passes the gate, may end the program.</summary>
    public void OnPopUpExitYes(PopUp_Controller popUp)
    {
        if (!Engine.Options.Kiosk)
        {
            Engine.Quit(popUp.gameObject.name);
            return;
        }
        script_PopUp_ParentLock.ShowWithAction(_ => Engine.Quit(script_PopUp_ParentLock.gameObject.name));
    }
}
