/*
 * Checks `DarkPlane`, which fades the view by rewriting the alpha of a small black texture on a
 * plane hung in front of the main camera. `FadeIn` builds the plane if needed and darkens it, and
 * `FadeOut` clears the same plane and then removes it. The fixture sets up world, camera and
 * component, and the tests run to chosen times and compare the alpha with `FadeAlpha` or a worked
 * number. Progress follows the fixed-step clock, so expected values come from multiples of the
 * fixed step.
 */
using System.Numerics;
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Effects;

public class FadeDarkPlaneTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld World;
        public readonly Camera Camera;
        public readonly DarkPlane Dark;

        public Fixture(double step = 0.02)
        {
            World = new TestWorld(step: step);
            Camera = World.AddCamera(384, new Vector3(10, 20, -50));
            Dark = World.Add<DarkPlane>("Dark");
            World.Frame();
        }

        public Engine2D.Engine Engine => World.Engine;

        public void RunTo(double t) => Assert.True(World.RunUntil(() => World.Now >= t - 1e-6, 30));

        /// <summary>
        /// Searches the whole scene by name instead of reading `Dark.plane`, so a duplicate or a
        /// leftover plane is counted as well.
        /// </summary>
        public IEnumerable<GameObject> Planes => Engine.SceneObjects(true).Where(o => o.name == "DarkPlane");

        /// <summary>The plane's 16 pixels: all black with one alpha, which is returned.</summary>
        public byte Alpha()
        {
            var tex = Dark.plane!.GetComponent<MeshRenderer>()!.material.mainTexture!;
            Assert.Equal((4, 4), (tex.width, tex.height));
            // Index i walks the 4 by 4 texture row by row. Equal pixels collapse to one, so
            // `Single` fails if any pixel differs.
            var pixels = Enumerable.Range(0, 16).Select(i => tex.GetPixel(i % 4, i / 4)).Distinct().ToList();
            var p = Assert.Single(pixels);
            Assert.Equal((0, 0, 0), (p.r, p.g, p.b));
            return p.a;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Halves show the rounding: 253 * 0.5 = 126.5 and 251 * 0.5 = 125.5 both give 126, and 127.5
    /// gives 128. Fractions below 0 or above 1 stop at the end values.
    /// </summary>
    [Theory]
    [InlineData(0, 255, 0.25f / 0.5f, 128)]
    [InlineData(255, 0, 0.25f / 0.5f, 128)]
    [InlineData(0, 253, 0.5f, 126)]
    [InlineData(0, 251, 0.5f, 126)]
    [InlineData(0, 255, 0.2f, 51)]
    [InlineData(255, 0, 0.2f, 204)]
    [InlineData(0, 255, 0f, 0)]
    [InlineData(0, 255, -0.5f, 0)]
    [InlineData(0, 255, 1.5f, 255)]
    public void The_alpha_is_the_clamped_lerp_rounded_to_nearest_with_halves_to_even(int from, int to, float fraction, int alpha)
    {
        Assert.Equal(alpha, DarkPlane.FadeAlpha((byte)from, (byte)to, fraction));
    }

    [Fact]
    public void The_plane_is_built_clear_flat_in_front_of_the_main_camera()
    {
        using var f = new Fixture();

        f.Dark.Init();

        var plane = f.Dark.plane!;
        Assert.Same(f.Camera.transform, plane.transform.parent);
        // One unit in front of the camera, which stands at z = -50.
        Assert.Equal(new Vector3(10, 20, -49), plane.transform.position);
        Assert.Equal(new Vector3(1024 * 0.5f, 1, 768 * 0.25f), plane.transform.localScale);
        Assert.Same(Mesh.Plane, plane.GetComponent<MeshFilter>()!.mesh);
        var renderer = plane.GetComponent<MeshRenderer>()!;
        Assert.Equal(Material.AlphaBlendedShader, renderer.material.shader);
        Assert.Equal(0, f.Alpha());
        // Turned to face the camera: it spreads in x and y and is flat in depth (up to the engine's angle precision).
        var size = renderer.bounds.size;
        // The mesh is 10 units wide at scale 1, which makes 5120 by 1920 here. The local z scale
        // shows up as height because the plane is turned.
        Assert.Equal(1024 * 0.5f * 10, size.X, 1);
        Assert.Equal(768 * 0.25f * 10, size.Y, 0);
        Assert.True(size.Z < 0.01f * size.Y, $"depth {size.Z}");
    }

    [Fact]
    public void A_fade_in_runs_on_the_fixed_step_clock_and_leaves_the_plane_dark()
    {
        // Frames of 0.03 s put the fixed clock behind game time: at 0.27 it reads 0.26.
        using var f = new Fixture(step: 0.03);
        f.Dark.timeToFullBlack = 0.52f;
        double t0 = f.World.Now;

        f.Dark.FadeIn();

        f.RunTo(t0 + 0.27);
        Assert.Equal(0.26f, f.Engine.Time.fixedTime, 5);
        // 0.26 / 0.52 is exactly half, and 127.5 rounds to 128. Game time would give 0.27 / 0.52
        // and an alpha of 132, so the two clocks can be told apart.
        Assert.Equal(128, f.Alpha());
        f.RunTo(t0 + 0.6);
        Assert.Equal(255, f.Alpha());
        f.World.RunFor(1.0);
        Assert.Equal(255, f.Alpha());
        Assert.Single(f.Planes);
    }

    [Fact]
    public void A_second_fade_in_while_one_runs_does_not_restart_it()
    {
        using var f = new Fixture();
        double t0 = f.World.Now;
        f.Dark.FadeIn();
        f.RunTo(t0 + 0.2);

        f.Dark.FadeIn();

        f.RunTo(t0 + 0.26);
        // The first fade gives 0.52 * 255, rounded to 133. One restarted at 0.2 would have reached
        // only 0.06 / 0.5, an alpha of 31.
        Assert.Equal(DarkPlane.FadeAlpha(0, 255, 0.26f / 0.5f), f.Alpha());
        f.RunTo(t0 + 0.5);
        Assert.Equal(255, f.Alpha());
        Assert.Single(f.Planes);
    }

    [Fact]
    public void A_fade_out_reuses_the_dark_plane_clears_it_and_removes_it()
    {
        using var f = new Fixture();
        double t0 = f.World.Now;
        f.Dark.FadeIn();
        f.RunTo(t0 + 0.6);
        // Kept in a local so that the object itself can be checked after its removal.
        var plane = f.Dark.plane;

        f.Dark.FadeOut();

        Assert.Same(plane, f.Dark.plane);
        f.RunTo(t0 + 0.6 + 0.1);
        // A fifth of the 0.5 s fade is done: 255 - 51 = 204.
        Assert.Equal(204, f.Alpha());
        f.RunTo(t0 + 0.6 + 0.5);
        // One more frame lets the removal take effect before the scene is searched.
        f.World.Frame();
        Assert.False(plane.Exists());
        Assert.Empty(f.Planes);

        // With the old plane gone, a new one is built and starts clear, not at the darkness
        // reached before.
        f.Dark.FadeIn();
        Assert.Single(f.Planes);
        Assert.Equal(0, f.Alpha());
    }

    [Fact]
    public void The_fade_stands_still_while_game_time_does()
    {
        using var f = new Fixture();
        double t0 = f.World.Now;
        f.Dark.FadeIn();
        f.RunTo(t0 + 0.1);
        byte before = f.Alpha();

        f.Engine.Time.timeScale = 0;
        f.World.RunFor(1.0);

        // The pause is twice as long as the fade, so a clock that ran on would have brought the
        // alpha to 255 by now.
        Assert.Equal(before, f.Alpha());
        f.Engine.Time.timeScale = 1;
        f.World.RunFor(0.5);
        Assert.Equal(255, f.Alpha());
    }

    [Fact]
    public void FadeInWithDelay_starts_the_fade_in_after_the_delay()
    {
        using var f = new Fixture();
        double t0 = f.World.Now;

        f.Dark.FadeInWithDelay(0.3f);

        f.RunTo(t0 + 0.28);
        // The plane itself must wait for the delay, not just its darkening.
        Assert.Null(f.Dark.plane);
        f.RunTo(t0 + 0.3);
        Assert.NotNull(f.Dark.plane);
        f.RunTo(t0 + 0.4);
        Assert.Equal(DarkPlane.FadeAlpha(0, 255, 0.1f / 0.5f), f.Alpha());
    }

    [Fact]
    public void Without_a_main_camera_no_plane_is_built_and_the_fades_do_nothing()
    {
        using var f = new Fixture();
        // Disabling the only camera leaves no main camera to hang the plane on. The run of 1 s
        // outlasts a whole fade, so an error raised in a later frame would be logged too.
        f.Camera.enabled = false;

        f.Dark.FadeIn();
        f.World.RunFor(1.0);

        Assert.Null(f.Dark.plane);
        Assert.Empty(f.World.Lines(LogLevel.Error));
    }
}
