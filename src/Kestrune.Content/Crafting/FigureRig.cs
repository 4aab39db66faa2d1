using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The on-foot figure's walk and run: legs and arms swing in opposition about the hips and shoulders,
/// the body bobs twice per cycle and leans into a run. A light stick ("Magnitude" below
/// <see cref="runFrom"/>) walks, a full one runs. Each foot coming down raises "StepSound". Standing
/// still, the figure breathes.
/// </summary>
public sealed class FigureRig : AnimationRig
{
    public const string StepEvent = "StepSound";

    public float walkCyclesPerSecond = 1.7f;
    public float runCyclesPerSecond = 2.6f;
    public float runFrom = 0.6f;
    public float walkSwing = 28f;
    public float runSwing = 50f;
    public float runLean = 12f;
    public float bob = 0.05f;

    private Transform? _body, _legL, _legR, _armL, _armR;
    private Quaternion _legLRest, _legRRest, _armLRest, _armRRest, _bodyRest;
    private Vector3 _bodyRestPos;
    private float _phase;
    private float _blend;
    private float _idle;

    protected override void OnBind(Transform rootTransform)
    {
        _body = rootTransform.FindDeep("Body");
        _legL = rootTransform.FindDeep("LegL");
        _legR = rootTransform.FindDeep("LegR");
        _armL = rootTransform.FindDeep("ArmL");
        _armR = rootTransform.FindDeep("ArmR");
        if (_body != null) { _bodyRest = _body.localRotation; _bodyRestPos = _body.localPosition; }
        if (_legL != null) _legLRest = _legL.localRotation;
        if (_legR != null) _legRRest = _legR.localRotation;
        if (_armL != null) _armLRest = _armL.localRotation;
        if (_armR != null) _armRRest = _armR.localRotation;
        _phase = 0f;
        _blend = 0f;
    }

    public override void Evaluate(Animator animator, float dt)
    {
        var moving = animator.GetBool("IsRun");
        var magnitude = animator.GetFloat("Magnitude");
        var running = magnitude >= runFrom;
        // Ease in and out of the cycle instead of snapping the limbs.
        _blend = Mathf.MoveTowards(_blend, moving ? 1f : 0f, dt * 6f);
        _idle += dt;

        if (moving)
        {
            var rate = running ? runCyclesPerSecond : walkCyclesPerSecond;
            var advance = dt * rate;
            // One foot lands at a quarter of the cycle, the other at three quarters.
            var steps = CountCrossings(_phase, advance, 0.25f) + CountCrossings(_phase, advance, 0.75f);
            _phase = Wrap01(_phase + advance);
            for (var i = 0; i < steps; i++) animator.RaiseEvent(StepEvent);
        }

        var swing = (running ? runSwing : walkSwing) * _blend;
        var a = MathF.Sin(_phase * MathF.PI * 2f) * swing;
        Pose(_legL, _legLRest, a);
        Pose(_legR, _legRRest, -a);
        Pose(_armL, _armLRest, -a * 0.9f);
        Pose(_armR, _armRRest, a * 0.9f);
        if (_body != null && !_body.destroyed)
        {
            var lift = MathF.Abs(MathF.Sin(_phase * MathF.PI * 2f)) * bob * _blend
                + MathF.Sin(_idle * 2.2f) * 0.012f * (1f - _blend);
            _body.localPosition = _bodyRestPos + new Vector3(0f, lift, 0f);
            _body.localRotation = _bodyRest * Rotations.Euler((running ? runLean : 4f) * _blend, 0f, 0f);
        }
    }

    private static void Pose(Transform? bone, Quaternion rest, float degrees)
    {
        if (bone == null || bone.destroyed) return;
        bone.localRotation = rest * Rotations.Euler(degrees, 0f, 0f);
    }

    public override void ResetPose()
    {
        if (_body != null && !_body.destroyed) { _body.localRotation = _bodyRest; _body.localPosition = _bodyRestPos; }
        if (_legL != null && !_legL.destroyed) _legL.localRotation = _legLRest;
        if (_legR != null && !_legR.destroyed) _legR.localRotation = _legRRest;
        if (_armL != null && !_armL.destroyed) _armL.localRotation = _armLRest;
        if (_armR != null && !_armR.destroyed) _armR.localRotation = _armRRest;
    }
}
