/*
 * Checks how UI widgets follow points in the 3D world and how crowded ones are kept apart. A
 * WorldAnchor places its widget at the projection of its target, and a WorldLabelLayout on the
 * parent nudges, hides or scales such widgets. The tests change the scene, step it, and only then
 * read screen positions.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.UI;

public class WorldAnchorTests
{
    [Fact]
    public void Widget_follows_the_projection_of_its_target_and_hides_behind_the_camera()
    {
        var ui = new Ui(450, 975);
        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var target = new SceneObject("target");
        target.transform.position = new Vector3(2, 0, 10);
        var bar = Ui.Node("bar", ui.canvas, Vector2.Zero, new Vector2(100, 20));
        bar.sceneObject.AddComponent<Image>();
        var anchor = bar.sceneObject.AddComponent<WorldAnchor>();
        anchor.target = target.transform;
        anchor.worldOffset = new Vector3(0, 1, 0);
        ui.world.Step(1 / 60f);

        var cam = camObj.GetComponent<Camera>()!;
        // The expected point is the target plus worldOffset: (2, 0, 10) + (0, 1, 0) = (2, 1, 10).
        // The window is 450 wide, so its centre is at x = 225.
        var expected = cam.WorldToScreenPoint(new Vector3(2, 1, 10));
        Assert.True(anchor.visible);
        Assert.True(expected.X > 225, "a point right of the camera projects right of centre");
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), bar.screenPivot) < 0.5f, $"{bar.screenPivot} vs {expected}");
        Assert.Equal(1f, bar.sceneObject.GetComponent<CanvasGroup>()!.alpha);

        target.transform.position = new Vector3(0, 0, -5);
        ui.world.Step(1 / 60f);
        Assert.False(anchor.visible);
        Assert.Equal(0f, bar.sceneObject.GetComponent<CanvasGroup>()!.alpha);

        // The anchor still refers to a destroyed target here; the steps must run without throwing
        // and leave the widget hidden.
        SceneObject.Destroy(target);
        ui.world.Step(1 / 60f);
        ui.world.Step(1 / 60f);
        Assert.False(anchor.visible);
    }

    // Two tags over points a few centimetres apart, one nearer the camera: the layout's labels.
    private static (Ui ui, WorldLabelLayout layout, RectTransform near, RectTransform far) Crowded(bool labelsAfterLayout)
    {
        var ui = new Ui(450, 975);
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var layer = Ui.Node("labels", ui.canvas, Vector2.Zero, Vector2.Zero);
        layer.Stretch();
        WorldLabelLayout? layout = null;
        if (labelsAfterLayout) layout = layer.sceneObject.AddComponent<WorldLabelLayout>();
        // Height rises slightly with depth: near sits at y = 0, z = 10 and far at y = 0.05 * 0.5 =
        // 0.025, z = 10.5, so the two tags land almost on top of each other.
        RectTransform Tag(string name, float z)
        {
            var target = new SceneObject(name + "Target");
            target.transform.position = new Vector3(0f, 0.05f * (z - 10f), z);
            var tag = Ui.Node(name, layer, Vector2.Zero, new Vector2(240, 96));
            tag.sceneObject.AddComponent<Image>();
            tag.sceneObject.AddComponent<WorldAnchor>().target = target.transform;
            return tag;
        }
        var near = Tag("near", 10f);
        var far = Tag("far", 10.5f);
        layout ??= layer.sceneObject.AddComponent<WorldLabelLayout>();
        return (ui, layout, near, far);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crowded_labels_step_apart_up_to_the_nudge_and_hide_past_it(bool labelsAfterLayout)
    {
        var (ui, layout, near, far) = Crowded(labelsAfterLayout);
        layout.nudge = 200f;
        layout.gap = 10f;
        for (var i = 0; i < 3; i++) ui.Frame();
        var a = near.GetScreenRect();
        var b = far.GetScreenRect();
        var farAnchor = far.sceneObject.GetComponent<WorldAnchor>()!;
        Assert.False(farAnchor.hiddenByLayout);
        Assert.False(a.Overlaps(b), $"{a} and {b}");
        // The nearer one keeps its point; the farther one stands clear of it by the gap.
        var cam = Camera.main!;
        var p = cam.WorldToScreenPoint(near.sceneObject.GetComponent<WorldAnchor>()!.target!.position);
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), near.screenPivot) < 0.5f);
        // A tag is 96 units high, so this is the number of screen pixels per UI unit and turns the
        // gap into pixels.
        var unit = near.screenSize.Y / 96f;
        // The smaller of the two distances is the one between facing edges, whichever tag ended up
        // on top; 0.6 px is tolerance.
        Assert.True(MathF.Min(MathF.Abs(a.yMin - b.yMax), MathF.Abs(b.yMin - a.yMax)) >= 10f * unit - 0.6f, $"{a} and {b}");

        // A step too far for the nudge: hidden instead.
        layout.nudge = 10f;
        // Clearing the gap needs the pivots 96 + 10 = 106 units apart, far more than a nudge of 10
        // can add.
        ui.Frame();
        Assert.True(farAnchor.hiddenByLayout);
        Assert.Equal(0f, far.sceneObject.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void Labels_shrink_with_the_world_on_a_window_shorter_than_the_reference_shape()
    {
        var (ui, layout, near, _) = Crowded(labelsAfterLayout: true);
        layout.referenceHeight = 2688f;
        ui.Frame();
        Assert.Equal(1f, near.transform.localScale.X);
        // Turning the window on its side leaves the layout less than 2688 units high, and the
        // labels shrink by that ratio; in the tall window the scale is exactly 1.
        ui.world.screenWidth = 975;
        ui.world.screenHeight = 450;
        ui.Frame();
        var height = layout.GetComponent<RectTransform>()!.rect.height;
        Assert.True(height < 2688f);
        Assert.Equal(height / 2688f, near.transform.localScale.X, 3);
    }
}
