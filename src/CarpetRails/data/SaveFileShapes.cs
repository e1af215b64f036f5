/*
 * Encodes, before first use, the parts of the save file's class records that are the same for
 * every object, so they can be copied out rather than rebuilt. The static constructor passes each
 * class's member list to Game or ListShape, which store a record code and the bytes from Describe
 * in tables indexed by SaveClass. ListShape also prepares the end of the header for the list's
 * backing array. The tables hand out their own arrays, so code that reads them must not change the
 * bytes. Member order here is part of the file format: an object's values have to be written in
 * the same order.
 */
namespace CarpetRails.Data;

/// <summary>Every class that the save file can describe, as the writer numbers them.</summary>
internal enum SaveClass
{
    /// <summary>
    /// The values index the tables below, so they must stay contiguous from 0: GameData is 0,
    /// RailType 11, ListRailType 15.
    /// </summary>
    GameData, PlayerLevelData, LevelData, LevelContentData, CalmSceneData,
    RailSaveData, EnvSaveData, TrainSaveData, PlaygroundSaveData, CollectableSaveData, Vector3Ser,
    RailType, EnvType, TrainType, PlaygroundType,
    ListRailType, ListEnvType, ListTrainType, ListPlaygroundType,
    ListCalmSceneData, ListPlayerLevelData, ListLevelData,
    ListRailSaveData, ListEnvSaveData, ListTrainSaveData, ListCollectableSaveData,
}

/// <summary>
/// The class descriptions of the save file, encoded once: the record code, and everything of a
/// ClassWithMembersAndTypes / SystemClassWithMembersAndTypes record that follows its object id.
/// Array headers likewise hold what follows the array's length.
/// </summary>
internal static class SaveFileShapes
{
    /// <summary>
    /// Baked into the descriptions and array tails, so the stream's library record must carry this
    /// same id.
    /// </summary>
    public const int LibraryId = 2;
    /// <summary>
    /// Taken from the last enum member, 25 + 1 = 26. A class added after ListCollectableSaveData
    /// would index past the tables and make the static constructor throw; add new ones before it.
    /// </summary>
    public const int Count = (int)SaveClass.ListCollectableSaveData + 1;

    /// <summary>
    /// An enum member without a Game or ListShape call keeps 0 here and null in Description.
    /// </summary>
    public static readonly byte[] RecordCode = new byte[Count];
    public static readonly byte[][] Description = new byte[Count][];
    /// <summary>For list classes: the tail of the BinaryArray header of their _items array.</summary>
    public static readonly byte[][] ArrayTail = new byte[Count][];

    private readonly struct Member
    {
        public readonly string Name;
        /// <summary>
        /// Decides which of the next two fields counts: Primitive for a primitive, ClassName for
        /// the two class kinds, neither for a string.
        /// </summary>
        public readonly byte Kind;
        public readonly byte Primitive;
        public readonly string ClassName;

        public Member(string name, byte kind, byte primitive, string className)
        {
            Name = name;
            Kind = kind;
            Primitive = primitive;
            ClassName = className;
        }
    }

    private static Member Prim(string name, byte primitive) => new(name, Nrbf.TypePrimitive, primitive, null);
    private static Member Int(string name) => Prim(name, Nrbf.Int32);
    private static Member UInt(string name) => Prim(name, Nrbf.UInt32);
    private static Member Bool(string name) => Prim(name, Nrbf.Boolean);
    private static Member Float(string name) => Prim(name, Nrbf.Single);
    private static Member Str(string name) => new(name, Nrbf.TypeString, 0, null);
    private static Member Cls(string name, string className) => new(name, Nrbf.TypeClass, 0, className);
    private static Member List(string name, string elementClass) =>
        new(name, Nrbf.TypeSystemClass, 0, SaveFileLayout.ListOf(elementClass));

    /// <summary>
    /// Puts a class's own fields ahead of the four shared ones, the order SaveFileLayout lists.
    /// RailSaveData thus gets scale, railType, isStart, isEnd, then id, isStatic, position,
    /// rotation.
    /// </summary>
    private static Member[] Base(params Member[] own) =>
    [
        .. own,
        UInt("id"), Bool("isStatic"), Cls("position", nameof(Vector3Ser)), Cls("rotation", nameof(Vector3Ser)),
    ];

    static SaveFileShapes()
    {
        // These names go into the file through nameof, so renaming one of the C# types changes the
        // bytes written.
        const string rail = nameof(RailType), env = nameof(EnvType), train = nameof(TrainType),
            ground = nameof(PlaygroundType);

        // Member names are format text, spelled exactly as in SaveFileLayout.GameDataMembers;
        // correcting a spelling here would change the format.
        Game(SaveClass.GameData, nameof(GameData),
            Cls("choosenPlayground", ground), List("playerRails", rail), List("playerEnvs", env),
            List("playerPlaygrounds", ground), List("playerTrains", train), Int("maxCalmSceneSaveCount"),
            List("calmSceneDatas", nameof(CalmSceneData)), List("unlockedLevels", nameof(PlayerLevelData)),
            List("playerCreatedLevels", nameof(LevelData)), Bool("musicON"), Bool("soundON"),
            Int("interactibleContentValue"), Int("leaf"), Bool("postProccessing"));
        Game(SaveClass.PlayerLevelData, nameof(PlayerLevelData), Int("levelIndex"), Int("mark"));
        Game(SaveClass.LevelData, nameof(LevelData),
            Str("levelName"), Int("levelIndex"), Int("levelSceneIndex"),
            Cls("levelContent", nameof(LevelContentData)), Cls("levelData", nameof(CalmSceneData)), Bool("isMaster"));
        Game(SaveClass.LevelContentData, nameof(LevelContentData),
            Str("levelName"), Int("budget"), List("levelRails", rail), List("levelEnvs", env),
            List("levelTrains", train), List("rewardRails", rail), List("rewardEnvs", env), List("rewardTrains", train));
        Game(SaveClass.CalmSceneData, nameof(CalmSceneData),
            Str("imagePath"), Prim("dateTime", Nrbf.DateTime), List("railsData", nameof(RailSaveData)),
            List("envsData", nameof(EnvSaveData)), List("trainsData", nameof(TrainSaveData)),
            List("collectableData", nameof(CollectableSaveData)), Cls("playgroundData", nameof(PlaygroundSaveData)));
        Game(SaveClass.RailSaveData, nameof(RailSaveData),
            Base(Cls("scale", nameof(Vector3Ser)), Cls("railType", rail), Bool("isStart"), Bool("isEnd")));
        Game(SaveClass.EnvSaveData, nameof(EnvSaveData), Base(Cls("envType", env)));
        Game(SaveClass.TrainSaveData, nameof(TrainSaveData), Base(Cls("trainType", train), UInt("startingRailId")));
        Game(SaveClass.PlaygroundSaveData, nameof(PlaygroundSaveData), Base(Cls("playgroundType", ground)));
        Game(SaveClass.CollectableSaveData, nameof(CollectableSaveData), Base());
        Game(SaveClass.Vector3Ser, nameof(Vector3Ser), Float("x"), Float("y"), Float("z"));

        // An enum value is stored as an object with a single Int32 member, hence a class
        // description of its own.
        Game(SaveClass.RailType, rail, Int(SaveFileLayout.EnumValue));
        Game(SaveClass.EnvType, env, Int(SaveFileLayout.EnumValue));
        Game(SaveClass.TrainType, train, Int(SaveFileLayout.EnumValue));
        Game(SaveClass.PlaygroundType, ground, Int(SaveFileLayout.EnumValue));

        ListShape(SaveClass.ListRailType, rail);
        ListShape(SaveClass.ListEnvType, env);
        ListShape(SaveClass.ListTrainType, train);
        ListShape(SaveClass.ListPlaygroundType, ground);
        ListShape(SaveClass.ListCalmSceneData, nameof(CalmSceneData));
        ListShape(SaveClass.ListPlayerLevelData, nameof(PlayerLevelData));
        ListShape(SaveClass.ListLevelData, nameof(LevelData));
        ListShape(SaveClass.ListRailSaveData, nameof(RailSaveData));
        ListShape(SaveClass.ListEnvSaveData, nameof(EnvSaveData));
        ListShape(SaveClass.ListTrainSaveData, nameof(TrainSaveData));
        ListShape(SaveClass.ListCollectableSaveData, nameof(CollectableSaveData));
    }

    private static void Game(SaveClass id, string name, params Member[] members)
    {
        RecordCode[(int)id] = Nrbf.ClassWithMembersAndTypes;
        Description[(int)id] = Describe(name, members, withLibrary: true);
    }

    /// <summary>
    /// Spells the element class three ways: for RailType, inside the generic list name, as
    /// "RailType[]" for _items, and plain in the array tail.
    /// </summary>
    private static void ListShape(SaveClass id, string elementClass)
    {
        RecordCode[(int)id] = Nrbf.SystemClassWithMembersAndTypes;
        Description[(int)id] = Describe(SaveFileLayout.ListOf(elementClass),
            [Cls(SaveFileLayout.ListItems, elementClass + "[]"), Int(SaveFileLayout.ListSize), Int(SaveFileLayout.ListVersion)],
            withLibrary: false);

        // Kept apart from the description because the array is a separate record, whose length
        // varies and comes before these bytes.
        using var tail = new NrbfOutput(64);
        tail.Byte(Nrbf.TypeClass);
        tail.String(elementClass);
        tail.Int32(LibraryId);
        ArrayTail[(int)id] = tail.ToArray();
    }

    /// <summary>
    /// The format groups by column, not by member: all names, all kinds, then the extra type
    /// details. PlayerLevelData gives its name, the count 2, "levelIndex", "mark", two kind bytes,
    /// two primitive codes and the library id. Merging the loops would interleave these and break
    /// the layout.
    /// </summary>
    private static byte[] Describe(string name, Member[] members, bool withLibrary)
    {
        using var o = new NrbfOutput(256);
        o.String(name);
        o.Int32(members.Length);
        foreach (var m in members)
        {
            o.String(m.Name);
        }
        foreach (var m in members)
        {
            o.Byte(m.Kind);
        }
        foreach (var m in members)
        {
            // A string member adds nothing here, since its kind byte says everything.
            switch (m.Kind)
            {
                case Nrbf.TypePrimitive:
                    o.Byte(m.Primitive);
                    break;
                case Nrbf.TypeSystemClass:
                    o.String(m.ClassName);
                    break;
                case Nrbf.TypeClass:
                    o.String(m.ClassName);
                    o.Int32(LibraryId);
                    break;
            }
        }
        // System classes such as the lists belong to no library record, so their description ends
        // without an id.
        if (withLibrary)
        {
            o.Int32(LibraryId);
        }
        return o.ToArray();
    }
}
