using Engine2D;
using StbImageWriteSharp;

namespace Quiz.Engine.Tests.Core;

public class ContentTests
{
    [Theory]
    [InlineData("../outside")]
    [InlineData("Sound/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Sound\\..\\x")]
    public void Paths_that_could_leave_the_content_folder_are_refused_and_logged(string path)
    {
        using var t = new TestEngine();
        File.WriteAllText(Path.Combine(t.Dir, "outside.txt"), "secret");
        Assert.Null(t.Engine.Resources.LoadText(path));
        Assert.Null(t.Engine.Resources.LoadBytes(path));
        Assert.Contains(t.Errors, e => e.Contains("refused"));
    }

    [Fact]
    public void Loader_finds_files_by_path_without_extension_and_an_asset_of_another_kind_counts_as_none()
    {
        using var t = new TestEngine();
        t.WriteFile("Text/Text.json", "{\"a\":1}"u8.ToArray());
        t.WriteFile("Sound/ru/1_1-ru.wav", Wav.Make(1.25));
        Assert.Equal("{\"a\":1}", t.Engine.Resources.LoadText("Text/Text"));
        Assert.Null(t.Engine.Resources.LoadAudioClip("Text/Text"));
        Assert.Null(t.Engine.Resources.LoadText("Sound/ru/1_1-ru"));
        var clip = t.Engine.Resources.LoadAudioClip("Sound/ru/1_1-ru");
        Assert.NotNull(clip);
        Assert.Equal(1.25f, clip!.length, 4);
        Assert.Equal("Sound/ru/1_1-ru", clip.name);
        Assert.Null(t.Engine.Resources.LoadAudioClip("Sound/ru/missing"));
    }

    [Fact]
    public void A_content_folder_given_with_a_trailing_separator_still_loads()
    {
        using var t = new TestEngine();
        t.WriteFile("Text/Text.json", "{}"u8.ToArray());
        var e = new Engine2D.Engine(new EngineOptions
        {
            ContentRoot = t.Content + Path.DirectorySeparatorChar, PreferencesPath = Path.Combine(t.Dir, "p2.json"),
            AnalyticsPath = Path.Combine(t.Dir, "a2.log"), LogToStderr = false,
        });
        Assert.Equal("{}", e.Resources.LoadText("Text/Text"));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Broken_sound_files_give_no_clip_and_an_error(byte[] bytes)
    {
        using var t = new TestEngine();
        t.WriteFile("Sound/bad.wav", bytes);
        t.WriteFile("Sound/bad2.ogg", bytes);
        Assert.Null(t.Engine.Resources.LoadAudioClip("Sound/bad"));
        Assert.Null(t.Engine.Resources.LoadAudioClip("Sound/bad2"));
        Assert.Equal(2, t.Errors.Count(e => e.Contains("does not decode")));
    }

    [Fact]
    public void Ogg_clip_length_comes_from_the_stream()
    {
        // A real Vorbis stream of 0.5 s at 8 kHz, made with oggenc from a sine.
        var ogg = Convert.FromBase64String(OggFixture.HalfSecond);
        var clip = AudioClip.FromBytes("x", ogg, AudioFormat.Ogg);
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip!.length, 2);
        Assert.Contains(clip.DecodeSamples(), s => Math.Abs(s) > 0.01f);
    }

    internal static byte[] Png(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 100; px[i + 2] = 50; px[i + 3] = 255; }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [Fact]
    public void Textures_decode_images_and_unused_ones_are_unloaded()
    {
        using var t = new TestEngine();
        var shown = t.Engine.Textures.Create(4, 4, "a");
        Assert.True(shown.LoadImage(Png(40, 30)));
        Assert.Equal((40, 30), (shown.width, shown.height));
        var held = t.Engine.Textures.Create(4, 4, "b");
        var loose = t.Engine.Textures.Create(4, 4, "c");
        Assert.False(loose.LoadImage(new byte[] { 1, 2, 3 }));
        t.Make("quad").AddComponent<MeshRenderer>().material.mainTexture = shown;
        var list = new List<Texture2D> { held };
        t.Engine.Textures.AddRoot(() => list);
        var released = new List<string>();
        t.Engine.Textures.Released += x => released.Add(x.name);

        Assert.Equal(1, t.Engine.Textures.UnloadUnusedAssets());
        Assert.True(loose.IsReleased);
        Assert.False(shown.IsReleased || held.IsReleased);
        list.Clear();
        t.Engine.Textures.UnloadUnusedAssets();
        Assert.True(held.IsReleased);
        Assert.Equal(new[] { "c", "b" }, released);
        Assert.Single(t.Engine.Textures.Live);
    }

    [Fact]
    public void Atlas_loads_sprites_and_clips_and_rejects_rectangles_outside_the_image()
    {
        using var t = new TestEngine();
        t.WriteFile("Atlases/Game.png", Png(64, 32));
        t.WriteFile("Atlases/Game.json", """{"sprites":[{"name":"yes","x":0,"y":0,"w":32,"h":32},{"name":"no","x":32,"y":0,"w":32,"h":32}],"animations":[{"name":"blink","frames":["yes","no"],"fps":4,"loop":true}]}"""u8.ToArray());
        t.WriteFile("Atlases/Bad.png", Png(16, 16));
        t.WriteFile("Atlases/Bad.json", """{"sprites":[{"name":"big","x":0,"y":0,"w":32,"h":32}]}"""u8.ToArray());
        var atlas = t.Engine.Resources.LoadAtlas("Game")!;
        Assert.Equal(2, atlas.Sprites.Count);
        Assert.Equal(4f, atlas.Clips["blink"].fps);
        Assert.Null(t.Engine.Resources.LoadAtlas("Bad"));
        Assert.Contains(t.Errors, e => e.Contains("Bad") && e.Contains("outside"));

        var go = t.Make("button");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.atlas = atlas;
        sr.spriteName = "yes";
        var anim = go.AddComponent<SpriteAnimator>();
        anim.defaultClip = "blink";
        go.transform.position = new System.Numerics.Vector3(100, 100, 0);
        Assert.Equal(new Rect(84, 84, 32, 32), sr.GetBounds());
        t.Host.Frame();
        anim.Play();
        t.Host.RunFor(0.3);
        Assert.Equal("no", sr.spriteName);
        anim.Stop();
        Assert.Equal("yes", sr.spriteName);
        Assert.False(sr.SetSprite("nope"));
        t.Engine.Textures.UnloadUnusedAssets();
        Assert.False(atlas.texture.IsReleased);
    }
}
