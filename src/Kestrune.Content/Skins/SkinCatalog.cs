/*
 * Builds the meshes, colour swatches and priced grid entries for five kinds of wearable, and
 * answers index questions about them. The constructor runs the mesh builders, stores their results
 * in parallel lists and then derives the items from those lists, so the order of its steps
 * matters. One flat index per kind ties together a mesh, a texture, a shape name, a price and the
 * free flag. SkinFigure reads the lists by fixed index and supplies the materials that the meshes'
 * slot numbers refer to, while Fill hands copies of the lists to a SkinManager. A change to the
 * shape order or count therefore reaches well beyond the arrays here.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Skins;

/// <summary>One item of the skins grid.</summary>
public sealed record SkinItem(SlotType kind, int index, string label, string name, int price, bool isFree, bool isReward, Color color);

/// <summary>
/// The wardrobe: for each kind, a list of meshes and a parallel list of textures. Shapes are crossed
/// with colours (index = colour × shapes + shape), so the saved defaults (hair 39, face 2, accessory
/// 3, body 19, legs 19) land on the figure's classic look: yellow hard hat, dot eyes, no accessory,
/// purple tee, navy trousers with boots. Meshes are in the wearing renderer's local space: hair,
/// face and accessory renderers sit at the body node's origin, the legs renderer at the hip joint.
/// </summary>
public sealed class SkinCatalog
{
    // The head's centre and radius in the body node's space (as the figure is built).
    public static readonly Vector3 HeadCentre = new(0f, 0.58f, 0f);
    /// <summary>
    /// FaceMesh scales the head sphere by twice this, 0.36. The hair shells use widths from 0.37 to
    /// 0.4, so they sit just outside the head; a larger radius here would push skin through them.
    /// </summary>
    public const float HeadRadius = 0.18f;

    /// <summary>
    /// SkinFigure uses this for the head and for the bare shins, so both match the colour
    /// PlayerFigure defines.
    /// </summary>
    public static readonly Color SkinTone = Crafting.PlayerFigure.Skin;

    /// <summary>
    /// A name's position is its shape number, and the same number picks the case in HairMesh; the
    /// other shape arrays pair with their own builders in the same way. Reordering names without
    /// the cases mislabels meshes, and a name appended without a case gets the default shape, here
    /// the hard hat.
    /// </summary>
    public static readonly string[] HairShapes = ["Crop", "Spikes", "Bun", "Mohawk", "Long", "Cap", "Beanie", "Hard hat"];
    /// <summary>
    /// Appending a colour leaves existing indices alone, because each colour adds a whole block of
    /// eight at the end. Adding a shape shifts them: with nine hair shapes, index 39 would become 4
    /// × 9 + 3, a Mohawk instead of the hard hat.
    /// </summary>
    public static readonly Color[] HairColours =
        [Looks.Hex("#7A4A2A"), Looks.Hex("#2B2533"), Looks.Hex("#F4D06F"), Looks.Hex("#E0673A"), Looks.Hex("#FFD23F")];

    public static readonly string[] FaceShapes = ["Dots", "Sleepy", "Classic", "Big eyes", "Wink", "Grumpy"];
    /// <summary>
    /// One colour per face, matched by position instead of crossed, so this array needs at least as
    /// many entries as FaceShapes or the constructor throws.
    /// </summary>
    public static readonly Color[] FaceColours =
        [Looks.Hex("#1E1A2E"), Looks.Hex("#1E1A2E"), Looks.Hex("#1E1A2E"), Looks.Hex("#2D6CDF"), Looks.Hex("#1E1A2E"), Looks.Hex("#2E8B3E")];

    /// <summary>
    /// "None" has to stay at position 3: Add tests for shape 3 to make it free, AccessoryMesh
    /// leaves case 3 empty, and SkinFigure takes entry 3 as the default accessory.
    /// </summary>
    public static readonly string[] AccessoryShapes = ["Glasses", "Scarf", "Backpack", "None", "Shades", "Bow tie"];
    public static readonly Color[] AccessoryColours = [Looks.Hex("#E23B3B"), Looks.Hex("#2B2533")];

    public static readonly string[] BodyShapes = ["Vest", "Hoodie", "Jacket", "Stripes", "Tee"];
    public static readonly Color[] BodyColours = [Looks.Hex("#E94B3C"), Looks.Hex("#3C8DEB"), Looks.Hex("#4CBF56"), Looks.Hex("#8E5CF7")];

    public static readonly string[] LegsShapes = ["Shorts", "Cuffed", "Sneakers", "Slim", "Boots"];
    public static readonly Color[] LegsColours = [Looks.Hex("#C9A66B"), Looks.Hex("#6B7280"), Looks.Hex("#8C2F39"), Looks.Hex("#2A3358")];

    /// <summary>
    /// These three are fixed colours for the secondary material slots that SkinFigure fills; they
    /// do not vary with the chosen item.
    /// </summary>
    public static readonly Color Trim = Looks.Hex("#F4F6F8");
    public static readonly Color Dark = Looks.Hex("#2B2533");
    public static readonly Color BootColour = Looks.Hex("#3B2A20");

    /// <summary>
    /// Entry i here belongs with entry i of the matching texture list. The sizes come to 40 hair, 6
    /// face, 12 accessory, 20 body and 20 legs entries.
    /// </summary>
    public readonly List<Mesh> hairMeshes = [], faceMeshes = [], accessoryMeshes = [], bodyMeshes = [], legsMeshes = [];
    public readonly List<Texture2D> hairTextures = [], faceTextures = [], accessoryTextures = [], bodyTextures = [], legsTextures = [];

    /// <summary>The items the grid offers, in grid order.</summary>
    public readonly List<SkinItem> items = [];

    /// <summary>
    /// Stays null until Shared is first read, which builds the whole catalogue; later reads return
    /// that same instance.
    /// </summary>
    private static SkinCatalog? _shared;

    /// <summary>The one wardrobe of the game (meshes and textures are shared assets).</summary>
    public static SkinCatalog Shared => _shared ??= new SkinCatalog();

    /// <summary>
    /// Fills the mesh and texture lists kind by kind, then builds the items from them.
    /// </summary>
    public SkinCatalog()
    {
        Cross(HairShapes.Length, HairColours, HairMesh, hairMeshes, hairTextures, "Hair");
        // Faces skip Cross because each has its own single colour, so a face's index is simply its
        // shape number.
        for (var i = 0; i < FaceShapes.Length; i++)
        {
            faceMeshes.Add(FaceMesh(i));
            faceTextures.Add(Solid("Face" + i, FaceColours[i]));
        }
        Cross(AccessoryShapes.Length, AccessoryColours, AccessoryMesh, accessoryMeshes, accessoryTextures, "Accessory");
        Cross(BodyShapes.Length, BodyColours, BodyMesh, bodyMeshes, bodyTextures, "Body");
        Cross(LegsShapes.Length, LegsColours, LegsMesh, legsMeshes, legsTextures, "Legs");
        // This has to come last: BuildItems takes its counts from the mesh lists and its colours
        // from the textures, so run earlier it would find empty lists and add nothing.
        BuildItems();
    }

    /// <summary>
    /// Hands out the catalogue's own list, not a copy, so a caller that edits it changes the
    /// catalogue. An unknown kind gets a new empty list instead of an exception.
    /// </summary>
    public List<Mesh> Meshes(SlotType kind) => kind switch
    {
        SlotType.HairSlot => hairMeshes,
        SlotType.FaceSlot => faceMeshes,
        SlotType.AccessorySlot => accessoryMeshes,
        SlotType.BodySlot => bodyMeshes,
        SlotType.LegsSlot => legsMeshes,
        _ => [],
    };

    /// <summary>
    /// Same order and length as Meshes for the same kind, and likewise the live list. Add indexes
    /// into it directly, so the index must be below the list's count.
    /// </summary>
    public List<Texture2D> Textures(SlotType kind) => kind switch
    {
        SlotType.HairSlot => hairTextures,
        SlotType.FaceSlot => faceTextures,
        SlotType.AccessorySlot => accessoryTextures,
        SlotType.BodySlot => bodyTextures,
        SlotType.LegsSlot => legsTextures,
        _ => [],
    };

    /// <summary>Fills the manager's ten lists with this wardrobe.</summary>
    public void Fill(SkinManager manager)
    {
        // Checked before the first assignment, so a null manager fails without any partial work.
        ArgumentNullException.ThrowIfNull(manager);
        // The spreads make new lists, so adding or removing entries in the manager leaves the
        // catalogue intact. The meshes and textures inside are still the same shared objects.
        manager.meshElements_Head = [.. hairMeshes];
        manager.meshElements_Faces = [.. faceMeshes];
        manager.meshElements_Accessories = [.. accessoryMeshes];
        manager.meshElements_Body = [.. bodyMeshes];
        manager.meshElements_Legs = [.. legsMeshes];
        manager.spriteChanger_Head = [.. hairTextures];
        manager.spriteChanger_Faces = [.. faceTextures];
        manager.spriteChanger_Accessories = [.. accessoryTextures];
        manager.spriteChanger_Body = [.. bodyTextures];
        manager.spriteChanger_Legs = [.. legsTextures];
    }

    /// <summary>
    /// The remainder drops the colour part of the index: hair 12 is 12 % 8 = 4, "Long". An index
    /// past the end wraps round to a valid name, while a negative one can give a negative remainder
    /// and throw. An unknown kind gives an empty string.
    /// </summary>
    public static string ShapeName(SlotType kind, int index) => kind switch
    {
        SlotType.HairSlot => HairShapes[index % HairShapes.Length],
        SlotType.FaceSlot => FaceShapes[index % FaceShapes.Length],
        SlotType.AccessorySlot => AccessoryShapes[index % AccessoryShapes.Length],
        SlotType.BodySlot => BodyShapes[index % BodyShapes.Length],
        SlotType.LegsSlot => LegsShapes[index % LegsShapes.Length],
        _ => "",
    };

    /// <summary>
    /// The numeric twin of ShapeName, for example accessory 9 gives 9 % 6 = 3. It does no array
    /// lookup, so an index outside the catalogue still returns a number.
    /// </summary>
    public static int ShapeOf(SlotType kind, int index) => kind switch
    {
        SlotType.HairSlot => index % HairShapes.Length,
        SlotType.FaceSlot => index % FaceShapes.Length,
        SlotType.AccessorySlot => index % AccessoryShapes.Length,
        SlotType.BodySlot => index % BodyShapes.Length,
        SlotType.LegsSlot => index % LegsShapes.Length,
        _ => 0,
    };

    /// <summary>
    /// Appends shapes × colours entries to both lists in step. The lists must be empty at the
    /// start, since the swatch names count from 0.
    /// </summary>
    private static void Cross(int shapes, Color[] colours, Func<int, Mesh> build, List<Mesh> meshes, List<Texture2D> textures, string kind)
    {
        // Each shape is built once and its mesh is reused for every colour, so hair entries 0, 8,
        // 16, 24 and 32 are one object. Changing that mesh changes all five items.
        var built = new Mesh[shapes];
        for (var s = 0; s < shapes; s++) built[s] = build(s);
        // Colour must be the outer loop. That gives index = colour × shapes + shape, which
        // ShapeOf, the prices and the fixed default indices all count on.
        for (var c = 0; c < colours.Length; c++)
            for (var s = 0; s < shapes; s++)
            {
                // Both lists grow in the same pass, which keeps mesh and texture at the same
                // index.
                meshes.Add(built[s]);
                textures.Add(Solid(kind + (c * shapes + s), colours[c]));
            }
    }

    // The figure is flat-coloured, so an item's "texture" is its colour: a tiny solid swatch.
    private static Texture2D Solid(string name, Color c)
    {
        var t = new Texture2D(2, 2, name);
        // Filling all four pixels gives one flat colour, and Add later reads pixel (0, 0) back as
        // the item's grid colour.
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 2; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    // ---- the grid ----

    private void BuildItems()
    {
        // The whole catalogue, kind by kind (the grid scrolls): every shape in every colour, dearer the
        // further along its kind's list; the saved defaults and the empty accessory are free.
        AddAll(SlotType.HairSlot, hairMeshes.Count, 100, 25, HairShapes.Length);
        // Six faces against six shapes means the colour part of the price is always 0 here, so the
        // price runs from 120 up to 320, apart from the free default.
        AddAll(SlotType.FaceSlot, faceMeshes.Count, 120, 40, FaceShapes.Length);
        AddAll(SlotType.AccessorySlot, accessoryMeshes.Count, 200, 50, AccessoryShapes.Length);
        AddAll(SlotType.BodySlot, bodyMeshes.Count, 150, 30, BodyShapes.Length);
        AddAll(SlotType.LegsSlot, legsMeshes.Count, 120, 30, LegsShapes.Length);
    }

    // Price: the base, a step per shape, and a tenth more per colour after the first.
    private void AddAll(SlotType kind, int count, int basePrice, int step, int shapes)
    {
        // The colour part is a flat 10 per step, whatever the base. Hair 10 is shape 2 in colour
        // 1, so it costs 100 + 25 × 2 + 10 × 1 = 160.
        for (var i = 0; i < count; i++) Add(kind, i, basePrice + step * (i % shapes) + 10 * (i / shapes));
    }

    private void Add(SlotType kind, int index, int price)
    {
        // The prefixes repeat the strings the constructor gives its swatches, so an item's label
        // equals its texture's name, such as "Hair12". Any kind not listed falls through to
        // "Legs".
        var prefix = kind switch
        {
            SlotType.HairSlot => "Hair",
            SlotType.FaceSlot => "Face",
            SlotType.AccessorySlot => "Accessory",
            SlotType.BodySlot => "Body",
            _ => "Legs",
        };
        var label = prefix + index;
        // The saved defaults are worn from the start, and "None" must always be wearable.
        var free = IsDefault(kind, index) || (kind == SlotType.AccessorySlot && ShapeOf(kind, index) == 3);
        // Reads the colour from the swatch, so faces and crossed kinds need no separate handling.
        // For a face this is the colour of the features, not of the skin.
        var colour = Textures(kind)[index].GetPixel(0, 0);
        // Price, isFree and isReward all follow from the one flag: a free item costs 0 and is no
        // reward, and any other item is a reward. Accessories 3 and 9 are both free, being "None"
        // in each colour.
        items.Add(new SkinItem(kind, index, label, ShapeName(kind, index), free ? 0 : price, free, !free, colour));
    }

    /// <summary>
    /// These numbers must agree with the ones SkinFigure.MakeDressable wears and stores as
    /// defaults. Body 19, for instance, is 19 / 5 = 3 and 19 % 5 = 4, the tee in the fourth colour.
    /// </summary>
    public static bool IsDefault(SlotType kind, int index) => kind switch
    {
        SlotType.HairSlot => index == 39,
        SlotType.FaceSlot => index == 2,
        SlotType.AccessorySlot => index == 3,
        SlotType.BodySlot => index == 19,
        SlotType.LegsSlot => index == 19,
        _ => false,
    };

    // ---- meshes ----
    // Material slot 0 takes the item's texture; slot 1 is the renderer's fixed trim (see SkinFigure).

    private static Vector3 H(float x, float y, float z) => HeadCentre + new Vector3(x, y, z);

    /// <summary>
    /// The name lookup throws for a shape outside 0 to 7 before the switch is reached, so the
    /// default case stands for shape 7 alone.
    /// </summary>
    private static Mesh HairMesh(int shape)
    {
        var m = new Mesh("Hair_" + HairShapes[shape]);
        switch (shape)
        {
            case 0: // crop: a snug cap of hair
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.06f, -0.01f), new Vector3(0.385f, 0.28f, 0.385f));
                break;
            case 1: // spikes
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.05f, -0.01f), new Vector3(0.38f, 0.26f, 0.38f));
                for (var i = 0; i < 5; i++)
                {
                    // Fans the five spikes out at -44, -22, 0, 22 and 44 degrees. The same
                    // rotation places each cone and tilts it, so the spikes point away from the
                    // head.
                    var a = (i - 2) * 22f;
                    var rot = Rotations.Euler(-15f, 0f, a);
                    var dir = Vector3.Transform(Vector3.UnitY, rot);
                    m.AddPart(PrimitiveType.Cone, H(0f, 0.08f, -0.02f) + dir * 0.14f, rot, new Vector3(0.09f, 0.16f, 0.09f));
                }
                break;
            case 2: // bun on top
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.05f, -0.01f), new Vector3(0.38f, 0.27f, 0.38f));
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.22f, -0.04f), new Vector3(0.17f));
                m.AddPart(PrimitiveType.Torus, H(0f, 0.16f, -0.03f), new Vector3(0.1f, 0.1f, 0.1f), 1);
                break;
            case 3: // mohawk
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.02f, -0.01f), new Vector3(0.37f, 0.22f, 0.37f));
                // Four blocks run front to back, their centres 0.075 apart and each 0.075 deep, so
                // they meet without gaps. The two middle ones sit at 0.1625 and the outer ones at
                // 0.1475, which arches the crest.
                for (var i = 0; i < 4; i++)
                    m.AddPart(PrimitiveType.Cube, H(0f, 0.17f - 0.015f * MathF.Abs(i - 1.5f), 0.1f - i * 0.075f), new Vector3(0.06f, 0.14f, 0.075f));
                break;
            case 4: // long: a crown and a fall down the back
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.05f, -0.015f), new Vector3(0.4f, 0.29f, 0.4f));
                m.AddPart(PrimitiveType.Cube, H(0f, -0.12f, -0.13f), new Vector3(0.34f, 0.32f, 0.1f));
                // The side locks stop at z = 0.06, well behind the facial features at about 0.165,
                // so the face stays clear.
                m.AddPart(PrimitiveType.Cube, H(-0.17f, -0.08f, -0.02f), new Vector3(0.05f, 0.22f, 0.16f));
                m.AddPart(PrimitiveType.Cube, H(0.17f, -0.08f, -0.02f), new Vector3(0.05f, 0.22f, 0.16f));
                break;
            case 5: // cap with a visor
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.08f, 0f), new Vector3(0.39f, 0.25f, 0.39f));
                m.AddPart(PrimitiveType.Cylinder, H(0f, 0.07f, 0.16f), new Vector3(0.3f, 0.012f, 0.2f));
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.2f, 0f), new Vector3(0.05f), 1);
                break;
            case 6: // beanie with a pompom
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.07f, 0f), new Vector3(0.4f, 0.32f, 0.4f));
                // The band is slightly wider than the wool, 0.405 against 0.4, so the trim shows
                // instead of sinking into the sphere.
                m.AddPart(PrimitiveType.Cylinder, H(0f, 0.02f, 0f), new Vector3(0.405f, 0.04f, 0.405f), 1);
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.24f, 0f), new Vector3(0.11f), 1);
                break;
            default: // the builder's hard hat
                m.AddPart(PrimitiveType.Sphere, H(0f, 0.11f, 0f), new Vector3(0.4f, 0.26f, 0.4f));
                // The brim is longer than it is wide and sits 0.05 forward, so it juts out further
                // over the face than at the back.
                m.AddPart(PrimitiveType.Cylinder, H(0f, 0.1f, 0.05f), new Vector3(0.46f, 0.015f, 0.5f));
                m.AddPart(PrimitiveType.Cube, H(0f, 0.2f, 0f), new Vector3(0.05f, 0.04f, 0.3f));
                break;
        }
        return m;
    }

    /// <summary>
    /// Every face mesh includes the head sphere, because SkinFigure hides the figure's own head.
    /// The slots are swapped compared with the other kinds, which is why SkinFigure.Wear passes
    /// FACE_MATERIAL for the face and 0 for the rest.
    /// </summary>
    private static Mesh FaceMesh(int shape)
    {
        // Slot 0 is the head itself (skin), slot 1 the features (the item's colour).
        var m = new Mesh("Face_" + FaceShapes[shape]);
        m.AddPart(PrimitiveType.Sphere, HeadCentre, new Vector3(HeadRadius * 2f));
        // Places the features at the head's surface: at x = 0.07 and y = 0.03 a sphere of radius
        // 0.18 reaches z = 0.163. A much smaller value would bury the eyes in the head.
        const float z = 0.165f;
        switch (shape)
        {
            case 0:
                m.AddPart(PrimitiveType.Sphere, H(-0.065f, 0.03f, z), new Vector3(0.035f), 1);
                m.AddPart(PrimitiveType.Sphere, H(0.065f, 0.03f, z), new Vector3(0.035f), 1);
                m.AddPart(PrimitiveType.Cube, H(0f, -0.05f, z + 0.005f), new Vector3(0.07f, 0.015f, 0.02f), 1);
                break;
            case 1:
                m.AddPart(PrimitiveType.Cube, H(-0.07f, 0.03f, z), new Vector3(0.06f, 0.012f, 0.02f), 1);
                m.AddPart(PrimitiveType.Cube, H(0.07f, 0.03f, z), new Vector3(0.06f, 0.012f, 0.02f), 1);
                m.AddPart(PrimitiveType.Sphere, H(0f, -0.055f, z), new Vector3(0.035f, 0.025f, 0.02f), 1);
                break;
            case 2:
                m.AddPart(PrimitiveType.Sphere, H(-0.07f, 0.03f, z), new Vector3(0.05f), 1);
                m.AddPart(PrimitiveType.Sphere, H(0.07f, 0.03f, z), new Vector3(0.05f), 1);
                // A smile in three strokes, the outer ones turned up.
                m.AddPart(PrimitiveType.Cube, H(0f, -0.065f, z + 0.004f), new Vector3(0.05f, 0.015f, 0.02f), 1);
                m.AddPart(PrimitiveType.Cube, H(-0.042f, -0.055f, z), Rotations.Euler(0f, 0f, -30f), new Vector3(0.04f, 0.015f, 0.02f), 1);
                m.AddPart(PrimitiveType.Cube, H(0.042f, -0.055f, z), Rotations.Euler(0f, 0f, 30f), new Vector3(0.04f, 0.015f, 0.02f), 1);
                break;
            case 3:
                // Set back by 0.01 and flattened to 0.04 deep, so that the large eyes lie on the
                // head instead of bulging out.
                m.AddPart(PrimitiveType.Sphere, H(-0.07f, 0.035f, z - 0.01f), new Vector3(0.08f, 0.09f, 0.04f), 1);
                m.AddPart(PrimitiveType.Sphere, H(0.07f, 0.035f, z - 0.01f), new Vector3(0.08f, 0.09f, 0.04f), 1);
                m.AddPart(PrimitiveType.Sphere, H(0f, -0.06f, z), new Vector3(0.04f, 0.02f, 0.02f), 1);
                break;
            case 4:
                m.AddPart(PrimitiveType.Sphere, H(-0.07f, 0.03f, z), new Vector3(0.05f), 1);
                m.AddPart(PrimitiveType.Cube, H(0.07f, 0.03f, z), Rotations.Euler(0f, 0f, 12f), new Vector3(0.06f, 0.014f, 0.02f), 1);
                m.AddPart(PrimitiveType.Cube, H(0.01f, -0.055f, z), new Vector3(0.08f, 0.016f, 0.02f), 1);
                break;
            default:
                m.AddPart(PrimitiveType.Sphere, H(-0.07f, 0.02f, z), new Vector3(0.045f), 1);
                m.AddPart(PrimitiveType.Sphere, H(0.07f, 0.02f, z), new Vector3(0.045f), 1);
                // The brows tilt the same way as the outer strokes of the smile, outer ends up and
                // inner ends down, which gives the scowl.
                m.AddPart(PrimitiveType.Cube, H(-0.07f, 0.07f, z - 0.005f), Rotations.Euler(0f, 0f, -18f), new Vector3(0.08f, 0.016f, 0.02f), 1);
                m.AddPart(PrimitiveType.Cube, H(0.07f, 0.07f, z - 0.005f), Rotations.Euler(0f, 0f, 18f), new Vector3(0.08f, 0.016f, 0.02f), 1);
                break;
        }
        return m;
    }

    private static Mesh AccessoryMesh(int shape)
    {
        var m = new Mesh("Accessory_" + AccessoryShapes[shape]);
        // Just beyond the head's radius of 0.18, so eyewear rests in front of the face.
        const float z = 0.185f;
        switch (shape)
        {
            case 0: // round glasses
                // A torus lies flat by default, as the scarf's does, so the rims are turned 90
                // degrees to face forward.
                m.AddPart(PrimitiveType.Torus, H(-0.07f, 0.03f, z), Rotations.Euler(90f, 0f, 0f), new Vector3(0.085f, 0.085f, 0.085f));
                m.AddPart(PrimitiveType.Torus, H(0.07f, 0.03f, z), Rotations.Euler(90f, 0f, 0f), new Vector3(0.085f, 0.085f, 0.085f));
                m.AddPart(PrimitiveType.Cube, H(0f, 0.035f, z), new Vector3(0.05f, 0.012f, 0.012f));
                break;
            case 1: // scarf with a tail
                // From here the neck and torso pieces use body coordinates directly instead of H.
                // The height 0.4 is the underside of the head, 0.58 - 0.18.
                m.AddPart(PrimitiveType.Torus, new Vector3(0f, 0.4f, 0f), new Vector3(0.34f, 0.5f, 0.3f));
                m.AddPart(PrimitiveType.Cube, new Vector3(0.09f, 0.3f, 0.15f), Rotations.Euler(10f, 0f, 8f), new Vector3(0.08f, 0.18f, 0.03f));
                m.AddPart(PrimitiveType.Cube, new Vector3(0.09f, 0.215f, 0.163f), Rotations.Euler(10f, 0f, 8f), new Vector3(0.085f, 0.02f, 0.032f), 1);
                break;
            case 2: // backpack
                m.AddPart(PrimitiveType.Cube, new Vector3(0f, 0.22f, -0.2f), new Vector3(0.3f, 0.32f, 0.14f));
                m.AddPart(PrimitiveType.Cube, new Vector3(0f, 0.14f, -0.275f), new Vector3(0.22f, 0.12f, 0.04f), 1);
                // The straps are deeper than the torso, 0.32 against 0.3, so they pass through it
                // and show on the chest.
                m.AddPart(PrimitiveType.Cube, new Vector3(-0.1f, 0.24f, 0.01f), new Vector3(0.04f, 0.3f, 0.32f), 1);
                m.AddPart(PrimitiveType.Cube, new Vector3(0.1f, 0.24f, 0.01f), new Vector3(0.04f, 0.3f, 0.32f), 1);
                break;
            // The empty mesh still takes its place in the list; leaving it out would shift the
            // index of every accessory after it.
            case 3: // nothing
                break;
            case 4: // shades
                m.AddPart(PrimitiveType.Cube, H(-0.068f, 0.03f, z), new Vector3(0.11f, 0.06f, 0.02f));
                m.AddPart(PrimitiveType.Cube, H(0.068f, 0.03f, z), new Vector3(0.11f, 0.06f, 0.02f));
                m.AddPart(PrimitiveType.Cube, H(0f, 0.045f, z), new Vector3(0.05f, 0.014f, 0.014f));
                break;
            default: // bow tie
                // The cones are turned in opposite directions so their tips point at each other,
                // and the knot covers the place where they meet.
                m.AddPart(PrimitiveType.Cone, new Vector3(-0.05f, 0.38f, 0.15f), Rotations.Euler(0f, 0f, -90f), new Vector3(0.09f, 0.08f, 0.04f));
                m.AddPart(PrimitiveType.Cone, new Vector3(0.05f, 0.38f, 0.15f), Rotations.Euler(0f, 0f, 90f), new Vector3(0.09f, 0.08f, 0.04f));
                m.AddPart(PrimitiveType.Sphere, new Vector3(0f, 0.38f, 0.155f), new Vector3(0.04f), 1);
                break;
        }
        return m;
    }

    /// <summary>
    /// Slot 0 is the shirt, slot 1 the light trim and slot 2 the dark material, in the order
    /// SkinFigure lists them. Sleeves are not part of this mesh; SkinFigure sets the arm renderers
    /// to follow the body without copying its mesh.
    /// </summary>
    private static Mesh BodyMesh(int shape)
    {
        var m = new Mesh("Body_" + BodyShapes[shape]);
        // The torso as the figure has it, and the belt in trim.
        m.AddPart(PrimitiveType.Capsule, new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.2f, 0.3f));
        // Slightly larger than the torso in width and depth, so the belt stands out from it in
        // every shape.
        m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.43f, 0.04f, 0.31f), 2);
        switch (shape)
        {
            case 0: // vest over a white shirt front
                m.AddPart(PrimitiveType.Cube, new Vector3(0f, 0.24f, 0.135f), new Vector3(0.1f, 0.26f, 0.04f), 1);
                m.AddPart(PrimitiveType.Sphere, new Vector3(0f, 0.16f, 0.155f), new Vector3(0.025f), 2);
                break;
            case 1: // hoodie: a hood behind the neck and a pocket
                m.AddPart(PrimitiveType.Torus, new Vector3(0f, 0.4f, -0.07f), Rotations.Euler(20f, 0f, 0f), new Vector3(0.3f, 0.5f, 0.24f));
                m.AddPart(PrimitiveType.Cube, new Vector3(0f, 0.12f, 0.14f), new Vector3(0.2f, 0.08f, 0.03f));
                m.AddPart(PrimitiveType.Cylinder, new Vector3(-0.04f, 0.29f, 0.15f), new Vector3(0.012f, 0.06f, 0.012f), 1);
                m.AddPart(PrimitiveType.Cylinder, new Vector3(0.04f, 0.29f, 0.15f), new Vector3(0.012f, 0.06f, 0.012f), 1);
                break;
            case 2: // jacket with a white collar and a zip
                m.AddPart(PrimitiveType.Torus, new Vector3(0f, 0.38f, 0f), new Vector3(0.3f, 0.3f, 0.24f), 1);
                m.AddPart(PrimitiveType.Cube, new Vector3(0f, 0.21f, 0.148f), new Vector3(0.02f, 0.3f, 0.02f), 1);
                break;
            case 3: // sailor stripes
                // Both stripes are a few thousandths wider than the torso's 0.42 by 0.3; at equal
                // size they would not show clearly.
                m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0.16f, 0f), new Vector3(0.428f, 0.03f, 0.306f), 1);
                m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.425f, 0.03f, 0.303f), 1);
                break;
            default: // plain tee with a round neck
                m.AddPart(PrimitiveType.Torus, new Vector3(0f, 0.385f, 0.01f), new Vector3(0.2f, 0.2f, 0.16f));
                break;
        }
        return m;
    }

    /// <summary>
    /// The parts are all centred on x = 0, so the one mesh fits either leg. Slots beyond the shoes
    /// are 2 for bare skin and 3 for light trim; a new slot number would need a material on both
    /// leg renderers in SkinFigure.
    /// </summary>
    private static Mesh LegsMesh(int shape)
    {
        // One leg, hanging from the hip joint; the other leg follows it. Slot 1: shoes.
        var m = new Mesh("Legs_" + LegsShapes[shape]);
        // Leg length and thickness. Shoes sit at -0.95 × 0.45 = -0.4275 below the hip, shifted
        // slightly forward for the toes, so changing the length moves them too, but not the cuffs
        // or the shorts, whose heights are fixed numbers.
        const float len = 0.45f, t = 0.14f;
        switch (shape)
        {
            case 0: // shorts over bare shins and sneakers
                m.AddPart(PrimitiveType.Capsule, new Vector3(0f, -0.1f, 0f), new Vector3(t * 1.15f, 0.1f, t * 1.15f));
                m.AddPart(PrimitiveType.Capsule, new Vector3(0f, -0.28f, 0f), new Vector3(t * 0.8f, 0.13f, t * 0.8f), 2);
                m.AddPart(PrimitiveType.Sphere, new Vector3(0f, -len * 0.95f, 0.03f), new Vector3(t * 1.2f, t, t * 1.5f), 3);
                break;
            case 1: // trousers with turned-up cuffs
                m.AddPart(PrimitiveType.Capsule, new Vector3(0f, -len * 0.45f, 0f), new Vector3(t, len * 0.42f, t));
                m.AddPart(PrimitiveType.Cylinder, new Vector3(0f, -0.34f, 0f), new Vector3(t * 1.12f, 0.025f, t * 1.12f));
                m.AddPart(PrimitiveType.Sphere, new Vector3(0f, -len * 0.95f, 0.02f), new Vector3(t * 1.15f), 1);
                break;
            case 2: // trousers and white sneakers
                m.AddPart(PrimitiveType.Capsule, new Vector3(0f, -len * 0.45f, 0f), new Vector3(t, len * 0.42f, t));
                m.AddPart(PrimitiveType.Sphere, new Vector3(0f, -len * 0.95f, 0.03f), new Vector3(t * 1.2f, t, t * 1.5f), 3);
                break;
            case 3: // slim fit
                m.AddPart(PrimitiveType.Capsule, new Vector3(0f, -len * 0.45f, 0f), new Vector3(t * 0.85f, len * 0.44f, t * 0.85f));
                m.AddPart(PrimitiveType.Sphere, new Vector3(0f, -len * 0.95f, 0.03f), new Vector3(t * 1.05f, t * 0.9f, t * 1.35f), 1);
                break;
            default: // work trousers and boots, as the figure is built
                m.AddPart(PrimitiveType.Capsule, new Vector3(0f, -len * 0.45f, 0f), new Vector3(t, len * 0.42f, t));
                m.AddPart(PrimitiveType.Sphere, new Vector3(0f, -len * 0.95f, 0.02f), new Vector3(t * 1.15f), 1);
                break;
        }
        return m;
    }
}
