using System.Collections;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A curved hop onto a target (an item leaping into a slot): a quadratic arc from the start over a
/// control point <c>height</c> above it, re-aimed every frame while the target moves, re-parented on
/// landing. The routine is started by the caller.
/// </summary>
public static class DoJumpOnTransform
{
    public static IEnumerator JumpIn(Transform jumper, Transform target, float height, float duration, Transform? parent, Action? callbackFunction = null) =>
        JumpIn(jumper, target, Vector3.Zero, height, Vector3.Zero, duration, parent, callbackFunction);

    /// <param name="offset">Landing point in the target's own axes (right, up, forward).</param>
    /// <param name="jumpPeekRandomOffset">Largest random shift of the arc's top, per axis.</param>
    public static IEnumerator JumpIn(Transform jumper, Transform target, Vector3 offset, float height, Vector3 jumpPeekRandomOffset,
        float duration, Transform? parent, Action? callbackFunction = null)
    {
        ArgumentNullException.ThrowIfNull(jumper);
        ArgumentNullException.ThrowIfNull(target);
        jumper.SetParent(null, true);

        var targetPosition = Landing(target, offset);
        var initialPosition = jumper.position;
        var targetRotation = target.rotation;
        var initialRotation = jumper.rotation;

        var random = World.Current?.random ?? new GameRandom(0);
        float r1 = random.value, r2 = random.value, r3 = random.value;
        var halfPoint = new Vector3(
            (initialPosition.X + targetPosition.X) * 0.5f + r1 * jumpPeekRandomOffset.X,
            initialPosition.Y + height + r2 * jumpPeekRandomOffset.Y,
            (initialPosition.Z + targetPosition.Z) * 0.5f + r3 * jumpPeekRandomOffset.Z);

        var _t = 0f;
        var _targetT = duration;
        while (_t < _targetT)
        {
            // A target destroyed mid-flight leaves the last point it was seen at as the landing point.
            if (!target.destroyed)
            {
                targetPosition = Landing(target, offset);
                targetRotation = target.rotation;
            }
            var u = _t / _targetT;
            jumper.position = BezierCurve.QuadraticCurve(initialPosition, halfPoint, targetPosition, u);
            jumper.rotation = Quaternion.Lerp(initialRotation, targetRotation, u);
            _t += Time.deltaTime;
            yield return null;
        }

        if (!target.destroyed)
        {
            targetPosition = Landing(target, offset);
            targetRotation = target.rotation;
        }
        jumper.position = targetPosition;
        jumper.rotation = targetRotation;
        jumper.SetParent(parent != null && !parent.destroyed ? parent : null, true);
        callbackFunction?.Invoke();
    }

    private static Vector3 Landing(Transform target, Vector3 offset) =>
        target.position + offset.X * target.right + offset.Y * target.up + offset.Z * target.forward;
}
