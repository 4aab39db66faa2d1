using System.Globalization;
using System.Text;

namespace Kestrune.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line that went through <see cref="Log"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The single logger. Lines go to every attached sink (console, log file, a test capture).
/// Main-thread only, like the rest of the engine, but sink changes are guarded so that
/// tests running in parallel can attach their own capture.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    [ThreadStatic] private static List<LogEntry>? _capture;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>
    /// Captures every line written on the calling thread until the returned handle is disposed.
    /// </summary>
    public static LogCapture Capture() => new();

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        _capture?.Add(new LogEntry(level, message));
        if (level < MinimumLevel) return;
        var sinks = _sinks;
        foreach (var s in sinks) s.Write(level, message);
    }

    /// <summary>A test's view of the lines logged on its thread.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly List<LogEntry>? _previous;
        private readonly List<LogEntry> _lines = [];

        internal LogCapture()
        {
            _previous = _capture;
            _capture = _lines;
        }

        public IReadOnlyList<LogEntry> Entries => _lines;
        public IEnumerable<string> Lines => _lines.Select(l => l.Message);
        public bool Contains(string message) => _lines.Any(l => l.Message == message);
        public bool Any(Func<string, bool> predicate) => _lines.Any(l => predicate(l.Message));
        public int Count(string message) => _lines.Count(l => l.Message == message);
        public void Clear() => _lines.Clear();

        public void Dispose() => _capture = _previous;
    }
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes lines to standard output (errors to standard error), or all to standard error when there is no log file.</summary>
public sealed class ConsoleLogSink(bool allToStandardError = false) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level >= LogLevel.Error || allToStandardError) Console.Error.WriteLine(message);
        else Console.Out.WriteLine(message);
    }
}

/// <summary>
/// Appends time-stamped lines to a size-capped log file (<see cref="RotatingTextFile"/>): the time is
/// UTC and says so (<c>2026-12-25T11:22:08.123Z INFO message</c>). Continuation lines of a message
/// are indented with <c>"  | "</c>, so no message can pass for a line of its own.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly RotatingTextFile _file;
    private readonly StringBuilder _line = new(256);
    private bool _reported;

    public FileLogSink(string path, long maxBytes = RotatingTextFile.DefaultMaxBytes, int keptFiles = RotatingTextFile.DefaultKeptFiles)
    {
        _file = new RotatingTextFile(path, maxBytes, keptFiles);
    }

    /// <summary>The log file.</summary>
    public string path => _file.path;

    /// <summary>Why the file cannot be written, or null while it works.</summary>
    public string? failure => _file.failure;

    /// <summary>
    /// Writes the first line at once, so a folder that cannot hold the log is found at start-up;
    /// false (and <see cref="failure"/> set) when it cannot.
    /// </summary>
    public bool Open(string firstLine) => Write(LogLevel.Info, firstLine, report: false);

    public void Write(LogLevel level, string message) => Write(level, message, report: true);

    private bool Write(LogLevel level, string message, bool report)
    {
        string text;
        lock (_line)
        {
            _line.Clear();
            _line.Append(Clock.LogStampNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            _line.Append(' ').Append(LevelName(level)).Append(' ');
            foreach (var c in message)
            {
                if (c == '\r') continue;
                _line.Append(c);
                if (c == '\n') _line.Append("  | ");
            }
            text = _line.ToString();
        }
        if (_file.Append(text)) return true;
        if (report && !_reported)
        {
            _reported = true;
            Console.Error.WriteLine($"Log file '{_file.path}' cannot be written ({_file.failure}); logging to standard error only.");
        }
        return false;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        _ => "ERROR",
    };

    public void Dispose() => _file.Dispose();
}

/// <summary>Makes text that came from outside the program (a save file, a map, a server) safe to log.</summary>
public static class LogText
{
    /// <summary>The default cut for outside text in a log line.</summary>
    public const int DefaultMaxLength = 200;

    /// <summary>
    /// <paramref name="text"/> with line breaks, tabs and other control characters written as escapes
    /// (<c>\n</c>, <c>\u001b</c>) and cut to <paramref name="maxLength"/> characters, marking the cut with
    /// the number of characters left out. Null reads as "".
    /// </summary>
    public static string Outside(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool clean = text.Length <= maxLength;
        if (clean)
        {
            foreach (var c in text)
            {
                if (char.IsControl(c) || c is '\u2028' or '\u2029') { clean = false; break; }
            }
        }
        if (clean) return text;

        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 24);
        int i = 0;
        for (; i < text.Length && sb.Length < maxLength; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (i < text.Length) sb.Append("… (").Append(text.Length - i).Append(" more characters)");
        return sb.ToString();
    }
}
