using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine2D.Raylib;

/// <summary>Puts a draw list on the window: textured quads through rlgl, text from the font atlas, covers, the spinner.</summary>
internal sealed class RaylibDrawer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly Lazy<FontResource> _lazyFont;
    private readonly Vector2[] _pos = new Vector2[4];
    private readonly Vector2[] _uv = new Vector2[4];
    private readonly RlColor[] _col = new RlColor[4];

    /// <param name="font">Made on first use: the first frames are often covered and draw no text.</param>
    public RaylibDrawer(Engine engine, Lazy<FontResource> font)
    {
        _textures = new TextureCache(engine.Textures);
        _lazyFont = font;
    }

    private FontResource _font => _lazyFont.Value;

    public int UploadedTextures => _textures.Count;

    private long _frame;
    // QUIZ_QUAD_LOG=FILE: the quads of the first frame drawn at or after 3 s of loop time, one line each
    // ("TEXTURE WIDTH HEIGHT FILTER U0 V0 U1 V1 X0 Y0 X1 Y1", "clear WIDTH HEIGHT", "rect ALPHA" for a cover), for benchmarks/Bare.Window.
    private static readonly string? QuadLogPath = Environment.GetEnvironmentVariable("QUIZ_QUAD_LOG");
    private List<string>? _quadLog;
    private bool _quadLogDone;

    public void Draw(Engine engine, DrawList list, double now)
    {
        _frame++;
        _textures.DrewStale = false;
        _quadLog = QuadLogPath is not null && !_quadLogDone && now >= 3 ? new List<string>() : null;
        int w = GetScreenWidth(), h = GetScreenHeight();
        var cam = engine.MainCamera;
        ClearBackground(ToRl(cam?.backgroundColor ?? Engine2D.Color.black));
        // Negative scales mirror a quad and reverse its winding; it must still be drawn.
        Rlgl.DisableBackfaceCulling();
        var proj = cam is null ? (ScreenProjection?)null : new ScreenProjection(cam, h);
        // What lies under an opaque cover is not drawn (nor uploaded, nor decoded).
        var items = list.Items;
        int from = 0;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].Kind == DrawKind.Cover && items[i].Color.a >= 1f) { from = i; break; }
        // Covered by an opaque cover that is the last thing drawn: the same pixels as clearing to its colour.
        if (items.Count > 0 && from == items.Count - 1 && items[from].Kind == DrawKind.Cover && items[from].Color.a >= 1f)
        {
            ClearBackground(ToRl(items[from].Color));
            from = items.Count;
        }
        for (int i = from; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case DrawKind.Quad when proj is { } p:
                    DrawQuad(item, p);
                    break;
                case DrawKind.Text when proj is { } p:
                    DrawText(item, p);
                    break;
                // A clear cover (a fade at its end) changes no pixel.
                case DrawKind.Cover when ToRl(item.Color).A == 0:
                    break;
                case DrawKind.Cover:
                    DrawRectangle(0, 0, w, h, ToRl(item.Color));
                    _quadLog?.Add($"rect {ToRl(item.Color).A}");
                    break;
            }
        }
        Rlgl.SetTexture(0);
        if (engine.Busy.IsRunning) DrawSpinner(engine.Busy.Style, now, w, h);
        if (_quadLog is not null)
        {
            _quadLog.Insert(0, $"clear {w} {h}");
            File.WriteAllLines(QuadLogPath!, _quadLog);
            _quadLogDone = true;
            _quadLog = null;
        }
        _textures.CollectAfterUploads();
    }

    /// <summary>The frame drawn last showed a picture resized for another size, to be drawn again at this one.</summary>
    public bool DrewStale => _textures.DrewStale;

    private void DrawQuad(DrawItem item, ScreenProjection proj)
    {
        var color = ToRl(item.Color);
        if (color.A == 0 || item.Corners.Length != 4) return;
        for (int i = 0; i < 4; i++)
        {
            _pos[i] = proj.ToWindow(item.Corners[i]);
            _uv[i] = item.Uvs.Length == 4 ? item.Uvs[i] : Mesh.CornerUvs[i];
            _col[i] = color;
        }
        // The resized copy is asked for first: a picture only ever shown resized is never uploaded at its own size.
        uint tex = 0;
        bool copy = false;
        int copyWidth = 0, copyHeight = 0;
        if (item.Texture is { } t && t.filterMode != FilterMode.Point && QuadShape.WholeRectangle(_pos, _uv, out var left, out var top, out int width, out int height)
            && (width != t.width || height != t.height) && width is > 0 and <= Engine2D.Texture2D.MaxSide && height is > 0 and <= Engine2D.Texture2D.MaxSide
            && _textures.GetScaled(t, width, height, _frame) is var scaled and not 0)
        {
            // A picture shown at another size than its own: a copy made once at the shown size, drawn pixel for pixel.
            float x0 = MathF.Round(left), y0 = MathF.Round(top), cx = left + width / 2f, cy = top + height / 2f;
            for (int i = 0; i < 4; i++)
                _pos[i] = new Vector2(_pos[i].X < cx ? x0 : x0 + width, _pos[i].Y < cy ? y0 : y0 + height);
            tex = scaled;
            copy = true; copyWidth = width; copyHeight = height;
        }
        else
        {
            tex = item.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(item.Texture);
            if (tex == 0) return;
        }
        LogQuad(tex, copy ? copyWidth : item.Texture?.width ?? 1, copy ? copyHeight : item.Texture?.height ?? 1,
            copy || item.Texture?.filterMode == FilterMode.Point);
        EmitQuad(tex, oneColor: true);
    }

    // Line heights found for texts that had to shrink to fit their box, by text, height and box in pixels: the search
    // wraps the text a dozen times, and such a text is drawn at the same size frame after frame.
    private readonly Dictionary<(string Text, float Size, float MaxWidth, float MaxHeight), float> _shrunk = new();

    private void DrawText(DrawItem item, ScreenProjection proj)
    {
        var glyphs = _font.Glyphs;
        float size = item.LineHeight * proj.PixelsPerUnit;
        if (size < 1f) return;
        var top = ToRl(item.Color);
        var bottom = ToRl(item.BottomColor);
        if (top.A == 0 && bottom.A == 0) return;
        float Measure(string s) => glyphs.Measure(s, size);
        float maxWidth = item.MaxWidth * proj.PixelsPerUnit, maxHeight = item.MaxHeight * proj.PixelsPerUnit;
        List<string> lines;
        var key = (item.Text, size, maxWidth, maxHeight);
        if (maxHeight > 0 && _shrunk.TryGetValue(key, out float known))
        {
            size = known;
            lines = TextLayout.Wrap(item.Text, maxWidth, Measure);
        }
        else
        {
            (float fitted, lines) = TextLayout.Fit(item.Text, size, maxWidth, maxHeight, glyphs.Measure);
            if (fitted != size)
            {
                if (_shrunk.Count >= 256) _shrunk.Clear();
                _shrunk[key] = fitted;
                size = fitted;
            }
        }
        if (size < 1f) return;
        var placed = TextLayout.Place(lines, proj.ToWindow(item.Position), size, item.Anchor, Measure);

        float scale = size / glyphs.BaseSize;
        float pad = glyphs.Padding;
        float aw = _font.AtlasWidth, ah = _font.AtlasHeight;
        foreach (var line in placed)
        {
            float x = line.TopLeft.X;
            float lineTop = line.TopLeft.Y;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                var g = glyphs.Get(cp);
                if (cp != ' ' && cp != '\t' && g.Width > 0)
                {
                    float x0 = x + (g.OffsetX - pad) * scale, y0 = lineTop + (g.OffsetY - pad) * scale;
                    float x1 = x0 + (g.Width + 2 * pad) * scale, y1 = y0 + (g.Height + 2 * pad) * scale;
                    float u0 = (g.AtlasX - pad) / aw, v0 = (g.AtlasY - pad) / ah;
                    float u1 = (g.AtlasX + g.Width + pad) / aw, v1 = (g.AtlasY + g.Height + pad) / ah;
                    // Corners bottom-left, bottom-right, top-right, top-left; the gradient runs over the line's height.
                    var cTop = Lerp(top, bottom, (y0 - lineTop) / size);
                    var cBottom = Lerp(top, bottom, (y1 - lineTop) / size);
                    _pos[0] = new(x0, y1); _pos[1] = new(x1, y1); _pos[2] = new(x1, y0); _pos[3] = new(x0, y0);
                    _uv[0] = new(u0, v1); _uv[1] = new(u1, v1); _uv[2] = new(u1, v0); _uv[3] = new(u0, v0);
                    _col[0] = cBottom; _col[1] = cBottom; _col[2] = cTop; _col[3] = cTop;
                    LogQuad(_font.TextureId, (int)aw, (int)ah, false);
                    EmitQuad(_font.TextureId);
                }
                x += glyphs.AdvanceOf(cp, size);
            }
        }
    }

    private void LogQuad(uint texture, int width, int height, bool point)
    {
        if (_quadLog is null) return;
        float u0 = MathF.Min(MathF.Min(_uv[0].X, _uv[1].X), _uv[2].X), u1 = MathF.Max(MathF.Max(_uv[0].X, _uv[1].X), _uv[2].X);
        float v0 = MathF.Min(MathF.Min(_uv[0].Y, _uv[1].Y), _uv[2].Y), v1 = MathF.Max(MathF.Max(_uv[0].Y, _uv[1].Y), _uv[2].Y);
        float x0 = MathF.Min(MathF.Min(_pos[0].X, _pos[1].X), _pos[2].X), x1 = MathF.Max(MathF.Max(_pos[0].X, _pos[1].X), _pos[2].X);
        float y0 = MathF.Min(MathF.Min(_pos[0].Y, _pos[1].Y), _pos[2].Y), y1 = MathF.Max(MathF.Max(_pos[0].Y, _pos[1].Y), _pos[2].Y);
        _quadLog.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{texture} {width} {height} {(point ? 'P' : 'B')} {u0} {v0} {u1} {v1} {x0} {y0} {x1} {y1}"));
    }

    /// <param name="oneColor">All four corners have the first corner's colour: rlgl keeps it for every vertex.</param>
    private void EmitQuad(uint texture, bool oneColor = false)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // The batch starts a new draw only when the texture differs from the last quad's; the limit check above
        // flushes a full batch, so the texture is not reset after each quad (only once, after the frame's last).
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        if (oneColor) Rlgl.Color4ub(_col[0].R, _col[0].G, _col[0].B, _col[0].A);
        for (int i = 0; i < 4; i++)
        {
            if (!oneColor) Rlgl.Color4ub(_col[i].R, _col[i].G, _col[i].B, _col[i].A);
            Rlgl.TexCoord2f(_uv[i].X, _uv[i].Y);
            Rlgl.Vertex2f(_pos[i].X, _pos[i].Y);
        }
        Rlgl.End();
    }

    /// <summary>Twelve dots around the centre, the brightest one going round once a second.</summary>
    private static void DrawSpinner(BusyIndicatorStyle style, double now, int w, int h)
    {
        bool large = style is BusyIndicatorStyle.Large or BusyIndicatorStyle.LargeInverted;
        bool inverted = style is BusyIndicatorStyle.LargeInverted or BusyIndicatorStyle.SmallInverted;
        float radius = large ? 36 : 18, dot = large ? 6 : 3;
        var baseColor = inverted ? new RlColor(60, 60, 60, 255) : new RlColor(255, 255, 255, 255);
        const int n = 12;
        int head = (int)(now * RedrawGate.SpinnerStepsPerSecond) % n;
        var centre = new Vector2(w / 2f, h / 2f);
        for (int i = 0; i < n; i++)
        {
            float angle = i * MathF.Tau / n;
            float fade = 1f - ((head - i + n) % n) / (float)n;
            var c = baseColor with { A = (byte)(255 * (0.15f + 0.85f * fade)) };
            DrawCircleV(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, dot, c);
        }
    }

    internal static RlColor ToRl(Engine2D.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static RlColor Lerp(RlColor a, RlColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        byte L(byte x, byte y) => (byte)MathF.Round(x + (y - x) * t);
        return new RlColor(L(a.R, b.R), L(a.G, b.G), L(a.B, b.B), L(a.A, b.A));
    }

    public void Dispose() => _textures.Dispose();
}
