using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrune.Engine;

/// <summary>
/// The desktop key-value store: the values of a <see cref="MemoryStore"/> persisted as one JSON file
/// in the data folder.
/// </summary>
/// <remarks>
/// <para><b>File format</b> (UTF-8, keys in ordinal order):</para>
/// <code>
/// {
///   "format": 1,
///   "values": {
///     "Coins":  { "int": 300 },
///     "Volume": { "float": 0.8 },
///     "Name":   { "string": "Ada" }
///   }
/// }
/// </code>
/// <para>Each value is an object with exactly one member naming its type: <c>int</c> (a whole JSON
/// number in the 32-bit range), <c>float</c> (a JSON number; the strings <c>"NaN"</c>,
/// <c>"Infinity"</c> and <c>"-Infinity"</c> stand for the values JSON cannot write) or <c>string</c>.
/// Unknown members of the root object are ignored.</para>
/// <para><b>Writing.</b> The whole file is written to <c>save.json.tmp</c> in the same folder, flushed
/// to disk, then renamed over <c>save.json</c>; the file it replaces becomes <c>save.json.bak</c>, the
/// last good copy. A crash at any point leaves either the old or the new file, never a half-written
/// one. Changes are written once they have settled: <see cref="writeDelay"/> seconds of real time
/// with no further change, or at most <see cref="maxWriteDelay"/> seconds after the first unsaved
/// change while changes keep coming. Time only advances through <see cref="Tick"/>, which the app
/// calls once per frame with the unscaled (real) frame time; no background thread ever touches the
/// store. <see cref="Save"/> writes pending changes at once (the save moments: level end, going to
/// the background, quitting); <see cref="Dispose"/> does the same.</para>
/// <para><b>Recovery.</b> A file that is empty, truncated, not JSON, of an unknown format or with values
/// of the wrong shape never stops start-up and is never deleted: it is moved aside to
/// <c>save.json.corrupt-YYYYMMDD-HHMMSS</c>, one log line names it, the reason and the new name, and the
/// store loads <c>save.json.bak</c> when that reads cleanly, otherwise starts from defaults. A readable
/// file with a few malformed entries loads the rest; the bad entries are named in one log line and the
/// raw file is copied aside the same way. When <c>save.json</c> is missing but the last good copy
/// exists, the copy is loaded (a crash can leave that state after a recovery).</para>
/// <para>Main thread only, like the rest of the engine. One process per data folder.</para>
/// </remarks>
public sealed class FileStore : MemoryStore, IDisposable
{
    /// <summary>The format number written in every file and the only one read.</summary>
    public const int FormatVersion = 1;

    /// <summary>The default file name inside the data folder.</summary>
    public const string DefaultFileName = "save.json";

    /// <summary>How long a failed write waits before it is tried again (seconds of real time).</summary>
    public const float RetryDelay = 5f;

    private float _quiet;
    private float _pending;
    private float _holdOff;
    private bool _failing;
    private bool _loading;
    private readonly List<string> _movedAside = [];

    /// <summary>
    /// Opens (or creates) the store file <paramref name="fileName"/> in <paramref name="directory"/> and loads it.
    /// With <paramref name="memoryOnly"/> the file is read but never written (a read-only data folder): changes last for this run.
    /// </summary>
    public FileStore(string directory, string fileName = DefaultFileName, float writeDelay = 0.5f, bool memoryOnly = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (fileName.IndexOfAny(['/', '\\']) >= 0) throw new ArgumentException($"'{fileName}' must be a bare file name.", nameof(fileName));
        this.directory = Path.GetFullPath(directory);
        path = Path.Combine(this.directory, fileName);
        backupPath = path + ".bak";
        temporaryPath = path + ".tmp";
        this.writeDelay = writeDelay;
        this.memoryOnly = memoryOnly;
        Changed += OnChanged;
        Load();
    }

    /// <summary>The folder holding the store file.</summary>
    public string directory { get; }

    /// <summary>The store file.</summary>
    public string path { get; }

    /// <summary>The last good copy, kept next to the store file.</summary>
    public string backupPath { get; }

    /// <summary>Where each write goes before it is renamed over <see cref="path"/>.</summary>
    public string temporaryPath { get; }

    /// <summary>Seconds of real time with no change after which pending changes are written (default 0.5).</summary>
    public float writeDelay
    {
        get;
        set => field = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Longest wait, in seconds of real time, from the first unsaved change to its write while changes keep coming (default 2).</summary>
    public float maxWriteDelay
    {
        get;
        set => field = float.IsFinite(value) && value > 0f ? value : 0f;
    } = 2f;

    /// <summary>The file is read but never written; the caller has told the player once that progress lasts for this run.</summary>
    public bool memoryOnly { get; }

    /// <summary>True while there are changes not yet on disk.</summary>
    public bool isDirty { get; private set; }

    /// <summary>Number of completed writes of the file.</summary>
    public int writeCount { get; private set; }

    /// <summary>The file the values were restored from when the store file itself was bad or missing; otherwise null.</summary>
    public string? restoredFrom { get; private set; }

    /// <summary>Files this store moved or copied aside at load because they could not be read cleanly.</summary>
    public IReadOnlyList<string> movedAside => _movedAside;

    /// <summary>
    /// Advances the write timer by one frame of real time and writes pending changes once they are due.
    /// Call it every frame with the unscaled frame time (it ignores the game's time scale on purpose:
    /// a paused game must still save).
    /// </summary>
    public void Tick(float unscaledDelta)
    {
        if (!isDirty) return;
        if (float.IsFinite(unscaledDelta) && unscaledDelta > 0f)
        {
            _quiet += unscaledDelta;
            _pending += unscaledDelta;
            _holdOff -= unscaledDelta;
        }
        if (_holdOff > 0f) return;
        if (_quiet >= writeDelay || _pending >= maxWriteDelay) Write();
    }

    /// <summary>Writes pending changes now (also when a timer is running). Never throws; a failure is logged.</summary>
    public override void Save()
    {
        base.Save();
        if (isDirty || !File.Exists(path)) Write();
    }

    /// <summary>Writes pending changes; the store stays usable afterwards.</summary>
    public void Dispose()
    {
        if (isDirty) Write();
    }

    private void OnChanged()
    {
        if (_loading) return;
        if (!isDirty) _pending = 0f;
        isDirty = true;
        _quiet = 0f;
    }

    // ---------------------------------------------------------------- writing

    private bool Write()
    {
        if (memoryOnly)
        {
            isDirty = false;
            _quiet = _pending = 0f;
            return false;
        }
        try
        {
            Directory.CreateDirectory(directory);
            var bytes = Serialize(values);
            using (var fs = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            // Replace keeps the file being replaced as the last good copy (every file we replace was
            // either written by us or read cleanly at load).
            if (File.Exists(path)) File.Replace(temporaryPath, path, backupPath, ignoreMetadataErrors: true);
            else File.Move(temporaryPath, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temporaryPath);
            // One line per run of failures, not one per retry.
            if (!_failing) Log.Error($"Could not write the save file '{path}': {e.Message}. The changes are kept in memory and the write is retried.");
            _failing = true;
            _holdOff = RetryDelay;
            return false;
        }
        if (_failing) Log.Info($"Save file '{path}' written again after earlier failures.");
        _failing = false;
        _holdOff = 0f;
        isDirty = false;
        _quiet = _pending = 0f;
        writeCount++;
        return true;
    }

    internal static byte[] Serialize(SortedDictionary<string, object> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteNumber("int", i);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumber("float", f);
                        break;
                    case float f:
                        w.WriteString("float", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("string", (string)value);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    // ---------------------------------------------------------------- loading

    private void Load()
    {
        _loading = true;
        try
        {
            TryDelete(temporaryPath); // a write that never reached its rename
            LoadFiles();
        }
        finally
        {
            _loading = false;
        }
    }

    private void LoadFiles()
    {
        var mainExists = File.Exists(path);
        if (mainExists)
        {
            var main = ReadFile(path);
            if (main.error == null)
            {
                Apply(main.values);
                if (main.badEntries.Count > 0)
                {
                    var copy = SetAside(path, copy: true, out var copyError);
                    Log.Warning($"Save file '{path}': skipped {Describe(main.badEntries)}; "
                        + (copy != null ? $"the original file was copied to '{copy}'." : $"could not copy the original file aside ({copyError})."));
                }
                return;
            }

            var moved = SetAside(path, copy: false, out var moveError);
            var line = new StringBuilder();
            line.Append("Save file '").Append(path).Append("' is unreadable (").Append(main.error).Append("); ");
            line.Append(moved != null ? $"moved it to '{moved}'" : $"could not move it aside ({moveError})");
            var restored = TryRestoreBackup(line);
            if (restored) Log.Warning(line.ToString());
            else Log.Error(line.ToString());
            return;
        }

        if (File.Exists(backupPath))
        {
            var line = new StringBuilder();
            line.Append("Save file '").Append(path).Append("' is missing");
            var restored = TryRestoreBackup(line);
            if (restored) Log.Warning(line.ToString());
            else Log.Error(line.ToString());
        }
    }

    /// <summary>Loads the last good copy if it reads cleanly, finishing the log line either way.</summary>
    private bool TryRestoreBackup(StringBuilder line)
    {
        if (!File.Exists(backupPath))
        {
            line.Append("; there is no last good copy, starting from defaults.");
            return false;
        }
        var bak = ReadFile(backupPath);
        if (bak.error != null)
        {
            var moved = SetAside(backupPath, copy: false, out var moveError);
            line.Append("; the last good copy '").Append(backupPath).Append("' is unreadable too (").Append(bak.error).Append(") and ");
            line.Append(moved != null ? $"was moved to '{moved}'" : $"could not be moved aside ({moveError})");
            line.Append("; starting from defaults.");
            return false;
        }
        Apply(bak.values);
        restoredFrom = backupPath;
        line.Append("; restored the last good copy '").Append(backupPath).Append('\'');
        if (bak.badEntries.Count > 0) line.Append(" (skipped ").Append(Describe(bak.badEntries)).Append(')');
        line.Append('.');
        // Put the restored values back under the usual name at the next write.
        isDirty = true;
        _quiet = _pending = 0f;
        return true;
    }

    private void Apply(List<KeyValuePair<string, object>> loaded)
    {
        values.Clear();
        foreach (var (k, v) in loaded) values[k] = v;
    }

    internal readonly record struct ReadResult(string? error, List<KeyValuePair<string, object>> values, List<string> badEntries);

    private static ReadResult ReadFile(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult($"cannot be read: {e.Message}", [], []);
        }
        return Parse(bytes);
    }

    /// <summary>Parses the bytes of a store file; <c>error</c> is set when the file as a whole is unusable.</summary>
    internal static ReadResult Parse(byte[] data)
    {
        var values = new List<KeyValuePair<string, object>>();
        var bad = new List<string>();
        var start = data.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        if (IsBlank(data.AsSpan(start))) return new ReadResult("the file is empty", values, bad);

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data.AsMemory(start), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            return new ReadResult($"not valid JSON: {e.Message}", values, bad);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new ReadResult($"the top level is {Kind(root)}, not an object", values, bad);
            if (!root.TryGetProperty("format", out var format)) return new ReadResult("no \"format\" number", values, bad);
            if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version))
                return new ReadResult($"\"format\" is {Kind(format)}, not a whole number", values, bad);
            if (version != FormatVersion) return new ReadResult($"unknown format {version}, expected {FormatVersion}", values, bad);
            if (!root.TryGetProperty("values", out var entries)) return new ReadResult("no \"values\" object", values, bad);
            if (entries.ValueKind != JsonValueKind.Object) return new ReadResult($"\"values\" is {Kind(entries)}, not an object", values, bad);

            foreach (var entry in entries.EnumerateObject())
            {
                var problem = ReadEntry(entry.Value, out var value);
                if (problem == null) values.Add(new(entry.Name, value!));
                else bad.Add($"'{LogText.Outside(entry.Name, 80)}': {problem}");
            }
        }
        return new ReadResult(null, values, bad);
    }

    private static string? ReadEntry(JsonElement e, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return $"{Kind(e)} instead of a typed value";
        JsonProperty typed = default;
        var count = 0;
        foreach (var p in e.EnumerateObject())
        {
            typed = p;
            count++;
        }
        if (count != 1) return count == 0 ? "no type" : "more than one type";
        var v = typed.Value;
        switch (typed.Name)
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) { value = i; return null; }
                return $"int value is {Kind(v)}, not a whole 32-bit number";
            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) { value = f; return null; }
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": value = float.NaN; return null;
                        case "Infinity": value = float.PositiveInfinity; return null;
                        case "-Infinity": value = float.NegativeInfinity; return null;
                    }
                }
                return $"float value is {Kind(v)}, not a number";
            case "string":
                if (v.ValueKind == JsonValueKind.String) { value = v.GetString() ?? ""; return null; }
                return $"string value is {Kind(v)}, not a string";
            default:
                return $"unknown type \"{LogText.Outside(typed.Name, 40)}\"";
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {Truncate(e.GetRawText())}",
        JsonValueKind.Number => $"the number {Truncate(e.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Truncate(string s) => s.Length <= 24 ? s : s[..21] + "...";

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    private static string Describe(List<string> bad)
    {
        const int Shown = 5;
        var sb = new StringBuilder();
        sb.Append(bad.Count).Append(bad.Count == 1 ? " bad entry (" : " bad entries (");
        for (var i = 0; i < bad.Count && i < Shown; i++)
        {
            if (i > 0) sb.Append("; ");
            sb.Append(bad[i]);
        }
        if (bad.Count > Shown) sb.Append("; and ").Append(bad.Count - Shown).Append(" more");
        return sb.Append(')').ToString();
    }

    /// <summary>Moves (or copies) a file to <c>NAME.corrupt-YYYYMMDD-HHMMSS</c>; the new path, or null with the reason.</summary>
    private string? SetAside(string file, bool copy, out string? error)
    {
        error = null;
        var stamp = Clock.UtcNow.ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{file}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{file}.corrupt-{stamp}-{n}";
        try
        {
            if (copy) File.Copy(file, target);
            else File.Move(file, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        _movedAside.Add(target);
        return target;
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write truncates it.
        }
    }
}
