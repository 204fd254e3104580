/*
 * Checks how touchableItem decides whether a screen point hits an object and which events follow
 * from presses, releases and touches. Make builds one object per hit-test case, while the event
 * tests place RecordingTouchable boxes in a TouchWorld and compare the ordered strings in Calls. A
 * test builds its world, adds objects, runs a Frame and then feeds input through Press, Release,
 * Click or Touches. Points are given in world units, which TouchWorld.Screen turns into screen
 * positions. The last two tests call the static geometry helpers directly.
 */
using System.Numerics;
using Engine2D;

namespace Quiz.Tests.Input;

public class TouchableItemTests
{
    /// <summary>
    /// What Make puts on the object for the hit test to find; None adds nothing, and the Off and
    /// Inactive kinds hold a fitting component in a state that must not count as a hit.
    /// </summary>
    public enum Shape { None, Collider2D, Collider2DOff, Collider3D, Quad, QuadOnChild, QuadOnInactiveChild, Skinned, Sprite, Text }

    /// <summary>A 100 × 100 object at the origin with the given thing to hit.</summary>
    private static touchableItem Make(TouchWorld w, Shape shape, touchType by)
    {
        var go = new GameObject(w.Engine, "item");
        // Unit-sized colliders and quads grow to 100 × 100, so their edges lie 50 from the origin:
        // 49 and 49.9 are inside, 50.5 and 51 outside.
        go.transform.localScale = new Vector3(100, 100, 1);
        var holder = go;
        if (shape is Shape.QuadOnChild or Shape.QuadOnInactiveChild)
        {
            // The renderer goes on a child while touchableItem stays on the parent, so a hit shows
            // that the mesh test also looks below its own object.
            holder = new GameObject(w.Engine, "child", go.transform);
            if (shape == Shape.QuadOnInactiveChild) holder.SetActive(false);
        }
        switch (shape)
        {
            case Shape.Collider2D: go.AddComponent<BoxCollider2D>(); break;
            case Shape.Collider2DOff: go.AddComponent<BoxCollider2D>().enabled = false; break;
            case Shape.Collider3D: go.AddComponent<BoxCollider>(); break;
            case Shape.Quad or Shape.QuadOnChild or Shape.QuadOnInactiveChild: holder.AddComponent<MeshRenderer>(); break;
            case Shape.Skinned: go.AddComponent<SkinnedMeshRenderer>(); break;
            case Shape.Sprite: go.AddComponent<SpriteRenderer>().size = Vector2.One; break;
            case Shape.Text: go.AddComponent<TextMesh>().text = "ab"; break;
        }
        var t = go.AddComponent<touchableItem>();
        t.useTouchBy = by;
        return t;
    }

    /// <summary>
    /// The rows pair each way of testing with fitting and foreign components: a collider test
    /// ignores a quad, a mesh test ignores a collider and a skinned mesh, a skinned test ignores a
    /// plain quad. Type none misses even with a collider under the point.
    /// </summary>
    [Theory]
    [InlineData(touchType.touchTestBy_none, Shape.Collider2D, 0, 0, false)]
    [InlineData(touchType.touchTestBy_objectSizeGetter, Shape.Collider2D, 0, 0, false)]
    [InlineData(touchType.touchTestBy_objectSizeGetter, Shape.Quad, 0, 0, false)]
    [InlineData(touchType.touchTestBy_collider, Shape.None, 0, 0, false)]
    [InlineData(touchType.touchTestBy_collider, Shape.Quad, 0, 0, false)]
    [InlineData(touchType.touchTestBy_collider, Shape.Collider2D, 49, -49, true)]
    [InlineData(touchType.touchTestBy_collider, Shape.Collider2D, 51, 0, false)]
    [InlineData(touchType.touchTestBy_collider, Shape.Collider2DOff, 0, 0, false)]
    [InlineData(touchType.touchTestBy_collider, Shape.Collider3D, -49, 49, true)]
    [InlineData(touchType.touchTestBy_collider, Shape.Collider3D, 0, 51, false)]
    [InlineData(touchType.touchTestBy_mesh, Shape.Quad, 49.9f, 49.9f, true)]
    [InlineData(touchType.touchTestBy_mesh, Shape.Quad, 50.5f, 0, false)]
    [InlineData(touchType.touchTestBy_mesh, Shape.QuadOnChild, 10, 10, true)]
    [InlineData(touchType.touchTestBy_mesh, Shape.QuadOnInactiveChild, 10, 10, false)]
    [InlineData(touchType.touchTestBy_mesh, Shape.Sprite, 10, 10, true)]
    [InlineData(touchType.touchTestBy_mesh, Shape.Text, 0, 0, true)]
    [InlineData(touchType.touchTestBy_mesh, Shape.Collider2D, 0, 0, false)]
    [InlineData(touchType.touchTestBy_mesh, Shape.Skinned, 0, 0, false)]
    [InlineData(touchType.touchTestBy_skinnedmesh, Shape.Skinned, 10, -10, true)]
    [InlineData(touchType.touchTestBy_skinnedmesh, Shape.Skinned, 60, 0, false)]
    [InlineData(touchType.touchTestBy_skinnedmesh, Shape.Quad, 0, 0, false)]
    public void Hit_test_follows_the_touch_type(touchType by, Shape shape, float x, float y, bool hit)
    {
        using var w = new TouchWorld();
        var t = Make(w, shape, by);
        w.Frame();

        var p = TouchWorld.Screen(x, y);
        Assert.Equal(hit, t.isTouched(new Vector3(p, 0)));
    }

    [Fact]
    public void Press_and_release_give_events_over_and_outside_and_keep_the_positions()
    {
        using var w = new TouchWorld();
        var t = w.Box2D<RecordingTouchable>("a");
        w.Frame();

        // 200 is outside the box. An outside press raises its event but leaves TouchPosition at
        // zero; a press over the object stores it.
        w.Press(200, 0);
        Assert.Equal(new[] { "a.touchDownOutside" }, t.Calls);
        Assert.Equal(Vector3.Zero, t.TouchPosition);

        w.Press(10, 20);
        Assert.Equal(new Vector3(TouchWorld.Screen(10, 20), 0), t.TouchPosition);

        // A release differs from a press: UnTouchPosition is stored for one outside as well as for
        // one over the object.
        w.Release(300, 0);
        Assert.Equal(new Vector3(TouchWorld.Screen(300, 0), 0), t.UnTouchPosition);

        w.Release(-5, 5);
        Assert.Equal(new Vector3(TouchWorld.Screen(-5, 5), 0), t.UnTouchPosition);
        Assert.Equal(new[] { "a.touchDownOutside", "a.touchDown", "a.touchUpOutside", "a.touchUp" }, t.Calls);
        Assert.Equal(new Vector3(TouchWorld.Screen(10, 20), 0), t.TouchPosition);
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_give_down_then_up()
    {
        using var w = new TouchWorld();
        var t = w.Box2D<RecordingTouchable>("a");
        w.Frame();

        w.Click(0, 0);

        Assert.Equal(new[] { "a.touchDown", "a.touchUp" }, t.Calls);
    }

    [Fact]
    public void One_press_reaches_every_touchable_as_over_or_outside()
    {
        using var w = new TouchWorld();
        var a = w.Box2D<RecordingTouchable>("a", x: 0);
        var b = w.Box2D<RecordingTouchable>("b", x: 300);
        w.Frame();

        // The point is b's centre and 300 away from a. The object that is hit does not use up the
        // press; a still hears of it as an outside press.
        w.Press(300, 0);

        Assert.Equal(new[] { "a.touchDownOutside" }, a.Calls);
        Assert.Equal(new[] { "b.touchDown" }, b.Calls);
    }

    [Theory]
    [InlineData("down", 0f, "OnTouchDown")]
    [InlineData("down", 200f, "OnTouchDownOutside")]
    [InlineData("up", 0f, "OnTouchUp")]
    [InlineData("up", 200f, "OnTouchUpOutside")]
    public void A_set_callback_replaces_the_operation_and_receives_the_object(string action, float x, string callback)
    {
        using var w = new TouchWorld();
        var t = w.Box2D<RecordingTouchable>("a");
        var got = new List<string>();
        // Each callback adds its own name and that of the object it receives, so a wrong callback
        // or a wrong argument would change the text.
        t.OnTouchDown = go => got.Add("OnTouchDown:" + go.name);
        t.OnTouchDownOutside = go => got.Add("OnTouchDownOutside:" + go.name);
        t.OnTouchUp = go => got.Add("OnTouchUp:" + go.name);
        t.OnTouchUpOutside = go => got.Add("OnTouchUpOutside:" + go.name);
        w.Frame();

        if (action == "down") w.Press(x, 0); else w.Release(x, 0);

        Assert.Equal(new[] { callback + ":a" }, got);
        // An empty Calls shows that the recorded operation is skipped, not run in addition to the
        // callback.
        Assert.Empty(t.Calls);
    }

    [Fact]
    public void Mouse_on_a_desktop_ignores_touches_and_a_handheld_ignores_the_mouse()
    {
        using var desk = new TouchWorld(DeviceType.Desktop);
        var a = desk.Box2D<RecordingTouchable>("a");
        desk.Frame();
        // The same kind of touch counts on the handheld below; the desktop world must not react to
        // it.
        desk.Touches(new Touch(0, TouchWorld.Screen(0, 0), TouchPhase.Began));
        Assert.Empty(a.Calls);

        using var hand = new TouchWorld(DeviceType.Handheld);
        var b = hand.Box2D<RecordingTouchable>("b");
        hand.Frame();
        hand.Click(0, 0);
        Assert.Empty(b.Calls);
        hand.Touches(new Touch(0, TouchWorld.Screen(0, 0), TouchPhase.Began));
        hand.Touches(new Touch(0, TouchWorld.Screen(0, 0), TouchPhase.Ended));
        Assert.Equal(new[] { "b.touchDown", "b.touchUp" }, b.Calls);
    }

    [Theory]
    [InlineData(TouchPhase.Moved)]
    [InlineData(TouchPhase.Stationary)]
    [InlineData(TouchPhase.Canceled)]
    public void Touch_phases_other_than_began_and_ended_cause_nothing(TouchPhase phase)
    {
        using var w = new TouchWorld(DeviceType.Handheld);
        var t = w.Box2D<RecordingTouchable>("a");
        w.Frame();

        // The touch lies on the centre of the box, so only the phase keeps events away, outside
        // events included.
        w.Touches(new Touch(0, TouchWorld.Screen(0, 0), phase));

        Assert.Empty(t.Calls);
    }

    [Fact]
    public void Only_the_first_touch_of_the_list_counts()
    {
        using var w = new TouchWorld(DeviceType.Handheld);
        var t = w.Box2D<RecordingTouchable>("a");
        w.Frame();
        var on = TouchWorld.Screen(0, 0);
        var off = TouchWorld.Screen(300, 0);

        // The first entry stays off the object throughout. Its Began and Ended give the two
        // outside events, its Stationary frames give none, and the entry behind it is not acted
        // on.
        w.Touches(new Touch(0, off, TouchPhase.Began));
        // A second finger goes down and up over the object while the first is held elsewhere.
        w.Touches(new Touch(0, off, TouchPhase.Stationary), new Touch(1, on, TouchPhase.Began));
        w.Touches(new Touch(0, off, TouchPhase.Stationary), new Touch(1, on, TouchPhase.Ended));
        w.Touches(new Touch(0, off, TouchPhase.Ended));

        Assert.Equal(new[] { "a.touchDownOutside", "a.touchUpOutside" }, t.Calls);
    }

    [Fact]
    public void An_inactive_object_or_a_disabled_touchable_gets_no_events_at_all()
    {
        using var w = new TouchWorld();
        var off = w.Box2D<RecordingTouchable>("off");
        var disabled = w.Box2D<RecordingTouchable>("disabled", x: 300);
        w.Frame();
        // Switched off only after a frame has run, so objects that were live before are covered.
        // Each click hits one and misses the other, so outside events must stay away too.
        off.gameObject.SetActive(false);
        disabled.enabled = false;

        w.Click(0, 0);
        w.Click(300, 0);

        Assert.Empty(off.Calls);
        Assert.Empty(disabled.Calls);
    }

    [Fact]
    public void Where_colliders_overlap_only_the_one_nearest_the_camera_is_hit_while_time_runs()
    {
        using var w = new TouchWorld();
        var back = w.Box2D<RecordingTouchable>("back", z: 10);
        var front = w.Box2D<RecordingTouchable>("front", x: 40, z: 0);
        w.Frame();

        // x = 20 is 20 from both centres, so both boxes contain it. The collider at z = 0 is
        // nearer the camera than the one at z = 10 and takes the hit.
        w.Press(20, 0);

        Assert.Equal(new[] { "back.touchDownOutside" }, back.Calls);
        Assert.Equal(new[] { "front.touchDown" }, front.Calls);
    }

    [Fact]
    public void While_time_stands_still_the_collider_box_decides_so_a_covered_object_is_hit()
    {
        using var w = new TouchWorld();
        var back = w.Box2D<RecordingTouchable>("back", z: 10);
        var front = w.Box2D<RecordingTouchable>("front", x: 40, z: 0);
        // Centred exactly on the point that is pressed, so only its disabled collider can keep it
        // from being hit.
        var off = w.Box2D<RecordingTouchable>("off", x: 20);
        off.GetComponent<BoxCollider2D>()!.enabled = false;
        w.Frame();
        // With timeScale 0 the hit test no longer picks the nearest collider but checks each box
        // by itself, so depth order stops mattering.
        w.Engine.Time.timeScale = 0;

        w.Press(20, 0);
        w.Release(20, 0);

        Assert.Equal(new[] { "back.touchDown", "back.touchUp" }, back.Calls);
        Assert.Equal(new[] { "front.touchDown", "front.touchUp" }, front.Calls);
        // A switched-off collider stays untouchable, as the physics query treats it.
        Assert.Equal(new[] { "off.touchDownOutside", "off.touchUpOutside" }, off.Calls);
    }

    [Fact]
    public void The_paused_box_test_follows_the_object_in_a_moved_view()
    {
        using var w = new TouchWorld();
        var t = w.Box2D<RecordingTouchable>("a", x: 1000, y: 500, z: 5);
        // The camera is centred on the object. A box test that left the camera out would take the
        // screen centre for world (0, 0) and miss.
        w.Camera.transform.position = new Vector3(1000, 500, -100);
        w.Frame();
        w.Engine.Time.timeScale = 0;

        // The centre of the screen is now the object's centre.
        w.Frame(new InputFrame { MouseDown = true, MousePosition = new Vector2(512, 384) });

        Assert.Equal(new[] { "a.touchDown" }, t.Calls);
    }

    [Theory]
    [InlineData(0, 0, 500, true)]
    [InlineData(0, 0, -500, true)]
    [InlineData(10, 10, 0, true)]
    [InlineData(-10, 5, 0, true)]
    [InlineData(10.01f, 0, 0, false)]
    [InlineData(0, 10.01f, 0, false)]
    public void MeshContains_ignores_depth_and_counts_the_faces(float x, float y, float z, bool inside)
    {
        // Spans -10 to 10 in x and y and 2 to 4 in z. Depths of 500, -500 and 0 are outside that
        // and still count; 10 is on the face and counts, 10.01 does not.
        var box = new Bounds(new Vector3(0, 0, 3), new Vector3(20, 20, 2));

        Assert.Equal(inside, touchableItem.MeshContains(box, new Vector3(x, y, z)));
    }

    [Fact]
    public void CalculateBoxColliderRect_is_the_collider_in_world_x_y()
    {
        using var w = new TouchWorld();
        var go = new GameObject(w.Engine, "box");
        go.transform.position = new Vector3(100, 50, 7);
        var bc = go.AddComponent<BoxCollider>();
        bc.center = new Vector3(10, -5, 3);
        bc.size = new Vector3(40, 20, 9);

        // The centre is position plus offset, (100 + 10, 50 - 5) = (110, 45); less half the size,
        // (20, 10), this gives the lower corner (90, 35). The z values play no part.
        Assert.Equal(new Rect(90, 35, 40, 20), touchableItem.CalculateBoxColliderRect(bc));
        // A missing collider gives an empty rectangle instead of an exception.
        Assert.Equal(new Rect(0, 0, 0, 0), touchableItem.CalculateBoxColliderRect(null));
    }
}
