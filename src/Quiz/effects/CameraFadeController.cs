using Engine2D;

namespace Quiz;

/// <summary>
/// Fades a black cover over the whole view. A scene starts black and clears with <see cref="CameraFadeOut()"/>; a scene
/// that is left fades to black with <see cref="CameraFadeIn()"/> and loads the next one from the completion call.
/// </summary>
public static class CameraFadeController
{
    public const float DefaultFadeTime = 0.6f;
    private const string TweenName = "CameraFade";

    /// <summary>Duration of every camera fade, in and out.</summary>
    public static float timeCameraFade = DefaultFadeTime;

    // The cover of the current scene; it goes with its scene.
    private static GameObject? cameraFadeObj;

    static CameraFadeController()
    {
        Platform.OnBind(() =>
        {
            timeCameraFade = DefaultFadeTime;
            cameraFadeObj = null;
        });
    }

    public static void CameraFadeIn() => CameraFadeIn(0f, null, "");
    public static void CameraFadeIn(float delay) => CameraFadeIn(delay, null, "");
    public static void CameraFadeIn(GameObject? oncompletetarget, string oncomplete) => CameraFadeIn(0f, oncompletetarget, oncomplete);

    /// <summary>Fades the view to black from the cover's current opacity, making a clear cover if the scene has none.</summary>
    public static void CameraFadeIn(float delay, GameObject? oncompletetarget, string oncomplete)
    {
        var cover = CurrentCover() ?? NewCover();
        Fade(cover, 1f, delay, oncompletetarget, oncomplete);
    }

    public static void CameraFadeOut() => CameraFadeOut(0f, null, "");
    public static void CameraFadeOut(float delay) => CameraFadeOut(delay, null, "");
    public static void CameraFadeOut(GameObject? oncompletetarget, string oncomplete) => CameraFadeOut(0f, oncompletetarget, oncomplete);

    /// <summary>Makes the view black at once and clears it.</summary>
    public static void CameraFadeOut(float delay, GameObject? oncompletetarget, string oncomplete)
    {
        // A cover left from an earlier fade of this scene would stay drawn over the new one (black after a fade in).
        if (CurrentCover() is not null) Platform.Engine.Destroy(cameraFadeObj);
        var cover = NewCover();
        cover.opacity = 1f;
        Fade(cover, 0f, delay, oncompletetarget, oncomplete);
    }

    private static CameraFadeCover? CurrentCover() =>
        cameraFadeObj.Exists() && !cameraFadeObj!.IsDestroyPending ? cameraFadeObj.GetComponent<CameraFadeCover>() : null;

    private static CameraFadeCover NewCover()
    {
        var cover = Platform.Engine.Tweens.CameraFadeAdd();
        cameraFadeObj = cover.gameObject;
        return cover;
    }

    private static void Fade(CameraFadeCover cover, float opacity, float delay, GameObject? target, string name)
    {
        var tween = Tween.CameraFadeTo(cover, opacity, timeCameraFade).Named(TweenName).Ease(EaseType.linear).Delay(delay);
        if (target is not null && !string.IsNullOrEmpty(name)) tween.OnComplete(target, name);
    }
}
