using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The look side of a projectile: the impact it leaves where it stops. <see cref="PlayImpact"/>
/// creates a copy of <see cref="impact"/> at the projectile's position (turned by
/// <see cref="impactRotation"/>, scaled to <see cref="impactSize"/>) under the trash container and plays
/// <see cref="impactSound"/>.
/// </summary>
public class ProjectileFx : KRBehaviour
{
    /// <summary>The impact effect template (a one-shot effect that removes itself).</summary>
    public SceneObject? impact;

    /// <summary>Uniform scale of the impact copy.</summary>
    public float impactSize = 1f;

    /// <summary>Euler angles of the impact copy in degrees; effects authored with +Z up take (−90, 0, 0).</summary>
    public Vector3 impactRotation;

    /// <summary>Sound played with the impact; none when empty.</summary>
    public string impactSound = "";

    public float impactVolume = 0.5f;

    /// <summary>Plays the impact effect and sound where the projectile is now.</summary>
    public void PlayImpact()
    {
        var at = transform.position;
        var vfx = game?.vfxManager;
        if (impact != null && !impact.destroyed && vfx != null && !vfx.destroyed)
            vfx.PlayVfx(impact, at, Rotations.Euler(impactRotation.X, impactRotation.Y, impactRotation.Z), impactSize);
        if (string.IsNullOrEmpty(impactSound)) return;
        var sounds = krManager?.soundManager;
        if (sounds == null || sounds.destroyed) return;
        var pitch = (sceneObject.world?.random ?? World.Current?.random)?.Range(0.8f, 1.2f) ?? 1f;
        sounds.PlayEffect(impactSound, impactVolume, pitch, "", Plinth.SoundManager.DEFAULT_DELTA);
    }
}
