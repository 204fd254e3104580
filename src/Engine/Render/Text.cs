using System.Numerics;

namespace Engine2D;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the world: a line is <see cref="characterSize"/> world units high, coloured from top to bottom.</summary>
public class TextMesh : MeshRenderer
{
    private string _text = "";

    /// <summary>The text; a different one on an active object is reported to the engine as a "text" event.</summary>
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            DrawChanges.Touch();
            if (gameObject is not null && gameObject.activeInHierarchy) Engine.Report("text", gameObject.name + " " + value);
        }
    }

    private float _characterSize = 40f;
    private Color _topColor = Color.white, _bottomColor = Color.white;
    private TextAnchor _anchor = TextAnchor.MiddleCenter;
    private float _maxWidth;
    private float _maxHeight;

    public float characterSize { get => _characterSize; set { _characterSize = value; DrawChanges.Touch(); } }
    public Color topColor { get => _topColor; set { _topColor = value; DrawChanges.Touch(); } }
    public Color bottomColor { get => _bottomColor; set { _bottomColor = value; DrawChanges.Touch(); } }
    public TextAnchor anchor { get => _anchor; set { _anchor = value; DrawChanges.Touch(); } }
    /// <summary>Width at which lines wrap, in world units; 0 = no wrapping.</summary>
    public float maxWidth { get => _maxWidth; set { _maxWidth = value; DrawChanges.Touch(); } }
    /// <summary>
    /// Height of the box the wrapped text must fit, in world units; 0 = none. A text that would not fit it (or whose
    /// word is wider than <see cref="maxWidth"/>) is drawn with a smaller line height; <see cref="characterSize"/> stays.
    /// </summary>
    public float maxHeight { get => _maxHeight; set { _maxHeight = value; DrawChanges.Touch(); } }

    /// <summary>Rough extent: 0.55 of the height per character. The backend measures exactly when it draws.</summary>
    public override Bounds bounds
    {
        get
        {
            var lines = text.Split('\n');
            float w = lines.Max(l => l.Length) * characterSize * 0.55f;
            if (maxWidth > 0) w = Math.Min(w, maxWidth);
            float h = lines.Length * characterSize;
            if (maxHeight > 0) h = Math.Min(h, maxHeight);
            var s = transform.lossyScale;
            return new Bounds(transform.position, new Vector3(MathF.Abs(w * s.X), MathF.Abs(h * s.Y), 0));
        }
    }

    internal override IEnumerable<Texture2D?> ReferencedTextures() { yield break; }

    internal override void Emit(DrawList list)
    {
        if (string.IsNullOrEmpty(text)) return;
        var s = transform.lossyScale;
        list.AddText(this, text, transform.position, characterSize * MathF.Abs(s.Y), topColor, bottomColor, anchor, maxWidth * MathF.Abs(s.X), maxHeight * MathF.Abs(s.Y));
    }
}

/// <summary>A plain text label (dialog texts), drawn like a text mesh.</summary>
public sealed class TextLabel : TextMesh { }

/// <summary>The full-screen camera-fade cover: black over everything, with its opacity (0 clear, 1 black).</summary>
public sealed class CameraFadeCover : Renderer
{
    private float _opacity;
    private Color _color = Color.black;

    public float opacity { get => _opacity; set { _opacity = value; DrawChanges.Touch(); } }
    public Color color { get => _color; set { _color = value; DrawChanges.Touch(); } }

    public override Bounds bounds => new(transform.position, Vector3.Zero);

    internal override IEnumerable<Texture2D?> ReferencedTextures() { yield break; }

    internal override void Emit(DrawList list)
    {
        if (opacity <= 0f) return;
        list.AddCover(color with { a = opacity });
    }
}
