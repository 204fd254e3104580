/*
 * Maps each hue to its Russian adjective and its swatch, and records which hues are too similar to
 * be offered against each other. Questions uses Name to word colour answers and AreClose to reject
 * wrong ones. The lookups index All directly, so a hue without an entry throws
 * KeyNotFoundException.
 */
using Quiz.ContentGen.Language;
using Quiz.ContentGen.Raster;

namespace Quiz.ContentGen.Scenes;

/// <summary>
/// A new hue needs an entry in Colours.All and a check against Close, since an unlisted pair counts
/// as clearly different.
/// </summary>
public enum Hue
{
    Red,
    Orange,
    Yellow,
    Green,
    Blue,
    LightBlue,
    Purple,
    Pink,
    Brown,
    White,
    Grey,
    Black,
    Ginger,
}

public sealed record ColourInfo(Hue Hue, Adjective Name, Rgba Swatch);

public static class Colours
{
    /// <summary>
    /// Adjective forms are given as masculine, feminine, neuter and plural, so that the colour can
    /// agree with the noun it describes.
    /// </summary>
    public static readonly IReadOnlyDictionary<Hue, ColourInfo> All = new Dictionary<Hue, ColourInfo>
    {
        [Hue.Red] = new(Hue.Red, new("красный", "красная", "красное", "красные"), Rgba.Hex("#E8403A")),
        [Hue.Orange] = new(Hue.Orange, new("оранжевый", "оранжевая", "оранжевое", "оранжевые"), Rgba.Hex("#FF9223")),
        [Hue.Yellow] = new(Hue.Yellow, new("жёлтый", "жёлтая", "жёлтое", "жёлтые"), Rgba.Hex("#FFD531")),
        [Hue.Green] = new(Hue.Green, new("зелёный", "зелёная", "зелёное", "зелёные"), Rgba.Hex("#4DBB4A")),
        [Hue.Blue] = new(Hue.Blue, new("синий", "синяя", "синее", "синие"), Rgba.Hex("#3A78DD")),
        [Hue.LightBlue] = new(Hue.LightBlue, new("голубой", "голубая", "голубое", "голубые"), Rgba.Hex("#6FCDF6")),
        [Hue.Purple] = new(Hue.Purple, new("фиолетовый", "фиолетовая", "фиолетовое", "фиолетовые"), Rgba.Hex("#9A58D4")),
        [Hue.Pink] = new(Hue.Pink, new("розовый", "розовая", "розовое", "розовые"), Rgba.Hex("#FF8DBE")),
        [Hue.Brown] = new(Hue.Brown, new("коричневый", "коричневая", "коричневое", "коричневые"), Rgba.Hex("#9A6840")),
        [Hue.White] = new(Hue.White, new("белый", "белая", "белое", "белые"), Rgba.Hex("#F8F8F4")),
        [Hue.Grey] = new(Hue.Grey, new("серый", "серая", "серое", "серые"), Rgba.Hex("#A2A7B0")),
        [Hue.Black] = new(Hue.Black, new("чёрный", "чёрная", "чёрное", "чёрные"), Rgba.Hex("#3B3B42")),
        [Hue.Ginger] = new(Hue.Ginger, new("рыжий", "рыжая", "рыжее", "рыжие"), Rgba.Hex("#F2872E")),
    };

    // Pairs a child could mistake for each other; such a colour is never offered as a wrong answer.
    private static readonly (Hue, Hue)[] Close =
    [
        (Hue.Red, Hue.Pink), (Hue.Red, Hue.Orange), (Hue.Red, Hue.Ginger), (Hue.Orange, Hue.Yellow),
        (Hue.Orange, Hue.Ginger), (Hue.Ginger, Hue.Brown), (Hue.Ginger, Hue.Yellow), (Hue.Blue, Hue.LightBlue),
        (Hue.Blue, Hue.Purple), (Hue.Purple, Hue.Pink), (Hue.White, Hue.Grey), (Hue.Grey, Hue.Black),
        (Hue.Brown, Hue.Black), (Hue.Orange, Hue.Brown), (Hue.LightBlue, Hue.Green),
    ];

    /// <summary>
    /// Equal hues count as close, and the order of arguments does not matter. Closeness does not
    /// chain: Red is close to Orange and Orange to Yellow, yet Red and Yellow may stand together.
    /// </summary>
    public static bool AreClose(Hue a, Hue b) =>
        a == b || Close.Any(p => (p.Item1 == a && p.Item2 == b) || (p.Item1 == b && p.Item2 == a));

    public static Rgba Of(Hue h) => All[h].Swatch;

    public static Adjective Name(Hue h) => All[h].Name;
}
