using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Levels;

/// <summary>
/// The creatures' waddle: while "Moving" the legs step in turn (swinging and lifting), the body bobs
/// once per step and rocks from side to side, and the costume rides on the body. Each "Attack" trigger
/// squashes the body flat and springs it back up, a bite. Standing still, the creature breathes.
/// </summary>
/// <remarks>
/// Bones: "Body" (scaled about its own origin at the feet, so a squash keeps the feet on the ground),
/// "LegL", "LegR" and "Costume" (placed on the body's top, so it follows the bob and the squash).
/// </remarks>
public sealed class CreatureRig : AnimationRig
{
    public float cyclesPerSecond = 1.5f;
    public float legSwing = 32f;
    public float legLift = 0.07f;
    public float bob = 0.08f;
    public float rock = 7f;

    /// <summary>Length of the bite in rig time, and how far the body flattens at its deepest.</summary>
    public float attackTime = 0.35f;
    public float squash = 0.35f;

    private Transform? _body, _legL, _legR, _costume;
    private Vector3 _bodyRestPos, _bodyRestScale, _legLRestPos, _legRRestPos, _costumeRestPos;
    private Quaternion _bodyRestRot, _legLRestRot, _legRRestRot;
    private float _phase, _blend, _idle;

    // Time into the current bite; above attackTime when there is none.
    private float _attack = float.MaxValue;

    /// <summary>True while a bite is playing.</summary>
    public bool attacking => _attack < attackTime;

    protected override void OnBind(Transform rootTransform)
    {
        _body = rootTransform.FindDeep("Body");
        _legL = rootTransform.FindDeep("LegL");
        _legR = rootTransform.FindDeep("LegR");
        _costume = rootTransform.FindDeep("Costume");
        if (_body != null) (_bodyRestPos, _bodyRestRot, _bodyRestScale) = (_body.localPosition, _body.localRotation, _body.localScale);
        if (_legL != null) (_legLRestPos, _legLRestRot) = (_legL.localPosition, _legL.localRotation);
        if (_legR != null) (_legRRestPos, _legRRestRot) = (_legR.localPosition, _legR.localRotation);
        if (_costume != null) _costumeRestPos = _costume.localPosition;
        _phase = _blend = _idle = 0f;
        _attack = float.MaxValue;
    }

    public override void Evaluate(Animator animator, float dt)
    {
        var moving = animator.GetBool(Enemy.MOVING);
        // A bite runs to its end; triggers set meanwhile (the enemy sets one every contact step) are dropped.
        if (animator.ConsumeTrigger(Enemy.ATTACK) && !attacking) _attack = 0f;
        else if (attacking) _attack += dt;

        _blend = Mathf.MoveTowards(_blend, moving ? 1f : 0f, dt * 5f);
        _idle += dt;
        if (moving) _phase = Wrap01(_phase + dt * cyclesPerSecond);

        var wave = MathF.Sin(_phase * MathF.PI * 2f);
        var swing = wave * legSwing * _blend;
        Leg(_legL, _legLRestPos, _legLRestRot, swing, MathF.Max(0f, wave) * legLift * _blend);
        Leg(_legR, _legRRestPos, _legRRestRot, -swing, MathF.Max(0f, -wave) * legLift * _blend);

        // A bite: flatten, then overshoot upward, then settle.
        var s = 0f;
        if (attacking)
        {
            var t = _attack / attackTime;
            s = MathF.Sin(t * MathF.PI * 2f) * squash * (1f - t);
        }
        var breathe = MathF.Sin(_idle * 2.4f) * 0.03f * (1f - _blend);
        var flatten = s - breathe;
        var lift = MathF.Abs(wave) * bob * _blend;

        if (_body != null && !_body.destroyed)
        {
            _body.SetLocalPositionAndRotation(_bodyRestPos + new Vector3(0f, lift, 0f), _bodyRestRot * Rotations.AboutZ(wave * rock * _blend));
            var wide = 1f + flatten * 0.6f;
            _body.localScale = new Vector3(_bodyRestScale.X * wide, _bodyRestScale.Y * (1f - flatten), _bodyRestScale.Z * wide);
        }
        if (_costume != null && !_costume.destroyed)
            _costume.localPosition = new Vector3(_costumeRestPos.X, _costumeRestPos.Y * (1f - flatten) + lift, _costumeRestPos.Z);
    }

    private static void Leg(Transform? leg, Vector3 restPos, Quaternion restRot, float degrees, float up)
    {
        if (leg == null || leg.destroyed) return;
        leg.SetLocalPositionAndRotation(restPos + new Vector3(0f, up, 0f), restRot * Rotations.AboutX(degrees));
    }

    public override void ResetPose()
    {
        if (_body != null && !_body.destroyed)
        {
            _body.localPosition = _bodyRestPos;
            _body.localRotation = _bodyRestRot;
            _body.localScale = _bodyRestScale;
        }
        if (_legL != null && !_legL.destroyed) (_legL.localPosition, _legL.localRotation) = (_legLRestPos, _legLRestRot);
        if (_legR != null && !_legR.destroyed) (_legR.localPosition, _legR.localRotation) = (_legRRestPos, _legRRestRot);
        if (_costume != null && !_costume.destroyed) _costume.localPosition = _costumeRestPos;
        _attack = float.MaxValue;
    }
}
