/*
 * Exercises RedrawGate, which decides from a draw list, a spinner flag and a time whether a frame
 * has to be drawn. Each test builds a Scene, gives the gate a first list as its baseline, alters
 * something and asks again with a list built afterwards. The table of changes covers what must
 * cause a redraw; the remaining tests cover what must not, the pace of animations and the spinner,
 * hidden objects, and forced or invalidated frames. The order of calls matters, since the gate
 * answers by comparison with what it was last given to draw.
 */
using System.Numerics;
using Engine2D;

namespace Quiz.Engine.Tests.Core;

/// <summary>A window redraws when, and only when, what it would draw differs from what it shows.</summary>
public class RedrawTests
{
    /// <summary>One of everything the draw list carries: a textured quad, a sprite, a text, a dimming plane, a fade cover.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly Camera Camera;
        public readonly GameObject Picture, Holder, Button, Label, Plane;
        public readonly Texture2D PictureTexture;
        public readonly SpriteRenderer Sprite;
        public readonly TextMesh Text;
        public readonly MeshRenderer PlaneRenderer;
        public readonly CameraFadeCover Cover;

        public Scene()
        {
            Camera = T.Make("Main Camera").AddComponent<Camera>();
            // The camera looks along positive Z, so from -10 it has the objects at depth 0 in
            // front of it.
            Camera.transform.position = new Vector3(0, 0, -10);

            Picture = T.Make("picture");
            Picture.transform.localScale = new Vector3(400, 300, 1);
            PictureTexture = T.Engine.Textures.Create(8, 8, "pic");
            PictureTexture.Apply();
            Picture.AddComponent<MeshRenderer>().material.mainTexture = PictureTexture;

            var sheet = T.Engine.Textures.Create(64, 32, "sheet");
            // The 64 by 32 sheet holds two 32 by 32 cells side by side. "blink" alternates between
            // them, so each clip step changes the cell that is drawn.
            var atlas = new Atlas("a", sheet, [new SpriteDef("on", 0, 0, 32, 32), new SpriteDef("off", 32, 0, 32, 32)],
                [new SpriteAnimationClip("blink", ["on", "off"], 8, true)]);
            // The button sits in a holder that leaves it where it is: a change above an object moves it too.
            Holder = T.Make("holder");
            Button = T.Make("button", Holder.transform);
            Sprite = Button.AddComponent<SpriteRenderer>();
            Sprite.atlas = atlas;
            Sprite.spriteName = "on";
            // Naming the default clip doesn't start it: the test that runs 120 idle frames expects
            // no redraw, and the animation test has to call Play.
            Button.AddComponent<SpriteAnimator>().defaultClip = "blink";

            Label = T.Make("label");
            Text = Label.AddComponent<TextMesh>();
            Text.text = "Кто это?";

            Plane = T.Make("dimming");
            Plane.AddComponent<MeshFilter>().mesh = Mesh.Plane;
            PlaneRenderer = Plane.AddComponent<MeshRenderer>();
            // Half opacity is the starting point that the "opacity" change moves to 0.6; with
            // equal values that case would change nothing.
            PlaneRenderer.material.SetFloat("_Opacity", 0.5f);

            Cover = T.Make("fade").AddComponent<CameraFadeCover>();
            // One frame runs before a test takes its baseline list, so whatever the components do
            // on their first frame isn't mistaken for a change.
            T.Host.Frame();
        }

        /// <summary>
        /// The list reflects the engine at the moment of the call, so a test has to ask for it
        /// again after each change.
        /// </summary>
        public DrawList List() => DrawList.Build(T.Engine);
        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Each action must leave a fresh Scene looking different from how it was built, because the
    /// theory expects exactly one redraw from it. A new entry therefore needs a value the
    /// constructor did not set, as with the picture's width going from 400 to 401. The "sorting
    /// order" entry first puts the button at the picture's position, so the two share a depth when
    /// the order changes.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["object moved"] = s => s.Picture.transform.position += new Vector3(0.5f, 0, 0),
        ["object moved in depth"] = s => s.Button.transform.position += new Vector3(0, 0, 1),
        ["object turned"] = s => s.Button.transform.localEulerAngles = new Vector3(0, 0, 10),
        ["object scaled"] = s => s.Picture.transform.localScale = new Vector3(401, 300, 1),
        ["object mirrored"] = s => s.Picture.transform.localScale = new Vector3(-400, 300, 1),
        ["parent moved"] = s => s.Label.transform.SetParent(s.Picture.transform, worldPositionStays: false),
        ["holder moved"] = s => s.Holder.transform.localPosition += new Vector3(0.5f, 0, 0),
        ["holder turned"] = s => s.Holder.transform.localEulerAngles = new Vector3(0, 0, 5),
        ["sprite switched"] = s => s.Sprite.spriteName = "off",
        ["sprite resized"] = s => s.Sprite.size = new Vector2(40, 32),
        ["sprite tinted"] = s => s.Sprite.color = new Color(1, 1, 1, 0.5f),
        ["text changed"] = s => s.Text.text = "Кто это?!",
        ["text size"] = s => s.Text.characterSize = 41,
        ["text top colour"] = s => s.Text.topColor = Color.black,
        ["text bottom colour"] = s => s.Text.bottomColor = Color.black,
        ["text anchor"] = s => s.Text.anchor = TextAnchor.UpperLeft,
        ["text wrap width"] = s => s.Text.maxWidth = 100,
        ["text height limit"] = s => s.Text.maxHeight = 30,
        ["mesh swapped"] = s => s.Plane.GetComponent<MeshFilter>()!.mesh = Mesh.Quad,
        ["shader changed"] = s => s.PlaneRenderer.material.shader = Material.TransparentFadeShader,
        ["material replaced"] = s => s.PlaneRenderer.material = new Material { color = Color.black },
        ["opacity"] = s => s.PlaneRenderer.material.SetFloat("_Opacity", 0.6f),
        ["material colour"] = s => s.PlaneRenderer.material.color = Color.black,
        ["texture swapped"] = s => s.Picture.GetComponent<MeshRenderer>()!.material.mainTexture = s.T.Engine.Textures.Create(8, 8),
        ["texture content applied"] = s => s.PictureTexture.Apply(),
        ["texture filter"] = s => s.PictureTexture.filterMode = FilterMode.Point,
        ["fade cover appears"] = s => s.Cover.opacity = 0.3f,
        ["renderer disabled"] = s => s.PlaneRenderer.enabled = false,
        ["object deactivated"] = s => s.Label.SetActive(false),
        ["object added"] = s => s.T.Make("more").AddComponent<MeshRenderer>(),
        ["sorting order"] = s => { s.Button.transform.position = s.Picture.transform.position; s.Sprite.sortingOrder = -1; },
        ["camera moved"] = s => s.Camera.transform.position += new Vector3(1, 0, 0),
        ["camera zoomed"] = s => s.Camera.orthographicSize = 300,
        ["camera background"] = s => s.Camera.backgroundColor = Color.white,
        ["camera disabled"] = s => s.Camera.enabled = false,
        ["window resized"] = s => s.T.Engine.Screen.width = 800,
    };

    /// <summary>
    /// Only the keys travel as theory data. Strings can be serialised by the test runner, so each
    /// change is reported as a case of its own, and the test looks the delegate up again by name.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Every_change_of_what_is_drawn_asks_for_a_redraw(string change)
    {
        using var s = new Scene();
        var gate = new RedrawGate();
        // A new gate has nothing to compare with, so it draws. The second call shows that two
        // lists built from an unchanged scene compare as equal; without that, the redraw expected
        // further down would prove nothing.
        Assert.True(gate.ShouldDraw(s.List(), false, 0));
        Assert.False(gate.ShouldDraw(s.List(), false, 0));

        // Spinner flag and time stay at false and 0 throughout, which leaves the list as the only
        // possible cause of the redraw.
        Changes[change](s);
        Assert.True(gate.ShouldDraw(s.List(), false, 0), change);
        // The gate must have taken the changed list as its new baseline, or it would go on drawing
        // forever after one change.
        Assert.False(gate.ShouldDraw(s.List(), false, 0), change + ", the frame after");
    }

    [Fact]
    public void A_change_undone_within_the_frame_and_frames_of_game_time_alone_draw_nothing()
    {
        using var s = new Scene();
        var gate = new RedrawGate();
        gate.ShouldDraw(s.List(), false, 0);
        // Vector3 is a struct, so p keeps the old position while the transform moves away and
        // back. The setters do run, yet the list built afterwards holds the old values, and values
        // are what count.
        var p = s.Picture.transform.position;
        s.Picture.transform.position = p + Vector3.UnitX;
        s.Picture.transform.position = p;
        s.Sprite.spriteName = "off";
        s.Sprite.spriteName = "on";
        // A texture's name is not part of the picture, so changing it must not count.
        s.PictureTexture.name = "renamed";
        // 120 frames are two seconds of game time; a later clock alone is no reason to draw while
        // no spinner is shown.
        for (int i = 0; i < 120; i++) s.T.Host.Frame();
        Assert.False(gate.ShouldDraw(s.List(), false, s.T.Host.Now));
    }

    [Fact]
    public void An_animation_redraws_at_its_own_rate_and_the_spinner_at_its_steps()
    {
        using var s = new Scene();
        var gate = new RedrawGate();
        s.Button.GetComponent<SpriteAnimator>()!.Play();
        gate.ShouldDraw(s.List(), false, s.T.Host.Now);
        // Counting from here leaves out the draw that set the baseline.
        long before = gate.Drawn;
        // At 8 steps a second the clip changes every 0.125 s. 63 frames end at 1.05 s, just past
        // the eighth step at 1.0 and well before the ninth at 1.125, so rounding cannot shift the
        // count.
        for (int i = 0; i < 63; i++)
        {
            s.T.Host.Frame();
            gate.ShouldDraw(s.List(), false, s.T.Host.Now);
        }
        // An 8 frames-per-second clip over 1.05 s of 60 Hz frames.
        Assert.Equal(8, gate.Drawn - before);

        // The spinner's dot moves on every twelfth of a second, and only then.
        s.Button.GetComponent<SpriteAnimator>()!.Stop();
        s.T.Host.Frame();
        // One list object serves all the calls below, so its content cannot cause a redraw. The
        // first call takes in whatever stopping the animation changed.
        var list = s.List();
        gate.ShouldDraw(list, false, 2.0);
        // Drawn because the spinner has just appeared. In twelfths of a second 2.01 and 2.08 both
        // fall in step 24, which ends at 2.083, so the next call draws nothing; 2.09 is in step 25
        // and draws.
        Assert.True(gate.ShouldDraw(list, true, 2.01));
        Assert.False(gate.ShouldDraw(list, true, 2.08));
        Assert.True(gate.ShouldDraw(list, true, 2.09));
        // The spinner's disappearance costs one draw to clear it; after that the time no longer
        // matters.
        Assert.True(gate.ShouldDraw(list, false, 2.10));
        Assert.False(gate.ShouldDraw(list, false, 2.5));
    }

    [Fact]
    public void A_hidden_object_that_moves_draws_nothing_until_it_shows_again_where_it_went()
    {
        using var s = new Scene();
        var gate = new RedrawGate();
        // Deactivating the holder hides the button beneath it as well, which alters the list and
        // gives one redraw.
        s.Holder.SetActive(false);
        Assert.True(gate.ShouldDraw(s.List(), false, 0));
        // A hidden button goes on breathing, under a parent that moves too.
        s.Button.transform.localScale = new Vector3(1.1f, 1.1f, 1);
        s.Holder.transform.localPosition += new Vector3(30, 0, 0);
        Assert.False(gate.ShouldDraw(s.List(), false, 0));

        s.Holder.SetActive(true);
        var shown = s.List();
        Assert.True(gate.ShouldDraw(shown, false, 0));
        // The list from Build must equal one made from scratch, so nothing remembered from before
        // the button was hidden may survive in it.
        Assert.True(shown.SameAs(DrawList.BuildAnew(s.T.Engine)));
        var button = Assert.Single(shown.Items, i => i.Source == s.Sprite);
        // Corners 0 and 2 lie diagonally opposite, so their mean X is the middle of the quad. The
        // holder moved by 30 and the button's scaling keeps the middle in place, so both sides
        // come to 30.
        Assert.Equal(s.Sprite.transform.position.X, (button.Corners[0].X + button.Corners[2].X) / 2, 3);
    }

    [Fact]
    public void A_forced_or_invalidated_frame_is_drawn_even_when_nothing_changed()
    {
        using var s = new Scene();
        var gate = new RedrawGate();
        gate.ShouldDraw(s.List(), false, 0);
        Assert.True(gate.ShouldDraw(s.List(), false, 0, forced: true));
        // Invalidate holds for a single draw: the next call returns true with an unchanged list,
        // and the one after it false.
        gate.Invalidate();
        Assert.True(gate.ShouldDraw(s.List(), false, 0));
        Assert.False(gate.ShouldDraw(s.List(), false, 0));
    }
}
