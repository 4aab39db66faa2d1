using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The game camera holder: the camera, the follow view and the skins view of the camera rig, and the
/// camera shake. Registers itself as the game's camera.
/// </summary>
public class Cam : KRBehaviour
{
    /// <summary>Priority the skins view takes while the skins screen is shown (above the follow view).</summary>
    public const int SKINS_PRIORITY_SHOWN = 15;

    /// <summary>Priority the skins view drops to otherwise (below the follow view).</summary>
    public const int SKINS_PRIORITY_HIDDEN = 5;

    public const float SHAKE_DURATION = 0.25f;
    public const float SHAKE_STRENGTH = 0.5f;
    public const int SHAKE_VIBRATO = 50;
    public const float SHAKE_RANDOMNESS = 90f;

    /// <summary>The game camera; billboards and health bars face it.</summary>
    public Camera? krCamera;

    /// <summary>The user-interface camera (the canvas pass needs none on this desktop; carried).</summary>
    public Camera? camUI;

    /// <summary>The follow view (its priority, between 5 and 15, is set in the scene).</summary>
    public VirtualCamera? vcam;

    /// <summary>The skins-screen view.</summary>
    public VirtualCamera? vcamSkins;

    protected override void Awake()
    {
        base.Awake();
        cam = this;
        krCamera ??= GetComponent<Camera>();
    }

    /// <summary>A short shake of the game camera (barrel explosions).</summary>
    public void ShakeCam()
    {
        if (krCamera == null || krCamera.destroyed) return;
        // Whatever else moves the camera is finished first, so the shake starts from its resting pose.
        Tweens.Kill(krCamera.transform, true);
        Tweens.Kill(krCamera, true);
        // The brain places the camera after the tweens every frame, so the shake must be the brain's.
        var brain = krCamera.GetComponent<CameraBrain>();
        if (brain != null) brain.Shake(SHAKE_DURATION, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS, true);
        else krCamera.transform.ShakePosition(SHAKE_DURATION, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS, true);
    }

    /// <summary>
    /// On the crafting ground the follow view keeps to the ground's centre line (it follows the player
    /// only along the lane), so the ground shows wall to wall wherever the player walks.
    /// </summary>
    public static readonly System.Numerics.Vector3 CRAFTING_FOLLOW_WEIGHT = new(0f, 1f, 1f);

    /// <summary>
    /// How much further ahead the follow view looks once the tank is out: the tank sits lower on the
    /// screen, so what stands ahead (a boss) stays clear of the bars at the top.
    /// </summary>
    public const float LEVEL_LOOK_AHEAD = 5f;

    /// <summary>
    /// The ground point the crafting view centres on and its distance back along the view's direction,
    /// set by whoever builds the ground: the view then holds still over the whole ground while the
    /// player walks (a distance of 0 keeps it following the player along the lane).
    /// </summary>
    public System.Numerics.Vector3 groundCentre;
    public float groundDistance;

    /// <summary>
    /// Where the crafting view centres while the home screen is up (null: <see cref="groundCentre"/>):
    /// its buttons cover the bottom of the window, so the ground sits higher until play starts, and the
    /// view then glides down (its damping).
    /// </summary>
    public System.Numerics.Vector3? groundHomeCentre;

    /// <summary>
    /// The window shape (width over height) <see cref="groundDistance"/> is meant for: a narrower window
    /// moves the view back by as much, so the ground keeps its width on screen.
    /// </summary>
    public float groundAspect = 450f / 975f;

    private System.Numerics.Vector3? _groundOffset;
    private bool _groundHeld;

    /// <summary>Frames the crafting ground (true) or follows the tank on every axis, looking further ahead (false).</summary>
    public void FrameCraftingGround(bool crafting)
    {
        if (vcam == null || vcam.destroyed) return;
        _groundOffset ??= vcam.followOffset;
        _groundHeld = crafting && groundDistance > 0f;
        if (_groundHeld)
        {
            vcam.followWeight = System.Numerics.Vector3.Zero;
            vcam.followOffset = GroundViewPosition();
        }
        else
        {
            vcam.followWeight = crafting ? CRAFTING_FOLLOW_WEIGHT : System.Numerics.Vector3.One;
            vcam.followOffset = _groundOffset.Value + (crafting ? System.Numerics.Vector3.Zero : new System.Numerics.Vector3(0f, 0f, LEVEL_LOOK_AHEAD));
        }
        // A new level starts framed at once; leaving through the door the view glides ahead (its damping).
        if (crafting) vcam.Snap();
    }

    /// <summary>Where the held crafting view stands for the current window shape.</summary>
    public System.Numerics.Vector3 GroundViewPosition()
    {
        var forward = vcam != null ? System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, vcam.transform.rotation) : System.Numerics.Vector3.UnitZ;
        var w = sceneObject.world;
        var aspect = w != null && w.screenHeight > 0 ? (float)w.screenWidth / w.screenHeight : groundAspect;
        var back = aspect > 0f && aspect < groundAspect ? groundAspect / aspect : 1f;
        var centre = game is { state: Game.States.Home } && groundHomeCentre is { } home ? home : groundCentre;
        return centre - forward * (groundDistance * back);
    }

    /// <summary>
    /// How far past the figure's centre (world units, sideways) the held view keeps on screen: its body
    /// and the ring at its feet.
    /// </summary>
    public float groundFigureMargin = 0.7f;

    /// <summary>The figure's height: its head stays on screen as well as its feet.</summary>
    public const float FIGURE_HEIGHT = 1.2f;

    // The window may change shape while the ground is shown, and the figure may walk into a near
    // corner, which a portrait window cannot show wall to wall: the view then slides sideways just
    // enough to keep it in (and back once it walks away), and otherwise holds still.
    protected override void Update()
    {
        if (!_groundHeld || vcam == null || vcam.destroyed) return;
        var position = GroundViewPosition();
        var rotation = vcam.transform.rotation;
        vcam.followOffset = position + System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, rotation) * GroundPan(position, rotation);
    }

    /// <summary>The sideways slide of the held view from <paramref name="position"/> that keeps the figure on screen.</summary>
    private float GroundPan(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var w = sceneObject.world;
        if (vcam?.follow is not { destroyed: false } figure || w == null || w.screenHeight <= 0) return 0f;
        var aspect = (float)w.screenWidth / w.screenHeight;
        var tan = MathF.Tan(Math.Clamp(vcam.fieldOfView, 0.01f, 179f) * 0.5f * Rotations.Deg2Rad) * aspect;
        var inverse = System.Numerics.Quaternion.Inverse(rotation);
        float pan = 0f;
        for (var k = 0; k < 2; k++)
        {
            var point = figure.position + new System.Numerics.Vector3(0f, k * FIGURE_HEIGHT, 0f);
            var local = System.Numerics.Vector3.Transform(point - position, inverse);
            if (local.Z <= 0f) continue;
            var over = MathF.Abs(local.X) + groundFigureMargin - local.Z * tan;
            if (over > MathF.Abs(pan)) pan = MathF.CopySign(over, local.X);
        }
        return pan;
    }

    /// <summary>Back to the follow view: the skins view drops below it.</summary>
    public void SetCamFollow()
    {
        if (vcamSkins != null) vcamSkins.priority = SKINS_PRIORITY_HIDDEN;
    }

    /// <summary>The skins view: it rises above the follow view.</summary>
    public void SetCamSkin()
    {
        if (vcamSkins != null) vcamSkins.priority = SKINS_PRIORITY_SHOWN;
    }
}
