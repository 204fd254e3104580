using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>Small builders shared by the scenes' data.</summary>
internal static class SceneKit
{
    public const float CameraDepth = -10f;

    public static Camera MainCamera(Engine2D.Engine e)
    {
        var go = new GameObject(e, "Main Camera");
        go.transform.position = new Vector3(0, 0, CameraDepth);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 384f;
        ConfigMain.FitCamera(cam);
        return cam;
    }

    public static GameObject Object(Engine2D.Engine e, string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(e, name, parent);
        if (parent is null) go.transform.position = position;
        else go.transform.localPosition = position;
        return go;
    }

    public static SpriteRenderer Sprite(GameObject go, Atlas? atlas, string sprite, Vector2 size = default)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.atlas = atlas;
        sr.size = size;
        if (atlas is not null) sr.SetSprite(sprite);
        return sr;
    }

    public static buttonsController Button(GameObject go, Vector2 hitSize, BUTTON_TYPE type)
    {
        var b = Touchable<buttonsController>(go, hitSize);
        b.buttonType = type;
        return b;
    }

    /// <summary>A hit box of <paramref name="hitSize"/> and the touch component that tests presses against it.</summary>
    public static T Touchable<T>(GameObject go, Vector2 hitSize) where T : touchableItem, new()
    {
        go.AddComponent<BoxCollider2D>().size = hitSize;
        var t = go.AddComponent<T>();
        t.useTouchBy = touchType.touchTestBy_collider;
        return t;
    }

    /// <summary>A flat quad that shows a full picture, authored with the tiny placeholder named after the image.</summary>
    public static BackGroundController Background(Engine2D.Engine e, string name, Vector3 position, string imageName)
    {
        var go = Object(e, name, position);
        // The quad is turned half a turn: the builder mirrors the picture in both axes, which turns it upright again.
        go.transform.localEulerAngles = new Vector3(0, 0, 180);
        go.AddComponent<MeshFilter>().mesh = Mesh.Quad;
        var r = go.AddComponent<MeshRenderer>();
        r.material = new Material(Material.AlphaBlendedShader) { mainTexture = Placeholder(e, imageName) };
        var bg = go.AddComponent<BackGroundController>();
        bg.pngName = new[] { imageName };
        return bg;
    }

    /// <summary>The placeholder texture of an image: Placeholders/NAME from the content, or a 4 × 4 grey one.</summary>
    public static Texture2D Placeholder(Engine2D.Engine e, string imageName)
    {
        var tex = e.Textures.Create(4, 4, imageName);
        var bytes = e.Resources.LoadBytes(ContentNames.Placeholder(imageName), out string? file);
        if (bytes is null || !tex.LoadImage(bytes) || tex.width > ContentNames.PlaceholderMaxSide && tex.height > ContentNames.PlaceholderMaxSide)
        {
            tex = e.Textures.Create(4, 4, imageName);
            tex.SetPixels32(Enumerable.Repeat(new Color32(128, 128, 128, 255), 16).ToArray());
        }
        else e.Resources.ReportIfUndecodable(tex, $"Placeholder '{imageName}' is broken: the image {e.Resources.RelativePath(file!)} does not decode and cannot be shown");
        tex.name = imageName;
        tex.filterMode = FilterMode.Bilinear;
        tex.Apply();
        return tex;
    }

    /// <summary>The one music object, made by whichever scene loads first; it survives scene loads.</summary>
    public static void EnsureMusic(Engine2D.Engine e)
    {
        if (e.FindObjectOfType<backgroundMusic>(includeInactive: true) is not null) return;
        var go = new GameObject(e, "backgroundMusic");
        var src = go.AddComponent<AudioSource>();
        src.loop = true;
        src.clip = e.Resources.LoadAudioClip(ContentNames.MainMusic);
        var music = go.AddComponent<backgroundMusic>();
        music.script_Audio = src;
        // With the music off the piece is not even started; a later fade in starts it.
        src.volume = ConfigMain.IsPlayMusic ? music.audioVolume : 0f;
        src.playOnAwake = src.clip is not null && ConfigMain.IsPlayMusic;
    }
}
