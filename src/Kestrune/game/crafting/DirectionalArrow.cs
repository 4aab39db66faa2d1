using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// One guidance arrow on the player: it turns smoothly toward its target, keeping only the heading,
/// and bobs. Its colour is the target's, or a gradient over the distance when <see cref="useGradiant"/>.
/// </summary>
public class DirectionalArrow : KRBehaviour
{
    public float rotationSpeed = 8f;
    public DirectionalArrowTarget? directionalArrowTarget;

    /// <summary>The arrow picture.</summary>
    public MeshRenderer? spriteRend;

    /// <summary>The icon picture, hidden when the target wants none.</summary>
    public MeshRenderer? icon;

    public bool useGradiant;
    public bool inverseGradiant;
    public Gradient? gradiant;
    public float farDistance = 20f;

    /// <summary>The part of the arrow that bobs; optional.</summary>
    public Transform? bob;
    public float bobHeight = 0.18f;
    public float bobDuration = 0.45f;

    protected override void Start()
    {
        if (bob == null || bob.destroyed) return;
        var rest = bob.localPosition;
        bob.LocalMoveTo(rest + Vector3.UnitY * bobHeight, bobDuration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void Update()
    {
        var target = directionalArrowTarget;
        if (target == null || target.destroyed || target.isCollected) return;
        var g = game;
        if (g == null || g.state != Game.States.Playing) return;
        var dt = sceneObject.world?.deltaTime ?? 0f;
        TurnToward(target.transform.position, dt);
        if (useGradiant && gradiant != null && spriteRend != null)
        {
            var d = Vector3.Distance(transform.position, target.transform.position);
            var f = farDistance > 0f ? d / farDistance : 1f;
            if (inverseGradiant) f = 1f - f;
            spriteRend.material.color = gradiant.Evaluate(f);
        }
    }

    /// <summary>Turns a fraction (<paramref name="dt"/> × <see cref="rotationSpeed"/>) of the way toward <paramref name="point"/>, heading only.</summary>
    public void TurnToward(Vector3 point, float dt)
    {
        var dir = point - transform.position;
        if (dir.LengthSquared() < 1e-8f) return;
        var look = Rotations.LookRotation(dir, Vector3.UnitY);
        var q = Rotations.Slerp(transform.rotation, look, dt * rotationSpeed);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-10f) return;
        var heading = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        transform.rotation = Rotations.Euler(0f, heading, 0f);
    }

    /// <summary>The arrow's heading in degrees (0 along +Z, positive toward +X).</summary>
    public float heading
    {
        get
        {
            var f = Vector3.Transform(Vector3.UnitZ, transform.rotation);
            return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        }
    }

    public void SetColor(Color c)
    {
        if (useGradiant || spriteRend == null) return;
        spriteRend.material.color = c;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon == null || icon.destroyed) return;
        icon.sceneObject.SetActive(sprite != null);
        if (sprite?.texture != null) icon.material.mainTexture = sprite.texture;
    }

    public void KillArrow()
    {
        if (spriteRend == null || spriteRend.destroyed) return;
        var mat = spriteRend.material;
        Tweens.To(() => mat.color.a, a => mat.color = mat.color.WithAlpha(a), 0f, DirectionalArrowTarget.FADE_DURATION).SetTarget(mat);
    }
}
