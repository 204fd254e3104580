// The edition enumeration belongs to ConfigMain; this alias lets the rest of the system write APP_VERSION.EditionD.
global using APP_VERSION = Quiz.ConfigMain.APP_VERSION;

using System.Numerics;
using System.Text.Json;

namespace Quiz;

/// <summary>
/// The process-wide settings: the edition of this build, the per-edition configuration values, the persisted
/// switches, the chosen picture, the view size and flushed-at-once wrappers of the preferences store.
/// </summary>
/// <remarks>
/// The edition comes from the MSBuild property QuizEdition (Directory.Build.props), which Quiz.csproj turns into the
/// constant QUIZ_&lt;edition&gt;. Every other configuration value lives in config/BuildConfig.json, embedded in the
/// assembly at build time; nothing here repeats those values.
/// </remarks>
public static class ConfigMain
{
    public enum APP_VERSION
    {
        EditionA = 0,
        EditionB = 1,
        EditionC = 2,
        EditionD = 3,
        EditionE = 4,
    }

#if QUIZ_EditionA
    public const APP_VERSION BuildEdition = APP_VERSION.EditionA;
#elif QUIZ_EditionB
    public const APP_VERSION BuildEdition = APP_VERSION.EditionB;
#elif QUIZ_EditionC
    public const APP_VERSION BuildEdition = APP_VERSION.EditionC;
#elif QUIZ_EditionD
    public const APP_VERSION BuildEdition = APP_VERSION.EditionD;
#elif QUIZ_EditionE
    public const APP_VERSION BuildEdition = APP_VERSION.EditionE;
#else
#error QuizEdition must be one of EditionA, EditionB, EditionC, EditionD, EditionE
#endif

    private const int PictureCount = 100;
    // Aspect ratios wider than this lay out as this one, so layouts never spread further.
    private const float MaxAspect = 1.8f;
    // Voice clips and button sprites exist for this language only.
    private const string AssetLanguage = "ru";

    private static readonly BuildConfig Config = BuildConfig.Load();

    public static readonly string APP_ID_FULL = Config.AppIds[0];
    public static readonly string APP_ID_FULL_2 = Config.AppIds[1];
    public static readonly string APP_ID_FULL_3 = Config.AppIds[2];
    public static readonly string APP_ID_FULL_4 = Config.AppIds[3];
    public static readonly string APP_ID_FULL_5 = Config.AppIds[4];

    private static readonly string ANALYTICS_KEY = Config.AnalyticsKeys[0];
    private static readonly string ANALYTICS_KEY_2 = Config.AnalyticsKeys[1];
    private static readonly string ANALYTICS_KEY_3 = Config.AnalyticsKeys[2];
    private static readonly string ANALYTICS_KEY_4 = Config.AnalyticsKeys[3];
    private static readonly string ANALYTICS_KEY_5 = Config.AnalyticsKeys[4];

    /// <summary>The ad server's base URL: scheme and host, no trailing "/".</summary>
    public static readonly string ADS_SERVER_URL = Config.AdsServerUrl;
    /// <summary>The app's own numeric id in the store (the ad server's "fromapp").</summary>
    public static readonly long STORE_APP_ID = Config.StoreAppId;
    public static readonly string SUPPORT_EMAIL = Config.SupportEmail;
    /// <summary>The maker's group page on the first social network.</summary>
    public static readonly string GROUP_PAGE_FB = Config.GroupPageFb;
    /// <summary>The maker's group page on the second social network.</summary>
    public static readonly string GROUP_PAGE_BK = Config.GroupPageBk;
    /// <summary>The publisher name the store's search is asked for.</summary>
    public static readonly string STORE_PUBLISHER = Config.StorePublisher;

    private static Vector2 cameraSize;
    // The window size cameraSize was measured at: a new size measures again.
    private static (int Width, int Height) cameraSizeScreen;
    private static Engine2D.Camera? fittedCamera;
    private static Engine2D.Screen? watchedScreen;

    /// <summary>The size every scene is laid out for; a window of another shape shows at least this much.</summary>
    public static readonly Vector2 DesignSize = new(1024, 768);

    /// <summary>
    /// Raised with the new <see cref="CameraSize"/> when the window's size changed it (the main camera is refitted
    /// first). This is where a scene lays itself out anew: a component that places things by the view size
    /// subscribes in Start and unsubscribes in OnDestroy, since the event outlives scenes.
    /// </summary>
    public static event Action<Vector2>? OnCameraSizeChanged;
    private static string? currentLanguages;
    private static bool isPlayMusic;
    private static bool isManualMode;
    private static bool isTextMode;
    private static bool isInit;
    private static int iSelectImg = -1;

    static ConfigMain()
    {
        Platform.OnBind(Reset);
    }

    /// <summary>The edition this build is. Only tests set it, to check the other editions' branches.</summary>
    public static APP_VERSION VERSION_APP { get; internal set; } = BuildEdition;

    private static Engine2D.Preferences Store => Platform.Engine.Preferences;

    public static bool IsPlayMusic
    {
        get { OnInit(); return isPlayMusic; }
        set { isPlayMusic = value; SetInt("isPlayMusic", value ? 1 : 0); }
    }

    public static bool IsManualMode
    {
        get { OnInit(); return isManualMode; }
        set { isManualMode = value; SetInt("isManualMode", value ? 1 : 0); }
    }

    /// <summary>Always false for the editions without text mode; a write is stored for every edition.</summary>
    public static bool IsTextMode
    {
        get
        {
            OnInit();
            return VERSION_APP is not (APP_VERSION.EditionA or APP_VERSION.EditionB) && isTextMode;
        }
        set { isTextMode = value; SetInt("isTextMode", value ? 1 : 0); }
    }

    /// <summary>The picture chosen in the menu: 1 while none was chosen in this run; above 100 wraps to 1.</summary>
    public static int ISelectImg
    {
        get
        {
            if (iSelectImg == -1) return 1;
            if (iSelectImg > PictureCount) iSelectImg = 1;
            return iSelectImg;
        }
        set => iSelectImg = value;
    }

    /// <summary>The language of the voice assets; every read yields the one language they exist in.</summary>
    public static string CurrentLanguages
    {
        get { currentLanguages = AssetLanguage; return currentLanguages; }
        set => currentLanguages = value;
    }

    /// <summary>
    /// The visible width and height in world units, aspect capped at 1.8: measured from the main camera that
    /// first asks, and again after the window's size changed.
    /// </summary>
    public static Vector2 CameraSize
    {
        get
        {
            WatchScreen();
            var screen = Platform.Engine.Screen;
            if (cameraSize != Vector2.Zero && cameraSizeScreen == (screen.width, screen.height)) return cameraSize;
            var camera = Platform.Engine.MainCamera;
            // Without a camera there is nothing to measure; a later read with one computes the size.
            if (camera is null) return Vector2.Zero;
            float s = camera.orthographicSize;
            float a = Math.Min(camera.aspect, MaxAspect);
            cameraSize = new Vector2(a * (s + s), s + s);
            cameraSizeScreen = (screen.width, screen.height);
            return cameraSize;
        }
    }

    /// <summary>
    /// Makes <paramref name="camera"/> show at least <see cref="DesignSize"/> whatever the window's shape, now and
    /// after every resize: a window narrower than 4 : 3 (a portrait one) gets a taller view, so nothing placed
    /// within the design width leaves the screen.
    /// </summary>
    public static void FitCamera(Engine2D.Camera camera)
    {
        WatchScreen();
        fittedCamera = camera;
        Fit(camera);
    }

    private static void Fit(Engine2D.Camera camera)
    {
        float a = camera.aspect;
        camera.orthographicSize = Math.Max(DesignSize.Y * 0.5f, a > 0 ? DesignSize.X * 0.5f / a : DesignSize.Y * 0.5f);
    }

    private static void WatchScreen()
    {
        var screen = Platform.Engine.Screen;
        if (ReferenceEquals(screen, watchedScreen)) return;
        watchedScreen = screen;
        screen.Resized += OnScreenResized;
    }

    private static void OnScreenResized()
    {
        if (!Platform.IsBound || !ReferenceEquals(Platform.Engine.Screen, watchedScreen)) return;
        if (fittedCamera is { IsDestroyed: false }) Fit(fittedCamera);
        var before = cameraSize;
        cameraSize = Vector2.Zero;
        var now = CameraSize;
        if (now != Vector2.Zero && now != before) OnCameraSizeChanged?.Invoke(now);
    }

    /// <summary>Once per run: starts analytics and loads the three switches.</summary>
    public static void OnInit()
    {
        if (isInit) return;
        Platform.Engine.Analytics.Start(GetAnalyticsID());
        isPlayMusic = GetInt("isPlayMusic", 1) != 0;
        isManualMode = GetInt("isManualMode", 1) != 0;
        isTextMode = GetInt("isTextMode", 0) != 0;
        isInit = true;
    }

    public static int GetInt(string key, int defVal = -1) => Store.GetInt(key, defVal);

    public static void SetInt(string key, int val)
    {
        Store.SetInt(key, val);
        Store.Save();
    }

    public static string GetString(string key, string defVal = "") => Store.GetString(key, defVal);

    public static void SetString(string key, string val)
    {
        Store.SetString(key, val);
        Store.Save();
    }

    public static void SaveSettings() => Store.Save();

    public static string GetCurrentAppID() => GetFullAppID();

    public static string GetFullAppID() => VERSION_APP switch
    {
        APP_VERSION.EditionB => APP_ID_FULL_2,
        APP_VERSION.EditionC => APP_ID_FULL_3,
        APP_VERSION.EditionD => APP_ID_FULL_4,
        APP_VERSION.EditionE => APP_ID_FULL_5,
        _ => APP_ID_FULL,
    };

    public static string GetAnalyticsID() => VERSION_APP switch
    {
        APP_VERSION.EditionB => ANALYTICS_KEY_2,
        APP_VERSION.EditionC => ANALYTICS_KEY_3,
        APP_VERSION.EditionD => ANALYTICS_KEY_4,
        APP_VERSION.EditionE => ANALYTICS_KEY_5,
        _ => ANALYTICS_KEY,
    };

    /// <summary>A fresh engine starts a fresh run.</summary>
    internal static void Reset()
    {
        VERSION_APP = BuildEdition;
        cameraSize = Vector2.Zero;
        cameraSizeScreen = default;
        fittedCamera = null;
        OnCameraSizeChanged = null;
        currentLanguages = null;
        isPlayMusic = isManualMode = isTextMode = false;
        isInit = false;
        iSelectImg = -1;
    }

    /// <summary>The values of config/BuildConfig.json. A missing or incomplete file is a broken build, so it throws.</summary>
    internal sealed record BuildConfig(
        string[] AppIds, string[] AnalyticsKeys, string AdsServerUrl, long StoreAppId,
        string SupportEmail, string GroupPageFb, string GroupPageBk, string StorePublisher)
    {
        private const string ResourceName = "Quiz.BuildConfig.json";
        private const int EditionCount = 5;

        public static BuildConfig Load()
        {
            using var stream = typeof(ConfigMain).Assembly.GetManifestResourceStream(ResourceName)
                ?? throw new InvalidOperationException($"The build configuration {ResourceName} is not embedded");
            return Parse(stream);
        }

        public static BuildConfig Parse(Stream json)
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            return new BuildConfig(
                Strings(root, "appIds"), Strings(root, "analyticsKeys"), Text(root, "adsServerUrl"),
                Member(root, "storeAppId", JsonValueKind.Number).GetInt64(), Text(root, "supportEmail"),
                Text(root, "groupPageFb"), Text(root, "groupPageBk"), Text(root, "storePublisher"));
        }

        private static JsonElement Member(JsonElement root, string name, JsonValueKind kind) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == kind
                ? v
                : throw new InvalidOperationException($"The build configuration lacks \"{name}\" ({kind})");

        private static string Text(JsonElement root, string name) => Member(root, name, JsonValueKind.String).GetString()!;

        private static string[] Strings(JsonElement root, string name)
        {
            var list = Member(root, name, JsonValueKind.Array).EnumerateArray()
                .Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new InvalidOperationException($"\"{name}\" holds a non-string"))
                .ToArray();
            return list.Length == EditionCount ? list : throw new InvalidOperationException($"\"{name}\" must list {EditionCount} editions");
        }
    }
}
