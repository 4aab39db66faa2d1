/*
 * Checks that the camera's mapping from world to screen and its mapping from screen to ray agree
 * with what a viewer would see, in perspective and orthographic mode. Each test makes a world,
 * places a camera with MakeCamera and compares pixels on a 450 by 975 portrait screen.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Rendering;

public class CameraTests
{
    private const float W = 450, H = 975;

    /// <summary>
    /// The camera stands away from the origin, so a projection that ignored its position would miss
    /// the expected pixels.
    /// </summary>
    private static Camera MakeCamera(float heading, bool ortho = false)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Rotations.Euler(0, heading, 0));
        cam.orthographic = ortho;
        return cam;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    [InlineData(-135f, false)]
    [InlineData(0f, true)]
    [InlineData(90f, true)]
    public void Points_right_left_above_and_behind_the_camera_land_where_a_viewer_expects(float heading, bool ortho)
    {
        _ = new World();
        var cam = MakeCamera(heading, ortho);
        var t = cam.transform;
        var ahead = t.position + t.forward * 10f;

        var centre = cam.WorldToScreenPoint(ahead, W, H);
        Assert.Equal(W / 2, centre.X, 2);
        Assert.Equal(H / 2, centre.Y, 2);
        // Z is the distance along the view direction, not a normalised depth, and turns negative
        // behind the camera.
        Assert.Equal(10f, centre.Z, 3);

        // The margin of one pixel keeps rounding at the centre from passing as a shift.
        Assert.True(cam.WorldToScreenPoint(ahead + t.right * 2f, W, H).X > W / 2 + 1);
        Assert.True(cam.WorldToScreenPoint(ahead - t.right * 2f, W, H).X < W / 2 - 1);
        Assert.True(cam.WorldToScreenPoint(ahead + Vector3.UnitY * 2f, W, H).Y < H / 2 - 1); // up is towards the top
        Assert.True(cam.WorldToScreenPoint(t.position - t.forward * 5f, W, H).Z < 0f);

        // +X of the world is to the right of the picture for the unturned camera.
        if (heading == 0f) Assert.True(cam.WorldToScreenPoint(ahead + Vector3.UnitX, W, H).X > W / 2);
    }

    [Theory]
    [InlineData(30f, 800f, false)]
    [InlineData(440f, 10f, false)]
    [InlineData(100f, 500f, true)]
    public void A_screen_ray_passes_through_the_world_points_that_project_to_that_pixel(float x, float y, bool ortho)
    {
        _ = new World();
        var cam = MakeCamera(40f, ortho);
        // Replaces the heading given to MakeCamera with a tilted one, so the ray is tested with
        // pitch and yaw together.
        cam.transform.rotation = Rotations.Euler(50, 40, 0); // looking down like the follow view
        var ray = cam.ScreenPointToRay(new Vector2(x, y), W, H);
        // Round trip: a point 12 units along the pixel's ray must project back to the same pixel,
        // to one decimal.
        var p = ray.GetPoint(12f);
        var back = cam.WorldToScreenPoint(p, W, H);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);

        var mid = cam.ScreenPointToRay(new Vector2(W / 2, H / 2), W, H);
        Assert.True(Vector3.Distance(cam.transform.forward, mid.direction) < 1e-4f);
    }
}
