/*
 * Checks the moving decorations of a tank: wheels, treads, propellers and spider legs, each of
 * which stays at rest until it is switched on. Wheels and treads take their motion from the tank
 * reached through the player's dock manager, so PlayersTank has to be called before the frames
 * that drive them. Those tests run one frame to settle the starting position, move the tank by
 * hand, step again and read the rotation or texture offset.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Tests.Tanks.TankFixture;

namespace Kestrune.Tests.Tanks;

public class TankVisualsTests
{
    private const float Dt = 1f / 60f;

    // The motion the wheels follow is the player's tank's, whichever tank they sit on.
    private static Tank PlayersTank()
    {
        // The chain is player, dock manager, theTank; the tank has to be assigned there for its
        // motion to be noticed.
        var player = new SceneObject("Player").AddComponent<Player>();
        var dock = new SceneObject("Dock").AddComponent<DockManager2>();
        player.dockManager = dock;
        var tank = NewTank();
        dock.theTank = tank;
        return tank;
    }

    /// <summary>
    /// At 120 degrees a second a wheel turns 2 degrees in a frame of 1/60 s. RotationBase is the
    /// owner's transform, whose facing decides which motion counts as forward.
    /// </summary>
    private static WheelsRotation Wheels(SceneObject owner)
    {
        var wr = owner.AddComponent<WheelsRotation>();
        wr.SpeedRotate = 120f;
        wr.Wheel_Front_L = Child(owner, "FL");
        wr.Wheel_Front_R = Child(owner, "FR");
        wr.Wheel_Back_L = Child(owner, "BL");
        wr.Wheel_Back_R = Child(owner, "BR");
        wr.RotationBase = owner.transform;
        return wr;
    }

    private static float WheelAngle(WheelsRotation wr)
    {
        // Signed turn of the wheel about its own X axis.
        var q = wr.Wheel_Back_R!.transform.localRotation;
        // For a turn about X the quaternion holds sin(angle/2) in X and cos(angle/2) in W, so
        // twice their arctangent gives the angle back with its sign.
        return 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
    }

    /// <summary>
    /// Distance decides only whether and which way the wheels turn, not how far: 0.05 gives the
    /// full 2 degrees, -0.05 the same backward, and 0.009 is too small to count as motion.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 2f)]
    [InlineData(-0.05f, -2f)]
    [InlineData(0.009f, 0f)]
    public void Wheels_turn_at_their_rate_when_the_players_tank_moves_and_by_the_way_it_moves(float stepPerFrame, float expectedDegrees)
    {
        using var w = new KitWorld();
        var tank = PlayersTank();
        // The wheels sit on another object (a showcase base, say): only the player's tank counts.
        var wr = Wheels(new SceneObject("Base"));
        wr.isMoving = true;
        // This frame lets the wheels take in the tank's current position, so the next one sees
        // only the step added below.
        w.Step();
        float before = WheelAngle(wr);
        tank.transform.position += new Vector3(0f, 0f, stepPerFrame);
        w.Step(1, Dt);
        Assert.Equal(expectedDegrees, WheelAngle(wr) - before, 3);
        Assert.Equal(WheelAngle(wr), 2f * MathF.Atan2(wr.Wheel_Front_L!.transform.localRotation.X, wr.Wheel_Front_L.transform.localRotation.W) * 180f / MathF.PI, 3);
        Assert.Equal(tank.transform.position, wr.OldPosition);
    }

    [Fact]
    public void Wheels_and_treads_stay_still_until_switched_on()
    {
        using var w = new KitWorld();
        var tank = PlayersTank();
        var wr = Wheels(new SceneObject("Base"));
        var tread = Tread(new SceneObject("Tread"));
        w.Step();
        // A whole unit is far above the motion threshold, so only the switch can be holding the
        // wheels and treads still.
        tank.transform.position += new Vector3(0f, 0f, 1f);
        w.Step();
        Assert.Equal(Quaternion.Identity, wr.Wheel_Front_L!.transform.localRotation);
        Assert.Equal(Vector2.Zero, tread.rend!.sharedMaterial!.mainTextureOffset);
        wr.RotateWheels();
        tread.RotateRails();
        tank.transform.position += new Vector3(0f, 0f, 1f);
        w.Step();
        Assert.NotEqual(Quaternion.Identity, wr.Wheel_Front_L!.transform.localRotation);
        Assert.NotEqual(Vector2.Zero, tread.rend!.sharedMaterial!.mainTextureOffset);
    }

    private static RailsMoving Tread(SceneObject o)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = Mesh.Cube;
        r.sharedMaterial = new Material("Tread");
        var rails = o.AddComponent<RailsMoving>();
        rails.scrollSpeed = 1.2f;
        rails.RotationBase = o.transform;
        return rails;
    }

    [Fact]
    public void A_tread_scrolls_its_own_texture_forward_and_back_with_the_tanks_motion()
    {
        using var w = new KitWorld();
        var tank = PlayersTank();
        var shared = new Material("Shared");
        var a = Tread(new SceneObject("TreadA"));
        var b = Tread(new SceneObject("TreadB"));
        // Both renderers begin with the same material, so differing offsets later prove that each
        // tread scrolls a copy of its own.
        a.rend!.sharedMaterial = shared;
        b.rend!.sharedMaterial = shared;
        a.isMoving = true;
        // This one faces the other way, so the same motion runs it backward.
        b.transform.rotation = Rotations.Euler(0f, 180f, 0f);
        b.isMoving = true;
        w.Step();
        for (int i = 0; i < 10; i++)
        {
            // Each frame scrolls 1.2 / 60 = 0.02, so ten make 0.2. The reversed tread runs to
            // -0.2, which wraps round to 0.8.
            tank.transform.position += new Vector3(0f, 0f, 0.05f);
            w.Step(1, Dt);
        }
        Assert.Equal(0.2f, a.rend.material.mainTextureOffset.Y, 3);
        Assert.Equal(0.8f, b.rend.material.mainTextureOffset.Y, 3);
        Assert.Equal(0f, a.rend.material.mainTextureOffset.X);
        // Tinting or scrolling one tread never moves the shared asset.
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);

        // The tank stands still for these ten frames, so the offset must stay at 0.2 even though
        // the tread is still switched on.
        for (int i = 0; i < 10; i++) w.Step(1, Dt);
        Assert.Equal(0.2f, a.rend.material.mainTextureOffset.Y, 3);
    }

    [Fact]
    public void A_propeller_spins_about_its_own_up_axis_at_its_rate_once_switched_on()
    {
        using var w = new KitWorld();
        var o = new SceneObject("Rotor");
        o.transform.rotation = Rotations.Euler(30f, 0f, 0f);
        var p = o.AddComponent<PropellersRotation>();
        p.SpeedRotate = 90f;
        var rest = o.transform.rotation;
        w.Step(10);
        Assert.Equal(rest, o.transform.rotation);
        p.RotatePropellers();
        w.Step(60, Dt);
        // With the spin on the right of the product it is applied before the tilt, which makes it
        // a turn about the rotor's own up axis. Sixty frames at 90 degrees a second give the 90.
        var expected = Rotations.Euler(30f, 0f, 0f) * Rotations.AngleAxis(90f, Vector3.UnitY);
        Assert.True(Rotations.Angle(expected, o.transform.rotation) < 0.5f);
    }

    [Fact]
    public void Spider_legs_play_only_once_the_base_is_switched_on()
    {
        using var w = new KitWorld();
        var o = new SceneObject("Spider");
        var animator = o.AddComponent<Animator>();
        var spider = o.AddComponent<SpiderAnim>();
        w.Step();
        // The component finds the animator on its own object and has it disabled after the first
        // frame; MoveSpider brings it back on.
        Assert.Same(animator, spider.spiderAC);
        Assert.False(animator.enabled);
        spider.MoveSpider();
        w.Step();
        Assert.True(animator.enabled);
    }
}
