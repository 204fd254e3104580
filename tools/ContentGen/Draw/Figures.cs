/*
 * Draws one item of a scene as a cartoon figure. Draw sets up the canvas so that one unit equals
 * the item's height, with the ground at y = 0, the top near y = -1 and x = 0 in the middle, then
 * hands a Pen to the method for the item's kind. Those methods use this unit space and paint from
 * back to front, so swapping two calls changes what covers what. Many parts come in mirrored
 * pairs, made by a loop over -1 and 1. Figures seen from the side look right; Draw mirrors them
 * when the item faces left.
 */
using System.Numerics;
using Quiz.ContentGen.Raster;
using Quiz.ContentGen.Scenes;
using static Quiz.ContentGen.Draw.Pen;

namespace Quiz.ContentGen.Draw;

/// <summary>How a figure sits in its picture: in the air, on water, in which season.</summary>
public readonly record struct FigureContext(bool InAir, bool OnWater, Season Season);

/// <summary>Cute figures built from simple shapes, one drawing per kind.</summary>
public static class Figures
{
    /// <summary>
    /// The point X, Y is where the figure meets the ground. H must not be zero, because the outline
    /// width is divided by it.
    /// </summary>
    public static void Draw(Canvas c, Item item, FigureContext ctx)
    {
        c.Push();
        // Lift raises the figure alone. The dust of a jump uses the plain Y and so stays on the
        // ground.
        c.Translate(item.X, item.Y - item.Lift);
        if (item.Pose == Pose.Lean)
        {
            // The tilt, about 7 degrees, is applied outside the mirroring below, which therefore
            // does not turn it round; that is why its sign depends on the facing.
            c.Rotate((item.FaceLeft ? -1 : 1) * 0.12f);
        }
        // A negative x scale mirrors the figure. The pen width made next is divided by H to undo
        // this scaling: at H = 50 the line is 2.4 pixels wide, at H = 100 it is 2.7.
        c.ScaleBy(item.FaceLeft ? -item.H : item.H, item.H);
        // About 2.4 px of outline on a small figure, a little more on big ones.
        var p = new Pen(c, Ink, (2.1f + item.H * 0.006f) / item.H) { Asleep = item.Pose == Pose.Sleep };
        Rgba col = Colours.Of(item.Hue);
        // Seeded from the item, so the same item looks the same each time. Tree is the one figure
        // that receives it.
        var r = new Rng((ulong)item.Seed);
        // There is no default, so a Kind without a case draws no body and raises no error. Missing
        // reaches a figure just where a case turns it into a flag, which is true while the part is
        // present. Kinds that are not passed col have fixed colours or take them from the season.
        switch (item.Kind)
        {
            case Kind.Cat: Cat(p, col, item.Hue, item.Missing != Part.Tail); break;
            case Kind.Dog: Dog(p, col, item.Hue); break;
            case Kind.Fish: Fish(p, col, item.Missing != Part.Tail); break;
            case Kind.Bird: Bird(p, col, ctx.InAir); break;
            case Kind.Frog: Frog(p, col); break;
            case Kind.Bear: Bear(p, col); break;
            case Kind.Bunny: Bunny(p, col, item.Missing != Part.Ear); break;
            case Kind.Duck: Duck(p, col, ctx.OnWater); break;
            case Kind.Pig: Pig(p, col); break;
            case Kind.Hedgehog: Hedgehog(p); break;
            case Kind.Mouse: Mouse(p, col); break;
            case Kind.Butterfly: Butterfly(p, col); break;
            case Kind.Turtle: Turtle(p); break;
            case Kind.Elephant: Elephant(p, col, item.Missing != Part.Trunk); break;
            case Kind.Snail: Snail(p, col); break;
            case Kind.Apple: Apple(p, col); break;
            case Kind.Pear: Pear(p, col); break;
            case Kind.Banana: Banana(p, col); break;
            case Kind.Orange: Orange(p, col); break;
            case Kind.Lemon: Lemon(p, col); break;
            case Kind.Carrot: Carrot(p, col); break;
            case Kind.Strawberry: Strawberry(p, col); break;
            case Kind.Watermelon: Watermelon(p); break;
            case Kind.Ball: Ball(p, col); break;
            case Kind.Cube: Cube(p, col); break;
            case Kind.Balloon: Balloon(p, col); break;
            case Kind.Pyramid: Pyramid(p); break;
            case Kind.Car: Car(p, col, item.Missing != Part.Wheel); break;
            case Kind.Bus: Bus(p, col, item.Missing != Part.Wheel); break;
            case Kind.Truck: Truck(p, col); break;
            case Kind.Plane: Plane(p, col); break;
            case Kind.Boat: Boat(p, col); break;
            case Kind.Circle: Circle(p, col); break;
            case Kind.Square: Square(p, col); break;
            case Kind.Triangle: Triangle(p, col); break;
            case Kind.Star: Star(p, col); break;
            case Kind.Heart: Heart(p, col); break;
            case Kind.House: House(p, col, ctx.Season, item.Missing != Part.Door); break;
            case Kind.Tree: Tree(p, ctx.Season, r); break;
            case Kind.Flower: Flower(p, col); break;
            case Kind.Mushroom: Mushroom(p, col); break;
            case Kind.Table: Table(p); break;
        }
        // Runs before Pop, so the letters share the figure's place, scale and tilt.
        if (item.Pose == Pose.Sleep)
        {
            Snore(p);
        }
        // Back to scene pixels, which the dust below relies on.
        c.Pop();
        if (item.Pose == Pose.Jump)
        {
            // Little puffs of dust where the feet left the ground.
            foreach (float side in new[] { -1f, 1f })
            {
                for (int k = 0; k < 2; k++)
                {
                    // With W = 80 and H = 100 the first puff is 27.2 from the middle with radius
                    // 4.5, the second 34.2 with radius 3.3. The second also floats one radius
                    // above the ground.
                    float x = item.X + side * (item.W * 0.34f + k * item.H * 0.07f), rr = item.H * (0.045f - k * 0.012f);
                    c.OCircle(x, item.Y - rr - k * rr, rr, Rgba.White.WithAlpha(0.85f), Ink.WithAlpha(0.5f), 1.6f);
                }
            }
        }
    }

    /// <summary>"Z z z" rising over a sleeper's head.</summary>
    private static void Snore(Pen p)
    {
        Rgba z = Rgba.Hex("#5A6FD0");
        // The first letter starts to the right of the head, at the height of its top.
        float x = 0.3f, y = -1.0f, s = 0.11f;
        for (int i = 0; i < 3; i++)
        {
            p.Stroke([V(x, y), V(x + s, y), V(x, y + s), V(x + s, y + s)], 0.022f + s * 0.05f, z);
            // The steps use the size of the letter just drawn, so they must come before the
            // shrink. Sizes run 0.11, 0.083, 0.062 while x goes 0.3, 0.42, 0.51.
            x += s * 1.1f;
            y -= s * 1.2f;
            s *= 0.75f;
        }
    }

    private static void Table(Pen p)
    {
        Rgba wood = Rgba.Hex("#B07A4A"), dark = Rgba.Hex("#8A5A34");
        // Back legs are shorter and thinner, so the table stands in the room rather than on the wall.
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            // These end at -0.1, not at the ground, which puts them further back.
            p.RoundRect(x - 0.025f, -0.86f, 0.05f, 0.76f, 0.015f, dark);
        }
        foreach (float x in new[] { -0.66f, 0.66f })
        {
            p.RoundRect(x - 0.035f, -0.84f, 0.07f, 0.84f, 0.02f, wood);
        }
        // The top is narrower at the back, 1.2 against 1.44 in front, to suggest depth. The slab
        // after it hides the upper ends of the legs.
        p.Shape([V(-0.6f, -0.98f), V(0.6f, -0.98f), V(0.72f, -0.86f), V(-0.72f, -0.86f)], wood.Lighten(0.15f), false);
        p.RoundRect(-0.73f, -0.87f, 1.46f, 0.07f, 0.02f, wood);
    }

    /// <summary>
    /// The pale tint of bellies and muzzles, taken from the coat so that it suits any hue.
    /// </summary>
    private static Rgba Light(Rgba c) => c.Lighten(0.55f);

    private static bool Dark(Hue h) => h is Hue.Black or Hue.Brown;

    // ---- animals ----

    private static void Cat(Pen p, Rgba fur, Hue hue, bool tail)
    {
        Rgba inner = Rgba.Hex("#FFB3C6");
        if (tail)
        {
            // Drawn first and rooted inside the body, which then hides the joint. A cat without a
            // tail needs no other change.
            p.Tube(Shapes.Quad(V(0.18f, -0.1f), V(0.55f, -0.12f), V(0.4f, -0.55f)).ToArray(), 0.085f, fur);
        }
        p.Ellipse(0, -0.26f, 0.26f, 0.25f, fur);
        // White fur cannot be made visibly lighter, so a white cat gets a cream belly instead.
        p.C.FillEllipse(0, -0.22f, 0.14f, 0.16f, hue == Hue.White ? Rgba.Hex("#FFF4E0") : Light(fur));
        p.Ellipse(-0.1f, -0.035f, 0.075f, 0.05f, fur);
        p.Ellipse(0.1f, -0.035f, 0.075f, 0.05f, fur);
        foreach (float s in new[] { -1f, 1f })
        {
            // The lower corners of the ears lie within the head ellipse drawn afterwards, so just
            // the tips stay in view.
            p.Shape([V(s * 0.3f, -0.7f), V(s * 0.25f, -0.98f), V(s * 0.06f, -0.86f)], fur);
            p.C.FillPolygon(inner, V(s * 0.255f, -0.76f), V(s * 0.235f, -0.92f), V(s * 0.12f, -0.85f));
        }
        p.Ellipse(0, -0.65f, 0.31f, 0.27f, fur);
        // Three short stripes on the brow mark a ginger cat; they need the head beneath them.
        if (hue == Hue.Ginger)
        {
            foreach (float x in new[] { -0.07f, 0f, 0.07f })
            {
                p.Stroke([V(x, -0.9f), V(x, -0.82f)], 0.025f, fur.Darken(0.25f));
            }
        }
        bool dark = Dark(hue) || hue == Hue.Black;
        p.Eye(-0.11f, -0.68f, 0.045f, dark);
        p.Eye(0.11f, -0.68f, 0.045f, dark);
        p.C.FillEllipse(0, -0.605f, 0.032f, 0.022f, Rgba.Hex("#FF7E9D"));
        // On dark fur the normal line colour would be lost, so mouth and whiskers turn pale.
        Rgba mouth = dark ? Rgba.Hex("#F3E9FF") : p.Line;
        p.Stroke(Shapes.Quad(V(0, -0.585f), V(-0.02f, -0.54f), V(-0.07f, -0.56f)).ToArray(), p.Lw * 0.8f, mouth);
        p.Stroke(Shapes.Quad(V(0, -0.585f), V(0.02f, -0.54f), V(0.07f, -0.56f)).ToArray(), p.Lw * 0.8f, mouth);
        foreach (float s in new[] { -1f, 1f })
        {
            p.Stroke([V(s * 0.15f, -0.6f), V(s * 0.37f, -0.63f)], p.Lw * 0.6f, mouth);
            p.Stroke([V(s * 0.15f, -0.57f), V(s * 0.36f, -0.53f)], p.Lw * 0.6f, mouth);
        }
        p.Cheeks(0, -0.585f, 0.2f, 0.05f);
    }

    private static void Dog(Pen p, Rgba fur, Hue hue)
    {
        // A white dog gets fixed brown ears in place of a darker shade of its coat, in keeping
        // with the patch near its eye.
        Rgba ear = hue == Hue.White ? Rgba.Hex("#9A6840") : fur.Darken(0.28f);
        p.Tube(Shapes.Quad(V(0.2f, -0.14f), V(0.45f, -0.2f), V(0.44f, -0.45f)).ToArray(), 0.07f, fur);
        p.Ellipse(0, -0.26f, 0.27f, 0.25f, fur);
        p.C.FillEllipse(0, -0.21f, 0.14f, 0.15f, Light(fur));
        p.Ellipse(-0.11f, -0.035f, 0.08f, 0.05f, fur);
        p.Ellipse(0.11f, -0.035f, 0.08f, 0.05f, fur);
        p.Ellipse(0, -0.65f, 0.3f, 0.27f, fur);
        if (hue == Hue.White)
        {
            // Must follow the head and precede the eye, which sits in the middle of the patch.
            p.C.FillEllipse(0.12f, -0.71f, 0.1f, 0.09f, Rgba.Hex("#C89A6A"));
        }
        // The ears come after the head and hang over its sides, unlike the cat's, which stand
        // behind it. Opposite angles mirror them.
        p.Ellipse(-0.29f, -0.63f, 0.085f, 0.19f, ear, 0.35f);
        p.Ellipse(0.29f, -0.63f, 0.085f, 0.19f, ear, -0.35f);
        p.Ellipse(0, -0.55f, 0.14f, 0.1f, Light(fur), 0, false);
        // Collar with a tag.
        p.RoundRect(-0.17f, -0.43f, 0.34f, 0.05f, 0.02f, Rgba.Hex("#E8403A"));
        // The tag overlaps the lower edge of the collar, so it has to follow it.
        p.Circle(0, -0.37f, 0.03f, Rgba.Hex("#FFD531"));
        p.Eye(-0.11f, -0.7f, 0.045f);
        p.Eye(0.11f, -0.7f, 0.045f);
        p.Ellipse(0, -0.59f, 0.055f, 0.04f, EyeDark, 0, false);
        // The tongue goes before the smile, so the line of the mouth crosses its upper end.
        p.C.FillEllipse(0.03f, -0.485f, 0.035f, 0.045f, Rgba.Hex("#FF7E9D"));
        p.Smile(0, -0.53f, 0.14f, 0.04f);
        p.Cheeks(0, -0.57f, 0.19f, 0.045f);
    }

    private static void Bear(Pen p, Rgba fur)
    {
        Rgba tan = Rgba.Hex("#E2B889");
        // Ears are placed before the head, which covers their lower part.
        p.Circle(-0.22f, -0.87f, 0.09f, fur);
        p.Circle(0.22f, -0.87f, 0.09f, fur);
        p.C.FillCircle(-0.22f, -0.87f, 0.05f, tan);
        p.C.FillCircle(0.22f, -0.87f, 0.05f, tan);
        // The arms are centred almost on the edge of the body, so about half of each disappears
        // when the body is painted.
        p.Ellipse(-0.27f, -0.3f, 0.08f, 0.12f, fur, 0.5f);
        p.Ellipse(0.27f, -0.3f, 0.08f, 0.12f, fur, -0.5f);
        p.Ellipse(0, -0.27f, 0.28f, 0.26f, fur);
        // Belly, muzzle and inner ears share one fixed tan, whatever the fur colour.
        p.C.FillEllipse(0, -0.24f, 0.16f, 0.16f, tan);
        p.Ellipse(-0.13f, -0.04f, 0.09f, 0.055f, fur);
        p.Ellipse(0.13f, -0.04f, 0.09f, 0.055f, fur);
        p.Ellipse(0, -0.65f, 0.3f, 0.27f, fur);
        // Muzzle before nose and mouth, since both lie on it.
        p.Ellipse(0, -0.565f, 0.13f, 0.095f, tan, 0, false);
        p.Ellipse(0, -0.6f, 0.05f, 0.035f, EyeDark, 0, false);
        p.Smile(0, -0.545f, 0.1f, 0.035f);
        p.Eye(-0.12f, -0.7f, 0.04f);
        p.Eye(0.12f, -0.7f, 0.04f);
        p.Cheeks(0, -0.6f, 0.2f, 0.045f);
    }

    private static void Bunny(Pen p, Rgba fur, bool bothEars)
    {
        Rgba pink = Rgba.Hex("#FFB3C6");
        // With one ear missing, the one at -0.1 stays; that is the left one unless the figure is
        // mirrored.
        foreach (float s in bothEars ? new[] { -1f, 1f } : [-1f])
        {
            // The ears reach down to about -0.61 while the head starts at -0.69, so the head hides
            // their roots.
            p.Ellipse(s * 0.1f, -0.8f, 0.065f, 0.19f, fur, s * 0.15f);
            p.C.FillEllipse(s * 0.1f, -0.79f, 0.032f, 0.14f, pink, s * 0.15f);
        }
        // The tail is white for any fur and goes behind the body, which leaves a small round edge
        // at the right.
        p.Circle(0.2f, -0.14f, 0.07f, Rgba.White);
        p.Ellipse(0, -0.2f, 0.23f, 0.19f, fur);
        p.C.FillEllipse(0, -0.17f, 0.12f, 0.12f, Rgba.White.Mix(fur, 0.3f));
        p.Ellipse(-0.11f, -0.03f, 0.085f, 0.045f, fur);
        p.Ellipse(0.11f, -0.03f, 0.085f, 0.045f, fur);
        p.Ellipse(0, -0.49f, 0.24f, 0.2f, fur);
        p.Eye(-0.09f, -0.52f, 0.036f);
        p.Eye(0.09f, -0.52f, 0.036f);
        p.C.FillEllipse(0, -0.455f, 0.028f, 0.02f, Rgba.Hex("#FF7E9D"));
        p.RoundRect(-0.03f, -0.43f, 0.06f, 0.045f, 0.01f, Rgba.White, false);
        // The line down the middle splits the white block into two front teeth.
        p.Stroke([V(0, -0.43f), V(0, -0.39f)], p.Lw * 0.5f);
        p.Cheeks(0, -0.45f, 0.15f, 0.04f);
    }

    private static void Mouse(Pen p, Rgba fur)
    {
        Rgba pink = Rgba.Hex("#FFB3C6");
        // The tail begins inside the body outline, so the body must be painted afterwards.
        p.Tube(Shapes.Cubic(V(0.15f, -0.08f), V(0.45f, -0.05f), V(0.5f, -0.3f), V(0.38f, -0.38f)).ToArray(), 0.025f, pink);
        p.Ellipse(0, -0.21f, 0.21f, 0.2f, fur);
        p.C.FillEllipse(0, -0.18f, 0.11f, 0.12f, Light(fur));
        p.Ellipse(-0.09f, -0.025f, 0.07f, 0.04f, pink);
        p.Ellipse(0.09f, -0.025f, 0.07f, 0.04f, pink);
        foreach (float s in new[] { -1f, 1f })
        {
            // The big ears go behind the head. Their centres are level with its top, so the head
            // covers just the inner lower part.
            p.Circle(s * 0.24f, -0.74f, 0.17f, fur);
            p.C.FillCircle(s * 0.24f, -0.74f, 0.11f, pink);
        }
        p.Ellipse(0, -0.53f, 0.25f, 0.21f, fur);
        p.Eye(-0.09f, -0.57f, 0.04f);
        p.Eye(0.09f, -0.57f, 0.04f);
        p.Circle(0, -0.48f, 0.035f, Rgba.Hex("#FF7E9D"));
        // Two whiskers a side, spreading apart as they leave the nose. They follow the head and
        // nose to lie on top.
        foreach (float s in new[] { -1f, 1f })
        {
            p.Stroke([V(s * 0.07f, -0.48f), V(s * 0.28f, -0.5f)], p.Lw * 0.55f);
            p.Stroke([V(s * 0.07f, -0.46f), V(s * 0.27f, -0.42f)], p.Lw * 0.55f);
        }
        p.Smile(0, -0.43f, 0.07f, 0.025f);
        p.Cheeks(0, -0.47f, 0.15f, 0.04f);
    }

    private static void Pig(Pen p, Rgba skin)
    {
        Rgba deep = skin.Darken(0.12f);
        // An arc of 5.1 radians, about 292 degrees, leaves the curl slightly open. The body
        // painted next hides the side where it joins.
        p.Stroke(Shapes.Arc(0.4f, -0.36f, 0.05f, -1.5f, 3.6f, 200).ToArray(), p.Lw * 1.6f, deep.Darken(0.2f));
        foreach (float x in new[] { -0.24f, -0.1f, 0.1f, 0.24f })
        {
            // All four legs stand in a row; the body covers their upper ends.
            p.RoundRect(x - 0.05f, -0.14f, 0.1f, 0.14f, 0.03f, deep);
        }
        p.Ellipse(0, -0.32f, 0.38f, 0.24f, skin);
        foreach (float s in new[] { -1f, 1f })
        {
            p.Shape([V(s * 0.13f, -0.82f), V(s * 0.28f, -0.94f), V(s * 0.28f, -0.72f)], deep);
        }
        p.Ellipse(0, -0.62f, 0.28f, 0.25f, skin);
        p.Ellipse(0, -0.55f, 0.11f, 0.075f, deep);
        // The nostrils lie on the snout, which has to be there first.
        p.C.FillEllipse(-0.04f, -0.55f, 0.018f, 0.03f, EyeDark);
        p.C.FillEllipse(0.04f, -0.55f, 0.018f, 0.03f, EyeDark);
        p.Eye(-0.12f, -0.69f, 0.04f);
        p.Eye(0.12f, -0.69f, 0.04f);
        p.Smile(0, -0.46f, 0.1f, 0.03f);
        p.Cheeks(0, -0.56f, 0.2f, 0.045f);
    }

    private static void Frog(Pen p, Rgba skin)
    {
        p.Ellipse(-0.3f, -0.05f, 0.15f, 0.055f, skin);
        p.Ellipse(0.3f, -0.05f, 0.15f, 0.055f, skin);
        // The bumps for the eyes are half sunk behind the body, whose top is at -0.63.
        p.Circle(-0.22f, -0.72f, 0.16f, skin);
        p.Circle(0.22f, -0.72f, 0.16f, skin);
        p.Ellipse(0, -0.33f, 0.47f, 0.3f, skin);
        // Slightly smaller discs over the same bumps bring them back in front of the body and rub
        // out the edge it drew across them.
        p.C.FillCircle(-0.22f, -0.72f, 0.15f, skin.Lighten(0.12f));
        p.C.FillCircle(0.22f, -0.72f, 0.15f, skin.Lighten(0.12f));
        p.C.FillEllipse(0, -0.2f, 0.27f, 0.15f, Rgba.Hex("#D6F2A6"));
        p.BigEye(-0.22f, -0.73f, 0.1f);
        p.BigEye(0.22f, -0.73f, 0.1f);
        p.Smile(0, -0.44f, 0.36f, 0.12f, p.Lw * 1.1f);
        p.Cheeks(0, -0.43f, 0.28f, 0.06f);
    }

    private static void Duck(Pen p, Rgba feather, bool onWater)
    {
        Rgba beak = Rgba.Hex("#FF9223");
        // A swimming duck shows no feet; the water line at the end stands in for them.
        if (!onWater)
        {
            p.Ellipse(-0.05f, -0.03f, 0.09f, 0.035f, beak);
            p.Ellipse(0.1f, -0.03f, 0.09f, 0.035f, beak);
        }
        // Tail and body first, then the head, with the beak over the head's right edge, since the
        // duck looks right.
        p.Shape([V(-0.38f, -0.36f), V(-0.56f, -0.56f), V(-0.3f, -0.5f)], feather);
        p.Ellipse(-0.03f, -0.3f, 0.42f, 0.25f, feather);
        p.Ellipse(0.2f, -0.7f, 0.22f, 0.22f, feather);
        p.Ellipse(0.45f, -0.64f, 0.14f, 0.06f, beak);
        p.Ellipse(-0.08f, -0.33f, 0.22f, 0.12f, feather.Darken(0.08f), -0.2f);
        p.Eye(0.27f, -0.75f, 0.04f);
        p.C.FillEllipse(0.2f, -0.64f, 0.05f, 0.03f, Blush);
        if (onWater)
        {
            // A translucent strip over the bottom of the body makes it seem to sit in the water.
            // It must come last to tint the body.
            p.C.FillEllipse(0, -0.04f, 0.5f, 0.05f, Rgba.White.WithAlpha(0.55f));
        }
    }

    private static void Bird(Pen p, Rgba feather, bool flying)
    {
        Rgba beak = Rgba.Hex("#FF9F1C");
        // Legs are for a standing bird. They start at -0.17, exactly the bottom of the round body.
        if (!flying)
        {
            foreach (float x in new[] { -0.07f, 0.07f })
            {
                p.Stroke([V(x, -0.17f), V(x, -0.01f)], 0.025f, beak.Darken(0.15f));
                p.Stroke([V(x, -0.01f), V(x + 0.06f, -0.01f)], 0.025f, beak.Darken(0.15f));
            }
        }
        p.Shape([V(-0.28f, -0.5f), V(-0.55f, -0.66f), V(-0.52f, -0.42f)], feather.Darken(0.15f));
        p.Circle(0.05f, -0.82f, 0.06f, feather.Darken(0.1f));
        p.Circle(0, -0.5f, 0.33f, feather);
        p.C.FillEllipse(0.08f, -0.4f, 0.2f, 0.17f, Light(feather));
        // In flight the wing is centred higher and turned upward; at rest it lies folded along the
        // side.
        if (flying)
        {
            p.Ellipse(-0.12f, -0.72f, 0.2f, 0.1f, feather.Darken(0.12f), -0.9f);
        }
        else
        {
            p.Ellipse(-0.1f, -0.5f, 0.18f, 0.11f, feather.Darken(0.12f), 0.4f);
        }
        p.Shape([V(0.3f, -0.6f), V(0.5f, -0.54f), V(0.3f, -0.49f)], beak);
        p.Eye(0.15f, -0.6f, 0.045f);
        p.C.FillEllipse(0.16f, -0.49f, 0.05f, 0.03f, Blush);
    }

    private static void Fish(Pen p, Rgba scale, bool tail)
    {
        Rgba fin = scale.Darken(0.15f);
        if (tail)
        {
            // Three curves joined end to end run from the root to the upper tip, through the notch
            // to the lower tip and back. The root at -0.38 lies inside the body, which hides it.
            p.Shape(Shapes.Quad(V(-0.38f, -0.5f), V(-0.55f, -0.8f), V(-0.76f, -0.86f))
                .Concat(Shapes.Quad(V(-0.76f, -0.86f), V(-0.62f, -0.5f), V(-0.76f, -0.14f)))
                .Concat(Shapes.Quad(V(-0.76f, -0.14f), V(-0.55f, -0.2f), V(-0.38f, -0.5f))), fin);
        }
        // Upper and lower fins go before the body so that it covers their bases.
        p.Shape(Shapes.Quad(V(-0.25f, -0.8f), V(-0.05f, -1.02f), V(0.18f, -0.84f)), fin);
        p.Shape(Shapes.Quad(V(-0.12f, -0.16f), V(0, -0.02f), V(0.1f, -0.18f)), fin);
        p.Ellipse(0, -0.5f, 0.47f, 0.35f, scale);
        // The pale bands get shorter toward the tail, 0.3 then 0.22, to stay within the body,
        // whose half height there is about 0.34 and 0.28.
        p.C.FillEllipse(-0.13f, -0.5f, 0.055f, 0.3f, scale.Lighten(0.35f));
        p.C.FillEllipse(-0.28f, -0.5f, 0.045f, 0.22f, scale.Lighten(0.35f));
        p.BigEye(0.22f, -0.58f, 0.1f);
        p.Smile(0.34f, -0.42f, 0.1f, 0.03f);
        p.C.FillEllipse(0.2f, -0.42f, 0.05f, 0.03f, Blush);
        p.Ellipse(0.03f, -0.45f, 0.11f, 0.06f, fin, 0.6f);
    }

    private static void Butterfly(Pen p, Rgba wing)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            p.Stroke(Shapes.Quad(V(s * 0.02f, -0.78f), V(s * 0.06f, -0.95f), V(s * 0.18f, -0.98f)).ToArray(), p.Lw);
            p.C.FillCircle(s * 0.18f, -0.98f, 0.025f, p.Line);
            // The turn carries the sign of s to mirror the wings, and the lower wing turns the
            // opposite way from the upper one.
            p.Ellipse(s * 0.3f, -0.6f, 0.3f, 0.23f, wing, s * 0.45f);
            p.Ellipse(s * 0.24f, -0.28f, 0.2f, 0.17f, wing.Lighten(0.2f), -s * 0.5f);
            p.C.FillCircle(s * 0.34f, -0.63f, 0.09f, Rgba.White.WithAlpha(0.75f));
            p.C.FillCircle(s * 0.34f, -0.63f, 0.045f, wing.Darken(0.2f));
            p.C.FillCircle(s * 0.24f, -0.27f, 0.06f, Rgba.Hex("#FFF6B0"));
        }
        // Body and head come after both pairs of wings and cover their inner ends.
        p.Ellipse(0, -0.42f, 0.055f, 0.3f, Rgba.Hex("#5A4058"));
        p.Circle(0, -0.76f, 0.08f, Rgba.Hex("#5A4058"));
        p.C.FillCircle(-0.03f, -0.77f, 0.015f, Rgba.White);
        p.C.FillCircle(0.03f, -0.77f, 0.015f, Rgba.White);
    }

    /// <summary>
    /// The colours are fixed, so the hue of the item has no effect.
    /// </summary>
    private static void Turtle(Pen p)
    {
        Rgba skin = Rgba.Hex("#98D96E"), shell = Rgba.Hex("#3E9E4B"), rim = Rgba.Hex("#E8D37A");
        // Legs, tail and neck are placed first; the shell then covers where they join.
        foreach (float x in new[] { -0.32f, -0.12f, 0.12f, 0.32f })
        {
            p.Ellipse(x, -0.08f, 0.08f, 0.09f, skin);
        }
        p.Shape([V(-0.5f, -0.22f), V(-0.64f, -0.16f), V(-0.5f, -0.12f)], skin);
        p.Ellipse(0.52f, -0.34f, 0.11f, 0.09f, skin, -0.5f);
        p.Circle(0.6f, -0.44f, 0.16f, skin);
        p.Eye(0.66f, -0.48f, 0.035f);
        p.Smile(0.64f, -0.39f, 0.08f, 0.025f);
        p.C.FillEllipse(0.6f, -0.4f, 0.035f, 0.022f, Blush);
        // Half a circle stretched upward by 1.45 about its flat side at -0.2, which puts the top
        // at -0.2 - 0.52 * 1.45, about -0.95.
        var dome = Shapes.Arc(0, -0.2f, 0.52f, MathF.PI, MathF.Tau, 200).Select(v => new Vector2(v.X, -0.2f + (v.Y + 0.2f) * 1.45f));
        p.Shape(dome, shell);
        // A six-pointed star with nearly equal radii, 0.17 and 0.14, looks like a rounded plate
        // rather than a star.
        p.C.FillPolygon(shell.Lighten(0.25f), Shapes.Star(0, -0.52f, 0.17f, 0.14f, 6, 0.27f).ToArray());
        foreach (float x in new[] { -0.32f, 0.32f })
        {
            p.C.FillCircle(x, -0.36f, 0.09f, shell.Lighten(0.25f));
        }
        // The rim goes last to cover the straight lower edge of the shell.
        p.RoundRect(-0.55f, -0.26f, 1.1f, 0.09f, 0.045f, rim);
    }

    private static void Elephant(Pen p, Rgba skin, bool trunk)
    {
        Rgba pink = Rgba.Hex("#FFB3C6");
        foreach (float x in new[] { -0.17f, 0.17f })
        {
            // Two legs are shown, seen from the front; the body hides their tops.
            p.RoundRect(x - 0.08f, -0.22f, 0.16f, 0.22f, 0.05f, skin);
            p.C.FillEllipse(x, -0.03f, 0.05f, 0.02f, Rgba.White.WithAlpha(0.8f));
        }
        p.Ellipse(0, -0.3f, 0.34f, 0.24f, skin);
        foreach (float s in new[] { -1f, 1f })
        {
            // Ears before head, so the head overlaps their inner edges.
            p.Ellipse(s * 0.33f, -0.62f, 0.2f, 0.25f, skin, s * 0.2f);
            p.C.FillEllipse(s * 0.34f, -0.62f, 0.12f, 0.17f, pink, s * 0.2f);
        }
        p.Circle(0, -0.66f, 0.27f, skin);
        // Without the trunk a small dark mark fills the spot, so the face does not look blank.
        if (trunk)
        {
            p.Tube(Shapes.Cubic(V(0, -0.56f), V(0, -0.38f), V(0.02f, -0.28f), V(0.14f, -0.3f)).ToArray(), 0.1f, skin);
        }
        else
        {
            p.C.FillEllipse(0, -0.55f, 0.05f, 0.03f, skin.Darken(0.2f));
        }
        p.Eye(-0.11f, -0.72f, 0.04f);
        p.Eye(0.11f, -0.72f, 0.04f);
        p.Cheeks(0, -0.6f, 0.18f, 0.045f);
    }

    private static void Hedgehog(Pen p)
    {
        Rgba spikes = Rgba.Hex("#6E4A2F"), face = Rgba.Hex("#E9C39A");
        var back = new List<Vector2>();
        const int n = 26;
        for (int i = 0; i <= n; i++)
        {
            // Sweeps from 0.92 to 1.94 pi, over the back from left to right. Odd points are pulled
            // in to 0.8 of the radius, so the 27 points give 14 tips with notches between them.
            float a = MathF.PI * 0.92f + MathF.PI * 1.02f * i / n;
            float k = i % 2 == 0 ? 1f : 0.8f;
            back.Add(V(-0.1f + 0.5f * k * MathF.Cos(a), -0.2f + 0.74f * k * MathF.Sin(a)));
        }
        // These two points close the outline along the belly.
        back.Add(V(0.25f, -0.05f));
        back.Add(V(-0.4f, -0.05f));
        p.Ellipse(-0.2f, -0.04f, 0.08f, 0.04f, spikes);
        p.Ellipse(0.2f, -0.04f, 0.08f, 0.04f, spikes);
        p.Shape(back, spikes);
        // The face is painted over the front of the spikes and ends in a snout at 0.64, where the
        // nose sits.
        p.Shape(Shapes.Cubic(V(0.05f, -0.05f), V(0.0f, -0.55f), V(0.45f, -0.5f), V(0.64f, -0.24f))
            .Concat(Shapes.Quad(V(0.64f, -0.24f), V(0.4f, -0.04f), V(0.05f, -0.05f))), face);
        p.Circle(0.63f, -0.25f, 0.04f, EyeDark, false);
        p.Eye(0.33f, -0.32f, 0.035f);
        p.Smile(0.44f, -0.2f, 0.08f, 0.025f);
        p.C.FillEllipse(0.3f, -0.22f, 0.04f, 0.025f, Blush);
    }

    private static void Snail(Pen p, Rgba shellColour)
    {
        Rgba skin = Rgba.Hex("#F4D9A6");
        // The stalks go first; their lower ends lie just inside the head and are hidden by the
        // body.
        p.Stroke([V(0.4f, -0.52f), V(0.32f, -0.78f)], p.Lw * 1.2f);
        p.Stroke([V(0.48f, -0.52f), V(0.52f, -0.77f)], p.Lw * 1.2f);
        p.Circle(0.32f, -0.8f, 0.045f, Rgba.White, false);
        p.Circle(0.52f, -0.79f, 0.045f, Rgba.White, false);
        p.C.FillCircle(0.33f, -0.8f, 0.024f, EyeDark);
        p.C.FillCircle(0.53f, -0.79f, 0.024f, EyeDark);
        // Each curve starts where the one before it ended: along the back, over the head, down the
        // throat to the ground. The final point closes the sole.
        var body = Shapes.Cubic(V(-0.66f, -0.02f), V(-0.3f, -0.2f), V(0.2f, -0.16f), V(0.3f, -0.3f))
            .Concat(Shapes.Cubic(V(0.3f, -0.3f), V(0.3f, -0.6f), V(0.58f, -0.62f), V(0.58f, -0.38f)))
            .Concat(Shapes.Cubic(V(0.58f, -0.38f), V(0.58f, -0.2f), V(0.56f, 0), V(0.4f, 0)))
            .Concat([V(-0.55f, 0)]);
        p.Shape(body, skin);
        p.Smile(0.46f, -0.36f, 0.08f, 0.03f);
        p.C.FillEllipse(0.52f, -0.4f, 0.03f, 0.02f, Blush);
        // The shell rests on the back, so it follows the body.
        p.Circle(-0.14f, -0.45f, 0.32f, shellColour);
        var spiral = new List<Vector2>();
        for (int i = 0; i <= 120; i++)
        {
            float t = i / 120f * MathF.PI * 3.6f;
            // The radius shrinks from 0.27 to about 0.04 over 1.8 turns. Dividing by 4.2 pi while
            // t stops at 3.6 pi keeps it from reaching zero.
            float rr = 0.27f * (1 - t / (MathF.PI * 4.2f));
            spiral.Add(V(-0.14f + rr * MathF.Cos(t + 1.5f), -0.45f + rr * MathF.Sin(t + 1.5f)));
        }
        p.Stroke(spiral, p.Lw * 1.3f, shellColour.Darken(0.35f));
    }

    // ---- fruit ----

    private static void Leaf(Pen p, float x, float y, float len, float rot) =>
        p.Ellipse(x, y, len, len * 0.42f, Rgba.Hex("#57B947"), rot);

    private static void Apple(Pen p, Rgba skin)
    {
        p.Tube([V(0, -0.76f), V(0.03f, -0.96f)], 0.04f, Rgba.Hex("#7A5230"));
        Leaf(p, 0.14f, -0.9f, 0.12f, -0.5f);
        // The fruit is two overlapping discs. Both are laid down a line width larger in the line
        // colour, then both are filled; outlining them one at a time would leave an arc running
        // through the apple.
        p.C.FillCircle(-0.13f, -0.44f, 0.38f + p.Lw, p.Line);
        p.C.FillCircle(0.13f, -0.44f, 0.38f + p.Lw, p.Line);
        // One shading centred between the lobes serves both, so no seam shows where they meet.
        Paint fill = p.Shade(skin, 0, -0.44f, 0.5f);
        p.C.FillCircle(-0.13f, -0.44f, 0.38f, fill);
        p.C.FillCircle(0.13f, -0.44f, 0.38f, fill);
        p.Highlight(-0.24f, -0.58f, 0.08f, 0.14f, 0.4f);
    }

    private static void Pear(Pen p, Rgba skin)
    {
        // Just the right half is described, from the bottom to the top. It is turned into a list
        // because the outline reads it twice.
        var right = Shapes.Cubic(V(0, 0), V(0.32f, 0), V(0.38f, -0.22f), V(0.34f, -0.38f))
            .Concat(Shapes.Cubic(V(0.34f, -0.38f), V(0.3f, -0.52f), V(0.17f, -0.56f), V(0.15f, -0.7f)))
            .Concat(Shapes.Cubic(V(0.15f, -0.7f), V(0.13f, -0.84f), V(0.05f, -0.88f), V(0, -0.88f))).ToList();
        // The mirrored half is reversed so that it continues from the top down. In the original
        // order the outline would jump back to the bottom and cross itself.
        var outline = right.Concat(right.AsEnumerable().Reverse().Select(v => V(-v.X, v.Y)));
        p.Tube([V(0, -0.85f), V(0.04f, -0.98f)], 0.04f, Rgba.Hex("#7A5230"));
        Leaf(p, 0.13f, -0.93f, 0.1f, -0.4f);
        p.Shape(outline, skin);
        p.Highlight(-0.16f, -0.3f, 0.06f, 0.12f, 0.3f);
    }

    private static void Banana(Pen p, Rgba skin)
    {
        // A quadratic curve goes halfway toward its control point, so a control at 0.88 puts the
        // lowest point at about -0.02. The inner curve bottoms out near -0.5, and it runs right to
        // left so that the two join into one outline.
        var outer = Shapes.Quad(V(-0.72f, -0.92f), V(0, 0.88f), V(0.72f, -0.92f), 40);
        var inner = Shapes.Quad(V(0.62f, -0.95f), V(0, -0.06f), V(-0.62f, -0.95f), 40);
        p.Shape(outer.Concat(inner), skin);
        p.Stroke(Shapes.Quad(V(-0.5f, -0.72f), V(0, 0.2f), V(0.5f, -0.72f)).ToArray(), p.Lw * 0.8f, skin.Darken(0.2f));
        p.C.FillCircle(-0.69f, -0.93f, 0.04f, Rgba.Hex("#6B4A2B"));
        p.Tube([V(0.67f, -0.93f), V(0.74f, -1.0f)], 0.05f, Rgba.Hex("#8C6A3A"));
    }

    private static void Orange(Pen p, Rgba skin)
    {
        p.Circle(0, -0.47f, 0.45f, skin);
        // A fixed seed gives every orange the same pores and leaves the item's generator out of
        // it.
        var r = new Rng(7);
        for (int i = 0; i < 18; i++)
        {
            // Pores stay within 0.36 of the centre, clear of the edge at 0.45.
            float a = r.Range(0f, MathF.Tau), d = r.Range(0.1f, 0.36f);
            p.C.FillCircle(MathF.Cos(a) * d, -0.47f + MathF.Sin(a) * d, 0.012f, skin.Darken(0.12f));
        }
        Leaf(p, 0.1f, -0.93f, 0.12f, -0.3f);
        p.C.FillCircle(0, -0.9f, 0.03f, Rgba.Hex("#5C8A2E"));
        p.Highlight(-0.2f, -0.65f, 0.08f, 0.13f, 0.5f);
    }

    private static void Lemon(Pen p, Rgba skin)
    {
        p.Ellipse(-0.57f, -0.45f, 0.09f, 0.07f, skin);
        p.Ellipse(0.57f, -0.45f, 0.09f, 0.07f, skin);
        p.Ellipse(0, -0.45f, 0.55f, 0.42f, skin);
        // Painting the body drew its edge across both tips. These smaller patches in the skin
        // colour cover that line so tip and body look like one piece.
        p.C.FillEllipse(0.56f, -0.45f, 0.06f, 0.05f, skin);
        p.C.FillEllipse(-0.56f, -0.45f, 0.06f, 0.05f, skin);
        p.Highlight(-0.22f, -0.62f, 0.15f, 0.07f, -0.2f);
    }

    private static void Carrot(Pen p, Rgba skin)
    {
        // Three leaves fan out from the top. They come first because the body covers where they
        // start.
        foreach (float a in new[] { -0.5f, 0f, 0.5f })
        {
            p.Ellipse(MathF.Sin(a) * 0.12f, -0.82f - MathF.Cos(a) * 0.06f, 0.06f, 0.15f, Rgba.Hex("#57B947"), a);
        }
        // Down the left side to the tip at the ground, up the right, then back across a slightly
        // domed top.
        var body = Shapes.Cubic(V(-0.23f, -0.72f), V(-0.22f, -0.4f), V(-0.06f, -0.1f), V(0, 0))
            .Concat(Shapes.Cubic(V(0, 0), V(0.06f, -0.1f), V(0.22f, -0.4f), V(0.23f, -0.72f)))
            .Concat(Shapes.Quad(V(0.23f, -0.72f), V(0, -0.8f), V(-0.23f, -0.72f)));
        p.Shape(body, skin);
        // Creases get shorter lower down, as the root narrows, and start from the left side.
        foreach ((float y, float w) in new[] { (-0.55f, 0.09f), (-0.38f, 0.07f), (-0.22f, 0.05f) })
        {
            p.Stroke([V(-w, y), V(w * 0.3f, y + 0.02f)], p.Lw * 0.8f, skin.Darken(0.25f));
        }
    }

    private static void Strawberry(Pen p, Rgba skin)
    {
        // Two mirrored curves, down the right to the tip at the ground and up the left.
        var body = Shapes.Cubic(V(0, -0.8f), V(0.5f, -0.86f), V(0.5f, -0.3f), V(0, 0))
            .Concat(Shapes.Cubic(V(0, 0), V(-0.5f, -0.3f), V(-0.5f, -0.86f), V(0, -0.8f)));
        p.Shape(body, skin);
        foreach ((float x, float y) in new[] { (-0.2f, -0.6f), (0, -0.62f), (0.2f, -0.6f), (-0.12f, -0.42f), (0.12f, -0.42f),
                     (-0.24f, -0.42f), (0.24f, -0.42f), (0, -0.26f), (-0.1f, -0.16f), (0.1f, -0.2f) })
        {
            p.C.FillEllipse(x, y, 0.02f, 0.03f, Rgba.Hex("#FFE27A"));
        }
        // A star flattened to 0.6 of its height about y = -0.8 forms the leafy cap. It covers the
        // dip at the top of the fruit.
        p.Shape(Shapes.Star(0, -0.8f, 0.2f, 0.07f, 5, 0).Select(v => V(v.X, -0.8f + (v.Y + 0.8f) * 0.6f)),
            Rgba.Hex("#57B947"));
        p.Highlight(-0.18f, -0.66f, 0.05f, 0.09f, 0.4f);
    }

    private static void Watermelon(Pen p)
    {
        Rgba rind = Rgba.Hex("#3FA34D"), stripe = Rgba.Hex("#23722F");
        p.Ellipse(0, -0.45f, 0.6f, 0.43f, rind);
        foreach (float x in new[] { -0.42f, -0.22f, 0f, 0.22f, 0.42f })
        {
            // Half height of an ellipse at x, where 0.36 is 0.6 squared. At 0.42 it gives about
            // 0.29. Using 0.4 rather than the fruit's 0.43 keeps the ends inside the edge, and x
            // must stay within 0.6 or the root has no real value.
            float ry = 0.4f * MathF.Sqrt(1 - x * x / 0.36f);
            p.C.FillEllipse(x, -0.45f, 0.035f, ry, stripe);
        }
        p.Highlight(-0.25f, -0.68f, 0.14f, 0.06f, -0.3f);
    }

    // ---- toys ----

    private static void Ball(Pen p, Rgba colour)
    {
        p.Circle(0, -0.5f, 0.48f, colour);
        // Two white bands curving round the ball, cut to its outline.
        p.C.ClipCircle(0, -0.5f, 0.48f);
        // Both bands are parts of circles far larger than the ball: one dips to -0.43 in the
        // middle, the other rises to -0.27. Their ends would stick out past the ball without the
        // clip.
        p.C.StrokeArc(0, -1.45f, 1.02f, 0.3f, MathF.PI - 0.3f, 0.1f, Rgba.White);
        p.C.StrokeArc(0, 0.75f, 1.02f, MathF.PI + 0.3f, MathF.Tau - 0.3f, 0.1f, Rgba.White);
        // The clip would otherwise cut everything drawn after the ball.
        p.C.ClearClip();
        p.Highlight(-0.2f, -0.76f, 0.1f, 0.05f, -0.5f);
    }

    private static void Cube(Pen p, Rgba colour)
    {
        // Side and top go first, one darker and one lighter than the front, as if lit from above.
        // The front face then covers the edges they share with it.
        p.Shape([V(0.28f, 0), V(0.28f, -0.76f), V(0.48f, -0.98f), V(0.48f, -0.22f)], colour.Darken(0.2f), false);
        p.Shape([V(-0.48f, -0.76f), V(0.28f, -0.76f), V(0.48f, -0.98f), V(-0.28f, -0.98f)], colour.Lighten(0.25f), false);
        p.RoundRect(-0.48f, -0.76f, 0.76f, 0.76f, 0.04f, colour);
        p.C.FillRoundRect(-0.38f, -0.66f, 0.56f, 0.56f, 0.06f, colour.Lighten(0.3f));
        p.C.FillPolygon(Rgba.White, Shapes.Star(-0.1f, -0.36f, 0.2f, 0.09f, 5, 0).ToArray());
    }

    /// <summary>
    /// The lower end of the string is at the ground point, so that is where the item is anchored,
    /// not at the balloon itself.
    /// </summary>
    private static void Balloon(Pen p, Rgba colour)
    {
        p.Stroke(Shapes.Cubic(V(0, -0.46f), V(-0.08f, -0.3f), V(0.08f, -0.15f), V(0, 0)).ToArray(), p.Lw * 0.8f);
        p.Shape([V(0, -0.5f), V(-0.04f, -0.44f), V(0.04f, -0.44f)], colour.Darken(0.1f));
        p.Ellipse(0, -0.74f, 0.2f, 0.25f, colour);
        p.Highlight(-0.08f, -0.84f, 0.04f, 0.08f, 0.4f);
    }

    private static void Pyramid(Pen p)
    {
        p.RoundRect(-0.03f, -0.92f, 0.06f, 0.9f, 0.02f, Rgba.Hex("#C8A06A"));
        Hue[] rings = [Hue.Red, Hue.Orange, Hue.Yellow, Hue.Green, Hue.Blue];
        for (int i = 0; i < rings.Length; i++)
        {
            // Rings are 0.15 tall and 0.15 apart, so they just touch. Their half width falls from
            // 0.33 to 0.13.
            float w = 0.33f - i * 0.05f, y = -0.1f - i * 0.15f;
            p.Ellipse(0, y, w, 0.075f, Colours.Of(rings[i]));
        }
        // The ball hides the upper end of the rod, of which a little shows above the last ring.
        p.Circle(0, -0.9f, 0.08f, Colours.Of(Hue.Purple));
    }

    // ---- vehicles ----

    private static void Wheel(Pen p, float x, float y, float r)
    {
        // Tyre, rim and hub are shares of r, so wheels of any size match.
        p.Circle(x, y, r, Rgba.Hex("#3A3A44"));
        p.C.FillCircle(x, y, r * 0.45f, Rgba.Hex("#C9CED6"));
        p.C.FillCircle(x, y, r * 0.15f, Rgba.Hex("#7A808A"));
    }

    private static readonly Rgba Glass = Rgba.Hex("#BFEAFF");

    private static void Car(Pen p, Rgba body, bool frontWheel)
    {
        // Cabin and windows reach below -0.62, where the body starts, so the body hides their
        // lower edges.
        p.Shape([V(-0.5f, -0.56f), V(-0.33f, -0.94f), V(0.28f, -0.94f), V(0.55f, -0.56f)], body);
        p.C.FillPolygon(Glass, V(-0.4f, -0.58f), V(-0.28f, -0.86f), V(-0.04f, -0.86f), V(-0.04f, -0.58f));
        p.C.FillPolygon(Glass, V(0.04f, -0.58f), V(0.04f, -0.86f), V(0.24f, -0.86f), V(0.44f, -0.58f));
        p.RoundRect(-0.88f, -0.62f, 1.76f, 0.44f, 0.14f, body);
        p.Stroke([V(0, -0.56f), V(0, -0.26f)], p.Lw * 0.8f, body.Darken(0.3f));
        p.C.FillRoundRect(0.1f, -0.48f, 0.12f, 0.035f, 0.015f, body.Darken(0.3f));
        // The yellow lamp on the right and the red one on the left show that the car drives to the
        // right.
        p.Circle(0.8f, -0.48f, 0.055f, Rgba.Hex("#FFF3A0"), false);
        p.C.FillRoundRect(-0.88f, -0.52f, 0.06f, 0.09f, 0.02f, Rgba.Hex("#FF5A4E"));
        Wheel(p, -0.5f, -0.2f, 0.19f);
        // The wheel at the front, on the right, is the one that can be missing; the rear one is
        // drawn either way.
        if (frontWheel)
        {
            Wheel(p, 0.5f, -0.2f, 0.19f);
        }
    }

    private static void Bus(Pen p, Rgba body, bool frontWheel)
    {
        p.RoundRect(-1.12f, -0.96f, 2.24f, 0.78f, 0.14f, body);
        for (int i = 0; i < 4; i++)
        {
            // Four windows at steps of 0.42 end at 0.62, just short of the door at 0.72. The white
            // stripe stops before the door too.
            p.C.FillRoundRect(-0.98f + i * 0.42f, -0.86f, 0.34f, 0.28f, 0.06f, Glass);
        }
        p.RoundRect(0.72f, -0.86f, 0.3f, 0.62f, 0.05f, Glass, false);
        p.Stroke([V(0.87f, -0.86f), V(0.87f, -0.24f)], p.Lw * 0.8f);
        p.C.FillRect(-1.12f, -0.5f, 1.8f, 0.07f, Rgba.White.WithAlpha(0.85f));
        p.Circle(1.07f, -0.32f, 0.05f, Rgba.Hex("#FFF3A0"), false);
        Wheel(p, -0.68f, -0.18f, 0.18f);
        if (frontWheel)
        {
            Wheel(p, 0.5f, -0.18f, 0.18f);
        }
    }

    private static void Truck(Pen p, Rgba body)
    {
        // The load box ends at 0.34 and the cab starts at 0.4; the grey bar added later bridges
        // the gap and hides both lower edges.
        p.RoundRect(-0.98f, -0.96f, 1.32f, 0.74f, 0.08f, body.Darken(0.08f));
        foreach (float x in new[] { -0.7f, -0.35f, 0f })
        {
            p.Stroke([V(x + 0.12f, -0.88f), V(x + 0.12f, -0.3f)], p.Lw * 0.9f, body.Darken(0.3f));
        }
        p.Shape([V(0.4f, -0.2f), V(0.4f, -0.82f), V(0.72f, -0.82f), V(0.98f, -0.5f), V(0.98f, -0.2f)], body);
        p.C.FillPolygon(Glass, V(0.5f, -0.74f), V(0.7f, -0.74f), V(0.88f, -0.52f), V(0.5f, -0.52f));
        p.Circle(0.93f, -0.34f, 0.04f, Rgba.Hex("#FFF3A0"), false);
        p.RoundRect(-0.98f, -0.28f, 1.96f, 0.08f, 0.03f, Rgba.Hex("#6B6F78"));
        // The three wheels are unconditional, as Draw passes no missing part to a truck.
        Wheel(p, -0.66f, -0.18f, 0.17f);
        Wheel(p, -0.25f, -0.18f, 0.17f);
        Wheel(p, 0.64f, -0.18f, 0.17f);
    }

    private static void Plane(Pen p, Rgba body)
    {
        Rgba wing = body.Darken(0.15f);
        // The far wing and the tail fin go before the fuselage, the near wing after it, which
        // gives the plane its depth.
        p.Shape([V(-0.1f, -0.55f), V(0.12f, -0.55f), V(-0.12f, -0.95f), V(-0.28f, -0.95f)], wing);
        p.Shape([V(-0.62f, -0.55f), V(-0.9f, -0.95f), V(-0.72f, -0.95f), V(-0.45f, -0.6f)], wing);
        p.Ellipse(-0.02f, -0.48f, 0.86f, 0.19f, body);
        for (int i = 0; i < 5; i++)
        {
            p.Circle(-0.42f + i * 0.2f, -0.52f, 0.045f, Glass, false);
        }
        p.C.FillPolygon(Glass, V(0.62f, -0.58f), V(0.74f, -0.58f), V(0.8f, -0.5f), V(0.62f, -0.5f));
        p.Shape([V(-0.1f, -0.42f), V(0.16f, -0.42f), V(-0.12f, -0.04f), V(-0.3f, -0.04f)], wing);
        // The propeller is a thin upright ellipse at the nose, with its hub on top.
        p.Ellipse(0.87f, -0.48f, 0.03f, 0.2f, Rgba.Hex("#6B6F78"));
        p.C.FillCircle(0.86f, -0.48f, 0.04f, Rgba.Hex("#3A3A44"));
    }

    private static void Boat(Pen p, Rgba hull)
    {
        // The mast reaches down to -0.3, just below the top of the hull, which is painted later
        // and hides its foot.
        p.Tube([V(0, -0.3f), V(0, -1.0f)], 0.035f, Rgba.Hex("#8B5A3C"));
        p.Shape([V(0, -0.98f), V(0.16f, -0.93f), V(0, -0.88f)], Rgba.Hex("#E8403A"), false);
        p.Shape([V(0.04f, -0.86f), V(0.04f, -0.36f), V(0.44f, -0.36f)], Rgba.White);
        p.Shape([V(-0.04f, -0.76f), V(-0.04f, -0.36f), V(-0.32f, -0.36f)], Rgba.Hex("#FFF4D6"));
        p.Shape([V(-0.52f, -0.32f), V(0.52f, -0.32f), V(0.38f, -0.02f), V(-0.38f, -0.02f)], hull);
        p.C.FillPolygon(Rgba.White.WithAlpha(0.85f), V(-0.47f, -0.22f), V(0.47f, -0.22f), V(0.44f, -0.16f), V(-0.44f, -0.16f));
        foreach (float x in new[] { -0.2f, 0.2f })
        {
            p.Circle(x, -0.26f, 0.025f, Glass, false);
        }
        for (int i = 0; i < 4; i++)
        {
            float x = -0.45f + i * 0.3f;
            // Small crests over the foot of the hull set the boat in water. They are drawn in any
            // scene, since Draw hands this figure no context.
            p.C.StrokeArc(x, 0.02f, 0.09f, MathF.PI * 1.1f, MathF.PI * 1.9f, 0.025f, Rgba.White.WithAlpha(0.9f));
        }
    }

    // ---- shapes ----

    private static void Circle(Pen p, Rgba c)
    {
        p.Circle(0, -0.5f, 0.48f, c);
        p.Highlight(-0.2f, -0.72f, 0.12f, 0.06f);
    }

    private static void Square(Pen p, Rgba c)
    {
        // Runs from -0.96 to -0.02, a little short of the full unit, which leaves room for the
        // outline.
        p.RoundRect(-0.47f, -0.96f, 0.94f, 0.94f, 0.06f, c);
        p.Highlight(-0.25f, -0.8f, 0.12f, 0.05f, -0.3f);
    }

    private static void Triangle(Pen p, Rgba c)
    {
        p.Shape([V(0, -0.97f), V(0.54f, -0.03f), V(-0.54f, -0.03f)], c);
        p.Highlight(-0.1f, -0.65f, 0.04f, 0.12f, 0.5f);
    }

    private static void Star(Pen p, Rgba c)
    {
        p.Shape(Shapes.Star(0, -0.53f, 0.53f, 0.23f, 5, 0), c);
        p.Highlight(-0.06f, -0.7f, 0.04f, 0.09f, 0.3f);
    }

    private static void Heart(Pen p, Rgba c)
    {
        p.Shape(Shapes.Heart(0, -0.5f, 1.0f, 100), c);
        p.Highlight(-0.25f, -0.72f, 0.1f, 0.06f, -0.6f);
    }

    // ---- nature ----

    private static void House(Pen p, Rgba wall, Season season, bool door)
    {
        Rgba roof = Rgba.Hex("#8B5A3C");
        // The chimney goes before the roof, which covers its foot.
        p.RoundRect(0.18f, -0.98f, 0.1f, 0.22f, 0.01f, Rgba.Hex("#B5694A"));
        p.RoundRect(-0.4f, -0.56f, 0.8f, 0.56f, 0.02f, wall);
        p.Shape([V(-0.5f, -0.52f), V(0, -0.95f), V(0.5f, -0.52f)], roof);
        if (season == Season.Winter)
        {
            // The upper edge follows the slopes of the roof, at -0.59 for x = 0.42, and the lower
            // edge zigzags like settling snow.
            p.C.FillPolygon(Rgba.White, V(-0.42f, -0.59f), V(0, -0.95f), V(0.42f, -0.59f), V(0.3f, -0.64f),
                V(0.15f, -0.6f), V(0, -0.66f), V(-0.15f, -0.6f), V(-0.3f, -0.65f));
        }
        p.RoundRect(-0.3f, -0.42f, 0.18f, 0.17f, 0.02f, Glass, false);
        p.Stroke([V(-0.21f, -0.42f), V(-0.21f, -0.25f)], p.Lw * 0.8f);
        p.Stroke([V(-0.3f, -0.335f), V(-0.12f, -0.335f)], p.Lw * 0.8f);
        // A house without its door keeps a plain wall there.
        if (door)
        {
            p.RoundRect(0.06f, -0.36f, 0.2f, 0.36f, 0.08f, Rgba.Hex("#A8653A"));
            p.C.FillCircle(0.21f, -0.18f, 0.018f, Rgba.Hex("#FFD531"));
        }
    }

    private static void Tree(Pen p, Season season, Rng r)
    {
        Rgba trunk = Rgba.Hex("#8B5A3C");
        // Winter trees are firs and return early, without using the generator.
        if (season == Season.Winter)
        {
            Rgba fir = Rgba.Hex("#2F8A4A");
            p.RoundRect(-0.06f, -0.2f, 0.12f, 0.2f, 0.02f, trunk);
            for (int i = 0; i < 3; i++)
            {
                // Each tier is 0.42 tall but starts just 0.25 above the last, so it covers the tip
                // beneath it. Half widths are 0.36, 0.28 and 0.20, and the top ends at -1.08.
                float y0 = -0.16f - i * 0.25f, w = 0.36f - i * 0.08f;
                p.Shape([V(-w, y0), V(w, y0), V(0, y0 - 0.42f)], fir);
                p.C.FillPolygon(Rgba.White, V(-w * 0.45f, y0 - 0.24f), V(0, y0 - 0.42f), V(w * 0.45f, y0 - 0.24f),
                    V(w * 0.2f, y0 - 0.21f), V(0, y0 - 0.26f), V(-w * 0.2f, y0 - 0.21f));
            }
            return;
        }
        // A draw is taken in autumn alone; the other leafy seasons share one green.
        Rgba leaves = season == Season.Autumn
            ? r.Pick(new[] { Rgba.Hex("#F2A130"), Rgba.Hex("#F5C731"), Rgba.Hex("#E8643A") })
            : Rgba.Hex("#4DB548");
        p.Tube([V(0, 0), V(0, -0.5f)], 0.13f, trunk);
        p.Tube([V(0, -0.32f), V(0.12f, -0.45f)], 0.05f, trunk);
        var blobs = new[] { (0f, -0.72f, 0.26f), (-0.19f, -0.6f, 0.18f), (0.19f, -0.6f, 0.18f), (-0.1f, -0.84f, 0.15f), (0.12f, -0.83f, 0.15f) };
        // Like the apple, the crown gets its outline from larger discs laid under all of the
        // fills, so no lines cross inside it.
        foreach ((float x, float y, float rr) in blobs)
        {
            p.C.FillCircle(x, y, rr + p.Lw, p.Line);
        }
        // One shading spans the whole crown, so the discs read as a single mass.
        Paint fill = p.Shade(leaves, 0, -0.7f, 0.35f);
        foreach ((float x, float y, float rr) in blobs)
        {
            p.C.FillCircle(x, y, rr, fill);
        }
    }

    private static void Flower(Pen p, Rgba petal)
    {
        Rgba stem = Rgba.Hex("#4DB548");
        p.Tube([V(0, 0), V(0, -0.7f)], 0.05f, stem);
        p.Ellipse(0.12f, -0.28f, 0.12f, 0.05f, stem, -0.5f, false);
        p.Ellipse(-0.12f, -0.4f, 0.12f, 0.05f, stem, 0.5f, false);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            // Petals sit 0.15 from the middle with radius 0.11, and the centre drawn after them
            // covers their inner ends.
            p.Circle(MathF.Cos(a) * 0.15f, -0.77f + MathF.Sin(a) * 0.15f, 0.11f, petal);
        }
        // A yellow centre would be lost on petals strong in both red and green, such as white
        // ones, so those get an orange centre.
        Rgba centre = petal.R > 0.9f && petal.G > 0.75f ? Rgba.Hex("#E27A2B") : Rgba.Hex("#FFD531");
        p.Circle(0, -0.77f, 0.1f, centre);
    }

    private static void Mushroom(Pen p, Rgba cap)
    {
        Rgba stem = Rgba.Hex("#FFF4DC");
        p.RoundRect(-0.14f, -0.52f, 0.28f, 0.52f, 0.1f, stem);
        // Half a circle stretched by 1.1 about its base at -0.45, with its top near -0.95. It
        // hides the upper end of the stem.
        var dome = Shapes.Arc(0, -0.45f, 0.45f, MathF.PI, MathF.Tau, 200).Select(v => V(v.X, -0.45f + (v.Y + 0.45f) * 1.1f));
        p.Shape(dome, cap);
        // Spots are for caps in which red clearly outweighs green. A white or grey cap, with equal
        // channels, gets none.
        if (cap.R > cap.G * 1.5f)
        {
            foreach ((float x, float y, float rr) in new[] { (-0.2f, -0.64f, 0.06f), (0.05f, -0.8f, 0.07f), (0.24f, -0.6f, 0.05f), (-0.02f, -0.56f, 0.04f) })
            {
                p.C.FillCircle(x, y, rr, Rgba.White);
            }
        }
        p.Cheeks(0, -0.22f, 0.07f, 0.03f);
        p.C.FillCircle(-0.05f, -0.3f, 0.02f, EyeDark);
        p.C.FillCircle(0.05f, -0.3f, 0.02f, EyeDark);
    }
}
