namespace Quiz.ContentGen.Scenes;

public enum Backdrop
{
    Meadow,
    Pond,
    Sea,
    Underwater,
    Sky,
    Road,
    Room,
    Table,
    Board,
}

public enum Season
{
    Summer,
    Autumn,
    Winter,
}

public enum Weather
{
    /// <summary>Indoors or under water: no sky to ask about.</summary>
    None,
    Sunny,
    Rain,
    Snow,
    Rainbow,
    Night,
}

public enum Layout
{
    /// <summary>Several of one kind.</summary>
    Group,
    /// <summary>Three animals of clearly different sizes.</summary>
    SizeTrio,
    /// <summary>Three of one kind in three colours and sizes.</summary>
    ColourTrio,
    /// <summary>Two kinds to compare in number.</summary>
    Compare,
    /// <summary>Shapes of several kinds on a board.</summary>
    Shapes,
}

/// <summary>
/// One drawn thing. X is the horizontal centre, Y the bottom edge and H the height, in picture pixels.
/// Only subjects are asked about; decoration never shares a kind with a subject.
/// </summary>
public sealed record Item(Kind Kind, Hue Hue, float X, float Y, float H, bool FaceLeft, int Seed, bool Subject)
{
    public float W => H * Catalog.Info(Kind).Aspect;

    public float Left => X - W / 2;
    public float Right => X + W / 2;
    public float Top => Y - H;

    public bool Overlaps(Item o, float margin) =>
        Left - margin < o.Right && o.Left - margin < Right && Top - margin < o.Y && o.Top - margin < Y;
}

public sealed class Scene
{
    public const int Width = 960;
    public const int Height = 720;

    public required int Number { get; init; }
    public required Layout Layout { get; init; }
    public required Backdrop Backdrop { get; init; }
    public Season Season { get; init; } = Season.Summer;
    public Weather Weather { get; init; } = Weather.None;
    /// <summary>Picks among colour schemes of the backdrop (wallpaper, board, sky tint).</summary>
    public int Style { get; init; }
    public int Seed { get; init; }
    public List<Item> Items { get; } = [];

    /// <summary>The three questions asked about this picture.</summary>
    public List<Question> Questions { get; } = [];

    public IEnumerable<Item> Subjects => Items.Where(i => i.Subject);

    public bool Outdoors => Weather != Weather.None;

    public bool InAir(Item i) => Backdrop == Backdrop.Sky || i.Kind is Kind.Butterfly or Kind.Balloon or Kind.Plane;

    public bool OnWater(Item i) =>
        i.Kind == Kind.Boat || (Backdrop == Backdrop.Pond && i.Kind is Kind.Duck or Kind.Frog or Kind.Turtle);

    public float Horizon => Backdrop switch
    {
        Backdrop.Meadow or Backdrop.Pond or Backdrop.Road => 400,
        Backdrop.Sea => 370,
        Backdrop.Sky => 600,
        Backdrop.Room => 455,
        Backdrop.Table => 430,
        _ => 0,
    };

    /// <summary>A short description that differs whenever two pictures differ in anything a question could notice.</summary>
    public string Signature()
    {
        var kinds = Subjects.GroupBy(i => (i.Kind, i.Hue)).OrderBy(g => g.Key.Kind).ThenBy(g => g.Key.Hue)
            .Select(g => $"{g.Key.Kind}:{g.Key.Hue}x{g.Count()}");
        return $"{Layout}|{Backdrop}|{Season}|{Weather}|{string.Join(",", kinds)}";
    }
}
