using System.Numerics;

namespace Engine2D;

public sealed record SpriteDef(string name, int x, int y, int w, int h);

public sealed record SpriteAnimationClip(string name, IReadOnlyList<string> frames, float fps, bool loop);

/// <summary>One image with named rectangles and animations, loaded from Atlases/NAME (.png + .json).</summary>
public sealed class Atlas
{
    public Atlas(string name, Texture2D texture, IEnumerable<SpriteDef> sprites, IEnumerable<SpriteAnimationClip>? clips = null)
    {
        this.name = name;
        this.texture = texture;
        foreach (var s in sprites) if (s?.name is not null) _sprites[s.name] = s;
        foreach (var c in clips ?? Array.Empty<SpriteAnimationClip>()) if (c?.name is not null) Clips[c.name] = c;
    }

    public string name { get; }
    public Texture2D texture { get; }
    private readonly Dictionary<string, SpriteDef> _sprites = new(StringComparer.Ordinal);
    /// <summary>The named rectangles; fixed once loaded, so a renderer may keep the one it found.</summary>
    public IReadOnlyDictionary<string, SpriteDef> Sprites => _sprites;
    public Dictionary<string, SpriteAnimationClip> Clips { get; } = new(StringComparer.Ordinal);

    public SpriteDef? Get(string? spriteName) => spriteName is null ? null : _sprites.GetValueOrDefault(spriteName);

    /// <summary>The entries the loader skipped, each naming the entry and why.</summary>
    public List<string> Problems { get; } = new();
}

/// <summary>Draws one sprite of an atlas, one world unit per pixel, centred on the object.</summary>
public sealed class SpriteRenderer : MeshRenderer
{
    private string _spriteName = "";

    private Atlas? _atlas;
    private Color _color = Color.white;
    private Vector2 _size;

    public Atlas? atlas { get => _atlas; set { _atlas = value; DrawChanges.Touch(); } }
    public Color color { get => _color; set { _color = value; DrawChanges.Touch(); } }
    /// <summary>Size in world units; zero means the sprite's own pixel size.</summary>
    public Vector2 size { get => _size; set { _size = value; DrawChanges.Touch(); } }

    public string spriteName
    {
        get => _spriteName;
        set => SetSprite(value);
    }

    /// <summary>Switches to the named sprite of the atlas; an unknown name is logged and changes nothing.</summary>
    public bool SetSprite(string name)
    {
        if (atlas is not null && atlas.Get(name) is null)
        {
            if (gameObject is not null) Log.Error($"Sprite '{name}' is not in atlas '{atlas.name}'");
            return false;
        }
        if (!ReferenceEquals(_spriteName, name)) DrawChanges.Touch();
        _spriteName = name;
        return true;
    }

    public SpriteDef? Current
    {
        get
        {
            // The atlas's rectangles never change: the one found for this atlas and name holds until either changes.
            var a = atlas;
            if (a is null) return null;
            if (!ReferenceEquals(a, _currentOf) || !ReferenceEquals(_spriteName, _currentName))
            {
                _current = a.Get(_spriteName);
                _currentOf = a;
                _currentName = _spriteName;
            }
            return _current;
        }
    }

    private SpriteDef? _current;
    private Atlas? _currentOf;
    private string? _currentName;

    public Vector2 SpriteSize
    {
        get
        {
            if (size != Vector2.Zero) return size;
            var d = Current;
            return d is null ? Vector2.Zero : new Vector2(d.w, d.h);
        }
    }

    public override Bounds bounds => Bounds.FromPoints(WorldCorners(transform, Mesh.Quad.Corners, SpriteSize, Vector2.Zero));

    /// <summary>The sprite's rectangle in world x–y.</summary>
    public Rect GetBounds()
    {
        var b = bounds;
        return new Rect(b.min.X, b.min.Y, b.size.X, b.size.Y);
    }

    internal override IEnumerable<Texture2D?> ReferencedTextures() { yield return atlas?.texture; }

    internal override void Emit(DrawList list)
    {
        var d = Current;
        if (d is null || atlas is null) return;
        var tex = atlas.texture;
        if (_listedUvs is null || !ReferenceEquals(d, _uvsOf) || tex.width != _uvsWidth || tex.height != _uvsHeight)
        {
            float u0 = (float)d.x / tex.width, u1 = (float)(d.x + d.w) / tex.width;
            float v0 = (float)d.y / tex.height, v1 = (float)(d.y + d.h) / tex.height;
            _listedUvs = new[] { new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0) };
            _uvsOf = d;
            _uvsWidth = tex.width;
            _uvsHeight = tex.height;
        }
        list.AddQuad(this, ListedCorners(Mesh.Quad.Corners, SpriteSize, Vector2.Zero), _listedUvs, tex, color);
    }

    // The texture coordinates listed last, for that sprite of a texture of that size (draw lists only read them).
    private Vector2[]? _listedUvs;
    private SpriteDef? _uvsOf;
    private int _uvsWidth, _uvsHeight;

    protected override void OnCloned(Component original) => base.OnCloned(original);
}

/// <summary>Plays sprite animation clips of the atlas on the object's sprite, in game time.</summary>
public sealed class SpriteAnimator : Component
{
    private SpriteAnimationClip? _clip;
    private float _elapsed;
    private string? _restSprite;

    /// <summary>The highest frame rate an atlas may ask for.</summary>
    public const float MaxFps = 1000f;

    public string defaultClip = "";
    public bool playAutomatically;

    public bool IsPlaying { get; private set; }
    public SpriteAnimationClip? CurrentClip => _clip;

    private SpriteRenderer? Sprite => gameObject.GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        if (playAutomatically) Play();
    }

    public void Play() => Play(defaultClip);

    public void Play(string clipName)
    {
        var s = Sprite;
        var clip = s?.atlas?.Clips.GetValueOrDefault(clipName);
        if (s is null || clip is null || clip.frames.Count == 0)
        {
            Log.Error($"Sprite animation '{clipName}' not found on '{gameObject.name}'");
            return;
        }
        _restSprite ??= s.spriteName;
        _clip = clip;
        _elapsed = 0;
        IsPlaying = true;
        s.SetSprite(clip.frames[0]);
    }

    /// <summary>Stops and shows the first frame of the clip again.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        var s = Sprite;
        if (s is not null && _clip is not null) s.SetSprite(_clip.frames[0]);
    }

    protected override void Update()
    {
        if (!IsPlaying || _clip is null) return;
        // A clip made in code may carry any rate; one that is not a sane positive number shows its first frame.
        float fps = _clip.fps > 0 && _clip.fps <= MaxFps ? _clip.fps : 0;
        int count = _clip.frames.Count;
        _elapsed += Time.deltaTime;
        float length = fps > 0 ? count / fps : 0;
        // Looping keeps the elapsed time within one round, so it never loses precision or overflows.
        if (_clip.loop && length > 0 && _elapsed >= length) _elapsed %= length;
        int frame = Math.Clamp((int)(_elapsed * fps), 0, count - 1);
        if (!_clip.loop && fps > 0 && _elapsed * fps >= count) IsPlaying = false;
        Sprite?.SetSprite(_clip.frames[frame]);
    }
}
