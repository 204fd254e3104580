/*
 * Tests how the view and the game scene follow a change of the window's size. The first tests fit
 * a camera to the 1024 × 768 design, resize the screen, and check ConfigMain.CameraSize and its
 * change event. The later ones run the whole game in a GameWorld and compare the bounds of scene
 * objects with the rectangle that the main camera shows. A resize is followed by a short run, so
 * that the scene has time to lay itself out before it is measured.
 */
using System.Numerics;
using Engine2D;
using Quiz.Tests.Game;
using Quiz.Tests.Support;

namespace Quiz.Tests.Config;

/// <summary>The view follows the window: a fitted camera shows the whole design, and the game scene lays out anew.</summary>
public class ViewSizeTests
{
    /// <summary>
    /// In portrait the height is 1024 × height / width: 768 × 1024 gives 1365.333 and 360 × 640
    /// gives 1820.444. In landscape the height stays 768 and the width is 768 × min(shape, 1.8):
    /// 1920 × 1080 gives 1365.333, and 3000 × 768 is capped at 1382.4.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1024, 768)]
    [InlineData(800, 600, 1024, 768)]
    // Portrait: the design width stays in view, the view grows taller.
    [InlineData(768, 1024, 1024, 1365.333)]
    [InlineData(360, 640, 1024, 1820.444)]
    // Wider than 1.8 : 1 lays out as 1.8 : 1.
    [InlineData(1920, 1080, 1365.333, 768)]
    [InlineData(3000, 768, 1382.4, 768)]
    public void A_fitted_camera_shows_at_least_the_design_in_any_window(int width, int height, float viewW, float viewH)
    {
        using var w = new TestWorld(screenWidth: 1024, screenHeight: 768);
        ConfigMain.FitCamera(w.AddCamera(384));
        // Reading the size before the resize means that the values below also prove that an
        // earlier measurement is replaced.
        Assert.Equal(new Vector2(1024, 768), ConfigMain.CameraSize);

        w.Engine.Screen.Resize(width, height);

        Assert.Equal(viewW, ConfigMain.CameraSize.X, 2);
        Assert.Equal(viewH, ConfigMain.CameraSize.Y, 2);
        var cam = w.Engine.MainCamera!;
        Assert.True(cam.viewWidth >= 1024 - 0.01f && cam.viewHeight >= 768 - 0.01f);
    }

    [Fact]
    public void A_resize_that_changes_the_view_size_is_told_once_with_the_new_size()
    {
        using var w = new TestWorld();
        ConfigMain.FitCamera(w.AddCamera(384));
        // This takes the starting size of 1024 × 768 before the handler is added, so the first
        // call can only report a change from it.
        _ = ConfigMain.CameraSize;
        var told = new List<Vector2>();
        ConfigMain.OnCameraSizeChanged += told.Add;

        w.Engine.Screen.Resize(800, 600);       // same shape: the same view
        w.Engine.Screen.Resize(768, 1024);
        w.Engine.Screen.Resize(768, 1024);      // no change
        w.Engine.Screen.Resize(1024, 768);

        // Of the four resizes, 800 × 600 keeps the 4 : 3 shape and the repeated one changes
        // nothing. That leaves the turn to portrait and the turn back.
        Assert.Equal(2, told.Count);
        Assert.Equal(1365.333f, told[0].Y, 2);
        Assert.Equal(new Vector2(1024, 768), told[1]);
    }

    private static Rect View(Engine2D.Engine e)
    {
        var cam = e.MainCamera!;
        var c = cam.transform.position;
        // The camera's position is the centre of the view, so half of each side is taken off to
        // get the lower left corner that Rect starts from.
        return new Rect(c.X - cam.viewWidth / 2, c.Y - cam.viewHeight / 2, cam.viewWidth, cam.viewHeight);
    }

    private static Bounds Box(Engine2D.Engine e, string name) => e.Find(name)!.GetComponent<BoxCollider2D>()!.bounds;

    private static void AssertInside(Rect view, Bounds b, string name)
    {
        // The 0.01 allows for float rounding when an object sits exactly on an edge.
        Assert.True(b.min.X >= view.xMin - 0.01f && b.max.X <= view.xMax + 0.01f && b.min.Y >= view.yMin - 0.01f && b.max.Y <= view.yMax + 0.01f,
            $"{name} {b.min}..{b.max} is not inside the view {view}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_portrait_window_every_game_button_is_in_view_and_the_picture_fits_its_width(bool resizedWhilePlaying)
    {
        // The same layout must come out both ways: built in a portrait window from the start, or
        // built in the default window and turned while the game runs.
        using var g = resizedWhilePlaying ? new GameWorld() : new GameWorld(width: 768, height: 1024);
        g.RunFor(1.0);
        if (resizedWhilePlaying) g.Engine.Screen.Resize(768, 1024);
        g.RunFor(0.1);

        var view = View(g.Engine);
        // The 1024 wide design in a 768 × 1024 window gives 1024 × 1024 / 768. The distances
        // checked below are in these view units, not in window pixels.
        Assert.Equal(1365.333f, view.height, 2);
        foreach (var name in new[] { "buttonYes", "buttonNo", "buttonBack", "buttonRepeat" })
            AssertInside(view, Box(g.Engine, name), name);
        // The panel sits on the bottom edge, the corner buttons near the top one.
        Assert.True(Box(g.Engine, "buttonYes").min.Y - view.yMin < 120);
        Assert.True(view.yMax - Box(g.Engine, "buttonBack").max.Y < 60);
        // The next button waits below the view until it slides in.
        Assert.True(Box(g.Engine, "buttonNext").max.Y < view.yMin);
        var picture = g.Game.script_BackGround.GetComponent<Renderer>()!.bounds;
        Assert.True(picture.size.X <= view.width + 0.01f, $"picture {picture.size.X} wide in a view {view.width} wide");
        Assert.True(picture.min.Y > Box(g.Engine, "buttonYes").max.Y, "the picture stays above the answer buttons");
        // The backdrop covers the taller view from edge to edge.
        var backdrop = g.Game.script_BackGround2.GetComponent<Renderer>()!.bounds;
        Assert.Equal(view.height, backdrop.size.Y, 1);
    }

    [Fact]
    public void Back_to_the_design_shape_the_scene_is_where_it_was()
    {
        using var g = new GameWorld();
        g.RunFor(1.0);
        string[] names = ["buttonYes", "buttonNo", "buttonBack", "buttonRepeat", "buttonNext", "controlPanelSprite", "flySmileSprite"];
        // ToList reads the positions now. A lazy Select would run only at the comparison, after
        // both resizes, and compare the final positions with themselves.
        var before = names.Select(n => g.Engine.Find(n)!.transform.position).ToList();
        var pictureBefore = g.Game.script_BackGround.transform.localScale;

        g.Engine.Screen.Resize(700, 1000);
        g.RunFor(0.1);
        g.Engine.Screen.Resize(1024, 768);
        g.RunFor(0.1);

        // The comparison has no tolerance, so the layout must give exactly the same numbers again
        // and may not build up rounding errors from one resize to the next.
        Assert.Equal(before, names.Select(n => g.Engine.Find(n)!.transform.position));
        Assert.Equal(pictureBefore, g.Game.script_BackGround.transform.localScale);
    }
}
