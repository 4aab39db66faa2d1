/*
 * Builds the four armour templates from primitive meshes, on demand. Register gives Resources one
 * builder per path, and each builder takes its stats from a fixed slot of Infos. A builder first
 * calls NewArmor for the root, its ArmorPart and a disabled trigger box, then hangs the meshes
 * under the root. Finally it fills in the part's switchable pieces: specialParts receives objects
 * that were built inactive, and listDotW receives tweens whose autoPlay is off. A fresh armour
 * therefore stands idle until other code enables those pieces.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Tanks.TankLook;

namespace Kestrune.Content.Tanks;

/// <summary>
/// The armour shells: a plain plate hull, a spiked hull, a hull with spinning saw blades and a heavy
/// dome. Each sits on the base's deck (its origin) and rises to the cannon mount (<see cref="TopHeight"/>
/// above it); its trigger volume, tagged "Armor", wraps the hull a little wider than the tank.
/// </summary>
public static class ArmorParts
{
    /// <summary>Height of the hull above its mount point, where the cannon head sits.</summary>
    public const float TopHeight = 0.75f;

    /// <summary>
    /// NewArmor sets this on the root, the same object that carries the trigger box, so a hit on
    /// the box can be recognised by its object's tag.
    /// </summary>
    public const string ArmorTag = "Armor";

    /// <summary>
    /// Each path is used twice, as the first field of an Infos row and as the key in Register, so
    /// sharing the constant keeps the two in step.
    /// </summary>
    public const string Plate = "Parts/Armor/Plate";
    public const string Spikes = "Parts/Armor/Spikes";
    public const string Blades = "Parts/Armor/Blades";
    public const string Dome = "Parts/Armor/Dome";

    // Stats: x attack, y health, z speed. Armours are mostly about health; the sharp ones trade some for bite.
    internal static readonly TankPartInfo[] Infos =
    [
        new(Plate, "PartPlateArmor", "Plate Armour", TankPartType.armorPart, new Vector3(0.5f, 60f, 0.2f), 0),
        new(Spikes, "PartSpikeArmor", "Spike Armour", TankPartType.armorPart, new Vector3(1.5f, 45f, 0.2f), 400),
        new(Blades, "PartBladeArmor", "Blade Armour", TankPartType.armorPart, new Vector3(2.5f, 40f, 0.1f), 1000),
        new(Dome, "PartDomeArmor", "Dome Armour", TankPartType.armorPart, new Vector3(0.3f, 80f, 0f), 1500),
    ];

    internal static void Register()
    {
        // Rows are picked by position, so the order of Infos matters: swapping two rows there
        // would build a shell with another one's name and stats.
        Resources.Register(Plate, () => BuildPlate(Infos[0]));
        Resources.Register(Spikes, () => BuildSpikes(Infos[1]));
        Resources.Register(Blades, () => BuildBlades(Infos[2]));
        Resources.Register(Dome, () => BuildDome(Infos[3]));
    }

    /// <summary>
    /// Makes what the shells have in common. The caller still has to add the visible meshes and set
    /// specialParts, plus listDotW when the shell has moving pieces.
    /// </summary>
    private static (SceneObject root, ArmorPart part) NewArmor(TankPartInfo info, Vector3 volumeSize)
    {
        var root = SceneObject.CreateTemplate(info.displayName.Replace(" ", "", StringComparison.Ordinal));
        var part = root.AddComponent<ArmorPart>();
        part.tankPartType = TankPartType.armorPart;
        part.label = info.label;
        part.displayName = info.displayName;
        part.stats = info.stats;
        part.iconColor = ArmorBlue;
        root.tag = ArmorTag;
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred at half the hull height, 0.375. The plate's volume is 1.05 high, so it runs from
        // -0.15 to 0.9, reaching 0.15 past both the deck and the cannon mount.
        box.center = new Vector3(0f, TopHeight * 0.5f, 0f);
        box.size = volumeSize;
        // The box starts switched off and no builder turns it on, so the armour triggers nothing
        // until it is enabled elsewhere.
        box.enabled = false;
        return (root, part);
    }

    /// <summary>The blue hull shared by the shells: a body, a lighter top plate and a front glacis.</summary>
    private static Mesh Hull(float width, float length, int body = 0, int trim = 1, int light = 2)
    {
        // The last argument of each AddPart is a material slot. Callers give Composed their
        // colours in the order body, trim, light, which must match the default slots 0, 1 and 2.
        var m = new Mesh("Hull");
        m.AddPart(PrimitiveType.Cube, new Vector3(0f, TopHeight * 0.45f, 0f), Quaternion.Identity, new Vector3(width, TopHeight * 0.9f, length), body);
        // With a unit cube the body ends at 0.675 and this plate spans 0.6675 to 0.7575, so the
        // two overlap slightly and leave no gap below the cannon mount.
        m.AddPart(PrimitiveType.Cube, new Vector3(0f, TopHeight * 0.95f, -0.05f), Quaternion.Identity, new Vector3(width * 0.82f, TopHeight * 0.12f, length * 0.78f), light);
        m.AddPart(PrimitiveType.Cube, new Vector3(0f, TopHeight * 0.55f, length * 0.5f + 0.02f), Rotations.Euler(-30f, 0f, 0f), new Vector3(width * 0.9f, TopHeight * 0.55f, 0.14f), trim);
        // Side skirts.
        m.AddPart(PrimitiveType.Cube, new Vector3(-width * 0.5f - 0.04f, TopHeight * 0.3f, 0f), Quaternion.Identity, new Vector3(0.08f, TopHeight * 0.5f, length * 0.92f), trim);
        // The 0.04 offset is half the skirt's 0.08 thickness, which puts its inner face flush with
        // the hull's side.
        m.AddPart(PrimitiveType.Cube, new Vector3(width * 0.5f + 0.04f, TopHeight * 0.3f, 0f), Quaternion.Identity, new Vector3(0.08f, TopHeight * 0.5f, length * 0.92f), trim);
        return m;
    }

    /// <summary>Warning lights on the hull's top corners, lit while the armour is active.</summary>
    private static SceneObject ActiveLights(Transform parent, float width, float length, Color color)
    {
        var lights = new SceneObject("ActiveLights", parent);
        var m = new Mesh("ArmorLights");
        // The sign pairs give the four corners; for the plate hull (1.9 by 2.3) the lights sit at
        // x ±0.798 and z ±0.92. One mesh holds them, so they switch together.
        foreach (var (sx, sz) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
            m.AddPart(PrimitiveType.Sphere, new Vector3(sx * width * 0.42f, TopHeight + 0.04f, sz * length * 0.4f), Quaternion.Identity, new Vector3(0.16f), 0);
        var r = lights.AddComponent<MeshRenderer>();
        r.sharedMesh = m;
        r.sharedMaterial = Mat(color, true);
        lights.SetActive(false);
        return lights;
    }

    private static SceneObject BuildPlate(TankPartInfo info)
    {
        var (root, part) = NewArmor(info, new Vector3(2.5f, TopHeight + 0.3f, 2.9f));
        var t = root.transform;
        // The same width and length go to ActiveLights below; change both together or the lights
        // no longer sit on the corners.
        var m = Hull(1.9f, 2.3f);
        // Rivet rows on the top plate.
        for (int i = 0; i < 4; i++)
        {
            // Rivets join the hull's own mesh in the trim slot, at z -0.75, -0.35, 0.05 and 0.45.
            m.AddPart(PrimitiveType.Sphere, new Vector3(-0.6f, TopHeight * 1.02f, -0.75f + i * 0.4f), Quaternion.Identity, new Vector3(0.09f), 1);
            m.AddPart(PrimitiveType.Sphere, new Vector3(0.6f, TopHeight * 1.02f, -0.75f + i * 0.4f), Quaternion.Identity, new Vector3(0.09f), 1);
        }
        Composed(t, "Hull", m, ArmorBlue, ArmorBlueDark, ArmorBlueLight);
        part.specialParts = [ActiveLights(t, 1.9f, 2.3f, ArmorBlueLight)];
        return root;
    }

    private static SceneObject BuildSpikes(TankPartInfo info)
    {
        var (root, part) = NewArmor(info, new Vector3(2.8f, TopHeight + 0.3f, 3.1f));
        var t = root.transform;
        Composed(t, "Hull", Hull(1.8f, 2.2f), ArmorBlue, ArmorBlueDark, ArmorBlueLight);
        var spikes = new Mesh("Spikes");
        // Rows of spikes pointing out of both sides and the front.
        foreach (var side in new[] { -1f, 1f })
        {
            // Turns the cone's +Y axis outwards, to -X on the left and +X on the right.
            var rot = Transform.FromToRotation(Vector3.UnitY, new Vector3(side, 0f, 0f));
            for (int i = 0; i < 4; i++)
                spikes.AddPart(PrimitiveType.Cone, new Vector3(side * 1.12f, TopHeight * 0.45f, -0.8f + i * 0.53f), rot, new Vector3(0.24f, 0.4f, 0.24f), 0);
        }
        var fwd = Transform.FromToRotation(Vector3.UnitY, Vector3.UnitZ);
        for (int i = 0; i < 3; i++)
            spikes.AddPart(PrimitiveType.Cone, new Vector3(-0.55f + i * 0.55f, TopHeight * 0.4f, 1.32f), fwd, new Vector3(0.26f, 0.45f, 0.26f), 0);
        Composed(t, "Spikes", spikes, Steel);
        // The spike tips glow red while the armour bites.
        var tips = new SceneObject("SpikeTips", t);
        var tipMesh = new Mesh("SpikeTips");
        // These positions repeat the side spikes' rows: 1.32 is the cone centre 1.12 plus half its
        // 0.4 length. Move the spikes and the tips must follow. The front spikes have no glowing
        // tips.
        foreach (var side in new[] { -1f, 1f })
            for (int i = 0; i < 4; i++)
                tipMesh.AddPart(PrimitiveType.Sphere, new Vector3(side * 1.32f, TopHeight * 0.45f, -0.8f + i * 0.53f), Quaternion.Identity, new Vector3(0.08f), 0);
        var tr = tips.AddComponent<MeshRenderer>();
        tr.sharedMesh = tipMesh;
        tr.sharedMaterial = Mat(Danger, true);
        tips.SetActive(false);
        part.specialParts = [tips, ActiveLights(t, 1.8f, 2.2f, Danger)];
        return root;
    }

    /// <summary>A saw blade on an arm at the side; the blade spins while the armour is active.</summary>
    private static LoopTween SawBlade(Transform parent, string name, Vector3 position, bool reverse)
    {
        // The mount holds the position and the blade sits at its origin, so the spin turns the
        // blade about its own centre while the axle, a child of the mount, stays still.
        var mount = Node(parent, name + "Mount", position);
        // The negated sign points the axle back towards the hull: the left blade at x -1.15 gets
        // an offset of +0.15.
        Prim(mount.transform, "Axle", PrimitiveType.Cylinder, new Vector3(-Math.Sign(position.X) * 0.15f, 0f, 0f), new Vector3(0.12f, 0.15f, 0.12f), SteelDark, Rotations.Euler(0f, 0f, 90f));
        var blade = Node(mount.transform, name, Vector3.Zero);
        // The blade's disc lies in the YZ plane; it turns about the local X axis.
        var m = new Mesh("SawBlade");
        var upright = Rotations.Euler(0f, 0f, 90f);
        m.AddPart(PrimitiveType.Cylinder, Vector3.Zero, upright, new Vector3(1.1f, 0.03f, 1.1f), 0);
        m.AddPart(PrimitiveType.Cylinder, Vector3.Zero, upright, new Vector3(0.32f, 0.05f, 0.32f), 1);
        for (int k = 0; k < 10; k++)
        {
            // Ten teeth, 36 degrees apart, starting at +Z. Their centres at radius 0.6 lie just
            // outside the 0.55 disc, so their bases sink into it.
            float a = k * MathF.PI * 2f / 10f;
            var dir = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            var tooth = Transform.FromToRotation(Vector3.UnitY, dir) * Rotations.Euler(0f, 0f, 0f);
            m.AddPart(PrimitiveType.Cone, dir * 0.6f, tooth, new Vector3(0.06f, 0.18f, 0.16f), 0);
        }
        var r = blade.AddComponent<MeshRenderer>();
        r.sharedMesh = m;
        r.sharedMaterials = [Mat(Steel), Mat(Danger)];
        var spin = blade.AddComponent<LoopTween>();
        spin.animationKind = LoopTweenKind.Spin;
        // Must match the disc's normal, which the upright rotation laid along X; about another
        // axis the blade would tumble.
        spin.axis = Vector3.UnitX;
        spin.duration = 0.35f;
        spin.reverse = reverse;
        spin.autoPlay = false;
        return spin;
    }

    private static SceneObject BuildBlades(TankPartInfo info)
    {
        var (root, part) = NewArmor(info, new Vector3(3.2f, TopHeight + 0.4f, 3.0f));
        var t = root.transform;
        Composed(t, "Hull", Hull(1.7f, 2.2f), ArmorBlue, ArmorBlueDark, ArmorBlueLight);
        var left = SawBlade(t, "BladeL", new Vector3(-1.15f, TopHeight * 0.5f, 0.35f), false);
        // Reversed, so the two side blades turn in opposite directions.
        var right = SawBlade(t, "BladeR", new Vector3(1.15f, TopHeight * 0.5f, 0.35f), true);
        // A small front blade too, spinning flat.
        var front = Node(t, "FrontBladeMount", new Vector3(0f, TopHeight * 0.35f, 1.25f));
        var fb = Node(front.transform, "BladeF", Vector3.Zero);
        var fm = new Mesh("FrontBlade");
        // Left unrotated, the cylinder lies flat in the XZ plane, hence the spin about Y below.
        // Here the teeth use the Danger slot, whereas on the side blades the hub does.
        fm.AddPart(PrimitiveType.Cylinder, Vector3.Zero, Quaternion.Identity, new Vector3(0.8f, 0.02f, 0.8f), 0);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            fm.AddPart(PrimitiveType.Cone, dir * 0.44f, Transform.FromToRotation(Vector3.UnitY, dir), new Vector3(0.12f, 0.14f, 0.04f), 1);
        }
        var fr = fb.AddComponent<MeshRenderer>();
        fr.sharedMesh = fm;
        fr.sharedMaterials = [Mat(Steel), Mat(Danger)];
        var fspin = fb.AddComponent<LoopTween>();
        fspin.animationKind = LoopTweenKind.Spin;
        fspin.axis = Vector3.UnitY;
        fspin.duration = 0.3f;
        fspin.autoPlay = false;
        // The blades go in as tweens rather than special parts, so they stay visible when idle and
        // just stand still.
        part.listDotW = [left, right, fspin];
        part.specialParts = [ActiveLights(t, 1.7f, 2.2f, Danger)];
        return root;
    }

    private static SceneObject BuildDome(TankPartInfo info)
    {
        var (root, part) = NewArmor(info, new Vector3(2.6f, TopHeight + 0.35f, 2.8f));
        var t = root.transform;
        // The dome does without Hull but keeps its slot order (0 body, 1 trim, 2 light), so the
        // same three colours fit.
        var m = new Mesh("DomeHull");
        m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0.12f, 0f), Quaternion.Identity, new Vector3(2.1f, 0.12f, 2.4f), 1);
        // With a unit sphere the top reaches 0.775, just above the cannon mount at 0.75; the lower
        // part sinks beneath the deck.
        m.AddPart(PrimitiveType.Sphere, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, new Vector3(1.9f, 0.95f, 2.2f), 0);
        m.AddPart(PrimitiveType.Torus, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, new Vector3(2.0f, 1.2f, 2.3f), 2);
        m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, TopHeight - 0.04f, 0f), Quaternion.Identity, new Vector3(0.9f, 0.05f, 0.9f), 2);
        Composed(t, "Hull", m, ArmorBlue, ArmorBlueDark, ArmorBlueLight);
        // A slow glowing ring round the dome while active.
        var ring = Prim(t, "ShieldRing", PrimitiveType.Torus, new Vector3(0f, 0.45f, 0f), new Vector3(2.5f, 0.6f, 2.7f), ArmorBlueLight);
        // Replaces the material Prim was given with a translucent one (alpha 0.6). This relies on
        // Prim having added a MeshRenderer.
        ring.GetComponent<MeshRenderer>()!.sharedMaterial = Mat(new Color(0.55f, 0.8f, 1f, 0.6f), true);
        var pulse = ring.AddComponent<LoopTween>();
        pulse.animationKind = LoopTweenKind.Pulse;
        pulse.amount = new Vector3(1.08f, 1f, 1.08f);
        pulse.duration = 0.5f;
        pulse.autoPlay = false;
        // The ring is listed twice, as a tween here and as an object in specialParts, because it
        // starts both hidden and unplayed. It takes the place of the corner lights the other
        // shells have.
        part.listDotW = [pulse];
        ring.SetActive(false);
        part.specialParts = [ring];
        return root;
    }
}
