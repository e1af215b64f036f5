using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>
/// Holds the live game data, reads it from the save file at start (or takes the first-run data) and
/// writes the whole file whenever asked. Lives on the persistent store object of the entrance scene.
/// </summary>
public class SaveAndLoadGameData : Component
{
    /// <summary>The store of the running world, or null.</summary>
    public static SaveAndLoadGameData instance
    {
        get => Singleton<SaveAndLoadGameData>.Instance;
        set => Singleton<SaveAndLoadGameData>.Instance = value;
    }

    /// <summary>The game a new player starts with; authored.</summary>
    public GameData startingGameData;

    /// <summary>The live game data.</summary>
    public GameData savedData = new GameData();

    private SaveFile file;
    /// <summary>The local time that names a file kept aside.</summary>
    internal Func<DateTime> clock = () => DateTime.Now;
    // Set when an unreadable save could not be kept aside: writing would destroy it.
    private string savingBlockedBecause;
    private bool savingRefusalLogged;

    internal SaveFile FileOnDisk => file ??= new SaveFile(Application.PersistentDataPath);

    protected override void Awake()
    {
        if (!Singleton<SaveAndLoadGameData>.TryClaim(this))
        {
            Log.Warning("More than one instance of Saver found");
            return;
        }
        Load();
        if (savedData.playerRails == null || savedData.playerRails.Count == 0)
        {
            savedData = startingGameData;
            Save();
        }
        if (savedData.playerCreatedLevels != null && savedData.playerCreatedLevels.Count > 0)
        {
            GameDataManager.instance.levels.AddRange(savedData.playerCreatedLevels);
        }
        Objects.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => Singleton<SaveAndLoadGameData>.Release(this);

    /// <summary>What the start found in the save file and whether saving is off; the entrance menu tells the player.</summary>
    public SaveLoadReport loadReport { get; } = new();

    /// <summary>Reads the save file into <see cref="savedData"/> when there is one.</summary>
    public void Load()
    {
        if (!FileOnDisk.Exists)
        {
            return;
        }
        SaveFileCopy main = FileOnDisk.ReadCopy(FileOnDisk.Path);
        if (main.Unreadable)
        {
            LoadWithoutSaving(main);
            return;
        }
        if (main.Sound)
        {
            savedData = main.Data;
            return;
        }

        DateTime now = clock();
        SaveFileCopy backup = FileOnDisk.BackupExists ? FileOnDisk.ReadCopy(FileOnDisk.BackupPath) : null;
        string problem = main.Data == null ? main.Damage : "it changed on the disk since it was saved (its checksum does not match)";
        // A file that reads but changed on the disk gives way only to a backup that is what was written;
        // a file that does not read gives way to any backup that does.
        bool takeBackup = backup?.Data != null && (main.Data == null || backup.Checksum == ChecksumCheck.Holds);
        if (main.Data != null && !takeBackup)
        {
            savedData = main.Data;
            string copy = FileOnDisk.CopyAside(FileOnDisk.Path, now, out _);
            loadReport.Outcome = SaveLoadOutcome.DoubtfulLoaded;
            Log.Warning($"The save file may be damaged ({problem}); no backup that matches its checksum, so it was loaded as it reads"
                + (copy != null ? $"; a copy was kept as {Path.GetFileName(copy)}" : ""));
            return;
        }

        string kept = FileOnDisk.MoveAside(FileOnDisk.Path, now, out string moveError);
        string keptText;
        if (kept != null)
        {
            keptText = $"kept it as {Path.GetFileName(kept)}";
            loadReport.KeptAs = Path.GetFileName(kept);
        }
        else
        {
            savingBlockedBecause = $"the unreadable {SaveFileLayout.FileName} could not be kept aside ({moveError})";
            loadReport.SavingOff = true;
            keptText = $"could not keep it aside ({moveError}), so nothing will be saved until the game restarts";
        }

        if (takeBackup)
        {
            savedData = backup.Data;
            loadReport.Outcome = SaveLoadOutcome.BackupTaken;
            string doubt = backup.Checksum == ChecksumCheck.Mismatch ? " (its checksum does not match either, but it reads)" : "";
            Log.Warning($"The save file could not be read ({problem}); {keptText}; loaded the backup {SaveFileLayout.FileName}{SaveFile.BackupSuffix}{doubt}");
            // The backup becomes the save file again, so a restart finds the same game.
            Save();
            return;
        }

        string backupProblem = "there is no backup";
        if (backup is { Unreadable: true })
        {
            backupProblem = $"the backup could not be read either ({backup.AccessProblem}) and was left as it is";
        }
        else if (backup != null)
        {
            string keptBackup = FileOnDisk.MoveAside(FileOnDisk.BackupPath, now, out _);
            backupProblem = $"the backup could not be read either ({backup.Damage})"
                + (keptBackup != null ? $" and was kept as {Path.GetFileName(keptBackup)}" : "");
        }
        loadReport.Outcome = SaveLoadOutcome.FirstRunTaken;
        Log.Error($"The save file could not be read ({problem}); {keptText}; {backupProblem}; starting from the first-run data");
    }

    /// <summary>
    /// The file system would not give us the save file (or no ordinary file stands there). That says
    /// nothing about the game in it, so it stays where it is and is never written over: the game runs
    /// on the backup when that reads, else on the first-run data, and saves nothing until a restart.
    /// </summary>
    private void LoadWithoutSaving(SaveFileCopy main)
    {
        savingBlockedBecause = $"{SaveFileLayout.FileName} could not be read ({main.AccessProblem}), so it is left as it is until the game restarts";
        loadReport.Outcome = SaveLoadOutcome.Unreadable;
        loadReport.Reason = main.AccessProblem;
        loadReport.SavingOff = true;
        SaveFileCopy backup = FileOnDisk.BackupExists ? FileOnDisk.ReadCopy(FileOnDisk.BackupPath) : null;
        string fallback = "the first-run data";
        if (backup?.Data != null)
        {
            savedData = backup.Data;
            fallback = $"the backup {SaveFileLayout.FileName}{SaveFile.BackupSuffix}";
        }
        Log.Error($"The save file could not be read ({main.AccessProblem}); it was left as it is; playing on {fallback}; nothing will be saved until the game restarts");
    }

    /// <summary>Writes <see cref="savedData"/> as the whole save file.</summary>
    public void Save()
    {
        if (savingBlockedBecause != null)
        {
            // Said once: the player already has the notice, and the log need not repeat it on every change.
            if (!savingRefusalLogged) Log.Error($"Game not saved: {savingBlockedBecause}");
            savingRefusalLogged = true;
            return;
        }
        try
        {
            FileOnDisk.Write(savedData);
            if (FileOnDisk.Disk.BackupProblem != null)
            {
                Log.Warning($"The backup was not renewed ({FileOnDisk.Disk.BackupProblem}); it stays one save older");
            }
        }
        catch (Exception e)
        {
            // Full disk, read-only folder, a file held by another program: the old file stays as it was.
            Log.Error($"Game not saved: {e.Message}");
            return;
        }
        Log.Info("Game saved");
    }
}
