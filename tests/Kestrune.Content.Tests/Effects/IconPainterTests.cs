/*
 * Checks that filling an icon through IconPainter gives the same pixels as blending the shape by
 * hand at every pixel. Each case names a shape, which Shape turns into a distance function,
 * negative inside and positive outside. The painter lays that shape over a white circle, while the
 * test repeats the second layer on a copy of the first layer's pixels and compares the two arrays.
 */
using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Effects;

public class IconPainterTests
{
    // Shapes whose edges cross blocks at every angle, thin ones inside a single block, cut-outs and
    // a size that leaves a partial block at the border.
    public static TheoryData<string> Shapes => ["circle", "ring", "rounded box", "thin segment", "star", "cap", "tiny dot"];

    /// <summary>
    /// A name without its own arm, such as "tiny dot", falls through to the last one, so a misspelt
    /// entry in Shapes would paint the dot rather than fail.
    /// </summary>
    private static Func<Vector2, float> Shape(string name, int n) => name switch
    {
        "circle" => IconPainter.Circle(new Vector2(n * 0.45f, n * 0.55f), n * 0.31f),
        "ring" => IconPainter.Ring(new Vector2(n * 0.5f), n * 0.3f, n * 0.04f),
        "rounded box" => IconPainter.Box(new Vector2(n * 0.52f, n * 0.47f), new Vector2(n * 0.33f, n * 0.12f), n * 0.05f),
        "thin segment" => IconPainter.Segment(new Vector2(3f, n - 5f), new Vector2(n - 7f, 4f), 0.6f),
        "star" => IconPainter.Polygon(IconPainter.Star(new Vector2(n * 0.5f), n * 0.45f, n * 0.2f)),
        "cap" => IconPainter.Subtract(IconPainter.Circle(new Vector2(n * 0.5f), n * 0.33f), IconPainter.Box(new Vector2(n * 0.5f, n * 0.8f), new Vector2(n * 0.5f, n * 0.3f))),
        _ => IconPainter.Circle(new Vector2(n * 0.7f, n * 0.2f), 0.8f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_fill_that_skips_whole_blocks_paints_the_same_pixels_as_sampling_every_pixel(string shape)
    {
        const int n = 77;
        var sdf = Shape(shape, n);
        var colour = new Color(0.8f, 0.3f, 0.2f, 0.9f);
        var under = IconPainter.Circle(new Vector2(n * 0.3f), n * 0.25f);
        var painted = new IconPainter(n, "test").Fill(under, Color.white).Fill(sdf, colour).Done();

        var expected = new IconPainter(n, "reference").Fill(under, Color.white).Done();
        var px = (Color[])expected.pixels.Clone();
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Coverage runs from 1 half a pixel inside the edge to 0 half a pixel outside: a
                // distance of 0.2 gives 0.3.
                var coverage = Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                // Skipping empty pixels also keeps the divisor a above zero.
                if (coverage <= 0f) continue;
                var src = colour.WithAlpha(colour.a * coverage);
                var dst = px[y * n + x];
                var a = src.a + dst.a * (1f - src.a);
                px[y * n + x] = new Color(
                    (src.r * src.a + dst.r * dst.a * (1f - src.a)) / a,
                    (src.g * src.a + dst.g * dst.a * (1f - src.a)) / a,
                    (src.b * src.a + dst.b * dst.a * (1f - src.a)) / a, a);
            }
        Assert.Equal(px, painted.pixels);
    }
}
