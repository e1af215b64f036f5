// Stand-ins for the records of the save file, shaped the way the platform's BinaryFormatter sees
// classes: the same class names (bound without namespace), the same fields in the same order.
// BinaryFormatter reads and writes these to stand for the files that earlier saves hold.
#pragma warning disable CS0649

namespace CarpetRails.Tests.Data.Mirror;

/// <summary>
/// One name at zero is enough in each of these enums: BinaryFormatter stores an enum as its
/// underlying number, so a value such as 99 is read back as 99 even though nothing here names it.
/// </summary>
[Serializable] public enum RailType { A = 0 }
[Serializable] public enum EnvType { R0 = 0 }
[Serializable] public enum TrainType { A = 0 }
[Serializable] public enum PlaygroundType { PuzzleCarpet = 0 }

/// <summary>
/// No constructor or initializer fills these fields, so each list is null until the reader or a
/// test assigns it.
/// </summary>
[Serializable]
public class GameData
{
    public PlaygroundType choosenPlayground;
    public List<RailType> playerRails;
    public List<EnvType> playerEnvs;
    public List<PlaygroundType> playerPlaygrounds;
    public List<TrainType> playerTrains;
    public int maxCalmSceneSaveCount;
    public List<CalmSceneData> calmSceneDatas;
    public List<PlayerLevelData> unlockedLevels;
    public List<LevelData> playerCreatedLevels;
    public bool musicON;
    public bool soundON;
    public int interactibleContentValue;
    public int leaf;
    public bool postProccessing;
}

[Serializable]
public class PlayerLevelData
{
    public int levelIndex;
    public int mark;
}

[Serializable]
public class LevelData
{
    public string levelName;
    public int levelIndex;
    public int levelSceneIndex;
    public LevelContentData levelContent;
    /// <summary>
    /// The whole scene of the level, in the same record type that free-build slots use.
    /// </summary>
    public CalmSceneData levelData;
    public bool isMaster;
}

[Serializable]
public class LevelContentData
{
    public string levelName;
    public int budget;
    public List<RailType> levelRails;
    public List<EnvType> levelEnvs;
    public List<TrainType> levelTrains;
    public List<RailType> rewardRails;
    public List<EnvType> rewardEnvs;
    public List<TrainType> rewardTrains;
}

[Serializable]
public class CalmSceneData
{
    public string imagePath;
    public DateTime dateTime;
    public List<RailSaveData> railsData;
    public List<EnvSaveData> envsData;
    public List<TrainSaveData> trainsData;
    public List<CollectableSaveData> collectableData;
    public PlaygroundSaveData playgroundData;
}

/// <summary>
/// These public fields are stored with each derived record, so changing one here changes the stored
/// shape of rails, scenery, trains, carpets and collectables together.
/// </summary>
[Serializable]
public class BaseSaveData
{
    public uint id;
    public bool isStatic;
    public Vector3Ser position;
    public Vector3Ser rotation;
}

[Serializable]
public class RailSaveData : BaseSaveData
{
    public Vector3Ser scale;
    public RailType railType;
    public bool isStart;
    public bool isEnd;
}

[Serializable]
public class EnvSaveData : BaseSaveData
{
    public EnvType envType;
}

[Serializable]
public class TrainSaveData : BaseSaveData
{
    public TrainType trainType;
    /// <summary>
    /// Names a rail by its id, not by reference, so a loader has to look up the matching
    /// RailSaveData.
    /// </summary>
    public uint startingRailId;
}

[Serializable]
public class PlaygroundSaveData : BaseSaveData
{
    public PlaygroundType playgroundType;
}

/// <summary>
/// Adds no field but must exist as a type, because the formatter records the class name of each
/// object.
/// </summary>
[Serializable]
public class CollectableSaveData : BaseSaveData
{
}

/// <summary>
/// A class, not a struct: the formatter writes it as an object with its own identity, so it can be
/// null, and one instance used twice comes back as one shared object.
/// </summary>
[Serializable]
public class Vector3Ser
{
    public float x;
    public float y;
    public float z;
}
