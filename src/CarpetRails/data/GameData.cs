namespace CarpetRails.Data;

/// <summary>Everything a player has: the root of the save file.</summary>
public class GameData
{
    public PlaygroundType choosenPlayground;
    /// <summary>Owned rail kinds, each at most once; empty means no game has been saved yet.</summary>
    public List<RailType> playerRails;
    public List<EnvType> playerEnvs;
    public List<PlaygroundType> playerPlaygrounds;
    public List<TrainType> playerTrains;
    public int maxCalmSceneSaveCount;
    /// <summary>Saved free-build scenes, oldest first.</summary>
    public List<CalmSceneData> calmSceneDatas;
    /// <summary>One progress record per unlocked level, in the order of unlocking.</summary>
    public List<PlayerLevelData> unlockedLevels;
    /// <summary>Levels made with the level editor, in level-list order.</summary>
    public List<LevelData> playerCreatedLevels;
    public bool musicON;
    public bool soundON;
    /// <summary>Amount of ambient decoration, 0 to 3.</summary>
    public int interactibleContentValue;
    public int leaf;
    public bool postProccessing;

    /// <summary>The placeholder that lives until the save file or the first-run data replaces it.</summary>
    public GameData()
    {
        choosenPlayground = PlaygroundType.PuzzleCarpet;
        playerRails = new List<RailType>();
        playerEnvs = new List<EnvType>();
        playerPlaygrounds = new List<PlaygroundType>();
        playerTrains = new List<TrainType>();
        maxCalmSceneSaveCount = 0;
        calmSceneDatas = new List<CalmSceneData>();
        unlockedLevels = new List<PlayerLevelData>();
        playerCreatedLevels = new List<LevelData>();
        musicON = true;
        soundON = true;
        interactibleContentValue = 3;
        leaf = 0;
        postProccessing = true;
    }
}
