using System.Numerics;
using System.Text;
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Effects;

/// <summary>A bound engine with a camera over a temporary content folder of images.</summary>
internal sealed class TextureWorld : IDisposable
{
    private readonly TestWorld _world;

    public TextureWorld(int seed = 1, int screenWidth = 1024, int screenHeight = 768)
    {
        _world = new TestWorld(seed, screenWidth, screenHeight);
        Engine = _world.Engine;
        Camera = _world.AddCamera(384f, new Vector3(0, 0, -100), "Camera");
    }

    public Engine2D.Engine Engine { get; }
    public Camera Camera { get; }

    /// <summary>Writes a w × h PNG at Images/NAME.png.</summary>
    public void Image(string name, int w, int h) => Write("Images/" + name + ".png", TestWorld.Png(w, h));

    public void Write(string relative, byte[] bytes) => _world.WriteBytes(relative, bytes);

    /// <summary>A scene object drawn by a quad whose material shows a placeholder texture.</summary>
    public GameObject Showing(string objectName, string textureName, int w = 4, int h = 4, Transform? parent = null,
        FilterMode filter = FilterMode.Bilinear)
    {
        var go = new GameObject(Engine, objectName, parent);
        var placeholder = Engine.Textures.Create(w, h, textureName);
        placeholder.filterMode = filter;
        go.AddComponent<MeshRenderer>().material.mainTexture = placeholder;
        return go;
    }

    public static Texture2D? MainTexture(GameObject go) => go.GetComponent<Renderer>()!.material.mainTexture;

    public void Frame() => Engine.Frame(1.0 / 60.0);

    public int Errors(string text) => Engine.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == text);


    public void Dispose() => _world.Dispose();
}
