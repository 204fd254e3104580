using Engine2D;

namespace Quiz;

/// <summary>One loaded image and the resource path it came from (the key of the list).</summary>
public class TexturesContainer
{
    public Texture2D? texture;
    public string name = "";
}

/// <summary>
/// Swaps the tiny placeholder textures of scene objects (at most 32 pixels on a side, named after the full image)
/// for the full images under "Images", loading each image once and sharing it, and drops them all when the
/// system changes between menu and game (and, on next, those the new picture does not show). The list is
/// process-wide; as a component it swaps its own object's placeholder.
/// </summary>
public class SpriteTexturesController : Component
{
    private const int PlaceholderMaxSide = ContentNames.PlaceholderMaxSide;
    private const string ImagesFolder = ContentNames.ImagesFolder;

    private static List<TexturesContainer> texturesContainer = new();
    private static bool isPause;

    // Listed images count as in use, so unloading keeps them while they are listed.
    private static readonly Func<IEnumerable<Texture2D?>> ListedTextures = () => texturesContainer.Select(c => c.texture);
    private static Engine2D.Engine? rootEngine;
    private static Engine2D.Engine? sweepEngine;

    static SpriteTexturesController()
    {
        Platform.OnBind(Reset);
        if (Platform.IsBound) Reset();
    }

    private static Engine2D.Engine CurrentEngine => Platform.Engine;

    private static void Reset()
    {
        texturesContainer = new List<TexturesContainer>();
        isPause = false;
        sweepEngine = null;
        var engine = Platform.Engine;
        if (!ReferenceEquals(rootEngine, engine))
        {
            rootEngine?.Textures.RemoveRoot(ListedTextures);
            engine.Textures.AddRoot(ListedTextures);
            rootEngine = engine;
        }
    }

    /// <summary>The images loaded since the last release, in load order (tests).</summary>
    internal static IReadOnlyList<TexturesContainer> Loaded => texturesContainer;

    internal static bool IsPause => isPause;

    protected override void Start() => ChangeTextures();

    /// <summary>Swaps this component's own object's placeholder.</summary>
    public void ChangeTextures() => ChangeTextures(gameObject);

    private static TextureRegistry? watchedRegistry;

    private static void WatchDecoding(Engine2D.Engine engine)
    {
        if (ReferenceEquals(watchedRegistry, engine.Textures)) return;
        watchedRegistry = engine.Textures;
        engine.Textures.DecodeFailed += t =>
        {
            // Only the images of this list: other textures (atlases) are their loaders' to report.
            if (texturesContainer.FirstOrDefault(c => ReferenceEquals(c.texture, t))?.name is { } name)
                engine.Log.Error(name + " Load Error text");
        };
    }

    /// <summary>The image at the resource path, loaded once and then taken from the list.</summary>
    public static Texture2D? LoadTexture(string atlasName)
    {
        var loaded = GetLoadedTexture(atlasName);
        if (loaded is not null) return loaded;

        var engine = CurrentEngine;
        var bytes = engine.Resources.LoadBytes(atlasName);
        if (bytes is null)
        {
            engine.Log.Error(atlasName + " Load Error text");
            return null;
        }

        Texture2D texture;
        try
        {
            texture = engine.Textures.Create(4, 4);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            engine.Log.Error("Create Error texture");
            return null;
        }

        // An image that does not decode is still listed and shown as the decoder left it, but not silently:
        // bytes that are no image are told now, a body that breaks off when its pixels are first decoded.
        WatchDecoding(engine);
        if (!texture.LoadImage(bytes))
        {
            engine.Log.Error(atlasName + " Load Error text");
            engine.Log.Warning($"{atlasName}: not an image that can be shown (not PNG or JPEG, or larger than {Texture2D.MaxSide} on a side)");
        }
        texture.Apply(true, true);
        texture.name = GetTextureNameFromPath(atlasName);
        texturesContainer.Add(new TexturesContainer { name = atlasName, texture = texture });
        return texture;
    }

    public static Texture2D? LoadTexture(string imageName, string imagePath)
    {
        if (imageName == "") return null;
        return LoadTexture(imagePath + "/" + imageName);
    }

    /// <summary>The full image for the object's placeholder, looked up in the folder; none without a placeholder.</summary>
    public static Texture2D? LoadTexture(GameObject? curObject, string imagePath)
    {
        var placeholder = Placeholder(curObject);
        return placeholder is null ? null : LoadTexture(placeholder.name, imagePath);
    }

    public static Texture2D? LoadTexture(GameObject? curObject) => LoadTexture(curObject, ImagesFolder);

    public static Texture2D? GetLoadedTexture(string name)
    {
        foreach (var c in texturesContainer)
            if (string.Equals(c.name, name, StringComparison.Ordinal)) return c.texture;
        return null;
    }

    public static string GetTextureNameFromPath(string texturePath)
    {
        int slash = texturePath.LastIndexOf('/');
        return slash < 0 ? texturePath : texturePath[(slash + 1)..];
    }

    /// <summary>Replaces the object's placeholder by the full image, keeping the placeholder's filter mode.</summary>
    public static void ChangeTextures(GameObject? obj)
    {
        var texture = LoadTexture(obj);
        if (texture is null) return;
        var material = obj!.GetComponent<Renderer>()!.material;
        texture.filterMode = material.mainTexture!.filterMode;
        material.mainTexture = texture;
    }

    /// <summary>The parent and each of its active descendants.</summary>
    public static void ChangeTexturesAllChild(GameObject? parent)
    {
        if (parent is null) return;
        foreach (var o in parent.Subtree().ToList())
            if (o == parent || o.activeInHierarchy) ChangeTextures(o);
    }

    public static void ChangeAllTexturesInScene()
    {
        foreach (var o in FindObjectsInScene(true)) ChangeTextures(o);
    }

    /// <summary>Every active object of the scene and, if asked, all descendants of those, active or not, each once.</summary>
    public static List<GameObject> FindObjectsInScene(bool includeInactive = true)
    {
        var list = CurrentEngine.SceneObjects(false).ToList();
        if (!includeInactive) return list;
        var seen = new HashSet<GameObject>(list);
        for (int i = 0; i < list.Count; i++)
        {
            var current = list[i];
            foreach (var o in current.Subtree())
                if (o != current && seen.Add(o)) list.Add(o);
        }
        return list;
    }

    /// <summary>Loads the images of every active object's placeholder into the list without swapping anything.</summary>
    public static void LoadAllTexturesInScene()
    {
        foreach (var o in FindObjectsInScene(false)) LoadTexture(o);
    }

    /// <summary>Releases every loaded image: drops the list's references and unloads what nothing refers to.</summary>
    public static void removeAllTextures()
    {
        foreach (var c in texturesContainer) c.texture = null;
        texturesContainer.Clear();
        var engine = CurrentEngine;
        engine.Textures.UnloadUnusedAssets();
        // The scene being left still shows its images until the next scene replaces it; sweep again after that load.
        if (!ReferenceEquals(sweepEngine, engine))
        {
            sweepEngine = engine;
            Action<string>? sweep = null;
            sweep = _ =>
            {
                engine.Scenes.SceneLoaded -= sweep;
                if (ReferenceEquals(sweepEngine, engine)) sweepEngine = null;
                engine.Textures.UnloadUnusedAssets();
            };
            engine.Scenes.SceneLoaded += sweep;
        }
    }

    /// <summary>Drops the listed images that no object of the scene shows and unloads them. The game calls it once
    /// its picture is up: on next the list still holds the previous picture, which would otherwise stay loaded
    /// until the menu, one picture more with every next.</summary>
    public static void RemoveTexturesNotShown()
    {
        var engine = CurrentEngine;
        var shown = engine.Textures.TexturesInScene();
        int dropped = texturesContainer.RemoveAll(c => c.texture is null || !shown.Contains(c.texture));
        if (dropped > 0) engine.Textures.UnloadUnusedAssets();
    }

    /// <summary>Loads every listed image afresh; an entry whose reload fails stays listed with no texture.</summary>
    public static void updateAllTextures()
    {
        var copy = new List<TexturesContainer>(texturesContainer);
        var fresh = new List<TexturesContainer>();
        removeAllTextures();
        foreach (var entry in copy)
        {
            var texture = LoadTexture(entry.name);
            fresh.Add(new TexturesContainer { name = entry.name, texture = texture });
            entry.texture = null;
        }
        texturesContainer.Clear();
        texturesContainer = fresh;
    }

    /// <summary>Reloads the images and points every object of the scene at the fresh textures of the same name.</summary>
    public static void UpdateLoadedTextureInScene()
    {
        updateAllTextures();
        foreach (var o in FindObjectsInScene(true))
        {
            var material = o.GetComponent<Renderer>()?.material;
            var current = material?.mainTexture;
            if (material is null || current is null) continue;
            string name = current.name;
            var filter = current.filterMode;
            var texture = GetLoadedTexture(ImagesFolder + "/" + name);
            if (texture is null) continue;
            material.mainTexture = texture;
            texture.name = name;
            texture.filterMode = filter;
        }
    }

    /// <summary>Takes the application's pause state; on resuming reloads and rebinds the images.</summary>
    public static void WP8UpdateAllTexturesAndMaterials(bool _isPause)
    {
        if (_isPause == isPause) return;
        bool wasPaused = isPause;
        isPause = _isPause;
        if (wasPaused) UpdateLoadedTextureInScene();
    }

    private static Texture2D? Placeholder(GameObject? obj)
    {
        var texture = obj?.GetComponent<Renderer>()?.material?.mainTexture;
        if (texture is null) return null;
        if (texture.width > PlaceholderMaxSide && texture.height > PlaceholderMaxSide) return null;
        return texture;
    }
}
