/*
 * Builds the tank bases as scene templates out of primitive meshes, and holds the names and stats
 * that describe them. Register ties each resource path to a builder delegate, and each builder
 * receives its row of Infos by position. A builder gets its root and WheelPart from NewBase, then
 * hangs meshes, rollers or legs under that root and adds a blob shadow. Moving pieces are given a
 * component here with its speed and references, so the builders set motion up but do not run it.
 * Coordinates are local to the root, with the ground at y 0, the front at +Z and the left at -X.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Tanks.TankLook;

namespace Kestrune.Content.Tanks;

/// <summary>
/// The bases: wheels, treads, a spiked roller, a drone, a spider, a hover roller and a tracked crawler.
/// Each stands from the ground (y 0) up to the armour's mount height (<see cref="TopHeight"/>).
/// </summary>
public static class BaseParts
{
    /// <summary>Height of a base's deck, where the armour sits.</summary>
    public const float TopHeight = 0.6f;

    /// <summary>
    /// These paths serve twice, as the key passed to Resources.Register and as the first value of
    /// the matching Infos row, so both places should keep using the constant.
    /// </summary>
    public const string Wheels = "Parts/Base/Wheels";
    public const string Treads = "Parts/Base/Treads";
    public const string Roller = "Parts/Base/Roller";
    public const string Drone = "Parts/Base/Drone";
    public const string Spider = "Parts/Base/Spider";
    public const string HoverRoller = "Parts/Base/HoverRoller";
    public const string Crawler = "Parts/Base/Crawler";

    // Stats: x attack, y health, z speed. Bases are mostly about speed.
    internal static readonly TankPartInfo[] Infos =
    [
        new(Wheels, "PartWheels", "Wheels", TankPartType.baseWheelsPart, new Vector3(0.5f, 20f, 1.6f), 0),
        new(Treads, "PartTreads", "Treads", TankPartType.baseWheelsPart, new Vector3(0.5f, 35f, 1.0f), 250),
        new(Roller, "PartRoller", "Spike Roller", TankPartType.baseWheelsPart, new Vector3(1.0f, 25f, 1.3f), 600),
        new(Drone, "PartDrone", "Drone", TankPartType.baseWheelsPart, new Vector3(0.3f, 10f, 2.2f), 900),
        new(Spider, "PartSpider", "Spider Legs", TankPartType.baseWheelsPart, new Vector3(1.0f, 25f, 1.5f), 1200),
        new(HoverRoller, "PartHoverRoller", "Hover Roller", TankPartType.baseWheelsPart, new Vector3(0.8f, 15f, 2.0f), 1600),
        new(Crawler, "PartCrawler", "Crawler", TankPartType.baseWheelsPart, new Vector3(0.7f, 40f, 1.2f), 2000),
    ];

    /// <summary>
    /// The numbers are positions in Infos. A row inserted or moved there must be matched here, or a
    /// path would build one base with another's label and stats.
    /// </summary>
    internal static void Register()
    {
        Resources.Register(Wheels, () => BuildWheels(Infos[0]));
        Resources.Register(Treads, () => BuildTreads(Infos[1]));
        Resources.Register(Roller, () => BuildRoller(Infos[2]));
        Resources.Register(Drone, () => BuildDrone(Infos[3]));
        Resources.Register(Spider, () => BuildSpider(Infos[4]));
        Resources.Register(HoverRoller, () => BuildHoverRoller(Infos[5]));
        Resources.Register(Crawler, () => BuildCrawler(Infos[6]));
    }

    /// <summary>
    /// Makes the template root and copies the descriptive values from the row onto its WheelPart.
    /// Spaces are dropped from the display name, so "Spike Roller" gives a root named
    /// "SpikeRollerBase". The base type is a separate argument because the rows don't carry it;
    /// they all share the one part type.
    /// </summary>
    private static (SceneObject root, WheelPart part) NewBase(TankPartInfo info, BaseType type)
    {
        var root = SceneObject.CreateTemplate(info.displayName.Replace(" ", "", StringComparison.Ordinal) + "Base");
        var part = root.AddComponent<WheelPart>();
        part.tankPartType = TankPartType.baseWheelsPart;
        part.label = info.label;
        part.displayName = info.displayName;
        part.stats = info.stats;
        part.iconColor = BaseGreen;
        part.baseType = type;
        return (root, part);
    }

    /// <summary>The green deck every grounded base carries under the armour.</summary>
    private static void Deck(Transform root, float width, float length, float height = 0.22f)
    {
        // All heights are measured down from TopHeight, so a thicker deck grows downward and the
        // armour's seat stays put. With the default 0.22 the deck fills y 0.38 to 0.6, and the
        // darker plate below it fills 0.30 to 0.38.
        var mesh = new Mesh("BaseDeck");
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0f, TopHeight - height * 0.5f, 0f), new Vector3(width, height, length), 0);
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0f, TopHeight - height - 0.04f, 0f), new Vector3(width * 0.8f, 0.08f, length * 0.9f), 1);
        // Bumpers front and back.
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0f, TopHeight - height * 0.5f, length * 0.5f + 0.06f), new Vector3(width * 0.7f, height * 0.7f, 0.12f), 1);
        mesh.AddPart(PrimitiveType.Cube, new Vector3(0f, TopHeight - height * 0.5f, -length * 0.5f - 0.06f), new Vector3(width * 0.7f, height * 0.7f, 0.12f), 1);
        // The last number of each AddPart picks the colour by its place in this list: 0 is
        // BaseGreen, 1 is BaseGreenDark. Reordering the colours repaints the parts.
        Composed(root, "Deck", mesh, BaseGreen, BaseGreenDark);
    }

    private static SceneObject BuildWheels(TankPartInfo info)
    {
        var (root, _) = NewBase(info, BaseType.wheels);
        var t = root.transform;
        Deck(t, 1.7f, 2.3f);
        // The wheel centres sit at y = r, so the wheels just touch the ground. At x 1.02 and 0.34
        // wide, their inner faces fall at 0.85, exactly the side of the 1.7 wide deck; change one
        // and the others need to follow.
        const float r = 0.36f, x = 1.02f, z = 0.78f;
        var fl = Wheel(t, "Wheel_Front_L", new Vector3(-x, r, z), r, 0.34f);
        var fr = Wheel(t, "Wheel_Front_R", new Vector3(x, r, z), r, 0.34f);
        var bl = Wheel(t, "Wheel_Back_L", new Vector3(-x, r, -z), r, 0.34f);
        var br = Wheel(t, "Wheel_Back_R", new Vector3(x, r, -z), r, 0.34f);
        // Mudguards over each wheel.
        var guards = new Mesh("Mudguards");
        // Each guard is centred 0.06 above the wheel's top at 2r = 0.72. Being 0.08 thick, it
        // starts at 0.74 and clears the wheel by 0.02.
        foreach (var (gx, gz) in new[] { (-x, z), (x, z), (-x, -z), (x, -z) })
            guards.AddPart(PrimitiveType.Cube, new Vector3(gx, r * 2f + 0.06f, gz), new Vector3(0.42f, 0.08f, 0.86f), 0);
        Composed(t, "Mudguards", guards, BaseGreen);
        BlobShadow(t, 2.6f, 2.6f);

        // The wheels are handed over as references, each to the field for its own corner, so
        // renaming the wheel objects does not affect this link.
        var spin = root.AddComponent<WheelsRotation>();
        spin.SpeedRotate = 420f;
        spin.Wheel_Front_L = fl;
        spin.Wheel_Front_R = fr;
        spin.Wheel_Back_L = bl;
        spin.Wheel_Back_R = br;
        spin.RotationBase = t;
        return root;
    }

    /// <summary>
    /// Makes one running belt from the shared unit cube, stretched to size through the object's
    /// scale. That scale would also stretch any child, which is why hubs, skirts and struts are
    /// composed under the base root instead. BuildTreads uses it for the two long belts and
    /// BuildCrawler for its four pods.
    /// </summary>
    private static SceneObject Tread(Transform parent, string name, Transform rotationBase, Vector3 position, Vector3 size)
    {
        var tread = new SceneObject(name, parent);
        tread.transform.localPosition = position;
        tread.transform.localScale = size;
        var r = tread.AddComponent<MeshRenderer>();
        r.sharedMesh = Mesh.Cube;
        // The material value grows with the belt's length, so the pattern keeps the same density:
        // 6.75 for a 2.7 long tread and 2.5 for a 1.0 long pod.
        r.sharedMaterial = TreadMaterial(size.Z * 2.5f);
        var rails = tread.AddComponent<RailsMoving>();
        rails.scrollSpeed = 1.6f;
        rails.RotationBase = rotationBase;
        rails.MainObject = parent.sceneObject;
        return tread;
    }

    private static SceneObject BuildTreads(TankPartInfo info)
    {
        var (root, _) = NewBase(info, BaseType.caterpillar);
        var t = root.transform;
        Deck(t, 1.5f, 2.4f);
        const float x = 0.98f;
        // Centred at 0.3 and 0.6 high, the treads run from the ground exactly up to TopHeight.
        Tread(t, "TreadL", t, new Vector3(-x, 0.3f, 0f), new Vector3(0.5f, 0.6f, 2.7f));
        Tread(t, "TreadR", t, new Vector3(x, 0.3f, 0f), new Vector3(0.5f, 0.6f, 2.7f));
        // Road-wheel hubs on the outside faces and green skirts along the top.
        var hubs = new Mesh("TreadHubs");
        // A cylinder stands along Y; a quarter turn about Z lays its axis along X, so the hubs
        // face sideways.
        var lie = Rotations.Euler(0f, 0f, 90f);
        foreach (var side in new[] { -1f, 1f })
        {
            // Four hubs per side at z -0.9, -0.3, 0.3 and 0.9. Their centres at x 1.24 lie just
            // outside the tread's outer face at 1.23, so they show as thin discs.
            for (int i = 0; i < 4; i++)
                hubs.AddPart(PrimitiveType.Cylinder, new Vector3(side * (x + 0.26f), 0.3f, -0.9f + i * 0.6f), lie, new Vector3(0.34f, 0.03f, 0.34f), 0);
            hubs.AddPart(PrimitiveType.Cube, new Vector3(side * x, 0.64f, 0f), Quaternion.Identity, new Vector3(0.58f, 0.08f, 2.5f), 1);
        }
        Composed(t, "Hubs", hubs, Hub, BaseGreen);
        BlobShadow(t, 2.7f, 2.9f);
        return root;
    }

    /// <summary>A drum lying across the base; its textured surface runs like a tread.</summary>
    private static SceneObject Drum(Transform parent, Transform rotationBase, Vector3 position, float radius, float length)
    {
        var drum = new SceneObject("Drum", parent);
        drum.transform.localPosition = position;
        drum.transform.localRotation = Rotations.Euler(0f, 0f, 90f);
        // The cylinder mesh is 1 across and 2 tall, hence the doubled radius and the halved
        // length: radius 0.44 and length 2.1 give a scale of (0.88, 1.05, 0.88). The scale applies
        // before the rotation, so its Y part becomes the width across the base.
        drum.transform.localScale = new Vector3(radius * 2f, length * 0.5f, radius * 2f);
        var r = drum.AddComponent<MeshRenderer>();
        r.sharedMesh = Mesh.Cylinder;
        r.sharedMaterial = TreadMaterial(3f);
        var rails = drum.AddComponent<RailsMoving>();
        rails.scrollSpeed = 2.2f;
        rails.RotationBase = rotationBase;
        rails.MainObject = parent.sceneObject;
        return drum;
    }

    private static SceneObject BuildRoller(TankPartInfo info)
    {
        var (root, _) = NewBase(info, BaseType.hedgehog);
        var t = root.transform;
        Deck(t, 1.4f, 1.9f, 0.16f);
        // A drum placed at a height equal to its radius rests on the ground; both drums here
        // follow that rule.
        Drum(t, t, new Vector3(0f, 0.44f, 0.35f), 0.44f, 2.1f);
        // A second, idle drum behind: only the first one runs for this kind.
        var back = Drum(t, t, new Vector3(0f, 0.3f, -0.75f), 0.3f, 1.6f);
        // Drum gives every drum the same name, so this rename leaves a single "Drum" under the
        // root for anything that searches by name.
        back.name = "RearDrum";
        var frame = new Mesh("RollerFrame");
        var lie = Rotations.Euler(0f, 0f, 90f);
        foreach (var side in new[] { -1f, 1f })
        {
            // The drum ends at x 1.05 and this disc is 0.1 thick around 1.1, so it closes the
            // drum's end without a gap.
            frame.AddPart(PrimitiveType.Cylinder, new Vector3(side * 1.1f, 0.44f, 0.35f), lie, new Vector3(0.95f, 0.05f, 0.95f), 0);
            frame.AddPart(PrimitiveType.Cube, new Vector3(side * 0.8f, 0.5f, -0.2f), Quaternion.Identity, new Vector3(0.14f, 0.14f, 1.4f), 1);
            // Spikes all round the side discs.
            for (int k = 0; k < 6; k++)
            {
                // Six spikes, 60 degrees apart in the YZ plane, starting at +Z; k = 1 points to
                // about (0, 0.87, 0.5). None points straight down, which would leave the turn from
                // +Y without a definite axis.
                float a = k * MathF.PI / 3f;
                var dir = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
                var rot = Transform.FromToRotation(Vector3.UnitY, dir);
                frame.AddPart(PrimitiveType.Cone, new Vector3(side * 1.16f, 0.44f, 0.35f) + dir * 0.55f, rot, new Vector3(0.16f, 0.26f, 0.16f), 2);
            }
        }
        Composed(t, "Frame", frame, BaseGreenDark, BaseGreen, Steel);
        BlobShadow(t, 2.6f, 2.4f);
        return root;
    }

    /// <summary>
    /// The guard ring and hub hang on the fixed mount, and only the child holding the two crossed
    /// blades gets PropellersRotation, so the ring and hub stay still while the blades turn.
    /// </summary>
    private static SceneObject Rotor(Transform parent, int index, Vector3 position, float size)
    {
        var hub = Node(parent, "RotorMount" + index, position);
        Prim(hub.transform, "Guard", PrimitiveType.Torus, Vector3.Zero, new Vector3(size * 1.15f, 0.6f, size * 1.15f), BaseGreenDark);
        Prim(hub.transform, "Hub", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.14f, 0.06f, 0.14f), Hub);
        var rotor = Node(hub.transform, "Rotor" + index, new Vector3(0f, 0.05f, 0f));
        var blades = new Mesh("RotorBlades");
        blades.AddPart(PrimitiveType.Cube, Vector3.Zero, Quaternion.Identity, new Vector3(size, 0.03f, 0.12f), 0);
        blades.AddPart(PrimitiveType.Cube, Vector3.Zero, Quaternion.Identity, new Vector3(0.12f, 0.03f, size), 0);
        var r = rotor.AddComponent<MeshRenderer>();
        r.sharedMesh = blades;
        r.sharedMaterial = Mat(White);
        var spin = rotor.AddComponent<PropellersRotation>();
        // Even and odd rotors turn opposite ways. The callers go left, right, left, right, so 0
        // and 2 on the left turn one way and 1 and 3 on the right the other.
        spin.SpeedRotate = index % 2 == 0 ? 1080f : -1080f;
        return rotor;
    }

    private static SceneObject BuildDrone(TankPartInfo info)
    {
        var (root, _) = NewBase(info, BaseType.drone);
        var t = root.transform;
        // Everything floats on a gently bobbing body.
        var body = Node(t, "Body", Vector3.Zero);
        var bob = body.AddComponent<LoopTween>();
        bob.animationKind = LoopTweenKind.Bob;
        bob.amount = new Vector3(0f, 0.08f, 0f);
        bob.duration = 0.9f;
        var b = body.transform;
        var frame = new Mesh("DroneFrame");
        // This base has no Deck; the top of this slab, 0.5 plus 0.1, supplies the surface at
        // TopHeight.
        frame.AddPart(PrimitiveType.Cube, new Vector3(0f, TopHeight - 0.1f, 0f), Quaternion.Identity, new Vector3(1.3f, 0.2f, 1.6f), 0);
        frame.AddPart(PrimitiveType.Sphere, new Vector3(0f, TopHeight - 0.25f, 0f), Quaternion.Identity, new Vector3(0.7f, 0.3f, 0.7f), 1);
        foreach (var (sx, sz) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var dir = Vector3.Normalize(new Vector3(sx, 0f, sz));
            var rot = Rotations.LookRotation(dir, Vector3.UnitY);
            // The arm lies along the diagonal, centred about 1.02 from the middle, and is 0.9
            // long. It therefore ends near 1.47, just under the rotor mount at about 1.48.
            frame.AddPart(PrimitiveType.Cube, new Vector3(sx * 0.72f, TopHeight - 0.12f, sz * 0.72f), rot, new Vector3(0.14f, 0.1f, 0.9f), 1);
        }
        Composed(b, "Frame", frame, BaseGreen, BaseGreenDark);
        int i = 0;
        foreach (var (sx, sz) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
            Rotor(b, i++, new Vector3(sx * 1.05f, TopHeight - 0.05f, sz * 1.05f), 0.95f);
        // A soft glow on the ground sells the hover.
        var glow = Prim(t, "HoverGlow", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.6f, 0.005f, 1.6f), new Color(0.45f, 1f, 0.6f, 0.35f));
        // Prim has already given the glow a plain material; this replaces it with one made with
        // the extra flag set. The lookup relies on Prim having added a MeshRenderer.
        glow.GetComponent<MeshRenderer>()!.sharedMaterial = Mat(new Color(0.45f, 1f, 0.6f, 0.35f), true);
        BlobShadow(t, 2.2f, 2.2f);
        return root;
    }

    private static SceneObject BuildSpider(TankPartInfo info)
    {
        var (root, _) = NewBase(info, BaseType.spider);
        var t = root.transform;
        var body = new Mesh("SpiderBody");
        body.AddPart(PrimitiveType.Sphere, new Vector3(0f, TopHeight - 0.12f, 0f), Quaternion.Identity, new Vector3(1.5f, 0.45f, 1.9f), 0);
        body.AddPart(PrimitiveType.Cube, new Vector3(0f, TopHeight - 0.05f, 0f), Quaternion.Identity, new Vector3(1.3f, 0.1f, 1.6f), 1);
        body.AddPart(PrimitiveType.Sphere, new Vector3(-0.2f, TopHeight - 0.15f, 0.9f), Quaternion.Identity, new Vector3(0.16f, 0.16f, 0.16f), 2);
        body.AddPart(PrimitiveType.Sphere, new Vector3(0.2f, TopHeight - 0.15f, 0.9f), Quaternion.Identity, new Vector3(0.16f, 0.16f, 0.16f), 2);
        Composed(t, "Body", body, BaseGreen, BaseGreenDark, Danger);
        int n = 0;
        // The order of these loops numbers the legs: 0 and 1 in front, 2 and 3 in the middle, 4
        // and 5 behind, left before right. SpiderLegsRig derives its two groups from those
        // numbers, {0, 3, 4} and {1, 2, 5}, so another order would break the tripod gait.
        foreach (var z in new[] { 0.6f, 0f, -0.6f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // The rig searches for "Leg0" upward and stops at the first missing name, so the
                // numbers must have no gaps. It also takes the leg's side from the sign of this X.
                var hip = Node(t, "Leg" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(side * 0.62f, TopHeight - 0.15f, z));
                // Legs splay outward and a little toward their end of the body.
                hip.transform.localRotation = Rotations.Euler(0f, side * (90f - z * 35f), 0f);
                var leg = new Mesh("SpiderLeg");
                // Upper leg rises outward, lower leg comes down to the ground.
                leg.AddPart(PrimitiveType.Cube, new Vector3(0f, 0.12f, 0.3f), Rotations.Euler(-25f, 0f, 0f), new Vector3(0.12f, 0.12f, 0.66f), 0);
                leg.AddPart(PrimitiveType.Sphere, new Vector3(0f, 0.26f, 0.6f), Quaternion.Identity, new Vector3(0.16f, 0.16f, 0.16f), 1);
                // Tilted 65 degrees, this part runs from the knee to about 0.48 below the hip. The
                // hip is at 0.45, so the foot reaches the ground.
                leg.AddPart(PrimitiveType.Cube, new Vector3(0f, -0.1f, 0.78f), Rotations.Euler(65f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.84f), 0);
                var r = hip.AddComponent<MeshRenderer>();
                r.sharedMesh = leg;
                r.sharedMaterials = [Mat(SteelDark), Mat(BaseGreen)];
                n++;
            }
        }
        var animator = root.AddComponent<Animator>();
        // The rig stores its bound legs and gait phase in its own fields, so each build creates a
        // new one. The Animator sits on the root because the rig looks for the legs beneath the
        // animated object.
        animator.rig = new SpiderLegsRig();
        animator.enabled = false;
        root.AddComponent<SpiderAnim>();
        BlobShadow(t, 2.6f, 2.6f);
        return root;
    }

    private static SceneObject BuildHoverRoller(TankPartInfo info)
    {
        var (root, _) = NewBase(info, BaseType.hedgeDrone);
        var t = root.transform;
        Deck(t, 1.2f, 1.6f, 0.14f);
        Drum(t, t, new Vector3(0f, 0.36f, 0f), 0.36f, 1.3f);
        var arms = new Mesh("HoverArms");
        // Each arm's outer end comes to about (1.0, 0.95) in X and Z, which is where the rotor of
        // the same corner is mounted below; move the two together.
        foreach (var (sx, sz) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
            arms.AddPart(PrimitiveType.Cube, new Vector3(sx * 0.75f, TopHeight - 0.1f, sz * 0.7f), Rotations.LookRotation(new Vector3(sx, 0f, sz), Vector3.UnitY), new Vector3(0.12f, 0.08f, 0.7f), 0);
        Composed(t, "Arms", arms, BaseGreenDark);
        int i = 0;
        // The rotors hang directly on the root here, so unlike the drone's they do not bob.
        foreach (var (sx, sz) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
            Rotor(t, i++, new Vector3(sx * 1.0f, TopHeight - 0.02f, sz * 0.95f), 0.75f);
        BlobShadow(t, 2.4f, 2.4f);
        return root;
    }

    private static SceneObject BuildCrawler(TankPartInfo info)
    {
        var (root, _) = NewBase(info, BaseType.caterSpider);
        var t = root.transform;
        Deck(t, 1.5f, 1.9f);
        var struts = new Mesh("CrawlerStruts");
        int i = 0;
        foreach (var (sx, sz) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            // Half the pod's 0.5 height, so the pod stands on the ground.
            var pod = new Vector3(sx * 1.0f, 0.25f, sz * 0.85f);
            Tread(t, "Pod" + i++, t, pod, new Vector3(0.42f, 0.5f, 1.0f));
            // Angled strut from the deck corner down to the pod.
            var from = new Vector3(sx * 0.6f, TopHeight - 0.12f, sz * 0.75f);
            // Adding 0.25 to the pod's centre gives its top, the strut's far end. For the front
            // right corner, (0.6, 0.48, 0.75) and (1.0, 0.5, 0.85) give a middle of (0.8, 0.49,
            // 0.8).
            var mid = (from + pod + new Vector3(0f, 0.25f, 0f)) * 0.5f;
            // Its length sets the strut's: about 0.41, plus 0.1 so that each end sinks 0.05 into
            // what it joins.
            var dir = pod + new Vector3(0f, 0.25f, 0f) - from;
            struts.AddPart(PrimitiveType.Cube, mid, Transform.FromToRotation(Vector3.UnitX * sx, Vector3.Normalize(dir) * sx), new Vector3(dir.Length() + 0.1f, 0.14f, 0.2f), 0);
            struts.AddPart(PrimitiveType.Sphere, pod + new Vector3(sx * 0.24f, 0f, 0f), Quaternion.Identity, new Vector3(0.2f, 0.2f, 0.2f), 1);
        }
        Composed(t, "Struts", struts, SteelDark, Hub);
        BlobShadow(t, 2.8f, 2.8f);
        return root;
    }
}
