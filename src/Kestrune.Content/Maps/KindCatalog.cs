using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>What a kind's builder makes: decides which names a map may use in which field.</summary>
public enum KindCategory
{
    /// <summary>Map entries "enemies[].kind".</summary>
    Enemy,
    /// <summary>Map entries "enemies[].costume"; built by the enemy builder, on top of the creature.</summary>
    Costume,
    /// <summary>Map entries "barrels[].kind".</summary>
    Barrel,
    /// <summary>Map entries "coinBoxes[].kind".</summary>
    CoinBox,
    /// <summary>The map's "finish.kind".</summary>
    Finish,
    /// <summary>Map entries "decor[].kind".</summary>
    Decor,
    /// <summary>The box pieces "Ground", "Wall" and "Water".</summary>
    Structure,
}

/// <summary>
/// Everything a builder needs about the one thing it builds. The loader fills it; builders read it.
/// </summary>
public sealed class KindContext
{
    public required string kind { get; init; }
    public required KindCategory category { get; init; }
    public required KindCatalog catalog { get; init; }

    /// <summary>The whole map being built (its theme, for instance).</summary>
    public required MapData map { get; init; }

    /// <summary>The entry as read: an <see cref="EnemyData"/>, <see cref="BarrelData"/>, <see cref="CoinBoxData"/>,
    /// <see cref="FinishData"/>, <see cref="DecorData"/> or <see cref="BoxData"/>; null when built outside a map.</summary>
    public object? data { get; init; }

    /// <summary>The colour asked for: the entry's own, else (for boxes and water) the theme's; null leaves it to the kind.</summary>
    public Color? requestedColor { get; init; }

    /// <summary>The colour asked for, or the kind's own default.</summary>
    public Color ColorOr(Color kindDefault) => requestedColor ?? kindDefault;

    /// <summary>For enemies: the costume name ("None" for none).</summary>
    public string costume { get; init; } = "None";

    /// <summary>For boxes: their full size; for the finish line: (width, 0, 0).</summary>
    public Vector3 size { get; init; } = Vector3.One;

    /// <summary>For coin boxes: coins paid and hit points.</summary>
    public int coins { get; init; }
    public float health { get; init; }

    /// <summary>A shared material of a colour (see <see cref="MaterialCache"/>).</summary>
    public Material Material(Color c, bool unlit = false) => MaterialCache.Get(c, unlit);

    /// <summary>The same context for another kind (the enemy builder uses it for its costume).</summary>
    public KindContext For(string otherKind, KindCategory otherCategory) => new()
    {
        kind = otherKind, category = otherCategory, catalog = catalog, map = map, data = data,
        requestedColor = requestedColor, costume = costume, size = size, coins = coins, health = health,
    };
}

/// <summary>
/// The named builders of everything a map places: enemies, costumes, barrels, coin boxes, the finish line,
/// decor and the box pieces. Kinds are code; maps name them.
/// </summary>
/// <remarks>
/// <para>A builder returns a new detached object tree (<see cref="SceneObject.CreateDetached"/>, children made
/// under it) built at the origin; the loader parents it into the map and sets its position and heading (a decor
/// entry's scale multiplies the built scale).</para>
/// <para>Later code changes kinds in two ways: <see cref="Register"/> replaces a builder (or adds a new kind;
/// <see cref="GetBuilder"/> gives the old one to wrap), and <see cref="AfterBuild(string, Action{SceneObject, KindContext})"/>
/// / <see cref="AfterBuild(KindCategory, Action{SceneObject, KindContext})"/> add hooks that run on each built
/// object (add the game's components there). Hooks run in the order added, kind hooks before category hooks.
/// Change the catalogue before maps are first loaded: built templates are cached (re-run
/// <see cref="MapLibrary.Register()"/> to rebuild them).</para>
/// </remarks>
public sealed class KindCatalog
{
    private sealed class Entry(KindCategory category, Func<KindContext, SceneObject> builder)
    {
        public readonly KindCategory category = category;
        public Func<KindContext, SceneObject> builder = builder;
        public readonly List<Action<SceneObject, KindContext>> hooks = [];
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly Dictionary<KindCategory, List<Action<SceneObject, KindContext>>> _categoryHooks = [];

    /// <summary>A catalogue with the default looks (see <see cref="DefaultKinds"/>).</summary>
    public static KindCatalog CreateDefault()
    {
        var c = new KindCatalog();
        DefaultKinds.RegisterAll(c);
        return c;
    }

    /// <summary>Adds a kind, or replaces the builder of an existing one (its hooks stay).</summary>
    /// <exception cref="ArgumentException">The name is empty, or already used by a kind of another category.</exception>
    public void Register(string kind, KindCategory category, Func<KindContext, SceneObject> builder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(builder);
        lock (_gate)
        {
            if (_entries.TryGetValue(kind, out var e))
            {
                if (e.category != category)
                    throw new ArgumentException($"Kind '{kind}' is a {e.category}, not a {category}", nameof(category));
                e.builder = builder;
                return;
            }
            _entries[kind] = new Entry(category, builder);
            _order.Add(kind);
        }
    }

    /// <summary>Replaces the builder of an existing kind, keeping its category.</summary>
    /// <exception cref="KeyNotFoundException">No such kind.</exception>
    public void Register(string kind, Func<KindContext, SceneObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        lock (_gate)
        {
            if (!_entries.TryGetValue(kind, out var e)) throw new KeyNotFoundException($"Unknown kind '{kind}'; give its category to add it");
            e.builder = builder;
        }
    }

    /// <summary>The current builder of a kind, to wrap it in a replacement; null when unknown.</summary>
    public Func<KindContext, SceneObject>? GetBuilder(string kind)
    {
        lock (_gate) return _entries.TryGetValue(kind, out var e) ? e.builder : null;
    }

    /// <summary>Runs <paramref name="hook"/> on every object built for <paramref name="kind"/>.</summary>
    /// <exception cref="KeyNotFoundException">No such kind.</exception>
    public void AfterBuild(string kind, Action<SceneObject, KindContext> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (_gate)
        {
            if (!_entries.TryGetValue(kind, out var e)) throw new KeyNotFoundException($"Unknown kind '{kind}'");
            e.hooks.Add(hook);
        }
    }

    /// <summary>Runs <paramref name="hook"/> on every object built for any kind of <paramref name="category"/>.</summary>
    public void AfterBuild(KindCategory category, Action<SceneObject, KindContext> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (_gate)
        {
            if (!_categoryHooks.TryGetValue(category, out var list)) _categoryHooks[category] = list = [];
            list.Add(hook);
        }
    }

    /// <summary>True when <paramref name="kind"/> is a known kind of <paramref name="category"/>.</summary>
    public bool Has(string? kind, KindCategory category)
    {
        if (kind == null) return false;
        lock (_gate) return _entries.TryGetValue(kind, out var e) && e.category == category;
    }

    /// <summary>The kinds of a category, in the order they were added.</summary>
    public IReadOnlyList<string> Names(KindCategory category)
    {
        lock (_gate)
        {
            var result = new List<string>();
            foreach (var k in _order)
                if (_entries[k].category == category) result.Add(k);
            return result;
        }
    }

    /// <summary>Builds one object of <see cref="KindContext.kind"/>: its builder, then its hooks.</summary>
    /// <exception cref="KeyNotFoundException">The kind is not of the context's category.</exception>
    public SceneObject Build(KindContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Func<KindContext, SceneObject> builder;
        Action<SceneObject, KindContext>[] hooks;
        lock (_gate)
        {
            if (!_entries.TryGetValue(context.kind, out var e) || e.category != context.category)
                throw new KeyNotFoundException($"Unknown {context.category} kind '{context.kind}'");
            builder = e.builder;
            var list = new List<Action<SceneObject, KindContext>>(e.hooks);
            if (_categoryHooks.TryGetValue(e.category, out var ch)) list.AddRange(ch);
            hooks = [.. list];
        }
        var obj = builder(context) ?? throw new InvalidOperationException($"The builder of '{context.kind}' returned nothing");
        if (obj.world != null)
            throw new InvalidOperationException($"The builder of '{context.kind}' made '{obj.name}' inside a running world; build with SceneObject.CreateDetached");
        foreach (var h in hooks) h(obj, context);
        return obj;
    }
}
