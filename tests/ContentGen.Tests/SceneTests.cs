/*
 * Checks generated scenes and their questions against each other for several seeds. Build makes
 * the scenes of a seed once and caches them, All picks the questions of one topic together with
 * their scenes, and Named finds the subjects a question is about. The tests then work out the
 * answer again from the items, layout or weather and compare it with the stored one. Since
 * question texts carry no reference to items, they are matched by building the expected sentence
 * from the catalogue's nouns. Scenes are shared between tests and must not be changed.
 */
using Quiz.ContentGen.Language;
using Quiz.ContentGen.Scenes;

namespace Quiz.ContentGen.Tests;

/// <summary>The pictures' scenes and the questions derived from them, checked against what is drawn.</summary>
public class SceneTests
{
    public static TheoryData<int> Seeds => [1, 2, 7];

    /// <summary>
    /// Filled by Build and guarded by its lock; static, because each test case gets its own
    /// instance of the class.
    /// </summary>
    private static readonly Dictionary<int, List<Scene>> Built = [];

    /// <summary>
    /// The lock is held during the whole build, so a second caller waits for the result and does
    /// not build the same seed again. Callers receive the cached list itself, not a copy.
    /// </summary>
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

    /// <summary>
    /// Evaluated lazily, and empty if the seed has no question of the topic.
    /// </summary>
    private static IEnumerable<(Scene Scene, Question Q)> All(int seed, Topic topic) =>
        Build(seed).SelectMany(s => s.Questions.Where(q => q.Topic == topic).Select(q => (s, q)));

    private static List<Item> Named(Scene s, Func<Noun, bool> match) =>
        s.Subjects.Where(i => match(Catalog.Info(i.Kind).Noun)).ToList();

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_hundred_pictures_none_alike(int seed)
    {
        List<Scene> scenes = Build(seed);
        // The order is checked too: picture n must stand at index n - 1.
        Assert.Equal(Enumerable.Range(1, 100), scenes.Select(s => s.Number));
        Assert.Equal(100, scenes.Select(s => s.Signature()).Distinct().Count());
    }

    [Fact]
    public void The_seed_decides_everything()
    {
        // Joins what makes up a scene into one text, with positions rounded to a tenth, so that
        // two whole builds can be compared at once.
        static string Describe(List<Scene> scenes) => string.Join("\n", scenes.Select(s =>
            s.Signature() + string.Join("|", s.Items.Select(i => $"{i.X:0.0},{i.Y:0.0},{i.H:0.0}"))
            + string.Join("|", s.Questions.SelectMany(q => q.Texts))));
        // Calls the factory directly, because Build would return the same cached list twice and
        // prove nothing.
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
                // Left, Right, Top and Y are the four edges; Y is the lower one and grows
                // downwards.
                Assert.InRange(i.Left, 0, Scene.Width);
                Assert.InRange(i.Right, 0, Scene.Width);
                Assert.InRange(i.Top, 0, Scene.Height);
                Assert.InRange(i.Y, 0, Scene.Height);
                Assert.DoesNotContain(subjects, o => o != i && o.Overlaps(i, 0));
            }
            var kinds = subjects.Select(i => i.Kind).ToHashSet();
            // An extra of the same kind as a subject would be counted by a child but not by the
            // answer.
            Assert.DoesNotContain(s.Items, i => !i.Subject && kinds.Contains(i.Kind));
            // An extra animal would likewise spoil "how many animals" and make a second answer to
            // "who" possible.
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
            // Two questions on one topic are allowed as long as their wording differs.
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
            // Tries the sentence for a single kind first, for example "Сколько кошек на
            // картинке?". No match means the question asks about a whole category.
            var items = Named(s, n => q.Text == $"Сколько {n.GenPl} на картинке?");
            Noun noun;
            if (items.Count == 0)
            {
                // A count of a sort of things: "how many animals".
                var sort = Questions.Sorts.Single(p => q.Text == $"Сколько {p.Value.Noun.GenPl} на картинке?");
                // Counts the subjects of the category whatever their kind, so two cats and a dog
                // are three animals.
                items = s.Subjects.Where(i => Catalog.Info(i.Kind).Category == sort.Key).ToList();
                noun = sort.Value.Noun;
            }
            else
            {
                noun = Catalog.Info(items[0].Kind).Noun;
            }
            Assert.Equal(Russian.Cap(Russian.CountPhrase(items.Count, noun)), q.True);
            foreach (string wrong in new[] { q.False1, q.False2 })
            {
                // A wrong answer must be a correctly formed phrase for another number from 1 to 7.
                // For three cats "Две кошки" passes, while a phrase with the wrong case or gender
                // matches nothing and fails.
                Assert.Contains(Enumerable.Range(1, 7).Where(n => n != items.Count),
                    n => Russian.Cap(Russian.CountPhrase(n, noun)) == wrong);
                Assert.NotEqual(q.True, wrong);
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
            // If the named items had different hues, the question would have no single true
            // answer.
            Hue hue = Assert.Single(items.Select(i => i.Hue).Distinct());
            Noun noun = Catalog.Info(items[0].Kind).Noun;
            // The adjective follows the number of items drawn, which must agree with the form used
            // in the question.
            bool plural = items.Count > 1;
            Assert.Equal(Russian.Cap(Colours.Name(hue).For(noun, plural)), q.True);
            foreach (string wrong in new[] { q.False1, q.False2 })
            {
                // Finds the hue by its name in the same gender and number; Single also fails on an
                // answer that is no colour name.
                Hue other = Colours.All.Values.Single(c => Russian.Cap(c.Name.For(noun, plural)) == wrong).Hue;
                Assert.False(Colours.AreClose(hue, other), $"{wrong} is too close to {q.True}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Position_answers_name_a_third_the_subject_stands_well_inside(int seed)
    {
        foreach ((Scene s, Question q) in All(seed, Topic.Where))
        {
            // Drops the opening word and the question mark: "Где мяч?" leaves "мяч".
            string name = q.Text["Где ".Length..^1];
            // Exactly one subject may fit the name. The form with a colour, such as "синий мяч",
            // is accepted for telling apart subjects of one kind.
            Item item = Assert.Single(s.Subjects, i =>
            {
                Noun n = Catalog.Info(i.Kind).Noun;
                return name == n.Nom || name == $"{Colours.Name(i.Hue).For(n)} {n.Nom}";
            });
            // The borders lie at 33.3 % and 66.7 % of the width with 5 % kept free on both sides:
            // left is below 28.3 %, the middle 38.3 to 61.7 %, and right above 71.7 %.
            const float third = Scene.Width / 3f, clear = 0.05f * Scene.Width;
            switch (q.True)
            {
                case "Слева": Assert.True(item.X < third - clear, $"picture {s.Number}: {item.X:0} is near the left border"); break;
                case "Справа": Assert.True(item.X > 2 * third + clear, $"picture {s.Number}: {item.X:0} is near the right border"); break;
                case "Посередине":
                    Assert.InRange(item.X, third + clear, 2 * third - clear);
                    // The middle also has to hold vertically, so the subject's centre must lie in
                    // the central half of the height.
                    Assert.InRange(item.CentreY, Scene.Height / 4f, Scene.Height * 3 / 4f);
                    break;
                default: Assert.Fail($"unexpected position answer {q.True}"); break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Left_and_right_come_up_in_about_one_question_in_eight(int seed)
    {
        var questions = Build(seed).SelectMany(s => s.Questions).ToList();
        double share = questions.Count(q => q.Topic == Topic.Where) / (double)questions.Count;
        // With 300 questions this allows from 24 to 40 of them.
        Assert.InRange(share, 0.08, 0.135);
        Assert.All(Build(seed), s => Assert.True(s.Questions.Count(q => q.Topic == Topic.Where) <= 1));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Openers_vary(int seed)
    {
        List<Scene> scenes = Build(seed);
        // Integer division: at most 10 of the 100 pictures may open with this question.
        Assert.True(scenes.Count(s => s.Questions[0].Text == "Кто на картинке?") <= scenes.Count / 10);
        var first = scenes.Take(20).ToList();
        Assert.True(first.Select(s => s.Backdrop).Distinct().Count() >= 7, "few places in the first twenty");
        // Only outdoor pictures count here, and exactly three seasons must turn up among them.
        Assert.Equal(3, first.Where(s => s.Outdoors).Select(s => s.Season).Distinct().Count());
        Assert.True(first.Select(s => s.Layout).Distinct().Count() >= 7, "few layouts in the first twenty");
        Assert.True(first.Select(s => s.Questions[0].Text).Distinct().Count() >= 15, "repeated openers in the first twenty");
        // Neighbours may share the place or the layout, but not both. Counting starts at 1 because
        // each picture is compared with the one before it.
        Assert.DoesNotContain(Enumerable.Range(1, 19), i => first[i].Backdrop == first[i - 1].Backdrop && first[i].Layout == first[i - 1].Layout);
    }

    /// <summary>Kinds whose name (any form) is a word of the text.</summary>
    private static HashSet<Kind> KindsNamedIn(string text)
    {
        // Answers begin with a capital and questions end with a mark, so case and punctuation are
        // removed before whole words are compared.
        var words = text.ToLowerInvariant().Split([' ', ',', '.', '!', '?', ':', '—'], StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Only the four stored forms are known: "Две кошки." yields the cat, but a word in another
        // case, such as "кошку", yields nothing.
        return Catalog.All.Values.Where(k => new[] { k.Noun.Nom, k.Noun.Gen, k.Noun.NomPl, k.Noun.GenPl }.Any(words.Contains))
            .Select(k => k.Kind).ToHashSet();
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void No_wrong_answer_names_anything_the_picture_shows(int seed)
    {
        foreach (Scene s in Build(seed))
        {
            // Takes in the extras as well as the subjects, since a child may point at anything
            // visible.
            var shown = s.Items.Select(i => i.Kind).ToHashSet();
            foreach (Question q in s.Questions.Where(q => q.Topic is Topic.Who or Topic.What))
            {
                foreach (string wrong in new[] { q.False1, q.False2 })
                {
                    Assert.False(KindsNamedIn(wrong).Overlaps(shown), $"picture {s.Number}: \"{wrong}\" is in the picture ({q.Text})");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Who_swims_or_flies_never_offers_an_animal_that_does_that_anywhere(int seed)
    {
        // The keys are parts of verbs, so one entry covers singular and plural, as in "плавает"
        // and "плавают". The lists name animals that can do it at all, so a duck is no wrong
        // answer to "who swims" even if none is drawn.
        var doers = new Dictionary<string, Kind[]>
        {
            ["плава"] = [Kind.Fish, Kind.Duck, Kind.Frog, Kind.Turtle],
            ["лет"] = [Kind.Bird, Kind.Butterfly],
        };
        foreach ((Scene s, Question q) in All(seed, Topic.Who))
        {
            foreach ((string verb, Kind[] kinds) in doers.Where(d => q.Text.Contains(d.Key, StringComparison.Ordinal)))
            {
                Assert.False(new[] { q.False1, q.False2 }.SelectMany(KindsNamedIn).Any(kinds.Contains),
                    $"picture {s.Number}: \"{q.Text}\" offers {q.False1} / {q.False2}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Names_that_sound_alike_never_share_a_question(int seed)
    {
        // A known pair comes first, so the loop below cannot pass merely because SoundAlike finds
        // no pairs at all.
        Assert.True(Catalog.SoundAlike(Kind.Mouse, Kind.Bear));
        foreach (Scene s in Build(seed))
        {
            foreach (Question q in s.Questions)
            {
                // Distinct keeps a kind named in both question and answer from appearing twice.
                var named = new[] { q.Text, q.True, q.False1, q.False2 }.SelectMany(KindsNamedIn).Distinct().ToList();
                // Each kind is compared with itself too, so SoundAlike must return false for equal
                // kinds.
                Assert.DoesNotContain(named, a => named.Any(b => Catalog.SoundAlike(a, b)));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void New_kinds_of_question_follow_the_drawing(int seed)
    {
        // Singular and plural map to the same pose. An answer outside this table throws at the
        // lookup and fails the test.
        var actions = new Dictionary<string, Pose> { ["Спит"] = Pose.Sleep, ["Спят"] = Pose.Sleep, ["Прыгает"] = Pose.Jump,
            ["Прыгают"] = Pose.Jump, ["Ест"] = Pose.Eat, ["Едят"] = Pose.Eat };
        var seen = new HashSet<Topic>();
        foreach (Scene s in Build(seed))
        {
            foreach (Question q in s.Questions)
            {
                seen.Add(q.Topic);
                switch (q.Topic)
                {
                    case Topic.Action:
                        Pose pose = actions[q.True];
                        Assert.All(s.Subjects, i => Assert.Equal(pose, i.Pose));
                        // Comparing poses instead of words also refuses the true action in its
                        // other number, such as "Спят" beside "Спит".
                        Assert.DoesNotContain(new[] { q.False1, q.False2 }, w => actions[w] == pose);
                        if (pose == Pose.Eat)
                        {
                            // The right food must lie less than one body width away from each
                            // eater and on a higher layer than the eater, and it must not be a
                            // subject itself.
                            Assert.All(s.Subjects, a => Assert.Contains(s.Items, f => !f.Subject && f.Kind == Questions.FoodFor(a.Kind).Kind
                                && Math.Abs(f.X - a.X) < a.W && f.Layer > a.Layer));
                        }
                        break;
                    case Topic.Relation:
                        Item subject = s.Subjects.Single(), table = s.Items.Single(i => i.Kind == Kind.Table);
                        // The table top is taken as 90 % of the height above the foot. A table at
                        // y 500 with height 200 has it at 320, so the subject's foot must lie
                        // between 314 and 326, on a higher layer.
                        bool onTop = Math.Abs(subject.Y - (table.Y - 0.9f * table.H)) < 6 && subject.Layer > table.Layer;
                        // For the same table the subject's top must be below 340, its foot within
                        // 20 of the table's, and both its sides inside the table's.
                        bool under = subject.Top > table.Y - 0.8f * table.H && Math.Abs(subject.Y - table.Y) < 20
                            && subject.Left > table.Left && subject.Right < table.Right;
                        // A gap of more than 30 is needed, so a subject that nearly touches the
                        // table fits none of the three cases.
                        bool beside = subject.Right < table.Left - 30 || subject.Left > table.Right + 30;
                        // Exactly one relation may hold; with none or two the picture would not
                        // settle the answer.
                        Assert.Equal(1, new[] { onTop, under, beside }.Count(b => b));
                        Assert.Equal(onTop ? "На столе" : under ? "Под столом" : "Рядом со столом", q.True);
                        break;
                    case Topic.Missing:
                        Item figure = s.Subjects.Single();
                        Assert.NotEqual(Part.None, figure.Missing);
                        // The answer depends on the kind, since the same missing part can be
                        // worded differently.
                        Assert.Equal(Questions.Parts[figure.Kind].Missing, q.True);
                        break;
                    case Topic.OddOne:
                        // ToDictionary throws on a repeated name, so the subjects must be of
                        // different kinds. The capitalised name lets the answers serve as keys.
                        var byName = s.Subjects.ToDictionary(i => Russian.Cap(Catalog.Info(i.Kind).Noun.Nom));
                        Category odd = Catalog.Info(byName[q.True].Kind).Category;
                        // Three subjects must lie outside the category of the true answer, and the
                        // next check requires both wrong answers to be among those.
                        Assert.Equal(3, s.Subjects.Count(i => Catalog.Info(i.Kind).Category != odd));
                        Assert.All(new[] { q.False1, q.False2 }, w => Assert.NotEqual(odd, Catalog.Info(byName[w].Kind).Category));
                        break;
                }
            }
        }
        // The first argument is the required set: these five topics must occur at least once in
        // the seed, and others may. Without this the switch could pass with nothing to check.
        Assert.Superset(new HashSet<Topic> { Topic.Action, Topic.Relation, Topic.Missing, Topic.OddOne, Topic.More }, seen);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Things_further_back_are_drawn_smaller(int seed)
    {
        // The backdrop condition applies to both layouts, because "or" belongs to the pattern and
        // binds before &&. In the sky and under water a lower position does not mean nearer.
        foreach (Scene s in Build(seed).Where(s => s.Layout is Layout.Group or Layout.Compare && s.Backdrop is not (Backdrop.Sky or Backdrop.Underwater)))
        {
            // Kinds differ in natural size, so sizes are compared only within one kind, and things
            // in the air have no footing to judge distance by.
            foreach (var g in s.Subjects.Where(i => !s.InAir(i)).GroupBy(i => i.Kind))
            {
                foreach (Item back in g)
                {
                    // A larger y is nearer. With one item at y 400 and 100 tall, another at 470
                    // must be taller than 100, while one at 450 is too close in depth to be
                    // compared.
                    Item? wrong = g.FirstOrDefault(front => front.Y > back.Y + 60 && front.H <= back.H);
                    // The message is built even when the check passes, so the missing item has to
                    // be read with null checks.
                    Assert.True(wrong is null, $"picture {s.Number}: {back.Kind} at y {back.Y:0} is {back.H:0} tall, nearer at y {wrong?.Y:0} only {wrong?.H:0}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Things_on_a_board_stay_inside_its_border(int seed)
    {
        foreach (Scene s in Build(seed).Where(s => s.Backdrop == Backdrop.Board))
        {
            foreach (Item i in s.Subjects)
            {
                // The outline must keep 50 from the picture's edges on the four sides, with Y as
                // the lower edge. Only subjects are held to this.
                Assert.True(i.Left >= 50 && i.Right <= Scene.Width - 50 && i.Top >= 50 && i.Y <= Scene.Height - 50,
                    $"picture {s.Number}: {i.Kind} at {i.Left:0}..{i.Right:0} × {i.Top:0}..{i.Y:0} crosses the dashed border");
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
                // Sorted by height alone, so width plays no part in what counts as biggest. At
                // least two subjects are needed for the runner-up below.
                var bySize = s.Subjects.OrderBy(i => i.H).ToList();
                Item target = topic == Topic.Biggest ? bySize[^1] : bySize[0];
                Item runnerUp = topic == Topic.Biggest ? bySize[^2] : bySize[1];
                // Larger over smaller in both cases, so one limit serves: 150 against 100 gives
                // 1.5 and passes, 120 against 100 gives 1.2 and fails.
                float ratio = topic == Topic.Biggest ? target.H / runnerUp.H : runnerUp.H / target.H;
                Assert.True(ratio >= 1.3f, $"picture {s.Number}: sizes too close ({ratio:0.00})");
                Noun noun = Catalog.Info(target.Kind).Noun;
                // The target may be named by its noun or, where the subjects are told apart by
                // colour, by the adjective alone in the noun's gender.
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
            // The subjects must be of one kind, or "who" would have several true answers.
            Kind kind = Assert.Single(s.Subjects.Select(i => i.Kind).Distinct());
            Noun noun = Catalog.Info(kind).Noun;
            Assert.Equal(Russian.Cap(noun.Form(s.Subjects.Count() > 1)), q.True);
            foreach (string wrong in new[] { q.False1, q.False2 })
            {
                // Looks through extras as well, in singular and plural, so a wrong answer cannot
                // slip by in the other number.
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
            // Keyed by the capitalised genitive plural, the form the answer takes, for example
            // "Кошек".
            var counts = s.Subjects.GroupBy(i => i.Kind).ToDictionary(g => Russian.Cap(Catalog.Info(g.Key).Noun.GenPl), g => g.Count());
            Assert.Equal(2, counts.Count);
            int max = counts.Values.Max();
            // Two kinds with one distinct count are equal: 3 and 3 give "Поровну", while 3 cats
            // and 2 dogs give "Кошек".
            string expected = counts.Values.Distinct().Count() == 1 ? "Поровну" : counts.Single(p => p.Value == max).Key;
            Assert.Equal(expected, q.True);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Sky_weather_and_season_answers_match_the_picture(int seed)
    {
        // The tables list the accepted true answers; any other answer throws at the lookup and
        // fails the test.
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
            // What is seen in the sky follows from the weather value, so the moon stands for night
            // and the rainbow has a weather of its own.
            Assert.Equal(s.Weather, sky[q.True]);
        }
        foreach ((Scene s, Question q) in All(seed, Topic.Season))
        {
            Assert.Equal(s.Season, season[q.True]);
            // Night darkens the whole picture, so a season question must not be asked about one.
            Assert.NotEqual(Weather.Night, s.Weather);
        }
    }
}
