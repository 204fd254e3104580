using Quiz.ContentGen.Language;
using static Quiz.ContentGen.Language.Russian;

namespace Quiz.ContentGen.Scenes;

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
}

/// <summary>One question with its true answer, two plainly false ones and the closing verdict.</summary>
public sealed record Question(Topic Topic, string Text, string True, string False1, string False2, string Verdict)
{
    public IEnumerable<string> Texts => [Text, True, False1, False2, Verdict];
}

/// <summary>Derives the three questions of a picture from the scene that drew it.</summary>
public static class Questions
{
    public enum Side
    {
        Left,
        Middle,
        Right,
        Unclear,
    }

    public static Side SideOf(Item item) => item.X switch
    {
        < Scene.Width * 0.36f => Side.Left,
        > Scene.Width * 0.64f => Side.Right,
        > Scene.Width * 0.42f and < Scene.Width * 0.58f => Side.Middle,
        _ => Side.Unclear,
    };

    private static readonly Dictionary<Side, string> SideWord = new()
    {
        [Side.Left] = "слева",
        [Side.Middle] = "посередине",
        [Side.Right] = "справа",
    };

    private static readonly string[] CountWords = ["раз", "два", "три", "четыре", "пять", "шесть", "семь"];

    /// <summary>Three questions with different texts, or null when the scene does not give three.</summary>
    public static List<Question>? For(Scene scene, Rng r)
    {
        var all = new List<Question>();
        void Add(Question? q)
        {
            if (q is not null)
            {
                all.Add(q);
            }
        }

        var groups = scene.Subjects.GroupBy(i => i.Kind).ToList();
        var animalGroups = groups.Where(g => Catalog.Info(g.Key).Category == Category.Animal).ToList();
        switch (scene.Layout)
        {
            case Layout.Group:
            {
                var g = groups.Single();
                if (animalGroups.Count == 1)
                {
                    Add(Who(g.Key, g.Count(), r));
                }
                else
                {
                    Add(What(scene, g.Key, g.Count(), r));
                }
                if (g.Count() > 1 || r.Chance(0.3f))
                {
                    Add(Count(g.Key, g.Count(), r));
                }
                Add(Colour(g.ToList(), r));
                if (g.Count() == 1)
                {
                    Add(Where(g.Single(), false, r));
                }
                break;
            }
            case Layout.SizeTrio:
            {
                var bySize = scene.Subjects.OrderBy(i => i.H).ToList();
                Add(Extreme(bySize[^1], bySize, biggest: true, byColour: false, r));
                Add(Extreme(bySize[0], bySize, biggest: false, byColour: false, r));
                Item? middle = bySize.SingleOrDefault(i => SideOf(i) == Side.Middle);
                if (middle is not null)
                {
                    Add(Middle(middle, bySize, r));
                }
                Item side = r.Pick(bySize.Where(i => SideOf(i) is Side.Left or Side.Right).ToList());
                Add(Where(side, false, r));
                break;
            }
            case Layout.ColourTrio:
            {
                var bySize = scene.Subjects.OrderBy(i => i.H).ToList();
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
                Add(Colour(a.ToList(), r));
                break;
            }
            case Layout.Shapes:
            {
                var bySize = scene.Subjects.OrderBy(i => i.H).ToList();
                Add(ShapeBiggest(bySize[^1], bySize, r));
                var many = groups.Single(g => g.Count() > 1);
                Add(Count(many.Key, many.Count(), r));
                var singles = groups.Where(g => g.Count() == 1).Select(g => g.Single()).ToList();
                Add(Colour([r.Pick(singles)], r));
                Item mid = singles.OrderBy(i => i.H).First();
                Add(Where(mid, false, r));
                break;
            }
        }
        Add(SkyQuestion(scene, r));

        // The first question is the one a picture is about; the others follow in a varied order.
        var first = all[0];
        var rest = all.Skip(1).ToList();
        r.Shuffle(rest);
        var chosen = new List<Question> { first };
        foreach (Question q in rest)
        {
            if (chosen.Count < 3 && chosen.All(c => c.Text != q.Text))
            {
                chosen.Add(q);
            }
        }
        return chosen.Count < 3 ? null : chosen;
    }

    private static Question Make(Topic t, string text, string right, IList<string> wrong, string verdict, Rng r)
    {
        if (wrong.Count < 2 || wrong.Contains(right) || wrong[0] == wrong[1])
        {
            throw new InvalidOperationException($"bad answers for \"{text}\"");
        }
        return new Question(t, text, right, wrong[0], wrong[1], verdict);
    }

    private static List<T> PickTwo<T>(IEnumerable<T> pool, Rng r)
    {
        var list = pool.Distinct().ToList();
        r.Shuffle(list);
        return list.Take(2).ToList();
    }

    private static Noun N(Kind k) => Catalog.Info(k).Noun;

    private static Question Who(Kind k, int n, Rng r)
    {
        bool plural = n > 1;
        var others = PickTwo(Catalog.InCategory(Category.Animal).Where(i => i.Kind != k).Select(i => i.Kind), r);
        string verdict = plural ? $"На картинке {CountPhrase(n, N(k))}." : $"На картинке {N(k).Nom}.";
        return Make(Topic.Who, "Кто на картинке?", Cap(N(k).Form(plural)),
            others.Select(o => Cap(N(o).Form(plural))).ToList(), verdict, r);
    }

    private sealed record Place(string Question, string Where, string VerbSingular, string VerbPlural, Kind[] Pool);

    private static Place PlaceFor(Scene s, Kind k) => s.Backdrop switch
    {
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

    private static Question What(Scene s, Kind k, int n, Rng r)
    {
        Place p = PlaceFor(s, k);
        bool plural = n > 1;
        var others = PickTwo(p.Pool.Where(o => o != k), r);
        string thing = plural ? CountPhrase(n, N(k)) : N(k).Nom;
        string verdict = $"{p.Where} {(plural ? p.VerbPlural : p.VerbSingular)} {thing}.";
        return Make(Topic.What, p.Question, Cap(N(k).Form(plural)),
            others.Select(o => Cap(N(o).Form(plural))).ToList(), verdict, r);
    }

    private static Question Count(Kind k, int n, Rng r)
    {
        var wrong = PickTwo(Enumerable.Range(Math.Max(1, n - 3), 7).Where(v => v != n && v <= 7), r);
        string verdict = n == 1
            ? $"На картинке только {CountPhrase(1, N(k))}."
            : $"Давай посчитаем: {string.Join(", ", CountWords.Take(n))}. {Cap(CountPhrase(n, N(k)))}!";
        return Make(Topic.Count, $"Сколько {N(k).GenPl} на картинке?", Cap(CountPhrase(n, N(k))),
            wrong.Select(v => Cap(CountPhrase(v, N(k)))).ToList(), verdict, r);
    }

    /// <summary>Wrong colours: ones the kind may have first, then any others, never close to the true one.</summary>
    private static List<Hue> WrongHues(Kind k, Hue right, Rng r)
    {
        bool Far(Hue h) => !Colours.AreClose(h, right);
        var usual = Catalog.Info(k).Hues.Where(Far).ToList();
        r.Shuffle(usual);
        var general = new[] { Hue.Red, Hue.Yellow, Hue.Green, Hue.Blue, Hue.Purple, Hue.Pink, Hue.Orange, Hue.White }
            .Where(h => Far(h) && !usual.Contains(h)).ToList();
        r.Shuffle(general);
        var pick = new List<Hue>();
        foreach (Hue h in usual.Concat(general))
        {
            if (pick.Count < 2 && pick.All(p => p != h))
            {
                pick.Add(h);
            }
        }
        return pick;
    }

    private static Question? Colour(List<Item> items, Rng r)
    {
        Kind k = items[0].Kind;
        if (!Catalog.Info(k).ColourQuestion || items.Select(i => i.Hue).Distinct().Count() != 1)
        {
            return null;
        }
        bool plural = items.Count > 1;
        Noun noun = N(k);
        Hue hue = items[0].Hue;
        string adj = Colours.Name(hue).For(noun, plural);
        return Make(Topic.Colour, $"Какого цвета {noun.Form(plural)}?", Cap(adj),
            WrongHues(k, hue, r).Select(h => Cap(Colours.Name(h).For(noun, plural))).ToList(),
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
        string name = byColour ? $"{Colours.Name(item.Hue).For(noun)} {noun.Nom}" : noun.Nom;
        var wrong = SideWord.Where(p => p.Key != side).Select(p => Cap(p.Value)).ToList();
        r.Shuffle(wrong);
        return Make(Topic.Where, $"Где {name}?", Cap(SideWord[side]), wrong, $"{Cap(name)} {SideWord[side]}.", r);
    }

    private static Question Extreme(Item target, List<Item> all, bool biggest, bool byColour, Rng r)
    {
        var others = all.Where(i => i != target).ToList();
        if (!byColour)
        {
            string q = biggest ? "Кто больше всех?" : "Кто меньше всех?";
            string v = biggest ? $"Больше всех — {N(target.Kind).Nom}." : $"Меньше всех — {N(target.Kind).Nom}.";
            return Make(biggest ? Topic.Biggest : Topic.Smallest, q, Cap(N(target.Kind).Nom),
                others.Select(o => Cap(N(o.Kind).Nom)).ToList(), v, r);
        }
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
        var others = all.Where(i => i.Kind != target.Kind).Select(i => i.Kind).Distinct()
            .OrderByDescending(k => all.Where(i => i.Kind == k).Max(i => i.H)).Take(2).ToList();
        return Make(Topic.Biggest, "Какая фигура самая большая?", Cap(N(target.Kind).Nom),
            others.Select(k => Cap(N(k).Nom)).ToList(), $"Самая большая фигура — {N(target.Kind).Nom}.", r);
    }

    private static Question More(Kind a, int na, Kind b, int nb, Rng r)
    {
        Noun x = N(a), y = N(b);
        string who = x.Animate ? "Кого" : "Чего";
        // Name the two kinds in a fixed order so the true answer is not given away by position.
        string text = $"{who} больше: {x.GenPl} или {y.GenPl}?";
        string equal = "Поровну";
        string right = na == nb ? equal : Cap(na > nb ? x.GenPl : y.GenPl);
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
        var options = new List<Question>();
        var weather = new Dictionary<Weather, (string Answer, string Verdict)>
        {
            [Weather.Sunny] = ("Солнечная", "Светит солнышко!"),
            [Weather.Rain] = ("Дождливая", "Идёт дождик."),
            [Weather.Snow] = ("Снежная", "Идёт снег."),
        };
        // Snow lying on a sunny winter day would make "snowy" look right too.
        bool weatherClear = !(s.Season == Season.Winter && s.Weather == Weather.Sunny);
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
        bool seasonVisible = s.Weather != Weather.Night && s.Backdrop is Backdrop.Meadow or Backdrop.Pond or Backdrop.Road
            && (s.Season != Season.Autumn || s.Items.Any(i => i.Kind == Kind.Tree));
        if (seasonVisible)
        {
            var (answer, verdict) = seasons[s.Season];
            var wrong = seasons.Where(p => p.Key != s.Season).Select(p => p.Value.Answer).ToList();
            r.Shuffle(wrong);
            options.Add(Make(Topic.Season, "Какое время года на картинке?", answer, wrong, verdict, r));
        }
        return options.Count == 0 ? null : r.Pick(options);
    }
}
