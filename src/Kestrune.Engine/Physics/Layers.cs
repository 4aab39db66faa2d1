namespace Kestrune.Engine;

/// <summary>
/// The 32 collision layers: an object's <see cref="SceneObject.layer"/> picks one, names are given by
/// the content once at start-up, and each world's <see cref="PhysicsWorld"/> holds the matrix of
/// which layers meet. Masks are bit sets of layers (bit n for layer n).
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    /// <summary>A mask with every layer.</summary>
    public const int AllMask = ~0;

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        return names;
    }

    /// <summary>Names layer <paramref name="layer"/>; naming the same layer the same way again does nothing.</summary>
    public static void Name(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!IsValid(layer)) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        lock (Names)
        {
            int other = Array.IndexOf(Names, name);
            if (other >= 0 && other != layer) throw new InvalidOperationException($"layer name '{name}' is already layer {other}");
            Names[layer] = name;
        }
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (Names) return Array.IndexOf(Names, name);
    }

    /// <summary>The layer's name ("" when unnamed or out of range).</summary>
    public static string LayerToName(int layer)
    {
        if (!IsValid(layer)) return "";
        lock (Names) return Names[layer];
    }

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) Log.Error($"Layers: no layer named '{n}'");
            else mask |= 1 << l;
        }
        return mask;
    }

    public static bool IsValid(int layer) => (uint)layer < Count;
}
