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
    /// <summary>One figure with a part left out.</summary>
    Missing,
    /// <summary>One figure on, under or next to a table.</summary>
    Relation,
    /// <summary>Four things, one of another sort than the rest.</summary>
    OddOne,
}

/// <summary>How an animal is drawn; the last three are what a "what does it do" question asks about.</summary>
public enum Pose
{
    Stand,
    /// <summary>Leaning a little to one side.</summary>
    Lean,
    Sleep,
    Jump,
    Eat,
}

/// <summary>A part a drawing can leave out, for "what is missing".</summary>
public enum Part
{
    None,
    Tail,
    Wheel,
    Trunk,
    Door,
    Ear,
}

/// <summary>
/// One drawn thing. X is the horizontal centre, Y the bottom edge and H the height, in picture pixels.
/// Only subjects are asked about; decoration never shares a kind with a subject.
/// </summary>
public sealed record Item(Kind Kind, Hue Hue, float X, float Y, float H, bool FaceLeft, int Seed, bool Subject)
{
    public Pose Pose { get; init; }
    public Part Missing { get; init; }
    /// <summary>Drawing order before the painter's order by depth: a thing on a table is drawn after the table.</summary>
    public int Layer { get; init; }

    public float W => H * Catalog.Info(Kind).Aspect;

    /// <summary>How far a jumping figure is off the ground (Y stays where its shadow is).</summary>
    public float Lift => Pose == Pose.Jump ? H * JumpHeight : 0;

    public const float JumpHeight = 0.42f;

    public float Left => X - W / 2;
    public float Right => X + W / 2;
    public float Top => Y - Lift - H;
    public float CentreY => Y - Lift - H / 2;

    public bool Overlaps(Item o, float margin) =>
        Left - margin < o.Right && o.Left - margin < Right && Top - margin < o.Y && o.Top - margin < Y;
}

public sealed class Scene
{
    public const int Width = 960;
    public const int Height = 720;

    public required int Number { get; set; }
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

    /// <summary>The share of the picture that drawn things cover (small flowers and the like left out).</summary>
    public float Fill => Math.Min(1, Items.Where(i => i.Subject || i.H >= 100)
        .Sum(i => i.W * i.H * Draw.Palette.Coverage(i.Kind)) / (Width * Height));

    /// <summary>The inside of the board's dashed border, where shapes and cards must stay.</summary>
    public const float BoardInset = 64;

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
        var kinds = Subjects.GroupBy(i => (i.Kind, i.Hue, i.Pose, i.Missing)).OrderBy(g => g.Key.Kind).ThenBy(g => g.Key.Hue)
            .ThenBy(g => g.Key.Pose).ThenBy(g => g.Key.Missing)
            .Select(g => $"{g.Key.Kind}:{g.Key.Hue}:{g.Key.Pose}:{g.Key.Missing}x{g.Count()}");
        return $"{Layout}|{Backdrop}|{Season}|{Weather}|{string.Join(",", kinds)}";
    }
}
