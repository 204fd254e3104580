using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Effects;

/// <summary>A bound engine with a camera over a temporary content folder of images.</summary>
internal sealed class TextureWorld : IDisposable
{
    private readonly TestWorld _world;

    public TextureWorld(int seed = 1)
    {
        _world = new TestWorld(seed);
        Engine = _world.Engine;
        Camera = _world.AddCamera(384f, new Vector3(0, 0, -100), "Camera");
    }

    public Engine2D.Engine Engine { get; }
    public Camera Camera { get; }

    /// <summary>Writes a w × h PNG at Images/NAME.png.</summary>
    public void Image(string name, int w, int h) => Write("Images/" + name + ".png", Png(w, h));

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

    /// <summary>An opaque grey RGBA PNG of the given size.</summary>
    public static byte[] Png(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var raw = new byte[h * (1 + 4 * w)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * (1 + 4 * w) + 1 + 4 * x;
                raw[i] = raw[i + 1] = raw[i + 2] = 128; raw[i + 3] = 255;
            }
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4).ToArray().Concat(data).ToArray()));
        s.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    public void Dispose() => _world.Dispose();
}
