using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace CarpetRails.Engine;

/// <summary>The steps of an atomic write, in order; a test can make any of them fail.</summary>
public enum AtomicFileStep
{
    /// <summary>The new contents go to the temporary file beside the target.</summary>
    WriteTemporary,
    /// <summary>The temporary file is flushed to the disk.</summary>
    FlushTemporary,
    /// <summary>The checksum file of the new contents is written.</summary>
    WriteChecksum,
    /// <summary>The file being replaced gets a second name, the backup to be.</summary>
    LinkBackup,
    /// <summary>The temporary file takes the target's name.</summary>
    Replace,
    /// <summary>The backup to be takes the backup's name.</summary>
    ReplaceBackup,
}

/// <summary>What a checksum file says about a file's contents.</summary>
public enum ChecksumCheck
{
    /// <summary>There is no checksum file: a file from before checksums, or written without one.</summary>
    Missing,
    /// <summary>The contents are what was written.</summary>
    Holds,
    /// <summary>The contents changed on the disk since they were written, or the checksum file is damaged.</summary>
    Mismatch,
}

/// <summary>
/// A file that is always replaced whole, so a crash or a power loss never leaves half of it: the new
/// contents go to a temporary file beside it, are flushed to the disk (the flush's answer is checked:
/// a disk that did not take them fails the write and the old file stays), and then take the file's name
/// in one rename. Optionally the replaced file stays as a backup, and a checksum file beside each lets a
/// reader tell a file that changed on the disk from the one written. No step ever leaves fewer good
/// copies than there were before it.
/// </summary>
public sealed class AtomicFile
{
    public const string TemporarySuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string ChecksumSuffix = ".sum";

    public AtomicFile(string path, bool keepBackup = false, bool withChecksum = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        KeepsBackup = keepBackup;
        WritesChecksum = withChecksum;
    }

    public string Path { get; }
    public bool KeepsBackup { get; }
    public bool WritesChecksum { get; }
    public string BackupPath => Path + BackupSuffix;
    public string TemporaryPath => Path + TemporarySuffix;
    private string NewBackupPath => BackupPath + TemporarySuffix;

    /// <summary>The checksum file that belongs to a file.</summary>
    public static string ChecksumPathOf(string file) => file + ChecksumSuffix;

    /// <summary>Test seam: runs before each step and may throw as a failing disk would.</summary>
    public Action<AtomicFileStep> BeforeStep { get; set; }

    /// <summary>Flushes an open file to the disk and answers 0 or the system's error number; tests put a failing disk here.</summary>
    public Func<SafeFileHandle, int> FlushToDisk { get; set; } = NativeFiles.Sync;

    /// <summary>Why the last write kept the older backup instead of the replaced file, or null. The write itself succeeded.</summary>
    public string BackupProblem { get; private set; }

    /// <summary>Replaces a file with these contents, without backup or checksum.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents) => new AtomicFile(path).Write(contents);

    /// <summary>
    /// Replaces the file with the contents. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the disk refuses; the file and its backup are then as before.
    /// </summary>
    public void Write(ReadOnlySpan<byte> contents)
    {
        BackupProblem = null;
        bool replacing = File.Exists(Path);
        bool linked = false;
        string replacedHash = null;
        try
        {
            Step(AtomicFileStep.WriteTemporary);
            WriteFlushed(TemporaryPath, contents);
            if (WritesChecksum)
            {
                // A checksum file lists what its file may hold while it changes, the new contents and the
                // old, so a crash between two renames never makes a good file look damaged.
                replacedHash = replacing ? CurrentHash(Path) : null;
                Step(AtomicFileStep.WriteChecksum);
                WriteChecksumFile(Path, Hash(contents), replacedHash);
            }
            if (KeepsBackup && replacing)
            {
                Step(AtomicFileStep.LinkBackup);
                TryDelete(NewBackupPath);
                SecondName(Path, NewBackupPath);
                linked = true;
            }
            Step(AtomicFileStep.Replace);
            File.Move(TemporaryPath, Path, overwrite: true);
        }
        catch
        {
            TryDelete(TemporaryPath);
            if (linked) TryDelete(NewBackupPath);
            throw;
        }
        // Only now is the old backup given up: the replaced file is safe under the new backup's name.
        if (linked)
        {
            try
            {
                if (WritesChecksum) WriteChecksumFile(BackupPath, replacedHash, CurrentHash(BackupPath));
                Step(AtomicFileStep.ReplaceBackup);
                File.Move(NewBackupPath, BackupPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The new contents are written; the backup stays one save older than it should.
                BackupProblem = e.Message;
                TryDelete(NewBackupPath);
            }
        }
        FlushFolder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)));
    }

    /// <summary>Whether the contents read from <paramref name="file"/> are what was last written there with a checksum.</summary>
    public static ChecksumCheck Verify(string file, ReadOnlySpan<byte> contents)
    {
        string[] listed;
        try
        {
            if (!File.Exists(ChecksumPathOf(file)) && !Directory.Exists(ChecksumPathOf(file))) return ChecksumCheck.Missing;
            listed = ReadChecksums(ChecksumPathOf(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ChecksumCheck.Mismatch;
        }
        string hash = Hash(contents);
        return listed != null && listed.Contains(hash) ? ChecksumCheck.Holds : ChecksumCheck.Mismatch;
    }

    private void Step(AtomicFileStep step) => BeforeStep?.Invoke(step);

    private void WriteFlushed(string path, ReadOnlySpan<byte> contents)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(contents);
        stream.Flush();
        Step(AtomicFileStep.FlushTemporary);
        // The platform's own flush may swallow the disk's answer; ask the disk ourselves.
        int error = FlushToDisk(stream.SafeFileHandle);
        if (error == NativeFiles.NotSupported) stream.Flush(flushToDisk: true);
        else if (error != 0) throw new IOException($"the disk did not take {System.IO.Path.GetFileName(path)}: {NativeFiles.Describe(error)}", error);
    }

    private void WriteChecksumFile(string file, string newest, string previous)
    {
        string text = previous != null && previous != newest ? $"{newest}\n{previous}\n" : $"{newest}\n";
        string sumPath = ChecksumPathOf(file);
        WriteFlushed(sumPath + TemporarySuffix, Encoding.ASCII.GetBytes(text));
        File.Move(sumPath + TemporarySuffix, sumPath, overwrite: true);
    }

    /// <summary>
    /// The hash that stands for a file's present contents: its real hash when the checksum file lists it
    /// (or there is none: a file from before checksums), else the newest listed one, so that contents that
    /// changed on the disk stay marked as changed when the file becomes the backup. A write that failed
    /// after its checksum file was written leaves that file listing a hash the file never had; the real
    /// contents are what count.
    /// </summary>
    private static string CurrentHash(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            string real = Hash(RegularFile.ReadAllBytes(file, long.MaxValue, attempts: 1));
            string sumPath = ChecksumPathOf(file);
            if (!File.Exists(sumPath)) return real;
            string[] listed = ReadChecksums(sumPath);
            return listed == null || listed.Contains(real) ? real : listed[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The hashes of a checksum file, newest first; null when it is not one.</summary>
    private static string[] ReadChecksums(string sumPath)
    {
        byte[] bytes = RegularFile.ReadAllBytes(sumPath, maxBytes: 1024, attempts: RegularFile.DefaultAttempts);
        string[] lines = Encoding.ASCII.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines.Any(l => l.Length != 64 || !l.All(Uri.IsHexDigit))) return null;
        return lines;
    }

    public static string Hash(ReadOnlySpan<byte> contents) => Convert.ToHexStringLower(SHA256.HashData(contents));

    /// <summary>A second name for a file: a hard link where there is one, else a flushed copy.</summary>
    private void SecondName(string existing, string newName)
    {
        if (NativeFiles.Link(existing, newName) == 0) return;
        byte[] copy = RegularFile.ReadAllBytes(existing, long.MaxValue);
        WriteFlushed(newName, copy);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write replaces it.
        }
    }

    // A rename is only durable once the folder's entry is on the disk too.
    private static void FlushFolder(string folder)
    {
        if (folder != null) NativeFiles.SyncFolder(folder);
    }
}
