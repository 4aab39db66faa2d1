using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// One instance per type: a second one destroys its own object when created. Per world, like the
/// registry of <see cref="KRBehaviour"/>.
/// </summary>
public abstract class KRSingleton<T> : KRBehaviour where T : KRSingleton<T>
{
    [ThreadStatic] private static WorldRef<T> _instance;

    public static T? Instance => _instance.Get();

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null)
        {
            Destroy(sceneObject);
            return;
        }
        _instance.Set((T)this);
    }

    public static void ResetInstance() => _instance.Set(null);
}
