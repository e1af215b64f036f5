using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>
/// The catalogs, the level list and every change of the player's items, progress, settings, balance
/// and self-made levels; each change is written to the save file at once.
/// </summary>
public class GameDataManager : Component
{
    /// <summary>The store of the running world, or null.</summary>
    public static GameDataManager instance
    {
        get => Singleton<GameDataManager>.Instance;
        set => Singleton<GameDataManager>.Instance = value;
    }

    /// <summary>Level-list position of the level being played (0 for the first level).</summary>
    public int currentlyPlayingLevelIndex;

    /// <summary>The snapshot manager on the same persistent object.</summary>
    public CalmSceneDataManager calmSceneDataManager;

    /// <summary>The shipped levels in asset order, then the player's own in saved order.</summary>
    public List<LevelData> levels;

    public List<RailData> allRails = new List<RailData>();
    public List<EnvironmentData> allEnvs = new List<EnvironmentData>();
    public List<PlaygroundData> allPlaygrounds = new List<PlaygroundData>();
    public List<TrainData> allTrains = new List<TrainData>();

    /// <summary>The collectable, instantiated when a level snapshot is replayed.</summary>
    public Template collectablePrefab;

    /// <summary>The item button of the item bar and the inventory.</summary>
    public Template generalButtonPrefab;

    /// <summary>The shipped levels; authored.</summary>
    public CreatedLevels createdLevels;

    private static GameData Data => SaveAndLoadGameData.instance.savedData;

    private static void Save() => SaveAndLoadGameData.instance.Save();

    private int ShippedCount => createdLevels?.createdLevels?.Count ?? 0;

    protected override void Awake()
    {
        levels = new List<LevelData>();
        AddShippedLevels();
        if (!Singleton<GameDataManager>.TryClaim(this))
        {
            Log.Warning("More than one instance of DataManager found");
            return;
        }
        Objects.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => Singleton<GameDataManager>.Release(this);

    // ------------------------------------------------------------------ owned items

    public void AddNewPlayerRail(RailType t) => AddOwned(Data.playerRails ??= new List<RailType>(), t);

    public void AddNewPlayerEnvironment(EnvType t) => AddOwned(Data.playerEnvs ??= new List<EnvType>(), t);

    public void AddNewPlayerPlayground(PlaygroundType t) => AddOwned(Data.playerPlaygrounds ??= new List<PlaygroundType>(), t);

    public void AddNewPlayerTrain(TrainType t) => AddOwned(Data.playerTrains ??= new List<TrainType>(), t);

    private static void AddOwned<T>(List<T> owned, T kind)
    {
        if (owned.Contains(kind))
        {
            return;
        }
        owned.Add(kind);
        Save();
    }

    public void ChoosePlayground(PlaygroundType playgroundType)
    {
        if (Data.choosenPlayground == playgroundType)
        {
            return;
        }
        Data.choosenPlayground = playgroundType;
        Save();
    }

    // ------------------------------------------------------------------ progress

    public void SaveLevelMark(int _mark)
    {
        int number = currentlyPlayingLevelIndex + 1;
        var progress = Data.unlockedLevels ??= new List<PlayerLevelData>();
        PlayerLevelData record = progress.Find(r => r != null && r.levelIndex == number);
        if (record == null)
        {
            // Only unlocked levels can be played; should the record be missing all the same, keep the pass.
            record = new PlayerLevelData(number, 0);
            progress.Add(record);
        }
        record.mark = _mark;
        Save();
    }

    public void UnlockNextLevel()
    {
        if (currentlyPlayingLevelIndex + 1 >= levels.Count)
        {
            return;
        }
        int next = currentlyPlayingLevelIndex + 2;
        var progress = Data.unlockedLevels ??= new List<PlayerLevelData>();
        if (progress.Exists(r => r != null && r.levelIndex == next))
        {
            return;
        }
        progress.Add(new PlayerLevelData(next, 0));
        Save();
    }

    public bool CheckLevelAlreadyPassed()
    {
        int number = currentlyPlayingLevelIndex + 1;
        PlayerLevelData record = Data.unlockedLevels?.Find(r => r != null && r.levelIndex == number);
        return record != null && record.mark != 0;
    }

    // ------------------------------------------------------------------ settings and balance

    public void SetInteractibleContentValue(int value)
    {
        Data.interactibleContentValue = value;
        Save();
    }

    public void SetMusic(bool b)
    {
        Data.musicON = b;
        Save();
    }

    public void SetSound(bool b)
    {
        Data.soundON = b;
        Save();
    }

    public void AddLeaf(int leafAmount)
    {
        Data.leaf += leafAmount;
        Save();
    }

    // ------------------------------------------------------------------ self-made levels

    public void SaveCreatedLevel(CalmSceneData levelSceneData, LevelContentData LevelContent)
    {
        Log.Info("level data saving... ");
        var own = Data.playerCreatedLevels ??= new List<LevelData>();
        own.Add(new LevelData
        {
            levelName = LevelContent.levelName,
            levelContent = LevelContent,
            levelIndex = own.Count + ShippedCount + 1,
            levelSceneIndex = -1,
            levelData = levelSceneData,
            isMaster = false,
        });
        Save();
        GetLevels();
    }

    public void ReplaceLevel(CalmSceneData levelSceneData, LevelContentData LevelContent, int index)
    {
        if (!SelfMadeLevels.Holds(Data.playerCreatedLevels, ShippedCount, index))
        {
            return;
        }
        SelfMadeLevels.Replace(Data.playerCreatedLevels[index - ShippedCount], levelSceneData, LevelContent);
        Save();
        GetLevels();
    }

    public void DeleteLevel(int lvlIndex) => EditLevels(lvlIndex, SelfMadeLevels.Delete);

    public void MoveLevelToLeft(int lvlIndex) => EditLevels(lvlIndex, SelfMadeLevels.MoveLeft);

    public void MoveLevelToRight(int lvlIndex) => EditLevels(lvlIndex, SelfMadeLevels.MoveRight);

    // A refused edit (a master level, no neighbour) still writes the file and rebuilds the list.
    private void EditLevels(int lvlIndex, Action<List<LevelData>, int, int, List<PlayerLevelData>> edit)
    {
        if (!SelfMadeLevels.Holds(Data.playerCreatedLevels, ShippedCount, lvlIndex))
        {
            return;
        }
        edit(Data.playerCreatedLevels, ShippedCount, lvlIndex, Data.unlockedLevels);
        Save();
        GetLevels();
    }

    /// <summary>Rebuilds the level list in place: the shipped levels, then the player's own.</summary>
    public void GetLevels()
    {
        levels.Clear();
        AddShippedLevels();
        var own = Data.playerCreatedLevels;
        if (own != null && own.Count > 0)
        {
            levels.AddRange(own);
        }
    }

    private void AddShippedLevels()
    {
        if (createdLevels?.createdLevels != null)
        {
            levels.AddRange(createdLevels.createdLevels);
        }
    }
}
