/*
 * Checks how SpriteTexturesController loads images by path, remembers them in its static Loaded
 * list and puts them on materials in place of small placeholder textures. A test that touches the
 * engine first opens a TextureWorld, writes image files into its temporary content folder and
 * builds objects with Showing, whose placeholder's texture name selects the image under Images/.
 * It then calls the controller and reads back materials, the list and the engine's log. The list
 * is static state shared between tests, so the world has to exist before the controller is called
 * and is disposed when the test ends.
 */
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Effects;

public class TextureLoaderTests
{
    [Fact]
    public void An_image_is_loaded_once_named_after_its_file_and_no_longer_readable()
    {
        using var w = new TextureWorld();
        // Width and height differ so that mixing them up would fail the size check below.
        w.Image("Img_1", 64, 48);

        var t = SpriteTexturesController.LoadTexture("Images/Img_1")!;

        Assert.Equal(("Img_1", 64, 48, false), (t.name, t.width, t.height, t.isReadable));
        Assert.True(t.UploadedPixels.IsEmpty);
        Assert.Same(t, SpriteTexturesController.LoadTexture("Images/Img_1"));
        // GetLoadedTexture looks in the list without loading, so getting the same instance shows
        // that LoadTexture registered it.
        Assert.Same(t, SpriteTexturesController.GetLoadedTexture("Images/Img_1"));
        Assert.Equal("Images/Img_1", Assert.Single(SpriteTexturesController.Loaded).name);
        // The key is the exact path.
        Assert.Null(SpriteTexturesController.GetLoadedTexture("images/Img_1"));
    }

    [Fact]
    public void A_missing_image_is_logged_after_its_path_and_not_listed()
    {
        using var w = new TextureWorld();

        Assert.Null(SpriteTexturesController.LoadTexture("Images/Nope"));
        // The second argument is the folder, so this call asks for the same Images/Nope as the one
        // above. A failure is not remembered, and the two calls therefore log the message twice.
        Assert.Null(SpriteTexturesController.LoadTexture("Nope", "Images"));

        Assert.Equal(2, w.Errors("Images/Nope Load Error text"));
        Assert.Empty(SpriteTexturesController.Loaded);
        Assert.Null(SpriteTexturesController.GetLoadedTexture("Images/Nope"));
    }

    [Fact]
    public void Bytes_that_do_not_decode_are_still_listed_as_the_decoder_left_them()
    {
        using var w = new TextureWorld();
        // Three bytes cannot be a picture, yet the load returns a 4 by 4 texture with the file's
        // name and lists it. A non-null result is therefore no proof that the content was decoded.
        w.Write("Images/Broken.bytes", new byte[] { 1, 2, 3 });

        var t = SpriteTexturesController.LoadTexture("Images/Broken")!;

        Assert.Equal((4, 4, "Broken"), (t.width, t.height, t.name));
        Assert.Single(SpriteTexturesController.Loaded);
    }

    /// <summary>
    /// Chooses between a file with no image data in it and a PNG that stops right after its header.
    /// </summary>
    public enum Damage { NotAnImage, BodyCutOff }

    [Theory]
    [InlineData(Damage.NotAnImage)]
    [InlineData(Damage.BodyCutOff)]
    public void A_picture_that_does_not_decode_is_logged_once_naming_its_path(Damage damage)
    {
        using var w = new TextureWorld();
        // As in the window, whose drawing reads the pixels when it uploads them.
        w.Engine.Textures.KeepsPixelsForUpload = true;
        // A PNG starts with 8 signature bytes and a header chunk of 25 (4 length, 4 type, 13 data,
        // 4 checksum), so the first 33 bytes hold the size and no pixel data.
        var png = TestWorld.Png(40, 40);
        // The signature and the header chunk: the size reads, the pixels never come.
        w.Write("Images/Broken.png", damage == Damage.NotAnImage ? "<html>moved</html>"u8.ToArray() : png[..33]);

        var t = SpriteTexturesController.LoadTexture("Images/Broken")!;
        // Two reads are made because a decoder that tried again on every read would log the error
        // twice; the count of one below needs the failure to be remembered.
        t.GetPixel(0, 0);
        t.GetPixel(1, 1);

        Assert.Equal(1, w.Errors("Images/Broken Load Error text"));
        Assert.Single(SpriteTexturesController.Loaded);
        // Pixels that could not be decoded read as transparent black instead of throwing.
        Assert.Equal(new Color32(0, 0, 0, 0), t.GetPixel(0, 0));
    }

    [Fact]
    public void A_placeholder_whose_pixels_do_not_decode_is_one_error_naming_its_file()
    {
        using var w = new TextureWorld();
        w.Engine.Textures.KeepsPixelsForUpload = true;
        // The file declares 8 by 8, and the texture keeps that size although its pixels fail, so a
        // size check alone would not notice the damage.
        w.Write("Placeholders/Img_7.png", Quiz.Testing.ImageFixtures.PngWithBrokenPixels(8, 8));

        var t = SceneKit.Placeholder(w.Engine, "Img_7");
        t.GetPixel(0, 0);
        t.GetPixel(1, 1);

        Assert.Equal((8, 8), (t.width, t.height));
        // The message for a placeholder names the object's image and its file, unlike the "Load
        // Error text" wording used for images loaded by path.
        Assert.Equal(1, w.Errors("Placeholder 'Img_7' is broken: the image Placeholders/Img_7.png does not decode and cannot be shown"));
    }

    [Fact]
    public void A_picture_that_decodes_logs_nothing()
    {
        using var w = new TextureWorld();
        w.Engine.Textures.KeepsPixelsForUpload = true;
        w.Image("Fine", 40, 40);
        var t = SpriteTexturesController.LoadTexture("Images/Fine")!;
        // Reading a pixel makes the decoding happen; without it an empty log would prove nothing
        // about a good picture.
        t.GetPixel(0, 0);
        Assert.Equal(0, w.Errors("Images/Fine Load Error text"));
    }

    /// <summary>
    /// A path with no slash is its own name, and one that ends in a slash gives an empty name, so
    /// callers must expect an empty string.
    /// </summary>
    [Theory]
    [InlineData("Images/Img_1", "Img_1")]
    [InlineData("a/b/c", "c")]
    [InlineData("NoSlash", "NoSlash")]
    [InlineData("Images/", "")]
    [InlineData("", "")]
    public void The_texture_name_is_the_text_after_the_last_slash(string path, string name)
    {
        Assert.Equal(name, SpriteTexturesController.GetTextureNameFromPath(path));
    }

    /// <summary>
    /// The smaller side decides: 32 by 512 is replaced because one side is within the limit, while
    /// 33 by 512 is kept because neither is.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(32, 32, true)]
    [InlineData(32, 512, true)]
    [InlineData(512, 32, true)]
    [InlineData(33, 33, false)]
    [InlineData(33, 512, false)]
    public void Only_a_texture_with_a_side_of_32_or_less_is_a_placeholder(int width, int height, bool replaced)
    {
        using var w = new TextureWorld();
        // The full image is 40 wide, a width that no row uses, so the width after the call tells
        // whether the swap took place.
        w.Image("Pic", 40, 40);
        var go = w.Showing("tile", "Pic", width, height);
        var before = TextureWorld.MainTexture(go);

        SpriteTexturesController.ChangeTextures(go);

        var after = TextureWorld.MainTexture(go)!;
        Assert.Equal(replaced, !ReferenceEquals(before, after));
        Assert.Equal(replaced ? 40 : width, after.width);
    }

    [Fact]
    public void Objects_with_the_same_placeholder_share_one_texture_with_the_placeholders_filter()
    {
        using var w = new TextureWorld();
        w.Image("Pic", 40, 40);
        // Showing creates a separate placeholder texture for each object. The two have just their
        // name in common, and that name leads both to the one loaded image. Point differs from the
        // helper's default of Bilinear, so the check on the filter shows that it was taken over
        // from the placeholder.
        var a = w.Showing("a", "Pic", filter: FilterMode.Point);
        var b = w.Showing("b", "Pic", filter: FilterMode.Point);

        SpriteTexturesController.ChangeTextures(a);
        SpriteTexturesController.ChangeTextures(b);

        Assert.Same(TextureWorld.MainTexture(a), TextureWorld.MainTexture(b));
        Assert.Equal(FilterMode.Point, TextureWorld.MainTexture(a)!.filterMode);
        Assert.Single(SpriteTexturesController.Loaded);
    }

    [Fact]
    public void Objects_without_a_placeholder_are_left_alone_quietly()
    {
        using var w = new TextureWorld();
        var unnamed = w.Showing("unnamed", "");
        var bare = new GameObject(w.Engine, "bare");
        var empty = new GameObject(w.Engine, "empty");
        empty.AddComponent<MeshRenderer>();
        var text = new GameObject(w.Engine, "text");
        text.AddComponent<TextMesh>();

        // Covers a texture with an empty name, an object without components, a renderer given no
        // texture, a text mesh and a null object. LoadTexture answers null for them and
        // ChangeTextures returns without throwing.
        foreach (var go in new[] { unnamed, bare, empty, text, null })
        {
            Assert.Null(SpriteTexturesController.LoadTexture(go));
            SpriteTexturesController.ChangeTextures(go);
        }

        // The log must have no lines at any level, because a scene-wide swap meets such objects as
        // a matter of course.
        Assert.Empty(w.Engine.Log.Lines);
        Assert.Equal("", TextureWorld.MainTexture(unnamed)!.name);
    }

    [Fact]
    public void A_missing_full_image_keeps_the_placeholder()
    {
        using var w = new TextureWorld();
        var go = w.Showing("tile", "Lost");
        var placeholder = TextureWorld.MainTexture(go);

        SpriteTexturesController.ChangeTextures(go);

        // A failed load must not write null to the material, or the object would lose the picture
        // it already shows.
        Assert.Same(placeholder, TextureWorld.MainTexture(go));
        Assert.Equal(1, w.Errors("Images/Lost Load Error text"));
    }

    [Fact]
    public void A_small_full_image_is_found_again_in_the_list_on_a_second_swap()
    {
        using var w = new TextureWorld();
        // At 8 by 8 the full image is itself within the placeholder limit, so the second swap
        // treats it as a placeholder again. Its name is still Dot, which leads back to the listed
        // Images/Dot instead of a second load.
        w.Image("Dot", 8, 8);
        var go = w.Showing("dot", "Dot");

        SpriteTexturesController.ChangeTextures(go);
        var first = TextureWorld.MainTexture(go);
        SpriteTexturesController.ChangeTextures(go);

        Assert.Same(first, TextureWorld.MainTexture(go));
        Assert.Single(SpriteTexturesController.Loaded);
    }

    [Fact]
    public void The_component_swaps_its_own_object_before_its_first_frame()
    {
        using var w = new TextureWorld();
        w.Image("Pic", 40, 40);
        var go = w.Showing("tile", "Pic");
        go.AddComponent<SpriteTexturesController>();

        // The test does not call ChangeTextures itself; the component has to have done so by the
        // end of this one frame.
        w.Frame();

        Assert.Equal(40, TextureWorld.MainTexture(go)!.width);
    }

    [Fact]
    public void Collecting_the_scene_lists_active_objects_then_inactive_descendants_each_once()
    {
        using var w = new TextureWorld();
        var root = new GameObject(w.Engine, "root");
        var hidden = new GameObject(w.Engine, "hidden", root.transform);
        hidden.SetActive(false);
        // This object is switched on itself but sits under a hidden parent, so it counts as
        // inactive and is listed after the active ones.
        new GameObject(w.Engine, "under hidden", hidden.transform).SetActive(true);
        new GameObject(w.Engine, "shown", root.transform);
        // An inactive root is not reached, so neither it nor its child appears even when inactive
        // objects are asked for.
        var offRoot = new GameObject(w.Engine, "off root");
        new GameObject(w.Engine, "under off root", offRoot.transform);
        offRoot.SetActive(false);

        var all = SpriteTexturesController.FindObjectsInScene().Select(o => o.name).ToList();
        var active = SpriteTexturesController.FindObjectsInScene(false).Select(o => o.name).ToList();

        // Camera comes from the TextureWorld constructor. The order matters here: "hidden" was
        // created before "shown" but follows it because active objects come first.
        Assert.Equal(new[] { "Camera", "root", "shown", "hidden", "under hidden" }, all);
        Assert.Equal(new[] { "Camera", "root", "shown" }, active);
    }

    [Fact]
    public void Swapping_a_subtree_skips_inactive_descendants_and_the_scene_swap_includes_them()
    {
        using var w = new TextureWorld();
        w.Image("Pic", 40, 40);
        var parent = w.Showing("parent", "Pic");
        var shown = w.Showing("shown", "Pic", parent: parent.transform);
        var hidden = w.Showing("hidden", "Pic", parent: parent.transform);
        hidden.SetActive(false);

        SpriteTexturesController.ChangeTexturesAllChild(parent);
        // The hidden object still has its 4 by 4 placeholder, the default size in Showing.
        Assert.Equal((40, 40, 4), (TextureWorld.MainTexture(parent)!.width, TextureWorld.MainTexture(shown)!.width, TextureWorld.MainTexture(hidden)!.width));

        SpriteTexturesController.ChangeAllTexturesInScene();
        Assert.Equal(40, TextureWorld.MainTexture(hidden)!.width);
    }

    [Fact]
    public void Preloading_the_scene_lists_the_images_without_swapping()
    {
        using var w = new TextureWorld();
        w.Image("Pic", 40, 40);
        var go = w.Showing("tile", "Pic");

        SpriteTexturesController.LoadAllTexturesInScene();

        // The width of 4 shows that the material still has the placeholder, although the full
        // image is now in the list.
        Assert.Equal(4, TextureWorld.MainTexture(go)!.width);
        Assert.NotNull(SpriteTexturesController.GetLoadedTexture("Images/Pic"));
    }

    [Fact]
    public void A_fresh_engine_starts_with_an_empty_list()
    {
        // The first world is disposed before the second is made. An entry carried over in the
        // static list would point at a texture of an engine that is gone.
        using (var first = new TextureWorld())
        {
            first.Image("Pic", 40, 40);
            SpriteTexturesController.LoadTexture("Images/Pic");
        }

        using var second = new TextureWorld();

        Assert.Empty(SpriteTexturesController.Loaded);
        Assert.Null(SpriteTexturesController.GetLoadedTexture("Images/Pic"));
    }
}
