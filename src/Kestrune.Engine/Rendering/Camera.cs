using System.Numerics;

namespace Kestrune.Engine;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/> (unit length).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 1e-20f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}

/// <summary>
/// The eye the world is drawn from: it looks along its transform's forward (+Z) with +Y up and +X to
/// the right of the picture. Screen points are in pixels from the top-left corner of the picture
/// (x to the right, y down); viewport points are the same scaled to 0..1.
/// </summary>
public class Camera : Behaviour
{
    /// <summary>The tag that makes a camera <see cref="main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    [NotCopied] private RenderRegistry? _registry;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Colour the picture is cleared with before the world is drawn.</summary>
    public Color backgroundColor = new(0.53f, 0.78f, 0.95f, 1f);

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool orthographic;

    /// <summary>Half the picture's height in world units, for <see cref="orthographic"/> cameras.</summary>
    public float orthographicSize = 5f;

    /// <summary>
    /// The camera drawn to the window: the first shown camera tagged "MainCamera" of the current world,
    /// else its first shown camera, else null.
    /// </summary>
    public static Camera? main => World.Current is { } w ? RenderRegistry.For(w).mainCamera : null;

    protected internal override void OnEnable()
    {
        var w = sceneObject.world;
        if (w == null) return;
        _registry = RenderRegistry.For(w);
        _registry.cameras.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registry?.cameras.Remove(this);
        _registry = null;
    }

    /// <summary>
    /// Projects a world point to screen pixels (from the top-left, y down) for a picture of the given
    /// size; z is the distance in front of the camera along its forward. A point behind the camera has
    /// z &lt; 0 and its x, y are meaningless: don't draw it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, float screenWidth, float screenHeight)
    {
        var v = WorldToViewportPoint(worldPoint, screenWidth / MathF.Max(screenHeight, 1e-6f));
        return new Vector3(v.X * screenWidth, v.Y * screenHeight, v.Z);
    }

    /// <summary>Projects to the current world's screen size (<see cref="World.screenWidth"/> × <see cref="World.screenHeight"/>).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var (w, h) = ScreenSize();
        return WorldToScreenPoint(worldPoint, w, h);
    }

    /// <summary>Projects a world point to 0..1 picture coordinates (from the top-left, y down); z as in <see cref="WorldToScreenPoint(Vector3, float, float)"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint, float aspect)
    {
        var t = transform;
        var local = Vector3.Transform(worldPoint - t.position, Quaternion.Inverse(t.rotation));
        float halfH = HalfHeightAt(local.Z);
        float halfW = halfH * aspect;
        float nx = local.X / halfW;
        float ny = local.Y / halfH;
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, local.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (from the top-left, y down) of a picture of the given size.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, float screenWidth, float screenHeight) =>
        ViewportPointToRay(new Vector2(screenPoint.X / MathF.Max(screenWidth, 1e-6f), screenPoint.Y / MathF.Max(screenHeight, 1e-6f)),
            screenWidth / MathF.Max(screenHeight, 1e-6f));

    /// <summary>The ray through a pixel of the current world's screen size.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (w, h) = ScreenSize();
        return ScreenPointToRay(screenPoint, w, h);
    }

    /// <summary>The ray through a 0..1 picture point (from the top-left, y down); it starts on the near plane.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint, float aspect)
    {
        var t = transform;
        var rot = t.rotation;
        float nx = viewportPoint.X * 2f - 1f;
        float ny = 1f - viewportPoint.Y * 2f;
        if (orthographic)
        {
            var offset = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, nearClipPlane);
            return new Ray(t.position + Vector3.Transform(offset, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        var dirLocal = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, rot));
        return new Ray(t.position + Vector3.Transform(dirLocal * nearClipPlane, rot), dir);
    }

    /// <summary>Half the height of the visible picture at a depth in front of the camera.</summary>
    private float HalfHeightAt(float depth)
    {
        if (orthographic) return MathF.Max(orthographicSize, 1e-6f);
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * Rotations.Deg2Rad);
        // Behind or on the eye: mirror the depth so the result stays finite; z < 0 tells the caller.
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        return d * tan;
    }

    private (float W, float H) ScreenSize()
    {
        var w = sceneObject.world ?? World.Current;
        return w == null ? (1248f, 2688f) : (w.screenWidth, w.screenHeight);
    }
}

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward, like the sun.</summary>
    Directional,
    /// <summary>Light from the light's position, fading to nothing at <see cref="Light.range"/>.</summary>
    Point,
}

/// <summary>
/// A light of the scene. The desktop renderer lights the world with the main (first directional) light
/// and its <see cref="ambientColor"/>.
/// </summary>
public class Light : Behaviour
{
    [NotCopied] private RenderRegistry? _registry;

    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f, 1f);
    public float intensity = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float range = 10f;

    /// <summary>Light that reaches every surface, shaded or not (the scene's ambient term).</summary>
    public Color ambientColor = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>The direction the light shines (its transform's forward), for directional lights.</summary>
    public Vector3 direction => transform.forward;

    protected internal override void OnEnable()
    {
        var w = sceneObject.world;
        if (w == null) return;
        _registry = RenderRegistry.For(w);
        _registry.lights.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registry?.lights.Remove(this);
        _registry = null;
    }
}
