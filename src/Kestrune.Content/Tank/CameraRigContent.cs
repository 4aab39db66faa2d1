using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Tanks;

/// <summary>
/// The game camera with its rig: the camera (with the rig's brain and <see cref="Cam"/>), a follow view
/// behind and above the player looking about 50° down and ahead over the targeting range, and a skins
/// view close and low in front of the figure.
/// </summary>
public static class CameraRigContent
{
    /// <summary>The follow view's priority: between the skins view's hidden (5) and shown (15) priorities.</summary>
    public const int FollowPriority = 10;

    /// <summary>Follow view: up and behind the player.</summary>
    public static readonly Vector3 FollowOffset = new(0f, 12f, -7.5f);

    /// <summary>Follow view aims this far ahead of the player, so the targeting range ahead is in sight.</summary>
    public static readonly Vector3 FollowLookAhead = new(0f, 0f, 2.5f);

    /// <summary>Skins view: in front of the figure (which faces it), at chest height.</summary>
    public static readonly Vector3 SkinsOffset = new(0f, 1.3f, 3.6f);

    public static readonly Vector3 SkinsLookAt = new(0f, 0.7f, 0f);

    /// <summary>
    /// Builds the camera and its two views in the current world and returns the camera holder. Give it
    /// its targets with <see cref="SetTargets"/> once the player exists.
    /// </summary>
    public static Cam Build(Transform? follow = null, Transform? figure = null)
    {
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = FollowOffset;
        cameraObject.transform.rotation = Rotations.LookRotation(FollowLookAhead - FollowOffset, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var brain = cameraObject.AddComponent<CameraBrain>();
        brain.blendTime = 0.6f;

        var rig = new SceneObject("CameraRig");
        var vcam = new SceneObject("VcamFollow", rig.transform).AddComponent<VirtualCamera>();
        vcam.followOffset = FollowOffset;
        vcam.followOffsetSpace = FollowOffsetSpace.World;
        vcam.lookAtOffset = FollowLookAhead;
        vcam.damping = 0.25f;
        vcam.fieldOfView = 60f;
        vcam.priority = FollowPriority;
        vcam.transform.SetPositionAndRotation(cameraObject.transform.position, cameraObject.transform.rotation);

        var skins = new SceneObject("VcamSkins", rig.transform).AddComponent<VirtualCamera>();
        skins.followOffset = SkinsOffset;
        skins.followOffsetSpace = FollowOffsetSpace.TargetHeading;
        skins.lookAtOffset = SkinsLookAt;
        skins.damping = 0f;
        skins.fieldOfView = 50f;
        skins.priority = Cam.SKINS_PRIORITY_HIDDEN;

        // Filled before the holder wakes, so it registers a complete camera.
        cameraObject.SetActive(false);
        var cam = cameraObject.AddComponent<Cam>();
        cam.krCamera = camera;
        cam.vcam = vcam;
        cam.vcamSkins = skins;
        cameraObject.SetActive(true);
        SetTargets(cam, follow, figure);
        return cam;
    }

    /// <summary>Points the follow view at <paramref name="follow"/> (the player) and the skins view at <paramref name="figure"/>.</summary>
    public static void SetTargets(Cam cam, Transform? follow, Transform? figure)
    {
        ArgumentNullException.ThrowIfNull(cam);
        if (cam.vcam != null)
        {
            cam.vcam.follow = follow;
            cam.vcam.lookAt = follow;
        }
        if (cam.vcamSkins != null)
        {
            var f = figure ?? follow;
            cam.vcamSkins.follow = f;
            cam.vcamSkins.lookAt = f;
        }
    }
}
