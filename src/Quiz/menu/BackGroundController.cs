using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>Puts one of several full pictures on a flat object, sized to a height with the picture's aspect ratio.</summary>
public class BackGroundController : Component
{
    /// <summary>Candidate image names in the folder "Images".</summary>
    public string[] pngName = Array.Empty<string>();

    // Height in world units; 0 takes the full view height at the first generation and keeps it after.
    private float hh;

    public void SetImgHeight(float _hh) => hh = _hh;

    // A background that took the view's height follows it when the window is resized, with the same picture.
    private bool fillsView;
    private Texture2D? shown;

    /// <summary>Picks a picture at random, loads it and shows it; an empty list or a missing image changes nothing.</summary>
    public void GenerateBg()
    {
        if (pngName is null || pngName.Length == 0) return;
        string name = pngName[Engine.Random.Range(0, pngName.Length)];
        var texture = SpriteTexturesController.LoadTexture(ContentNames.Image(name));
        if (texture is null) return;
        if (hh == 0)
        {
            var camera = Engine.MainCamera;
            if (camera is null) return;
            hh = 2f * camera.orthographicSize;
            if (!fillsView)
            {
                ConfigMain.OnCameraSizeChanged += FollowView;
                // Beyond the layouts' widest aspect the view size stays the same, but the window still grew.
                watchedScreen = Engine.Screen;
                watchedScreen.Resized += FollowScreen;
            }
            fillsView = true;
        }
        shown = texture;
        Scale(texture);
        var renderer = GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.material.shader = Material.AlphaBlendedShader;
        renderer.material.mainTexture = texture;
    }

    // Both axes negative: the picture is turned by 180 degrees against the mesh. A background that fills the view
    // and is narrower than a wide window grows until it covers the window's width too (its top and bottom are cut),
    // rather than leaving black bars at the sides.
    private void Scale(Texture2D texture)
    {
        float height = hh, width = (float)texture.width / texture.height * hh;
        if (fillsView && Engine.MainCamera is { } camera && width > 0 && width < camera.viewWidth)
        {
            height *= camera.viewWidth / width;
            width = camera.viewWidth;
        }
        transform.localScale = new Vector3(-width, -height, 1f);
    }

    private Screen? watchedScreen;

    private void FollowScreen()
    {
        if (shown is not null) Scale(shown);
    }

    private void FollowView(Vector2 view)
    {
        if (shown is null || Engine.MainCamera is not { } camera) return;
        hh = 2f * camera.orthographicSize;
        Scale(shown);
    }

    protected override void OnDestroy()
    {
        if (fillsView) ConfigMain.OnCameraSizeChanged -= FollowView;
        if (watchedScreen is not null) watchedScreen.Resized -= FollowScreen;
    }
}
