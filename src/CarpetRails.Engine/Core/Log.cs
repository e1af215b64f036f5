namespace CarpetRails.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine log: kept in memory for tests, echoed to the console and written to a file in the data
/// folder. Each run starts a fresh file and keeps the one before beside it, and a file stops growing at
/// <see cref="MaxFileBytes"/>, so a long session or a message repeated every frame never fills the disk.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const long MaxFileBytes = 4L * 1024 * 1024;
    public const string PreviousSuffix = ".previous";

    private readonly List<LogEntry> _entries = new();
    private readonly bool _echo;
    private readonly long _maxFileBytes;
    private StreamWriter _file;
    private long _fileBytes;

    public IReadOnlyList<LogEntry> Entries => _entries;
    public string FilePath { get; }
    /// <summary>Where the previous run's log is kept.</summary>
    public string PreviousFilePath => FilePath == null ? null : FilePath + PreviousSuffix;
    public event Action<LogEntry> Written;

    internal EngineLog(bool echoToConsole, string filePath, long maxFileBytes = MaxFileBytes)
    {
        _echo = echoToConsole;
        _maxFileBytes = maxFileBytes;
        FilePath = filePath;
        if (filePath == null) return;
        try
        {
            if (File.Exists(filePath)) File.Move(filePath, PreviousFilePath, overwrite: true);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] The log file {filePath} couldn't be opened: {e.Message}");
        }
    }

    /// <summary>Lines that open the file (what ran, where): written to the file only.</summary>
    public void WriteHeader(IEnumerable<string> lines)
    {
        foreach (string line in lines) WriteToFile(line);
    }

    private void WriteToFile(string line)
    {
        if (_file == null) return;
        try
        {
            long size = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes + size > _maxFileBytes)
            {
                _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [warning] The log reached its limit of {_maxFileBytes / 1024} KB; later lines go to the console only.");
                _file.Dispose();
                _file = null;
                return;
            }
            _file.WriteLine(line);
            _fileBytes += size;
        }
        catch (IOException)
        {
            _file = null;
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
        WriteToFile($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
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
