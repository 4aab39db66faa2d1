/*
 * Paints the catalogue's icons and the particle images in code when they are asked for. Each
 * texture method stacks shapes through an IconPainter, later fills covering earlier ones, and
 * places them as fractions of the size, with y growing downwards, so that one drawing works at any
 * resolution. Colours come from EffectPalette, looked up by the name of the displayer or part
 * type. NamedSprites and PartIcon wrap freshly painted textures in sprites on every call, while
 * the particle images are painted once on first use and then shared.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Effects;

/// <summary>
/// The catalogue's sprites, drawn in code: the coin, stars, lock and skull icons, one frame per
/// displayer type ("WheelsDisplayerSprite" …) and one icon per part label; and the particle images.
/// </summary>
public static class EffectSprites
{
    private const int IconSize = 96;
    private static readonly Color White = Color.white;

    /// <summary>
    /// The shape must be Textured, as for the sprites built in EconomyContent, for the sprite to
    /// show its painted picture.
    /// </summary>
    private static Sprite Make(string name, Texture2D t) => new(name, t) { shape = SpriteShape.Textured };

    /// <summary>
    /// The rim is what the smaller gold disc leaves uncovered: at 96 pixels the radii are about 45
    /// and 38, so 7 pixels of dark gold remain. The translucent highlight goes on last, up and to
    /// the left of the centre.
    /// </summary>
    public static Texture2D CoinTexture(int size = IconSize)
    {
        var s = size;
        var c = new Vector2(s / 2f);
        return new IconPainter(s, "Coin")
            .Fill(IconPainter.Circle(c, s * 0.47f), EffectPalette.GoldDark)
            .Fill(IconPainter.Circle(c, s * 0.4f), EffectPalette.Gold)
            .Fill(IconPainter.Ring(c, s * 0.3f, s * 0.025f), EffectPalette.GoldDark)
            .Fill(IconPainter.Polygon(IconPainter.Star(c, s * 0.2f, s * 0.09f)), EffectPalette.GoldLight)
            .Fill(IconPainter.Circle(c - new Vector2(s * 0.2f, s * 0.2f), s * 0.06f), new Color(1f, 1f, 1f, 0.7f))
            .Done();
    }

    public static Texture2D StarTexture(Color fill, Color rim, int size = IconSize)
    {
        // The centre lies a little below the middle. With an outer radius of 0.48 a point aimed
        // straight up ends 0.05 from the top edge, but one aimed straight down would end at 1.01,
        // outside the image, so changing the star's orientation or radius means checking this
        // offset again.
        var c = new Vector2(size / 2f, size * 0.53f);
        return new IconPainter(size, "Star")
            .Fill(IconPainter.Polygon(IconPainter.Star(c, size * 0.48f, size * 0.22f)), rim)
            .Fill(IconPainter.Polygon(IconPainter.Star(c, size * 0.38f, size * 0.17f)), fill)
            .Done();
    }

    public static Texture2D LockTexture(int size = IconSize)
    {
        var s = size;
        var c = new Vector2(s / 2f);
        // The shackle is a ring with its lower half cut away: the subtracted box spans 0.4 to 0.8
        // of the height and so starts exactly at the ring's centre. The body begins at 0.41, right
        // under the cut ends; move one and the other must follow.
        return new IconPainter(s, "Lock")
            .Fill(IconPainter.Subtract(IconPainter.Ring(new Vector2(c.X, s * 0.4f), s * 0.2f, s * 0.06f),
                IconPainter.Box(new Vector2(c.X, s * 0.6f), new Vector2(s, s * 0.2f))), EffectPalette.LockedGreyDark)
            .Fill(IconPainter.Box(new Vector2(c.X, s * 0.66f), new Vector2(s * 0.32f, s * 0.25f), s * 0.06f), EffectPalette.LockedGreyDark)
            .Fill(IconPainter.Box(new Vector2(c.X, s * 0.66f), new Vector2(s * 0.26f, s * 0.19f), s * 0.04f), EffectPalette.LockedGrey)
            .Fill(IconPainter.Union(IconPainter.Circle(new Vector2(c.X, s * 0.62f), s * 0.06f),
                IconPainter.Segment(new Vector2(c.X, s * 0.62f), new Vector2(c.X, s * 0.74f), s * 0.03f)), EffectPalette.LockedGreyDark)
            .Done();
    }

    public static Texture2D SkullTexture(int size = IconSize)
    {
        var s = size;
        var ink = new Color(0.15f, 0.12f, 0.16f);
        // Cranium and jaw are joined into one shape before filling. The jaw spans 0.60 to 0.88 of
        // the height, which keeps the tooth lines (0.76 to 0.86) inside the white.
        return new IconPainter(s, "Skull")
            .Fill(IconPainter.Union(IconPainter.Circle(new Vector2(s * 0.5f, s * 0.42f), s * 0.36f),
                IconPainter.Box(new Vector2(s * 0.5f, s * 0.74f), new Vector2(s * 0.2f, s * 0.14f), s * 0.05f)), White)
            .Fill(IconPainter.Circle(new Vector2(s * 0.36f, s * 0.45f), s * 0.1f), ink)
            .Fill(IconPainter.Circle(new Vector2(s * 0.64f, s * 0.45f), s * 0.1f), ink)
            .Fill(IconPainter.Polygon([new(s * 0.5f, s * 0.56f), new(s * 0.56f, s * 0.66f), new(s * 0.44f, s * 0.66f)]), ink)
            .Fill(IconPainter.Segment(new Vector2(s * 0.43f, s * 0.76f), new Vector2(s * 0.43f, s * 0.86f), s * 0.02f), ink)
            .Fill(IconPainter.Segment(new Vector2(s * 0.57f, s * 0.76f), new Vector2(s * 0.57f, s * 0.86f), s * 0.02f), ink)
            .Done();
    }

    /// <summary>The holder frame of a displayer type: a rounded square in the type's colours.</summary>
    public static Texture2D FrameTexture(string displayerType, int size = IconSize)
    {
        // A name the palette does not know still gives a frame, in the locked greys. Boxes take
        // half extents, so 0.48 nearly fills the image and the rim is 0.08 of the size, about 8
        // pixels at 96.
        var s = size;
        var c = new Vector2(s / 2f);
        return new IconPainter(s, displayerType + "Sprite")
            .Fill(IconPainter.Box(c, new Vector2(s * 0.48f), s * 0.16f), EffectPalette.ForDisplayerDark(displayerType))
            .Fill(IconPainter.Box(c, new Vector2(s * 0.4f), s * 0.12f), EffectPalette.ForDisplayer(displayerType))
            .Fill(IconPainter.Box(c - new Vector2(0f, s * 0.18f), new Vector2(s * 0.32f, s * 0.1f), s * 0.08f), new Color(1f, 1f, 1f, 0.25f))
            .Done();
    }

    /// <summary>
    /// The icon of a part: a wheel for bases, a shield for armours, a cannon for heads, in the type's
    /// colour, varied by the label (spokes, stripes, barrels) so that parts of one type differ.
    /// </summary>
    public static Texture2D PartIconTexture(string label, TankPartType type, int size = IconSize)
    {
        var s = size;
        var c = new Vector2(s / 2f);
        // Gives 0, 1 or 2, the same for a label on every run; string.GetHashCode would not do,
        // since .NET randomises it per process. Different labels can share a variant, and parts of
        // one type then get identical icons.
        var variant = (int)(StableHash(label) % 3u);
        // The palette matches the enum member's name as text, so renaming a member without
        // changing ForPart silently turns its icons grey.
        var main = EffectPalette.ForPart(type.ToString());
        var dark = new Color(main.r * 0.55f, main.g * 0.55f, main.b * 0.55f);
        var p = new IconPainter(s, label);
        switch (type)
        {
            case TankPartType.baseWheelsPart:
            {
                p.Fill(IconPainter.Circle(c, s * 0.44f), new Color(0.18f, 0.18f, 0.2f));
                p.Fill(IconPainter.Circle(c, s * 0.3f), main);
                // Three to five spokes at equal angles: variant 1 gives four, at 0, 90, 180 and
                // 270 degrees. The hub is painted after them to cover the point where they meet.
                var spokes = 3 + variant;
                for (var i = 0; i < spokes; i++)
                {
                    var a = i * MathF.Tau / spokes;
                    p.Fill(IconPainter.Segment(c, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.28f, s * 0.035f), dark);
                }
                p.Fill(IconPainter.Circle(c, s * 0.09f), EffectPalette.Steel);
                break;
            }
            case TankPartType.armorPart:
            {
                Vector2[] shield = [new(s * 0.14f, s * 0.14f), new(s * 0.86f, s * 0.14f), new(s * 0.84f, s * 0.5f), new(s * 0.5f, s * 0.9f), new(s * 0.16f, s * 0.5f)];
                Vector2[] inner = [new(s * 0.22f, s * 0.21f), new(s * 0.78f, s * 0.21f), new(s * 0.76f, s * 0.49f), new(s * 0.5f, s * 0.81f), new(s * 0.24f, s * 0.49f)];
                p.Fill(IconPainter.Polygon(shield), dark);
                p.Fill(IconPainter.Polygon(inner), main);
                // Variant 1 gets a stripe, 2 a star, and 0 the dot of the last branch.
                if (variant == 1) p.Fill(IconPainter.Segment(new Vector2(s * 0.5f, s * 0.22f), new Vector2(s * 0.5f, s * 0.8f), s * 0.06f), dark);
                else if (variant == 2) p.Fill(IconPainter.Polygon(IconPainter.Star(new Vector2(s * 0.5f, s * 0.45f), s * 0.18f, s * 0.08f)), White);
                else p.Fill(IconPainter.Circle(new Vector2(s * 0.5f, s * 0.45f), s * 0.1f), White);
                break;
            }
            // Any type without a case of its own is drawn as a cannon too.
            default:
            {
                var barrels = 1 + variant;
                for (var i = 0; i < barrels; i++)
                {
                    // Centres the stack on 0.32 whatever the count: two barrels lie at 0.25 and
                    // 0.39, three at 0.18, 0.32 and 0.46. Dividing by 2f matters, because integer
                    // division would push a pair off centre.
                    var y = s * 0.32f + (i - (barrels - 1) / 2f) * s * 0.14f;
                    p.Fill(IconPainter.Box(new Vector2(s * 0.62f, y), new Vector2(s * 0.3f, s * 0.055f), s * 0.03f), EffectPalette.Ink);
                }
                // Painted after the barrels so that the turret covers them where they overlap.
                p.Fill(IconPainter.Box(new Vector2(s * 0.4f, s * 0.56f), new Vector2(s * 0.3f, s * 0.2f), s * 0.1f), dark);
                p.Fill(IconPainter.Box(new Vector2(s * 0.4f, s * 0.56f), new Vector2(s * 0.24f, s * 0.14f), s * 0.08f), main);
                p.Fill(IconPainter.Box(new Vector2(s * 0.5f, s * 0.82f), new Vector2(s * 0.4f, s * 0.06f), s * 0.03f), dark);
                break;
            }
        }
        return p.Done();
    }

    /// <summary>
    /// Paints a new texture on each call, so a caller that needs the icon repeatedly should keep
    /// the sprite.
    /// </summary>
    public static Sprite PartIcon(string label, TankPartType type) => Make(label, PartIconTexture(label, type));

    /// <summary>The fixed sprites of the catalogue: the three frames and the coin, star, lock and skull icons.</summary>
    public static SpriteDictionary[] NamedSprites()
    {
        var list = new List<SpriteDictionary>();
        // The key is the enum name plus "Sprite", so a new DisplayerType member gets its frame
        // without a change here.
        foreach (var type in Enum.GetNames<DisplayerType>()) list.Add(Entry(type + "Sprite", FrameTexture(type)));
        // EconomyContent searches for this exact name; under another one it would fall back to a
        // coin it paints itself.
        list.Add(Entry("Coin", CoinTexture()));
        list.Add(Entry("Star", StarTexture(EffectPalette.Gold, EffectPalette.GoldDark)));
        list.Add(Entry("StarEmpty", StarTexture(new Color(0.8f, 0.8f, 0.82f), EffectPalette.LockedGreyDark)));
        list.Add(Entry("Lock", LockTexture()));
        list.Add(Entry("Skull", SkullTexture()));
        return [.. list];
    }

    private static SpriteDictionary Entry(string name, Texture2D t) => new() { name = name, sprite = Make(name, t) };

    // ---- particle images ----

    // Shared by every effect of every world: made once, read-only afterwards.
    private static readonly Lazy<Texture2D> DotImage = new(() => new IconPainter(32, "ParticleDot").Glow(15f, White, 0.45f).Done());
    /// <summary>
    /// White, so that a particle's start colour decides the tint. The star's 15 pixel radius around
    /// the centre at 16 leaves one pixel free at the edge.
    /// </summary>
    private static readonly Lazy<Texture2D> SparkImage = new(() => new IconPainter(32, "ParticleSpark")
        .Glow(7f, White, 0.3f)
        .Fill(IconPainter.Polygon(IconPainter.Star(new Vector2(16f), 15f, 3.5f, 4)), White)
        .Done());
    private static readonly Lazy<Texture2D> PuffImage = new(() => new IconPainter(32, "ParticlePuff").Glow(16f, White).Done());
    /// <summary>
    /// Already gold, unlike the white images, which is why CoinExplosion gives its coins a white
    /// start colour.
    /// </summary>
    private static readonly Lazy<Texture2D> CoinImage = new(() => CoinTexture(32));

    /// <summary>A soft round dot (most particles).</summary>
    public static Texture2D Dot => DotImage.Value;

    /// <summary>A four-pointed glint.</summary>
    public static Texture2D Spark => SparkImage.Value;

    /// <summary>A very soft, wide puff (smoke, glows).</summary>
    public static Texture2D Puff => PuffImage.Value;

    /// <summary>A small coin.</summary>
    public static Texture2D CoinParticle => CoinImage.Value;

    /// <summary>
    /// FNV-1a in 32 bits, taken over UTF-16 units instead of bytes. It relies on the uint product
    /// wrapping on overflow, and null hashes like an empty label. For example "a" gives 3826002220,
    /// which leaves 1 modulo 3: four spokes, a striped shield or two barrels. Changing the
    /// constants reshuffles the look of existing parts.
    /// </summary>
    private static uint StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var ch in s ?? "") h = (h ^ ch) * 16777619u;
        return h;
    }
}
