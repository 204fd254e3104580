/*
 * Holds the fixed table of things a picture can show, with the Russian noun forms, category,
 * habitats, proportions and colours of each. Rows are built once through K and indexed by Kind;
 * Info reads a single row and InCategory filters them. Questions takes its wording from the nouns,
 * its wrong answers from the categories and hues, and uses SoundAlike to keep confusable names
 * apart. The table is meant to be read only, since the records and their hue arrays are shared by
 * all callers.
 */
using Quiz.ContentGen.Language;

namespace Quiz.ContentGen.Scenes;

/// <summary>
/// Each value needs exactly one row in Catalog.All: without a row Info throws KeyNotFoundException,
/// and a second row for the same kind makes ToDictionary throw while the class initialises.
/// </summary>
public enum Kind
{
    Cat, Dog, Fish, Bird, Frog, Bear, Bunny, Duck, Pig, Hedgehog, Mouse, Butterfly, Turtle, Elephant, Snail,
    Apple, Pear, Banana, Orange, Lemon, Carrot, Strawberry, Watermelon,
    Ball, Cube, Balloon, Pyramid,
    Car, Bus, Truck, Plane, Boat,
    Circle, Square, Triangle, Star, Heart,
    House, Tree, Flower, Mushroom,
    Table,
}

/// <summary>
/// Animal decides grammar as well as sorting: K passes it on as the noun's animate flag, which
/// chooses between "кто" and "что" in Questions. A category can form the majority of an odd-one-out
/// picture only if Questions.Sorts has an entry for it, because the verdict is looked up there.
/// </summary>
public enum Category
{
    Animal,
    Fruit,
    Toy,
    Vehicle,
    Shape,
    Nature,
    Furniture,
}

/// <summary>Where an item of a kind can be: standing on the ground, in the air, in or on water.</summary>
[Flags]
public enum Habitat
{
    /// <summary>
    /// Values are powers of two so that a row can combine them: Ground | Indoor is 1 + 8 = 9. A new
    /// place needs the next free bit, 64, or it would overlap existing combinations.
    /// </summary>
    Ground = 1,
    Air = 2,
    Water = 4,
    Indoor = 8,
    Road = 16,
    Board = 32,
}

/// <param name="Aspect">width ÷ height of the drawing, for layout.</param>
/// <param name="SizeRank">how big the real thing is among animals; drawings of different animals keep this order.</param>
/// <param name="Hues">colours a drawing of this kind may have; the first is the usual one.</param>
/// <param name="ColourQuestion">whether "what colour is it" makes sense (one clear colour).</param>
public sealed record KindInfo(
    Kind Kind, Noun Noun, Category Category, Habitat Habitat, float Aspect, int SizeRank, Hue[] Hues, bool ColourQuestion);

public static class Catalog
{
    private const Gender M = Gender.Masculine, F = Gender.Feminine, N = Gender.Neuter;

    /// <summary>
    /// Must stay above All: static fields initialise in textual order, so rows built before this
    /// array would store null as their hues. The rows that use it share this one array, so writing
    /// to one kind's Hues would change the others too.
    /// </summary>
    private static readonly Hue[] Bright = [Hue.Red, Hue.Orange, Hue.Yellow, Hue.Green, Hue.Blue, Hue.Purple, Hue.Pink];

    /// <summary>
    /// Takes the noun forms as nominative, genitive, nominative plural and genitive plural, as in
    /// "яблоко, яблока, яблоки, яблок". They are four plain strings, so a swapped pair compiles and
    /// shows up only as bad grammar in the questions.
    /// </summary>
    private static KindInfo K(Kind k, string nom, string gen, string nomPl, string genPl, Gender g, Category c,
        Habitat h, float aspect, int rank, Hue[] hues, bool colourQ) =>
        new(k, new Noun(nom, gen, nomPl, genPl, g, c == Category.Animal), c, h, aspect, rank, hues, colourQ);

    /// <summary>
    /// Row order affects the output: InCategory walks the rows and Questions shuffles that list
    /// with a seeded generator, so moving or adding an animal can change the wrong answers produced
    /// from the same seed. The hues of a row also serve as the preferred wrong colours for its
    /// kind. A false last argument, as for Hedgehog, Snail, Pyramid, Tree and Table, makes
    /// Questions.Colour skip the kind.
    /// </summary>
    public static readonly IReadOnlyDictionary<Kind, KindInfo> All = new[]
    {
        K(Kind.Cat, "кошка", "кошки", "кошки", "кошек", F, Category.Animal, Habitat.Ground | Habitat.Indoor, 0.95f, 4,
            [Hue.Grey, Hue.Ginger, Hue.White, Hue.Black], true),
        K(Kind.Dog, "собака", "собаки", "собаки", "собак", F, Category.Animal, Habitat.Ground | Habitat.Indoor, 1.0f, 5,
            [Hue.Brown, Hue.White, Hue.Ginger], true),
        K(Kind.Fish, "рыбка", "рыбки", "рыбки", "рыбок", F, Category.Animal, Habitat.Water, 1.45f, 2,
            [Hue.Orange, Hue.Yellow, Hue.Blue, Hue.Red, Hue.Green, Hue.Purple, Hue.Pink], true),
        K(Kind.Bird, "птичка", "птички", "птички", "птичек", F, Category.Animal, Habitat.Ground | Habitat.Air, 1.1f, 2,
            [Hue.Red, Hue.Blue, Hue.Yellow, Hue.Green], true),
        K(Kind.Frog, "лягушка", "лягушки", "лягушки", "лягушек", F, Category.Animal, Habitat.Ground, 1.25f, 1,
            [Hue.Green], true),
        K(Kind.Bear, "мишка", "мишки", "мишки", "мишек", M, Category.Animal, Habitat.Ground, 0.95f, 7,
            [Hue.Brown], true),
        K(Kind.Bunny, "зайчик", "зайчика", "зайчики", "зайчиков", M, Category.Animal, Habitat.Ground, 0.75f, 3,
            [Hue.White, Hue.Grey], true),
        K(Kind.Duck, "уточка", "уточки", "уточки", "уточек", F, Category.Animal, Habitat.Ground | Habitat.Water, 1.15f, 3,
            [Hue.Yellow], true),
        K(Kind.Pig, "свинка", "свинки", "свинки", "свинок", F, Category.Animal, Habitat.Ground, 1.1f, 6,
            [Hue.Pink], true),
        K(Kind.Hedgehog, "ёжик", "ёжика", "ёжики", "ёжиков", M, Category.Animal, Habitat.Ground, 1.35f, 2,
            [Hue.Brown], false),
        K(Kind.Mouse, "мышка", "мышки", "мышки", "мышек", F, Category.Animal, Habitat.Ground | Habitat.Indoor, 1.0f, 0,
            [Hue.Grey], true),
        K(Kind.Butterfly, "бабочка", "бабочки", "бабочки", "бабочек", F, Category.Animal, Habitat.Air, 1.3f, 0,
            [Hue.Blue, Hue.Yellow, Hue.Pink, Hue.Orange, Hue.Purple, Hue.Red], true),
        K(Kind.Turtle, "черепаха", "черепахи", "черепахи", "черепах", F, Category.Animal, Habitat.Ground, 1.6f, 3,
            [Hue.Green], true),
        K(Kind.Elephant, "слон", "слона", "слоны", "слонов", M, Category.Animal, Habitat.Ground, 1.05f, 9,
            [Hue.Grey], true),
        K(Kind.Snail, "улитка", "улитки", "улитки", "улиток", F, Category.Animal, Habitat.Ground, 1.35f, 0,
            [Hue.Orange, Hue.Yellow, Hue.Pink], false),

        K(Kind.Apple, "яблоко", "яблока", "яблоки", "яблок", N, Category.Fruit, Habitat.Indoor | Habitat.Ground, 1.0f, 0,
            [Hue.Red, Hue.Green, Hue.Yellow], true),
        K(Kind.Pear, "груша", "груши", "груши", "груш", F, Category.Fruit, Habitat.Indoor | Habitat.Ground, 0.75f, 0,
            [Hue.Yellow, Hue.Green], true),
        K(Kind.Banana, "банан", "банана", "бананы", "бананов", M, Category.Fruit, Habitat.Indoor, 1.5f, 0,
            [Hue.Yellow], true),
        K(Kind.Orange, "апельсин", "апельсина", "апельсины", "апельсинов", M, Category.Fruit, Habitat.Indoor, 1.0f, 0,
            [Hue.Orange], true),
        K(Kind.Lemon, "лимон", "лимона", "лимоны", "лимонов", M, Category.Fruit, Habitat.Indoor, 1.3f, 0,
            [Hue.Yellow], true),
        K(Kind.Carrot, "морковка", "морковки", "морковки", "морковок", F, Category.Fruit, Habitat.Indoor, 0.5f, 0,
            [Hue.Orange], true),
        K(Kind.Strawberry, "клубничка", "клубнички", "клубнички", "клубничек", F, Category.Fruit, Habitat.Indoor, 0.85f, 0,
            [Hue.Red], true),
        K(Kind.Watermelon, "арбуз", "арбуза", "арбузы", "арбузов", M, Category.Fruit, Habitat.Indoor | Habitat.Ground, 1.3f, 0,
            [Hue.Green], true),

        K(Kind.Ball, "мяч", "мяча", "мячи", "мячей", M, Category.Toy, Habitat.Indoor | Habitat.Ground, 1.0f, 0,
            Bright, true),
        K(Kind.Cube, "кубик", "кубика", "кубики", "кубиков", M, Category.Toy, Habitat.Indoor, 1.0f, 0,
            Bright, true),
        K(Kind.Balloon, "шарик", "шарика", "шарики", "шариков", M, Category.Toy, Habitat.Air, 0.45f, 0,
            Bright, true),
        K(Kind.Pyramid, "пирамидка", "пирамидки", "пирамидки", "пирамидок", F, Category.Toy, Habitat.Indoor, 0.7f, 0,
            [Hue.Red], false),

        K(Kind.Car, "машина", "машины", "машины", "машин", F, Category.Vehicle, Habitat.Road, 1.8f, 0,
            [Hue.Red, Hue.Blue, Hue.Yellow, Hue.Green, Hue.Orange, Hue.Purple], true),
        K(Kind.Bus, "автобус", "автобуса", "автобусы", "автобусов", M, Category.Vehicle, Habitat.Road, 2.3f, 0,
            [Hue.Yellow, Hue.Red, Hue.Blue, Hue.Green], true),
        K(Kind.Truck, "грузовик", "грузовика", "грузовики", "грузовиков", M, Category.Vehicle, Habitat.Road, 2.0f, 0,
            [Hue.Blue, Hue.Red, Hue.Green, Hue.Orange], true),
        K(Kind.Plane, "самолёт", "самолёта", "самолёты", "самолётов", M, Category.Vehicle, Habitat.Air, 1.9f, 0,
            [Hue.Red, Hue.Blue, Hue.Yellow, Hue.White], true),
        K(Kind.Boat, "кораблик", "кораблика", "кораблики", "корабликов", M, Category.Vehicle, Habitat.Water, 1.05f, 0,
            [Hue.Red, Hue.Blue, Hue.Yellow, Hue.Green, Hue.Orange], true),

        K(Kind.Circle, "круг", "круга", "круги", "кругов", M, Category.Shape, Habitat.Board, 1.0f, 0, Bright, true),
        K(Kind.Square, "квадрат", "квадрата", "квадраты", "квадратов", M, Category.Shape, Habitat.Board, 1.0f, 0, Bright, true),
        K(Kind.Triangle, "треугольник", "треугольника", "треугольники", "треугольников", M, Category.Shape, Habitat.Board,
            1.1f, 0, Bright, true),
        K(Kind.Star, "звёздочка", "звёздочки", "звёздочки", "звёздочек", F, Category.Shape, Habitat.Board, 1.0f, 0,
            Bright, true),
        K(Kind.Heart, "сердечко", "сердечка", "сердечки", "сердечек", N, Category.Shape, Habitat.Board, 1.05f, 0,
            Bright, true),

        K(Kind.House, "домик", "домика", "домики", "домиков", M, Category.Nature, Habitat.Ground, 0.9f, 0,
            [Hue.Yellow, Hue.Blue, Hue.Pink, Hue.Orange, Hue.Green, Hue.White], true),
        K(Kind.Tree, "дерево", "дерева", "деревья", "деревьев", N, Category.Nature, Habitat.Ground, 0.7f, 0,
            [Hue.Green], false),
        K(Kind.Flower, "цветочек", "цветочка", "цветочки", "цветочков", M, Category.Nature, Habitat.Ground, 0.55f, 0,
            [Hue.Red, Hue.Yellow, Hue.Blue, Hue.Pink, Hue.Purple, Hue.White, Hue.Orange], true),
        K(Kind.Mushroom, "грибок", "грибка", "грибки", "грибков", M, Category.Nature, Habitat.Ground, 0.9f, 0,
            [Hue.Red, Hue.Brown], true),

        K(Kind.Table, "стол", "стола", "столы", "столов", M, Category.Furniture, Habitat.Indoor, 1.45f, 0,
            [Hue.Brown], false),
    }.ToDictionary(k => k.Kind);

    // Names a child hears as one word; they never stand side by side in one question.
    private static readonly (Kind, Kind)[] SoundAlikes = [(Kind.Bear, Kind.Mouse)];

    /// <summary>
    /// Tests both orders, so a pair is listed once: (Mouse, Bear) matches through the second half.
    /// A kind does not count as sounding like itself, so callers must exclude the answer
    /// separately.
    /// </summary>
    public static bool SoundAlike(Kind a, Kind b) =>
        SoundAlikes.Any(p => (p.Item1 == a && p.Item2 == b) || (p.Item1 == b && p.Item2 == a));

    public static KindInfo Info(Kind k) => All[k];

    /// <summary>
    /// Evaluated lazily on each enumeration; a category without rows gives an empty sequence, not
    /// an error.
    /// </summary>
    public static IEnumerable<KindInfo> InCategory(Category c) => All.Values.Where(i => i.Category == c);
}
