using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>A problem in a map file: which file, where (JSON path and line), and what.</summary>
public sealed record MapError(string file, string path, int line, string message)
{
    /// <summary>"Maps/Map3.json: $.enemies[3].kind (line 42): unknown enemy kind 'Bubel'".</summary>
    public override string ToString() =>
        line > 0 ? $"{file}: {path} (line {line}): {message}" : $"{file}: {path}: {message}";
}

/// <summary>Thrown by <see cref="MapJson.Parse"/> and <see cref="MapLoader.Load"/> for a file that cannot become a map.</summary>
public sealed class MapFormatException(IReadOnlyList<MapError> errors)
    : Exception(errors.Count == 0 ? "Bad map" : errors[0] + (errors.Count > 1 ? $" (and {errors.Count - 1} more)" : ""))
{
    public IReadOnlyList<MapError> errors { get; } = errors;
}

/// <summary>Reading map files: serializer settings, value converters and line lookup for error messages.</summary>
public static class MapJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            WriteIndented = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            // Shapes generated at build time: by reflection the first map took 35-40 ms to read, in the first frame.
            TypeInfoResolver = MapJsonShapes.Default,
        };
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new ColorConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>A parsed document with the line of every value, for validation messages.</summary>
    public sealed record Parsed(MapData map, string file)
    {
        private readonly byte[] _bytes = [];
        private IReadOnlyDictionary<string, int>? _lines;

        internal Parsed(MapData map, byte[] bytes, string file) : this(map, file) => _bytes = bytes;

        /// <summary>
        /// Every value's JSON path and line, indexed on first use: only a file with a problem needs it,
        /// and naming every value of a large map cost more than reading it.
        /// </summary>
        public IReadOnlyDictionary<string, int> lines => _lines ??= IndexLines(_bytes);

        /// <summary>The line of a JSON path, or of its nearest ancestor that exists (a missing field: its object).</summary>
        public int LineOf(string path)
        {
            for (var p = path; p.Length > 0; p = Parent(p))
                if (lines.TryGetValue(p, out var l)) return l;
            return 0;
        }

        private static string Parent(string p)
        {
            var i = Math.Max(p.LastIndexOf('.'), p.LastIndexOf('['));
            return i <= 0 ? "" : p[..i];
        }
    }

    /// <summary>Parses the text of <paramref name="file"/>; bad JSON or a value of the wrong type throws <see cref="MapFormatException"/>.</summary>
    public static Parsed Parse(string text, string file)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        MapData? map;
        try
        {
            map = JsonSerializer.Deserialize<MapData>(bytes, Options);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? (int)l + 1 : 0;
            throw new MapFormatException([new MapError(file, e.Path ?? "$", line, CleanMessage(e.Message))]);
        }
        if (map == null) throw new MapFormatException([new MapError(file, "$", 1, "the file holds no map object")]);
        return new Parsed(map, bytes, file);
    }

    public static string Serialize(MapData map) => JsonSerializer.Serialize(map, Options);

    // The serializer appends its own " Path: ... | LineNumber: ..." tail; we report those separately.
    private static string CleanMessage(string message)
    {
        var i = message.IndexOf(" Path: ", StringComparison.Ordinal);
        var m = i >= 0 ? message[..i] : message;
        return m.TrimEnd();
    }

    /// <summary>Maps every value's JSON path ($.enemies[3].kind) to its 1-based line.</summary>
    internal static Dictionary<string, int> IndexLines(ReadOnlySpan<byte> bytes)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        // Line starts, to turn byte offsets into line numbers.
        var starts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') starts.Add(i + 1);

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Each open container: its path, whether it is an array, and the next element index.
        var stack = new List<(string path, bool array, int next)>();
        string? pendingName = null;
        while (reader.Read())
        {
            var token = reader.TokenType;
            if (token == JsonTokenType.PropertyName)
            {
                pendingName = reader.GetString();
                continue;
            }
            if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                stack.RemoveAt(stack.Count - 1);
                continue;
            }
            string path;
            if (stack.Count == 0) path = "$";
            else
            {
                var top = stack[^1];
                if (top.array)
                {
                    path = top.path + "[" + top.next.ToString(CultureInfo.InvariantCulture) + "]";
                    stack[^1] = (top.path, true, top.next + 1);
                }
                else path = top.path + "." + pendingName;
            }
            var line = LineAt(starts, (int)reader.TokenStartIndex);
            lines.TryAdd(path, line);
            if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                stack.Add((path, token == JsonTokenType.StartArray, 0));
        }
        return lines;
    }

    private static int LineAt(List<int> starts, int offset)
    {
        var i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>[x, y, z]; for a scale a single number means the same on every axis.</summary>
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                var s = reader.GetSingle();
                return new Vector3(s, s, s);
            }
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a vector [x, y, z]");
            Span<float> v = stackalloc float[3];
            var n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a number in the vector [x, y, z]");
                if (n < 3) v[n] = reader.GetSingle();
                n++;
            }
            if (n != 3) throw new JsonException($"expected 3 numbers in the vector [x, y, z], got {n}");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(MathF.Round(value.X, 3));
            writer.WriteNumberValue(MathF.Round(value.Y, 3));
            writer.WriteNumberValue(MathF.Round(value.Z, 3));
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("expected a colour \"#RRGGBB\"");
            var s = reader.GetString();
            if (!Color.TryParseHtmlString(s, out var c)) throw new JsonException($"'{s}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
            return c;
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToHtml(value.a < 0.999f));
    }
}

/// <summary>The map file's JSON shapes, generated when the game is built (the converters come from <see cref="MapJson.Options"/>).</summary>
[JsonSerializable(typeof(MapData))]
internal sealed partial class MapJsonShapes : JsonSerializerContext;
