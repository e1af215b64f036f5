namespace CarpetRails.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The engine log: kept in memory for tests, echoed to the console and appended to a file in the data folder.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly bool _echo;
    private StreamWriter _file;

    public IReadOnlyList<LogEntry> Entries => _entries;
    public string FilePath { get; }
    public event Action<LogEntry> Written;

    internal EngineLog(bool echoToConsole, string filePath)
    {
        _echo = echoToConsole;
        FilePath = filePath;
        if (filePath == null) return;
        try
        {
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] The log file {filePath} couldn't be opened: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        int frame = World.CurrentOrNull?.Time.FrameCount ?? 0;
        var entry = new LogEntry(level, message, frame);
        _entries.Add(entry);
        string line = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" } + message;
        if (_echo)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
        catch (IOException) { _file = null; }
        Written?.Invoke(entry);
    }

    public bool Contains(string message) => _entries.Any(e => e.Message == message);
    public int Count(string message) => _entries.Count(e => e.Message == message);
    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>The log of the running world.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        World w = World.CurrentOrNull;
        if (w != null) w.Log.Write(level, message);
        else Console.WriteLine($"[{level}] {message}");
    }
}
