using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>What reading one copy of the save file gave.</summary>
internal sealed record SaveFileCopy(string Path, GameData Data, ChecksumCheck Checksum, string Damage, string AccessProblem)
{
    /// <summary>The file could not be read at all: a refusal of the file system, or no ordinary file at the path.</summary>
    public bool Unreadable => AccessProblem != null;

    /// <summary>It decoded as a saved game and is what was written.</summary>
    public bool Sound => Data != null && Checksum != ChecksumCheck.Mismatch;
}

/// <summary>
/// The save file on disk. A save never leaves a half-written file (the engine's <see cref="AtomicFile"/>
/// replaces it in one step, the old one staying as the backup), and a checksum file beside each copy tells
/// a file that changed on the disk from the one the game wrote; the save file's own format is unchanged.
/// </summary>
public sealed class SaveFile
{
    public const string BackupSuffix = AtomicFile.BackupSuffix;
    public const string TemporarySuffix = AtomicFile.TemporarySuffix;
    public const string CorruptInfix = ".corrupt-";

    public SaveFile(string folder)
    {
        Folder = folder;
        // The game has always kept its file at the data folder followed by "/gameData.gd".
        Path = folder + "/" + SaveFileLayout.FileName;
        Disk = new AtomicFile(Path, keepBackup: true, withChecksum: true);
    }

    public string Folder { get; }
    public string Path { get; }
    public string BackupPath => Disk.BackupPath;
    public string TemporaryPath => Disk.TemporaryPath;

    /// <summary>The atomic writer, with its seams for tests of a failing disk.</summary>
    public AtomicFile Disk { get; }

    /// <summary>Whether anything stands at the save path, an ordinary file or not.</summary>
    public bool Exists => RegularFile.AnythingAt(Path);

    public bool BackupExists => RegularFile.AnythingAt(BackupPath);

    /// <summary>How long a brief refusal of the file system is tried again at start.</summary>
    internal TimeSpan RetryDelay = RegularFile.DefaultRetryDelay;

    /// <summary>
    /// Reads a saved game. A damaged file is a <see cref="SaveFileFormatException"/>; a file the system
    /// would not give us is an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static GameData Read(string path) => GameDataReader.Read(RegularFile.ReadAllBytes(path, GameDataReader.MaxFileBytes));

    /// <summary>Reads one copy, saying whether it could be read, whether it decodes and whether its checksum holds.</summary>
    internal SaveFileCopy ReadCopy(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, GameDataReader.MaxFileBytes, RegularFile.DefaultAttempts, RetryDelay);
        }
        catch (FileTooLargeException e)
        {
            return new SaveFileCopy(path, null, ChecksumCheck.Missing, e.Message, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveFileCopy(path, null, ChecksumCheck.Missing, null, e.Message);
        }
        ChecksumCheck check = AtomicFile.Verify(path, bytes);
        try
        {
            return new SaveFileCopy(path, GameDataReader.Read(bytes), check, null, null);
        }
        catch (SaveFileFormatException e)
        {
            return new SaveFileCopy(path, null, check, e.Message.TrimEnd('.'), null);
        }
    }

    /// <summary>Writes the whole game, replacing the old file in one step. Throws when the disk refuses.</summary>
    public void Write(GameData data) => Disk.Write(GameDataWriter.ToBytes(data));

    /// <summary>Renames an unreadable file to "&lt;name&gt;.corrupt-&lt;local time&gt;"; the new path, or null when it could not be moved.</summary>
    public string MoveAside(string path, DateTime now, out string error) => KeepAside(path, now, copy: false, out error);

    /// <summary>Keeps a copy of a doubtful file under "&lt;name&gt;.corrupt-&lt;local time&gt;", leaving the file itself in place.</summary>
    public string CopyAside(string path, DateTime now, out string error) => KeepAside(path, now, copy: true, out error);

    /// <summary>Test seam: runs before a file is kept aside and may throw as a refusing disk would.</summary>
    internal Action<string> BeforeKeepAside;

    private string KeepAside(string path, DateTime now, bool copy, out string error)
    {
        string stem = path + CorruptInfix + now.ToString("yyyy-MM-dd_HH-mm-ss");
        string target = stem;
        for (int n = 2; RegularFile.AnythingAt(target); n++)
        {
            target = $"{stem}-{n}";
        }
        try
        {
            BeforeKeepAside?.Invoke(path);
            if (copy) File.Copy(path, target);
            else File.Move(path, target);
            error = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
