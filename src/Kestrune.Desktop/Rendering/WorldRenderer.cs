using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrune.Engine;
using Raylib_cs;
using EColor = Kestrune.Engine.Color;
using ETexture = Kestrune.Engine.Texture2D;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using Material = Kestrune.Engine.Material;
using Mesh = Kestrune.Engine.Mesh;
using Camera = Kestrune.Engine.Camera;
using RTexture = Raylib_cs.Texture2D;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws a world's shown renderers with Raylib: the one place where the engine's left-handed space meets
/// Raylib's right-handed one. Geometry goes in unchanged, the projection is mirrored along X (so +X
/// shows on the right), and because the mirror flips winding, front faces are culled instead of back.
/// Parts are grouped into instanced batches by primitive, colour and texture; opaque first, then blob
/// shadows, then transparent parts back to front. Nothing outside the view volume is drawn, and a
/// steady scene allocates nothing per frame.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private readonly record struct BatchKey(PrimitiveType kind, uint color, uint emission, bool unlit, ETexture? texture, Vector2 offset, Vector2 scale);

    private sealed class Batch(BatchKey key)
    {
        public readonly BatchKey key = key;
        public Matrix4x4[] transforms = new Matrix4x4[16];
        public int count;
        public long lastUsedFrame;

        public void Add(in Matrix4x4 m)
        {
            if (count == transforms.Length) Array.Resize(ref transforms, count * 2);
            transforms[count++] = m;
        }
    }

    private struct TransparentItem
    {
        public PrimitiveType kind;
        public Material material;
        public Matrix4x4 transform;
        public float depth;
    }

    private static readonly Comparison<TransparentItem> FarthestFirst = static (a, b) => b.depth.CompareTo(a.depth);
    private static readonly Material DefaultMaterial = new(EColor.white, "Default");
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f));
    private const int PruneEveryFrames = 300;

    private readonly PrimitiveMeshes _meshes;
    private readonly LitShader _lit;
    private readonly TextureCache _textures;
    private RMaterial _material;
    private readonly RTexture _white;

    // Particles without an image of their own are soft round dots.
    private readonly ETexture _dot = MakeDot();
    private readonly Dictionary<BatchKey, Batch> _batchByKey = [];
    private readonly List<Batch> _batches = [];
    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;
    private Matrix4x4[] _shadows = new Matrix4x4[64];
    private int _shadowCount;
    private Matrix4x4[] _run = new Matrix4x4[16];
    private long _frame;

    internal WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _meshes = new PrimitiveMeshes();
        _lit = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float groundHeight { get; set; }

    /// <summary>Colour and darkness of blob shadows.</summary>
    public EColor shadowColor { get; set; } = new(0.05f, 0.07f, 0.12f, 0.3f);

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Primitives drawn in the last frame.</summary>
    public int partsDrawn { get; private set; }

    /// <summary>Renderers skipped by the view-volume test in the last frame.</summary>
    public int renderersCulled { get; private set; }

    /// <summary>The camera the last frame was drawn with (for projecting overlays).</summary>
    public Camera? lastCamera { get; private set; }

    /// <summary>The clear colour for a world: its main camera's background, else sky blue.</summary>
    public static EColor ClearColor(World world) =>
        RenderRegistry.For(world).mainCamera?.backgroundColor ?? new EColor(0.53f, 0.78f, 0.95f, 1f);

    /// <summary>Draws the world's 3D pass; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int width, int height)
    {
        _frame++;
        drawCalls = 0;
        partsDrawn = 0;
        renderersCulled = 0;
        var registry = RenderRegistry.For(world);
        var cam = registry.mainCamera;
        lastCamera = cam;

        Vector3 eye;
        Quaternion rot;
        float fov = 60f, near = 0.3f, far = 1000f, orthoSize = 5f;
        bool ortho = false;
        if (cam != null)
        {
            eye = cam.transform.position;
            rot = cam.transform.rotation;
            fov = cam.fieldOfView;
            near = MathF.Max(cam.nearClipPlane, 0.01f);
            far = MathF.Max(cam.farClipPlane, near + 0.01f);
            ortho = cam.orthographic;
            orthoSize = cam.orthographicSize;
        }
        else
        {
            eye = new Vector3(0, 9, -12);
            rot = Rotations.LookRotation(-eye, Vector3.UnitY);
        }
        float aspect = width / MathF.Max(height, 1f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var frustum = Frustum.From(eye, rot, fov, aspect, near, far, ortho, orthoSize);

        Collect(registry, frustum, eye, forward);

        var light = registry.mainLight;
        if (light != null)
        {
            var lc = light.color;
            float k = light.intensity * 0.65f;
            var a = light.ambientColor;
            _lit.SetLight(light.type == LightType.Directional ? light.direction : Vector3.Normalize(eye - light.transform.position),
                new Vector3(lc.r * k, lc.g * k, lc.b * k), new Vector3(a.r, a.g, a.b));
        }
        else
        {
            _lit.SetLight(DefaultLightDirection, new Vector3(0.65f, 0.62f, 0.57f), new Vector3(0.45f, 0.45f, 0.5f));
        }

        var camera = new Camera3D
        {
            Position = eye,
            Target = eye + forward,
            Up = up,
            FovY = ortho ? orthoSize * 2f : fov,
            Projection = ortho ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        // The handedness change: mirror X in the projection, so cull the (now clockwise) front faces.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);

        DrawOpaque();
        DrawShadows();
        DrawTransparent();
        DrawParticles(registry, frustum, Vector3.Transform(Vector3.UnitX, rot), up);

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();

        if ((_frame % PruneEveryFrames) == 0) PruneBatches();
    }

    private void Collect(RenderRegistry registry, in Frustum frustum, Vector3 eye, Vector3 forward)
    {
        foreach (var b in _batches) b.count = 0;
        _transparentCount = 0;
        _shadowCount = 0;

        foreach (var r in registry.renderers.AsSpan())
        {
            var mesh = r.sharedMesh;
            if (mesh == null || mesh.partCount == 0 || r.destroyed) continue;
            var world = r.transform.localToWorldMatrix;
            var wb = Mesh.TransformBounds(mesh.bounds, world);
            if (!frustum.Intersects(wb))
            {
                renderersCulled++;
                continue;
            }
            bool single = mesh.primitive != null;
            foreach (ref readonly var part in mesh.parts)
            {
                var mat = r.GetSharedMaterial(part.materialIndex) ?? DefaultMaterial;
                var m = single ? world : part.localMatrix * world;
                if (mat.isTransparent) AddTransparent(part.kind, mat, m, eye, forward);
                else AddOpaque(part.kind, mat, m);
            }
            if (r.castShadow) AddShadow(wb);
        }
    }

    private void AddOpaque(PrimitiveType kind, Material mat, in Matrix4x4 world)
    {
        var key = KeyOf(kind, mat);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_batchByKey, key, out bool exists);
        if (!exists)
        {
            slot = new Batch(key);
            _batches.Add(slot);
        }
        var batch = slot!;
        batch.lastUsedFrame = _frame;
        batch.Add(Matrix4x4.Transpose(world));
    }

    private static BatchKey KeyOf(PrimitiveType kind, Material mat)
    {
        var tex = mat.mainTexture;
        return new BatchKey(kind, Pack(mat.color), Pack(mat.emissionColor), mat.unlit, tex,
            tex == null ? Vector2.Zero : mat.mainTextureOffset, tex == null ? Vector2.One : mat.mainTextureScale);
    }

    private void AddTransparent(PrimitiveType kind, Material mat, in Matrix4x4 world, Vector3 eye, Vector3 forward)
    {
        if (mat.color.a <= 0.002f) return;
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparentCount * 2);
        ref var t = ref _transparent[_transparentCount++];
        t.kind = kind;
        t.material = mat;
        t.transform = Matrix4x4.Transpose(world);
        t.depth = Vector3.Dot(world.Translation - eye, forward);
    }

    private void AddShadow(in Bounds b)
    {
        var e = b.extents;
        // Floors, walls, flat decals and things high in the air get none.
        if (e.X > 4f || e.Z > 4f || e.Y < 0.075f || b.center.Y - e.Y > groundHeight + 6f) return;
        float d = MathF.Max(e.X, e.Z) * 2.2f;
        var m = Matrix4x4.CreateScale(d, 0.004f, d) * Matrix4x4.CreateTranslation(b.center.X, groundHeight + 0.02f, b.center.Z);
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadowCount * 2);
        _shadows[_shadowCount++] = Matrix4x4.Transpose(m);
    }

    private void DrawOpaque()
    {
        foreach (var b in _batches)
        {
            if (b.count == 0) continue;
            var k = b.key;
            SetSurface(k.color, k.emission, k.unlit, k.texture, k.offset, k.scale);
            fixed (Matrix4x4* p = b.transforms) Raylib.DrawMeshInstanced(_meshes[k.kind], _material, p, b.count);
            drawCalls++;
            partsDrawn += b.count;
        }
    }

    private void DrawShadows()
    {
        if (_shadowCount == 0) return;
        Rlgl.DisableDepthMask();
        SetSurface(Pack(shadowColor), 0, true, null, Vector2.Zero, Vector2.One);
        fixed (Matrix4x4* p = _shadows) Raylib.DrawMeshInstanced(_meshes[PrimitiveType.Cylinder], _material, p, _shadowCount);
        drawCalls++;
        Rlgl.EnableDepthMask();
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        _transparent.AsSpan(0, _transparentCount).Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var t = ref _transparent[i];
            var mat = t.material;
            var tex = mat.mainTexture;
            SetSurface(Pack(mat.color), Pack(mat.emissionColor), mat.unlit, tex, mat.mainTextureOffset, mat.mainTextureScale);
            // Neighbours in depth order with the same look go out in one call.
            int run = 0;
            while (i + run < _transparentCount && _transparent[i + run].kind == t.kind && ReferenceEquals(_transparent[i + run].material, mat))
            {
                if (run == _run.Length) Array.Resize(ref _run, run * 2);
                _run[run] = _transparent[i + run].transform;
                run++;
            }
            fixed (Matrix4x4* p = _run) Raylib.DrawMeshInstanced(_meshes[t.kind], _material, p, run);
            drawCalls++;
            partsDrawn += run;
            i += run - 1;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Particles go through Raylib's immediate batch (per-vertex colour, unlit): each one has its own
    /// colour as it fades, which instancing by colour would split into one call per particle.
    /// </summary>
    private void DrawParticles(RenderRegistry registry, in Frustum frustum, Vector3 right, Vector3 up)
    {
        var systems = registry.particleSystems.AsSpan();
        if (systems.Length == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ps in systems)
        {
            var parts = ps.particles;
            if (parts.Length == 0 || ps.destroyed) continue;
            bool cubes = ps.renderMode == ParticleRenderMode.Cube;
            uint texId = cubes ? _white.Id : _textures.Get(ps.texture ?? _dot).Id;
            if (!cubes) Rlgl.SetTexture(texId);
            foreach (ref readonly var p in parts)
            {
                var pos = ps.ToWorldPosition(p);
                float size = ps.ToWorldSize(p);
                if (size <= 0f || p.color.a <= 0.002f) continue;
                var h = new Vector3(size * 0.5f);
                if (!frustum.Intersects(new Bounds { center = pos, extents = h })) continue;
                var (r, g, b, a) = p.color.ToBytes();
                var c = new RColor(r, g, b, a);
                if (cubes)
                {
                    Raylib.DrawCube(pos, size, size, size, c);
                    continue;
                }
                float rad = p.rotation * (MathF.PI / 180f);
                float cs = MathF.Cos(rad) * 0.5f * size, sn = MathF.Sin(rad) * 0.5f * size;
                var ax = right * cs + up * sn;
                var ay = up * cs - right * sn;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.Normal3f(0, 0, -1);
                Quad(pos - ax - ay, 0, 1);
                Quad(pos - ax + ay, 0, 0);
                Quad(pos + ax + ay, 1, 0);
                Quad(pos + ax - ay, 1, 1);
                Rlgl.End();
            }
            if (!cubes) Rlgl.SetTexture(0);
            partsDrawn += parts.Length;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    private static ETexture MakeDot()
    {
        const int n = 32;
        var t = new ETexture(n, n, "ParticleDot") { repeat = false, smooth = true };
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - d) * 2.5f, 0f, 1f);
                t.SetPixel(x, y, new Kestrune.Engine.Color(1, 1, 1, a * a * (3f - 2f * a)));
            }
        }
        t.Apply();
        return t;
    }

    private static void Quad(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void SetSurface(uint color, uint emission, bool unlit, ETexture? texture, Vector2 offset, Vector2 scale)
    {
        ref var map = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = Unpack(color);
        map.Texture = texture != null ? _textures.Get(texture) : _white;
        var em = Unpack(emission);
        _lit.SetSurface(offset, scale, unlit, new Vector3(em.R / 255f, em.G / 255f, em.B / 255f));
    }

    private void PruneBatches()
    {
        long stale = _frame - PruneEveryFrames;
        bool any = false;
        foreach (var b in _batches)
        {
            if (b.lastUsedFrame < stale) { any = true; break; }
        }
        if (!any) return;
        _batches.RemoveAll(b => b.lastUsedFrame < stale);
        _batchByKey.Clear();
        foreach (var b in _batches) _batchByKey[b.key] = b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Pack(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | g << 8 | b << 16 | a << 24);
    }

    internal static RColor Unpack(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    public void Dispose()
    {
        _lit.Dispose();
        _meshes.Dispose();
        // The default material's maps belong to Raylib; only the shader is ours and is already gone.
        Raylib.MemFree(_material.Maps);
    }
}
