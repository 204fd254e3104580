/*
 * Draws the pictures for four atlases and stores them under string names. A drawn picture starts
 * on a blank canvas, is painted back to front, passes through Done and is added to an atlas, so
 * moving a draw call changes what covers what. Game, Menu and Popups are instance methods because
 * they draw text through art, directly or by way of Label and Logo; Tiles is static since it only
 * resizes given pictures and adds frames. The private methods hold shapes shared by several
 * entries, and art is the only object the atlases share.
 */
using System.Numerics;
using Quiz.ContentGen.Raster;
using static Quiz.ContentGen.Sprites.Art;

namespace Quiz.ContentGen.Sprites;

/// <summary>The four atlases of the game: game screen, menu tiles, menu buttons and dialogs.</summary>
public sealed class Sheets(Art art)
{
    private static Rgba Hx(string s) => Rgba.Hex(s);

    private static readonly Rgba White = Rgba.White;

    /// <summary>
    /// Names ending in -ru carry Russian words painted into the image. Label draws both the plain
    /// and the _on version of an answer button at the same size, so one can replace the other
    /// without a shift.
    /// </summary>
    public Atlas Game()
    {
        var a = new Atlas();
        a.Add("yes-ru", Label("Да", Hx("#7EE07A"), Hx("#2FA84F"), Hx("#1E7A38"), false));
        a.Add("yes_on-ru", Label("Да", Hx("#C2F7A8"), Hx("#52CC62"), Hx("#1E7A38"), true));
        a.Add("no-ru", Label("Нет", Hx("#FF9D8C"), Hx("#E2423A"), Hx("#A82822"), false));
        a.Add("no_on-ru", Label("Нет", Hx("#FFC8BA"), Hx("#F26A5E"), Hx("#A82822"), true));

        const int frames = 6;
        var yes = new List<string>();
        var no = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // Six steps cover one full sine turn, so the motion closes on itself: ph runs 0, 0.87,
            // 0.87, 0, -0.87, -0.87, and the step after the last is frame 0 again. The yes head
            // therefore moves at most about 3.5 pixels up or down. Changing frames keeps the loop
            // closed, because i is divided by it.
            float ph = MathF.Sin(MathF.Tau * i / frames);
            var c = NewCanvas(120, 120);
            // Nodding: the head bobs and the face tips down and up.
            Face(c, 60, 58 + ph * 4, 48, Hx("#9BE37F"), 1, 0, ph * 5);
            a.Add($"yes_img_{i}", Done(c));
            yes.Add($"yes_img_{i}");
            c = NewCanvas(120, 120);
            // Shaking: the head sways and the face turns left and right.
            Face(c, 60 + ph * 5, 58, 48, Hx("#FFB58F"), 0, ph * 7, 0);
            a.Add($"no_img_{i}", Done(c));
            no.Add($"no_img_{i}");
        }
        a.Animate("yes_img", yes, 8, true);
        a.Animate("no_img", no, 8, true);

        var rep = NewCanvas(110, 110);
        Disc(rep, 110, Hx("#FFB02E"));
        Loop(rep, 55, 53, 24, 9, White);
        a.Add("repeat", Done(rep));
        var back = NewCanvas(110, 110);
        Disc(back, 110, Hx("#4A9BE8"));
        // The back arrow sits at x 53 and the next arrow at 57, 2 pixels either side of the canvas
        // middle at 55, so the two buttons mirror each other.
        Arrow(back, 53, 53, 56, false, White);
        a.Add("back", Done(back));
        var next = NewCanvas(110, 110);
        Disc(next, 110, Hx("#4DBB4A"));
        Arrow(next, 57, 53, 56, true, White);
        a.Add("next", Done(next));

        // A pair's position picks its pattern as well as its colours: entry i is passed to Panel
        // as the style and stored as panel_v{i + 1}. Entry 3, panel_v4, has no case of its own
        // there and gets the default wave, as a sixth entry would.
        string[][] panels =
        [
            ["#86CFFA", "#3C8EDD"], ["#A4E486", "#4DAA3E"], ["#D2AEF7", "#8A55D0"], ["#FFD975", "#F29A2E"], ["#FFB3CF", "#E0578F"],
        ];
        for (int i = 0; i < panels.Length; i++)
        {
            a.Add($"panel_v{i + 1}", Panel(i, Hx(panels[i][0]), Hx(panels[i][1])));
        }

        var smile = NewCanvas(160, 160);
        Face(smile, 80, 80, 64, Hx("#FFD531"), 1);
        foreach ((float x, float y, float r) in new[] { (20f, 26f, 11f), (140f, 30f, 9f), (142f, 128f, 7f), (18f, 130f, 8f) })
        {
            Sparkle(smile, x, y, r, Hx("#FFB21E"));
        }
        a.Add("yes2", Done(smile));
        var sad = NewCanvas(160, 160);
        Face(sad, 80, 80, 64, Hx("#A8D8F8"), -1);
        a.Add("no2", Done(sad));

        var plate = NewCanvas(460, 90);
        // Three stacked shapes make the plate: a faint shadow, the rim, then the face. The face is
        // inset 3 pixels from the rim and its radius is 3 smaller (37 against 40), which keeps the
        // rim equally wide around the corners.
        plate.FillRoundRect(4, 8, 452, 78, 39, Rgba.Black.WithAlpha(0.15f));
        plate.FillRoundRect(2, 2, 456, 80, 40, Hx("#E8C47A"));
        plate.FillRoundRect(5, 5, 450, 74, 37, plate.Linear(0, 5, 0, 79, new Stop(0, Hx("#FFFEF8")), new Stop(1, Hx("#FFF0CC"))));
        a.Add("text_bg", Done(plate));
        return a;
    }

    private RgbaImage Label(string word, Rgba top, Rgba bottom, Rgba rim, bool lit)
    {
        var c = NewCanvas(220, 110);
        // The pill leaves 9 pixels free at both sides (9 + 202 = 211 of 220), and its radius of 45
        // is half its height, so the ends are full half circles. A null last argument means no
        // yellow is passed for the unlit version.
        Pill(c, 9, 7, 202, 90, 45, top, bottom, rim, 4, lit ? Hx("#FFE14D") : null);
        art.Text(c, word, 56, 110, 51, White, rim, 4);
        return Done(c);
    }

    private static RgbaImage Panel(int style, Rgba top, Rgba bottom)
    {
        const int w = 1024, h = 118;
        var c = NewCanvas(w, h);
        // Both bodies are h + 40 high on purpose: their lower corners fall below the canvas and
        // are cut off, so only the top corners look round. The first body starts at y 6 and the
        // second at 10, which leaves a 4 pixel darker edge along the top.
        c.FillRoundRect(0, 6, w, h + 40, 30, bottom.Darken(0.25f));
        c.FillRoundRect(0, 10, w, h + 40, 28, c.Linear(0, 10, 0, h, new Stop(0, top), new Stop(1, bottom)));
        c.FillRoundRect(24, 14, w - 48, 5, 2.5f, White.WithAlpha(0.45f));
        // The seed depends only on the style, not on the colours. Shapes take their numbers from r
        // in sequence, so adding, removing or reordering a Range call moves the shapes drawn after
        // it.
        var r = new Rng((ulong)(style + 11));
        switch (style)
        {
            case 0:
                for (int i = 0; i < 26; i++)
                {
                    float x = r.Range(10f, w - 10), y = r.Range(30f, h - 8), rr = r.Range(4f, 12f);
                    c.Ring(x, y, rr, rr - 2, White.WithAlpha(0.3f));
                }
                break;
            case 1:
                for (float x = 0; x < w; x += 36)
                {
                    c.FillEllipse(x + 18, h - 6, 20, 14, bottom.Darken(0.12f).WithAlpha(0.7f));
                }
                break;
            case 2:
                for (int i = 0; i < 22; i++)
                {
                    Star(c, r.Range(15f, w - 15), r.Range(32f, h - 12), r.Range(5f, 10f), White.WithAlpha(0.35f));
                }
                break;
            case 4:
                for (float x = 20; x < w; x += 44)
                {
                    // The remainder alternates between two values as x grows by 44, giving two
                    // staggered rows: x 20 gives 0.45 and y about 64, x 64 gives 1.45 and y about
                    // 94, x 108 gives 0.45 again.
                    c.FillCircle(x, 50 + (x / 44 % 2) * 30, 7, White.WithAlpha(0.35f));
                }
                break;
            default:
                // The 65 points are 16 pixels apart, from x 0 to exactly 1024, so the line reaches
                // both edges. Its y stays between 70 and 86.
                var wave = new List<Vector2>();
                for (int i = 0; i <= 64; i++)
                {
                    wave.Add(new Vector2(w * i / 64f, 78 + 8 * MathF.Sin(i * 0.6f)));
                }
                c.Stroke(wave, 10, White.WithAlpha(0.3f));
                break;
        }
        return Done(c);
    }

    /// <summary>
    /// Pictures are named by position starting at 1, so the order of the list decides which picture
    /// gets which name. All are resized to 180 by 135, whatever their own proportions.
    /// </summary>
    public static Atlas Tiles(IReadOnlyList<RgbaImage> pictures)
    {
        var a = new Atlas();
        for (int i = 0; i < pictures.Count; i++)
        {
            a.Add((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), pictures[i].Resize(180, 135));
        }
        a.Add("tile_frame_1", Frame(Hx("#FFB02E"), null));
        a.Add("tile_frame_2", Frame(Hx("#4A9BE8"), Hx("#FFD531")));
        return a;
    }

    private static RgbaImage Frame(Rgba colour, Rgba? stars)
    {
        // The frame is 16 pixels larger than a tile picture in both directions, 8 per side when
        // centred. Its widest ring is 9 thick, so it then covers the picture's edge by 1 pixel.
        const int w = 196, h = 151;
        var c = NewCanvas(w, h);
        void Ring(float inset, float thickness, float r, Paint p)
        {
            // Two nested outlines under the even-odd rule fill only the band between them and
            // leave the middle open for the picture. For Ring(0, 9, 16) the inner outline is 178
            // by 133 with radius 7; Math.Max stops that radius from falling below 2 on thick
            // rings.
            var ring = new Outline { EvenOdd = true };
            ring.Add(Shapes.RoundRect(inset, inset, w - 2 * inset, h - 2 * inset, r, c.Detail));
            ring.Add(Shapes.RoundRect(inset + thickness, inset + thickness, w - 2 * (inset + thickness),
                h - 2 * (inset + thickness), Math.Max(2, r - thickness), c.Detail));
            c.Fill(ring, p);
        }
        // The rings go from widest to narrowest, covering 0 to 9, 1.5 to 7.5 and 3.5 to 5.5 pixels
        // from the edge, so the dark one shows on both sides of the coloured one. Each radius is
        // 16 less the inset, which keeps the corners concentric.
        Ring(0, 9, 16, colour.Darken(0.2f));
        Ring(1.5f, 6, 14.5f, colour);
        Ring(3.5f, 2, 12.5f, White.WithAlpha(0.7f));
        if (stars is { } s)
        {
            foreach ((float x, float y) in new[] { (9f, 9f), (w - 9f, 9f), (9f, h - 9f), (w - 9f, h - 9f) })
            {
                Star(c, x, y, 9, s, colour.Darken(0.3f));
            }
        }
        return Done(c);
    }

    public Atlas Menu()
    {
        var a = new Atlas();
        Rgba grey = Hx("#B5BAC2");
        // One pass per state keeps the on and off pictures identical in layout. Off turns the disc
        // grey in all four buttons, but only music and text also get a slash, as manual and auto
        // are two modes told apart by colour alone.
        foreach (bool on in new[] { true, false })
        {
            string state = on ? "on" : "off";
            var music = NewCanvas(110, 110);
            Disc(music, 110, on ? Hx("#9A58D4") : grey);
            Note(music, 55, 52, 46, White);
            if (!on)
            {
                Slash(music, 110);
            }
            a.Add($"music_{state}", Done(music));

            var text = NewCanvas(110, 110);
            Disc(text, 110, on ? Hx("#2FB5A6") : grey);
            art.Text(text, "Аа", 40, 55, 52, White, on ? Hx("#1D7F74") : Hx("#80858D"), 2.5f);
            if (!on)
            {
                Slash(text, 110);
            }
            a.Add($"text_{state}", Done(text));

            var manual = NewCanvas(110, 110);
            Disc(manual, 110, on ? Hx("#FF9A2E") : grey);
            manual.FillCircle(55, 36, 8, White);
            // Each arc spans 0.7 of a half turn, 126 degrees, leaving gaps of 54 degrees at the
            // left and right of the dot.
            manual.StrokeArc(55, 36, 15, MathF.PI * 1.15f, MathF.PI * 1.85f, 3.5f, White);
            manual.StrokeArc(55, 36, 15, MathF.PI * 0.15f, MathF.PI * 0.85f, 3.5f, White);
            art.Text(manual, "Сам", 25, 55, 72, White, on ? Hx("#B5600F") : Hx("#80858D"), 2.5f);
            a.Add($"manual_{state}-ru", Done(manual));

            var auto = NewCanvas(110, 110);
            Disc(auto, 110, on ? Hx("#4DBB4A") : grey);
            auto.FillPolygon(White, new Vector2(48, 24), new Vector2(48, 48), new Vector2(68, 36));
            auto.StrokeArc(56, 36, 18, -MathF.PI * 0.9f, MathF.PI * 0.5f, 3.5f, White);
            art.Text(auto, "Авто", 23, 55, 72, White, on ? Hx("#22772E") : Hx("#80858D"), 2.5f);
            a.Add($"auto_{state}-ru", Done(auto));
        }

        var g1 = NewCanvas(90, 90);
        Disc(g1, 90, Hx("#4A7FD8"));
        People(g1, 45, 44, 44, White);
        a.Add("link_group1", Done(g1));
        var g2 = NewCanvas(90, 90);
        Disc(g2, 90, Hx("#FF8A3D"));
        People(g2, 45, 44, 44, White);
        a.Add("link_group2", Done(g2));
        var apps = NewCanvas(90, 90);
        Disc(apps, 90, Hx("#4DBB4A"));
        foreach ((float x, float y) in new[] { (26f, 24f), (47f, 24f), (26f, 45f), (47f, 45f) })
        {
            apps.FillRoundRect(x, y, 17, 17, 5, White);
        }
        a.Add("link_apps", Done(apps));
        var rate = NewCanvas(90, 90);
        Disc(rate, 90, Hx("#FFC21E"));
        Star(rate, 45, 44, 26, White, Hx("#E08A00"));
        a.Add("rate", Done(rate));
        var mail = NewCanvas(90, 90);
        Disc(mail, 90, Hx("#F2647A"));
        Envelope(mail, 45, 43, 44, White, Hx("#F2647A"));
        a.Add("email", Done(mail));

        a.Add("logo", Logo("Что на картинке?", 66));
        return a;
    }

    private RgbaImage Logo(string title, float size)
    {
        Vector2 m = art.Measure(title, size);
        // The canvas is sized from the measured text, rounded up, plus 22 pixels on each side for
        // the outlines and shadow. The gradient below runs between the same margins, so the full
        // range of colours falls across the letters.
        int w = (int)MathF.Ceiling(m.X) + 44, h = (int)MathF.Ceiling(m.Y) + 44;
        var c = NewCanvas(w, h);
        Paint rainbow = c.Linear(22, 0, w - 22, 0, new Stop(0, Hx("#F2514B")), new Stop(0.2f, Hx("#FF9A2E")),
            new Stop(0.4f, Hx("#F5C400")), new Stop(0.6f, Hx("#41B84A")), new Stop(0.8f, Hx("#3A8FE0")), new Stop(1, Hx("#9A58D4")));
        // The same text is drawn three times at one centre, with outline 10, then 6, then none.
        // The order matters: each narrower pass leaves a border of the one beneath, and the
        // rainbow must come last to stay visible.
        art.Text(c, title, size, w / 2f, h / 2f - 2, Hx("#5A3E8C"), Hx("#5A3E8C"), 10, Rgba.Black.WithAlpha(0.25f));
        art.Text(c, title, size, w / 2f, h / 2f - 2, White, White, 6);
        art.Text(c, title, size, w / 2f, h / 2f - 2, rainbow);
        return Done(c);
    }

    public Atlas Popups()
    {
        var a = new Atlas();
        var bg = NewCanvas(600, 420);
        bg.FillRoundRect(6, 12, 588, 402, 42, Rgba.Black.WithAlpha(0.2f));
        bg.FillRoundRect(2, 2, 592, 406, 42, Hx("#F29A2E"));
        bg.FillRoundRect(10, 10, 576, 390, 35, bg.Linear(0, 10, 0, 400, new Stop(0, Hx("#FFFDF5")), new Stop(1, Hx("#FFEFC9"))));
        bg.FillRoundRect(10, 10, 576, 70, 35, Hx("#FFD975").WithAlpha(0.6f));
        // This strip begins with the header's own tint and fades to fully transparent at y 80, the
        // header's lower edge (10 + 70), to soften the change to the panel colour.
        bg.FillRect(10, 62, 576, 18, bg.Linear(0, 62, 0, 80, new Stop(0, Hx("#FFD975").WithAlpha(0.6f)), new Stop(1, Hx("#FFD975").WithAlpha(0))));
        for (int i = 0; i < 5; i++)
        {
            Star(bg, 60 + i * 120, 44, 9, White.WithAlpha(0.7f));
        }
        a.Add("popup_bg", Done(bg));

        var close = NewCanvas(80, 80);
        Disc(close, 80, Hx("#F2514B"));
        Cross(close, 40, 38, 13, 8, White);
        a.Add("close", Done(close));

        // The digit pictures are named by the bare digit, "0" to "9". Tiles uses such names too,
        // but in a separate atlas, so they do not meet.
        for (int d = 0; d <= 9; d++)
        {
            var key = NewCanvas(90, 90);
            Pill(key, 5, 4, 80, 78, 20, Hx("#E6F3FF"), Hx("#A9D1F7"), Hx("#4A7FC1"), 3.5f);
            art.Text(key, d.ToString(System.Globalization.CultureInfo.InvariantCulture), 46, 45, 42, Hx("#2D5C9A"));
            a.Add(d.ToString(System.Globalization.CultureInfo.InvariantCulture), Done(key));
        }
        var clear = NewCanvas(90, 90);
        Pill(clear, 5, 4, 80, 78, 20, Hx("#FFE3C2"), Hx("#FFB366"), Hx("#C9712A"), 3.5f);
        clear.FillPolygon(Hx("#C9712A"), new Vector2(22, 42), new Vector2(36, 28), new Vector2(68, 28), new Vector2(68, 56), new Vector2(36, 56));
        Cross(clear, 51, 42, 6, 4.5f, White);
        a.Add("clear", Done(clear));

        a.Add("Button_ApplyEnable", ApplyButton(true));
        a.Add("Button_ApplyDisable", ApplyButton(false));

        a.Add("rate_yes", Wide(300, Hx("#8FE07A"), Hx("#3BAA4A"), Hx("#23782F")));
        a.Add("rate_later", Wide(300, Hx("#8FCBFA"), Hx("#3C8EDD"), Hx("#245E9E")));
        a.Add("rate_never", Wide(300, Hx("#D5D9DF"), Hx("#A2A7B0"), Hx("#6F7580")));
        a.Add("exit_yes", Wide(220, Hx("#8FE07A"), Hx("#3BAA4A"), Hx("#23782F")));
        a.Add("exit_no", Wide(220, Hx("#FF9D8C"), Hx("#E2423A"), Hx("#A82822")));
        return a;
    }

    /// <summary>
    /// Both states share the same pill and tick geometry and differ only in colours and the tick's
    /// opacity, so switching between them does not move anything.
    /// </summary>
    private static RgbaImage ApplyButton(bool enabled)
    {
        var c = NewCanvas(190, 90);
        if (enabled)
        {
            Pill(c, 6, 4, 178, 78, 36, Hx("#8FE07A"), Hx("#3BAA4A"), Hx("#23782F"), 4);
            Tick(c, 95, 42, 40, White);
        }
        else
        {
            Pill(c, 6, 4, 178, 78, 36, Hx("#E3E6EA"), Hx("#B5BAC2"), Hx("#8C929C"), 4);
            Tick(c, 95, 42, 40, White.WithAlpha(0.75f));
        }
        return Done(c);
    }

    /// <summary>A plain wide button; its caption is a text label laid over it by the dialog.</summary>
    private static RgbaImage Wide(int w, Rgba top, Rgba bottom, Rgba rim)
    {
        // The pill keeps 6 pixels free at both sides, so a width of 300 gives a 288 pixel pill.
        // Its radius of 36 is half the height of 72.
        var c = NewCanvas(w, 84);
        Pill(c, 6, 4, w - 12, 72, 36, top, bottom, rim, 4);
        return Done(c);
    }
}
