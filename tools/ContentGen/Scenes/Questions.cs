/*
 * Turns a generated scene into three quiz questions whose answers are read from the scene's own
 * items. Questions.For gathers candidates by layout, adds one about sky, weather or season, then
 * filters and orders them down to three, or returns null. The makers build texts from Catalog
 * nouns and Colours adjectives and finish in Make, which throws on unusable answers; a maker
 * returns null when the picture does not support its question. QuestionBudget carries the totals
 * from picture to picture: For only reads them, so the caller must call Accept after keeping a
 * picture's questions.
 */
using Quiz.ContentGen.Language;
using static Quiz.ContentGen.Language.Russian;

namespace Quiz.ContentGen.Scenes;

/// <summary>
/// Where is the topic the selection logic treats specially: it is rationed by the budget and
/// limited to one per picture. Relation also asks "Где", but about the table, so it stays outside
/// that ration.
/// </summary>
public enum Topic
{
    Who,
    What,
    Count,
    Colour,
    Where,
    Biggest,
    Smallest,
    Middle,
    More,
    Weather,
    Sky,
    Season,
    Action,
    Relation,
    Missing,
    OddOne,
}

/// <summary>
/// Limits across the whole pack: left and right (which many four-year-olds have not mastered) in about one
/// question in eight, and "who is in the picture" opening at most one picture in ten.
/// </summary>
public sealed class QuestionBudget
{
    /// <summary>
    /// Shared with WhoPlaceFor because openers are recognised by comparing this exact text; a
    /// separate copy there could drift and escape the limit.
    /// </summary>
    public const string PlainWho = "Кто на картинке?";

    public int Scenes { get; private set; }
    public int Where { get; private set; }
    public int PlainWhoOpeners { get; private set; }

    /// <summary>
    /// Asks whether one more such question would still fit if this picture were accepted. With
    /// three questions a picture, an eighth of them is (Scenes + 1) * 3 / 8: the first two pictures
    /// allow 0.375 and 0.75, so none, and the third allows 1.125, so one. Dividing by 8.0 keeps the
    /// fraction.
    /// </summary>
    public bool WhereAllowed => Where + 1 <= (Scenes + 1) * 3 / 8.0;

    /// <summary>
    /// The first plain opener fits at the tenth picture, where (9 + 1) / 10.0 reaches 1.
    /// </summary>
    public bool PlainWhoOpenerAllowed => PlainWhoOpeners + 1 <= (Scenes + 1) / 10.0;

    /// <summary>
    /// Call once for each picture that is kept, in order, before asking For about the next one;
    /// rejected pictures must not be counted, or the shares would grow too generous. The list must
    /// not be empty, because its first question is read as the opener.
    /// </summary>
    public void Accept(IReadOnlyList<Question> questions)
    {
        Scenes++;
        Where += questions.Count(q => q.Topic == Topic.Where);
        PlainWhoOpeners += questions[0].Text == PlainWho ? 1 : 0;
    }
}

/// <summary>One question with its true answer, two plainly false ones and the closing verdict.</summary>
public sealed record Question(Topic Topic, string Text, string True, string False1, string False2, string Verdict)
{
    public IEnumerable<string> Texts => [Text, True, False1, False2, Verdict];
}

/// <summary>Derives the three questions of a picture from the scene that drew it.</summary>
public static class Questions
{
    /// <summary>
    /// Unclear means that no position question may be asked. An item at 35% of the width lies past
    /// the left limit of 27% but before the middle band at 42%, so it is Unclear; so is one at half
    /// the width but 80% of the height.
    /// </summary>
    public enum Side
    {
        Left,
        Middle,
        Right,
        Unclear,
    }

    /// <summary>
    /// Left, middle or right only well inside a third of the picture (never near the border between two);
    /// the middle one also in the middle from top to bottom, where "in the middle" means one thing.
    /// </summary>
    public static Side SideOf(Item item) => item.X switch
    {
        <= Scene.Width * 0.27f => Side.Left,
        >= Scene.Width * 0.73f => Side.Right,
        >= Scene.Width * 0.42f and <= Scene.Width * 0.58f
            when item.CentreY is >= Scene.Height * 0.3f and <= Scene.Height * 0.7f => Side.Middle,
        _ => Side.Unclear,
    };

    /// <summary>
    /// Has no entry for Unclear, so a side must be checked before it is looked up. Three entries
    /// also guarantee that removing the true one leaves exactly two wrong answers.
    /// </summary>
    private static readonly Dictionary<Side, string> SideWord = new()
    {
        [Side.Left] = "слева",
        [Side.Middle] = "посередине",
        [Side.Right] = "справа",
    };

    /// <summary>
    /// Spoken when counting aloud. Take would silently stop at seven, so Count is meant for at most
    /// seven items.
    /// </summary>
    private static readonly string[] CountWords = ["раз", "два", "три", "четыре", "пять", "шесть", "семь"];

    /// <summary>Three questions with different texts, or null when the scene does not give three.</summary>
    public static List<Question>? For(Scene scene, Rng r, QuestionBudget? budget = null)
    {
        // Without a budget the picture is treated as the first of a pack, so left and right
        // questions are dropped and a plain "who" gives up the opening place when another question
        // exists.
        budget ??= new QuestionBudget();
        var all = new List<Question>();
        void Add(Question? q)
        {
            // Makers return null for a question the picture cannot support, so the cases below can
            // add their results without checking.
            if (q is not null)
            {
                all.Add(q);
            }
        }

        // Groups come in the order their kinds first appear among the subjects, which fixes which
        // kind Compare names first.
        var groups = scene.Subjects.GroupBy(i => i.Kind).ToList();
        var animalGroups = groups.Where(g => Catalog.Info(g.Key).Category == Category.Animal).ToList();
        // The order of Add calls matters twice: the first question that survives opens the
        // picture, and the makers share one generator, so moving a call changes the later draws as
        // well.
        switch (scene.Layout)
        {
            case Layout.Group:
            {
                // A Group picture must hold one kind; Single throws otherwise. The first item's
                // pose then stands for the whole group.
                var g = groups.Single();
                Pose pose = g.First().Pose;
                // An action is added before "who", so a picture of something happening opens with
                // the action. These poses must match the keys of Actions.
                if (pose is Pose.Sleep or Pose.Jump or Pose.Eat)
                {
                    Add(Action(g.Key, g.Count(), pose, r));
                }
                if (animalGroups.Count == 1)
                {
                    Add(Who(scene, g.First(), g.Count(), r));
                }
                else
                {
                    Add(What(scene, g.Key, g.Count(), r));
                }
                // Counting a lone subject is trivial, so that question appears about 30% of the
                // time. The generator is drawn from only when there is one subject, because the
                // test short-circuits.
                if (g.Count() > 1 || r.Chance(0.3f))
                {
                    Add(Count(g.Key, g.Count(), r));
                }
                Add(Colour(scene, g.ToList(), r));
                // Position is asked only of a lone subject, since "where is the cat" has no single
                // answer when there are several.
                if (g.Count() == 1)
                {
                    Add(Where(g.Single(), false, r));
                }
                break;
            }
            case Layout.SizeTrio:
            {
                // Sorted by drawn height, so the first is the smallest and the last the biggest as
                // the child sees them, whatever SizeRank says.
                var bySize = scene.Subjects.OrderBy(i => i.H).ToList();
                Add(Extreme(bySize[^1], bySize, biggest: true, byColour: false, r));
                Add(Extreme(bySize[0], bySize, biggest: false, byColour: false, r));
                // At most one subject may stand in the middle: SingleOrDefault gives null for none
                // but throws for two.
                Item? middle = bySize.SingleOrDefault(i => SideOf(i) == Side.Middle);
                if (middle is not null)
                {
                    Add(Middle(middle, bySize, r));
                }
                // The middle subject is left out because the "who is in the middle" question
                // already covers it. The count check is needed as Pick throws on an empty list.
                var sides = bySize.Where(i => SideOf(i) is Side.Left or Side.Right).ToList();
                if (sides.Count > 0)
                {
                    Add(Where(r.Pick(sides), false, r));
                }
                break;
            }
            case Layout.ColourTrio:
            {
                var bySize = scene.Subjects.OrderBy(i => i.H).ToList();
                // The three subjects share a kind, so they are told apart by colour here and in
                // the position question below.
                Add(Extreme(bySize[^1], bySize, biggest: true, byColour: true, r));
                Add(Extreme(bySize[0], bySize, biggest: false, byColour: true, r));
                Add(Where(r.Pick(bySize), true, r));
                break;
            }
            case Layout.Compare:
            {
                var a = groups[0];
                var b = groups[1];
                Add(More(a.Key, a.Count(), b.Key, b.Count(), r));
                Add(Count(a.Key, a.Count(), r));
                Add(Count(b.Key, b.Count(), r));
                Add(Colour(scene, a.ToList(), r));
                break;
            }
            case Layout.Shapes:
            {
                var bySize = scene.Subjects.OrderBy(i => i.H).ToList();
                Add(ShapeBiggest(bySize[^1], bySize, r));
                // The layout must repeat exactly one shape; the other shapes occur once each, so
                // questions about their colour or place point at one figure.
                var many = groups.Single(g => g.Count() > 1);
                Add(Count(many.Key, many.Count(), r));
                var singles = groups.Where(g => g.Count() == 1).Select(g => g.Single()).ToList();
                Add(Colour(scene, [r.Pick(singles)], r));
                // Takes the smallest of the shapes that occur once; if it stands in an unclear
                // place, Where adds nothing.
                Item mid = singles.OrderBy(i => i.H).First();
                Add(Where(mid, false, r));
                break;
            }
            case Layout.Missing:
            {
                Item item = scene.Subjects.Single();
                Add(MissingPart(item, r));
                Add(Colour(scene, [item], r));
                Add(Where(item, false, r));
                break;
            }
            case Layout.Relation:
            {
                Item item = scene.Subjects.Single();
                Add(RelationTo(scene, item, r));
                // Animals are asked about with "кто" and things with "что", so the category
                // selects the maker.
                Add(Catalog.Info(item.Kind).Category == Category.Animal ? Who(scene, item, 1, r) : What(scene, item.Kind, 1, r));
                Add(Colour(scene, [item], r));
                break;
            }
            case Layout.OddOne:
            {
                Add(OddOne(scene, r));
                Add(CategoryCount(scene, r));
                // Exactly one subject may fall outside the majority category; Single throws for
                // none or for several.
                Item odd = scene.Subjects.Single(i => Catalog.Info(i.Kind).Category != Majority(scene));
                Add(Colour(scene, [odd], r));
                var ends = scene.Subjects.Where(i => SideOf(i) is Side.Left or Side.Right).ToList();
                if (ends.Count > 0)
                {
                    Add(Where(r.Pick(ends), false, r));
                }
                break;
            }
        }
        // Added last, so it can open a picture only when the questions before it are missing or
        // filtered out.
        Add(SkyQuestion(scene, r));

        // Left and right within the pack's share, at most once a picture.
        bool whereAllowed = budget.WhereAllowed;
        // Filtering happens after the questions are built, so the budget does not alter the random
        // draws used to build them.
        all = all.Where(q => q.Topic != Topic.Where || whereAllowed).ToList();
        if (all.Count == 0)
        {
            return null;
        }
        // The first question is the one a picture is about; the others follow in a varied order.
        Question first = all[0];
        // The displaced "who" is not lost: with who, count and colour available, count opens and
        // "who" goes into the rest, where it may still be chosen.
        if (first.Text == QuestionBudget.PlainWho && !budget.PlainWhoOpenerAllowed && all.Count > 1)
        {
            first = all[1];
        }
        var rest = all.Where(q => q != first).ToList();
        // Shuffle must come before the sort below. OrderBy is stable, so it only lifts a position
        // question to the front and leaves the others in their shuffled order.
        r.Shuffle(rest);
        // Where the pack has room for left and right, this picture takes its turn.
        rest = rest.OrderBy(q => q.Topic == Topic.Where ? 0 : 1).ToList();
        var chosen = new List<Question> { first };
        foreach (Question q in rest)
        {
            // Also catches a picture whose opening question is already about position.
            bool secondWhere = q.Topic == Topic.Where && chosen.Any(c => c.Topic == Topic.Where);
            if (chosen.Count < 3 && chosen.All(c => c.Text != q.Text) && !secondWhere)
            {
                chosen.Add(q);
            }
        }
        // Null tells the caller that this scene cannot be used; no totals have been changed at
        // this point.
        if (chosen.Count < 3)
        {
            return null;
        }
        return chosen;
    }

    /// <summary>
    /// Final check shared by the makers. It needs at least two wrong answers, the first two
    /// different and none equal to the right one; further entries are ignored. A failure throws
    /// instead of returning null, because it means the word tables or the scene broke a rule, not
    /// that the question is merely unsuitable.
    /// </summary>
    private static Question Make(Topic t, string text, string right, IList<string> wrong, string verdict, Rng r)
    {
        if (wrong.Count < 2 || wrong.Contains(right) || wrong[0] == wrong[1])
        {
            throw new InvalidOperationException($"bad answers for \"{text}\"");
        }
        return new Question(t, text, right, wrong[0], wrong[1], verdict);
    }

    /// <summary>The first n of the shuffled pool that pass the test (the shuffle does not depend on the test).</summary>
    private static List<T> PickFirst<T>(IEnumerable<T> pool, int n, Func<T, bool> ok, Rng r)
    {
        var list = pool.Distinct().ToList();
        r.Shuffle(list);
        // May return fewer than n when the test rejects too many; Who passes the result on, and
        // Make then throws.
        return list.Where(ok).Take(n).ToList();
    }

    /// <summary>
    /// Unlike PickFirst, it gets a pool that is already filtered, so the size of the pool affects
    /// how many random numbers are used. It can return fewer than two items.
    /// </summary>
    private static List<T> PickTwo<T>(IEnumerable<T> pool, Rng r)
    {
        var list = pool.Distinct().ToList();
        r.Shuffle(list);
        return list.Take(2).ToList();
    }

    private static Noun N(Kind k) => Catalog.Info(k).Noun;

    /// <summary>Kinds a wrong answer may name: nothing the picture shows (decoration included), nothing that sounds like the answer.</summary>
    private static IEnumerable<Kind> Absent(Scene s, Kind answer, IEnumerable<Kind> pool)
    {
        var shown = s.Items.Select(i => i.Kind).ToHashSet();
        return pool.Where(k => !shown.Contains(k) && !Catalog.SoundAlike(k, answer));
    }

    /// <param name="Doers">animals of which the question is true anywhere (fish swim, birds fly): never a wrong answer.</param>
    private sealed record WhoPlace(string Question, string Where, string Singular, string Plural, Kind[]? Doers = null);

    /// <summary>
    /// Listed by hand because Habitat describes where a kind is drawn, not what it can do: Frog and
    /// Turtle are only Ground in the catalogue but do swim. Extend this when adding a swimming
    /// animal, or it could appear as a wrong answer that is true.
    /// </summary>
    private static readonly Kind[] Swimmers = [Kind.Fish, Kind.Duck, Kind.Frog, Kind.Turtle];
    private static readonly Kind[] Fliers = [Kind.Bird, Kind.Butterfly];

    /// <summary>"Who" asked by the place, so the pictures do not all open with the same words.</summary>
    private static WhoPlace WhoPlaceFor(Scene s, Item i)
    {
        // A sleeping, jumping or eating animal is neither sitting nor strolling, so the arms for
        // it leave the verb empty.
        bool busy = i.Pose is Pose.Sleep or Pose.Jump or Pose.Eat;
        // Arms are tried from the top, so guarded ones must precede the plain arm of the same
        // backdrop. On the meadow, being in the air is tested before the pose, so a flying subject
        // gets the flying question in any pose.
        return s.Backdrop switch
        {
            Backdrop.Underwater => new("Кто плавает в море?", "В море", "плавает", "плавают", Swimmers),
            Backdrop.Sky => new("Кто летит по небу?", "По небу", "летит", "летят", Fliers),
            Backdrop.Pond when s.OnWater(i) => new("Кто плавает в пруду?", "В пруду", "плавает", "плавают", Swimmers),
            Backdrop.Pond => new("Кто у пруда?", "У пруда", "", ""),
            Backdrop.Room when busy => new("Кто в комнате?", "В комнате", "", ""),
            Backdrop.Room => new("Кто сидит в комнате?", "В комнате", "сидит", "сидят"),
            Backdrop.Meadow when s.InAir(i) => new("Кто летает над полянкой?", "Над полянкой", "летает", "летают", Fliers),
            Backdrop.Meadow when busy => new("Кто на полянке?", "На полянке", "", ""),
            Backdrop.Meadow => new("Кто гуляет на полянке?", "На полянке", "гуляет", "гуляют"),
            _ => new(QuestionBudget.PlainWho, "На картинке", "", ""),
        };
    }

    private static Question Who(Scene s, Item item, int n, Rng r)
    {
        Kind k = item.Kind;
        bool plural = n > 1;
        WhoPlace p = WhoPlaceFor(s, item);
        // A place without Doers yields null from the conditional call, and null != true holds, so
        // no animal is ruled out there.
        var others = PickFirst(Absent(s, k, Catalog.InCategory(Category.Animal).Select(i => i.Kind)), 2,
            o => p.Doers?.Contains(o) != true, r);
        string verb = plural ? p.Plural : p.Singular;
        string thing = plural ? CountPhrase(n, N(k)) : N(k).Nom;
        // An empty verb is left out together with its space. A cat strolling on the meadow gives
        // "На полянке гуляет кошка.", a sleeping one "На полянке кошка."
        string verdict = verb.Length > 0 ? $"{p.Where} {verb} {thing}." : $"{p.Where} {thing}.";
        return Make(Topic.Who, p.Question, Cap(N(k).Form(plural)),
            others.Select(o => Cap(N(o).Form(plural))).ToList(), verdict, r);
    }

    /// <summary>
    /// With three poses, removing the true one leaves the two wrong answers. A pose added here must
    /// also join the pose tests in For and WhoPlaceFor.
    /// </summary>
    private static readonly Dictionary<Pose, (string One, string Many, string Verdict)> Actions = new()
    {
        [Pose.Sleep] = ("Спит", "Спят", "спит"),
        [Pose.Jump] = ("Прыгает", "Прыгают", "прыгает"),
        [Pose.Eat] = ("Ест", "Едят", "ест"),
    };

    /// <summary>What an eating animal holds, in the accusative.</summary>
    public static (Kind Kind, string Accusative, string AccusativePlural) FoodFor(Kind animal) =>
        animal is Kind.Bunny or Kind.Pig or Kind.Elephant ? (Kind.Carrot, "морковку", "морковки") : (Kind.Apple, "яблоко", "яблоки");

    private static Question Action(Kind k, int n, Pose pose, Rng r)
    {
        bool plural = n > 1;
        Noun noun = N(k);
        // Throws for a pose outside the table, so callers test the pose first, as For does.
        var (one, many, _) = Actions[pose];
        var wrong = Actions.Where(p => p.Key != pose).Select(p => plural ? p.Value.Many : p.Value.One).ToList();
        r.Shuffle(wrong);
        string verb = (plural ? many : one).ToLowerInvariant();
        // Eating needs its object in the accusative: one Bunny gets "морковку", several get
        // "морковки", while a Cat gets "яблоко".
        string verdict = pose == Pose.Eat ? $"{Cap(noun.Form(plural))} {verb} {(plural ? FoodFor(k).AccusativePlural : FoodFor(k).Accusative)}." : $"{Cap(noun.Form(plural))} {verb}.";
        return Make(Topic.Action, plural ? $"Что делают {noun.NomPl}?" : $"Что делает {noun.Nom}?",
            plural ? many : one, wrong, verdict, r);
    }

    public enum Relation
    {
        On,
        Under,
        NextTo,
    }

    /// <summary>
    /// Entries double as answers and, in lower case, as the end of the verdict, so each must read
    /// well in both places.
    /// </summary>
    public static readonly IReadOnlyDictionary<Relation, string> RelationWords = new Dictionary<Relation, string>
    {
        [Relation.On] = "На столе",
        [Relation.Under] = "Под столом",
        [Relation.NextTo] = "Рядом со столом",
    };

    /// <summary>Where a subject is against the table, from the drawing: on its top, between its legs, or clear of it.</summary>
    public static Relation? RelationOf(Item subject, Item table)
    {
        // Y is the lower edge and grows downwards, so the top surface is taken at 90% of the
        // height above it. For a table with Y 500 and H 200 that is 320, and a subject counts as
        // on it when its Y is between 314 and 326 and its X lies within the table.
        float top = table.Y - table.H * 0.9f;
        if (Math.Abs(subject.Y - top) < 6 && subject.X > table.Left && subject.X < table.Right)
        {
            return Relation.On;
        }
        // Using the same table, the subject must fit within 120 either side of the centre, start
        // below 340 and stand within 20 of the table's own base line.
        float legs = table.H * 0.6f;
        if (subject.Top > table.Y - table.H * 0.8f && subject.Left > table.X - legs && subject.Right < table.X + legs
            && Math.Abs(subject.Y - table.Y) < 20)
        {
            return Relation.Under;
        }
        // More than 30 clear of the table on either side counts as beside it. Anything between the
        // three cases gives null, so no doubtful relation is asked about.
        if (subject.Right < table.Left - 30 || subject.Left > table.Right + 30)
        {
            return Relation.NextTo;
        }
        return null;
    }

    private static Question? RelationTo(Scene s, Item item, Rng r)
    {
        // The scene must contain exactly one table, decoration included; Single throws otherwise.
        Item table = s.Items.Single(i => i.Kind == Kind.Table);
        if (RelationOf(item, table) is not Relation rel)
        {
            return null;
        }
        var wrong = RelationWords.Where(p => p.Key != rel).Select(p => p.Value).ToList();
        r.Shuffle(wrong);
        Noun noun = N(item.Kind);
        return Make(Topic.Relation, $"Где {noun.Nom}?", RelationWords[rel], wrong,
            $"{Cap(noun.Nom)} {RelationWords[rel].ToLowerInvariant()}.", r);
    }

    /// <summary>Parts that can be left out, and two parts the figure plainly has (all in the genitive).</summary>
    public static readonly IReadOnlyDictionary<Kind, (Part Part, string Missing, string Verdict, string[] Present)> Parts =
        new Dictionary<Kind, (Part, string, string, string[])>
        {
            // The second string is the right answer and the last array supplies the two wrong
            // ones, so it must name parts that stay visible when the first is removed. The third
            // string completes the verdict after the genitive, as in "У кошки нет хвоста."
            [Kind.Cat] = (Part.Tail, "Хвоста", "нет хвоста", ["Ушек", "Усов"]),
            [Kind.Fish] = (Part.Tail, "Хвоста", "нет хвоста", ["Глазика", "Плавничка"]),
            [Kind.Bunny] = (Part.Ear, "Ушка", "только одно ушко", ["Носика", "Лапок"]),
            [Kind.Elephant] = (Part.Trunk, "Хобота", "нет хобота", ["Ушей", "Глаз"]),
            [Kind.Car] = (Part.Wheel, "Колеса", "нет одного колеса", ["Окошка", "Фары"]),
            [Kind.Bus] = (Part.Wheel, "Колеса", "нет одного колеса", ["Окошек", "Фары"]),
            [Kind.House] = (Part.Door, "Двери", "нет двери", ["Окошка", "Крыши"]),
        };

    private static Question? MissingPart(Item item, Rng r)
    {
        // Checks the drawn item as well as the table, so the question is asked only if the part
        // named in the answer is the one left out.
        if (!Parts.TryGetValue(item.Kind, out var p) || item.Missing != p.Part)
        {
            return null;
        }
        Noun noun = N(item.Kind);
        return Make(Topic.Missing, $"Чего не хватает у {noun.Gen}?", p.Missing, p.Present, $"У {noun.Gen} {p.Verdict}.", r);
    }

    public static readonly IReadOnlyDictionary<Category, (Noun Noun, string Others)> Sorts = new Dictionary<Category, (Noun, string)>
    {
        // The noun is used to count the majority and the sentence to explain the odd one out.
        // Kinds of things without an entry cannot be the majority, since OddOne indexes this table
        // directly.
        [Category.Animal] = (new Noun("животное", "животных", "животные", "животных", Gender.Neuter, false), "все остальные — животные"),
        [Category.Fruit] = (new Noun("фрукт", "фрукта", "фрукты", "фруктов", Gender.Masculine, false), "все остальные — фрукты"),
        [Category.Toy] = (new Noun("игрушка", "игрушки", "игрушки", "игрушек", Gender.Feminine, false), "все остальные — игрушки"),
        [Category.Vehicle] = (new Noun("транспорт", "транспорта", "транспорт", "транспорта", Gender.Masculine, false),
            "на всех остальных можно ехать"),
    };

    private static readonly Adjective Odd = new("лишний", "лишняя", "лишнее", "лишние");

    /// <summary>
    /// On a tie the category that appears first wins, because grouping keeps first-seen order and
    /// the sort is stable. The scene needs at least one subject.
    /// </summary>
    public static Category Majority(Scene s) =>
        s.Subjects.GroupBy(i => Catalog.Info(i.Kind).Category).OrderByDescending(g => g.Count()).First().Key;

    private static Question OddOne(Scene s, Rng r)
    {
        Category major = Majority(s);
        Item odd = s.Subjects.Single(i => Catalog.Info(i.Kind).Category != major);
        // The wrong answers come from the majority itself, and PickTwo removes repeats, so the
        // majority must include at least two different kinds.
        var others = s.Subjects.Where(i => i != odd).Select(i => i.Kind).ToList();
        Noun noun = N(odd.Kind);
        string text = noun.Animate ? "Кто здесь лишний?" : "Что здесь лишнее?";
        return Make(Topic.OddOne, text, Cap(noun.Nom), PickTwo(others, r).Select(k => Cap(N(k).Nom)).ToList(),
            $"{Cap(Odd.For(noun))} {noun.Nom}: {Sorts[major].Others}.", r);
    }

    private static Question? CategoryCount(Scene s, Rng r)
    {
        Category major = Majority(s);
        // "Транспорт" has the same forms in singular and plural and cannot be counted naturally,
        // so no such question is made.
        if (major == Category.Vehicle)
        {
            return null;
        }
        Noun noun = Sorts[major].Noun;
        int n = s.Subjects.Count(i => Catalog.Info(i.Kind).Category == major);
        // For n = 3 two of 2, 4 and 5 are drawn. For n = 1 the zero is filtered out and 2 and 3
        // remain, so two wrong counts are always available.
        var wrong = PickTwo(new[] { n - 1, n + 1, n + 2 }.Where(v => v >= 1), r);
        return Make(Topic.Count, $"Сколько {noun.GenPl} на картинке?", Cap(CountPhrase(n, noun)),
            wrong.Select(v => Cap(CountPhrase(v, noun))).ToList(), $"На картинке {CountPhrase(n, noun)}.", r);
    }

    /// <summary>
    /// Pool holds the kinds that may serve as wrong answers to this question. It may include the
    /// right one, because Absent removes what the picture shows. Empty verbs are for a Where text
    /// that is already a full phrase.
    /// </summary>
    private sealed record Place(string Question, string Where, string VerbSingular, string VerbPlural, Kind[] Pool);

    /// <summary>
    /// The order of arms matters: a Relation picture takes the first whatever its backdrop, Pyramid
    /// must be tested before the general Room arm so that it stands instead of lies, and House and
    /// Ball come before the closing arm about things that grow.
    /// </summary>
    private static Place PlaceFor(Scene s, Kind k) => s.Backdrop switch
    {
        _ when s.Layout == Layout.Relation => new("Что есть в комнате?", "В комнате есть", "", "",
            [Kind.Ball, Kind.Cube, Kind.Pyramid, Kind.Balloon, Kind.Car]),
        Backdrop.Table => new("Что лежит на столе?", "На столе", "лежит", "лежат",
            [Kind.Apple, Kind.Pear, Kind.Banana, Kind.Orange, Kind.Lemon, Kind.Carrot, Kind.Strawberry, Kind.Watermelon]),
        Backdrop.Room when k == Kind.Pyramid => new("Что стоит на полу?", "На полу", "стоит", "стоят",
            [Kind.Pyramid, Kind.Cube, Kind.Ball, Kind.Car]),
        Backdrop.Room => new("Что лежит на полу?", "На полу", "лежит", "лежат",
            [Kind.Ball, Kind.Cube, Kind.Apple, Kind.Banana]),
        Backdrop.Road => new("Что едет по дороге?", "По дороге", "едет", "едут", [Kind.Car, Kind.Bus, Kind.Truck]),
        Backdrop.Sky => new("Что летит по небу?", "По небу", "летит", "летят", [Kind.Plane, Kind.Balloon, Kind.Boat, Kind.Bus]),
        Backdrop.Sea => new("Что плывёт по морю?", "По морю", "плывёт", "плывут", [Kind.Boat, Kind.Car, Kind.Bus, Kind.Plane]),
        _ when k == Kind.House => new("Что стоит на полянке?", "На полянке", "стоит", "стоят",
            [Kind.House, Kind.Car, Kind.Bus, Kind.Truck]),
        _ when k == Kind.Ball => new("Что лежит на травке?", "На травке", "лежит", "лежат",
            [Kind.Ball, Kind.Cube, Kind.Apple, Kind.Car]),
        _ => new("Что растёт на полянке?", "На полянке", "растёт", "растут",
            [Kind.Tree, Kind.Flower, Kind.Mushroom, Kind.Carrot, Kind.Watermelon]),
    };

    private static Question? What(Scene s, Kind k, int n, Rng r)
    {
        Place p = PlaceFor(s, k);
        bool plural = n > 1;
        var others = PickTwo(Absent(s, k, p.Pool), r);
        // Shown things can use up a small pool. On the road, asking about a Car while a Bus is
        // also visible leaves only Truck, so the question is given up.
        if (others.Count < 2)
        {
            return null;
        }
        string thing = plural ? CountPhrase(n, N(k)) : N(k).Nom;
        string verb = plural ? p.VerbPlural : p.VerbSingular;
        string verdict = verb.Length > 0 ? $"{p.Where} {verb} {thing}." : $"{p.Where} {thing}.";
        return Make(Topic.What, p.Question, Cap(N(k).Form(plural)),
            others.Select(o => Cap(N(o).Form(plural))).ToList(), verdict, r);
    }

    private static Question Count(Kind k, int n, Rng r)
    {
        // Draws from the numbers within three of n, kept between 1 and 7. For n = 5 the range 2 to
        // 8 becomes 2, 3, 4, 6 and 7; for n = 7 it becomes 4, 5 and 6.
        var wrong = PickTwo(Enumerable.Range(Math.Max(1, n - 3), 7).Where(v => v != n && v <= 7), r);
        // A lone item gets a plain sentence, as there is nothing to count aloud; three items are
        // counted as "раз, два, три".
        string verdict = n == 1
            ? $"На картинке только {CountPhrase(1, N(k))}."
            : $"Давай посчитаем: {string.Join(", ", CountWords.Take(n))}. {Cap(CountPhrase(n, N(k)))}!";
        return Make(Topic.Count, $"Сколько {N(k).GenPl} на картинке?", Cap(CountPhrase(n, N(k))),
            wrong.Select(v => Cap(CountPhrase(v, N(k)))).ToList(), verdict, r);
    }

    /// <summary>Wrong colours: ones the kind may have first, then any others; never close to the true one, never one the figure shows.</summary>
    private static List<Hue> WrongHues(Kind k, Hue right, ICollection<Hue> shown, Rng r)
    {
        // Rejects hues close to the answer, the answer itself included, since AreClose holds for
        // equal hues.
        bool Far(Hue h) => !Colours.AreClose(h, right) && !shown.Contains(h);
        // Nor one a child could take for a colour the figure shows: brown ears rule out ginger too. (Checked
        // after the draw, so the pictures' other answers stay as they were.)
        bool NotLikeShown(Hue h) => !shown.Any(o => Colours.AreClose(h, o));
        // Colours the kind can really have make more believable wrong answers, so they are tried
        // first. For a cat showing only Grey, White and Black are too close, which leaves Ginger;
        // the second answer then comes from the general list.
        var usual = Catalog.Info(k).Hues.Where(Far).ToList();
        r.Shuffle(usual);
        var general = new[] { Hue.Red, Hue.Yellow, Hue.Green, Hue.Blue, Hue.Purple, Hue.Pink, Hue.Orange, Hue.White }
            .Where(h => Far(h) && !usual.Contains(h)).ToList();
        r.Shuffle(general);
        var pick = new List<Hue>();
        foreach (Hue h in usual.Concat(general).Where(NotLikeShown))
        {
            if (pick.Count < 2 && pick.All(p => p != h))
            {
                pick.Add(h);
            }
        }
        // Can hold fewer than two hues when many colours are ruled out, in which case Make throws.
        return pick;
    }

    private static Question? Colour(Scene s, List<Item> items, Rng r)
    {
        Kind k = items[0].Kind;
        // Moonlight shifts every colour, so a night picture asks about something else.
        if (!Catalog.Info(k).ColourQuestion || items.Select(i => i.Hue).Distinct().Count() != 1 || s.Weather == Weather.Night)
        {
            return null;
        }
        var shown = new HashSet<Hue>();
        foreach (Item i in items)
        {
            var shares = Draw.Palette.OfFigure(i, new Draw.FigureContext(s.InAir(i), s.OnWater(i), s.Season));
            // The answer is the item's own hue, so it must also be the main colour of the figure
            // as drawn in this season and place; otherwise the picture would contradict it.
            if (Draw.Palette.Dominant(shares) != i.Hue)
            {
                return null;
            }
            // Hues with at least the Shown share are collected over all the items, so that a
            // visible secondary colour is not offered as a wrong answer.
            shown.UnionWith(shares.Where(p => p.Value >= Draw.Palette.Shown).Select(p => p.Key));
        }
        bool plural = items.Count > 1;
        Noun noun = N(k);
        Hue hue = items[0].Hue;
        string adj = Colours.Name(hue).For(noun, plural);
        return Make(Topic.Colour, $"Какого цвета {noun.Form(plural)}?", Cap(adj),
            WrongHues(k, hue, shown, r).Select(h => Cap(Colours.Name(h).For(noun, plural))).ToList(),
            $"{Cap(noun.Form(plural))} {adj}.", r);
    }

    private static Question? Where(Item item, bool byColour, Rng r)
    {
        Side side = SideOf(item);
        if (side == Side.Unclear)
        {
            return null;
        }
        Noun noun = N(item.Kind);
        // Naming the colour singles out one of several items of the same kind, as in "красный
        // мяч"; without it the caller must pass an item whose kind is unique in the picture.
        string name = byColour ? $"{Colours.Name(item.Hue).For(noun)} {noun.Nom}" : noun.Nom;
        var wrong = SideWord.Where(p => p.Key != side).Select(p => Cap(p.Value)).ToList();
        r.Shuffle(wrong);
        return Make(Topic.Where, $"Где {name}?", Cap(SideWord[side]), wrong, $"{Cap(name)} {SideWord[side]}.", r);
    }

    private static Question Extreme(Item target, List<Item> all, bool biggest, bool byColour, Rng r)
    {
        var others = all.Where(i => i != target).ToList();
        // Without colours the answers are kind names, so the three subjects must be of different
        // kinds, or Make throws on the repeated name.
        if (!byColour)
        {
            string q = biggest ? "Кто больше всех?" : "Кто меньше всех?";
            string v = biggest ? $"Больше всех — {N(target.Kind).Nom}." : $"Меньше всех — {N(target.Kind).Nom}.";
            return Make(biggest ? Topic.Biggest : Topic.Smallest, q, Cap(N(target.Kind).Nom),
                others.Select(o => Cap(N(o.Kind).Nom)).ToList(), v, r);
        }
        // The target's noun also shapes the colour words of the others, which is right only while
        // they all share its kind.
        Noun noun = N(target.Kind);
        Adjective size = biggest ? Big : Small;
        string most = $"{Most.For(noun)} {size.For(noun)}";
        return Make(biggest ? Topic.Biggest : Topic.Smallest, $"{Cap(Which.For(noun))} {noun.Nom} {most}?",
            Cap(Colours.Name(target.Hue).For(noun)),
            others.Select(o => Cap(Colours.Name(o.Hue).For(noun))).ToList(),
            $"{Cap(most)} {noun.Nom} — {Colours.Name(target.Hue).For(noun)}.", r);
    }

    private static Question Middle(Item target, List<Item> all, Rng r) =>
        Make(Topic.Middle, "Кто посередине?", Cap(N(target.Kind).Nom),
            all.Where(i => i != target).Select(o => Cap(N(o.Kind).Nom)).ToList(),
            $"Посередине — {N(target.Kind).Nom}.", r);

    private static Question ShapeBiggest(Item target, List<Item> all, Rng r)
    {
        // Leaves out the winning kind, then ranks each other kind by its largest figure and keeps
        // two. If a triangle wins and there are circles of 80 and 50, a square of 60 and a star of
        // 40, the wrong answers are circle and square.
        var others = all.Where(i => i.Kind != target.Kind).Select(i => i.Kind).Distinct()
            .OrderByDescending(k => all.Where(i => i.Kind == k).Max(i => i.H)).Take(2).ToList();
        return Make(Topic.Biggest, "Какая фигура самая большая?", Cap(N(target.Kind).Nom),
            others.Select(k => Cap(N(k).Nom)).ToList(), $"Самая большая фигура — {N(target.Kind).Nom}.", r);
    }

    private static Question More(Kind a, int na, Kind b, int nb, Rng r)
    {
        Noun x = N(a), y = N(b);
        // The question word follows the first noun alone, so the two kinds compared must both be
        // animate or both inanimate.
        string who = x.Animate ? "Кого" : "Чего";
        // Name the two kinds in a fixed order so the true answer is not given away by position.
        string text = $"{who} больше: {x.GenPl} или {y.GenPl}?";
        string equal = "Поровну";
        string right = na == nb ? equal : Cap(na > nb ? x.GenPl : y.GenPl);
        // There are three possible answers, so removing the right one leaves two: with 3 of the
        // first kind and 5 of the second, the first kind and "Поровну" are wrong.
        var wrong = new[] { Cap(x.GenPl), Cap(y.GenPl), equal }.Where(s => s != right).ToList();
        r.Shuffle(wrong);
        string verdict = na == nb
            ? $"{Cap(x.GenPl)} и {y.GenPl} поровну."
            : na > nb ? $"{Cap(x.GenPl)} больше, чем {y.GenPl}." : $"{Cap(y.GenPl)} больше, чем {x.GenPl}.";
        return Make(Topic.More, text, right, wrong, verdict, r);
    }

    private static Question? SkyQuestion(Scene s, Rng r)
    {
        if (!s.Outdoors)
        {
            return null;
        }
        // Collects each question the scene can answer, at most one each for weather, sky and
        // season, and returns one of them at random.
        var options = new List<Question>();
        var weather = new Dictionary<Weather, (string Answer, string Verdict)>
        {
            [Weather.Sunny] = ("Солнечная", "Светит солнышко!"),
            [Weather.Rain] = ("Дождливая", "Идёт дождик."),
            [Weather.Snow] = ("Снежная", "Идёт снег."),
        };
        // Snow lying on a sunny winter day would make "snowy" look right too.
        bool weatherClear = !(s.Season == Season.Winter && s.Weather == Weather.Sunny);
        // Night and Rainbow have no entry, so TryGetValue fails and no weather question is made
        // for them.
        if (weatherClear && weather.TryGetValue(s.Weather, out var w))
        {
            options.Add(Make(Topic.Weather, "Какая погода на картинке?", w.Answer,
                weather.Where(p => p.Key != s.Weather).Select(p => p.Value.Answer).ToList(), w.Verdict, r));
        }
        var sky = new Dictionary<Weather, (string Answer, string Verdict)>
        {
            [Weather.Sunny] = ("Солнышко", "На небе солнышко."),
            [Weather.Night] = ("Луна", "На небе луна и звёзды."),
            [Weather.Rainbow] = ("Радуга", "На небе радуга."),
        };
        // On the Sky backdrop the subjects themselves are in the sky, so the sun or a rainbow
        // would not be the only true answer.
        if (s.Backdrop != Backdrop.Sky && sky.TryGetValue(s.Weather, out var k))
        {
            var wrong = sky.Where(p => p.Key != s.Weather).Select(p => p.Value.Answer).ToList();
            r.Shuffle(wrong);
            options.Add(Make(Topic.Sky, "Что на небе?", k.Answer, wrong, k.Verdict, r));
        }
        var seasons = new Dictionary<Season, (string Answer, string Verdict)>
        {
            [Season.Summer] = ("Лето", "Сейчас лето: всё зелёное."),
            [Season.Autumn] = ("Осень", "Сейчас осень: листья жёлтые и красные."),
            [Season.Winter] = ("Зима", "Сейчас зима: везде снег."),
        };
        // The "or" patterns bind together before &&, so the night test covers all three backdrops.
        // Autumn also needs a tree in the picture, because its verdict speaks of yellow and red
        // leaves.
        bool seasonVisible = s.Weather != Weather.Night && s.Backdrop is Backdrop.Meadow or Backdrop.Pond or Backdrop.Road
            && (s.Season != Season.Autumn || s.Items.Any(i => i.Kind == Kind.Tree));
        if (seasonVisible)
        {
            var (answer, verdict) = seasons[s.Season];
            var wrong = seasons.Where(p => p.Key != s.Season).Select(p => p.Value.Answer).ToList();
            r.Shuffle(wrong);
            options.Add(Make(Topic.Season, "Какое время года на картинке?", answer, wrong, verdict, r));
        }
        // Pick uses up one draw even when there is a single option, which affects the shuffle that
        // follows in For.
        return options.Count == 0 ? null : r.Pick(options);
    }
}
