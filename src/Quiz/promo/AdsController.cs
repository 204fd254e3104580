using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// Fetches one promotion banner from the ad server each time the menu starts (the very first start of the app only
/// counts) and places it in a corner of the view, from where the banner slides in. A broken or hostile reply changes
/// nothing but that no banner appears: every failure ends the download with one warning in the log.
/// </summary>
public class AdsController : Component
{
    public enum ADS_POSITION
    {
        BOTTOM_LEFT = 0,
        BOTTOM_RIGHT = 1,
        TOP_LEFT = 2,
        TOP_RIGHT = 3,
        NONE = 4,
    }

    public enum ADS_SHOW
    {
        HORISONTAL = 0,
        VERTICAL = 1,
    }

    public const string EventsCountKey = "OurAdsEventsCount";
    public const string EventLoadStart = "AdsOur_LoadStart";
    public const string EventLoadComplete = "AdsOur_LoadComplete";
    public const string RequestFormat = "{0}/ad.php?platform={1}&lang={2}&fromapp={3}";
    public const string RequestPlatform = "IOS";
    public const string RequestLanguage = "ru";

    public static AdsController? instance;

    private static string? serverOverride;

    public ADS_POSITION adsPos;
    public ADS_SHOW adsShow;
    public AdsObject? prefab_Ads;

    private Vector2 positionKoeff;
    private float timeStart;
    private int iEvenCount = -1;
    private WebRequest? request;

    private const int needEventCount = 1;
    private const float showDelay = 2.0f;
    // The download's poll period, in game time.
    private const float pollInterval = 1.0f;

    static AdsController()
    {
        Platform.OnBind(() =>
        {
            instance = null;
            serverOverride = null;
        });
    }

    /// <summary>The ad server's base URL: the build's, or the one given with --ad-server.</summary>
    public static string strUrl => serverOverride ?? ConfigMain.ADS_SERVER_URL;

    /// <summary>Replaces the build's ad server for this run (null goes back to it). Check the value with <see cref="CheckServerUrl"/> first.</summary>
    public static void SetServerUrl(string? url) => serverOverride = url is null ? null : url.TrimEnd('/');

    /// <summary>Why <paramref name="url"/> cannot be the ad server's base URL, or null: an absolute http or https address, nothing after the path.</summary>
    public static string? CheckServerUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https") || string.IsNullOrEmpty(uri.Host))
            return "expected an absolute http or https address such as http://127.0.0.1:8080";
        if (uri.UserInfo.Length > 0) return "a user name or password does not belong in the address";
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || url.Contains('?') || url.Contains('#'))
            return "the address ends before any '?' or '#': the request adds its own query";
        if (url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return "spaces and control characters do not belong in the address";
        return null;
    }

    /// <summary>Menu starts counted so far, cached after the first read; a write is stored at once.</summary>
    public int IEvenCount
    {
        get
        {
            if (iEvenCount == -1) iEvenCount = ConfigMain.GetInt(EventsCountKey, 0);
            return iEvenCount;
        }
        set
        {
            iEvenCount = value;
            ConfigMain.SetInt(EventsCountKey, value);
        }
    }

    /// <summary>The corner's signs: x −1 on the left, y −1 at the bottom; <see cref="ADS_POSITION.NONE"/> counts as the top right.</summary>
    public Vector2 PositionKoeff
    {
        get
        {
            if (positionKoeff == Vector2.Zero)
            {
                float x = adsPos is ADS_POSITION.BOTTOM_LEFT or ADS_POSITION.TOP_LEFT ? -1f : 1f;
                float y = adsPos is ADS_POSITION.BOTTOM_LEFT or ADS_POSITION.BOTTOM_RIGHT ? -1f : 1f;
                positionKoeff = new Vector2(x, y);
            }
            return positionKoeff;
        }
    }

    /// <summary>The running or finished download's request; null before one started.</summary>
    public WebRequest? CurrentRequest => request;

    protected override void Start()
    {
        instance = this;
        ConfigMain.OnCameraSizeChanged += OnViewResized;
        if (IEvenCount < needEventCount)
        {
            IEvenCount = IEvenCount + 1;
            return;
        }
        timeStart = Time.fixedTime;
        GetAdsFromServer();
    }

    protected override void OnDestroy()
    {
        ConfigMain.OnCameraSizeChanged -= OnViewResized;
        // The download ends with the scene; the request must not run on behind it.
        request?.Abort();
        if (instance == this) instance = null;
    }

    public void GetAdsFromServer()
    {
        // Analytics starts with the settings; the banner may start before the menu controller does.
        ConfigMain.OnInit();
        Engine.Analytics.LogEvent(EventLoadStart);
        StartCoroutine(DownloadAds(RequestPlatform, RequestLanguage));
    }

    /// <summary>The request for the build's own store id; every value is URL-escaped.</summary>
    public static string RequestUrl(string platform, string lang) => string.Format(
        CultureInfo.InvariantCulture, RequestFormat, strUrl, PlatformUtil.EscapeURL(platform), PlatformUtil.EscapeURL(lang),
        PlatformUtil.EscapeURL(ConfigMain.STORE_APP_ID.ToString(CultureInfo.InvariantCulture)));

    public IEnumerator DownloadAds(string platform, string lang)
    {
        request = Engine.Web.Get(RequestUrl(platform, lang));
        while (true)
        {
            if (request.isDone)
            {
                yield return null;
                break;
            }
            yield return new WaitForSeconds(pollInterval);
        }

        // The web client has written the one warning of a failed request.
        if (request.error is not null) yield break;

        if (ReadReply(request.text) is not var (link, data)) yield break;
        Engine.Analytics.LogEvent(EventLoadComplete);

        var quiet = new Log { ToStderr = false };
        byte[]? bytes = PlatformUtil.Base64Decode(data, quiet);
        if (bytes is null)
        {
            Warn($"\"data\" is not valid Base64 ({data.Length} characters)");
            yield break;
        }
        Show(new AdsStruct(bytes, link));
    }

    /// <summary>The link and the picture text of a reply, or null with a warning.</summary>
    private (string Link, string Data)? ReadReply(string text)
    {
        // The reader's own error would be a second line for one failure; it is folded into the warning.
        var quiet = new Log { ToStderr = false, Capture = true };
        JSONNode? root = JsonReader.Parse(text, quiet);
        if (root is null || root.type != JSONNodeType.OBJECT)
        {
            Warn(root is null ? $"the reply is not JSON ({(quiet.Lines.Count > 0 ? quiet.Lines[0].Text : "no text")})" : "the reply is not a JSON object");
            return null;
        }
        JSONNode? url = JSONOController.GetObject(root, "url");
        JSONNode? data = JSONOController.GetObject(root, "data");
        if (url is not { type: JSONNodeType.STRING })
        {
            Warn("the reply has no \"url\" text");
            return null;
        }
        if (data is not { type: JSONNodeType.STRING })
        {
            Warn("the reply has no \"data\" text");
            return null;
        }
        if (BannerLink.Problem(url.str) is { } problem)
        {
            Warn($"the link is refused: {problem}");
            return null;
        }
        return (url.str, data.str);
    }

    private void Warn(string why) => Log.Warning($"Banner: no banner: {why}");

    public void Show(AdsStruct ads)
    {
        if (ads.AppTexture is not { } texture) return;
        if (prefab_Ads is null)
        {
            Log.Error("AdsController: prefab_Ads is not set in the scene data; no banner");
            return;
        }
        var copy = Engine.Instantiate(prefab_Ads.gameObject, transform);
        // The template waits inactive in the scene data; its copy is the banner on screen.
        copy.SetActive(true);
        var banner = copy.GetComponent<AdsObject>()!;
        banner.UpdateImage(ads);
        banner.ShowPos = GetShowPos(texture);
        banner.HidePos = GetHidePos(banner.ShowPos, texture);
        float delay = Math.Max(0f, showDelay - (Time.fixedTime - timeStart));
        banner.Show(delay);
    }

    /// <summary>A resized window moves the corner: every banner of this controller follows it.</summary>
    private void OnViewResized(Vector2 view)
    {
        foreach (var banner in gameObject.GetComponentsInChildren<AdsObject>(includeInactive: true))
        {
            if (ReferenceEquals(banner, prefab_Ads) || banner.ObjectInfo?.AppTexture is not { } texture) continue;
            Vector3 show = GetShowPos(texture);
            banner.Relocate(show, GetHidePos(show, texture));
        }
    }

    /// <summary>Where the banner rests: its edges on the two view edges of the corner, 5 units in front of the camera.</summary>
    public Vector3 GetShowPos(Texture2D texture)
    {
        Vector2 view = ConfigMain.CameraSize;
        Vector3 p = Engine.MainCamera?.transform.position ?? Vector3.Zero;
        Vector2 k = PositionKoeff;
        return new Vector3(
            p.X + (0.5f * view.X - texture.width / 2) * k.X,
            p.Y + (0.5f * view.Y - texture.height / 2) * k.Y,
            p.Z + 5f);
    }

    /// <summary>Where the banner waits: one banner width (sideways) or height (up or down) beyond the view edge.</summary>
    public Vector3 GetHidePos(Vector3 startPos, Texture2D texture)
    {
        Vector2 k = PositionKoeff;
        return adsShow == ADS_SHOW.HORISONTAL
            ? new Vector3(startPos.X + texture.width * k.X, startPos.Y, startPos.Z)
            : new Vector3(startPos.X, startPos.Y + texture.height * k.Y, startPos.Z);
    }
}
