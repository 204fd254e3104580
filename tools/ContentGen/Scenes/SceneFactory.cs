/*
 * Turns a seed into a list of distinct picture scenes, each with its questions. Build deals out a
 * shuffled list of tickets, and Make sends each ticket to the layout method that composes its
 * picture. A layout method chooses a setting, computes sizes, puts items into a new scene (most
 * through Place) and starts again with a fresh scene when the result breaks its rules; Finish then
 * adds scenery and fixes the drawing order. Build keeps a candidate only if it is full enough,
 * yields questions and has an unseen signature. The card decks, the plan generator, the question
 * budget and the seen signatures are shared by the whole run, so each picture depends on those
 * before it. Varied reorders the finished list last and renumbers it.
 */
namespace Quiz.ContentGen.Scenes;

/// <summary>Builds the hundred picture scenes from a seed; every scene differs from the others in what it shows.</summary>
public static class SceneFactory
{
    private const float W = Scene.Width, H = Scene.Height;

    /// <summary>
    /// Finer than Layout: the five group tickets all produce Layout.Group, but each has its own
    /// count in Plan and its own deck of kinds.
    /// </summary>
    private enum Ticket
    {
        AnimalGroup,
        FruitGroup,
        ToyGroup,
        VehicleGroup,
        NatureGroup,
        SizeTrio,
        ColourTrio,
        Compare,
        Shapes,
        Missing,
        Relation,
        OddOne,
    }

    /// <summary>
    /// The counts add up to 100, the default count of Build, so a default run uses each entry
    /// exactly as often as written here; 45 of the 100 are group pictures. When a number changes,
    /// another must change with it to keep that sum.
    /// </summary>
    private static readonly (Ticket Ticket, int Count)[] Plan =
    [
        (Ticket.AnimalGroup, 24), (Ticket.FruitGroup, 6), (Ticket.ToyGroup, 5), (Ticket.VehicleGroup, 6),
        (Ticket.NatureGroup, 4), (Ticket.SizeTrio, 9), (Ticket.ColourTrio, 9), (Ticket.Compare, 10), (Ticket.Shapes, 7),
        (Ticket.Missing, 8), (Ticket.Relation, 7), (Ticket.OddOne, 5),
    ];

    /// <summary>Pictures whose subjects cover less than this share of the picture look empty.</summary>
    public const float MinFill = 0.085f;

    public static List<Scene> Build(int seed, int count = 100)
    {
        // One generator for the whole run: it shuffles the tickets here and the decks in Draw. A
        // reshuffle caused by one picture therefore changes the kinds dealt to later pictures.
        var plan = Rng.For(seed, "plan", 0);
        var tickets = Plan.SelectMany(p => Enumerable.Repeat(p.Ticket, p.Count)).ToList();
        while (tickets.Count < count)
        {
            tickets.Add(tickets[tickets.Count % Plan.Length]);
        }
        // Cuts the list to count before shuffling, so with fewer than 100 pictures the entries at
        // the end of Plan are the ones dropped.
        tickets = tickets.Take(count).ToList();
        plan.Shuffle(tickets);

        // Subjects rotate through their kinds so that every animal, fruit and toy turns up.
        var decks = new Dictionary<Ticket, Queue<Kind>>();
        // Signatures of accepted pictures; Add returns false for a repeat, which makes it both the
        // test and the record.
        var seen = new HashSet<string>();
        var scenes = new List<Scene>(count);
        // Handed to the question builder on each try but updated only through Accept, so the
        // questions of rejected candidates do not count against later pictures.
        var budget = new QuestionBudget();
        for (int i = 0; i < count; i++)
        {
            Scene? scene = null;
            string why = "";
            // Up to 200 tries for each picture. Tickets that use a deck take a new card on each
            // try, so a kind that cannot give an acceptable picture is passed over and not tried
            // forever.
            for (int attempt = 0; attempt < 200 && scene is null; attempt++)
            {
                // Each try gets its own key. As attempt stays below 200, the picture at index 3
                // uses 3000 to 3199 and can never share a key with index 4, which starts at 4000.
                var r = Rng.For(seed, "scene", i * 1000 + attempt);
                Scene candidate = Make(i + 1, tickets[i], r, decks, plan);
                // Of the 960 by 720 picture, 0.085 is about 58,750 square pixels, weighted by how
                // much of its box each kind covers. Fill also counts decoration from 100 pixels in
                // height, so a large tree or house helps a candidate to pass.
                if (candidate.Fill < MinFill)
                {
                    why = $"too empty ({candidate.Fill:0.000})";
                    continue;
                }
                List<Question>? questions = Questions.For(candidate, Rng.For(seed, "questions", i * 1000 + attempt), budget);
                // Set before the outcome is known; it is read only if all tries fail, and then
                // tells why the last one did.
                why = questions is null ? "fewer than three questions" : "the same as an earlier picture";
                // The order of the two tests matters: seen.Add stores the signature, so it must
                // not run for a candidate without questions, or that picture would be blocked for
                // later tries.
                if (questions is not null && seen.Add(candidate.Signature()))
                {
                    candidate.Questions.AddRange(questions);
                    budget.Accept(questions);
                    scene = candidate;
                }
            }
            // Stops the whole build when a picture cannot be made, so callers never get a shorter
            // list. The number in the message is the one before Varied reorders the pictures.
            scenes.Add(scene ?? throw new InvalidOperationException(
                $"could not make a distinct scene for picture {i + 1} ({tickets[i]}): {why}"));
        }
        return Varied(scenes);
    }

    /// <summary>How many pictures at the start are ordered to show as many places, seasons and kinds of question as they can.</summary>
    public const int Opening = 20;

    /// <summary>
    /// Moves pictures forward so that the first twenty differ from one another in place, season, weather, layout
    /// and opening question; the rest keep their order. Numbers follow the new order.
    /// </summary>
    private static List<Scene> Varied(List<Scene> scenes)
    {
        // A copy, because pictures are removed from it while the caller's list stays as it was.
        var pool = scenes.ToList();
        var order = new List<Scene>();
        var backdrops = new HashSet<Backdrop>();
        var seasons = new HashSet<Season>();
        var weathers = new HashSet<Weather>();
        var layouts = new HashSet<Layout>();
        var openers = new HashSet<Topic>();
        while (order.Count < Math.Min(Opening, scenes.Count))
        {
            // Points for what the opening has not shown yet: place 4, season 3, layout 3, first
            // question 2, weather 1, and minus 5 for the same place as the picture just before. On
            // the first pass an outdoor picture scores 13 and an indoor one 10, since the season
            // of an indoor scene is only a filler and earns nothing. It reads Questions[0], so the
            // questions must already be attached.
            int Score(Scene s) =>
                (backdrops.Contains(s.Backdrop) ? 0 : 4) + (seasons.Contains(s.Season) || !s.Outdoors ? 0 : 3)
                + (weathers.Contains(s.Weather) ? 0 : 1) + (layouts.Contains(s.Layout) ? 0 : 3)
                + (openers.Contains(s.Questions[0].Topic) ? 0 : 2)
                - (order.Count > 0 && order[^1].Backdrop == s.Backdrop ? 5 : 0);
            // MaxBy returns the first of equal scores, so ties go to the picture that was made
            // earlier and the order is repeatable.
            Scene next = pool.MaxBy(Score)!;
            pool.Remove(next);
            order.Add(next);
            backdrops.Add(next.Backdrop);
            // Indoor and underwater scenes carry Summer as a filler; recording it would take the
            // season points from the first real summer picture.
            if (next.Outdoors)
            {
                seasons.Add(next.Season);
            }
            weathers.Add(next.Weather);
            layouts.Add(next.Layout);
            openers.Add(next.Questions[0].Topic);
            // Once each layout has been seen, none could earn points any more; clearing the set
            // starts a new round. The opening topics below do the same after eight different ones.
            if (layouts.Count == Enum.GetValues<Layout>().Length)
            {
                layouts.Clear();
            }
            if (openers.Count >= 8)
            {
                openers.Clear();
            }
        }
        order.AddRange(pool);
        // The numbers given in Make followed the order of building, so they are all rewritten
        // here.
        for (int i = 0; i < order.Count; i++)
        {
            order[i].Number = i + 1;
        }
        return order;
    }

    /// <summary>
    /// Deals kinds like cards: no kind comes back within a ticket type until its deck is used up,
    /// and then a new deck is shuffled. With 15 animals, 24 draws give each animal once and nine of
    /// them a second time. The shuffle uses the plan generator, not the picture's own, because
    /// decks outlive a picture.
    /// </summary>
    private static Kind Draw(Dictionary<Ticket, Queue<Kind>> decks, Ticket t, Kind[] kinds, Rng plan)
    {
        if (!decks.TryGetValue(t, out Queue<Kind>? q) || q.Count == 0)
        {
            var list = kinds.ToList();
            plan.Shuffle(list);
            q = new Queue<Kind>(list);
            decks[t] = q;
        }
        return q.Dequeue();
    }

    private static readonly Kind[] Animals =
    [
        Kind.Cat, Kind.Dog, Kind.Fish, Kind.Bird, Kind.Frog, Kind.Bear, Kind.Bunny, Kind.Duck, Kind.Pig,
        Kind.Hedgehog, Kind.Mouse, Kind.Butterfly, Kind.Turtle, Kind.Elephant, Kind.Snail,
    ];

    private static readonly Kind[] Fruits =
        [Kind.Apple, Kind.Pear, Kind.Banana, Kind.Orange, Kind.Lemon, Kind.Carrot, Kind.Strawberry, Kind.Watermelon];

    private static readonly Kind[] Toys = [Kind.Ball, Kind.Cube, Kind.Balloon];
    private static readonly Kind[] Vehicles = [Kind.Car, Kind.Bus, Kind.Truck, Kind.Plane, Kind.Boat];
    private static readonly Kind[] Nature = [Kind.House, Kind.Tree, Kind.Flower, Kind.Mushroom];

    private static readonly Kind[] TrioAnimals =
    [
        Kind.Mouse, Kind.Frog, Kind.Bird, Kind.Hedgehog, Kind.Bunny, Kind.Duck, Kind.Cat, Kind.Dog, Kind.Pig, Kind.Bear,
        Kind.Elephant, Kind.Turtle,
    ];

    /// <summary>
    /// Each kind here needs at least three hues that are not close to one another, or DistinctHues
    /// throws.
    /// </summary>
    private static readonly Kind[] ColourTrioKinds =
        [Kind.Balloon, Kind.Ball, Kind.Fish, Kind.Butterfly, Kind.Car, Kind.Flower, Kind.House, Kind.Cube, Kind.Bird, Kind.Boat];

    /// <summary>
    /// The order within a pair carries no meaning, since Compare swaps the two at random. The
    /// setting is chosen for one of them, so both must be believable in the same place.
    /// </summary>
    private static readonly (Kind A, Kind B)[] ComparePairs =
    [
        (Kind.Cat, Kind.Dog), (Kind.Bunny, Kind.Hedgehog), (Kind.Duck, Kind.Frog), (Kind.Apple, Kind.Pear),
        (Kind.Banana, Kind.Orange), (Kind.Lemon, Kind.Strawberry), (Kind.Carrot, Kind.Apple), (Kind.Ball, Kind.Cube),
        (Kind.Bird, Kind.Butterfly), (Kind.Flower, Kind.Mushroom), (Kind.Tree, Kind.House), (Kind.Mouse, Kind.Cat),
        (Kind.Pig, Kind.Bunny),
    ];

    private static readonly Kind[] ShapeKinds = [Kind.Circle, Kind.Square, Kind.Triangle, Kind.Star, Kind.Heart];

    /// <summary>
    /// Draw takes a card on each call, including calls for candidates that Build later rejects.
    /// SizeTrio, Compare, OddOne and Shapes use no deck and choose their kinds with the picture's
    /// own generator; the Shapes ticket is handled by default.
    /// </summary>
    private static Scene Make(int number, Ticket t, Rng r, Dictionary<Ticket, Queue<Kind>> decks, Rng plan)
    {
        switch (t)
        {
            case Ticket.AnimalGroup: return Group(number, Draw(decks, t, Animals, plan), r);
            case Ticket.FruitGroup: return Group(number, Draw(decks, t, Fruits, plan), r);
            case Ticket.ToyGroup: return Group(number, Draw(decks, t, Toys, plan), r);
            case Ticket.VehicleGroup: return Group(number, Draw(decks, t, Vehicles, plan), r);
            case Ticket.NatureGroup: return Group(number, Draw(decks, t, Nature, plan), r);
            case Ticket.SizeTrio: return SizeTrio(number, r);
            case Ticket.ColourTrio: return ColourTrio(number, Draw(decks, t, ColourTrioKinds, plan), r);
            case Ticket.Compare: return Compare(number, r.Pick(ComparePairs), r);
            case Ticket.Missing: return Missing(number, Draw(decks, t, [.. Questions.Parts.Keys], plan), r);
            case Ticket.Relation: return Relation(number, Draw(decks, t, RelationKinds, plan), r);
            case Ticket.OddOne: return OddOne(number, r);
            default: return Shapes(number, r);
        }
    }

    // ---- environment ----

    private readonly record struct Setting(Backdrop Backdrop, Season Season, Weather Weather);

    /// <summary>
    /// Picks a season, then a weather that suits it. Switching off night or wet removes Night or
    /// Rain from the choices; snow and rainbow are not affected. It never returns Weather.None,
    /// which is what makes Scene.Outdoors true for these settings.
    /// </summary>
    private static Setting Outdoor(Rng r, Backdrop b, Season[] seasons, bool night = true, bool wet = true)
    {
        Season s = r.Pick(seasons);
        var choices = new List<(Weather W, float P)>();
        switch (s)
        {
            case Season.Summer:
                choices.Add((Weather.Sunny, 0.45f));
                choices.Add((Weather.Rainbow, 0.2f));
                if (wet)
                {
                    choices.Add((Weather.Rain, 0.17f));
                }
                break;
            case Season.Autumn:
                choices.Add((Weather.Sunny, 0.55f));
                if (wet)
                {
                    choices.Add((Weather.Rain, 0.3f));
                }
                break;
            default:
                choices.Add((Weather.Sunny, 0.4f));
                choices.Add((Weather.Snow, 0.45f));
                break;
        }
        if (night)
        {
            choices.Add((Weather.Night, 0.15f));
        }
        // The weights need not add up to 1, because the draw is scaled by their total. In summer
        // without night and rain the total is 0.65, so sunny comes up in 0.45 / 0.65, about 69
        // percent of cases.
        float total = choices.Sum(c => c.P), pick = r.NextFloat() * total;
        // Starts with the last choice in case float rounding leaves pick at zero or above after
        // all weights have been subtracted.
        Weather w = choices[^1].W;
        foreach ((Weather cw, float p) in choices)
        {
            if ((pick -= p) < 0)
            {
                w = cw;
                break;
            }
        }
        return new Setting(b, s, w);
    }

    /// <summary>
    /// Summer is listed twice to double its weight: half the picks are summer, a quarter autumn and
    /// a quarter winter. In Warm it is two thirds summer.
    /// </summary>
    private static readonly Season[] AnySeason = [Season.Summer, Season.Summer, Season.Autumn, Season.Winter];
    private static readonly Season[] Warm = [Season.Summer, Season.Summer, Season.Autumn];
    private static readonly Season[] SummerOnly = [Season.Summer];

    /// <summary>
    /// The arms are tried from top to bottom, so named kinds come before the category tests: a
    /// balloon is sorted with the toys but gets the sky. Indoor, underwater and board settings pair
    /// Summer with Weather.None, which marks them as not outdoors. Some arms draw from r, so two
    /// calls for the same kind can give different places.
    /// </summary>
    private static Setting SettingFor(Kind k, Rng r) => k switch
    {
        Kind.Fish => new(Backdrop.Underwater, Season.Summer, Weather.None),
        Kind.Duck => Outdoor(r, Backdrop.Pond, Warm),
        Kind.Frog or Kind.Turtle => Outdoor(r, r.Chance(0.5f) ? Backdrop.Pond : Backdrop.Meadow, SummerOnly),
        Kind.Butterfly => Outdoor(r, Backdrop.Meadow, SummerOnly, night: false, wet: false),
        Kind.Bird => r.Chance(0.5f) ? Outdoor(r, Backdrop.Sky, Warm, night: false) : Outdoor(r, Backdrop.Meadow, AnySeason),
        Kind.Cat or Kind.Dog or Kind.Mouse => r.Chance(0.35f)
            ? new(Backdrop.Room, Season.Summer, Weather.None) : Outdoor(r, Backdrop.Meadow, AnySeason),
        Kind.Snail or Kind.Hedgehog or Kind.Mushroom => Outdoor(r, Backdrop.Meadow, Warm),
        Kind.Flower => Outdoor(r, Backdrop.Meadow, SummerOnly),
        Kind.Tree or Kind.House => Outdoor(r, Backdrop.Meadow, AnySeason),
        Kind.Car or Kind.Bus or Kind.Truck => Outdoor(r, Backdrop.Road, AnySeason),
        Kind.Plane or Kind.Balloon => Outdoor(r, Backdrop.Sky, Warm, night: false, wet: false),
        Kind.Boat => Outdoor(r, Backdrop.Sea, SummerOnly, night: false),
        Kind.Ball => r.Chance(0.5f) ? new(Backdrop.Room, Season.Summer, Weather.None)
            : Outdoor(r, Backdrop.Meadow, SummerOnly, night: false),
        Kind.Cube or Kind.Pyramid => new(Backdrop.Room, Season.Summer, Weather.None),
        _ when Catalog.Info(k).Category == Category.Fruit => new(Backdrop.Table, Season.Summer, Weather.None),
        _ when Catalog.Info(k).Category == Category.Shape => new(Backdrop.Board, Season.Summer, Weather.None),
        _ => Outdoor(r, Backdrop.Meadow, AnySeason),
    };

    /// <summary>
    /// Style and Seed are drawn in this order from the picture's generator; adding, removing or
    /// swapping a draw changes everything drawn after it for the same seed.
    /// </summary>
    private static Scene NewScene(int number, Layout layout, Setting s, Rng r) => new()
    {
        Number = number,
        Layout = layout,
        Backdrop = s.Backdrop,
        Season = s.Season,
        Weather = s.Weather,
        Style = r.Next(1000),
        Seed = r.Next(int.MaxValue),
    };

    /// <summary>The band of the picture where the feet of things of this kind stand.</summary>
    private static (float Top, float Bottom) Zone(Scene s, Kind k)
    {
        // The backdrops with one band for everything come first, so the habitat only matters in
        // the meadow and at the pond. There flying kinds hover between 190 and 420, except birds,
        // which stand on the ground. On the board the lower limit is 720 - 64 - 8 = 648.
        Habitat h = Catalog.Info(k).Habitat;
        return s.Backdrop switch
        {
            Backdrop.Sky => (170, 560),
            Backdrop.Underwater => (190, 640),
            Backdrop.Sea => (500, 660),
            Backdrop.Board => (200, Scene.Height - Scene.BoardInset - 8),
            Backdrop.Table => (520, 690),
            Backdrop.Room => (560, 705),
            Backdrop.Road => (575, 690),
            _ when (h & Habitat.Air) != 0 && k != Kind.Bird => (190, 420),
            Backdrop.Pond when k is Kind.Duck or Kind.Frog or Kind.Turtle => (520, 680),
            _ => (500, 700),
        };
    }

    /// <summary>
    /// Gives the height in pixels for one of n items, before any scaling by depth. More items mean
    /// smaller ones: 290 for one, 185 for four, 150 from six on.
    /// </summary>
    private static float BaseHeight(Scene s, Kind k, int n)
    {
        float h = n switch { 1 => 290, 2 => 245, 3 => 215, 4 => 185, 5 => 165, _ => 150 };
        Category c = Catalog.Info(k).Category;
        if (c == Category.Fruit)
        {
            h *= 0.8f;
        }
        if (k is Kind.Balloon)
        {
            h *= 1.1f;
        }
        if (k is Kind.Tree or Kind.House)
        {
            h *= 1.05f;
        }
        if (s.Backdrop == Backdrop.Road)
        {
            // Applied after the factors for kinds, so nothing on the road starts taller than 175,
            // or 120 when there are more than two.
            h = Math.Min(h, n <= 2 ? 175 : 120);
        }
        if (k is Kind.Butterfly || (k is Kind.Bird && s.Backdrop == Backdrop.Sky))
        {
            h *= 0.7f;
        }
        // Keep wide kinds from filling the whole picture.
        float maxW = n == 1 ? 420 : 300;
        // The width limit comes last so that no factor can undo it. A single item with aspect 2 is
        // held to 420 / 2 = 210 pixels although its base height is 290.
        return Math.Min(h, maxW / Catalog.Info(k).Aspect);
    }

    /// <summary>
    /// Favours the first hue of the kind, which the random pick can also return: with four hues it
    /// comes up in 0.35 + 0.65 / 4, about 51 percent of cases.
    /// </summary>
    private static Hue HueFor(Kind k, Rng r)
    {
        Hue[] hues = Catalog.Info(k).Hues;
        return r.Chance(0.35f) ? hues[0] : r.Pick(hues);
    }

    /// <summary>Places items without overlaps inside the horizontal range and the kind's zone; false if it cannot.</summary>
    /// <summary>
    /// Places items without overlaps inside the horizontal range and the kind's zone; false if it cannot.
    /// With <paramref name="depth"/>, things standing further back (higher up) are drawn smaller.
    /// </summary>
    private static bool Place(Scene s, Rng r, Kind k, Hue[] hues, float[] heights, float x0, float x1, bool subject,
        float? fixedX = null, bool depth = false, Pose? pose = null)
    {
        (float top, float bottom) = Zone(s, k);
        // Distance to the picture's edge; on the board it is 72 pixels, which keeps items inside
        // the dashed border.
        float margin = s.Backdrop == Backdrop.Board ? Scene.BoardInset + 8 : 20;
        // Depth scaling only makes sense for things that stand on the ground. The item made here
        // is a probe for InAir, which looks at nothing but the backdrop and the item's kind.
        bool ground = depth && !s.InAir(new Item(k, Hue.Red, 0, 0, 1, false, 0, true))
            && s.Backdrop is Backdrop.Meadow or Backdrop.Pond or Backdrop.Sea or Backdrop.Road or Backdrop.Room or Backdrop.Table;
        // One item for each height, with hues[i] as its colour, so hues must be at least as long
        // as heights. On failure the items placed so far stay in the scene; the layout methods
        // then drop the whole scene.
        for (int i = 0; i < heights.Length; i++)
        {
            bool done = false;
            for (int attempt = 0; attempt < 400 && !done; attempt++)
            {
                float y = r.Range(top, bottom);
                // After half of the tries, items without depth scaling shrink to 85 percent to fit
                // in a crowded picture. With depth, the height follows y instead: in the meadow's
                // band from 500 to 700, y = 600 gives 0.86, so 200 becomes 172.
                float h = heights[i] * (attempt > 200 && !ground ? 0.85f : 1f) * (ground ? Depth(y, top, bottom) : 1f);
                float w = h * Catalog.Info(k).Aspect;
                // x0 and x1 limit the centre of an item, not its edges; only the picture's margin
                // takes the width into account. An item may therefore reach beyond x1 by half its
                // width.
                float lo = Math.Max(x0, margin + w / 2), hi = Math.Min(x1, W - margin - w / 2);
                // The item is too wide for the range, so the method gives up at once and leaves it
                // to the caller to start over.
                if (lo > hi)
                {
                    return false;
                }
                float x = fixedX is float fx ? Math.Clamp(fx, lo, hi) : r.Range(lo, hi);
                Pose p = pose ?? VariedPose(k, r);
                float lift = p == Pose.Jump ? h * Item.JumpHeight : 0;
                // A jumping figure needs room for its lift as well: at height 200 its top is 200 +
                // 84 pixels above y.
                if (y - h - lift < margin)
                {
                    continue;
                }
                var item = new Item(k, hues[i], x, y, h, r.Chance(0.5f), r.Next(int.MaxValue), subject) { Pose = p };
                float gap = subject ? 14 : 6;
                // Subjects keep clear of other subjects and of flowers but may cover other
                // decoration; decoration keeps clear of everything. Boxes closer than gap count as
                // overlapping.
                if (s.Items.Any(o => (o.Subject || !subject || o.Kind == Kind.Flower) && o.Overlaps(item, gap)))
                {
                    continue;
                }
                s.Items.Add(item);
                done = true;
            }
            if (!done)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Scale of a thing standing at y in a band of ground: the far edge 0.72, the near edge 1.</summary>
    public static float Depth(float y, float top, float bottom) =>
        bottom <= top ? 1f : 0.72f + 0.28f * Math.Clamp((y - top) / (bottom - top), 0, 1);

    /// <summary>A second drawing for variety: animals and fruit sometimes lean a little.</summary>
    private static Pose VariedPose(Kind k, Rng r) =>
        Catalog.Info(k).Category is Category.Animal or Category.Fruit or Category.Toy && k is not (Kind.Balloon or Kind.Fish)
            && r.Chance(0.35f) ? Pose.Lean : Pose.Stand;

    /// <summary>
    /// Adds scenery around subjects that are already in place. Each block is skipped when its kind
    /// is a subject, because a second tree or flower would make "how many" ambiguous. Backdrops
    /// other than meadow, pond, road and sky get nothing.
    /// </summary>
    private static void Decorate(Scene s, Rng r)
    {
        var subjectKinds = s.Subjects.Select(i => i.Kind).ToHashSet();
        bool outdoorGround = s.Backdrop is Backdrop.Meadow or Backdrop.Pond or Backdrop.Road or Backdrop.Sky;
        if (!outdoorGround)
        {
            return;
        }
        float hz = s.Horizon;
        // Trees and houses must stay clear of the subjects and of each other, by 8 pixels.
        bool Free(Item candidate) => !s.Items.Any(o => (o.Subject || o.Kind is Kind.Tree or Kind.House)
            && o.Overlaps(candidate, 8));
        if (!subjectKinds.Contains(Kind.Tree))
        {
            int trees = s.Backdrop == Backdrop.Sky ? r.Range(0, 1) : r.Range(1, 3);
            // i counts the trees that found a place and attempt all tries together, so a crowded
            // picture simply gets fewer trees.
            for (int i = 0, attempt = 0; i < trees && attempt < 30; attempt++)
            {
                float h = s.Backdrop == Backdrop.Sky ? r.Range(110, 150) : r.Range(190, 260);
                // Only the left and right sides, which leaves the middle open for subjects.
                float x = r.Chance(0.5f) ? r.Range(60, 260) : r.Range(700, 900);
                float y = s.Backdrop == Backdrop.Sky ? hz + r.Range(10, 40) : hz + r.Range(15, 60);
                var tree = new Item(Kind.Tree, Hue.Green, x, y, h, r.Chance(0.5f), r.Next(int.MaxValue), false);
                if (Free(tree))
                {
                    s.Items.Add(tree);
                    i++;
                }
            }
        }
        if (!subjectKinds.Contains(Kind.House) && s.Backdrop != Backdrop.Sky && r.Chance(0.45f))
        {
            for (int attempt = 0; attempt < 20; attempt++)
            {
                var house = new Item(Kind.House, r.Pick(Catalog.Info(Kind.House).Hues), r.Range(120, 840),
                    hz + r.Range(5, 25), r.Range(170, 210), r.Chance(0.5f), r.Next(int.MaxValue), false);
                if (Free(house))
                {
                    s.Items.Add(house);
                    break;
                }
            }
        }
        // Small flowers and mushrooms only on open grass, never on the road, the water or in the sky.
        bool grass = s.Backdrop == Backdrop.Meadow;
        if (grass && s.Season == Season.Summer && !subjectKinds.Contains(Kind.Flower))
        {
            int flowers = r.Range(2, 6);
            for (int i = 0; i < flowers; i++)
            {
                // The result is ignored on purpose of having one height per call: a flower that
                // finds no place adds nothing, and the picture is still valid.
                Place(s, r, Kind.Flower, [r.Pick(Catalog.Info(Kind.Flower).Hues)], [r.Range(45, 70)], 20, W - 20, false);
            }
        }
        if (grass && s.Season == Season.Autumn && !subjectKinds.Contains(Kind.Mushroom) && r.Chance(0.5f))
        {
            Place(s, r, Kind.Mushroom, [Hue.Red], [r.Range(45, 60)], 20, W - 20, false);
        }
    }

    /// <summary>
    /// Last step of each layout method. Sorting changes positions in Items, so code that relies on
    /// the item added last, such as Items[^1], has to run before this. Within a layer, things on
    /// the ground are drawn before things in the air, whatever their Y.
    /// </summary>
    private static Scene Finish(Scene s, Rng r)
    {
        Decorate(s, r);
        // Painter's order: what stands further back (higher up) first.
        var ordered = s.Items.OrderBy(i => i.Layer).ThenBy(i => s.InAir(i)).ThenBy(i => i.Y).ThenBy(i => i.X).ToList();
        s.Items.Clear();
        s.Items.AddRange(ordered);
        return s;
    }

    /// <summary>
    /// One random number against running totals gives 1 to 6 with 15, 20, 25, 18, 12 and 10
    /// percent.
    /// </summary>
    private static int GroupCount(Rng r) => r.NextFloat() switch
    {
        < 0.15f => 1,
        < 0.35f => 2,
        < 0.6f => 3,
        < 0.78f => 4,
        < 0.9f => 5,
        _ => 6,
    };

    // ---- layouts ----

    private static readonly Kind[] Actors =
        [Kind.Cat, Kind.Dog, Kind.Bear, Kind.Bunny, Kind.Pig, Kind.Hedgehog, Kind.Mouse, Kind.Frog, Kind.Elephant];

    /// <summary>
    /// One to six of a kind, all in the same colour and pose, so a question about either has a
    /// single answer. Each pass draws a new setting, count and size from the same generator until
    /// Place succeeds.
    /// </summary>
    private static Scene Group(int number, Kind k, Rng r)
    {
        for (int attempt = 0; ; attempt++)
        {
            Setting set = SettingFor(k, r);
            Scene s = NewScene(number, Layout.Group, set, r);
            int n = GroupCount(r);
            // There is no limit on passes, so after 21 failures the group is held to three, which
            // is easier to place.
            if (attempt > 20)
            {
                n = Math.Min(n, 3);
            }
            // Some animals are busy: all of them asleep, jumping or eating, for a "what does it do" question.
            Pose? action = Actors.Contains(k) && r.Chance(0.5f) ? r.Pick(new[] { Pose.Sleep, Pose.Jump, Pose.Eat }) : null;
            // Jumpers need 42 percent more height for the lift, hence at most four of them, drawn
            // at 80 percent of the usual size.
            if (action == Pose.Jump)
            {
                n = Math.Min(n, 4);
            }
            Hue hue = HueFor(k, r);
            float h = BaseHeight(s, k, n) * (action == Pose.Jump ? 0.8f : 1f);
            var heights = Enumerable.Range(0, n).Select(_ => h * r.Range(0.97f, 1.03f)).ToArray();
            var hues = Enumerable.Repeat(hue, n).ToArray();
            bool ok;
            if (n == 1)
            {
                // A single subject stands clearly left, in the middle or right.
                float[] slots = [W * 0.22f, W * 0.5f, W * 0.78f];
                // The slots lie near 211, 480 and 749, and the shift of up to 15 pixels is too
                // small to blur which one is meant.
                float x = r.Pick(slots) + r.Range(-15f, 15f);
                ok = Place(s, r, k, hues, heights, 0, W, true, x, depth: true, pose: action);
            }
            else
            {
                ok = Place(s, r, k, hues, heights, 0, W, true, depth: true, pose: action);
            }
            if (ok && action == Pose.Eat)
            {
                var food = Questions.FoodFor(k).Kind;
                // ToList is needed: Subjects is a lazy view of s.Items, and adding to that list
                // while walking it would throw.
                foreach (Item a in s.Subjects.ToList())
                {
                    float side = a.FaceLeft ? -1 : 1;
                    // The food sits 28 percent of the width towards the facing side with its
                    // bottom at 30 percent of the height: for an animal 200 high at Y 600, a piece
                    // 60 high at Y 540. Layer 1 draws it over the animal, and as it is not a
                    // subject it is not counted.
                    s.Items.Add(new Item(food, Catalog.Info(food).Hues[0], a.X + side * a.W * 0.28f, a.Y - a.H * 0.3f,
                        a.H * 0.3f, a.FaceLeft, r.Next(int.MaxValue), false) { Layer = 1 });
                }
            }
            if (ok)
            {
                return Finish(s, r);
            }
        }
    }

    private static readonly Kind[] RelationKinds =
        [Kind.Cat, Kind.Dog, Kind.Mouse, Kind.Bunny, Kind.Ball, Kind.Cube, Kind.Hedgehog, Kind.Pig, Kind.Duck];

    /// <summary>One figure drawn with a part left out, big enough to see what is missing.</summary>
    private static Scene Missing(int number, Kind k, Rng r)
    {
        while (true)
        {
            Setting set = SettingFor(k, r);
            Scene s = NewScene(number, Layout.Missing, set, r);
            float h = BaseHeight(s, k, 1) * (k is Kind.Car or Kind.Bus ? 1.25f : 1.05f);
            if (s.Backdrop == Backdrop.Road)
            {
                // The factor above can lift a car from the road limit of 175 to about 219; this
                // brings it back to 185.
                h = Math.Min(h, 185);
            }
            float[] slots = [W * 0.22f, W * 0.5f, W * 0.78f];
            float x = r.Pick(slots) + r.Range(-15f, 15f);
            if (!Place(s, r, k, [HueFor(k, r)], [h], 0, W, true, x, pose: Pose.Stand))
            {
                continue;
            }
            // Place has just added the figure, so it is the last item. Items are immutable
            // records, so it is replaced by a copy, and this must happen before Finish sorts the
            // list. The lookup cannot fail, because Make draws k from the keys of Parts.
            Item item = s.Items[^1];
            s.Items[^1] = item with { Missing = Questions.Parts[k].Part };
            return Finish(s, r);
        }
    }

    /// <summary>A table in a room and one figure on it, under it or beside it.</summary>
    private static Scene Relation(int number, Kind k, Rng r)
    {
        while (true)
        {
            Scene s = NewScene(number, Layout.Relation, new Setting(Backdrop.Room, Season.Summer, Weather.None), r);
            float th = r.Range(250f, 275f);
            var table = new Item(Kind.Table, Hue.Brown, r.Range(360f, 600f), r.Range(650f, 680f), th, false,
                r.Next(int.MaxValue), false);
            s.Items.Add(table);
            // The relation is chosen first and the figure is then built to match it; the check at
            // the end confirms that the picture really shows it.
            var rel = r.Pick(Enum.GetValues<Questions.Relation>());
            float aspect = Catalog.Info(k).Aspect;
            Hue hue = HueFor(k, r);
            Pose pose = VariedPose(k, r);
            Item? item = null;
            switch (rel)
            {
                case Questions.Relation.On:
                {
                    // The feet go at 90 percent of the table's height. That Y is smaller than the
                    // table's, so without Layer 1 the figure would be drawn before the table and
                    // partly hidden.
                    float h = Math.Min(th * 0.7f, table.W * 0.6f / aspect);
                    item = new Item(k, hue, table.X + r.Range(-0.12f, 0.12f) * table.W, table.Y - th * 0.9f, h,
                        r.Chance(0.5f), r.Next(int.MaxValue), true) { Layer = 1, Pose = pose };
                    break;
                }
                case Questions.Relation.Under:
                {
                    // With a table 260 high the figure is at most 156 high and at most as wide as
                    // the table is high. Its Y is 6 above the table's, so it is drawn first and
                    // the table stands in front of it.
                    float h = Math.Min(th * 0.6f, th * 1.0f / aspect);
                    item = new Item(k, hue, table.X + r.Range(-0.08f, 0.08f) * th, table.Y - 6, h,
                        r.Chance(0.5f), r.Next(int.MaxValue), true) { Pose = Pose.Stand };
                    break;
                }
                default:
                {
                    float h = Math.Min(th * r.Range(0.62f, 0.75f), 250 / aspect);
                    float w = h * aspect, gap = r.Range(45f, 90f);
                    bool left = r.Chance(0.5f);
                    float x = left ? table.Left - gap - w / 2 : table.Right + gap + w / 2;
                    // If the figure does not fit within 20 pixels of the edge, the other side is
                    // tried; if that fails too, continue restarts the outer loop with a new table.
                    if (x - w / 2 < 20 || x + w / 2 > W - 20)
                    {
                        x = left ? table.Right + gap + w / 2 : table.Left - gap - w / 2;
                    }
                    if (x - w / 2 < 20 || x + w / 2 > W - 20)
                    {
                        continue;
                    }
                    item = new Item(k, hue, x, table.Y + r.Range(-4f, 12f), h, r.Chance(0.5f), r.Next(int.MaxValue), true)
                        { Pose = pose };
                    break;
                }
            }
            // RelationOf is the judge of what the picture shows, so a figure it reads differently
            // from rel is thrown away.
            if (Questions.RelationOf(item, table) != rel || item.Top < 20)
            {
                continue;
            }
            s.Items.Add(item);
            return Finish(s, r);
        }
    }

    /// <summary>
    /// Each list must give three kinds that do not sound alike in whatever order it is shuffled,
    /// and still leave a fourth from any other list, because OddOne reads exactly four picks.
    /// </summary>
    private static readonly Dictionary<Category, Kind[]> Sorts = new()
    {
        [Category.Animal] = [Kind.Cat, Kind.Dog, Kind.Bunny, Kind.Pig, Kind.Bear, Kind.Duck, Kind.Frog, Kind.Hedgehog, Kind.Elephant, Kind.Mouse],
        [Category.Fruit] = [Kind.Apple, Kind.Pear, Kind.Banana, Kind.Orange, Kind.Lemon],
        [Category.Toy] = [Kind.Ball, Kind.Cube, Kind.Pyramid, Kind.Balloon],
        [Category.Vehicle] = [Kind.Car, Kind.Bus, Kind.Truck, Kind.Plane, Kind.Boat],
    };

    /// <summary>Three things of one sort and one of another, in a row on a board.</summary>
    private static Scene OddOne(int number, Rng r)
    {
        while (true)
        {
            Scene s = NewScene(number, Layout.OddOne, new Setting(Backdrop.Board, Season.Summer, Weather.None), r);
            var sorts = Sorts.Keys.ToList();
            Category major = r.Pick(sorts), minor = r.Pick(sorts.Where(c => c != major).ToList());
            var kinds = Sorts[major].ToList();
            r.Shuffle(kinds);
            var pick = new List<Kind>();
            foreach (Kind k in kinds)
            {
                // Names that sound alike would make an answer unclear, so a kind is skipped if it
                // clashes with one already taken; the odd one below obeys the same rule.
                if (pick.Count < 3 && !pick.Any(p => Catalog.SoundAlike(p, k)))
                {
                    pick.Add(k);
                }
            }
            Kind odd = r.Pick(Sorts[minor].Where(k => !pick.Any(p => Catalog.SoundAlike(p, k))).ToList());
            pick.Add(odd);
            r.Shuffle(pick);
            float y = r.Range(470f, 520f);
            // Each slot is (960 - 148) / 4 = 203 pixels wide, with centres from 175.5 to 784.5.
            // Height is limited so that an item is at most 179 wide, which keeps neighbours apart
            // without an overlap test.
            float slot = (W - 2 * (Scene.BoardInset + 10)) / 4;
            for (int i = 0; i < 4; i++)
            {
                Kind k = pick[i];
                float h = Math.Min(r.Range(175f, 190f), (slot - 24) / Catalog.Info(k).Aspect);
                float x = Scene.BoardInset + 10 + slot * (i + 0.5f);
                s.Items.Add(new Item(k, HueFor(k, r), x, y + r.Range(-6f, 6f), h, r.Chance(0.5f), r.Next(int.MaxValue), true)
                    { Pose = VariedPose(k, r) });
            }
            return Finish(s, r);
        }
    }

    private static Scene SizeTrio(int number, Rng r)
    {
        while (true)
        {
            var kinds = TrioAnimals.ToList();
            r.Shuffle(kinds);
            var pick = new List<Kind>();
            foreach (Kind k in kinds)
            {
                // The three need different size ranks, or "biggest" and "smallest" would have no
                // true answer. The first kind is taken in any case, since All is true for an empty
                // list.
                if (pick.All(p => Catalog.Info(p).SizeRank != Catalog.Info(k).SizeRank && !Catalog.SoundAlike(p, k)))
                {
                    pick.Add(k);
                }
                if (pick.Count == 3)
                {
                    break;
                }
            }
            // Frogs and turtles appear only in summer, as in SettingFor, so one of them decides
            // the season for all three.
            bool summerOnly = pick.Any(k => k is Kind.Frog or Kind.Turtle);
            Setting set = Outdoor(r, Backdrop.Meadow, summerOnly ? SummerOnly : AnySeason);
            Scene s = NewScene(number, Layout.SizeTrio, set, r);
            // Drawn sizes keep the real order (a mouse is never drawn bigger than a bear).
            var bySize = pick.OrderBy(k => Catalog.Info(k).SizeRank).ToList();
            // Even the closest values stay 1.3 times apart (195 / 145 and 290 / 215 are both about
            // 1.34), so only the width limit below can spoil the steps.
            float[] heights = [r.Range(125, 145), r.Range(195, 215), r.Range(290, 315)];
            var slots = new List<float> { W * 0.2f, W * 0.5f, W * 0.8f };
            r.Shuffle(slots);
            // All three stand on nearly one line without depth scaling, so a difference in size
            // cannot be taken for distance.
            float baseline = r.Range(640, 680);
            bool ok = true;
            for (int i = 0; i < 3 && ok; i++)
            {
                Kind k = bySize[i];
                float hh = Math.Min(heights[i], 290 / Catalog.Info(k).Aspect);
                if (i > 0)
                {
                    // The last item is still the next smaller animal, as nothing else has been
                    // added yet.
                    float below = s.Items[^1].H;
                    ok = hh >= below * 1.3f;
                }
                var item = new Item(k, HueFor(k, r), slots[i], baseline + r.Range(-8f, 8f), hh, r.Chance(0.5f),
                    r.Next(int.MaxValue), true);
                // The slots are 288 pixels apart and an animal may be 290 wide, so neighbours can
                // collide; the whole trio is then drawn again.
                ok = ok && !s.Items.Any(o => o.Overlaps(item, 10));
                s.Items.Add(item);
            }
            if (ok)
            {
                return Finish(s, r);
            }
        }
    }

    /// <summary>
    /// Takes hues greedily in random order. An early pick that is close to several others can block
    /// a full set, so it reshuffles up to 100 times before it throws.
    /// </summary>
    private static Hue[] DistinctHues(Hue[] from, int n, Rng r)
    {
        for (int attempt = 0; attempt < 100; attempt++)
        {
            var list = from.ToList();
            r.Shuffle(list);
            var pick = new List<Hue>();
            foreach (Hue h in list)
            {
                if (pick.All(p => !Colours.AreClose(p, h)))
                {
                    pick.Add(h);
                }
            }
            if (pick.Count >= n)
            {
                return pick.Take(n).ToArray();
            }
        }
        throw new InvalidOperationException("too few distinct colours");
    }

    private static Scene ColourTrio(int number, Kind k, Rng r)
    {
        while (true)
        {
            Setting set = SettingFor(k, r);
            Scene s = NewScene(number, Layout.ColourTrio, set, r);
            Hue[] hues = DistinctHues(Catalog.Info(k).Hues, 3, r);
            float big = BaseHeight(s, k, 1) * 0.95f;
            float[] heights = [big, big * 0.68f, big * 0.45f];
            var slots = new List<float> { W * 0.2f, W * 0.5f, W * 0.8f };
            r.Shuffle(slots);
            bool ok = true;
            for (int i = 0; i < 3 && ok; i++)
            {
                // The width limit shrinks with i as well (280, 196 and 112 pixels), so wide kinds
                // keep clear steps in size and do not all end up equally large.
                float hh = Math.Min(heights[i], 280 / Catalog.Info(k).Aspect * (1 - i * 0.3f));
                // The range of one pixel on each side pins the item to its slot; one too wide to
                // be centred there makes Place fail.
                ok = Place(s, r, k, [hues[i]], [hh], slots[i] - 1, slots[i] + 1, true, slots[i]);
            }
            var sizes = s.Subjects.Select(i => i.H).OrderByDescending(h => h).ToArray();
            // Place may shrink an item to 85 percent, which can bring 1 / 0.68 = 1.47 down to
            // 1.25, so the final heights are tested again. Testing ok first avoids reading three
            // sizes when fewer were placed.
            if (ok && sizes[0] >= sizes[1] * 1.3f && sizes[1] >= sizes[2] * 1.3f)
            {
                return Finish(s, r);
            }
        }
    }

    private static Scene Compare(int number, (Kind A, Kind B) pair, Rng r)
    {
        while (true)
        {
            (Kind a, Kind b) = r.Chance(0.5f) ? pair : (pair.B, pair.A);
            Setting set = SettingFor(a, r);
            // The setting was chosen for a alone. The sky is swapped for ground where both kinds
            // can stand, and ducks and frogs go to the pond; season and weather are kept.
            if (set.Backdrop == Backdrop.Sky || (a is Kind.Duck or Kind.Frog && set.Backdrop == Backdrop.Meadow))
            {
                set = set with { Backdrop = a is Kind.Duck or Kind.Frog ? Backdrop.Pond : Backdrop.Meadow };
            }
            if (set.Weather == Weather.None && set.Backdrop is not (Backdrop.Room or Backdrop.Table))
            {
                continue;
            }
            // SettingFor already applies these limits to a, but b had no say in the season, so
            // passes that do not suit it are dropped. The next pass may also swap the pair.
            if (b is Kind.Frog or Kind.Butterfly or Kind.Flower && set.Season != Season.Summer)
            {
                continue;
            }
            if ((a is Kind.Butterfly || b is Kind.Butterfly) && set.Weather is Weather.Night or Weather.Rain)
            {
                continue;
            }
            Scene s = NewScene(number, Layout.Compare, set, r);
            int na = r.Range(1, 5), nb = r.Chance(0.25f) ? na : r.Range(1, 5);
            // Both kinds are sized for the same crowd, so the smaller group is not drawn larger.
            // With 2 and 4 items crowd is 5, which gives 165 * 0.92, about 152, before the other
            // factors.
            int crowd = Math.Max(3, Math.Max(na, nb) + 1);
            // Two animals side by side keep their real order of size (a mouse stays smaller than a cat).
            static float Natural(Kind k) => Catalog.Info(k).Category == Category.Animal ? 0.7f + 0.035f * Catalog.Info(k).SizeRank : 1f;
            float h = BaseHeight(s, a, crowd) * 0.92f * Natural(a);
            float hb = BaseHeight(s, b, crowd) * 0.92f * Natural(b);
            bool aLeft = r.Chance(0.5f);
            float mid = W / 2;
            // Each kind has its own half: centres stay below 470 or above 490. HueFor runs once
            // for each group, so all items of a kind share a colour, and b is placed only if a
            // fitted.
            bool ok =
                Place(s, r, a, Enumerable.Repeat(HueFor(a, r), na).ToArray(),
                    Enumerable.Repeat(h, na).Select(v => v * r.Range(0.97f, 1.03f)).ToArray(),
                    aLeft ? 0 : mid + 10, aLeft ? mid - 10 : W, true, depth: true)
                && Place(s, r, b, Enumerable.Repeat(HueFor(b, r), nb).ToArray(),
                    Enumerable.Repeat(hb, nb).Select(v => v * r.Range(0.97f, 1.03f)).ToArray(),
                    aLeft ? mid + 10 : 0, aLeft ? W : mid - 10, true, depth: true);
            if (ok)
            {
                return Finish(s, r);
            }
        }
    }

    private static Scene Shapes(int number, Rng r)
    {
        while (true)
        {
            Scene s = NewScene(number, Layout.Shapes, new Setting(Backdrop.Board, Season.Summer, Weather.None), r);
            var kinds = ShapeKinds.ToList();
            r.Shuffle(kinds);
            int kindCount = r.Range(3, 4);
            // All shapes take their colours from the circle's hues, and no two kinds get similar
            // ones, so a colour names one kind on the board.
            Hue[] hues = DistinctHues(Catalog.Info(Kind.Circle).Hues, kindCount, r);
            // kinds[0]: the biggest, alone; kinds[1]: several small ones; the rest: one medium each.
            bool ok = Place(s, r, kinds[0], [hues[0]], [r.Range(270, 300)], 0, W, true);
            int many = r.Range(2, 5);
            // The size classes stay in order even if Place shrinks an item to 85 percent: 270
            // becomes 229.5, still above 170, and 150 becomes 127.5, still above 115.
            ok = ok && Place(s, r, kinds[1], Enumerable.Repeat(hues[1], many).ToArray(),
                Enumerable.Range(0, many).Select(_ => r.Range(95f, 115f)).ToArray(), 0, W, true);
            for (int i = 2; i < kindCount && ok; i++)
            {
                ok = Place(s, r, kinds[i], [hues[i]], [r.Range(150, 170)], 0, W, true);
            }
            if (ok)
            {
                return Finish(s, r);
            }
        }
    }
}
