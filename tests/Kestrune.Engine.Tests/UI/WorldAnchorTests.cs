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
        var expected = cam.WorldToScreenPoint(new Vector3(2, 1, 10));
        Assert.True(anchor.visible);
        Assert.True(expected.X > 225, "a point right of the camera projects right of centre");
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), bar.screenPivot) < 0.5f, $"{bar.screenPivot} vs {expected}");
        Assert.Equal(1f, bar.sceneObject.GetComponent<CanvasGroup>()!.alpha);

        target.transform.position = new Vector3(0, 0, -5);
        ui.world.Step(1 / 60f);
        Assert.False(anchor.visible);
        Assert.Equal(0f, bar.sceneObject.GetComponent<CanvasGroup>()!.alpha);

        SceneObject.Destroy(target);
        ui.world.Step(1 / 60f);
        ui.world.Step(1 / 60f);
        Assert.False(anchor.visible);
    }
}
