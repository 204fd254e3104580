/*
 * Paints the scenery of a scene on a canvas: Back lays down what stands behind the figures, and
 * Front adds rain or snow on top. Back picks a painter from the scene's backdrop, and each painter
 * works from far to near, so later shapes cover earlier ones and the order of calls is the depth.
 * Most layouts hang on the scene's Horizon, where sky or wall meets ground, sea or floor. Random
 * placement draws on the Rng passed in, so adding, removing or reordering a draw changes
 * everything placed after it. Sun, Cloud and Rainbow are public because Backgrounds paints with
 * them too.
 */
using System.Numerics;
using Quiz.ContentGen.Raster;
using Quiz.ContentGen.Scenes;

namespace Quiz.ContentGen.Draw;

/// <summary>Skies, grounds, rooms and boards behind the figures, and the weather in front of them.</summary>
public static class Backdrops
{
    /// <summary>
    /// Coordinates are in scene units with y growing downward from the top edge. Several painters
    /// also use fixed positions, such as 492 for the lake shore and 645 for the rug, and these do
    /// not follow a change of W or H.
    /// </summary>
    private const float W = Scene.Width, H = Scene.Height;

    private static Rgba Hx(string s) => Rgba.Hex(s);

    /// <summary>
    /// Backdrops without a case of their own go to Outdoor, which tells Sea, Pond, Road and Sky
    /// apart itself.
    /// </summary>
    public static void Back(Canvas c, Scene s, Rng r)
    {
        switch (s.Backdrop)
        {
            case Backdrop.Underwater: Underwater(c, r); break;
            case Backdrop.Room: Wall(c, s, r, window: true); Floor(c, s); break;
            // The window draw is an argument, so it is taken from r before Wall starts and makes
            // its own draw for the window position.
            case Backdrop.Table: Wall(c, s, r, window: r.Chance(0.6f)); TableTop(c, s); break;
            case Backdrop.Board: Board(c, s, r); break;
            default: Outdoor(c, s, r); break;
        }
    }

    /// <summary>
    /// Looks at the weather alone, not the backdrop, so a scene set to rain gets streaks whatever
    /// stands behind them. Other weathers paint nothing and take nothing from r.
    /// </summary>
    public static void Front(Canvas c, Scene s, Rng r)
    {
        if (s.Weather == Weather.Rain)
        {
            for (int i = 0; i < 150; i++)
            {
                // Streaks lean 5 to the left over a fall of 18, so starts reach 20 past both sides
                // and 10 above the top to keep the edges from thinning out.
                float x = r.Range(-20f, W + 20), y = r.Range(-10f, H);
                c.Line(x, y, x - 5, y + 18, 2.6f, Hx("#E4F4FF").WithAlpha(0.8f));
            }
        }
        else if (s.Weather == Weather.Snow)
        {
            for (int i = 0; i < 170; i++)
            {
                float x = r.Range(0f, W), y = r.Range(0f, H), rr = r.Range(2.5f, 6.5f);
                // A slightly larger blue disc under the flake leaves a 0.8 rim, without which
                // white flakes would vanish against snow and pale cloud.
                c.FillCircle(x, y, rr + 0.8f, Hx("#9DB8D6").WithAlpha(0.5f));
                c.FillCircle(x, y, rr, Rgba.White);
            }
        }
    }

    // ---- outdoors ----

    private static (Rgba Top, Rgba Bottom) SkyColours(Weather w) => w switch
    {
        Weather.Rain => (Hx("#8D9DB0"), Hx("#D3DCE6")),
        Weather.Snow => (Hx("#A9BFD8"), Hx("#EDF3F9")),
        Weather.Night => (Hx("#202C66"), Hx("#5468B0")),
        Weather.Rainbow => (Hx("#66C3F5"), Hx("#E3F6FF")),
        _ => (Hx("#4FB2F2"), Hx("#D2F0FF")),
    };

    /// <summary>
    /// Sky first, then what hangs in it, then the land or sea that hides everything below the
    /// horizon.
    /// </summary>
    private static void Outdoor(Canvas c, Scene s, Rng r)
    {
        float hz = s.Horizon;
        (Rgba top, Rgba bottom) = SkyColours(s.Weather);
        Paint sky = c.Linear(0, 0, 0, hz + 40, new Stop(0, top), new Stop(1, bottom));
        // The sky is painted 80 past the horizon so no gap can show at the seam; ground or sea
        // covers the surplus.
        c.FillRect(0, 0, W, hz + 80, sky);
        // The sky paint is handed on because the night sky needs the very same gradient to cut its
        // crescent moon.
        SkyFeatures(c, s, r, sky, hz);
        if (s.Backdrop == Backdrop.Sea)
        {
            // The sea takes the place of the ground, so the hills, fence and grass of Ground are
            // skipped.
            Sea(c, s, r, hz);
            return;
        }
        // Lake and Road are laid over finished ground and hide the tufts or drifts that fall under
        // them.
        Ground(c, s, r, hz);
        if (s.Backdrop == Backdrop.Pond)
        {
            Lake(c, r);
        }
        else if (s.Backdrop == Backdrop.Road)
        {
            Road(c, s);
        }
    }

    private static void SkyFeatures(Canvas c, Scene s, Rng r, Paint sky, float hz)
    {
        // Side and position are drawn for every weather, though just the sun and the moon use
        // them, so the draws that follow start at the same point in the sequence.
        bool sunLeft = r.Chance(0.5f);
        float sunX = sunLeft ? r.Range(95f, 170f) : r.Range(790f, 865f), sunY = r.Range(90f, 120f);
        switch (s.Weather)
        {
            case Weather.Sunny:
                Sun(c, sunX, sunY, 58);
                Clouds(c, r, r.Range(2, 3), Rgba.White, hz, avoidX: sunX);
                break;
            case Weather.Rainbow:
                // The centre lies 60 below the horizon, so the ground painted later hides the ends
                // of the bands.
                Rainbow(c, r.Range(330f, 630f), hz + 60, r.Range(360f, 420f));
                // An avoidX of -999 turns avoidance off: cloud centres lie to the right of 0, far
                // more than 120 away.
                Clouds(c, r, 2, Rgba.White, hz, avoidX: -999);
                break;
            case Weather.Rain:
                Clouds(c, r, 5, Hx("#9AA6B5"), hz, avoidX: -999, big: true);
                break;
            case Weather.Snow:
                Clouds(c, r, 4, Hx("#DDE5EE"), hz, avoidX: -999, big: true);
                break;
            case Weather.Night:
                // These are 34 tries, not 34 stars. One landing near the moon is dropped before
                // its size and turn are drawn, so it uses up two draws instead of four.
                for (int i = 0; i < 34; i++)
                {
                    float x = r.Range(20f, W - 20), y = r.Range(15f, hz - 60);
                    // The moon's centre is at most 120 down and its glow has radius 70, so 190 is
                    // the lowest the glow can reach.
                    if (Math.Abs(x - sunX) < 90 && y < 190)
                    {
                        continue;
                    }
                    float rr = r.Range(4f, 9f);
                    c.Fill(Shapes.Star(x, y, rr, rr * 0.45f, 5, r.Range(0f, 1f)), Hx("#FFF3B8"));
                }
                Rgba glow = Hx("#FFF7C8").WithAlpha(0.15f);
                c.FillCircle(sunX, sunY, 70, glow);
                c.FillCircle(sunX, sunY, 50, Hx("#FFFBD0"));
                // The bite out of the full moon gets the sky back, and the glow over it.
                c.FillCircle(sunX + 24, sunY - 14, 44, sky);
                // Filling the bite with sky also wiped the glow there. The clip lets the glow
                // return inside the bite alone; unclipped, it would be laid twice over the rest.
                // The bite's centre is about 27.8 from the moon's, which leaves a crescent 50 +
                // 27.8 - 44 = 33.8 thick at its widest.
                c.ClipCircle(sunX + 24, sunY - 14, 44);
                c.FillCircle(sunX, sunY, 70, glow);
                // The clip has to go before anything else is painted, or the land would be cut to
                // this circle as well.
                c.ClearClip();
                break;
        }
    }

    /// <summary>
    /// Every length is a share of rad, so the face and rays keep their proportions at any size.
    /// </summary>
    public static void Sun(Canvas c, float x, float y, float rad)
    {
        // The halo fades to zero alpha exactly at its rim, so no edge shows against the sky.
        c.FillCircle(x, y, rad * 1.9f, c.Radial(x, y, rad * 1.9f, new Stop(0, Hx("#FFF6B0").WithAlpha(0.55f)),
            new Stop(1, Hx("#FFF6B0").WithAlpha(0))));
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart; the extra 0.13 radians keeps them off the exact
            // vertical and horizontal.
            float a = MathF.Tau * i / 12 + 0.13f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Rays run from 1.22 to 1.6 radii. At rad 58 that is about 71 to 93, leaving a gap of
            // 13 round the disc.
            c.Stroke([new Vector2(x, y) + d * rad * 1.22f, new Vector2(x, y) + d * rad * 1.6f], rad * 0.16f, Hx("#FFB21E"));
        }
        c.OCircle(x, y, rad, c.Radial(x - rad * 0.3f, y - rad * 0.3f, rad * 1.4f, new Stop(0, Hx("#FFF3A0")),
            new Stop(1, Hx("#FFC21E"))), Hx("#F29A12"), 2.5f);
        // A friendly face: closed happy eyes and a smile.
        Rgba ink = Hx("#9A5A12");
        // With y pointing down, angles from 1.1 to 1.9 pi pass over the top of the circle, giving
        // an arched, closed eye. The smile below runs through half pi instead and so hangs down.
        c.StrokeArc(x - rad * 0.33f, y - rad * 0.1f, rad * 0.14f, MathF.PI * 1.1f, MathF.PI * 1.9f, rad * 0.07f, ink);
        c.StrokeArc(x + rad * 0.33f, y - rad * 0.1f, rad * 0.14f, MathF.PI * 1.1f, MathF.PI * 1.9f, rad * 0.07f, ink);
        c.StrokeArc(x, y + rad * 0.08f, rad * 0.38f, 0.35f, MathF.PI - 0.35f, rad * 0.08f, ink);
        c.FillEllipse(x - rad * 0.55f, y + rad * 0.2f, rad * 0.14f, rad * 0.09f, Hx("#FF8C7A").WithAlpha(0.6f));
        c.FillEllipse(x + rad * 0.55f, y + rad * 0.2f, rad * 0.14f, rad * 0.09f, Hx("#FF8C7A").WithAlpha(0.6f));
    }

    /// <summary>
    /// The puffs reach about 0.87 of size to either side of x, so size is closer to half the width
    /// than to the whole.
    /// </summary>
    public static void Cloud(Canvas c, float x, float y, float size, Rgba colour)
    {
        (float dx, float dy, float rr)[] puffs = [(-0.55f, 0.1f, 0.32f), (-0.2f, -0.15f, 0.42f), (0.25f, -0.1f, 0.38f), (0.6f, 0.12f, 0.28f), (0, 0.15f, 0.35f)];
        // All shadows go down before any puff. In a single loop the shadow of a later puff would
        // stain the one before it.
        foreach ((float dx, float dy, float rr) in puffs)
        {
            c.FillCircle(x + dx * size, y + dy * size + size * 0.07f, rr * size, colour.Darken(0.1f));
        }
        foreach ((float dx, float dy, float rr) in puffs)
        {
            c.FillCircle(x + dx * size, y + dy * size, rr * size, colour);
        }
        c.FillEllipse(x - size * 0.2f, y - size * 0.25f, size * 0.16f, size * 0.08f, Rgba.White.WithAlpha(0.5f));
    }

    /// <summary>
    /// Gives each cloud its own equal slot and shifts it by up to a quarter slot, so neighbouring
    /// centres start at least half a slot apart.
    /// </summary>
    private static void Clouds(Canvas c, Rng r, int n, Rgba colour, float hz, float avoidX, bool big = false)
    {
        float slot = W / n;
        for (int i = 0; i < n; i++)
        {
            float x = slot * (i + 0.5f) + r.Range(-slot * 0.25f, slot * 0.25f);
            // A cloud centred within 120 of avoidX is pushed a further 110 away on the side it is
            // already on. With the sun at 130, a cloud at 150 moves to 260.
            if (Math.Abs(x - avoidX) < 120)
            {
                x += x < avoidX ? -110 : 110;
            }
            // The horizon must lie lower than 150, or the upper limit, hz - 90, would fall under
            // the lower one of 60.
            float y = r.Range(60f, Math.Min(200f, hz - 90));
            Cloud(c, x, y, big ? r.Range(110f, 150f) : r.Range(70f, 105f), colour);
        }
    }

    public static void Rainbow(Canvas c, float cx, float cy, float radius)
    {
        string[] bands = ["#F2514B", "#FF9A2E", "#FFD93B", "#5BC85A", "#4A9BE8", "#9A63D6"];
        for (int i = 0; i < bands.Length; i++)
        {
            // Bands are 20 wide but step inward by 19, so neighbours overlap by 1 and no sky shows
            // between them. Pi to Tau is the upper half of the circle with y pointing down.
            c.StrokeArc(cx, cy, radius - i * 19, MathF.PI, MathF.Tau, 20, Hx(bands[i]).WithAlpha(0.9f));
        }
    }

    private static (Rgba Hill, Rgba Hill2, Rgba Top, Rgba Bottom) GroundColours(Scene s)
    {
        var set = s.Season switch
        {
            Season.Autumn => (Hx("#D9C76A"), Hx("#C7B456"), Hx("#CDBB5E"), Hx("#B09B45")),
            Season.Winter => (Hx("#FFFFFF"), Hx("#EAF1F8"), Hx("#F6F9FC"), Hx("#D9E5F0")),
            _ => (Hx("#A9E06C"), Hx("#8ED158"), Hx("#80CB4C"), Hx("#5DB33A")),
        };
        return set;
    }

    private static void Ground(Canvas c, Scene s, Rng r, float hz)
    {
        var (hill, hill2, top, bottom) = GroundColours(s);
        // The hill centres lie below the horizon and the ground rectangle covers their lower
        // parts, so just 70 of the first hill and 50 of the second rise into view.
        c.FillEllipse(r.Range(150f, 350f), hz + 40, r.Range(380f, 460f), 110, hill);
        c.FillEllipse(r.Range(620f, 820f), hz + 50, r.Range(380f, 460f), 100, hill2);
        c.FillRect(0, hz, W, H - hz, c.Linear(0, hz, 0, H, new Stop(0, top), new Stop(1, bottom)));
        // For a Sky backdrop the test stops before the chance is drawn, so the generator is one
        // draw behind the other backdrops from here on.
        if (s.Backdrop != Backdrop.Sky && r.Chance(0.4f))
        {
            Fence(c, r.Range(0f, 300f), r.Range(500f, 960f), hz + 18);
        }
        if (s.Season != Season.Winter)
        {
            Rgba tuft = bottom.Darken(0.15f);
            for (int i = 0; i < 40; i++)
            {
                float x = r.Range(0f, W), y = r.Range(hz + 20, H);
                // Fakes distance: k grows from 0.6 at the horizon to 1.6 at the bottom edge.
                // Halfway down it is 1.1, which makes the middle blade 16.5 tall.
                float k = 0.6f + (y - hz) / (H - hz);
                c.Line(x, y, x - 5 * k, y - 12 * k, 2.5f * k, tuft);
                c.Line(x, y, x, y - 15 * k, 2.5f * k, tuft);
                c.Line(x, y, x + 5 * k, y - 12 * k, 2.5f * k, tuft);
            }
        }
        else
        {
            for (int i = 0; i < 14; i++)
            {
                c.FillEllipse(r.Range(0f, W), r.Range(hz + 30, H), r.Range(40f, 90f), r.Range(6f, 12f), Hx("#C9D9EA").WithAlpha(0.5f));
            }
        }
    }

    /// <summary>
    /// The argument y is the ground line. Rails go first so the pickets cover them.
    /// </summary>
    private static void Fence(Canvas c, float x0, float x1, float y)
    {
        Rgba wood = Hx("#F2E2C4"), line = Hx("#9C7A55");
        c.FillRoundRect(x0, y - 38, x1 - x0, 8, 3, line);
        c.FillRoundRect(x0, y - 18, x1 - x0, 8, 3, line);
        // Pickets are 16 wide and 30 apart. One may start just short of x1 - 10 and so end up to 6
        // past the rails.
        for (float x = x0 + 8; x < x1 - 10; x += 30)
        {
            c.ORoundRect(x, y - 52, 16, 52, 6, wood, line, 2);
        }
    }

    /// <summary>
    /// The shore sits at a fixed height, 479 to 505, and not at the horizon. The outline starts and
    /// ends in the bottom corners so that it closes below the water.
    /// </summary>
    private static void Lake(Canvas c, Rng r)
    {
        var shore = new List<Vector2> { new(0, H) };
        for (int i = 0; i <= 24; i++)
        {
            float x = W * i / 24f;
            shore.Add(new Vector2(x, 492 + 10 * MathF.Sin(i * 1.3f) + r.Range(-3f, 3f)));
        }
        shore.Add(new Vector2(W, H));
        // The same outline raised by 7 and painted first leaves a thin beach above the water.
        c.Fill(shore.Select(v => v + new Vector2(0, -7)), Hx("#E8D7A6"));
        c.Fill(shore, c.Linear(0, 490, 0, H, new Stop(0, Hx("#8FDAF7")), new Stop(1, Hx("#3C9FDE"))));
        for (int i = 0; i < 16; i++)
        {
            float x = r.Range(30f, W - 30), y = r.Range(530f, 710f);
            c.StrokeArc(x, y, r.Range(14f, 26f), MathF.PI * 1.15f, MathF.PI * 1.85f, 2.5f, Rgba.White.WithAlpha(0.6f));
        }
        for (int i = 0; i < 3; i++)
        {
            float x = r.Range(40f, W - 40), y = r.Range(690f, 712f);
            c.FillEllipse(x, y, 34, 11, Hx("#4FAE45"));
            // A lighter wedge on the right of the leaf reads as the slit of a lily pad.
            c.FillPolygon(Hx("#6CC35E"), new Vector2(x, y), new Vector2(x + 30, y - 6), new Vector2(x + 30, y + 4));
        }
    }

    /// <summary>
    /// The road is a fixed band: kerb from 478, asphalt from 490 to 700, kerb to 710. Dashes are 52
    /// long with gaps of 38.
    /// </summary>
    private static void Road(Canvas c, Scene s)
    {
        c.FillRect(0, 478, W, 12, Hx("#C3C8D0"));
        c.FillRect(0, 490, W, 210, Hx("#80878F"));
        c.FillRect(0, 700, W, 10, Hx("#C3C8D0"));
        for (float x = 10; x < W; x += 90)
        {
            c.FillRoundRect(x, 592, 52, 8, 4, Hx("#FFFFFF").WithAlpha(0.9f));
        }
        if (s.Season == Season.Winter)
        {
            // The snow strips overlap each kerb by 2, so no ground shows between them.
            c.FillRect(0, 470, W, 10, Rgba.White);
            c.FillRect(0, 708, W, 12, Rgba.White);
        }
    }

    private static void Sea(Canvas c, Scene s, Rng r, float hz)
    {
        c.FillRect(0, hz, W, H - hz, c.Linear(0, hz, 0, H, new Stop(0, Hx("#5CC0EE")), new Stop(1, Hx("#1F72C0"))));
        c.FillRect(0, hz - 2, W, 5, Rgba.White.WithAlpha(0.5f));
        for (int i = 0; i < 40; i++)
        {
            float y = r.Range(hz + 15, H - 5), x = r.Range(0f, W);
            // Waves grow from half size at the horizon to one and a half at the bottom; halfway, k
            // is 1 and the radius 14.
            float k = 0.5f + (y - hz) / (H - hz);
            c.StrokeArc(x, y, 14 * k, MathF.PI * 1.15f, MathF.PI * 1.85f, 2.6f * k, Rgba.White.WithAlpha(0.55f));
        }
    }

    // ---- other places ----

    private static void Underwater(Canvas c, Rng r)
    {
        c.Clear(c.Linear(0, 0, 0, H, new Stop(0, Hx("#86DDF6")), new Stop(1, Hx("#2273B6"))));
        for (int i = 0; i < 5; i++)
        {
            float x = r.Range(0f, W);
            // Each shaft of light is 60 wide at the surface and 120 at the bottom, drifting right
            // as it falls.
            c.FillPolygon(Rgba.White.WithAlpha(0.09f), new Vector2(x, 0), new Vector2(x + 60, 0),
                new Vector2(x + 160, H), new Vector2(x + 40, H));
        }
        var sand = new List<Vector2> { new(0, H) };
        for (int i = 0; i <= 20; i++)
        {
            sand.Add(new Vector2(W * i / 20f, 655 + 14 * MathF.Sin(i * 0.9f + r.Range(0f, 0.5f))));
        }
        sand.Add(new Vector2(W, H));
        c.Fill(sand, c.Linear(0, 640, 0, H, new Stop(0, Hx("#F6DFA8")), new Stop(1, Hx("#E2C182"))));
        // The weeds keep to the sides and leave the middle, 230 to 740, free. All four positions
        // are drawn before the first height.
        foreach (float x in new[] { r.Range(30f, 120f), r.Range(150f, 230f), r.Range(740f, 820f), r.Range(850f, 930f) })
        {
            float h = r.Range(150f, 260f);
            var pts = Enumerable.Range(0, 20).Select(i => new Vector2(x + 14 * MathF.Sin(i * 0.7f), 675 - h * i / 19f)).ToArray();
            // Two strokes of 20 and 12 along one path leave a dark edge of 4 on either side.
            c.Stroke(pts, 20, Hx("#2E9A56"));
            c.Stroke(pts, 12, Hx("#4DC06E"));
        }
        for (int i = 0; i < 3; i++)
        {
            float x = r.Range(80f, W - 80);
            c.OEllipse(x, 690, r.Range(30f, 55f), r.Range(18f, 26f), Hx("#9AA3AE"), Hx("#6F7883"), 2);
        }
        for (int i = 0; i < 18; i++)
        {
            float x = r.Range(20f, W - 20), y = r.Range(30f, 620f), rr = r.Range(5f, 13f);
            c.Ring(x, y, rr, rr - 2.2f, Rgba.White.WithAlpha(0.75f));
            c.FillCircle(x - rr * 0.35f, y - rr * 0.35f, rr * 0.25f, Rgba.White.WithAlpha(0.8f));
        }
    }

    /// <summary>
    /// The palettes here are indexed by the remainder of Style, so Style must not be negative.
    /// </summary>
    private static readonly string[] WallColours = ["#FFE4C8", "#D8F3E4", "#E9DEFB", "#D9ECFF", "#FFE0EA"];
    private static readonly string[] RugColours = ["#FF8DBE", "#6FCDF6", "#FFD531", "#9ED86A", "#B48CF0"];

    /// <summary>
    /// Style decides three things: colour by Style % 5, pattern by Style / 5 % 2, window side by
    /// Style % 2. Style 7 gives the third colour, dots, and a window on the left. The generator is
    /// used just for the window's exact position.
    /// </summary>
    private static void Wall(Canvas c, Scene s, Rng r, bool window)
    {
        Rgba wall = Hx(WallColours[s.Style % WallColours.Length]);
        float floorY = s.Horizon;
        c.FillRect(0, 0, W, floorY, c.Linear(0, 0, 0, floorY, new Stop(0, wall.Lighten(0.3f)), new Stop(1, wall)));
        if (s.Style / 5 % 2 == 0)
        {
            for (float x = 0; x < W; x += 64)
            {
                c.FillRect(x, 0, 26, floorY, wall.Darken(0.05f).WithAlpha(0.6f));
            }
        }
        else
        {
            for (float y = 30; y < floorY - 20; y += 56)
            {
                // Since y is a float, the remainder keeps its fraction. Rows start at about 37,
                // then 69, then 37 again: a shift of half the 64 spacing.
                for (float x = (y / 56 % 2) * 32 + 20; x < W; x += 64)
                {
                    c.FillCircle(x, y, 6, Rgba.White.WithAlpha(0.55f));
                }
            }
        }
        if (window)
        {
            float wx = s.Style % 2 == 0 ? r.Range(560f, 640f) : r.Range(120f, 200f);
            float wy = 70, ww = 240, wh = 230;
            c.ORoundRect(wx, wy, ww, wh, 14, Rgba.White, Hx("#C9B28F"), 4);
            c.FillRoundRect(wx + 14, wy + 14, ww - 28, wh - 28, 8,
                c.Linear(0, wy, 0, wy + wh, new Stop(0, Hx("#6CC6F5")), new Stop(1, Hx("#D6F2FF"))));
            // The cloud goes in before the glazing bars so that they cross in front of it.
            Cloud(c, wx + ww * 0.6f, wy + wh * 0.4f, 48, Rgba.White);
            c.FillRect(wx + ww / 2 - 5, wy + 14, 10, wh - 28, Rgba.White);
            c.FillRect(wx + 14, wy + wh / 2 - 5, ww - 28, 10, Rgba.White);
            // Shifting by 2 in a list of five means the curtains cannot match the rug, which uses
            // the unshifted index.
            Rgba curtain = Hx(RugColours[(s.Style + 2) % RugColours.Length]);
            foreach (float side in new[] { -1f, 1f })
            {
                float cx = side < 0 ? wx - 8 : wx + ww + 8;
                var pts = new List<Vector2> { new(cx - 30, wy - 20), new(cx + 30, wy - 20) };
                for (int i = 0; i <= 12; i++)
                {
                    float t = i / 12f;
                    // Just the right-hand edge is shaped: going down, it moves 22 toward the
                    // window on the left curtain and 22 inward on the right one, with a ripple of
                    // 6.
                    pts.Add(new Vector2(cx + 30 - side * 22 * t + 6 * MathF.Sin(t * 14), wy - 20 + (wh + 60) * t));
                }
                pts.Add(new Vector2(cx - 30, wy + wh + 40));
                c.OShape(pts, curtain, curtain.Darken(0.25f), 2);
            }
            // The rail comes last because it hides the top 2 of the curtains.
            c.FillRoundRect(wx - 50, wy - 30, ww + 100, 12, 6, Hx("#B98B5C"));
        }
        // The skirting board is painted over the pattern, so stripes stop cleanly above the floor.
        c.FillRect(0, floorY - 22, W, 22, Rgba.White);
        c.FillRect(0, floorY - 4, W, 4, Hx("#D9CBB8"));
    }

    private static void Floor(Canvas c, Scene s)
    {
        float y0 = s.Horizon;
        c.FillRect(0, y0, W, H - y0, c.Linear(0, y0, 0, H, new Stop(0, Hx("#E7B679")), new Stop(1, Hx("#C98C4B"))));
        // Long floorboards: thin seams between rows, few joints.
        int row = 0;
        for (float y = y0; y < H; y += 38, row++)
        {
            c.FillRect(0, y, W, 1.8f, Hx("#A8713A").WithAlpha(0.55f));
            // Joints start at 130, 340 or 550 in turn, so they do not line up in neighbouring
            // rows.
            for (float x = 130 + row % 3 * 210; x < W; x += 640)
            {
                c.FillRect(x, y, 1.8f, 38, Hx("#A8713A").WithAlpha(0.4f));
            }
        }
        Rgba rug = Hx(RugColours[s.Style % RugColours.Length]);
        c.FillEllipse(480, 645, 430, 80, rug.Darken(0.15f));
        c.FillEllipse(480, 645, 410, 68, rug);
        // The even-odd rule fills just the space between the two ellipses, a ring 12 wide at the
        // sides and 7 at top and bottom.
        c.Fill(new Outline { EvenOdd = true }.Add(Shapes.Ellipse(480, 645, 380, 55, 0, c.Detail))
            .Add(Shapes.Ellipse(480, 645, 368, 48, 0, c.Detail)), Rgba.White.WithAlpha(0.7f));
    }

    private static void TableTop(Canvas c, Scene s)
    {
        float y0 = s.Horizon + 40;
        Rgba cloth = Hx(RugColours[s.Style % RugColours.Length]);
        c.FillRect(0, s.Horizon, W, 40, Hx("#D9A066"));
        c.FillRect(0, y0, W, H - y0, Hx("#FFFDF6"));
        // Translucent columns and rows cross to make a checked cloth. Where they overlap, two
        // coats of 0.35 add up to about 0.58 cover.
        for (float x = 0; x < W; x += 80)
        {
            c.FillRect(x, y0, 40, H - y0, cloth.WithAlpha(0.35f));
        }
        for (float y = y0; y < H; y += 80)
        {
            c.FillRect(0, y, W, 40, cloth.WithAlpha(0.35f));
        }
        c.FillRect(0, y0, W, 8, cloth.Darken(0.2f).WithAlpha(0.6f));
    }

    /// <summary>Points every <paramref name="step"/> pixels along a closed outline.</summary>
    private static List<Vector2> Resample(List<Vector2> pts, float step)
    {
        var result = new List<Vector2>();
        // Distance into the next edge at which the next point is due. With step 14 and an edge of
        // 20, points fall at 0 and 14 and the carry is 8, since 6 were left over.
        float carry = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Count];
            float len = Vector2.Distance(a, b);
            float t = carry;
            // An edge shorter than the carry, or of zero length, adds no point and is never
            // divided by. The step must be positive, or this loop would not end.
            while (t < len)
            {
                result.Add(Vector2.Lerp(a, b, t / len));
                t += step;
            }
            carry = t - len;
        }
        return result;
    }

    private static readonly string[] BoardColours = ["#FFF1B8", "#FFD9E8", "#D4F4E2", "#E4DCFF", "#D6EEFF"];

    private static void Board(Canvas c, Scene s, Rng r)
    {
        Rgba bg = Hx(BoardColours[s.Style % BoardColours.Length]);
        c.Clear(c.Linear(0, 0, W, H, new Stop(0, bg.Lighten(0.3f)), new Stop(1, bg)));
        // Stripes lean right by H over the full height, so they start at -H to fill the top left
        // corner.
        for (float x = -H; x < W; x += 90)
        {
            c.FillPolygon(Rgba.White.WithAlpha(0.25f), new Vector2(x, H), new Vector2(x + 40, H),
                new Vector2(x + 40 + H, 0), new Vector2(x + H, 0));
        }
        c.FillRoundRect(34, 34, W - 68, H - 68, 38, Hx("#FFFDF7").WithAlpha(0.85f));
        Rgba dash = bg.Darken(0.25f);
        var border = Resample(Shapes.RoundRect(50, 50, W - 100, H - 100, 28, 1).ToList(), 14);
        // Joining points 0 and 1, then 2 and 3, gives dashes and gaps of 14 each. An odd point
        // left at the end is ignored.
        for (int i = 0; i + 1 < border.Count; i += 2)
        {
            c.Line(border[i].X, border[i].Y, border[i + 1].X, border[i + 1].Y, 5, dash);
        }
    }
}
