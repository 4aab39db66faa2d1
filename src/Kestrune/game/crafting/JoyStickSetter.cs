using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Reads the on-screen joystick every frame and turns it into a heading relative to the camera, so
/// that pushing the stick up always walks away from the viewer.
/// </summary>
public class JoyStickSetter : KRBehaviour
{
    public DynamicJoystick? dynamicJoystick;
    private bool _isActive;

    protected override void Awake()
    {
        base.Awake();
        dynamicJoystick ??= GetComponent<DynamicJoystick>();
    }

    protected override void Update()
    {
        var stick = dynamicJoystick;
        var held = stick != null && !stick.destroyed && stick.isActive;
        var flow = game?.fullGameController;
        var canMove = flow == null || flow.playerCanMove;
        if (held && canMove) UpdateHeading(stick!.Direction);
        else if (_isActive) player?.Release();
        _isActive = held;
    }

    /// <summary>The heading in degrees about the vertical axis for a stick value, seen through <paramref name="view"/>.</summary>
    public static float Heading(Vector2 input, Quaternion view)
    {
        var d = new Vector3(input.X, 0f, input.Y);
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        var w = Vector3.Transform(d, view);
        var flat = new Vector2(w.X, w.Z);
        if (flat.Length() < 1e-15f) return 0f;
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(flat), Vector2.UnitY), -1f, 1f)) * Mathf.Rad2Deg;
        return w.X >= 0f ? angle : -angle;
    }

    private void UpdateHeading(Vector2 input)
    {
        var p = player;
        if (p == null) return;
        var angle = Heading(input, ViewRotation());
        var flow = game?.fullGameController;
        if (p.onTank && (flow == null || !flow.canControlTank)) return;
        p.Move(angle, input);
    }

    private Quaternion ViewRotation()
    {
        var c = cam;
        if (c != null && !c.destroyed) return c.transform.rotation;
        var main = Camera.main;
        return main != null ? main.transform.rotation : Quaternion.Identity;
    }
}
