using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrune.Engine;
using Raylib_cs;
using EColor = Kestrune.Engine.Color;
using ETexture = Kestrune.Engine.Texture2D;
using Material = Kestrune.Engine.Material;
using Mesh = Kestrune.Engine.Mesh;
using Camera = Kestrune.Engine.Camera;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws a world's shown renderers with Raylib: the one place where the engine's left-handed space meets
/// Raylib's right-handed one. Geometry goes in unchanged, the projection is mirrored along X (so +X
/// shows on the right), and because the mirror flips winding, front faces are culled instead of back.
/// </summary>
/// <remarks>
/// Every part is an instance of one shared mesh carrying its own transform, colour, emission and unlit
/// switch, so one instanced call draws every part of a mesh and texture: opaque parts first, then blob
/// shadows (flat discs), then transparent parts back to front (neighbours that share a mesh and texture
/// in one call), then particles as camera-facing quads. The frame's instances go to the driver in one
/// buffer upload. A round part is drawn with the coarsest mesh whose outline stays within about a pixel
/// of the full one at its size on screen, and a part under <see cref="MinPartPixels"/> is left out.
/// Nothing outside the view volume is drawn, and a steady scene allocates nothing per frame.
/// </remarks>
public sealed unsafe class WorldRenderer : IDisposable
{
    // What one call draws with besides its instances: a mesh slot and a texture with its placement.
    private readonly record struct Look(int mesh, ETexture? texture, Vector2 offset, Vector2 scale);

    // One instance as the shader reads it: the transform (System.Numerics storage is the column-major
    // matrix GL wants), the colour (RGBA bytes) and the surface (emission RGB, 255 in A when unlit).
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 transform;
        public uint color;
        public uint surface;
    }

    private sealed class Batch(Look look)
    {
        public readonly Look look = look;
        public Instance[] items = new Instance[16];
        public int count;
        public long lastUsedFrame;

        public void Add(in Instance i)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count++] = i;
        }
    }

    private struct TransparentItem
    {
        public Look look;
        public Instance instance;
        public float depth;
        // Ground marks (puddles) first, then slices of depth farthest first; within one, parts in the
        // order their mesh lists them.
        public int group, part;
        public uint texture;
    }

    private struct DrawCall
    {
        public int mesh;
        public uint texture;
        public Vector2 offset, scale;
        public int first, count;
    }

    // Blended parts go back to front by slices of depth: flat marks on the ground (puddles) first, then
    // each DepthSlice farthest first. Inside a slice, parts follow their place in their mesh (a puddle's
    // highlight and a coin's inset, listed after the splat and the coin, lie on top), then mesh and
    // texture, so that a crowd's puddles and floating coins take a few calls instead of one each; the
    // order between different things less than a slice apart does not show once blended.
    private static readonly Comparison<TransparentItem> DrawOrder = static (a, b) =>
    {
        if (a.group != b.group) return a.group.CompareTo(b.group);
        if (a.part != b.part) return a.part.CompareTo(b.part);
        if (a.look.mesh != b.look.mesh) return a.look.mesh.CompareTo(b.look.mesh);
        if (a.texture != b.texture) return a.texture.CompareTo(b.texture);
        return b.depth.CompareTo(a.depth);
    };
    private const int GroundMarks = int.MinValue;
    private const float DepthSlice = 1f, DecalThickness = 0.02f, DecalReach = 0.5f;
    private static readonly Material DefaultMaterial = new(EColor.white, "Default");
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f));
    private const int PruneEveryFrames = 300;
    private const uint Unlit = 0xFF000000u;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>Parts whose largest side covers fewer pixels than this are left out.</summary>
    public const float MinPartPixels = 1.5f;

    private readonly PrimitiveMeshes _meshes;
    private readonly LitShader _lit;
    private readonly TextureCache _textures;
    private readonly uint _white;

    // Particles without an image of their own are soft round dots.
    private readonly ETexture _dot = MakeDot();
    private readonly Dictionary<Look, Batch> _batchByLook = [];
    private readonly List<Batch> _batches = [];
    private readonly Dictionary<Look, Batch> _particleBatchByLook = [];
    private readonly List<Batch> _particleBatches = [];
    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;
    private struct Shadow
    {
        public int detail;
        public Instance instance;
    }

    private Shadow[] _shadows = new Shadow[64];
    private int _shadowCount;
    private long _frame;

    // The frame's instances in drawing order, the calls that draw them, and where each pass starts.
    private Instance[] _instances = new Instance[1024];
    private int _instanceCount;
    private DrawCall[] _calls = new DrawCall[64];
    private int _callCount, _shadowCalls, _particleCalls;
    private uint _buffer;
    private int _bufferBytes;

    // The view of the frame being collected: a unit at depth z covers _pixelsPerUnit / z pixels
    // (the same everywhere when orthographic).
    private Vector3 _eye, _forward;
    private float _pixelsPerUnit, _near;
    private bool _ortho;

    internal WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _meshes = new PrimitiveMeshes();
        _lit = new LitShader();
        _white = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float groundHeight { get; set; }

    /// <summary>Colour and darkness of blob shadows.</summary>
    public EColor shadowColor { get; set; } = new(0.05f, 0.07f, 0.12f, 0.3f);

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Primitives drawn in the last frame (parts, shadows and particles).</summary>
    public int partsDrawn { get; private set; }

    /// <summary>Triangles sent in the last frame; on a CPU renderer they are what a frame costs.</summary>
    public int trianglesDrawn { get; private set; }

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
        _eye = eye;
        _forward = forward;
        _near = near;
        _ortho = ortho;
        // Sizes on screen in the framebuffer's own pixels, which a high-DPI window has more of.
        float pixelsHigh = MathF.Max(height, Raylib.GetRenderHeight());
        _pixelsPerUnit = ortho ? pixelsHigh / (2f * MathF.Max(orthoSize, 1e-3f))
            : pixelsHigh / (2f * MathF.Tan(Math.Clamp(fov, 0.01f, 179f) * 0.5f * MathF.PI / 180f));

        Collect(registry, frustum);
        BuildCalls(registry, frustum, Vector3.Transform(Vector3.UnitX, rot), up);
        Upload();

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

        _lit.Begin();
        Rlgl.ActiveTextureSlot(0);
        // Opaque surfaces replace what is behind them: no blending saves a read of every pixel.
        Rlgl.DisableColorBlend();
        DrawCalls(0, _shadowCalls);
        Rlgl.EnableColorBlend();
        Flush();
        // Shadows and transparent parts are blended over what is drawn and hide nothing behind them.
        Rlgl.DisableDepthMask();
        DrawCalls(_shadowCalls, _particleCalls);
        Rlgl.DisableBackfaceCulling();
        DrawCalls(_particleCalls, _callCount);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        drawCalls = _callCount;
        partsDrawn = _instanceCount;
        int triangles = 0;
        for (int i = 0; i < _callCount; i++) triangles += _calls[i].count * _meshes[_calls[i].mesh].TriangleCount;
        trianglesDrawn = triangles;
        if ((_frame % PruneEveryFrames) == 0)
        {
            Prune(_batchByLook, _batches);
            Prune(_particleBatchByLook, _particleBatches);
        }
    }

    private void Collect(RenderRegistry registry, in Frustum frustum)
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
            var parts = mesh.parts;
            for (int index = 0; index < parts.Length; index++)
            {
                ref readonly var part = ref parts[index];
                var m = single ? world : part.localMatrix * world;
                int meshSlot = MeshFor(part.kind, ref m);
                if (meshSlot < 0) continue;
                var mat = r.GetSharedMaterial(part.materialIndex) ?? DefaultMaterial;
                var tex = mat.mainTexture;
                var look = new Look(meshSlot, tex,
                    tex == null ? Vector2.Zero : mat.mainTextureOffset, tex == null ? Vector2.One : mat.mainTextureScale);
                var instance = new Instance
                {
                    transform = m,
                    color = Pack(mat.color),
                    surface = (Pack(mat.emissionColor) & 0x00FFFFFFu) | (mat.unlit ? Unlit : 0u),
                };
                if (mat.isTransparent) AddTransparent(part.kind, index, look, instance);
                else AddOpaque(look, instance);
            }
            if (r.castShadow) AddShadow(wb);
        }
    }

    /// <summary>Pixels a length of one unit at <paramref name="at"/> covers on screen.</summary>
    private float PixelsPerUnitAt(Vector3 at)
    {
        if (_ortho) return _pixelsPerUnit;
        float depth = Vector3.Dot(at - _eye, _forward);
        return depth <= _near ? float.PositiveInfinity : _pixelsPerUnit / depth;
    }

    /// <summary>
    /// The mesh slot a part placed by <paramref name="m"/> is drawn with, from its size on screen; −1
    /// when it is too small to draw. A cylinder less than a pixel thick on screen (a puddle, a hat's
    /// brim far off) shows only its face: it becomes that flat disc, <paramref name="m"/> moved onto the
    /// side the camera sees.
    /// </summary>
    private int MeshFor(PrimitiveType kind, ref Matrix4x4 m)
    {
        // Squared lengths of the part's axes (unit primitive scaled and turned by m).
        float ax = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float ay = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float az = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        float across = MathF.Max(ax, az);
        float largest = kind switch
        {
            PrimitiveType.Cylinder or PrimitiveType.Capsule => MathF.Max(across, 4f * ay),
            PrimitiveType.Torus => across,
            PrimitiveType.Plane => 100f * across,
            _ => MathF.Max(across, ay),
        };
        float k = PixelsPerUnitAt(m.Translation);
        if (MathF.Sqrt(largest) * k < MinPartPixels) return -1;
        if (!PrimitiveMeshes.HasDetails(kind)) return PrimitiveMeshes.Slot(kind, 0);
        // Spheres and cones are round about every axis they have; the rest only across their Y axis.
        float round = kind is PrimitiveType.Sphere or PrimitiveType.Cone ? MathF.Max(across, ay) : across;
        int detail = PrimitiveMeshes.DetailFor(MathF.Sqrt(round) * k);
        if (kind != PrimitiveType.Cylinder || 2f * MathF.Sqrt(ay) * k >= 1f) return PrimitiveMeshes.Slot(kind, detail);
        m = CylinderFace(m, _ortho ? -_forward : _eye - m.Translation);
        return PrimitiveMeshes.DiscSlot(detail);
    }

    /// <summary>
    /// Places the unit disc on the cap of the cylinder placed by <paramref name="m"/> that faces
    /// <paramref name="toEye"/>. The far cap is the disc turned half about X: a turn, not a mirror, so
    /// its winding stays outward and culling keeps it.
    /// </summary>
    internal static Matrix4x4 CylinderFace(in Matrix4x4 m, Vector3 toEye)
    {
        float side = Vector3.Dot(toEye, new Vector3(m.M21, m.M22, m.M23)) >= 0f ? 1f : -1f;
        return Matrix4x4.CreateScale(1f, side, side) * Matrix4x4.CreateTranslation(0f, side, 0f) * m;
    }

    private void AddOpaque(in Look look, in Instance instance) => BatchOf(_batchByLook, _batches, look).Add(instance);

    private Batch BatchOf(Dictionary<Look, Batch> byLook, List<Batch> batches, in Look look)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(byLook, look, out bool exists);
        if (!exists)
        {
            slot = new Batch(look);
            batches.Add(slot);
        }
        var batch = slot!;
        batch.lastUsedFrame = _frame;
        return batch;
    }

    private void AddTransparent(PrimitiveType kind, int index, in Look look, in Instance instance)
    {
        if ((instance.color >> 24) == 0) return;
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparentCount * 2);
        ref var t = ref _transparent[_transparentCount++];
        t.look = look;
        t.instance = instance;
        t.texture = TextureOf(look.texture);
        t.depth = Vector3.Dot(instance.transform.Translation - _eye, _forward);
        var b = Mesh.TransformBounds(Mesh.PrimitiveBounds(kind), instance.transform);
        bool mark = b.extents.Y < DecalThickness && MathF.Abs(b.center.Y - groundHeight) < DecalReach;
        t.group = mark ? GroundMarks : -(int)MathF.Floor(Math.Clamp(t.depth, -1e6f, 1e6f) / DepthSlice);
        t.part = index;
    }

    private void AddShadow(in Bounds b)
    {
        var e = b.extents;
        // Floors, walls, flat decals and things high in the air get none.
        if (e.X > 4f || e.Z > 4f || e.Y < 0.075f || b.center.Y - e.Y > groundHeight + 6f) return;
        float d = MathF.Max(e.X, e.Z) * 2.2f;
        var at = new Vector3(b.center.X, groundHeight + 0.02f, b.center.Z);
        float pixels = d * PixelsPerUnitAt(at);
        if (pixels < MinPartPixels) return;
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadowCount * 2);
        ref var s = ref _shadows[_shadowCount++];
        s.detail = PrimitiveMeshes.DetailFor(pixels);
        s.instance.transform = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(at);
    }

    // Lays the frame's instances out pass by pass, one call per run that shares a look.
    private void BuildCalls(RenderRegistry registry, in Frustum frustum, Vector3 right, Vector3 up)
    {
        _instanceCount = 0;
        _callCount = 0;
        // Boxes and planes (the ground, walls) after the rest: most of what they cover is then already
        // drawn nearer, and the depth test skips those pixels.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var b in _batches)
            {
                if (b.count == 0 || IsFlatSided(b.look.mesh) != (pass == 1)) continue;
                var call = BeginCall(b.look.mesh, TextureOf(b.look.texture), b.look.offset, b.look.scale);
                Append(b.items.AsSpan(0, b.count));
                EndCall(call);
            }
        }

        _shadowCalls = _callCount;
        uint shade = Pack(shadowColor);
        // One call per level of detail; the discs do not overlap in ways their order could show.
        for (int d = 0; d < PrimitiveMeshes.Details; d++)
        {
            var call = BeginCall(PrimitiveMeshes.DiscSlot(d), _white, Vector2.Zero, Vector2.One);
            for (int i = 0; i < _shadowCount; i++)
            {
                ref readonly var s = ref _shadows[i];
                if (s.detail == d) Append(new Instance { transform = s.instance.transform, color = shade, surface = Unlit });
            }
            EndCall(call);
        }

        _transparent.AsSpan(0, _transparentCount).Sort(DrawOrder);
        for (int i = 0; i < _transparentCount;)
        {
            var look = _transparent[i].look;
            var call = BeginCall(look.mesh, _transparent[i].texture, look.offset, look.scale);
            // Neighbours in depth order that share a mesh and texture go out in one call.
            for (; i < _transparentCount && _transparent[i].look == look; i++) Append(_transparent[i].instance);
            EndCall(call);
        }

        _particleCalls = _callCount;
        CollectParticles(registry, frustum, right, up);
    }

    /// <summary>
    /// Particles are unlit instances of a camera-facing quad (a cube in cube mode), each with the colour
    /// it has reached as it fades; every system with the same image shares one call (particles are
    /// soft and blended without depth, so the order between systems does not show).
    /// </summary>
    private void CollectParticles(RenderRegistry registry, in Frustum frustum, Vector3 right, Vector3 up)
    {
        var facing = Vector3.Cross(right, up);
        foreach (var b in _particleBatches) b.count = 0;
        foreach (var ps in registry.particleSystems.AsSpan())
        {
            var parts = ps.particles;
            if (parts.Length == 0 || ps.destroyed) continue;
            bool cubes = ps.renderMode == ParticleRenderMode.Cube;
            var look = new Look(PrimitiveMeshes.Slot(cubes ? PrimitiveType.Cube : PrimitiveType.Quad, 0), cubes ? null : ps.texture ?? _dot,
                Vector2.Zero, Vector2.One);
            var batch = BatchOf(_particleBatchByLook, _particleBatches, look);
            foreach (ref readonly var p in parts)
            {
                var pos = ps.ToWorldPosition(p);
                float size = ps.ToWorldSize(p);
                if (size <= 0f || p.color.a <= 0.002f) continue;
                if (!frustum.Intersects(new Bounds { center = pos, extents = new Vector3(size * 0.5f) })) continue;
                Matrix4x4 m;
                if (cubes)
                {
                    m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(pos);
                }
                else
                {
                    float rad = p.rotation * (MathF.PI / 180f);
                    float cs = MathF.Cos(rad) * size, sn = MathF.Sin(rad) * size;
                    var ax = right * cs + up * sn;
                    var ay = up * cs - right * sn;
                    m = new Matrix4x4(ax.X, ax.Y, ax.Z, 0, ay.X, ay.Y, ay.Z, 0, facing.X, facing.Y, facing.Z, 0, pos.X, pos.Y, pos.Z, 1);
                }
                batch.Add(new Instance { transform = m, color = Pack(p.color), surface = Unlit });
            }
        }
        foreach (var b in _particleBatches)
        {
            if (b.count == 0) continue;
            var call = BeginCall(b.look.mesh, TextureOf(b.look.texture), Vector2.Zero, Vector2.One);
            Append(b.items.AsSpan(0, b.count));
            EndCall(call);
        }
    }

    private static bool IsFlatSided(int mesh) =>
        mesh == PrimitiveMeshes.Slot(PrimitiveType.Cube, 0) || mesh == PrimitiveMeshes.Slot(PrimitiveType.Plane, 0);

    private int BeginCall(int mesh, uint texture, Vector2 offset, Vector2 scale)
    {
        if (_callCount == _calls.Length) Array.Resize(ref _calls, _callCount * 2);
        _calls[_callCount] = new DrawCall { mesh = mesh, texture = texture, offset = offset, scale = scale, first = _instanceCount };
        return _callCount++;
    }

    private void EndCall(int call)
    {
        ref var c = ref _calls[call];
        c.count = _instanceCount - c.first;
        if (c.count == 0 && call == _callCount - 1) _callCount--;
    }

    private void Append(in Instance i)
    {
        if (_instanceCount == _instances.Length) Array.Resize(ref _instances, _instanceCount * 2);
        _instances[_instanceCount++] = i;
    }

    private void Append(ReadOnlySpan<Instance> items)
    {
        if (_instanceCount + items.Length > _instances.Length)
            Array.Resize(ref _instances, Math.Max(_instances.Length * 2, _instanceCount + items.Length));
        items.CopyTo(_instances.AsSpan(_instanceCount));
        _instanceCount += items.Length;
    }

    // The whole frame's instances in one upload, into a buffer that only grows.
    private void Upload()
    {
        int bytes = _instanceCount * sizeof(Instance);
        if (bytes == 0) return;
        if (bytes > _bufferBytes)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferBytes = Math.Max(bytes, _bufferBytes * 2);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferBytes, true);
        }
        fixed (Instance* p = _instances) Rlgl.UpdateVertexBuffer(_buffer, p, bytes, 0);
    }

    private void DrawCalls(int from, int to)
    {
        int stride = sizeof(Instance);
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref _calls[i];
            ref var mesh = ref _meshes[c.mesh];
            bool textured = c.texture != _white;
            _lit.Use(textured, c.offset, c.scale);
            if (textured) Rlgl.EnableTexture(c.texture);
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(_buffer);
            int at = c.first * stride;
            for (uint col = 0; col < 4; col++)
            {
                uint loc = (uint)_lit.transformAttribute + col;
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, at + (int)col * 16);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            Attribute((uint)_lit.colorAttribute, stride, at + 64);
            Attribute((uint)_lit.surfaceAttribute, stride, at + 68);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, c.count);
        }
    }

    private static void Attribute(uint loc, int stride, int offset)
    {
        Rlgl.EnableVertexAttribute(loc);
        Rlgl.SetVertexAttribute(loc, 4, GlUnsignedByte, true, stride, offset);
        Rlgl.SetVertexAttributeDivisor(loc, 1);
    }

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    private bool _canFlush = OperatingSystem.IsLinux();

    // Hands what is drawn so far to a software driver's raster threads, so they fill it in while this
    // thread goes on with the rest of the frame instead of all of it waiting for the swap.
    private void Flush()
    {
        if (!_canFlush) return;
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _canFlush = false;
        }
    }

    private uint TextureOf(ETexture? texture) => texture != null ? _textures.Get(texture).Id : _white;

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

    // Batches of looks no longer seen go, so a long run does not keep every look it ever drew.
    private void Prune(Dictionary<Look, Batch> byLook, List<Batch> batches)
    {
        long stale = _frame - PruneEveryFrames;
        bool any = false;
        foreach (var b in batches)
        {
            if (b.lastUsedFrame < stale) { any = true; break; }
        }
        if (!any) return;
        batches.RemoveAll(b => b.lastUsedFrame < stale);
        byLook.Clear();
        foreach (var b in batches) byLook[b.look] = b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Pack(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | g << 8 | b << 16 | a << 24);
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _lit.Dispose();
        _meshes.Dispose();
    }
}
