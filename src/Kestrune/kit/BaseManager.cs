using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>Base of every kit manager: access to the live root and the quit/destroy hooks.</summary>
public abstract class BaseManager : Behaviour
{
    [ThreadStatic] private static WorldRef<KRManager> KRMANAGER;

    /// <summary>The live kit root (empty before it is created, and in another world).</summary>
    public static KRManager? krManager
    {
        get => KRMANAGER.Get();
        set => KRMANAGER.Set(value);
    }

    /// <summary>Set when the application quits.</summary>
    public bool isQuitting { get; protected set; }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Called when the manager is destroyed while the application keeps running.</summary>
    protected virtual void OnDestroyNotQuitting()
    {
    }

    /// <summary>The root, or a logged error when this manager lives outside one.</summary>
    protected KRManager? RootOrError()
    {
        var root = krManager;
        if (root == null) Log.Error($"[Plinth] {GetType().Name} on '{name}' has no KRManager root to register with.");
        return root;
    }
}
