using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Ends an effect once every particle system below it has finished, or after <see cref="maxLifetime"/>
/// seconds whatever happens: it goes back to its pool (or is destroyed when it came from none), so that
/// one-shot effects never pile up in the trash container.
/// </summary>
public class VfxAutoDestroy : Behaviour
{
    public float maxLifetime = 4f;

    [NotCopied] private ParticleSystem[]? _systems;
    [NotCopied] private float _age;

    // Kept across reuses: a pooled copy has the same systems every time.
    protected override void Start() => _systems ??= GetComponentsInChildren<ParticleSystem>(true);

    protected override void Update()
    {
        _age += sceneObject.world?.deltaTime ?? 0f;
        if (_age < maxLifetime && IsAnyAlive()) return;
        ObjectPool.Release(sceneObject);
    }

    private bool IsAnyAlive()
    {
        var list = _systems;
        if (list == null) return true;
        for (var i = 0; i < list.Length; i++)
        {
            var ps = list[i];
            if (!ps.destroyed && (ps.isPlaying || ps.particleCount > 0)) return true;
        }
        return false;
    }
}
