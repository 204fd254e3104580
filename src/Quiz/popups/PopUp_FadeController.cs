using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// The dimming plane of a dialog: a black plane on the main camera, just behind the dialog, whose opacity a real-time
/// value tween drives from 0 to 200/255 and back. The plane goes with this component.
/// </summary>
public class PopUp_FadeController : Component
{
    private const int textureSize = 4;
    private const string FadeTweenName = "PopUp_FadeController.fade";

    public float timeToFullBlack = 0.5f;
    public byte maxFadeInValue = 200;
    public GameObject? plane;
    public float depth;
    public bool isInit;

    private Material? planeMaterial;

    public void FadeIn(float _depth)
    {
        depth = _depth;
        Init();
        Fade(0f, maxFadeInValue);
    }

    public void FadeOut()
    {
        Init();
        Fade(maxFadeInValue, 0f);
    }

    /// <summary>Builds the plane once: clear, covering exactly the view at <see cref="depth"/>.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        var camera = Engine.MainCamera;
        var texture = Engine.Textures.Create(textureSize, textureSize, "PopUpFade");
        texture.SetPixels32(new Color32[textureSize * textureSize]);
        texture.Apply(false);

        plane = new GameObject(Engine, "PopUpFadePlane");
        plane.AddComponent<MeshFilter>().mesh = Mesh.Plane;
        var renderer = plane.AddComponent<MeshRenderer>();
        var t = plane.transform;
        var c = camera?.transform.position ?? Vector3.Zero;
        if (camera is not null) t.SetParent(camera.transform);
        t.position = new Vector3(c.X, c.Y, depth);
        t.eulerAngles = new Vector3(-90, 0, 0);
        CoverView();
        // A resize while the dialog is up: the dimming keeps covering the whole window.
        ConfigMain.OnCameraSizeChanged += OnViewResized;
        planeMaterial = new Material(Material.TransparentFadeShader) { mainTexture = texture };
        planeMaterial.SetFloat("_Opacity", 0f);
        renderer.material = planeMaterial;
    }

    private void CoverView()
    {
        if (!plane.Exists()) return;
        var camera = Engine.MainCamera;
        // The camera's whole view: the view size of the settings stops widening at an aspect of 1.8, a window need not.
        var view = camera is null ? ConfigMain.CameraSize
            : new Vector2(2f * camera.orthographicSize * camera.aspect, 2f * camera.orthographicSize);
        plane!.transform.localScale = new Vector3(view.X / 10f, 1, view.Y / 10f);
    }

    private void OnViewResized(Vector2 view) => CoverView();

    public void OnFadeUpdate(float val)
    {
        if (plane.Exists()) plane!.GetComponent<MeshRenderer>()?.material.SetFloat("_Opacity", val / 255f);
    }

    public void DeleteFadePlane()
    {
        ConfigMain.OnCameraSizeChanged -= OnViewResized;
        if (plane.Exists()) Engine.Destroy(plane);
        plane = null;
        planeMaterial = null;
        isInit = false;
    }

    protected override void OnDestroy() => DeleteFadePlane();

    // A new fade replaces a running one, so two never fight over the opacity.
    private void Fade(float from, float to)
    {
        Engine.Tweens.StopByName(gameObject, FadeTweenName);
        Tween.ValueTo(gameObject, from, to, timeToFullBlack).Ease(EaseType.linear).RealTime().Named(FadeTweenName)
            .OnUpdate(gameObject, nameof(OnFadeUpdate));
    }
}
