using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Shared low-poly GPU meshes per primitive kind, in the engine's unit sizes (see <see cref="PrimitiveType"/>),
/// each round kind in <see cref="Details"/> levels of detail: level 0 is the full mesh, every further level
/// about half the triangles, for parts that cover fewer pixels (<see cref="DetailFor"/>). Triangles wind
/// counter-clockwise seen from outside with the coordinates read as right-handed; the mirrored projection
/// then shows outer faces as back faces, which is why the 3D pass culls front faces.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    /// <summary>Levels of detail of the round kinds (flat kinds have one and ignore the level).</summary>
    public const int Details = 4;

    // Smallest on-screen diameter, in pixels, drawn at each level: with these the outline of a level is
    // never more than about a pixel off the full mesh's, so a change of level cannot be seen.
    internal static readonly float[] DetailFloor = [19f, 10f, 4f, 0f];

    // (rings, slices) of spheres and capsule ends, sides of cylinders and cones, (segments, sides) of tori.
    private static readonly (int rings, int slices)[] SphereDetail = [(8, 10), (6, 8), (4, 6), (3, 4)];
    private static readonly (int rings, int slices)[] CapsuleDetail = [(8, 10), (6, 8), (4, 6), (2, 4)];
    private static readonly int[] TubeDetail = [10, 8, 6, 4];
    private static readonly (int segments, int sides)[] TorusDetail = [(14, 6), (10, 5), (8, 4), (6, 3)];

    private static readonly int[] DiscDetail = [20, 12, 8, 6];

    private readonly RMesh[] _meshes = new RMesh[9 * Details];

    public PrimitiveMeshes()
    {
        foreach (PrimitiveType kind in Enum.GetValues<PrimitiveType>())
        {
            int levels = HasDetails(kind) ? Details : 1;
            for (int d = 0; d < levels; d++) _meshes[(int)kind * Details + d] = Upload(Build(kind, d));
        }
        for (int d = 0; d < Details; d++) _meshes[DiscSlot(d)] = Upload(BuildDisc(d));
    }

    /// <summary>The slot of the flat round disc blob shadows lie on the ground as (diameter 1, facing up).</summary>
    public static int DiscSlot(int detail) => 8 * Details + detail;

    /// <summary>The slot of a kind's mesh at a level of detail (flat kinds have only level 0).</summary>
    public static int Slot(PrimitiveType kind, int detail) => (int)kind * Details + (HasDetails(kind) ? detail : 0);

    public ref RMesh this[int slot] => ref _meshes[slot];

    /// <summary>Kinds whose outline is round and so have coarser levels.</summary>
    public static bool HasDetails(PrimitiveType kind) => kind is PrimitiveType.Sphere or PrimitiveType.Cylinder
        or PrimitiveType.Cone or PrimitiveType.Capsule or PrimitiveType.Torus;

    /// <summary>The level of detail for a round part <paramref name="pixels"/> across on screen.</summary>
    public static int DetailFor(float pixels)
    {
        int d = 0;
        while (pixels < DetailFloor[d]) d++;
        return d;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VertexCount > 0) Raylib.UnloadMesh(_meshes[i]);
            _meshes[i] = default;
        }
    }

    /// <summary>The disc at a level of detail, as built before upload.</summary>
    internal static Builder BuildDisc(int detail)
    {
        var b = new Builder();
        b.Disc(0.5f, DiscDetail[detail]);
        return b;
    }

    internal static Builder Build(PrimitiveType kind, int detail = 0)
    {
        var b = new Builder();
        var (rings, slices) = SphereDetail[detail];
        int sides = TubeDetail[detail];
        switch (kind)
        {
            case PrimitiveType.Cube: b.Box(Vector3.One); break;
            case PrimitiveType.Sphere: b.Sphere(0.5f, rings, slices, 0f, 0f); break;
            case PrimitiveType.Cylinder: b.Tube(0.5f, 0.5f, -1f, 1f, sides, caps: true); break;
            case PrimitiveType.Cone: b.Tube(0.5f, 0f, -0.5f, 0.5f, sides, caps: true); break;
            case PrimitiveType.Capsule:
                var (capRings, capSlices) = CapsuleDetail[detail];
                b.Tube(0.5f, 0.5f, -0.5f, 0.5f, capSlices, caps: false);
                b.Sphere(0.5f, capRings, capSlices, 0.5f, -0.5f);
                break;
            case PrimitiveType.Torus:
                var (segments, tubeSides) = TorusDetail[detail];
                b.Torus(0.375f, 0.125f, segments, tubeSides);
                break;
            case PrimitiveType.Plane:
                b.Quad(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5), Vector3.UnitY);
                break;
            case PrimitiveType.Quad:
                // Faces -Z, toward a camera looking along +Z.
                b.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), -Vector3.UnitZ);
                break;
        }
        return b;
    }

    // Indexed, with shared vertices welded: llvmpipe then shades each corner once instead of once per triangle.
    private static RMesh Upload(Builder b)
    {
        var index = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var unique = new List<int>();
        var indices = new ushort[b.positions.Count];
        for (int i = 0; i < b.positions.Count; i++)
        {
            var key = (b.positions[i], b.normals[i], b.uvs[i]);
            if (!index.TryGetValue(key, out ushort at))
            {
                at = (ushort)unique.Count;
                index.Add(key, at);
                unique.Add(i);
            }
            indices[i] = at;
        }
        int n = unique.Count;
        var mesh = new RMesh
        {
            VertexCount = n,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        for (int v = 0; v < n; v++)
        {
            int i = unique[v];
            var p = b.positions[i];
            var nn = b.normals[i];
            var uv = b.uvs[i];
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = nn.X; mesh.Normals[v * 3 + 1] = nn.Y; mesh.Normals[v * 3 + 2] = nn.Z;
            mesh.TexCoords[v * 2] = uv.X; mesh.TexCoords[v * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Triangles with per-corner normals and texture coordinates (welded on upload).</summary>
    internal sealed class Builder
    {
        public readonly List<Vector3> positions = [];
        public readonly List<Vector3> normals = [];
        public readonly List<Vector2> uvs = [];

        private void V(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        // Outward-facing triangle: (b - a) × (c - a) points along the outside.
        private void Tri(Vector3 a, Vector3 na, Vector2 ua, Vector3 b, Vector3 nb, Vector2 ub, Vector3 c, Vector3 nc, Vector2 uc)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), na + nb + nc) < 0)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
                (ub, uc) = (uc, ub);
            }
            V(a, na, ua);
            V(b, nb, ub);
            V(c, nc, uc);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            Tri(a, n, new(0, 1), b, n, new(0, 0), c, n, new(1, 0));
            Tri(a, n, new(0, 1), c, n, new(1, 0), d, n, new(1, 1));
        }

        public void Box(Vector3 size)
        {
            var h = size * 0.5f;
            Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            foreach (var n in axes)
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                var c = n * h;
                var du = u * h;
                var dv = v * h;
                Quad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n);
            }
        }

        /// <summary>A UV sphere; the upper half moved up by <paramref name="raise"/>, the lower by <paramref name="lower"/> (capsule ends).</summary>
        public void Sphere(float r, int rings, int slices, float raise, float lower)
        {
            for (int i = 0; i < rings; i++)
            {
                float t0 = MathF.PI * i / rings, t1 = MathF.PI * (i + 1) / rings;
                for (int j = 0; j < slices; j++)
                {
                    float p0 = 2 * MathF.PI * j / slices, p1 = 2 * MathF.PI * (j + 1) / slices;
                    var n00 = Dir(t0, p0); var n01 = Dir(t0, p1); var n10 = Dir(t1, p0); var n11 = Dir(t1, p1);
                    Vector3 P(Vector3 n) => n * r + new Vector3(0, n.Y >= 0 ? raise : lower, 0);
                    Vector2 U(float t, float p) => new(p / (2 * MathF.PI), t / MathF.PI);
                    if (i > 0) Tri(P(n00), n00, U(t0, p0), P(n10), n10, U(t1, p0), P(n01), n01, U(t0, p1));
                    if (i < rings - 1) Tri(P(n01), n01, U(t0, p1), P(n10), n10, U(t1, p0), P(n11), n11, U(t1, p1));
                }
            }
        }

        private static Vector3 Dir(float theta, float phi) =>
            new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

        /// <summary>A side wall from radius r0 at y0 to r1 at y1 (r1 = 0 is a cone), with optional flat caps.</summary>
        public void Tube(float r0, float r1, float y0, float y1, int sides, bool caps)
        {
            // The side normal leans up by the slope so cones shade like cones.
            float slope = (r0 - r1) / (y1 - y0);
            for (int j = 0; j < sides; j++)
            {
                float a0 = 2 * MathF.PI * j / sides, a1 = 2 * MathF.PI * (j + 1) / sides;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
                var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
                float u0 = (float)j / sides, u1 = (float)(j + 1) / sides;
                var b0 = d0 * r0 + new Vector3(0, y0, 0);
                var b1 = d1 * r0 + new Vector3(0, y0, 0);
                var t0 = d0 * r1 + new Vector3(0, y1, 0);
                var t1 = d1 * r1 + new Vector3(0, y1, 0);
                Tri(b0, n0, new(u0, 1), t0, n0, new(u0, 0), b1, n1, new(u1, 1));
                if (r1 > 0) Tri(b1, n1, new(u1, 1), t0, n0, new(u0, 0), t1, n1, new(u1, 0));
                if (!caps) continue;
                var down = -Vector3.UnitY;
                Tri(new Vector3(0, y0, 0), down, new(0.5f, 0.5f), b0, down, Cap(d0), b1, down, Cap(d1));
                if (r1 > 0) Tri(new Vector3(0, y1, 0), Vector3.UnitY, new(0.5f, 0.5f), t0, Vector3.UnitY, Cap(d0), t1, Vector3.UnitY, Cap(d1));
            }
        }

        /// <summary>A flat disc facing up: a fan of <paramref name="sides"/> triangles around its centre.</summary>
        public void Disc(float r, int sides)
        {
            var up = Vector3.UnitY;
            for (int j = 0; j < sides; j++)
            {
                float a0 = 2 * MathF.PI * j / sides, a1 = 2 * MathF.PI * (j + 1) / sides;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                Tri(Vector3.Zero, up, new(0.5f, 0.5f), d0 * r, up, Cap(d0), d1 * r, up, Cap(d1));
            }
        }

        private static Vector2 Cap(Vector3 d) => new(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f);

        public void Torus(float ring, float tube, int segments, int sides)
        {
            for (int i = 0; i < segments; i++)
            {
                float a0 = 2 * MathF.PI * i / segments, a1 = 2 * MathF.PI * (i + 1) / segments;
                for (int j = 0; j < sides; j++)
                {
                    float b0 = 2 * MathF.PI * j / sides, b1 = 2 * MathF.PI * (j + 1) / sides;
                    (Vector3 p, Vector3 n) At(float a, float b)
                    {
                        var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                        var n = radial * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                        return (radial * ring + n * tube, n);
                    }
                    var (p00, n00) = At(a0, b0); var (p01, n01) = At(a0, b1);
                    var (p10, n10) = At(a1, b0); var (p11, n11) = At(a1, b1);
                    Vector2 U(int x, int y) => new((float)x / segments, (float)y / sides);
                    Tri(p00, n00, U(i, j), p10, n10, U(i + 1, j), p11, n11, U(i + 1, j + 1));
                    Tri(p00, n00, U(i, j), p11, n11, U(i + 1, j + 1), p01, n01, U(i, j + 1));
                }
            }
        }
    }
}
