using System.Text;

namespace Kestrune.Engine;

/// <summary>
/// A text file that lines are appended to and that never grows past a size cap: when the next line
/// would pass it, the file becomes <c>NAME.1</c> (the older ones <c>NAME.2</c>, <c>NAME.3</c>, ...) and a
/// new one is started; the oldest beyond <see cref="keptFiles"/> is deleted. Each line is flushed, so
/// nothing is lost on a crash. Thread-safe.
/// </summary>
/// <remarks>
/// A file that cannot be opened or written is given up on: <see cref="Append"/> then returns false
/// and the caller reports it once. Opening is lazy, so a read-only folder fails on the first line,
/// not in the constructor.
/// </remarks>
public sealed class RotatingTextFile : IDisposable
{
    /// <summary>5 MB: days of play for the game's own log.</summary>
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    /// <summary>Old files kept next to the current one.</summary>
    public const int DefaultKeptFiles = 3;

    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _length;
    private bool _failed;

    public RotatingTextFile(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1L);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        this.path = Path.GetFullPath(path);
        this.maxBytes = maxBytes;
        this.keptFiles = keptFiles;
    }

    /// <summary>The current file.</summary>
    public string path { get; }

    public long maxBytes { get; }

    public int keptFiles { get; }

    /// <summary>Why the file was given up on, or null while it works.</summary>
    public string? failure { get; private set; }

    /// <summary>The name of the <paramref name="n"/>th older file (1 is the most recent).</summary>
    public string OldPath(int n) => path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Appends <paramref name="line"/> and a line break; false once the file has failed.</summary>
    public bool Append(string line)
    {
        lock (_gate)
        {
            if (_failed) return false;
            try
            {
                long bytes = Utf8.GetByteCount(line) + 1;
                _writer ??= Open();
                // A single line longer than the cap still goes in, alone in its file.
                if (_length > 0 && _length + bytes > maxBytes)
                {
                    _writer.Dispose();
                    _writer = null;
                    Rotate();
                    _writer = Open();
                }
                _writer.Write(line);
                _writer.Write('\n');
                _writer.Flush();
                _length += bytes;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _failed = true;
                failure = e.Message;
                try { _writer?.Dispose(); } catch (IOException) { }
                _writer = null;
                return false;
            }
        }
    }

    private StreamWriter Open()
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(path) && new FileInfo(path).Length >= maxBytes) Rotate();
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _length = stream.Length;
        return new StreamWriter(stream, Utf8);
    }

    private void Rotate()
    {
        if (keptFiles == 0)
        {
            File.Delete(path);
            return;
        }
        File.Delete(OldPath(keptFiles));
        for (int n = keptFiles - 1; n >= 1; n--)
        {
            if (File.Exists(OldPath(n))) File.Move(OldPath(n), OldPath(n + 1));
        }
        File.Move(path, OldPath(1));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _failed = true;
            _writer?.Dispose();
            _writer = null;
        }
    }
}
