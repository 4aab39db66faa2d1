using System.Reflection;
using System.Text;

namespace Kestrune.Engine;

/// <summary>
/// A set of resources addressed by path ("Maps/Map0", "KRManager", "Sounds/Effects/Win"). Content registers a
/// builder per path (called once, on first use, the result cached) or a text asset; text assets come
/// one by one, from the embedded resources of an assembly, or from a folder on disk.
/// </summary>
/// <remarks>
/// Paths use '/' (a '\' is read as '/'), have no leading or trailing '/', and are case-sensitive.
/// Registration and loading may happen from any thread. A builder runs outside the lock, so it may
/// load other resources; if two threads build the same path at once, the first result stored wins
/// and both get it.
/// </remarks>
public sealed class ResourceRegistry
{
    private readonly object Gate = new();
    private readonly Dictionary<string, Func<object>> Builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset> Texts = new(StringComparer.Ordinal);

    // Paths being built on this thread, to turn a builder that needs itself into an error instead of a stack overflow.
    [ThreadStatic] private static HashSet<string>? _building;

    /// <summary>Registers (or replaces) the builder of a path; a result already built is forgotten.</summary>
    public void Register(string path, Func<object> builder)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(builder);
        var p = Normalize(path);
        lock (Gate)
        {
            Builders[p] = builder;
            Cache.Remove(p);
        }
    }

    /// <summary>Registers (or replaces) a text asset (a JSON file, a string table) under a path.</summary>
    public void RegisterText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = Normalize(path);
        lock (Gate) Texts[p] = new TextAsset(p, text ?? "");
    }

    /// <summary>
    /// Registers every embedded resource of <paramref name="assembly"/> whose logical name starts with
    /// <paramref name="prefix"/> as a text asset, under its name without the prefix and without the
    /// extension: "assets/Maps/Map0.json" becomes "Maps/Map0". Returns how many were registered.
    /// </summary>
    /// <remarks>
    /// MSBuild names embedded files "RootNamespace.folder.file.ext" unless told otherwise; content
    /// projects set <c>LogicalName="assets/%(RecursiveDir)%(Filename)%(Extension)"</c> so that the
    /// folder structure survives.
    /// </remarks>
    public int RegisterEmbeddedTexts(Assembly assembly, string prefix = "assets/")
    {
        ArgumentNullException.ThrowIfNull(assembly);
        prefix = (prefix ?? "").Replace('\\', '/');
        var names = assembly.GetManifestResourceNames();
        Array.Sort(names, StringComparer.Ordinal);
        var count = 0;
        foreach (var name in names)
        {
            var logical = name.Replace('\\', '/');
            if (!logical.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var path = WithoutExtension(Normalize(logical[prefix.Length..]));
            if (path.Length == 0) continue;
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream == null) continue;
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            RegisterText(path, reader.ReadToEnd());
            count++;
        }
        return count;
    }

    /// <summary>
    /// Registers every file under <paramref name="directory"/> (and its subfolders; hidden files
    /// excepted) as a text asset,
    /// under its relative path without the extension ("Maps/Map0.json" becomes "Maps/Map0"), placed
    /// inside <paramref name="folder"/> when given. Returns how many were registered.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public int RegisterTextFolder(string directory, string folder = "")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var root = Path.GetFullPath(directory);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Resource folder '{root}' does not exist.");
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var mount = Normalize(folder ?? "");
        var count = 0;
        foreach (var file in files)
        {
            if (Path.GetFileName(file).StartsWith('.')) continue; // editor and OS droppings
            var relative = WithoutExtension(Normalize(Path.GetRelativePath(root, file)));
            if (relative.Length == 0) continue;
            RegisterText(mount.Length == 0 ? relative : mount + "/" + relative, File.ReadAllText(file));
            count++;
        }
        return count;
    }

    /// <summary>True when a builder or a text asset is registered under the path.</summary>
    public bool Exists(string path)
    {
        var p = Normalize(path ?? "");
        lock (Gate) return Builders.ContainsKey(p) || Texts.ContainsKey(p);
    }

    /// <summary>
    /// The resource at a path as <typeparamref name="T"/>, or null when absent or of another type.
    /// <see cref="TextAsset"/> and <see cref="string"/> read the text asset; other types the built
    /// object (a template <see cref="SceneObject"/>, a table), else the text asset if it fits.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (path == null) return null;
        var p = Normalize(path);
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(string))
        {
            TextAsset? asset;
            lock (Gate) Texts.TryGetValue(p, out asset);
            if (asset == null) return null;
            return typeof(T) == typeof(string) ? (T)(object)asset.text : (T)(object)asset;
        }
        object? value;
        Func<object>? builder;
        lock (Gate)
        {
            if (Cache.TryGetValue(p, out value)) return value as T;
            Builders.TryGetValue(p, out builder);
            if (builder == null)
            {
                Texts.TryGetValue(p, out var text);
                return text as T;
            }
        }
        value = Build(p, builder);
        if (value == null) return null;
        lock (Gate)
        {
            // Another thread may have finished first, or the builder been replaced meanwhile.
            if (Cache.TryGetValue(p, out var first)) return first as T;
            if (Builders.TryGetValue(p, out var current) && current == builder) Cache[p] = value;
        }
        return value as T;
    }

    private static object? Build(string path, Func<object> builder)
    {
        var building = _building ??= new HashSet<string>(StringComparer.Ordinal);
        if (!building.Add(path))
        {
            Log.Error($"Resource '{path}' needs itself while being built.");
            return null;
        }
        try
        {
            var value = builder();
            if (value == null) Log.Error($"Resource '{path}' built nothing.");
            return value;
        }
        catch (Exception e)
        {
            Log.Error($"Resource '{path}' failed to build: {e.Message}");
            return null;
        }
        finally
        {
            building.Remove(path);
        }
    }

    /// <summary>
    /// Every resource of type <typeparamref name="T"/> directly inside a folder (not in its subfolders),
    /// ordered by path with ordinal comparison ("Map10" sorts before "Map2").
    /// </summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var paths = PathsIn(folder);
        var result = new List<T>(paths.Length);
        foreach (var path in paths)
        {
            var r = Load<T>(path);
            if (r != null) result.Add(r);
        }
        return [.. result];
    }

    /// <summary>The registered paths directly inside a folder, in ordinal order.</summary>
    public string[] PathsIn(string folder)
    {
        var prefix = Normalize(folder ?? "");
        if (prefix.Length > 0) prefix += "/";
        var found = new SortedSet<string>(StringComparer.Ordinal);
        lock (Gate)
        {
            foreach (var k in Builders.Keys)
                if (IsDirectlyIn(k, prefix)) found.Add(k);
            foreach (var k in Texts.Keys)
                if (IsDirectlyIn(k, prefix)) found.Add(k);
        }
        return [.. found];
    }

    private static bool IsDirectlyIn(string path, string prefix) =>
        path.StartsWith(prefix, StringComparison.Ordinal) && path.Length > prefix.Length && path.IndexOf('/', prefix.Length) < 0;

    /// <summary>
    /// Forgets the built object of a path, keeping its registration: the next <see cref="Load{T}"/>
    /// builds it again. Returns false when nothing was built.
    /// </summary>
    public bool Unload(string path)
    {
        var p = Normalize(path ?? "");
        lock (Gate) return Cache.Remove(p);
    }

    /// <summary>Forgets a path entirely: its builder, its built object and its text. Returns false when it was unknown.</summary>
    public bool Unregister(string path)
    {
        var p = Normalize(path ?? "");
        lock (Gate)
        {
            var any = Builders.Remove(p);
            any |= Texts.Remove(p);
            Cache.Remove(p);
            return any;
        }
    }

    /// <summary>Forgets every built object, keeping the registrations.</summary>
    public void UnloadAll()
    {
        lock (Gate) Cache.Clear();
    }

    /// <summary>Forgets everything registered.</summary>
    public void Clear()
    {
        lock (Gate)
        {
            Builders.Clear();
            Cache.Clear();
            Texts.Clear();
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string WithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') + 1 ? path[..dot] : path;
    }
}

/// <summary>A text resource (JSON, a string table).</summary>
[SharedAsset]
public sealed class TextAsset(string name, string text)
{
    /// <summary>The path it was registered under.</summary>
    public string name { get; } = name;
    public string text { get; } = text;
    public override string ToString() => text;
}

/// <summary>
/// The resources of the current world (<see cref="World.resources"/>), or of the process where no
/// world is current on this thread. Each world has its own registry, so worlds on different threads
/// (tests in parallel) never see each other's templates.
/// </summary>
public static class Resources
{
    /// <summary>The registry used where no world is current.</summary>
    public static readonly ResourceRegistry Shared = new();

    /// <summary>The registry every call below goes to.</summary>
    public static ResourceRegistry registry => World.Current?.resources ?? Shared;

    /// <inheritdoc cref="ResourceRegistry.Register"/>
    public static void Register(string path, Func<object> builder) => registry.Register(path, builder);

    /// <inheritdoc cref="ResourceRegistry.RegisterText"/>
    public static void RegisterText(string path, string text) => registry.RegisterText(path, text);

    /// <inheritdoc cref="ResourceRegistry.RegisterEmbeddedTexts"/>
    public static int RegisterEmbeddedTexts(Assembly assembly, string prefix = "assets/") => registry.RegisterEmbeddedTexts(assembly, prefix);

    /// <inheritdoc cref="ResourceRegistry.RegisterTextFolder"/>
    public static int RegisterTextFolder(string directory, string folder = "") => registry.RegisterTextFolder(directory, folder);

    /// <inheritdoc cref="ResourceRegistry.Exists"/>
    public static bool Exists(string path) => registry.Exists(path);

    /// <inheritdoc cref="ResourceRegistry.Load{T}"/>
    public static T? Load<T>(string path) where T : class => registry.Load<T>(path);

    /// <inheritdoc cref="ResourceRegistry.LoadAll{T}"/>
    public static T[] LoadAll<T>(string folder) where T : class => registry.LoadAll<T>(folder);

    /// <inheritdoc cref="ResourceRegistry.PathsIn"/>
    public static string[] PathsIn(string folder) => registry.PathsIn(folder);

    /// <inheritdoc cref="ResourceRegistry.Unload"/>
    public static bool Unload(string path) => registry.Unload(path);

    /// <inheritdoc cref="ResourceRegistry.Unregister"/>
    public static bool Unregister(string path) => registry.Unregister(path);

    /// <inheritdoc cref="ResourceRegistry.UnloadAll"/>
    public static void UnloadAll() => registry.UnloadAll();

    /// <inheritdoc cref="ResourceRegistry.Clear"/>
    public static void Clear() => registry.Clear();
}
