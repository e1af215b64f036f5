/*
 * Checks the save format by passing the same game data through two codecs, the game's
 * GameDataWriter and GameDataReader and the platform's BinaryFormatter working on mirror types,
 * and comparing what comes out. Where the exact layout matters, NrbfTestStream builds the stream
 * by hand: one test demands those very bytes from the writer, another gives the reader a layout
 * that our writer would not choose. Further tests send edge values and lists through a round trip
 * and compare the layout tables with the fields found by reflection. The second class pins the
 * number behind each item kind, because a save stores kinds as numbers.
 */
using System.Reflection;
using CarpetRails.Data;
using K = CarpetRails.Tests.Data.NrbfTestStream.Kind;
using M = CarpetRails.Tests.Data.Mirror;

namespace CarpetRails.Tests.Data;

public class SaveFileFormatTests
{
    /// <summary>
    /// The theories get names rather than GameData objects, so a test report says which sample
    /// failed and each run builds its own data through Sample.
    /// </summary>
    public static TheoryData<string> Saves => new() { "default", "small", "large" };

    /// <summary>
    /// A name other than "default" or "small" falls through to the large sample, so a new entry in
    /// Saves needs its own arm here or it silently repeats "large".
    /// </summary>
    private static GameData Sample(string name) => name switch
    {
        "default" => new GameData(),
        "small" => SampleSaves.Small(),
        _ => SampleSaves.Large(),
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void BinaryFormatterReadsWhatWeWrite(string save)
    {
        GameData data = Sample(save);

        M.GameData read = MirrorFormatter.Deserialize(GameDataWriter.ToBytes(data));

        // Difference gives null when the two graphs agree; otherwise the failed assertion shows
        // what it returned.
        Assert.Null(MirrorCompare.Difference(MirrorFormatter.ToMirror(data), read));
        // A name is written once and referred to again, so both fields hold the one string.
        foreach (var level in read.playerCreatedLevels.Where(l => l != null))
        {
            Assert.Same(level.levelName, level.levelContent.levelName);
        }
        // All level snapshots share the one empty image path.
        Assert.True(read.playerCreatedLevels.Where(l => l != null).Select(l => l.levelData.imagePath)
            .Distinct(ReferenceEqualityComparer.Instance).Count() <= 1);
    }

    /// <summary>
    /// The opposite direction: the formatter writes the mirror and our reader has to understand it.
    /// The result is turned back into a mirror because the comparison works on two graphs of mirror
    /// types.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saves))]
    public void WeReadWhatBinaryFormatterWrites(string save)
    {
        GameData data = Sample(save);
        M.GameData mirror = MirrorFormatter.ToMirror(data);

        GameData read = GameDataReader.Read(MirrorFormatter.Serialize(mirror));

        Assert.Null(MirrorCompare.Difference(mirror, MirrorFormatter.ToMirror(read)));
        // Slots of playerCreatedLevels may be null, so they are skipped before their names are
        // compared.
        foreach (var level in read.playerCreatedLevels.Where(l => l != null))
        {
            Assert.Same(level.levelName, level.levelContent.levelName);
        }
        // The same graph read from either writer's file is written back as the same bytes.
        Assert.Equal(GameDataWriter.ToBytes(data), GameDataWriter.ToBytes(read));
    }

    /// <summary>
    /// Comparing bytes instead of values also catches what equal values would not show, such as a
    /// lost list capacity, which changes the length of the stored array.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saves))]
    public void WriteReadWriteGivesIdenticalBytes(string save)
    {
        byte[] first = GameDataWriter.ToBytes(Sample(save));

        byte[] second = GameDataWriter.ToBytes(GameDataReader.Read(first));

        Assert.Equal(first, second);
    }

    /// <summary>
    /// Pins the whole stream, including the order of records and the choice of ids. The data is
    /// small but picks one case of each sort: a null list, an empty list, spare capacity, an
    /// undefined kind, a shared string and a class used three times.
    /// </summary>
    [Fact]
    public void StreamIsLaidOutRecordByRecord()
    {
        // One string object serves as image path and as level name. The expected stream therefore
        // holds the text once, under id 23 in the scene, and the level that follows has only
        // Ref(23).
        string path = "shot.png";
        var data = new GameData
        {
            choosenPlayground = PlaygroundType.Lion,
            playerRails = new List<RailType>(3) { RailType.A, (RailType)99 },
            playerEnvs = null,
            playerPlaygrounds = new List<PlaygroundType>(1) { PlaygroundType.Lion },
            playerTrains = new List<TrainType>(0),
            maxCalmSceneSaveCount = 6,
            calmSceneDatas = new List<CalmSceneData>(1)
            {
                new()
                {
                    // This is where the text itself is written, since the scene's record comes
                    // before the level's.
                    imagePath = path,
                    dateTime = new DateTime(2021, 3, 5, 0, 0, 0, DateTimeKind.Local),
                    railsData = new List<RailSaveData>(1)
                    {
                        new()
                        {
                            // EL is number 3 and is written as EnumWithId(-28, -16, 3), borrowing
                            // the description that the first RailType in the stream gave under id
                            // -16. The three vectors work alike: 27 describes Vector3Ser in full,
                            // while 29 and 30 hold just their floats and point back to 27.
                            scale = new Vector3Ser(1, 1, -1), railType = RailType.EL, isStart = true, id = 7,
                            position = new Vector3Ser(1, 2, 3), rotation = new Vector3Ser(0, 90, 0),
                        },
                    },
                    envsData = null, trainsData = null, collectableData = null, playgroundData = null,
                },
            },
            unlockedLevels = new List<PlayerLevelData>(300) { new(1, 3) },
            playerCreatedLevels = new List<LevelData>(1) { new() { levelName = path, levelIndex = 2, levelSceneIndex = -1 } },
            musicON = true, soundON = false, interactibleContentValue = 2, leaf = 250, postProccessing = true,
        };

        // The library name is part of the stream, so the expected side has to be built with the
        // name our writer uses.
        var s = new NrbfTestStream(MirrorFormatter.OurLibrary);
        // Objects are announced by Ref and written later in the order of their ids: the root
        // refers to lists 4 to 9, these to arrays 10 to 15, and those to objects 20 to 22. An
        // array is as long as its list's capacity, not its count: playerRails has 2 items and room
        // for 3, so array 10 has three entries, and unlockedLevels has 1 of 300, so one Ref is
        // followed by 299 nulls.
        s.Header().LibraryRecord()
            .Class(1, "GameData", s.GameDataMembers)
            .Enum(-3, "PlaygroundType", 2).Ref(4).Null().Ref(5).Ref(6).Int(6).Ref(7).Ref(8).Ref(9)
            .Bool(true).Bool(false).Int(2).Int(250).Bool(true)
            .List(4, "RailType", itemsId: 10, size: 2)
            .List(5, "PlaygroundType", itemsId: 11, size: 1)
            .List(6, "TrainType", itemsId: 12, size: 0)
            .List(7, "CalmSceneData", itemsId: 13, size: 1)
            .List(8, "PlayerLevelData", itemsId: 14, size: 1)
            .List(9, "LevelData", itemsId: 15, size: 1)
            // Spare capacity: value 0 for item kinds, nulls for objects; each enumeration described once.
            .ArrayOf(10, "RailType", 3).Enum(-16, "RailType", 0).EnumWithId(-17, -16, 99).EnumWithId(-18, -16, 0)
            .ArrayOf(11, "PlaygroundType", 1).EnumWithId(-19, -3, 2)
            .ArrayOf(12, "TrainType", 0)
            .ArrayOf(13, "CalmSceneData", 1).Ref(20)
            .ArrayOf(14, "PlayerLevelData", 300).Ref(21).Nulls(299)
            .ArrayOf(15, "LevelData", 1).Ref(22)
            .Class(20, "CalmSceneData", ("imagePath", K.String), ("dateTime", K.DateTime), ("railsData", s.ListOf("RailSaveData")),
                ("envsData", s.ListOf("EnvSaveData")), ("trainsData", s.ListOf("TrainSaveData")),
                ("collectableData", s.ListOf("CollectableSaveData")), ("playgroundData", K.Class("PlaygroundSaveData")))
            .Str(23, path)
            // 2021-03-05 00:00 in ticks, kind 2 (local) in the two top bits.
            .Raw(0x00, 0xC0, 0xB2, 0x9E, 0x69, 0xDF, 0xD8, 0x88).Ref(24).Null().Null().Null().Null()
            .Class(21, "PlayerLevelData", ("levelIndex", K.Int32), ("mark", K.Int32)).Int(1).Int(3)
            .Class(22, "LevelData", ("levelName", K.String), ("levelIndex", K.Int32), ("levelSceneIndex", K.Int32),
                ("levelContent", K.Class("LevelContentData")), ("levelData", K.Class("CalmSceneData")), ("isMaster", K.Bool))
            .Ref(23).Int(2).Int(-1).Null().Null().Bool(false)
            .List(24, "RailSaveData", itemsId: 25, size: 1)
            .ArrayOf(25, "RailSaveData", 1).Ref(26)
            .Class(26, "RailSaveData", ("scale", K.Class("Vector3Ser")), ("railType", K.Class("RailType")), ("isStart", K.Bool),
                ("isEnd", K.Bool), ("id", K.UInt32), ("isStatic", K.Bool), ("position", K.Class("Vector3Ser")), ("rotation", K.Class("Vector3Ser")))
            .Ref(27).EnumWithId(-28, -16, 3).Bool(true).Bool(false).UInt(7).Bool(false).Ref(29).Ref(30)
            .Class(27, "Vector3Ser", ("x", K.Single), ("y", K.Single), ("z", K.Single)).Float(1).Float(1).Float(-1)
            .ClassWithId(29, 27).Float(1).Float(2).Float(3)
            .ClassWithId(30, 27).Float(0).Float(90).Float(0)
            .End();

        // Hex text is compared so that a failure shows the bytes around the first difference in
        // readable form.
        Assert.Equal(Convert.ToHexString(s.Bytes), Convert.ToHexString(GameDataWriter.ToBytes(data)));
    }

    /// <summary>
    /// A field added to a record but not to its member table would be lost on saving. This test
    /// compares each table with the class itself, in names and in order.
    /// </summary>
    [Fact]
    public void EveryFieldOfEveryRecordIsInTheStream()
    {
        // The loop visits just these entries, so a new record type has to be added here together
        // with its table.
        var layouts = new Dictionary<Type, string[]>
        {
            [typeof(GameData)] = SaveFileLayout.GameDataMembers,
            [typeof(PlayerLevelData)] = SaveFileLayout.PlayerLevelDataMembers,
            [typeof(LevelData)] = SaveFileLayout.LevelDataMembers,
            [typeof(LevelContentData)] = SaveFileLayout.LevelContentDataMembers,
            [typeof(CalmSceneData)] = SaveFileLayout.CalmSceneDataMembers,
            [typeof(RailSaveData)] = SaveFileLayout.RailSaveDataMembers,
            [typeof(EnvSaveData)] = SaveFileLayout.EnvSaveDataMembers,
            [typeof(TrainSaveData)] = SaveFileLayout.TrainSaveDataMembers,
            [typeof(PlaygroundSaveData)] = SaveFileLayout.PlaygroundSaveDataMembers,
            [typeof(CollectableSaveData)] = SaveFileLayout.CollectableSaveDataMembers,
            [typeof(Vector3Ser)] = SaveFileLayout.Vector3SerMembers,
        };
        foreach (var (type, members) in layouts)
        {
            // Own fields first, then the inherited ones: the order the platform's formatter uses too.
            var fields = new List<string>();
            // Walks from the class up to, but not including, object, which puts a class's own
            // fields ahead of those of its base.
            for (Type t = type; t != typeof(object); t = t.BaseType)
            {
                // DeclaredOnly keeps each step to the fields of that one class. Without it,
                // inherited public fields would be collected at the derived class and again at the
                // base.
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).Select(f => f.Name));
            }
            // Order counts here, not just membership: the same names in another order fail.
            Assert.Equal(fields, members);
        }
    }

    /// <summary>
    /// Null and the empty string must stay distinct. The path with special characters has 19 chars
    /// but 23 bytes in UTF-8, so a length counted in chars would cut it short. The 300 characters
    /// need a length prefix of two bytes, 0xAC 0x02, since one byte reaches only to 127. The dates
    /// cover all three kinds and both ends of the tick range.
    /// </summary>
    public static TheoryData<string, DateTime> EdgeValues => new()
    {
        { null, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local) },
        { "", new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { "C:\\snaps\\ş ğ 😀.png", new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Unspecified) },
        { new string('x', 300), DateTime.MaxValue },
    };

    [Theory]
    [MemberData(nameof(EdgeValues))]
    public void PathsAndDatesComeBackAsWritten(string imagePath, DateTime date)
    {
        var data = new GameData();
        data.calmSceneDatas.Add(new CalmSceneData { imagePath = imagePath, dateTime = date });

        CalmSceneData read = GameDataReader.Read(GameDataWriter.ToBytes(data)).calmSceneDatas.Single();

        Assert.Equal(imagePath, read.imagePath);
        // Equality of DateTime looks at ticks alone and ignores Kind, so the two are checked one
        // by one.
        Assert.Equal(date.Ticks, read.dateTime.Ticks);
        Assert.Equal(date.Kind, read.dateTime.Kind);
    }

    [Fact]
    public void ListsReadBackWithExactlyTheirCountAndTheirCapacity()
    {
        // Three items with room for 50, two of them numbers that no RailType has: the reader must
        // hand such values through instead of rejecting or replacing them.
        var data = new GameData { playerRails = new List<RailType>(50) { RailType.T, (RailType)(-1), (RailType)1000 } };
        // One item with room for 600 leaves 599 empty slots, more than a null count held in a
        // single byte could express.
        data.calmSceneDatas = new List<CalmSceneData>(600) { new() };
        data.unlockedLevels = null;

        GameData read = GameDataReader.Read(GameDataWriter.ToBytes(data));

        Assert.Equal([RailType.T, (RailType)(-1), (RailType)1000], read.playerRails);
        Assert.Equal(50, read.playerRails.Capacity);
        // Count and capacity are separate results: the spare slots must come back as room in the
        // list, not as 599 null scenes.
        Assert.Single(read.calmSceneDatas);
        Assert.Equal(600, read.calmSceneDatas.Capacity);
        Assert.Null(read.unlockedLevels);
    }

    /// <summary>
    /// A reader that relied on the order or ids of our own writer would fail here. Records have to
    /// be found by id and members by name, wherever they stand.
    /// </summary>
    [Fact]
    public void OtherWritersLayoutsAreRead()
    {
        // Objects before the root and after it, backward and forward references, a null inside a list,
        // stale values past a list's count, a number that names no kind, and another library's name.
        var s = new NrbfTestStream();
        // Vector 40 comes before the root and is used only by the rail at the very end, while the
        // root's lists 10, 20 and 30 are still to come when it names them. The level's members are
        // swapped, mark before levelIndex, so Int(2).Int(5) means mark 2 and levelIndex 5.
        s.Header().LibraryRecord()
            .Class(40, "Vector3Ser", ("x", K.Single), ("y", K.Single), ("z", K.Single)).Float(1).Float(2).Float(3)
            .ArrayOf(31, "PlayerLevelData", 2).Ref(32).Null()
            .GameDataRoot(rails: 10, scenes: 20, progress: 30)
            .List(30, "PlayerLevelData", itemsId: 31, size: 2)
            .Class(32, "PlayerLevelData", ("mark", K.Int32), ("levelIndex", K.Int32)).Int(2).Int(5)
            .List(10, "RailType", itemsId: 11, size: 1)
            .ArrayOf(11, "RailType", 3).Enum(-12, "RailType", 42).EnumWithId(-13, -12, 7).EnumWithId(-14, -12, 0)
            .List(20, "CalmSceneData", itemsId: 21, size: 1)
            .ArrayOf(21, "CalmSceneData", 1).Ref(22)
            .Class(22, "CalmSceneData", ("imagePath", K.String), ("dateTime", K.DateTime), ("railsData", s.ListOf("RailSaveData")),
                ("envsData", s.ListOf("EnvSaveData")), ("trainsData", s.ListOf("TrainSaveData")),
                ("collectableData", s.ListOf("CollectableSaveData")), ("playgroundData", K.Class("PlaygroundSaveData")))
            .Str(23, "").Date(new DateTime(2022, 2, 2, 0, 0, 0, DateTimeKind.Utc)).Ref(24).Null().Null().Null().Ref(26)
            .List(24, "RailSaveData", itemsId: 25, size: 1)
            .ArrayOf(25, "RailSaveData", 1).Ref(27)
            .Class(26, "PlaygroundSaveData", ("playgroundType", K.Class("PlaygroundType")), ("id", K.UInt32), ("isStatic", K.Bool),
                ("position", K.Class("Vector3Ser")), ("rotation", K.Class("Vector3Ser")))
            .EnumWithId(-29, -3, 1).UInt(0).Bool(true).Null().Null()
            .Class(27, "RailSaveData", ("scale", K.Class("Vector3Ser")), ("railType", K.Class("RailType")), ("isStart", K.Bool),
                ("isEnd", K.Bool), ("id", K.UInt32), ("isStatic", K.Bool), ("position", K.Class("Vector3Ser")), ("rotation", K.Class("Vector3Ser")))
            .Null().EnumWithId(-28, -12, 3).Bool(false).Bool(true).UInt(9).Bool(false).Ref(40).Null()
            .End();

        GameData read = GameDataReader.Read(s.Bytes);

        Assert.Equal(PlaygroundType.Lion, read.choosenPlayground);
        // Array 11 holds 42, 7 and 0 but the list's size is 1, so only 42 counts. It names no kind
        // and still has to survive as a number.
        Assert.Equal([(RailType)42], read.playerRails);
        // The capacity comes from the array's length of 3, not from the list's size.
        Assert.Equal(3, read.playerRails.Capacity);
        Assert.Null(read.playerEnvs);
        Assert.Equal((6, true, false, 2, 250, true),
            (read.maxCalmSceneSaveCount, read.musicON, read.soundON, read.interactibleContentValue, read.leaf, read.postProccessing));
        // The null in the second slot is an item within the list's size, so it counts, unlike the
        // unused slots behind a list's last item.
        Assert.Equal(2, read.unlockedLevels.Count);
        Assert.Equal((5, 2), (read.unlockedLevels[0].levelIndex, read.unlockedLevels[0].mark));
        Assert.Null(read.unlockedLevels[1]);
        CalmSceneData scene = read.calmSceneDatas.Single();
        Assert.Equal("", scene.imagePath);
        Assert.Equal(DateTimeKind.Utc, scene.dateTime.Kind);
        Assert.Equal((PlaygroundType.CarpetDull, true), (scene.playgroundData.playgroundType, scene.playgroundData.isStatic));
        RailSaveData rail = scene.railsData.Single();
        Assert.Equal((RailType.EL, false, true, 9u), (rail.railType, rail.isStart, rail.isEnd, rail.id));
        Assert.Null(rail.scale);
        // These floats come from record 40, read long before the rail that refers to it.
        Assert.Equal((1f, 2f, 3f), (rail.position.x, rail.position.y, rail.position.z));
    }
}

/// <summary>The numbers of the item kinds are what every save file holds: renumbering one breaks every old save.</summary>
public class SaveFileKindNumberTests
{
    /// <summary>
    /// A new kind gets a new row; existing rows stay as they are. The order of rows does not
    /// matter, because both tests sort before they compare. Names repeat between enumerations, as A
    /// does in RailType and TrainType, so a row is identified by type and name together.
    /// </summary>
    private static readonly (Type kind, string name, int number)[] Numbers =
    [
        (typeof(RailType), "A", 0), (typeof(RailType), "A2", 1), (typeof(RailType), "A3", 2), (typeof(RailType), "EL", 3),
        (typeof(RailType), "ER", 4), (typeof(RailType), "EEL", 5), (typeof(RailType), "EER", 6), (typeof(RailType), "F1", 7),
        (typeof(RailType), "G2", 8), (typeof(RailType), "H", 9), (typeof(RailType), "L", 10), (typeof(RailType), "NUp", 11),
        (typeof(RailType), "NDown", 12), (typeof(RailType), "P", 13), (typeof(RailType), "T", 14), (typeof(RailType), "G1", 15),
        (typeof(RailType), "A1", 16), (typeof(RailType), "F2", 17),
        (typeof(EnvType), "R0", 0), (typeof(EnvType), "R1", 1), (typeof(EnvType), "OT", 2), (typeof(EnvType), "ST", 3),
        (typeof(EnvType), "Juniper", 4), (typeof(EnvType), "Sycamore", 5), (typeof(EnvType), "Beech", 6),
        (typeof(EnvType), "TrainStation", 7), (typeof(EnvType), "cylinderPlatform", 8), (typeof(EnvType), "PassangerPlatform", 9),
        (typeof(TrainType), "A", 0), (typeof(TrainType), "AA", 1), (typeof(TrainType), "Voxel", 2), (typeof(TrainType), "Wooden", 3),
        (typeof(PlaygroundType), "PuzzleCarpet", 0), (typeof(PlaygroundType), "CarpetDull", 1), (typeof(PlaygroundType), "Lion", 2),
        (typeof(PlaygroundType), "Panda", 3),
    ];

    [Fact]
    public void EveryKindOfEveryStoredEnumerationKeepsItsNumberAndTheTableNamesThemAll()
    {
        // Goes from the table to the code: each listed name must still exist and have its listed
        // number.
        foreach (var (kind, name, number) in Numbers)
        {
            Assert.True(Enum.TryParse(kind, name, out object value), $"{kind.Name}.{name} is gone");
            // The value is a boxed enum, and unboxing it as int works because the enumeration is
            // stored as an int; another underlying type would throw here.
            Assert.True(number == (int)value, $"{kind.Name}.{name} is {(int)value}, its saves say {number}");
        }
        foreach (Type kind in Numbers.Select(n => n.kind).Distinct())
        {
            // Goes from the code to the table: a kind that has no row yet makes the two name lists
            // differ, so nobody can add one without fixing its number here.
            Assert.Equal(Enum.GetNames(kind).Order(), Numbers.Where(n => n.kind == kind).Select(n => n.name).Order());
        }
    }

    [Fact]
    public void TheNumbersAreWhatTheFileHolds()
    {
        // Each kind written in a save and read back through the file's numbers, not through its name.
        var data = new GameData();
        // The lists of a new GameData have to start empty, since the check below compares
        // everything stored with the table, one entry for each kind.
        data.playerRails.AddRange(Enum.GetValues<RailType>());
        data.playerEnvs.AddRange(Enum.GetValues<EnvType>());
        data.playerTrains.AddRange(Enum.GetValues<TrainType>());
        data.playerPlaygrounds.AddRange(Enum.GetValues<PlaygroundType>());
        // Set before Deserialize is called. AppContext switches belong to the whole process, so
        // this one stays on after the test.
        AppContext.SetSwitch(MirrorFormatter.SwitchName, true);
        var mirror = (Mirror.GameData)MirrorFormatter.Deserialize(GameDataWriter.ToBytes(data));

        // Casting the mirror's kinds to int gives the numbers from the file. A type other than the
        // first three ends up at playerPlaygrounds, so a further enumeration in Numbers needs its
        // own branch.
        int[] Stored(Type kind) => kind == typeof(RailType) ? mirror.playerRails.Select(k => (int)k).ToArray()
            : kind == typeof(EnvType) ? mirror.playerEnvs.Select(k => (int)k).ToArray()
            : kind == typeof(TrainType) ? mirror.playerTrains.Select(k => (int)k).ToArray()
            : mirror.playerPlaygrounds.Select(k => (int)k).ToArray();
        foreach (Type kind in Numbers.Select(n => n.kind).Distinct())
        {
            Assert.Equal(Numbers.Where(n => n.kind == kind).Select(n => n.number).Order(), Stored(kind).Order());
        }
    }
}
