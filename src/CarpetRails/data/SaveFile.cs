using System.Runtime.InteropServices;

namespace CarpetRails.Data;

/// <summary>
/// The save file on disk. A save never leaves a half-written file: the new game goes to a temporary
/// file beside the old one, is flushed to the disk and then moved over the old one in one step, the old
/// one staying as the backup. A file that cannot be read is moved aside, never overwritten.
/// </summary>
public sealed class SaveFile
{
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = ".tmp";
    public const string CorruptInfix = ".corrupt-";

    public SaveFile(string folder)
    {
        Folder = folder;
        // The game has always kept its file at the data folder followed by "/gameData.gd".
        Path = folder + "/" + SaveFileLayout.FileName;
    }

    public string Folder { get; }
    public string Path { get; }
    public string BackupPath => Path + BackupSuffix;
    public string TemporaryPath => Path + TemporarySuffix;

    /// <summary>Runs after the temporary file is on the disk and before it replaces the old file.</summary>
    internal Action AfterTemporaryWritten;

    public bool Exists => File.Exists(Path);

    /// <summary>Reads a saved game; any failure, of the disk or of the file, is a <see cref="SaveFileFormatException"/>.</summary>
    public static GameData Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return GameDataReader.Read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new SaveFileFormatException($"the file could not be opened: {e.Message}", e);
        }
    }

    /// <summary>Writes the whole game, replacing the old file in one step. Throws when the disk refuses.</summary>
    public void Write(GameData data)
    {
        try
        {
            using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                GameDataWriter.Write(stream, data);
                stream.Flush(flushToDisk: true);
            }
            AfterTemporaryWritten?.Invoke();
            if (File.Exists(Path))
            {
                File.Replace(TemporaryPath, Path, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TemporaryPath, Path);
            }
        }
        catch
        {
            TryDelete(TemporaryPath);
            throw;
        }
        FlushFolder(Folder);
    }

    /// <summary>Renames an unreadable file to "&lt;name&gt;.corrupt-&lt;local time&gt;"; the new path, or null when it could not be moved.</summary>
    public static string MoveAside(string path, DateTime now, out string error)
    {
        string stem = path + CorruptInfix + now.ToString("yyyy-MM-dd_HH-mm-ss");
        string target = stem;
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{stem}-{n}";
        }
        try
        {
            File.Move(path, target);
            error = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next save truncates it.
        }
    }

    // The rename is only durable once the folder's entry is on the disk too.
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser())
        {
            return;
        }
        try
        {
            int fd = NativeFiles.open(folder, 0);
            if (fd >= 0)
            {
                NativeFiles.fsync(fd);
                NativeFiles.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the file itself is flushed, which is the most this platform offers.
        }
    }

    private static class NativeFiles
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
