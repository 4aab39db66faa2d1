/*
 * Tests whether a bounding box may be visible to a camera. From turns the camera's pose and lens
 * into six planes, and Intersects rejects a box once one plane has it wholly outside. The planes
 * are a snapshot, so a moved camera needs a new From call.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>The six planes of a camera's view volume in world space, normals pointing inside.</summary>
internal struct Frustum
{
    private Plane4 _near, _far, _left, _right, _bottom, _top;

    private struct Plane4
    {
        public Vector3 n;
        public float d;

        public Plane4(Vector3 normal, Vector3 through)
        {
            n = normal;
            // Makes Dot(n, p) + d zero on the plane: normal +Z through z = 5 gives d = -5, so z =
            // 7 scores 2, inside.
            d = -Vector3.Dot(normal, through);
        }

        // Distance of the box corner furthest along the normal; negative: the whole box is outside.
        public readonly bool Outside(in Bounds b) =>
            Vector3.Dot(n, b.center) + Vector3.Dot(Vector3.Abs(n), b.extents) + d < 0f;
    }

    public static Frustum From(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect,
        float near, float far, bool orthographic, float orthographicSize)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var fr = new Frustum
        {
            _near = new Plane4(f, position + f * near),
            _far = new Plane4(-f, position + f * far),
        };
        if (orthographic)
        {
            // The size is half the view's height: 5 with aspect 2 spans 10 high, 20 wide.
            float h = orthographicSize, w = orthographicSize * aspect;
            fr._left = new Plane4(r, position - r * w);
            fr._right = new Plane4(-r, position + r * w);
            fr._bottom = new Plane4(u, position - u * h);
            fr._top = new Plane4(-u, position + u * h);
        }
        else
        {
            // The clamp keeps the half angle below 90 degrees, where the tangent blows up.
            float tv = MathF.Tan(Math.Clamp(verticalFovDegrees, 0.01f, 179f) * 0.5f * MathF.PI / 180f);
            float th = tv * aspect;
            // At 90 degrees and aspect 1, th is 1; the edge direction f - r is perpendicular to f
            // + r.
            fr._left = new Plane4(Vector3.Normalize(f * th + r), position);
            fr._right = new Plane4(Vector3.Normalize(f * th - r), position);
            fr._bottom = new Plane4(Vector3.Normalize(f * tv + u), position);
            fr._top = new Plane4(Vector3.Normalize(f * tv - u), position);
        }
        return fr;
    }

    /// <summary>
    /// Conservative: a box outside near a corner may still pass, as no single plane excludes it.
    /// </summary>
    public readonly bool Intersects(in Bounds b) =>
        !(_near.Outside(b) || _far.Outside(b) || _left.Outside(b) || _right.Outside(b) || _bottom.Outside(b) || _top.Outside(b));
}
