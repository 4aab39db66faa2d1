using System.Collections;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// Base of every game component: the shared registry of the scene's long-lived objects, delayed
/// callbacks, screen scale and the on-screen keyboard.
/// </summary>
/// <remarks>
/// The registry is one set per run. The engine keeps one world per thread, so the set is
/// thread-static and tied to the world it was filled in: a new world starts with an empty registry.
/// Entries are filled by their owners when they are created; a destroyed owner reads as empty.
/// </remarks>
public abstract partial class KRBehaviour : Behaviour
{
    public const float REFERENCE_WIDTH = 1248f;
    public const float REFERENCE_HEIGHT = 2688f;

    [ThreadStatic] private static WorldRef<Game> GAME;
    [ThreadStatic] private static WorldRef<DataManager> DATAMANAGER;
    [ThreadStatic] private static WorldRef<ResourcesManager> RESOURCESMANAGER;
    [ThreadStatic] private static WorldRef<KRManager> KRMANAGER;
    [ThreadStatic] private static WorldRef<Player> PLAYER;
    [ThreadStatic] private static WorldRef<Cam> CAM;

    public Game? game
    {
        get => GAME.Get();
        set => GAME.Set(value);
    }

    public DataManager? dataManager
    {
        get => DATAMANAGER.Get();
        set => DATAMANAGER.Set(value);
    }

    public ResourcesManager? resourcesManager
    {
        get => RESOURCESMANAGER.Get();
        set => RESOURCESMANAGER.Set(value);
    }

    /// <summary>The kit root; filled only by the creation step, so the setter does nothing.</summary>
    public KRManager? krManager
    {
        get => KRMANAGER.Get();
        set { }
    }

    public Player? player
    {
        get => PLAYER.Get();
        set => PLAYER.Set(value);
    }

    public Cam? cam
    {
        get => CAM.Get();
        set => CAM.Set(value);
    }

    /// <summary>Set when the application quits.</summary>
    public bool isQuitting { get; protected set; }

    /// <summary>True when the game, data manager, resources manager, player and camera are all registered.</summary>
    public static bool IsInit() =>
        GAME.Get() != null && DATAMANAGER.Get() != null && RESOURCESMANAGER.Get() != null && PLAYER.Get() != null && CAM.Get() != null;

    /// <summary>Every override calls this first, then stores itself where it owns an entry.</summary>
    protected override void Awake()
    {
        if (KRMANAGER.Get() == null) KRMANAGER.Set(KRManager.instance);
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Called when the component is destroyed while the application keeps running.</summary>
    protected virtual void OnDestroyNotQuitting()
    {
    }

    /// <summary>
    /// Calls <paramref name="lambda"/> once after <paramref name="delay"/> seconds of game time (real
    /// time when <paramref name="unscaleTIme"/> is set). The wait is a routine of this component, so it
    /// is dropped, without calling, when the object is hidden or destroyed first. A delay of 0 still
    /// waits for a later frame.
    /// </summary>
    public Coroutine? InvokeCallback(float delay, Action lambda, bool unscaleTIme = false)
    {
        ArgumentNullException.ThrowIfNull(lambda);
        return StartCoroutine(DelayedCall(delay, lambda, unscaleTIme));
    }

    private static IEnumerator DelayedCall(float delay, Action lambda, bool unscaled)
    {
        yield return unscaled ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay);
        lambda();
    }

    /// <summary>Screen width in pixels over the reference width 1248.</summary>
    public static float ScreenScaleW() => (World.Current?.screenWidth ?? (int)REFERENCE_WIDTH) / REFERENCE_WIDTH;

    /// <summary>Screen height in pixels over the reference height 2688.</summary>
    public static float ScreenScaleH() => (World.Current?.screenHeight ?? (int)REFERENCE_HEIGHT) / REFERENCE_HEIGHT;
}
