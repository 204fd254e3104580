/*
 * Gathers sprites and animations in memory, then lays the sprites out in rows on one sheet and
 * writes a PNG with a JSON index. Add and Animate only fill lists, so they must be called before
 * Save. Save passes the sizes to Pack, copies each image to its place and looks places up by
 * sprite name, which is the key that ties the steps together. Pack works on names and sizes alone
 * and touches no instance state.
 */
using System.Text.Json;
using Quiz.ContentGen.Raster;

namespace Quiz.ContentGen.Sprites;

public sealed record SpriteImage(string Name, RgbaImage Image);

public sealed record Animation(string Name, IReadOnlyList<string> Frames, int Fps, bool Loop);

public sealed record Placed(string Name, int X, int Y, int W, int H);

/// <summary>Packs named sprites into one image (shelves, tallest first) and describes them in JSON.</summary>
public sealed class Atlas
{
    /// <summary>
    /// Empty pixels between neighbours in a row and between rows; the sheet's outer edge gets none.
    /// </summary>
    public const int Padding = 2;

    private readonly List<SpriteImage> _sprites = [];
    private readonly List<Animation> _animations = [];

    public void Add(string name, RgbaImage image)
    {
        // Save finds images and places by the first matching name, so a duplicate would be drawn
        // and listed wrongly. The comparison is case-sensitive.
        if (_sprites.Any(s => s.Name == name))
        {
            throw new ArgumentException($"sprite \"{name}\" added twice", nameof(name));
        }
        _sprites.Add(new SpriteImage(name, image));
    }

    /// <summary>
    /// The frame list is kept by reference, so changes made to it before Save end up in the JSON.
    /// </summary>
    public void Animate(string name, IReadOnlyList<string> frames, int fps, bool loop) =>
        _animations.Add(new Animation(name, frames, fps, loop));

    /// <summary>Places every sprite; rows never get wider than maxWidth.</summary>
    public static (List<Placed> Placed, int Width, int Height) Pack(IEnumerable<(string Name, int W, int H)> sizes, int maxWidth)
    {
        // Tallest first; equal heights keep the order they were added in (tiles stay in number order).
        var order = sizes.Select((s, i) => (s, i)).OrderByDescending(p => p.s.H).ThenBy(p => p.i).Select(p => p.s).ToList();
        var placed = new List<Placed>();
        int x = 0, y = 0, rowH = 0, width = 0;
        foreach ((string name, int w, int h) in order)
        {
            if (w > maxWidth)
            {
                throw new ArgumentException($"sprite \"{name}\" is wider than the atlas");
            }
            // A sprite may end exactly at the limit. With maxWidth 100 and a first width of 60,
            // the next starts at 62: a width of 38 fits, 39 opens a new row.
            if (x > 0 && x + w > maxWidth)
            {
                y += rowH + Padding;
                x = 0;
                rowH = 0;
            }
            placed.Add(new Placed(name, x, y, w, h));
            width = Math.Max(width, x + w);
            rowH = Math.Max(rowH, h);
            x += w + Padding;
        }
        // Width and height leave out trailing padding. Empty input gives 0 by 0.
        return (placed, width, y + rowH);
    }

    public void Save(string pngPath, string jsonPath, int maxWidth = 2048)
    {
        var (placed, width, height) = Pack(_sprites.Select(s => (s.Name, s.Image.Width, s.Image.Height)), maxWidth);
        var sheet = new RgbaImage(width, height, new byte[width * height * 4]);
        foreach (Placed p in placed)
        {
            sheet.Blit(_sprites.First(s => s.Name == p.Name).Image, p.X, p.Y);
        }
        sheet.SavePng(pngPath);

        using var fs = File.Create(jsonPath);
        // Disposed before the stream, being declared after it, so its buffered JSON is flushed
        // while the file is still open.
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartArray("sprites");
        // Listed in the order they were made, which reads better than packing order.
        foreach (SpriteImage s in _sprites)
        {
            Placed p = placed.First(q => q.Name == s.Name);
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            w.WriteNumber("x", p.X);
            w.WriteNumber("y", p.Y);
            w.WriteNumber("w", p.W);
            w.WriteNumber("h", p.H);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("animations");
        foreach (Animation a in _animations)
        {
            w.WriteStartObject();
            w.WriteString("name", a.Name);
            w.WriteStartArray("frames");
            foreach (string f in a.Frames)
            {
                w.WriteStringValue(f);
            }
            w.WriteEndArray();
            w.WriteNumber("fps", a.Fps);
            w.WriteBoolean("loop", a.Loop);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
