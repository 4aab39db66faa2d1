using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Levels;

/// <summary>
/// A boss's body language: standing, it breathes slowly and sways; each "Attack" (or any trigger of
/// <see cref="triggers"/>) rears it up — stretched tall and leaning back — then slams it forward with a
/// squash, so every attack reads from across the arena.
/// </summary>
/// <remarks>Bone: "Body", scaled about its origin at the feet.</remarks>
public sealed class BossRig : AnimationRig
{
    public float attackTime = 0.7f;
    public float stretch = 0.22f;
    public float lean = 14f;
    public float breathe = 0.03f;

    /// <summary>Trigger names that start the rear-and-slam.</summary>
    public string[] triggers = [Enemy.ATTACK];

    private Transform? _body;
    private Vector3 _restScale;
    private Quaternion _restRot;
    private float _idle;
    private float _attack = float.MaxValue;

    /// <summary>True while a rear-and-slam is playing.</summary>
    public bool attacking => _attack < attackTime;

    public override AnimationRig Clone()
    {
        var copy = (BossRig)base.Clone();
        copy.triggers = [.. triggers];
        return copy;
    }

    protected override void OnBind(Transform rootTransform)
    {
        _body = rootTransform.FindDeep("Body");
        if (_body != null) (_restScale, _restRot) = (_body.localScale, _body.localRotation);
        _idle = 0f;
        _attack = float.MaxValue;
    }

    public override void Evaluate(Animator animator, float dt)
    {
        var triggered = false;
        for (var i = 0; i < triggers.Length; i++)
            if (animator.ConsumeTrigger(triggers[i])) triggered = true;
        if (triggered && !attacking) _attack = 0f;
        else if (attacking) _attack += dt;
        _idle += dt;
        if (_body == null || _body.destroyed) return;

        var sx = 1f + MathF.Sin(_idle * 2.2f) * breathe;
        var sy = 1f - MathF.Sin(_idle * 2.2f) * breathe;
        var pitch = 0f;
        var sway = MathF.Sin(_idle * 1.3f) * 3f;
        if (attacking)
        {
            var k = _attack / attackTime;
            if (k < 0.45f)
            {
                // Rearing up: taller, thinner, leaning back.
                var u = MathF.Sin(k / 0.45f * MathF.PI * 0.5f);
                sy += stretch * u;
                sx -= stretch * 0.5f * u;
                pitch = -lean * u;
            }
            else
            {
                // The slam: forward and flat, springing back.
                var u = (k - 0.45f) / 0.55f;
                var s = MathF.Sin(u * MathF.PI) * (1f - u * 0.5f);
                sy -= stretch * s;
                sx += stretch * 0.6f * s;
                pitch = lean * 1.4f * s * (1f - u) + -lean * (1f - MathF.Min(1f, u * 4f)) * 0.5f;
            }
        }
        _body.localScale = new Vector3(_restScale.X * sx, _restScale.Y * sy, _restScale.Z * sx);
        _body.localRotation = _restRot * Rotations.Euler(pitch, 0f, sway);
    }
}
