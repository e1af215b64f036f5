namespace CarpetRails.Data;

/// <summary>The progress of one unlocked level.</summary>
public class PlayerLevelData
{
    /// <summary>Level number: position in the level list plus one.</summary>
    public int levelIndex;
    /// <summary>0 = unlocked but not passed; 1 to 3 = stars of the latest pass.</summary>
    public int mark;

    public PlayerLevelData() { }

    public PlayerLevelData(int levelIndex, int mark)
    {
        this.levelIndex = levelIndex;
        this.mark = mark;
    }
}

/// <summary>One level: its rules and its scene.</summary>
public class LevelData
{
    public string levelName;
    /// <summary>Level number: position in the level list plus one.</summary>
    public int levelIndex;
    /// <summary>Build index of a scene that is this level, or -1 when the level is the snapshot in <see cref="levelData"/>.</summary>
    public int levelSceneIndex;
    public LevelContentData levelContent;
    public CalmSceneData levelData;
    /// <summary>The level cannot be edited, moved or deleted.</summary>
    public bool isMaster;
}

/// <summary>The rules of one level, written by the level editor.</summary>
public class LevelContentData
{
    public string levelName;
    public int budget;
    public List<RailType> levelRails = new List<RailType>();
    public List<EnvType> levelEnvs = new List<EnvType>();
    public List<TrainType> levelTrains = new List<TrainType>();
    public List<RailType> rewardRails = new List<RailType>();
    public List<EnvType> rewardEnvs = new List<EnvType>();
    public List<TrainType> rewardTrains = new List<TrainType>();
}
