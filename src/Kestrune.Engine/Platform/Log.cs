using System.Globalization;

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

/// <summary>Writes lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level >= LogLevel.Error) Console.Error.WriteLine(message);
        else Console.Out.WriteLine(message);
    }
}

/// <summary>Appends time-stamped lines to a file, flushing each line so nothing is lost on a crash.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            _writer.Write(' ');
            _writer.Write(level.ToString().ToUpperInvariant());
            _writer.Write(' ');
            _writer.WriteLine(message);
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
