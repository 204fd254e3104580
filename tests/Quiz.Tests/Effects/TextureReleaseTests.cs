/*
 * Checks how long loaded textures live: when they are freed, reloaded and bound again to the
 * scene's materials. A texture stays alive while the controller lists it or a material shows it,
 * and it is freed by an unload once neither holds. Scene registers small scenes whose last object
 * swaps the placeholders as it is created, and Leave empties the list before changing scene, so
 * the round-trip test follows textures through real scene loads. The remaining tests call the
 * controller directly on objects built with TextureWorld.Showing.
 */
using Engine2D;

namespace Quiz.Tests.Effects;

public class TextureReleaseTests
{
    /// <summary>Swaps the scene's placeholders on creation, as the scene controllers do.</summary>
    private sealed class SwapOnCreate : Component
    {
        protected override void Awake() => SpriteTexturesController.ChangeAllTexturesInScene();
    }

    /// <summary>
    /// The controller object is added after the tiles because its Awake swaps what the scene
    /// contains at that moment; created earlier, it would find no placeholders.
    /// </summary>
    private static void Scene(TextureWorld w, string name, params string[] images) =>
        w.Engine.Scenes.Register(name, e =>
        {
            new GameObject(e, "Camera").AddComponent<Camera>();
            foreach (var image in images) w.Showing("tile " + image, image);
            new GameObject(e, "controller").AddComponent<SwapOnCreate>();
        });

    /// <summary>Releases the images and changes scene, as the fade's completion does.</summary>
    private static void Leave(TextureWorld w, string next)
    {
        // The list is emptied before the load so that the old images are held by the old scene's
        // materials alone and can go with them. The next scene then fills the list afresh.
        SpriteTexturesController.removeAllTextures();
        w.Engine.Scenes.LoadScene(next);
        w.Frame();
    }

    [Fact]
    public void Release_empties_the_list_and_frees_the_images_nothing_shows()
    {
        using var w = new TextureWorld();
        w.Image("A", 40, 40);
        w.Image("B", 40, 40);
        var a = SpriteTexturesController.LoadTexture("Images/A")!;
        var shown = w.Showing("tile", "B");
        SpriteTexturesController.ChangeTextures(shown);
        var b = TextureWorld.MainTexture(shown)!;
        // Copies the list, which is about to be emptied. The entry objects are shared with the
        // copy, so it can show that their texture references were cleared as well.
        var entries = SpriteTexturesController.Loaded.ToList();

        SpriteTexturesController.removeAllTextures();

        Assert.Empty(SpriteTexturesController.Loaded);
        Assert.All(entries, e => Assert.Null(e.texture));
        Assert.True(a.IsReleased);
        Assert.DoesNotContain(a, w.Engine.Textures.Live);
        // Still on a material: kept until nothing shows it.
        Assert.False(b.IsReleased);
        // B's texture is still alive on the material but can no longer be found by path, so being
        // alive and being listed are separate states.
        Assert.Null(SpriteTexturesController.GetLoadedTexture("Images/B"));
    }

    [Fact]
    public void Listed_images_survive_an_unload_asked_for_elsewhere()
    {
        using var w = new TextureWorld();
        w.Image("A", 40, 40);
        var a = SpriteTexturesController.LoadTexture("Images/A")!;

        // Nothing shows A, so its place in the list is the one thing that keeps it from being
        // unloaded.
        w.Engine.Textures.UnloadUnusedAssets();

        Assert.False(a.IsReleased);
        Assert.Contains(a, w.Engine.Textures.Live);
    }

    [Fact]
    public void Memory_returns_to_its_level_after_a_round_trip_between_the_scenes()
    {
        using var w = new TextureWorld();
        w.Image("Menu", 40, 40);
        w.Image("Game1", 64, 64);
        w.Image("Game2", 64, 64);
        Scene(w, "MainMenu", "Menu");
        Scene(w, "Game", "Game1", "Game2");
        w.Engine.Scenes.LoadScene("MainMenu");
        w.Frame();
        // The level of a settled menu: the swapped-out placeholder is gone too.
        w.Engine.Textures.UnloadUnusedAssets();
        // Measured after the unload, because a count that included the swapped-out placeholder
        // would be too high to compare with the one after the round trip.
        int level = w.Engine.Textures.Live.Count;
        var firstMenu = SpriteTexturesController.GetLoadedTexture("Images/Menu")!;

        Leave(w, "Game");
        // Fetched while the Game scene is still current; the next Leave empties the list, and the
        // textures could not be looked up afterwards.
        var game = new[] { "Images/Game1", "Images/Game2" }.Select(p => SpriteTexturesController.GetLoadedTexture(p)!).ToList();
        Assert.True(firstMenu.IsReleased);
        Leave(w, "MainMenu");

        // Equal counts mean that the second visit to the menu left nothing behind, neither the
        // game images nor the placeholders they replaced.
        Assert.Equal(level, w.Engine.Textures.Live.Count);
        Assert.All(game, t => Assert.True(t.IsReleased));
        Assert.All(w.Engine.Textures.Live, t => Assert.False(t.IsReleased));
        Assert.Equal("Images/Menu", Assert.Single(SpriteTexturesController.Loaded).name);
    }

    [Fact]
    public void Reloading_gives_fresh_textures_and_keeps_a_failed_entry_without_one()
    {
        using var w = new TextureWorld();
        w.Image("A", 40, 40);
        w.Image("B", 50, 50);
        var a = SpriteTexturesController.LoadTexture("Images/A")!;
        SpriteTexturesController.LoadTexture("Images/B");
        // B was loaded successfully and its file then vanishes, so the reload meets a listed path
        // that can no longer be read.
        File.Delete(Path.Combine(w.Engine.Resources.Root, "Images", "B.png"));

        SpriteTexturesController.updateAllTextures();

        // Reloading keeps the entries and their order. B's entry stays without a texture, which is
        // why looking it up gives null below.
        Assert.Equal(new[] { "Images/A", "Images/B" }, SpriteTexturesController.Loaded.Select(c => c.name));
        var fresh = SpriteTexturesController.GetLoadedTexture("Images/A")!;
        Assert.NotSame(a, fresh);
        Assert.True(a.IsReleased);
        Assert.Null(SpriteTexturesController.GetLoadedTexture("Images/B"));
        Assert.Equal(1, w.Errors("Images/B Load Error text"));

        // The failed entry does not stop a later load, which adds a second entry.
        w.Image("B", 50, 50);
        Assert.NotNull(SpriteTexturesController.LoadTexture("Images/B"));
        // A path can therefore occur twice in the list, and code that searches by name must not
        // stop at an entry without a texture.
        Assert.Equal(new[] { "Images/A", "Images/B", "Images/B" }, SpriteTexturesController.Loaded.Select(c => c.name));
    }

    [Fact]
    public void Rebinding_points_the_scene_at_the_fresh_textures_with_their_names_and_filters()
    {
        using var w = new TextureWorld();
        w.Image("A", 40, 40);
        var go = w.Showing("tile", "A", filter: FilterMode.Point);
        // This texture has no entry in the list and is above the placeholder size, so rebinding
        // has to leave it as it is.
        var other = w.Showing("other", "NotLoaded", 64, 64);
        SpriteTexturesController.ChangeTextures(go);
        var old = TextureWorld.MainTexture(go)!;
        var otherTexture = TextureWorld.MainTexture(other);

        SpriteTexturesController.UpdateLoadedTextureInScene();

        var now = TextureWorld.MainTexture(go)!;
        Assert.NotSame(old, now);
        Assert.Same(SpriteTexturesController.GetLoadedTexture("Images/A"), now);
        // The reloaded texture is a new object, so its name and filter have to be carried over.
        // Point came from the placeholder at the first swap and would be lost if the default were
        // used.
        Assert.Equal(("A", FilterMode.Point), (now.name, now.filterMode));
        Assert.Same(otherTexture, TextureWorld.MainTexture(other));
    }

    /// <summary>
    /// A reload needs a true followed by a false. A lone false does nothing because the state
    /// before it was already running, and a repeated true merely stays paused.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { true }, false)]
    [InlineData(new[] { true, true }, false)]
    [InlineData(new[] { true, false }, true)]
    [InlineData(new[] { true, false, false }, true)]
    public void Only_the_change_from_paused_to_running_reloads(bool[] states, bool reloaded)
    {
        using var w = new TextureWorld();
        w.Image("A", 40, 40);
        var go = w.Showing("tile", "A");
        SpriteTexturesController.ChangeTextures(go);
        var before = TextureWorld.MainTexture(go);

        foreach (var s in states) SpriteTexturesController.WP8UpdateAllTexturesAndMaterials(s);

        // A reload creates a new texture and binds it, so a changed reference on the material is
        // the sign that one took place.
        Assert.Equal(reloaded, !ReferenceEquals(before, TextureWorld.MainTexture(go)));
        Assert.Equal(states[^1], SpriteTexturesController.IsPause);
    }
}
