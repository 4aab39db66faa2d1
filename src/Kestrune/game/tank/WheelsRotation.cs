using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Turns a base's four wheels while the player's tank moves: a fixed spin rate, forward or backward by
/// the sign of the motion along <see cref="RotationBase"/>'s forward axis.
/// </summary>
public class WheelsRotation : KRBehaviour
{
    // Below this many units per frame the tank counts as standing still.
    public const float MOVE_THRESHOLD = 0.01f;

    public bool isMoving;

    /// <summary>Wheel spin, degrees per second.</summary>
    public float SpeedRotate = 360f;

    public Vector3 OldPosition;
    public Vector3 NewPosition;

    public SceneObject? Wheel_Front_L;
    public SceneObject? Wheel_Front_R;
    public SceneObject? Wheel_Back_L;
    public SceneObject? Wheel_Back_R;

    /// <summary>Whose forward axis counts as forward for the wheels (null: this object).</summary>
    public Transform? RotationBase;

    /// <summary>More wheels (a six-wheeler's middle pair), turned after the four named ones.</summary>
    public SceneObject[] extraWheels = [];

    public void RotateWheels() => isMoving = true;

    protected override void Update()
    {
        if (!isMoving) return;
        if (!MotionProbe.Measure(this, RotationBase, ref OldPosition, ref NewPosition, out float sign)) return;
        float deg = sign * SpeedRotate * (sceneObject.world?.deltaTime ?? 0f);
        Spin(Wheel_Front_L, deg);
        Spin(Wheel_Front_R, deg);
        Spin(Wheel_Back_L, deg);
        Spin(Wheel_Back_R, deg);
        foreach (var w in extraWheels) Spin(w, deg);
    }

    private static void Spin(SceneObject? wheel, float degrees)
    {
        if (wheel == null || wheel.destroyed) return;
        wheel.transform.Rotate(Vector3.UnitX, degrees, Space.Self);
    }
}

/// <summary>Scrolls a tread's texture while the player's tank moves, the way it moves.</summary>
public class RailsMoving : KRBehaviour
{
    public bool isMoving;

    /// <summary>Texture scroll, texture units per second.</summary>
    public float scrollSpeed = 1.5f;

    public float offset;

    public MeshRenderer? rend;

    public Vector3 OldPosition;
    public Vector3 NewPosition;

    public SceneObject? MainObject;

    public Transform? RotationBase;

    public void RotateRails() => isMoving = true;

    protected override void Awake()
    {
        base.Awake();
        rend = GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        if (!isMoving || rend == null) return;
        if (!MotionProbe.Measure(this, RotationBase, ref OldPosition, ref NewPosition, out float sign)) return;
        // Reading material gives this tread its own copy, so treads on other tanks do not scroll with it.
        var m = rend.material;
        float y = m.mainTextureOffset.Y + sign * scrollSpeed * (sceneObject.world?.deltaTime ?? 0f);
        // Kept small: the texture repeats, and an ever-growing offset would lose precision.
        y -= MathF.Floor(y);
        m.mainTextureOffset = new Vector2(0f, y);
    }
}

/// <summary>Spins a rotor about its own up axis once switched on.</summary>
public class PropellersRotation : KRBehaviour
{
    public bool isMoving;

    /// <summary>Degrees per second.</summary>
    public float SpeedRotate = 900f;

    public void RotatePropellers() => isMoving = true;

    protected override void Update()
    {
        if (!isMoving) return;
        transform.Rotate(Vector3.UnitY, SpeedRotate * (sceneObject.world?.deltaTime ?? 0f), Space.Self);
    }
}

/// <summary>Lets a spider base's leg rig play only once the base is switched on.</summary>
public class SpiderAnim : KRBehaviour
{
    public bool isMoving;

    public Animator? spiderAC;

    public void MoveSpider() => isMoving = true;

    protected override void Awake()
    {
        base.Awake();
        spiderAC = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (spiderAC != null && spiderAC.enabled != isMoving) spiderAC.enabled = isMoving;
    }
}

// The motion the wheels and treads follow: always the player's tank, whichever tank they sit on.
internal static class MotionProbe
{
    /// <summary>
    /// Records this frame's tank position; true when it moved more than the threshold since the last
    /// frame, with <paramref name="sign"/> +1 along <paramref name="rotationBase"/>'s forward, −1 against.
    /// </summary>
    public static bool Measure(KRBehaviour owner, Transform? rotationBase, ref Vector3 oldPosition, ref Vector3 newPosition, out float sign)
    {
        sign = 1f;
        var tank = TankLinks.PlayerTank(owner) ?? owner.transform;
        var p = tank.position;
        newPosition = p;
        var d = p - oldPosition;
        oldPosition = newPosition;
        if (d.Length() <= WheelsRotation.MOVE_THRESHOLD) return false;
        var basis = rotationBase != null && !rotationBase.destroyed ? rotationBase : owner.transform;
        float f = basis.InverseTransformDirection(d).Z;
        sign = f >= 0f ? 1f : -1f;
        return true;
    }
}
