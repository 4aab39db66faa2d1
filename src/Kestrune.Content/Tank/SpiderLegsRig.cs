using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Tanks;

/// <summary>
/// Walks a spider base's legs ("Leg0", "Leg1", … under the animated object): alternate legs swing
/// forward and back about the hip while the swinging leg lifts, a tripod gait. Raises "Step" each
/// time a group of legs comes down.
/// </summary>
public sealed class SpiderLegsRig : AnimationRig
{
    /// <summary>Gait cycles per second.</summary>
    public float cyclesPerSecond = 2.2f;

    /// <summary>Hip swing either way, degrees.</summary>
    public float swingDegrees = 22f;

    /// <summary>Leg lift at the top of the swing, degrees.</summary>
    public float liftDegrees = 18f;

    private Transform[] _legs = [];
    private Quaternion[] _rest = [];
    private float[] _side = [];
    private float _phase;

    protected override void OnBind(Transform rootTransform)
    {
        var legs = new List<Transform>();
        for (int i = 0; ; i++)
        {
            var leg = rootTransform.FindDeep("Leg" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (leg == null) break;
            legs.Add(leg);
        }
        _legs = legs.ToArray();
        _rest = new Quaternion[_legs.Length];
        _side = new float[_legs.Length];
        for (int i = 0; i < _legs.Length; i++)
        {
            _rest[i] = _legs[i].localRotation;
            _side[i] = _legs[i].localPosition.X >= 0f ? 1f : -1f;
        }
        _phase = 0f;
    }

    public override void Evaluate(Animator animator, float dt)
    {
        if (_legs.Length == 0) return;
        int steps = AdvancePhase(ref _phase, dt * cyclesPerSecond, 0f) + CountHalfCrossings(dt);
        for (int i = 0; i < _legs.Length; i++)
        {
            var leg = _legs[i];
            if (leg.destroyed) continue;
            // Legs alternate along each side and across the body.
            int group = (i + (i / 2)) % 2;
            float a = (_phase + group * 0.5f) * MathF.PI * 2f;
            float swing = MathF.Sin(a) * swingDegrees;
            float lift = MathF.Max(0f, MathF.Cos(a)) * liftDegrees;
            leg.localRotation = _rest[i] * Rotations.Euler(0f, swing, 0f) * Rotations.Euler(0f, 0f, lift * _side[i]);
        }
        for (int s = 0; s < steps; s++) animator.RaiseEvent("Step");
    }

    // The second group comes down half a cycle later.
    private int CountHalfCrossings(float dt)
    {
        float before = Wrap01(_phase - dt * cyclesPerSecond);
        return CountCrossings(before, dt * cyclesPerSecond, 0.5f);
    }

    public override void ResetPose()
    {
        for (int i = 0; i < _legs.Length; i++)
            if (!_legs[i].destroyed) _legs[i].localRotation = _rest[i];
    }
}
