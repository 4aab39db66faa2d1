/*
 * Fills a world with a camera, a light, tweened primitives, a particle system and a canvas, then
 * returns a bot that can play it. Build makes the 3D objects first, hands the player cube and the
 * tread material to a TestDriver, and lets TestSceneUi hang the canvas on that driver. On each
 * update the driver reads the stick through TestSceneUi, moves the cube and logs changes of
 * direction; button clicks come back to it through Click. TestBot only writes input, so its play
 * takes the same path as a user's.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Camera = Kestrune.Engine.Camera;
using Color = Kestrune.Engine.Color;
using Material = Kestrune.Engine.Material;
using Mesh = Kestrune.Engine.Mesh;
using Texture2D = Kestrune.Engine.Texture2D;

namespace Kestrune.Desktop;

/// <summary>
/// The renderer's test scene: a lit floor, each primitive kind moving under tweens, a transparent and a
/// scrolling textured surface, a particle fountain, and a canvas with a click-counting button, a
/// slider and a joystick that drives a cube. It logs what the window test checks.
/// </summary>
public static class TestScene
{
    public static readonly Color Sky = new(0.53f, 0.78f, 0.95f, 1f);
    public static readonly Color Floor = new(0.42f, 0.72f, 0.36f, 1f);

    /// <summary>Builds the scene into <paramref name="world"/>; returns its bot for <c>--autoplay</c>.</summary>
    public static IAutoPlayer Build(World world)
    {
        // The objects below are created without naming a world, so the current one is set before
        // the first of them.
        World.Current = world;

        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        cam.fieldOfView = 60f;
        camObj.transform.position = new Vector3(0, 7, -11);
        // Reads the position set just above, so the order matters. The view direction is (0, -6.5,
        // 14), about 25 degrees downward.
        camObj.transform.rotation = Rotations.LookRotation(new Vector3(0, 0.5f, 3) - camObj.transform.position, Vector3.UnitY);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotations.Euler(55f, -35f, 0f);

        Solid("Floor", Mesh.Plane, Floor, new Vector3(0, 0, 4), new Vector3(2.5f, 1, 3)).castShadow = false;

        var cube = Solid("Cube", Mesh.Cube, new Color(0.92f, 0.26f, 0.24f), new Vector3(-2.2f, 0.6f, 3), Vector3.One * 0.9f);
        // A full turn ends in the orientation it began with, so the endless restart shows no jump,
        // and linear easing keeps the speed even across the seam.
        cube.transform.RotateTo(new Vector3(0, 360, 0), 4f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);

        var sphere = Solid("Sphere", Mesh.Sphere, new Color(1f, 0.6f, 0.12f), new Vector3(0, 0.6f, 3), Vector3.One);
        sphere.transform.MoveTo(new Vector3(0, 1.8f, 3), 0.8f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);

        var cylinder = Solid("Cylinder", Mesh.Cylinder, new Color(1f, 0.86f, 0.2f), new Vector3(2.2f, 0.6f, 3), new Vector3(0.8f, 0.6f, 0.8f));
        cylinder.transform.ScaleTo(new Vector3(1f, 0.9f, 1f), 1f).SetLoops(-1, LoopType.Yoyo);

        var cone = Solid("Cone", Mesh.Cone, new Color(0.25f, 0.45f, 0.95f), new Vector3(-1.6f, 0.5f, 6), Vector3.One);
        cone.transform.MoveTo(new Vector3(-2.6f, 0.5f, 6), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var capsule = Solid("Capsule", Mesh.Capsule, new Color(0.62f, 0.32f, 0.86f), new Vector3(1.6f, 0.6f, 6), Vector3.One * 0.6f);
        capsule.transform.RotateTo(new Vector3(0, 0, 90), 1.5f).SetLoops(-1, LoopType.Yoyo);

        var torus = Solid("Torus", Mesh.Torus, new Color(0.98f, 0.45f, 0.7f), new Vector3(0, 1.2f, 7), Vector3.One * 1.6f);
        // The tween below starts from this tilt; with 70 degrees at both ends only the y angle
        // changes.
        torus.transform.rotation = Rotations.Euler(70, 0, 0);
        torus.transform.RotateTo(new Vector3(70, 360, 0), 3f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);

        var glass = Solid("Glass", Mesh.Sphere, new Color(0.6f, 0.9f, 1f, 0.45f), new Vector3(0, 1.2f, 9), Vector3.One * 1.4f);
        glass.castShadow = false;

        var tread = Solid("Tread", Mesh.Cube, Color.white, new Vector3(0, 0.1f, 0.5f), new Vector3(4f, 0.2f, 0.6f));
        tread.castShadow = false;
        var treadMat = tread.material;
        treadMat.mainTexture = Checker();
        // The checker is two squares wide, so eight repeats give sixteen squares in x.
        treadMat.mainTextureScale = new Vector2(8, 1);

        var player = Solid("Player", Mesh.Cube, new Color(0.15f, 0.8f, 0.75f), new Vector3(0, 0.5f, 1.2f), Vector3.One * 0.8f);

        var fountain = new SceneObject("Fountain");
        fountain.transform.position = new Vector3(2.4f, 0.2f, 8f);
        // Turns the local +Z axis to point straight up.
        fountain.transform.rotation = Rotations.Euler(-90, 0, 0);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.rateOverTime = 40f;
        ps.startSpeed = new FloatRange(3f, 5f);
        ps.startSize = new FloatRange(0.15f, 0.3f);
        // At 40 particles a second, a life of 1.2 s keeps about 48 alive.
        ps.startLifetime = 1.2f;
        ps.gravityModifier = 1f;
        ps.startColor = new MinMaxColor(new Color(1f, 0.9f, 0.2f), new Color(1f, 0.3f, 0.5f));
        ps.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 1, 1, 0));
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.Play();

        var driver = new SceneObject("Test Driver").AddComponent<TestDriver>();
        driver.player = player.transform;
        driver.treadMaterial = treadMat;
        TestSceneUi.Build(driver);
        return new TestBot(driver);
    }

    /// <summary>
    /// Gives each object its own material, so recolouring one leaves the others alone. The renderer
    /// is returned because callers go on to change its shadow, material or transform.
    /// </summary>
    private static MeshRenderer Solid(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.transform.localScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = new Material(color, name);
        return r;
    }

    /// <summary>
    /// An 8 by 8 texture of 4-pixel squares: the parity of x / 4 + y / 4 picks the colour, so (0,
    /// 0) is dark, (4, 0) light and (4, 4) dark again. Smoothing is off to keep the edges hard.
    /// </summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(8, 8, "Checker") { smooth = false };
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Color(0.2f, 0.2f, 0.22f) : new Color(0.85f, 0.85f, 0.8f));
        }
        t.Apply();
        return t;
    }

    /// <summary>Moves the player cube with the stick, scrolls the tread, and logs what the window test checks.</summary>
    internal sealed class TestDriver : Behaviour
    {
        /// <summary>
        /// May be null: the cube is then not moved and the log gives its position as zero.
        /// </summary>
        public Transform? player;
        public Material? treadMaterial;
        /// <summary>
        /// Raised only by Click; the button's colour and label are derived from it.
        /// </summary>
        public int clicks;
        public Vector2 stick;
        /// <summary>
        /// The direction last logged, which can lag behind the current one during the cooldown.
        /// </summary>
        private string _lastDirection = "";
        /// <summary>
        /// Seconds until another direction may be logged; zero or less means now.
        /// </summary>
        private float _logCooldown;

        /// <summary>
        /// The button's listener calls this before it reads the count for its colour and label.
        /// </summary>
        public void Click()
        {
            clicks++;
            Log.Info($"TestScene: button clicked {clicks}");
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            if (treadMaterial != null) treadMaterial.mainTextureOffset += new Vector2(dt * 0.8f, 0);
            stick = TestSceneUi.ReadStick(this);
            // Skips stick lengths up to 0.01.
            if (player != null && stick.LengthSquared() > 0.0001f)
            {
                // Stick x and y become world x and z at 3 units a second for a full push; the
                // bot's 0.8 gives 2.4. The vector is a copy, so the clamped result must be
                // assigned back.
                var p = player.position + new Vector3(stick.X, 0, stick.Y) * (3f * dt);
                p.X = Math.Clamp(p.X, -3.5f, 3.5f);
                p.Z = Math.Clamp(p.Z, -1f, 9f);
                player.position = p;
            }
            _logCooldown -= dt;
            string dir = Direction(stick);
            // A change within 0.25 s of the last logged one waits, and is logged later only if it
            // still holds. A return to "none" skips the wait, so letting go is logged at once.
            if (dir != _lastDirection && (_logCooldown <= 0 || dir == "none"))
            {
                _lastDirection = dir;
                _logCooldown = 0.25f;
                var pos = player?.position ?? Vector3.Zero;
                // The invariant culture keeps the decimal point whatever the system's locale, so
                // the line's format is stable.
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"TestScene: stick {dir} ({stick.X:0.00}, {stick.Y:0.00}) cube at ({pos.X:0.00}, {pos.Z:0.00})"));
            }
        }

        protected override void OnApplicationQuit()
        {
            var pos = player?.position ?? Vector3.Zero;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"TestScene: quit after {clicks} clicks, cube at ({pos.X:0.00}, {pos.Z:0.00})"));
        }

        /// <summary>
        /// Lengths below 0.3 (0.09 squared) count as "none", though the cube already moves from
        /// 0.01. The larger axis wins and a tie goes to x: (0.5, 0.5) is "right", (-0.2, 0.6) is
        /// "up".
        /// </summary>
        private static string Direction(Vector2 v)
        {
            if (v.LengthSquared() < 0.09f) return "none";
            if (MathF.Abs(v.X) >= MathF.Abs(v.Y)) return v.X > 0 ? "right" : "left";
            return v.Y > 0 ? "up" : "down";
        }
    }

    /// <summary>Circles the stick and presses the button now and then.</summary>
    private sealed class TestBot(TestDriver driver) : IAutoPlayer
    {
        /// <summary>
        /// Seconds summed over the ticks; sets both the stick's angle and the times of the taps.
        /// </summary>
        private float _t;

        public void Tick(World world, float deltaTime)
        {
            _t += deltaTime;
            TestSceneUi.BotInput(world, driver, _t);
        }
    }
}
