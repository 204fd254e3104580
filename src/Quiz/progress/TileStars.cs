using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// The stars in a tile's top right corner: one for a picture done, two for one done with every answer right.
/// The atlases hold no star, so the star is drawn here once per engine into a small texture.
/// </summary>
public sealed class TileStars : Component
{
    public const int TextureSize = 64;
    public const float StarSize = 46f;
    private const string TextureName = "TileStar";
    private static readonly Color32 Gold = new(255, 196, 30, 255);
    private static readonly Color32 Rim = new(150, 80, 0, 255);

    private readonly List<GameObject> _stars = new();

    /// <summary>How many stars are shown now.</summary>
    public int Shown => _stars.Count(s => s.activeSelf);

    /// <summary>Shows the stars the picture has earned, in the corner of a tile of the given size.</summary>
    public void Show(int picture, Vector2 tileSize)
    {
        int stars = PictureProgress.Stars(picture);
        while (_stars.Count < 2) _stars.Add(MakeStar(_stars.Count));
        for (int i = 0; i < _stars.Count; i++)
        {
            var s = _stars[i];
            s.SetActive(i < stars);
            // Corner first, the second star just left of it, both a little over the frame's edge.
            s.transform.localPosition = new Vector3(tileSize.X / 2 - StarSize * 0.35f - i * StarSize * 0.8f, tileSize.Y / 2 - StarSize * 0.35f, -0.5f);
        }
    }

    private GameObject MakeStar(int index)
    {
        var go = new GameObject(Engine, "star" + (index + 1), transform);
        go.AddComponent<MeshFilter>().mesh = Mesh.Quad;
        var r = go.AddComponent<MeshRenderer>();
        r.material = new Material { mainTexture = StarTexture(Engine) };
        go.transform.localScale = new Vector3(StarSize, StarSize, 1);
        return go;
    }

    /// <summary>The engine's one star texture, larger than a placeholder so no image is looked up for it.</summary>
    public static Texture2D StarTexture(Engine2D.Engine e)
    {
        var existing = e.Textures.Live.FirstOrDefault(t => t.name == TextureName);
        if (existing is not null) return existing;
        var tex = e.Textures.Create(TextureSize, TextureSize, TextureName);
        tex.SetPixels32(StarPixels(TextureSize));
        tex.filterMode = FilterMode.Bilinear;
        tex.Apply();
        return tex;
    }

    /// <summary>A five-pointed gold star with a darker rim on a clear ground, rows from the bottom, 4 × 4 samples a pixel.</summary>
    public static Color32[] StarPixels(int size)
    {
        var outer = StarPolygon(size / 2f, size / 2f, size * 0.48f);
        var inner = StarPolygon(size / 2f, size / 2f, size * 0.48f - size * 0.07f);
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inOuter = 0, inInner = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f);
                        if (Inside(outer, p)) inOuter++;
                        if (Inside(inner, p)) inInner++;
                    }
                if (inOuter == 0) continue;
                var c = inInner >= 8 ? Gold : Rim;
                px[y * size + x] = new Color32(c.r, c.g, c.b, (byte)(255 * inOuter / 16));
            }
        return px;
    }

    private static Vector2[] StarPolygon(float cx, float cy, float radius)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            double a = Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            pts[i] = new Vector2(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        return pts;
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
