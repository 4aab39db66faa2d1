using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

public sealed class RenderDetailTests
{
    // How far, in pixels, the outline of each coarser level falls inside the true round shape at the
    // largest size that level is drawn: past about a pixel a change of level would show as popping.
    [Theory]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("disc")]
    public void Every_coarser_level_keeps_its_outline_within_a_pixel_and_costs_fewer_triangles(string shape)
    {
        int lastTriangles = int.MaxValue;
        for (int d = 0; d < PrimitiveMeshes.Details; d++)
        {
            var b = shape switch
            {
                "sphere" => PrimitiveMeshes.Build(PrimitiveType.Sphere, d),
                "cylinder" => PrimitiveMeshes.Build(PrimitiveType.Cylinder, d),
                _ => PrimitiveMeshes.BuildDisc(d),
            };
            int triangles = b.positions.Count / 3;
            Assert.True(triangles < lastTriangles, $"{shape} level {d}: {triangles} triangles, not fewer than {lastTriangles}");
            lastTriangles = triangles;
            if (d == 0) continue;
            float pixels = Sag(b, shape == "sphere") * PrimitiveMeshes.DetailFloor[d - 1];
            Assert.True(pixels <= 1f, $"{shape} level {d} is {pixels:0.00} px off at {PrimitiveMeshes.DetailFloor[d - 1]} px");
        }
    }

    [Fact]
    public void Levels_get_coarser_as_parts_get_smaller()
    {
        Assert.Equal(0, PrimitiveMeshes.DetailFor(500f));
        Assert.Equal(PrimitiveMeshes.Details - 1, PrimitiveMeshes.DetailFor(0f));
        int last = 0;
        for (float px = 400f; px >= 0f; px -= 0.5f)
        {
            int d = PrimitiveMeshes.DetailFor(px);
            Assert.True(d >= last, $"{px} px gets level {d} after {last}");
            last = d;
        }
    }

    // A cylinder thinner than a pixel is drawn as the disc of the cap the camera sees; that disc must
    // still wind outward towards the camera, or culling drops it (puddles once vanished that way).
    [Theory]
    [InlineData(0f, 1f)]     // upright, seen from above
    [InlineData(180f, 1f)]   // upside down (a puddle laid flat twice over), seen from above
    [InlineData(0f, -1f)]    // upright, seen from below
    [InlineData(90f, 1f)]    // on its side, axis along Z, seen from +Z
    public void A_flat_cylinder_becomes_a_disc_facing_the_camera(float turnAboutX, float eyeSide)
    {
        var m = Matrix4x4.CreateScale(1.5f, 0.005f, 1.3f) * Matrix4x4.CreateRotationX(turnAboutX * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(2f, 0.1f, 5f);
        var up = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        // The camera on the named side of the cylinder's plane in world terms.
        var normal = turnAboutX == 90f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = m.Translation + normal * (10f * eyeSide) + new Vector3(1f, 0f, 0.5f);
        var face = WorldRenderer.CylinderFace(m, eye - m.Translation);

        var disc = PrimitiveMeshes.BuildDisc(0);
        var p = disc.positions;
        for (int i = 0; i < p.Count; i += 3)
        {
            var a = Vector3.Transform(p[i], face);
            var b = Vector3.Transform(p[i + 1], face);
            var c = Vector3.Transform(p[i + 2], face);
            var outward = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(outward, eye - a) > 0f, $"triangle {i / 3} winds away from the camera");
        }
        // And it lies on the cap, half the cylinder's height from its centre, on the camera's side.
        var centre = Vector3.Transform(Vector3.Zero, face);
        Assert.Equal(0.005f, MathF.Abs(Vector3.Dot(centre - m.Translation, up)), 4);
        Assert.True(Vector3.Dot(centre - m.Translation, eye - m.Translation) > 0f);
    }

    // The deepest any outline edge (both ends on the round surface) sags inside it, at diameter 1.
    private static float Sag(PrimitiveMeshes.Builder b, bool sphere)
    {
        float Radius(Vector3 v) => sphere ? v.Length() : new Vector2(v.X, v.Z).Length();
        float worst = 0f;
        var p = b.positions;
        for (int i = 0; i < p.Count; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var u = p[i + e];
                var v = p[i + (e + 1) % 3];
                if (MathF.Abs(Radius(u) - 0.5f) > 1e-4f || MathF.Abs(Radius(v) - 0.5f) > 1e-4f) continue;
                worst = MathF.Max(worst, 0.5f - Radius((u + v) * 0.5f));
            }
        }
        return worst;
    }
}
