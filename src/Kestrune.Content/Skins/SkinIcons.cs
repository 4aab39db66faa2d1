/*
 * Turns a skin item into a cached sprite, painted by code instead of loaded from an image. A
 * lookup by label either returns the finished sprite or runs the painter once on the calling
 * thread. The painter picks a branch by slot kind, then a variant by the catalogue's shape number,
 * and stacks flat fills in order, so base shapes come first and details land on top of them.
 * Positions and radii are fractions of the picture's side, with y growing downwards.
 */
using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Engine;

namespace Kestrune.Content.Skins;

/// <summary>Grid pictures of the items: a small flat drawing of each shape in the item's colour.</summary>
internal static class SkinIcons
{
    public const int Size = 96;

    /// <summary>
    /// The label alone is the key, compared case-sensitively, so two items with the same label
    /// would share one picture even if their kind or colour differed. Nothing here removes entries,
    /// so a colour changed after the first request does not show.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    // Worlds on several threads (tests) share the icons; a race paints one twice and keeps the first.
    public static Sprite For(SkinItem item) => Cache.GetOrAdd(item.label, static (key, it) => new Sprite("Icon" + key, Paint(it)), item);

    /// <summary>
    /// The cache may run this on several threads at once for the same item, so it keeps its working
    /// state in locals.
    /// </summary>
    private static Texture2D Paint(SkinItem item)
    {
        var n = Size;
        var p = new IconPainter(n, "Icon" + item.label);
        var c = new Vector2(n / 2f);
        var col = item.color;
        var ink = SkinCatalog.Dark;
        var skin = SkinCatalog.SkinTone;
        // The number only has meaning within its kind: 1 is spikes on hair but cuffs on legs.
        var shape = SkinCatalog.ShapeOf(item.kind, item.index);
        // Maps fractions of the side to pixels: V(0.5f, 0.25f) is (48, 24) at size 96. Box sizes
        // go through it too, as half-extents from the centre.
        Vector2 V(float x, float y) => new(x * n, y * n);
        switch (item.kind)
        {
            case SlotType.HairSlot:
                p.Fill(IconPainter.Circle(V(0.5f, 0.58f), n * 0.3f), skin);
                p.Fill(IconPainter.Circle(V(0.4f, 0.6f), n * 0.035f), ink).Fill(IconPainter.Circle(V(0.6f, 0.6f), n * 0.035f), ink);
                // The box spans the full width from y 0.5 down to 1.1, so only the dome from 0.19
                // to 0.5 remains and the eyes at 0.6 stay uncovered.
                var cap = IconPainter.Subtract(IconPainter.Circle(V(0.5f, 0.52f), n * 0.33f), IconPainter.Box(V(0.5f, 0.8f), V(0.5f, 0.3f)));
                p.Fill(cap, col);
                // A shape without a case, such as 0, keeps the plain cap.
                switch (shape)
                {
                    case 1:
                        // Each spike's base is 0.16 wide, equal to the step, so neighbours touch:
                        // 0.22 to 0.38, then 0.38 to 0.54, ending at 0.86.
                        for (var i = 0; i < 4; i++) p.Fill(IconPainter.Polygon([V(0.22f + i * 0.16f, 0.3f), V(0.3f + i * 0.16f, 0.08f), V(0.38f + i * 0.16f, 0.3f)]), col);
                        break;
                    case 2: p.Fill(IconPainter.Circle(V(0.5f, 0.14f), n * 0.11f), col); break;
                    case 3: p.Fill(IconPainter.Box(V(0.5f, 0.14f), V(0.06f, 0.12f), n * 0.03f), col); break;
                    case 4: p.Fill(IconPainter.Box(V(0.2f, 0.62f), V(0.06f, 0.2f), n * 0.04f), col).Fill(IconPainter.Box(V(0.8f, 0.62f), V(0.06f, 0.2f), n * 0.04f), col); break;
                    case 5: p.Fill(IconPainter.Box(V(0.7f, 0.5f), V(0.22f, 0.035f), n * 0.03f), col); break;
                    case 6: p.Fill(IconPainter.Box(V(0.5f, 0.47f), V(0.34f, 0.05f), n * 0.04f), SkinCatalog.Trim).Fill(IconPainter.Circle(V(0.5f, 0.14f), n * 0.08f), SkinCatalog.Trim); break;
                    case 7: p.Fill(IconPainter.Box(V(0.5f, 0.48f), V(0.44f, 0.035f), n * 0.03f), col).Fill(IconPainter.Box(V(0.5f, 0.28f), V(0.04f, 0.1f)), Darker(col)); break;
                }
                break;
            case SlotType.FaceSlot:
                p.Fill(IconPainter.Circle(c, n * 0.4f), skin);
                switch (shape)
                {
                    case 1:
                        p.Fill(IconPainter.Box(V(0.36f, 0.45f), V(0.09f, 0.02f)), col).Fill(IconPainter.Box(V(0.64f, 0.45f), V(0.09f, 0.02f)), col);
                        break;
                    case 3:
                        p.Fill(IconPainter.Circle(V(0.36f, 0.44f), n * 0.1f), col).Fill(IconPainter.Circle(V(0.64f, 0.44f), n * 0.1f), col);
                        // The highlights sit up and to the right of each eye's centre and must
                        // follow the eyes, or they would be painted over.
                        p.Fill(IconPainter.Circle(V(0.39f, 0.41f), n * 0.03f), Color.white).Fill(IconPainter.Circle(V(0.67f, 0.41f), n * 0.03f), Color.white);
                        break;
                    case 4:
                        p.Fill(IconPainter.Circle(V(0.36f, 0.45f), n * 0.06f), col).Fill(IconPainter.Box(V(0.64f, 0.45f), V(0.09f, 0.02f)), col);
                        break;
                    case 5:
                        p.Fill(IconPainter.Circle(V(0.36f, 0.47f), n * 0.055f), col).Fill(IconPainter.Circle(V(0.64f, 0.47f), n * 0.055f), col);
                        p.Fill(IconPainter.Segment(V(0.26f, 0.32f), V(0.44f, 0.38f), n * 0.025f), col).Fill(IconPainter.Segment(V(0.56f, 0.38f), V(0.74f, 0.32f), n * 0.025f), col);
                        break;
                    default:
                        // Shape 2 gets larger eyes; 0 and any unlisted number get the small ones.
                        p.Fill(IconPainter.Circle(V(0.36f, 0.45f), n * (shape == 2 ? 0.07f : 0.05f)), col).Fill(IconPainter.Circle(V(0.64f, 0.45f), n * (shape == 2 ? 0.07f : 0.05f)), col);
                        break;
                }
                // The mouth is shared by the other variants; shape 2 goes without.
                if (shape != 2) p.Fill(IconPainter.Box(V(0.5f, 0.66f), V(0.1f, 0.022f), n * 0.02f), col);
                break;
            case SlotType.AccessorySlot:
                switch (shape)
                {
                    case 0:
                        p.Fill(IconPainter.Ring(V(0.3f, 0.5f), n * 0.15f, n * 0.035f), col).Fill(IconPainter.Ring(V(0.7f, 0.5f), n * 0.15f, n * 0.035f), col);
                        p.Fill(IconPainter.Box(V(0.5f, 0.47f), V(0.06f, 0.025f)), col);
                        break;
                    case 1:
                        p.Fill(IconPainter.Box(V(0.5f, 0.38f), V(0.38f, 0.1f), n * 0.08f), col).Fill(IconPainter.Box(V(0.62f, 0.62f), V(0.08f, 0.2f), n * 0.03f), col);
                        p.Fill(IconPainter.Box(V(0.62f, 0.8f), V(0.08f, 0.025f)), ink);
                        break;
                    case 2:
                        p.Fill(IconPainter.Box(c, V(0.28f, 0.34f), n * 0.1f), col).Fill(IconPainter.Box(V(0.5f, 0.64f), V(0.18f, 0.1f), n * 0.04f), ink);
                        p.Fill(IconPainter.Box(V(0.5f, 0.22f), V(0.12f, 0.04f), n * 0.03f), ink);
                        break;
                    case 3:
                        p.Fill(IconPainter.Ring(c, n * 0.3f, n * 0.045f), new Color(0.55f, 0.58f, 0.62f, 1f));
                        // The bar's ends lie 0.21 from the centre on both axes, about 0.297 along
                        // the diagonal, so they meet the ring of radius 0.3. Both parts use a
                        // fixed grey and ignore the item's colour.
                        p.Fill(IconPainter.Segment(V(0.29f, 0.71f), V(0.71f, 0.29f), n * 0.045f), new Color(0.55f, 0.58f, 0.62f, 1f));
                        break;
                    case 4:
                        p.Fill(IconPainter.Box(V(0.3f, 0.5f), V(0.17f, 0.1f), n * 0.04f), col).Fill(IconPainter.Box(V(0.7f, 0.5f), V(0.17f, 0.1f), n * 0.04f), col);
                        p.Fill(IconPainter.Box(V(0.5f, 0.45f), V(0.06f, 0.025f)), col);
                        break;
                    default:
                        p.Fill(IconPainter.Polygon([V(0.12f, 0.3f), V(0.5f, 0.5f), V(0.12f, 0.7f)]), col).Fill(IconPainter.Polygon([V(0.88f, 0.3f), V(0.88f, 0.7f), V(0.5f, 0.5f)]), col);
                        // Painted last to cover the point where the two triangles meet.
                        p.Fill(IconPainter.Circle(c, n * 0.09f), ink);
                        break;
                }
                break;
            case SlotType.BodySlot:
                // The torso runs from x 0.28 to 0.72. The stripes of shape 3 are centred at 0.5
                // with half-width 0.22 to match it exactly, so change them together.
                var tee = IconPainter.Polygon([V(0.3f, 0.18f), V(0.7f, 0.18f), V(0.92f, 0.38f), V(0.8f, 0.5f), V(0.72f, 0.42f),
                    V(0.72f, 0.86f), V(0.28f, 0.86f), V(0.28f, 0.42f), V(0.2f, 0.5f), V(0.08f, 0.38f)]);
                p.Fill(tee, col);
                p.Fill(IconPainter.Circle(V(0.5f, 0.17f), n * 0.09f), Darker(col));
                switch (shape)
                {
                    case 0: p.Fill(IconPainter.Box(V(0.5f, 0.55f), V(0.07f, 0.3f)), SkinCatalog.Trim); break;
                    case 1: p.Fill(IconPainter.Box(V(0.5f, 0.7f), V(0.15f, 0.07f), n * 0.03f), Darker(col)); break;
                    case 2: p.Fill(IconPainter.Box(V(0.5f, 0.55f), V(0.015f, 0.3f)), SkinCatalog.Trim).Fill(IconPainter.Ring(V(0.5f, 0.16f), n * 0.11f, n * 0.03f), SkinCatalog.Trim); break;
                    case 3: p.Fill(IconPainter.Box(V(0.5f, 0.52f), V(0.22f, 0.035f)), SkinCatalog.Trim).Fill(IconPainter.Box(V(0.5f, 0.68f), V(0.22f, 0.035f)), SkinCatalog.Trim); break;
                }
                break;
            // Takes the legs, and any other kind without a case of its own.
            default:
                // Sets where the trouser legs end. They start at 0.18 and stop at 0.14 + top: 0.69
                // for shape 0, and 0.94 for the others, where the shoes cover the ends.
                var top = shape == 0 ? 0.55f : 0.8f;
                p.Fill(IconPainter.Box(V(0.5f, 0.18f), V(0.26f, 0.06f), n * 0.02f), col);
                p.Fill(IconPainter.Box(V(0.37f, 0.16f + top * 0.5f), V(0.12f, top * 0.5f - 0.02f), n * 0.03f), col);
                p.Fill(IconPainter.Box(V(0.63f, 0.16f + top * 0.5f), V(0.12f, top * 0.5f - 0.02f), n * 0.03f), col);
                var shoe = shape is 0 or 2 ? SkinCatalog.Trim : SkinCatalog.BootColour;
                if (shape == 0) { p.Fill(IconPainter.Box(V(0.37f, 0.74f), V(0.07f, 0.12f)), skin).Fill(IconPainter.Box(V(0.63f, 0.74f), V(0.07f, 0.12f)), skin); }
                // Comes after the legs and bare shins so that the shoes, from 0.85 to 0.95,
                // overlap their lower ends.
                p.Fill(IconPainter.Box(V(0.34f, 0.9f), V(0.13f, 0.05f), n * 0.04f), shoe).Fill(IconPainter.Box(V(0.66f, 0.9f), V(0.13f, 0.05f), n * 0.04f), shoe);
                if (shape == 1) p.Fill(IconPainter.Box(V(0.37f, 0.8f), V(0.13f, 0.03f)), Darker(col)).Fill(IconPainter.Box(V(0.63f, 0.8f), V(0.13f, 0.03f)), Darker(col));
                break;
        }
        return p.Done();
    }

    /// <summary>
    /// Scales each channel to 70 percent, so (1, 0.5, 0) becomes (0.7, 0.35, 0), which lets a
    /// detail stand out on a fill of the item's own colour. Alpha is set to 1 whatever the input
    /// had.
    /// </summary>
    private static Color Darker(Color c) => new(c.r * 0.7f, c.g * 0.7f, c.b * 0.7f, 1f);
}
