using System.Globalization;
using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>What became of a layout file the player opened.</summary>
public sealed class LayoutImportResult
{
    public bool Imported;
    /// <summary>One sentence for the player.</summary>
    public string Message;
    /// <summary>The new slot, when <see cref="Imported"/>.</summary>
    public CalmSceneData Slot;
    public int LeftOut;
}

/// <summary>
/// Save slots out to layout files and back in. An opened layout becomes a new slot through the slot queue
/// (the oldest slot gives way when all are in use); nothing else of the saved game changes.
/// </summary>
public static class LayoutSharing
{
    public const string LayoutsFolderName = "Layouts";
    public const string FolderInDocuments = "Carpet Rails";

    /// <summary>
    /// Where exported layouts go and the import list looks: a "Carpet Rails" folder in the player's
    /// documents (or desktop) folder, or the data folder's "Layouts" on a machine that has neither.
    /// </summary>
    public static string DefaultFolder(string dataPath)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var special in new[] { Environment.SpecialFolder.MyDocuments, Environment.SpecialFolder.DesktopDirectory })
        {
            string folder = Environment.GetFolderPath(special);
            // Without a documents folder of its own the system answers with the home folder itself.
            if (!string.IsNullOrEmpty(folder) && Directory.Exists(folder) && !SamePath(folder, home))
                return Path.Combine(folder, FolderInDocuments);
        }
        return Path.Combine(dataPath, LayoutsFolderName);
    }

    /// <summary>A path as the player reads it: the home folder as "~".</summary>
    public static string Readable(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "~" + path[home.Length..];
        return path;
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    /// <summary>The layout files of a folder, newest first.</summary>
    public static List<string> ListLayouts(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return new List<string>();
            return Directory.EnumerateFiles(folder, "*" + LayoutFile.Extension)
                .Take(500)
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<string>();
        }
    }

    /// <summary>Writes a slot as a layout file into <paramref name="folder"/>; the path written.</summary>
    public static string Export(CalmSceneData slot, string folder, DateTime now)
    {
        Directory.CreateDirectory(folder);
        byte[] picture = ReadPicture(slot.imagePath);
        byte[] bytes = LayoutFile.ToBytes(slot, picture, now);
        int pieces = slot.railsData?.Count ?? 0;
        string stem = $"Layout {now.ToString("yyyy-MM-dd HH-mm", CultureInfo.InvariantCulture)} ({pieces} {(pieces == 1 ? "piece" : "pieces")})";
        string path = Path.Combine(folder, stem + LayoutFile.Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem} {n}{LayoutFile.Extension}");
        AtomicFile.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] ReadPicture(string imagePath)
    {
        try
        {
            if (string.IsNullOrEmpty(imagePath) || !File.Exists(imagePath)) return null;
            return RegularFile.ReadAllBytes(imagePath, LayoutFile.MaxPictureBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens a layout file as a new slot of <paramref name="data"/>: its picture goes into the snapshots
    /// folder, the slot is queued and the game saved. A refusal changes nothing.
    /// </summary>
    public static LayoutImportResult Import(string path, GameDataManager catalogs, string dataPath, DateTime now)
    {
        LayoutFileContents contents;
        try
        {
            contents = LayoutFile.Read(path);
        }
        catch (LayoutFileException e)
        {
            Log.Warning($"Layout file \"{path}\" not opened: {e.Message} {e.InnerException?.Message}".TrimEnd());
            return new LayoutImportResult { Message = $"{Path.GetFileName(path)}: {e.Message}" };
        }

        CalmSceneData slot = contents.Scene;
        int leftOut = LayoutSlot.Prepare(slot, catalogs);
        slot.dateTime = now.Date;
        bool pictureLost = false;
        if (contents.Picture != null)
        {
            try
            {
                slot.imagePath = WritePicture(contents.Picture, dataPath, now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The picture of layout \"{path}\" was not written: {e.Message}");
                pictureLost = true;
            }
        }

        CalmSceneDataManager slots = catalogs.calmSceneDataManager;
        if (slots == null || SaveAndLoadGameData.instance?.savedData == null)
        {
            return new LayoutImportResult { Message = "The layout could not be added: the game has no saved game to add it to." };
        }
        slots.AddSlot(slot);
        string message = "Layout added to your saved layouts.";
        if (slots.lastSaveDroppedOldest) message += " The oldest saved layout gave way.";
        if (leftOut > 0) message += $" {leftOut} {(leftOut == 1 ? "part this game does not know was" : "parts this game does not know were")} left out.";
        if (pictureLost) message += " Its picture could not be stored.";
        Log.Info($"Layout file \"{path}\" opened as a new slot ({slot.railsData.Count} rails, {leftOut} left out)");
        return new LayoutImportResult { Imported = true, Message = message, Slot = slot, LeftOut = leftOut };
    }

    private static string WritePicture(byte[] png, string dataPath, DateTime now)
    {
        string folder = Path.Combine(dataPath, "Snapshots");
        Directory.CreateDirectory(folder);
        string stem = $"snap_imported_{now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)}";
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}_{n}.png");
        AtomicFile.WriteAllBytes(path, png);
        return path;
    }
}
