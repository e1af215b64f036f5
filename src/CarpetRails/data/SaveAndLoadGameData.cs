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

    /// <summary>Reads the save file into <see cref="savedData"/> when there is one.</summary>
    public void Load()
    {
        if (!FileOnDisk.Exists)
        {
            return;
        }
        string problem;
        try
        {
            savedData = SaveFile.Read(FileOnDisk.Path);
            return;
        }
        catch (SaveFileFormatException e)
        {
            problem = e.Message.TrimEnd('.');
        }

        DateTime now = clock();
        string kept = SaveFile.MoveAside(FileOnDisk.Path, now, out string moveError);
        string keptText;
        if (kept != null)
        {
            keptText = $"kept it as {Path.GetFileName(kept)}";
        }
        else
        {
            savingBlockedBecause = $"the unreadable {SaveFileLayout.FileName} could not be kept aside ({moveError})";
            keptText = $"could not keep it aside ({moveError}), so nothing will be saved until the game restarts";
        }

        string backupProblem = "there is no backup";
        if (File.Exists(FileOnDisk.BackupPath))
        {
            try
            {
                savedData = SaveFile.Read(FileOnDisk.BackupPath);
                Log.Warning($"The save file could not be read ({problem}); {keptText}; loaded the backup {SaveFileLayout.FileName}{SaveFile.BackupSuffix}");
                // The backup becomes the save file again, so a restart finds the same game.
                Save();
                return;
            }
            catch (SaveFileFormatException e)
            {
                string keptBackup = SaveFile.MoveAside(FileOnDisk.BackupPath, now, out _);
                backupProblem = $"the backup could not be read either ({e.Message.TrimEnd('.')})"
                    + (keptBackup != null ? $" and was kept as {Path.GetFileName(keptBackup)}" : "");
            }
        }
        Log.Error($"The save file could not be read ({problem}); {keptText}; {backupProblem}; starting from the first-run data");
    }

    /// <summary>Writes <see cref="savedData"/> as the whole save file.</summary>
    public void Save()
    {
        if (savingBlockedBecause != null)
        {
            Log.Error($"Game not saved: {savingBlockedBecause}");
            return;
        }
        try
        {
            FileOnDisk.Write(savedData);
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
