using System.Text.Json;

namespace Kestrune;

/// <summary>JSON text of a bare array, through an object-only serialiser's wrapper.</summary>
public static class JsonUtilityArray
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public sealed class ObjectJson<T>
    {
        public T[] data = [];
    }

    /// <summary>The bare JSON array of <paramref name="data"/>.</summary>
    public static string ToJson<T>(T[] data)
    {
        var text = JsonSerializer.Serialize(new ObjectJson<T> { data = data }, Options);
        return text[8..^1];
    }

    /// <summary>The array of a bare JSON array.</summary>
    public static T[] FromJson<T>(string str)
    {
        var wrapper = JsonSerializer.Deserialize<ObjectJson<T>>("{\"data\":" + str + "}", Options);
        return wrapper?.data ?? [];
    }
}
