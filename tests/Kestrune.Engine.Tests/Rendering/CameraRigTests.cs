/*
 * Checks how a camera brain picks one of several virtual cameras and moves the real camera to
 * match it. Build sets up a world with a player, a follow view of priority 10 and a fixed view of
 * priority 5, and takes no step, so a test can change settings before the first view is chosen.
 * The tests then alter priority, visibility, damping or shake, advance the world in frames of 1/60
 * s and compare the camera's transform with worked positions. Changes show up on the camera after
 * a step, so a step stands between each change and its check.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Rendering;

public class CameraRigTests
{
    private const float Dt = 1 / 60f;

    private sealed class Rig
    {
        public required World world;
        public required CameraBrain brain;
        public required VirtualCamera follow;
        public required VirtualCamera skins;
        public required Transform player;
    }

    /// <summary>
    /// The world must be created before the objects, because new scene objects join the world made
    /// last.
    /// </summary>
    private static Rig Build()
    {
        var w = new World();
        var player = new SceneObject("player").transform;
        player.position = new Vector3(0, 0, 5);

        var followView = new SceneObject("vcamFollow").AddComponent<VirtualCamera>();
        followView.follow = player;
        followView.lookAt = player;
        followView.followOffset = new Vector3(0, 10, -8);
        followView.priority = 10;

        var skinsView = new SceneObject("vcamSkins").AddComponent<VirtualCamera>();
        skinsView.transform.SetPositionAndRotation(new Vector3(0, 1, 2), Rotations.Euler(0, 180, 0));
        skinsView.fieldOfView = 40f;
        skinsView.priority = 5;

        var cam = new SceneObject("camera");
        cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        return new Rig { world = w, brain = brain, follow = followView, skins = skinsView, player = player };
    }

    /// <summary>
    /// Rounds rather than truncates, so float error cannot lose a frame: 0.25 - 1/60 s gives 14
    /// frames and 0.25 + 2/60 s gives 17.
    /// </summary>
    private static void Run(World w, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    private static void AssertAt(Vector3 expected, Transform t, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, t.position) < tolerance, $"expected {expected}, camera at {t.position}");

    [Fact]
    public void Highest_priority_drives_the_camera_and_changes_blend_smoothly_for_the_blend_time()
    {
        var r = Build();
        var cam = r.brain.transform;
        r.world.Step(Dt);
        Assert.Same(r.follow, r.brain.activeVirtualCamera);
        // Player (0, 0, 5) plus offset (0, 10, -8) is (0, 10, -3).
        AssertAt(new Vector3(0, 10, -3), cam); // the first view is a cut
        Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(new Vector3(0, -10, 8))) > 0.9999f);

        r.skins.priority = 15; // the skins screen opens
        r.world.Step(Dt);
        Assert.Same(r.skins, r.brain.activeVirtualCamera);
        Assert.True(r.brain.isBlending);
        // The step above already used one frame of the blend, so 14 more make 15 frames, or 0.25
        // s.
        Run(r.world, 0.25f - Dt);
        // Halfway through an ease in-out: halfway between the views.
        AssertAt(Vector3.Lerp(new Vector3(0, 10, -3), new Vector3(0, 1, 2), 0.5f), cam, 0.05f);
        // Brings the total to 32 frames, about 0.53 s, which is past the end of the blend.
        Run(r.world, 0.25f + 2 * Dt);
        Assert.False(r.brain.isBlending);
        AssertAt(new Vector3(0, 1, 2), cam);
        Assert.Equal(40f, cam.GetComponent<Camera>()!.fieldOfView, 3);

        r.skins.priority = 5; // and closes
        // Moving the player during the way back shows that the blend ends at the view's current
        // place: (3, 0, 5) + (0, 10, -8) = (3, 10, -3).
        r.player.position = new Vector3(3, 0, 5);
        Run(r.world, 0.6f);
        Assert.Same(r.follow, r.brain.activeVirtualCamera);
        AssertAt(new Vector3(3, 10, -3), cam);
        // The follow view sets no field of view, so 60 is its default.
        Assert.Equal(60f, cam.GetComponent<Camera>()!.fieldOfView, 3);
    }

    [Fact]
    public void On_equal_priority_the_most_recently_shown_or_raised_view_wins_and_hiding_it_falls_back()
    {
        var r = Build();
        // With no blend time a change of view is a cut, so one step is enough to check the
        // position.
        r.brain.blendTime = 0f;
        r.skins.priority = 10; // equal, and changed last
        r.world.Step(Dt);
        Assert.Same(r.skins, r.brain.activeVirtualCamera);

        r.follow.sceneObject.SetActive(false);
        r.follow.sceneObject.SetActive(true); // shown again: now the most recent
        r.world.Step(Dt);
        Assert.Same(r.follow, r.brain.activeVirtualCamera);

        r.follow.enabled = false;
        r.world.Step(Dt);
        Assert.Same(r.skins, r.brain.activeVirtualCamera);
        AssertAt(new Vector3(0, 1, 2), r.brain.transform);
    }

    [Fact]
    public void Damped_follow_lags_then_catches_up_and_target_space_offsets_turn_with_the_target()
    {
        var r = Build();
        r.follow.damping = 0.5f;
        r.world.Step(Dt);
        // The undamped goal moves from z = -3 to z = 7, so the lag is 7 minus the camera's z, and
        // 10 would mean it had not moved.
        r.player.position += new Vector3(0, 0, 10);
        r.world.Step(Dt);
        float lag = 7f - r.brain.transform.position.Z;
        Assert.InRange(lag, 5f, 10f);
        // Four times the damping value, long enough for the rest of the lag to fall below 0.01.
        Run(r.world, 2f);
        AssertAt(new Vector3(0, 10, 7), r.brain.transform, 0.01f);

        r.follow.damping = 0f;
        r.follow.followOffsetSpace = FollowOffsetSpace.TargetHeading;
        r.player.rotation = Rotations.Euler(0, 90, 0); // facing +X: "behind" is now −X
        r.world.Step(Dt);
        // The player stands at (0, 0, 15), and a quarter turn takes the offset (0, 10, -8) to (-8,
        // 10, 0).
        AssertAt(new Vector3(-8, 10, 15), r.brain.transform);
    }

    [Fact]
    public void A_shake_moves_the_camera_within_its_strength_and_returns_it_exactly_to_rest()
    {
        var r = Build();
        r.world.Step(Dt);
        var rest = r.brain.transform.position;
        r.brain.Shake(0.25f, 0.5f, 50, 90f);
        float maxOffset = 0f;
        // Ten frames are about 0.17 s, still inside the 0.25 s shake.
        for (int i = 0; i < 10; i++)
        {
            r.world.Step(Dt);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(rest, r.brain.transform.position));
        }
        Assert.True(r.brain.isShaking);
        // The upper bound is a full 0.5 on three axes at once, about 0.87; the lower one proves
        // that the camera moved.
        Assert.InRange(maxOffset, 0.05f, 0.5f * MathF.Sqrt(3f) + 1e-3f);
        Run(r.world, 0.2f);
        Assert.False(r.brain.isShaking);
        // Compared without a tolerance, so a shake that left even a rounding error behind would
        // fail.
        Assert.Equal(rest, r.brain.transform.position);

        // Without any view, the shake is relative to wherever the camera stands.
        r.follow.enabled = false;
        r.skins.enabled = false;
        r.brain.transform.position = new Vector3(7, 7, 7);
        r.brain.Shake(0.1f, 1f);
        // Three frames fall in the middle of the 0.1 s shake; the six that follow take it past its
        // end.
        Run(r.world, 0.05f);
        Assert.NotEqual(new Vector3(7, 7, 7), r.brain.transform.position);
        Run(r.world, 0.1f);
        AssertAt(new Vector3(7, 7, 7), r.brain.transform, 1e-4f);
    }
}
