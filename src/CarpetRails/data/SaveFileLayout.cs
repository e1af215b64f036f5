namespace CarpetRails.Data;

/// <summary>
/// The names that the save file carries: classes without namespace, members named as the fields,
/// lists as the platform's generic list. Writer and reader both spell them from here.
/// </summary>
internal static class SaveFileLayout
{
    public const string FileName = "gameData.gd";

    /// <summary>Our code library as the stream names it; readers never depend on it.</summary>
    public const string LibraryName = "CarpetRails, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string ListDefinition = "System.Collections.Generic.List`1";
    public const string ListItems = "_items";
    public const string ListSize = "_size";
    public const string ListVersion = "_version";
    public const string EnumValue = "value__";

    public static string ListOf(string elementClass) => $"{ListDefinition}[[{elementClass}, {LibraryName}]]";

    // Members in stream order: a derived record's own fields first, then those of BaseSaveData.
    public static readonly string[] GameDataMembers =
    {
        "choosenPlayground", "playerRails", "playerEnvs", "playerPlaygrounds", "playerTrains",
        "maxCalmSceneSaveCount", "calmSceneDatas", "unlockedLevels", "playerCreatedLevels",
        "musicON", "soundON", "interactibleContentValue", "leaf", "postProccessing",
    };
    public static readonly string[] PlayerLevelDataMembers = { "levelIndex", "mark" };
    public static readonly string[] LevelDataMembers =
        { "levelName", "levelIndex", "levelSceneIndex", "levelContent", "levelData", "isMaster" };
    public static readonly string[] LevelContentDataMembers =
        { "levelName", "budget", "levelRails", "levelEnvs", "levelTrains", "rewardRails", "rewardEnvs", "rewardTrains" };
    public static readonly string[] CalmSceneDataMembers =
        { "imagePath", "dateTime", "railsData", "envsData", "trainsData", "collectableData", "playgroundData" };
    public static readonly string[] RailSaveDataMembers =
        { "scale", "railType", "isStart", "isEnd", "id", "isStatic", "position", "rotation" };
    public static readonly string[] EnvSaveDataMembers = { "envType", "id", "isStatic", "position", "rotation" };
    public static readonly string[] TrainSaveDataMembers =
        { "trainType", "startingRailId", "id", "isStatic", "position", "rotation" };
    public static readonly string[] PlaygroundSaveDataMembers =
        { "playgroundType", "id", "isStatic", "position", "rotation" };
    public static readonly string[] CollectableSaveDataMembers = { "id", "isStatic", "position", "rotation" };
    public static readonly string[] Vector3SerMembers = { "x", "y", "z" };
    public static readonly string[] EnumMembers = { EnumValue };
    public static readonly string[] ListMembers = { ListItems, ListSize, ListVersion };
}
