using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// A black plane in front of the main camera whose opacity fades frame by frame on the fixed-step clock.
/// A fade in leaves the plane dark; a fade out clears it and removes it. The component keeps one plane and reuses it.
/// </summary>
public class DarkPlane : Component
{
    private const int textureSize = 4;

    public float timeToFullBlack = 0.5f;
    public GameObject? plane;

    private byte maxFadeInValue = 255;
    private float startTime;
    private bool isFadeIn;
    private bool isFadeOut;
    private Texture2D? texture;

    /// <summary>Builds the plane in front of the main camera, clear, unless this component's plane is still there.</summary>
    public void Init()
    {
        if (PlaneAlive) return;
        var camera = Engine.MainCamera;
        if (camera is null) return;

        texture = Engine.Textures.Create(textureSize, textureSize, "DarkPlane");
        Fill(0);

        plane = new GameObject(Engine, "DarkPlane");
        plane.AddComponent<MeshFilter>().mesh = Mesh.Plane;
        var renderer = plane.AddComponent<MeshRenderer>();
        var t = plane.transform;
        t.SetParent(camera.transform);
        t.position = camera.transform.position + new Vector3(0, 0, 1);
        t.eulerAngles = new Vector3(-90, 0, 0);
        t.localScale = new Vector3(Engine.Screen.width * 0.5f, 1, Engine.Screen.height * 0.25f);
        renderer.material.mainTexture = texture;
        renderer.material.shader = Material.AlphaBlendedShader;
    }

    public void FadeIn()
    {
        Init();
        if (isFadeIn) return;
        startTime = Time.fixedTime;
        isFadeIn = true;
    }

    public void FadeOut()
    {
        Init();
        if (isFadeOut) return;
        startTime = Time.fixedTime;
        isFadeOut = true;
    }

    public void FadeInWithDelay(float delay) => Invoke(nameof(FadeIn), delay);

    protected override void Update()
    {
        if (isFadeIn && PlaneAlive)
        {
            float elapsed = Time.fixedTime - startTime;
            if (elapsed < timeToFullBlack) Fill(FadeAlpha(0, maxFadeInValue, elapsed / timeToFullBlack));
            else
            {
                Fill(maxFadeInValue);
                isFadeIn = false;
            }
        }
        if (isFadeOut && PlaneAlive)
        {
            float elapsed = Time.fixedTime - startTime;
            if (elapsed < timeToFullBlack) Fill(FadeAlpha(maxFadeInValue, 0, elapsed / timeToFullBlack));
            else
            {
                Fill(0);
                isFadeOut = false;
                Engine.Destroy(plane);
                plane = null;
            }
        }
    }

    /// <summary>The alpha between two values at a fraction of the fade: clamped, rounded to nearest with halves to even.</summary>
    internal static byte FadeAlpha(byte from, byte to, float fraction)
    {
        float k = Math.Clamp(fraction, 0f, 1f);
        float v = from + (to - from) * k;
        return (byte)Math.Round(v, MidpointRounding.ToEven);
    }

    private bool PlaneAlive => plane.Exists() && !plane!.IsDestroyPending;

    // Refills the plane's one texture: the picture is the same as a new texture per frame, without the garbage.
    private void Fill(byte alpha)
    {
        if (texture is null) return;
        texture.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 0, alpha), textureSize * textureSize).ToArray());
        texture.Apply(false);
    }
}
