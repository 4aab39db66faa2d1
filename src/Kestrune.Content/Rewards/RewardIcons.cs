using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Engine;

namespace Kestrune.Content.Rewards;

/// <summary>
/// Drawn icons of the rewards screens, white on the coloured discs they sit on: the gift boosts (speed:
/// two chevrons; double coins: two stacked coins; skin: a shirt), the runes (damage: a blade; health:
/// a cross; speed: a lightning bolt) and the watch-an-ad mark (a play triangle).
/// </summary>
internal static class RewardIcons
{
    private const int Size = 128;
    // Shared by worlds on several threads (tests run side by side): a plain dictionary written at once
    // from two of them can break for every later reader.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static Sprite Gift(string boost) => boost switch
    {
        "Speed" => Get("GiftSpeed", Chevrons),
        "Double" => Get("GiftDouble", Coins),
        _ => Get("GiftSkin", Shirt),
    };

    public static Sprite Rune(RuneType type) => type switch
    {
        RuneType.Damage => Get("RuneDamage", Blade),
        RuneType.Health => Get("RuneHealth", Cross),
        _ => Get("RuneSpeed", Bolt),
    };

    public static Sprite Play => Get("PlayMark", PlayTriangle);

    private static Sprite Get(string name, Action<IconPainter> paint)
    {
        return Cache.GetOrAdd(name, static (key, draw) =>
        {
            var p = new IconPainter(Size, key);
            draw(p);
            return new Sprite(key, p.Done()) { shape = SpriteShape.Textured };
        }, paint);
    }

    private static Vector2 V(float x, float y) => new(x * Size, y * Size);

    private static readonly Color White = Color.white;
    private static readonly Color Shade = new(0f, 0f, 0f, 0.22f);

    private static void Chevrons(IconPainter p)
    {
        foreach (var x in new[] { 0.2f, 0.5f })
        {
            var c = IconPainter.Polygon([V(x, 0.22f), V(x + 0.16f, 0.22f), V(x + 0.36f, 0.5f), V(x + 0.16f, 0.78f), V(x, 0.78f), V(x + 0.2f, 0.5f)]);
            p.Fill(c, White);
        }
    }

    private static void Coins(IconPainter p)
    {
        foreach (var (x, y) in new[] { (0.4f, 0.6f), (0.6f, 0.4f) })
        {
            p.Fill(IconPainter.Circle(V(x, y), Size * 0.27f), EffectPalette.GoldDark);
            p.Fill(IconPainter.Circle(V(x, y), Size * 0.22f), White);
            p.Fill(IconPainter.Ring(V(x, y), Size * 0.15f, Size * 0.02f), EffectPalette.Gold);
        }
    }

    private static void Shirt(IconPainter p)
    {
        var body = IconPainter.Polygon([V(0.32f, 0.22f), V(0.42f, 0.18f), V(0.5f, 0.26f), V(0.58f, 0.18f), V(0.68f, 0.22f),
            V(0.88f, 0.38f), V(0.78f, 0.5f), V(0.7f, 0.44f), V(0.7f, 0.84f), V(0.3f, 0.84f), V(0.3f, 0.44f), V(0.22f, 0.5f), V(0.12f, 0.38f)]);
        p.Fill(body, White);
        p.Fill(IconPainter.Box(V(0.5f, 0.6f), V(0.1f, 0.02f)), Shade);
    }

    private static void Blade(IconPainter p)
    {
        p.Fill(IconPainter.Polygon([V(0.5f, 0.1f), V(0.6f, 0.24f), V(0.58f, 0.64f), V(0.42f, 0.64f), V(0.4f, 0.24f)]), White);
        p.Fill(IconPainter.Box(V(0.5f, 0.68f), V(0.2f, 0.04f), Size * 0.02f), White);
        p.Fill(IconPainter.Box(V(0.5f, 0.8f), V(0.05f, 0.09f), Size * 0.02f), White);
    }

    private static void Cross(IconPainter p) =>
        p.Fill(IconPainter.Union(IconPainter.Box(V(0.5f, 0.5f), V(0.13f, 0.34f), Size * 0.04f), IconPainter.Box(V(0.5f, 0.5f), V(0.34f, 0.13f), Size * 0.04f)), White);

    private static void Bolt(IconPainter p) =>
        p.Fill(IconPainter.Polygon([V(0.58f, 0.1f), V(0.28f, 0.56f), V(0.48f, 0.56f), V(0.4f, 0.9f), V(0.72f, 0.42f), V(0.52f, 0.42f)]), White);

    private static void PlayTriangle(IconPainter p) =>
        p.Fill(IconPainter.Polygon([V(0.34f, 0.22f), V(0.78f, 0.5f), V(0.34f, 0.78f)]), White);
}
