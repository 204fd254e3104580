using Quiz.ContentGen.Language;
using Quiz.ContentGen.Scenes;

namespace Quiz.ContentGen.Tests;

/// <summary>The pictures' scenes and the questions derived from them, checked against what is drawn.</summary>
public class SceneTests
{
    public static TheoryData<int> Seeds => [1, 2, 7];

    private static readonly Dictionary<int, List<Scene>> Built = [];

    private static List<Scene> Build(int seed)
    {
        lock (Built)
        {
            if (!Built.TryGetValue(seed, out List<Scene>? s))
            {
                Built[seed] = s = SceneFactory.Build(seed);
            }
            return s;
        }
    }

    private static IEnumerable<(Scene Scene, Question Q)> All(int seed, Topic topic) =>
        Build(seed).SelectMany(s => s.Questions.Where(q => q.Topic == topic).Select(q => (s, q)));

    private static List<Item> Named(Scene s, Func<Noun, bool> match) =>
        s.Subjects.Where(i => match(Catalog.Info(i.Kind).Noun)).ToList();

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_hundred_pictures_none_alike(int seed)
    {
        List<Scene> scenes = Build(seed);
        Assert.Equal(Enumerable.Range(1, 100), scenes.Select(s => s.Number));
        Assert.Equal(100, scenes.Select(s => s.Signature()).Distinct().Count());
    }

    [Fact]
    public void The_seed_decides_everything()
    {
        static string Describe(List<Scene> scenes) => string.Join("\n", scenes.Select(s =>
            s.Signature() + string.Join("|", s.Items.Select(i => $"{i.X:0.0},{i.Y:0.0},{i.H:0.0}"))
            + string.Join("|", s.Questions.SelectMany(q => q.Texts))));
        Assert.Equal(Describe(SceneFactory.Build(1)), Describe(SceneFactory.Build(1)));
        Assert.NotEqual(Describe(Build(1)), Describe(Build(2)));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Subjects_stand_apart_inside_the_picture_so_they_can_be_counted(int seed)
    {
        foreach (Scene s in Build(seed))
        {
            var subjects = s.Subjects.ToList();
            foreach (Item i in subjects)
            {
                Assert.InRange(i.Left, 0, Scene.Width);
                Assert.InRange(i.Right, 0, Scene.Width);
                Assert.InRange(i.Top, 0, Scene.Height);
                Assert.InRange(i.Y, 0, Scene.Height);
                Assert.DoesNotContain(subjects, o => o != i && o.Overlaps(i, 0));
            }
            var kinds = subjects.Select(i => i.Kind).ToHashSet();
            Assert.DoesNotContain(s.Items, i => !i.Subject && kinds.Contains(i.Kind));
            Assert.DoesNotContain(s.Items, i => !i.Subject && Catalog.Info(i.Kind).Category == Category.Animal);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Three_different_questions_each_with_one_true_and_two_other_answers(int seed)
    {
        foreach (Scene s in Build(seed))
        {
            Assert.Equal(3, s.Questions.Count);
            Assert.Equal(3, s.Questions.Select(q => q.Text).Distinct().Count());
            foreach (Question q in s.Questions)
            {
                Assert.Equal(3, new[] { q.True, q.False1, q.False2 }.Distinct().Count());
                Assert.All(q.Texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
                Assert.All(q.Texts, t => Assert.DoesNotContain("\"", t));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Counting_answers_match_the_drawn_subjects(int seed)
    {
        foreach ((Scene s, Question q) in All(seed, Topic.Count))
        {
            var items = Named(s, n => q.Text == $"Сколько {n.GenPl} на картинке?");
            Noun noun = Catalog.Info(items[0].Kind).Noun;
            Assert.Equal(Russian.Cap(Russian.CountPhrase(items.Count, noun)), q.True);
            foreach (string wrong in new[] { q.False1, q.False2 })
            {
                Assert.Contains(Enumerable.Range(1, 7).Where(n => n != items.Count),
                    n => Russian.Cap(Russian.CountPhrase(n, noun)) == wrong);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Colour_answers_name_the_colour_drawn_and_wrong_ones_are_far_from_it(int seed)
    {
        foreach ((Scene s, Question q) in All(seed, Topic.Colour))
        {
            var items = Named(s, n => q.Text == $"Какого цвета {n.Nom}?" || q.Text == $"Какого цвета {n.NomPl}?");
            Hue hue = Assert.Single(items.Select(i => i.Hue).Distinct());
            Noun noun = Catalog.Info(items[0].Kind).Noun;
            bool plural = items.Count > 1;
            Assert.Equal(Russian.Cap(Colours.Name(hue).For(noun, plural)), q.True);
            foreach (string wrong in new[] { q.False1, q.False2 })
            {
                Hue other = Colours.All.Values.Single(c => Russian.Cap(c.Name.For(noun, plural)) == wrong).Hue;
                Assert.False(Colours.AreClose(hue, other), $"{wrong} is too close to {q.True}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Position_answers_match_where_the_subject_stands(int seed)
    {
        foreach ((Scene s, Question q) in All(seed, Topic.Where))
        {
            string name = q.Text["Где ".Length..^1];
            Item item = Assert.Single(s.Subjects, i =>
            {
                Noun n = Catalog.Info(i.Kind).Noun;
                return name == n.Nom || name == $"{Colours.Name(i.Hue).For(n)} {n.Nom}";
            });
            float centre = Scene.Width / 2f;
            switch (q.True)
            {
                case "Слева": Assert.True(item.X < centre - 0.1f * Scene.Width); break;
                case "Справа": Assert.True(item.X > centre + 0.1f * Scene.Width); break;
                case "Посередине": Assert.True(Math.Abs(item.X - centre) < 0.1f * Scene.Width); break;
                default: Assert.Fail($"unexpected position answer {q.True}"); break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Size_answers_name_a_clearly_biggest_or_smallest_subject(int seed)
    {
        foreach (Topic topic in new[] { Topic.Biggest, Topic.Smallest })
        {
            foreach ((Scene s, Question q) in All(seed, topic))
            {
                var bySize = s.Subjects.OrderBy(i => i.H).ToList();
                Item target = topic == Topic.Biggest ? bySize[^1] : bySize[0];
                Item runnerUp = topic == Topic.Biggest ? bySize[^2] : bySize[1];
                float ratio = topic == Topic.Biggest ? target.H / runnerUp.H : runnerUp.H / target.H;
                Assert.True(ratio >= 1.3f, $"picture {s.Number}: sizes too close ({ratio:0.00})");
                Noun noun = Catalog.Info(target.Kind).Noun;
                string[] names = [Russian.Cap(noun.Nom), Russian.Cap(Colours.Name(target.Hue).For(noun))];
                Assert.Contains(q.True, names);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Who_answers_name_the_animals_shown_and_wrong_ones_are_not_there(int seed)
    {
        foreach ((Scene s, Question q) in All(seed, Topic.Who))
        {
            Kind kind = Assert.Single(s.Subjects.Select(i => i.Kind).Distinct());
            Noun noun = Catalog.Info(kind).Noun;
            Assert.Equal(Russian.Cap(noun.Form(s.Subjects.Count() > 1)), q.True);
            foreach (string wrong in new[] { q.False1, q.False2 })
            {
                Assert.DoesNotContain(s.Items, i => Russian.Cap(Catalog.Info(i.Kind).Noun.Nom) == wrong
                    || Russian.Cap(Catalog.Info(i.Kind).Noun.NomPl) == wrong);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Comparison_answers_follow_the_counts(int seed)
    {
        foreach ((Scene s, Question q) in All(seed, Topic.More))
        {
            var counts = s.Subjects.GroupBy(i => i.Kind).ToDictionary(g => Russian.Cap(Catalog.Info(g.Key).Noun.GenPl), g => g.Count());
            Assert.Equal(2, counts.Count);
            int max = counts.Values.Max();
            string expected = counts.Values.Distinct().Count() == 1 ? "Поровну" : counts.Single(p => p.Value == max).Key;
            Assert.Equal(expected, q.True);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Sky_weather_and_season_answers_match_the_picture(int seed)
    {
        var weather = new Dictionary<string, Weather> { ["Солнечная"] = Weather.Sunny, ["Дождливая"] = Weather.Rain, ["Снежная"] = Weather.Snow };
        var sky = new Dictionary<string, Weather> { ["Солнышко"] = Weather.Sunny, ["Луна"] = Weather.Night, ["Радуга"] = Weather.Rainbow };
        var season = new Dictionary<string, Season> { ["Лето"] = Season.Summer, ["Осень"] = Season.Autumn, ["Зима"] = Season.Winter };
        foreach ((Scene s, Question q) in All(seed, Topic.Weather))
        {
            Assert.Equal(s.Weather, weather[q.True]);
            Assert.False(s.Season == Season.Winter && s.Weather == Weather.Sunny, "snow on the ground would make 'snowy' look right");
        }
        foreach ((Scene s, Question q) in All(seed, Topic.Sky))
        {
            Assert.Equal(s.Weather, sky[q.True]);
        }
        foreach ((Scene s, Question q) in All(seed, Topic.Season))
        {
            Assert.Equal(s.Season, season[q.True]);
            Assert.NotEqual(Weather.Night, s.Weather);
        }
    }
}
