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
            if (!fillsView) ConfigMain.OnCameraSizeChanged += FollowView;
            fillsView = true;
        }
        shown = texture;
        Scale(texture);
        var renderer = GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.material.shader = Material.AlphaBlendedShader;
        renderer.material.mainTexture = texture;
    }

    // Both axes negative: the picture is turned by 180 degrees against the mesh.
    private void Scale(Texture2D texture) =>
        transform.localScale = new Vector3(-((float)texture.width / texture.height) * hh, -hh, 1f);

    private void FollowView(Vector2 view)
    {
        if (shown is null || Engine.MainCamera is not { } camera) return;
        hh = 2f * camera.orthographicSize;
        Scale(shown);
    }

    protected override void OnDestroy()
    {
        if (fillsView) ConfigMain.OnCameraSizeChanged -= FollowView;
    }
}
