/*
 * Checks the engine's spatial answers: camera mapping between pixels and world, 2D point queries,
 * 3D rays, collider and renderer bounds, and the order of the draw list. Each test places objects
 * in its own TestEngine and queries at once, without running a frame, so the queries must see
 * transforms and components as they were just set. A smaller Z is nearer to the camera.
 */
using System.Numerics;
using Engine2D;

namespace Quiz.Engine.Tests.Core;

public class SceneQueryTests
{
    /// <summary>
    /// Window size is set before the camera is made, and the camera stands at -10 looking along
    /// positive Z. The expected numbers in the tests rest on the default 1024 by 768.
    /// </summary>
    private static Camera MakeCamera(TestEngine t, int w = 1024, int h = 768)
    {
        t.Engine.Screen.width = w;
        t.Engine.Screen.height = h;
        var cam = t.Make("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void Camera_maps_screen_and_world_both_ways()
    {
        using var t = new TestEngine();
        var cam = MakeCamera(t);
        Assert.Equal(4f / 3f, cam.aspect, 4);
        Assert.Equal(1024f, cam.viewWidth, 3);
        var w = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
        // One world unit covers one pixel here, and pixel (0, 0) is the lower left corner, half a
        // window away from the centre: -512 and -384. Depth 0 from the camera gives its own Z,
        // -10.
        Assert.Equal(new Vector3(-512, -384, -10), w);
        var s = cam.WorldToScreenPoint(new Vector3(256, 192, 0));
        // Half the window is added on the way back: 256 + 512 = 768 and 192 + 384 = 576.
        Assert.Equal(768f, s.X, 3);
        Assert.Equal(576f, s.Y, 3);
        var ray = cam.ScreenPointToRay(new Vector3(512, 384, 0));
        Assert.Equal(Vector3.UnitZ, ray.direction);
    }

    [Fact]
    public void Point_query_over_overlapping_colliders_reports_the_nearer_enabled_one()
    {
        using var t = new TestEngine();
        MakeCamera(t);
        var far = t.Make("far");
        far.transform.position = new Vector3(0, 0, 5);
        var farCol = far.AddComponent<BoxCollider2D>();
        farCol.size = new Vector2(100, 100);
        var near = t.Make("near");
        near.transform.position = new Vector3(10, 0, 1);
        var nearCol = near.AddComponent<BoxCollider2D>();
        nearCol.size = new Vector2(100, 100);

        // In X the far box spans -50 to 50 and the near one -40 to 60. Both cover 0, where the
        // smaller Z wins, but only the far one covers -45.
        Assert.Same(nearCol, t.Engine.Physics2D.OverlapPoint(new Vector2(0, 0)));
        Assert.Same(farCol, t.Engine.Physics2D.OverlapPoint(new Vector2(-45, 0)));
        nearCol.enabled = false;
        Assert.Same(farCol, t.Engine.Physics2D.OverlapPoint(new Vector2(0, 0)));
        near.SetActive(false);
        Assert.Null(t.Engine.Physics2D.OverlapPoint(new Vector2(200, 0)));
    }

    [Fact]
    public void Collider_bounds_follow_scale_and_offset()
    {
        using var t = new TestEngine();
        var go = t.Make("button");
        go.transform.position = new Vector3(100, 50, 0);
        go.transform.localScale = new Vector3(-2, 1, 1);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = new Vector2(10, 20);
        c.offset = new Vector2(5, 0);
        var b = c.bounds;
        // The offset is scaled and mirrored too: 5 * -2 = -10 puts the centre at X 90. The width
        // is 10 * 2 = 20, hence 80 to 100; min stays below max although the scale is negative.
        Assert.Equal(new Vector3(80, 40, 0), b.min);
        Assert.Equal(new Vector3(100, 60, 0), b.max);
    }

    [Fact]
    public void Ray_query_reports_the_nearest_box_hit()
    {
        using var t = new TestEngine();
        var cam = MakeCamera(t);
        // The farther box is made first, so taking the first box found would give the wrong one.
        var back = t.Make("back");
        back.transform.position = new Vector3(0, 0, 20);
        back.AddComponent<BoxCollider>().size = new Vector3(50, 50, 1);
        var front = t.Make("front");
        front.transform.position = new Vector3(0, 0, 2);
        front.AddComponent<BoxCollider>().size = new Vector3(50, 50, 1);
        var hit = t.Engine.Physics.Raycast(cam.ScreenPointToRay(new Vector3(512, 384, 0)));
        Assert.Equal("front", hit!.Value.transform.gameObject.name);
        // This ray starts at (-512, -384), while the boxes reach only 25 units from the axis.
        Assert.Null(t.Engine.Physics.Raycast(cam.ScreenPointToRay(new Vector3(0, 0, 0))));
    }

    [Fact]
    public void Draw_list_goes_far_to_near_with_covers_last_and_skips_inactive()
    {
        using var t = new TestEngine();
        MakeCamera(t);
        // The cover is created before the quads, so its last place in the list cannot come from
        // creation order.
        var cover = t.Engine.Tweens.CameraFadeAdd();
        cover.opacity = 0.5f;
        // Names are deliberately out of depth order; sorted by falling Z they read far 10, hidden
        // 3, mid 0, near -1, and the inactive one drops out.
        foreach (var (name, z) in new[] { ("mid", 0f), ("far", 10f), ("near", -1f), ("hidden", 3f) })
        {
            var go = t.Make(name);
            go.transform.position = new Vector3(0, 0, z);
            go.AddComponent<MeshRenderer>();
            if (name == "hidden") go.SetActive(false);
        }
        var items = DrawList.Build(t.Engine).Items;
        Assert.Equal(new[] { "far", "mid", "near" }, items.Where(i => i.Kind == DrawKind.Quad).Select(i => i.Source!.gameObject.name));
        Assert.Equal(DrawKind.Cover, items[^1].Kind);
        Assert.Equal(0.5f, items[^1].Color.a);
    }

    [Fact]
    public void Plane_mesh_lies_in_x_z_and_stands_up_when_turned()
    {
        using var t = new TestEngine();
        var go = t.Make("plane");
        go.AddComponent<MeshFilter>().mesh = Mesh.Plane;
        var r = go.AddComponent<MeshRenderer>();
        Assert.Equal(new Vector3(10, 0, 10), r.bounds.size);
        // A quarter turn about X carries the plane's Z extent into Y, so (10, 0, 10) becomes (10,
        // 10, 0). The trigonometry leaves a small remainder in Z, hence the looser precision
        // there.
        go.transform.eulerAngles = new Vector3(-90, 0, 0);
        var s = r.bounds.size;
        Assert.Equal(10f, s.X, 3);
        Assert.Equal(10f, s.Y, 3);
        Assert.Equal(0f, s.Z, 2);
    }
}
