/*
 * Checks how BackGroundController.GenerateBg turns a picture name into what is seen: it picks one
 * of pngName, loads it from Images/, puts it on the renderer's material and scales the unit quad
 * to the wanted size. The tests register pictures of known size with TextureWorld.Image, build the
 * object with Background, call GenerateBg and compare the scale. Both x and y come out negative,
 * which turns the quad by half a turn.
 */
using System.Numerics;
using Engine2D;
using Quiz.Tests.Effects;

namespace Quiz.Tests.Menu;

public class BackgroundTests
{
    /// <summary>A flat unit quad with a background controller and the material the scene gave it.</summary>
    private static BackGroundController Background(TextureWorld w, params string[] names)
    {
        var go = new GameObject(w.Engine, "bg");
        // Starting from an opaque shader lets the tests tell whether GenerateBg replaced the
        // material's shader or left it alone.
        go.AddComponent<MeshRenderer>().material = new Material("Scene/Opaque");
        var bg = go.AddComponent<BackGroundController>();
        bg.pngName = names;
        return bg;
    }

    private static void AssertScale(Vector3 expected, BackGroundController bg) =>
        Assert.True(Vector3.Distance(expected, bg.transform.localScale) < 1e-3f, $"scale {bg.transform.localScale}, expected {expected}");

    [Fact]
    public void A_1024_by_768_picture_fills_the_view_height_turned_by_half_a_turn()
    {
        using var w = new TextureWorld();
        w.Image("Bg_1", 1024, 768);
        var bg = Background(w, "Bg_1");

        bg.GenerateBg();

        AssertScale(new Vector3(-1024, -768, 1), bg);
        var material = bg.GetComponent<Renderer>()!.material;
        Assert.Equal(Material.AlphaBlendedShader, material.shader);
        Assert.Same(SpriteTexturesController.GetLoadedTexture("Images/Bg_1"), material.mainTexture);
    }

    [Fact]
    public void A_set_height_is_used_and_the_width_keeps_the_pictures_aspect()
    {
        using var w = new TextureWorld();
        w.Image("Img_3", 300, 200);
        var bg = Background(w, "Img_3");

        // The set height gives the width by the picture's aspect: 650 × 300 / 200 = 975.
        bg.SetImgHeight(650);
        bg.GenerateBg();

        AssertScale(new Vector3(-975, -650, 1), bg);
    }

    [Fact]
    public void The_height_taken_from_the_view_stays_for_later_calls()
    {
        using var w = new TextureWorld();
        w.Image("Bg_1", 1024, 768);
        var bg = Background(w, "Bg_1");
        bg.GenerateBg();

        // Shrinks the view to 200 high, since orthographicSize is half the height. The second call
        // must still use 768, the height kept from the first.
        w.Camera.orthographicSize = 100;
        bg.GenerateBg();

        AssertScale(new Vector3(-1024, -768, 1), bg);
    }

    [Theory]
    // As wide as the picture or narrower: the height is the view's, the sides may be cut.
    [InlineData(1024, 768, 1600, 768)]
    [InlineData(1600, 768, 1600, 768)]
    // A window wider than the picture: it grows to the window's width (2048 here) instead of leaving black bars.
    [InlineData(1600, 600, 2048, 983.04f)]
    public void A_background_that_fills_the_view_also_covers_a_wider_window(int screenW, int screenH, float width, float height)
    {
        using var w = new TextureWorld(screenWidth: screenW, screenHeight: screenH);
        w.Image("bg_menu", 1600, 768);
        var bg = Background(w, "bg_menu");

        bg.GenerateBg();

        // For the 1600 × 600 window the view is 768 high and 768 × 1600 / 600 = 2048 wide, more
        // than the picture's 1600, so the height grows to 2048 × 768 / 1600 = 983.04.
        AssertScale(new Vector3(-width, -height, 1), bg);
    }

    [Fact]
    public void A_window_made_wider_than_the_picture_is_covered_and_a_picture_of_set_height_is_not()
    {
        using var w = new TextureWorld();
        w.Image("bg_game", 1600, 768);
        w.Image("Img_3", 300, 200);
        var bg = Background(w, "bg_game");
        var picture = Background(w, "Img_3");
        bg.GenerateBg();
        picture.SetImgHeight(650);
        picture.GenerateBg();

        // No GenerateBg or Frame follows, so the resize itself must rescale the background. The
        // picture with a set height keeps its size.
        w.Engine.Screen.Resize(1600, 600);

        AssertScale(new Vector3(-2048, -983.04f, 1), bg);
        AssertScale(new Vector3(-975, -650, 1), picture);
    }

    [Fact]
    public void Each_call_picks_anew_among_the_names_with_equal_chances()
    {
        using var w = new TextureWorld(seed: 7);
        w.Image("A", 40, 40);
        w.Image("B", 80, 40);
        var bg = Background(w, "A", "B");

        // ToList runs the 300 calls once; without it, each later query over shown would call
        // GenerateBg again.
        var shown = Enumerable.Range(0, 300).Select(_ =>
        {
            bg.GenerateBg();
            return bg.GetComponent<Renderer>()!.material.mainTexture!.name;
        }).ToList();

        // An equal chance gives about 150 of 300 with a standard deviation near 8.7, so 110 to 190
        // leaves room for an even pick and still rules out a strong bias.
        Assert.InRange(shown.Count(n => n == "A"), 110, 190);
        // Not one choice per object: the picture changes from call to call.
        Assert.Contains(shown.Zip(shown.Skip(1)), pair => pair.First != pair.Second);
        // Each picture keeps its own shape.
        Assert.Equal(shown[^1] == "A" ? 1f : 2f, bg.transform.localScale.X / bg.transform.localScale.Y, 3);
    }

    [Fact]
    public void A_single_name_always_shows_that_picture()
    {
        using var w = new TextureWorld();
        w.Image("Only", 40, 40);
        var bg = Background(w, "Only");

        for (int i = 0; i < 5; i++)
        {
            bg.GenerateBg();
            Assert.Equal("Only", bg.GetComponent<Renderer>()!.material.mainTexture!.name);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_names_or_a_missing_picture_leave_the_object_as_the_scene_made_it(bool named)
    {
        using var w = new TextureWorld();
        var names = named ? new[] { "Missing" } : Array.Empty<string>();
        var bg = Background(w, names);
        bg.transform.localScale = new Vector3(3, 4, 1);

        bg.GenerateBg();

        AssertScale(new Vector3(3, 4, 1), bg);
        var material = bg.GetComponent<Renderer>()!.material;
        Assert.Equal(("Scene/Opaque", null), (material.shader, material.mainTexture));
        // No names means no load and no error, one missing name means one error, so the expected
        // count is the length of the array.
        Assert.Equal(names.Length, w.Errors("Images/Missing Load Error text"));
    }
}
