/*
 * Turns vector shapes into antialiased pixels. The shape helpers build contours with Shapes and
 * end in Fill, which moves points through the current transform into sample coordinates and passes
 * them to Rasterize; that scans row by row and composites each covered sample with Blend. FillMask
 * skips the geometry and blends a ready mask into the same sample buffer. Later drawing covers
 * earlier drawing, so call order is paint order, and ToRgba finally averages the samples into
 * bytes. Transform and clip are mutable state that affects the calls made after they are set.
 */
using System.Numerics;

namespace Quiz.ContentGen.Raster;

/// <summary>An 8-bit coverage mask (e.g. rendered text), at the canvas's sample resolution.</summary>
public sealed class GrayMask(int width, int height, byte[] data)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Data { get; } = data;
}

/// <summary>
/// A supersampled RGBA drawing surface. Drawing coordinates are output pixels (y down) through the
/// current transform; every output pixel averages Scale × Scale samples, which gives smooth edges.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Row-major, with sample (col, row) starting at (row * _sw + col) * 4. It starts as all zeros,
    /// which is fully transparent.
    /// </summary>
    private readonly float[] _px; // premultiplied RGBA per sample
    private readonly int _sw, _sh;
    /// <summary>
    /// Maps local units to output pixels; Scale is left out and applied separately wherever sample
    /// coordinates are needed.
    /// </summary>
    private Matrix3x2 _t = Matrix3x2.Identity;
    private readonly Stack<Matrix3x2> _stack = new();

    public Canvas(int width, int height, int scale = 3)
    {
        Width = width;
        Height = height;
        Scale = scale;
        _sw = width * scale;
        _sh = height * scale;
        _px = new float[_sw * _sh * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public int Scale { get; }

    /// <summary>Device samples per local unit under the current transform.</summary>
    public float Detail
    {
        get
        {
            // The two rows are the images of the local x and y unit vectors. The longer one wins,
            // so curves get enough segments under uneven scaling: ScaleBy(2, 3) at Scale 3 gives
            // 9.
            float sx = new Vector2(_t.M11, _t.M12).Length(), sy = new Vector2(_t.M21, _t.M22).Length();
            return Math.Max(sx, sy) * Scale;
        }
    }

    /// <summary>
    /// Held in sample coordinates, so later transform changes do not move it, and Push and Pop do
    /// not save it. Only Rasterize reads it.
    /// </summary>
    private (Vector2 Centre, float Radius)? _clip;

    /// <summary>Limits filling to a circle (local coordinates) until <see cref="ClearClip"/>.</summary>
    public void ClipCircle(float cx, float cy, float r) =>
        _clip = (Vector2.Transform(new Vector2(cx, cy), _t) * Scale, r * Detail);

    public void ClearClip() => _clip = null;

    public void Push() => _stack.Push(_t);

    /// <summary>
    /// Must match an earlier Push; popping an empty stack throws.
    /// </summary>
    public void Pop() => _t = _stack.Pop();

    /// <summary>
    /// Multiplying on the left makes the newest operation act on points first. After Translate(10,
    /// 0) and then ScaleBy(2, 2), local x = 1 becomes 2 and then 12.
    /// </summary>
    public void Translate(float x, float y) => _t = Matrix3x2.CreateTranslation(x, y) * _t;

    public void ScaleBy(float sx, float sy) => _t = Matrix3x2.CreateScale(sx, sy) * _t;

    public void Rotate(float radians) => _t = Matrix3x2.CreateRotation(radians) * _t;

    /// <summary>Maps a local point to output pixel coordinates.</summary>
    public Vector2 Map(Vector2 p) => Vector2.Transform(p, _t);

    /// <summary>
    /// The end points are mapped now, so the gradient stays put on the canvas if the transform
    /// changes before the fill.
    /// </summary>
    public Paint Linear(float x0, float y0, float x1, float y1, params Stop[] stops) =>
        new LinearPaint(Map(new(x0, y0)), Map(new(x1, y1)), stops);

    /// <summary>
    /// Detail includes Scale, so dividing it out leaves the radius in output pixels, the unit in
    /// which Paint.At is called.
    /// </summary>
    public Paint Radial(float cx, float cy, float r, params Stop[] stops) =>
        new RadialPaint(Map(new(cx, cy)), r * Detail / Scale, stops);

    public void Fill(Outline path, Paint paint)
    {
        var contours = new List<Vector2[]>(path.Contours.Count);
        foreach (Vector2[] c in path.Contours)
        {
            var d = new Vector2[c.Length];
            for (int i = 0; i < c.Length; i++)
            {
                d[i] = Vector2.Transform(c[i], _t) * Scale;
            }
            // Uniting by non-zero winding needs every contour turning the same way.
            if (!path.EvenOdd && Outline.SignedArea(d) < 0)
            {
                // The area is measured after the transform, so a mirroring ScaleBy(-1, 1) is
                // handled too. Left unreversed, two overlapping contours with opposite turns would
                // sum to zero and leave a hole.
                Array.Reverse(d);
            }
            contours.Add(d);
        }
        Rasterize(contours, paint, path.EvenOdd);
    }

    public void Fill(IEnumerable<Vector2> contour, Paint paint) => Fill(new Outline().Add(contour), paint);

    /// <summary>
    /// Goes through the normal fill, so the transform and clip apply and a translucent paint blends
    /// over what is already there.
    /// </summary>
    public void Clear(Paint paint) => FillRect(0, 0, Width, Height, paint);

    public void FillRect(float x, float y, float w, float h, Paint paint) =>
        Fill([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)], paint);

    public void FillCircle(float cx, float cy, float r, Paint paint) =>
        Fill(Shapes.Ellipse(cx, cy, r, r, 0, Detail), paint);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint, float rot = 0) =>
        Fill(Shapes.Ellipse(cx, cy, rx, ry, rot, Detail), paint);

    public void FillRoundRect(float x, float y, float w, float h, float r, Paint paint) =>
        Fill(Shapes.RoundRect(x, y, w, h, r, Detail), paint);

    public void FillPolygon(Paint paint, params Vector2[] pts) => Fill(pts, paint);

    public void Stroke(IReadOnlyList<Vector2> pts, float width, Paint paint, bool closed = false) =>
        Fill(Shapes.Stroke(pts, width, closed, Detail), paint);

    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint) =>
        Stroke([new(x0, y0), new(x1, y1)], width, paint);

    public void StrokeArc(float cx, float cy, float r, float a0, float a1, float width, Paint paint) =>
        Stroke(Shapes.Arc(cx, cy, r, a0, a1, Detail).ToArray(), width, paint);

    public void Ring(float cx, float cy, float rOuter, float rInner, Paint paint)
    {
        // Both circles turn the same way, so non-zero winding would fill the whole disc. With
        // even-odd, a point inside both has crossed two edges and counts as outside.
        var p = new Outline { EvenOdd = true };
        p.Add(Shapes.Ellipse(cx, cy, rOuter, rOuter, 0, Detail));
        p.Add(Shapes.Ellipse(cx, cy, rInner, rInner, 0, Detail));
        Fill(p, paint);
    }

    /// <summary>Circle with a dark rim drawn outside it: the cartoon look used throughout.</summary>
    public void OCircle(float cx, float cy, float r, Paint fill, Rgba line, float lw)
    {
        // The rim is a full disc beneath the fill, so a translucent fill lets the line colour show
        // through.
        FillCircle(cx, cy, r + lw, line);
        FillCircle(cx, cy, r, fill);
    }

    public void OEllipse(float cx, float cy, float rx, float ry, Paint fill, Rgba line, float lw, float rot = 0)
    {
        FillEllipse(cx, cy, rx + lw, ry + lw, line, rot);
        FillEllipse(cx, cy, rx, ry, fill, rot);
    }

    public void OShape(IReadOnlyList<Vector2> pts, Paint fill, Rgba line, float lw)
    {
        // The stroke is centred on the outline, so half its width falls inside and is covered by
        // the fill. Doubling lw leaves lw visible outside.
        Stroke(pts, lw * 2, line, closed: true);
        Fill(pts, fill);
    }

    public void ORoundRect(float x, float y, float w, float h, float r, Paint fill, Rgba line, float lw)
    {
        // Growing the radius by lw along with the box keeps both corner arcs on the same centre,
        // so the rim has even width.
        FillRoundRect(x - lw, y - lw, w + 2 * lw, h + 2 * lw, r + lw, line);
        FillRoundRect(x, y, w, h, r, fill);
    }

    /// <summary>Blends a coverage mask whose top-left sample sits at output pixel (x, y); no transform.</summary>
    public void FillMask(GrayMask mask, float x, float y, Paint paint)
    {
        // One mask pixel lands on one sample, so the mask has to be rendered at this canvas's
        // Scale. The position snaps to the nearest sample: x = 10.4 at Scale 3 is 31.2, so column
        // 31.
        int ox = (int)MathF.Round(x * Scale), oy = (int)MathF.Round(y * Scale);
        bool solid = paint is SolidPaint;
        Rgba c = solid ? ((SolidPaint)paint).Colour : default;
        for (int my = 0; my < mask.Height; my++)
        {
            int sy = oy + my;
            if (sy < 0 || sy >= _sh)
            {
                continue;
            }
            for (int mx = 0; mx < mask.Width; mx++)
            {
                int sx = ox + mx;
                byte m = mask.Data[my * mask.Width + mx];
                if (m == 0 || sx < 0 || sx >= _sw)
                {
                    continue;
                }
                if (!solid)
                {
                    // Paints work in output pixels, so the sample's centre is scaled back: column
                    // 4 at Scale 3 is 1.5.
                    c = paint.At((sx + 0.5f) / Scale, (sy + 0.5f) / Scale);
                }
                Blend((sy * _sw + sx) * 4, c, m / 255f);
            }
        }
    }

    /// <summary>
    /// Source-over compositing: c is straight colour and is premultiplied here, while the buffer
    /// already is. White with alpha 0.5 over opaque black gives 0.5 in each colour channel and
    /// alpha 1.
    /// </summary>
    private void Blend(int i, Rgba c, float coverage)
    {
        float a = c.A * coverage;
        float k = 1 - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    /// <summary>
    /// A contour side stored top to bottom, with Dir keeping its original direction (1 for down, -1
    /// for up). Slope is the change in x per row, so the two y values must differ.
    /// </summary>
    private readonly struct Edge(float x0, float y0, float x1, float y1, int dir)
    {
        public readonly float X0 = x0, Y0 = y0, YMax = y1, Slope = (x1 - x0) / (y1 - y0);
        public readonly int Dir = dir;
    }

    /// <summary>
    /// Scanline fill over contours in sample coordinates; each contour is closed by joining its
    /// last point to its first.
    /// </summary>
    private void Rasterize(List<Vector2[]> contours, Paint paint, bool evenOdd)
    {
        var edges = new List<Edge>();
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (Vector2[] c in contours)
        {
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
            {
                Vector2 a = c[j], b = c[i];
                // A horizontal side separates nothing along a row and would divide by zero in
                // Slope.
                if (a.Y == b.Y)
                {
                    continue;
                }
                edges.Add(a.Y < b.Y ? new Edge(a.X, a.Y, b.X, b.Y, 1) : new Edge(b.X, b.Y, a.X, a.Y, -1));
                minY = Math.Min(minY, Math.Min(a.Y, b.Y));
                maxY = Math.Max(maxY, Math.Max(a.Y, b.Y));
            }
        }
        if (edges.Count == 0)
        {
            return;
        }
        // Sorting by top lets the sweep admit edges with one index that only moves forward.
        edges.Sort((p, q) => p.Y0.CompareTo(q.Y0));
        // Only rows whose centre lies within the shape's height are visited: minY 2.3 starts at
        // row 2 (centre 2.5), and maxY 5.4 ends at row 4 (centre 4.5).
        int row0 = Math.Max(0, (int)MathF.Ceiling(minY - 0.5f));
        int row1 = Math.Min(_sh - 1, (int)MathF.Floor(maxY - 0.5f));
        bool solid = paint is SolidPaint;
        Rgba sc = solid ? ((SolidPaint)paint).Colour : default;
        var active = new List<Edge>();
        var xs = new List<(float X, int Dir)>();
        int next = 0;
        for (int row = row0; row <= row1; row++)
        {
            float yc = row + 0.5f;
            while (next < edges.Count && edges[next].Y0 <= yc)
            {
                active.Add(edges[next++]);
            }
            // An edge counts from Y0 up to but not including YMax. Two sides meeting exactly on a
            // row centre therefore give one crossing where the contour passes through, and the
            // winding stays balanced.
            active.RemoveAll(e => e.YMax <= yc);
            xs.Clear();
            foreach (Edge e in active)
            {
                if (e.Y0 <= yc)
                {
                    xs.Add((e.X0 + (yc - e.Y0) * e.Slope, e.Dir));
                }
            }
            if (xs.Count < 2)
            {
                continue;
            }
            xs.Sort((p, q) => p.X.CompareTo(q.X));
            float clipL = float.MinValue, clipR = float.MaxValue;
            if (_clip is { } clip)
            {
                float dy = yc - clip.Centre.Y;
                // Squared half chord of the clip circle at this row. Radius 5 at distance 3 gives
                // 16, so the row is open 4 samples either side of the centre; zero or less means
                // the row misses the circle.
                float half = clip.Radius * clip.Radius - dy * dy;
                if (half <= 0)
                {
                    continue;
                }
                half = MathF.Sqrt(half);
                clipL = clip.Centre.X - half;
                clipR = clip.Centre.X + half;
            }
            // Each crossing updates the count for the gap to its right. Two overlapping discs of
            // equal turn count 1, 2, 1, so all three gaps are painted as one union.
            int wind = 0;
            for (int k = 0; k < xs.Count - 1; k++)
            {
                wind += evenOdd ? 1 : xs[k].Dir;
                bool inside = evenOdd ? (wind & 1) == 1 : wind != 0;
                if (!inside)
                {
                    continue;
                }
                float xa = Math.Max(xs[k].X, clipL), xb = Math.Min(xs[k + 1].X, clipR);
                // Takes columns whose centre is at or after xa and before xb. From 2.2 to 5.5 that
                // is columns 2 to 4; column 5, centred on 5.5, goes to the next span, so touching
                // spans do not blend a sample twice.
                int c0 = Math.Max(0, (int)MathF.Ceiling(xa - 0.5f));
                int c1 = Math.Min(_sw - 1, (int)MathF.Ceiling(xb - 0.5f) - 1);
                int baseIdx = row * _sw;
                for (int col = c0; col <= c1; col++)
                {
                    Rgba c = solid ? sc : paint.At((col + 0.5f) / Scale, yc / Scale);
                    Blend((baseIdx + col) * 4, c, 1f);
                }
            }
        }
    }

    /// <summary>Straight RGBA bytes at output size (box filter over the samples).</summary>
    public byte[] ToRgba()
    {
        var outPx = new byte[Width * Height * 4];
        float inv = 1f / (Scale * Scale);
        // Each row writes its own part of outPx and only reads _px, so rows can run in parallel as
        // long as nothing draws meanwhile.
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Scale; sy++)
                {
                    int i = ((y * Scale + sy) * _sw + x * Scale) * 4;
                    for (int sx = 0; sx < Scale; sx++, i += 4)
                    {
                        r += _px[i];
                        g += _px[i + 1];
                        b += _px[i + 2];
                        a += _px[i + 3];
                    }
                }
                a *= inv;
                int o = (y * Width + x) * 4;
                if (a > 1e-6f)
                {
                    // The sums are premultiplied, so dividing by mean alpha restores straight
                    // colour. At Scale 2 with two of four samples opaque red, the sum is 2 and k
                    // is 0.25 / 0.5, giving red 1 at alpha 0.5. Nearly transparent pixels keep
                    // zero colour, avoiding a division by zero.
                    float k = inv / a;
                    outPx[o] = ToByte(r * k);
                    outPx[o + 1] = ToByte(g * k);
                    outPx[o + 2] = ToByte(b * k);
                }
                outPx[o + 3] = ToByte(a);
            }
        });
        return outPx;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
