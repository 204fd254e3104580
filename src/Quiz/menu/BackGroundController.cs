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
        }
        // Both axes negative: the picture is turned by 180 degrees against the mesh.
        transform.localScale = new Vector3(-((float)texture.width / texture.height) * hh, -hh, 1f);
        var renderer = GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.material.shader = Material.AlphaBlendedShader;
        renderer.material.mainTexture = texture;
    }
}
