using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace CarpetRails.Data;

/// <summary>
/// Reads a save file back into a <see cref="GameData"/>. The platform's hardened decoder parses the
/// object stream; this class then builds only the records of the save file, chosen by class name from
/// a fixed list, and checks every member's presence and type. Nothing is ever loaded by a name taken
/// from the file. Whatever goes wrong ends in one <see cref="SaveFileFormatException"/>.
/// </summary>
public sealed class GameDataReader
{
    /// <summary>
    /// A 300-rail scene takes 39 KB, so six full slots and twenty self-made levels of that size come to
    /// about a megabyte; half as much again is room enough. Decoding a file of the smallest records costs
    /// up to forty times the file in memory, which this keeps under 64 MB and a read within 200 ms.
    /// </summary>
    public const int MaxFileBytes = 1536 * 1024;

    /// <summary>The most entries (spare capacity included) one list may declare.</summary>
    public const int MaxListCapacity = 1 << 18;

    /// <summary>
    /// The most list entries of the whole file. A run of null entries is a few bytes for any count, so a
    /// small file could otherwise make the reader allocate without end; a real list holds at most twice
    /// its entries, and every entry takes bytes of the file.
    /// </summary>
    public const int MaxTotalListEntries = 1 << 18;

    /// <summary>List entries allowed per byte of the file, beyond a small floor: bounds what a small file may declare.</summary>
    public const int ListEntriesPerFileByte = 16;
    public const int ListEntriesFloor = 4096;

    // The records of the save file nest at most nine deep (GameData, list, array, level, snapshot, list,
    // array, record, vector); the type checks already forbid deeper or circular chains, this makes it plain.
    private const int MaxDepth = 16;

    private static readonly PayloadOptions DecoderOptions = new() { UndoTruncatedTypeNames = false };

    private readonly Dictionary<SerializationRecordId, object> built = new();
    // Objects of one class share their description in the stream, so each description is checked once.
    private readonly Dictionary<object, string[]> checkedMembers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TypeName, string> checkedClasses = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TypeName, string> checkedLists = new(ReferenceEqualityComparer.Instance);
    private int listEntries;
    private readonly int listEntriesAllowed;
    private int depth;

    private GameDataReader(long fileBytes)
    {
        listEntriesAllowed = (int)Math.Min(MaxTotalListEntries, ListEntriesFloor + ListEntriesPerFileByte * fileBytes);
    }

    public static GameData Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxFileBytes)
        {
            throw new SaveFileFormatException($"the file has {bytes.Length} bytes, more than the {MaxFileBytes} a saved game may have");
        }
        return Decode(new MemoryStream(bytes, writable: false));
    }

    /// <summary>Reads the stream to its end (at most <see cref="MaxFileBytes"/>) and decodes it.</summary>
    public static GameData Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] bytes;
        try
        {
            bytes = stream.CanSeek ? ReadKnownLength(stream) : ReadToLimit(stream);
        }
        catch (Exception e) when (e is not SaveFileFormatException)
        {
            throw new SaveFileFormatException($"the file could not be read: {e.Message}", e);
        }
        return Decode(new MemoryStream(bytes, writable: false));
    }

    private static byte[] ReadKnownLength(Stream stream)
    {
        long length = stream.Length - stream.Position;
        if (length > MaxFileBytes)
        {
            throw new SaveFileFormatException($"the file has {length} bytes, more than the {MaxFileBytes} a saved game may have");
        }
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static byte[] ReadToLimit(Stream stream)
    {
        var copy = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (copy.Length + read > MaxFileBytes)
            {
                throw new SaveFileFormatException($"the file has more than the {MaxFileBytes} bytes a saved game may have");
            }
            copy.Write(chunk, 0, read);
        }
        return copy.ToArray();
    }

    /// <summary>Decodes an object stream whose root is one scene snapshot, with the save file's checks.</summary>
    public static CalmSceneData ReadScene(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxFileBytes)
        {
            throw new SaveFileFormatException($"the snapshot has {bytes.Length} bytes, more than the {MaxFileBytes} a saved game may have");
        }
        return Decode(new MemoryStream(bytes, writable: false), (reader, root) =>
            root is ClassRecord record && reader.IsClass(record, nameof(Data.CalmSceneData))
                ? reader.CalmSceneData(record)
                : throw new SaveFileFormatException($"the root object is {Describe(root)}, not a CalmSceneData"));
    }

    private static GameData Decode(MemoryStream stream) => Decode(stream, (reader, root) => reader.GameData(root));

    private static T Decode<T>(MemoryStream stream, Func<GameDataReader, SerializationRecord, T> map)
    {
        if (stream.Length == 0)
        {
            throw new SaveFileFormatException("the file is empty");
        }
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, DecoderOptions, leaveOpen: true);
        }
        catch (Exception e)
        {
            throw new SaveFileFormatException($"the file is not a valid object stream: {e.Message}", e);
        }
        if (stream.Position != stream.Length)
        {
            throw new SaveFileFormatException($"the object stream ends at byte {stream.Position} but the file goes on to byte {stream.Length}");
        }
        try
        {
            return map(new GameDataReader(stream.Length), root);
        }
        catch (SaveFileFormatException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The decoder resolves records lazily; a broken reference can surface only while we map.
            throw new SaveFileFormatException($"the saved game is damaged: {e.Message}", e);
        }
    }

    // ------------------------------------------------------------------ records

    private GameData GameData(SerializationRecord root)
    {
        if (root is not ClassRecord record || !IsClass(record, nameof(Data.GameData)))
        {
            throw new SaveFileFormatException($"the root object is {Describe(root)}, not a GameData");
        }
        var c = Open(record, nameof(Data.GameData), SaveFileLayout.GameDataMembers);
        var data = new GameData
        {
            choosenPlayground = (PlaygroundType)c.Enum("choosenPlayground", nameof(PlaygroundType)),
            playerRails = EnumList<RailType>(c, "playerRails", nameof(RailType)),
            playerEnvs = EnumList<EnvType>(c, "playerEnvs", nameof(EnvType)),
            playerPlaygrounds = EnumList<PlaygroundType>(c, "playerPlaygrounds", nameof(PlaygroundType)),
            playerTrains = EnumList<TrainType>(c, "playerTrains", nameof(TrainType)),
            maxCalmSceneSaveCount = c.Int("maxCalmSceneSaveCount"),
            calmSceneDatas = ObjectList(c, "calmSceneDatas", nameof(CalmSceneData), CalmSceneData),
            unlockedLevels = ObjectList(c, "unlockedLevels", nameof(PlayerLevelData), PlayerLevelData),
            playerCreatedLevels = ObjectList(c, "playerCreatedLevels", nameof(LevelData), LevelData),
            musicON = c.Bool("musicON"),
            soundON = c.Bool("soundON"),
            interactibleContentValue = c.Int("interactibleContentValue"),
            leaf = c.Int("leaf"),
            postProccessing = c.Bool("postProccessing"),
        };
        Leave();
        return data;
    }

    private PlayerLevelData PlayerLevelData(ClassRecord record)
    {
        var c = Open(record, nameof(Data.PlayerLevelData), SaveFileLayout.PlayerLevelDataMembers);
        var progress = new PlayerLevelData { levelIndex = c.Int("levelIndex"), mark = c.Int("mark") };
        Leave();
        return progress;
    }

    private LevelData LevelData(ClassRecord record)
    {
        var c = Open(record, nameof(Data.LevelData), SaveFileLayout.LevelDataMembers);
        var level = new LevelData
        {
            levelName = c.String("levelName"),
            levelIndex = c.Int("levelIndex"),
            levelSceneIndex = c.Int("levelSceneIndex"),
            levelContent = Object(c, "levelContent", nameof(LevelContentData), LevelContentData),
            levelData = Object(c, "levelData", nameof(CalmSceneData), CalmSceneData),
            isMaster = c.Bool("isMaster"),
        };
        Leave();
        return level;
    }

    private LevelContentData LevelContentData(ClassRecord record)
    {
        var c = Open(record, nameof(Data.LevelContentData), SaveFileLayout.LevelContentDataMembers);
        var rules = new LevelContentData
        {
            levelName = c.String("levelName"),
            budget = c.Int("budget"),
            levelRails = EnumList<RailType>(c, "levelRails", nameof(RailType)),
            levelEnvs = EnumList<EnvType>(c, "levelEnvs", nameof(EnvType)),
            levelTrains = EnumList<TrainType>(c, "levelTrains", nameof(TrainType)),
            rewardRails = EnumList<RailType>(c, "rewardRails", nameof(RailType)),
            rewardEnvs = EnumList<EnvType>(c, "rewardEnvs", nameof(EnvType)),
            rewardTrains = EnumList<TrainType>(c, "rewardTrains", nameof(TrainType)),
        };
        Leave();
        return rules;
    }

    private CalmSceneData CalmSceneData(ClassRecord record)
    {
        var c = Open(record, nameof(Data.CalmSceneData), SaveFileLayout.CalmSceneDataMembers);
        var scene = new CalmSceneData
        {
            imagePath = c.String("imagePath"),
            dateTime = c.DateTime("dateTime"),
            railsData = ObjectList(c, "railsData", nameof(RailSaveData), RailSaveData),
            envsData = ObjectList(c, "envsData", nameof(EnvSaveData), EnvSaveData),
            trainsData = ObjectList(c, "trainsData", nameof(TrainSaveData), TrainSaveData),
            collectableData = ObjectList(c, "collectableData", nameof(CollectableSaveData), CollectableSaveData),
            playgroundData = Object(c, "playgroundData", nameof(PlaygroundSaveData), PlaygroundSaveData),
        };
        Leave();
        return scene;
    }

    private RailSaveData RailSaveData(ClassRecord record)
    {
        var c = Open(record, nameof(Data.RailSaveData), SaveFileLayout.RailSaveDataMembers);
        var rail = new RailSaveData
        {
            scale = Vector(c, "scale"),
            railType = (RailType)c.Enum("railType", nameof(RailType)),
            isStart = c.Bool("isStart"),
            isEnd = c.Bool("isEnd"),
        };
        Base(c, rail);
        return rail;
    }

    private EnvSaveData EnvSaveData(ClassRecord record)
    {
        var c = Open(record, nameof(Data.EnvSaveData), SaveFileLayout.EnvSaveDataMembers);
        var env = new EnvSaveData { envType = (EnvType)c.Enum("envType", nameof(EnvType)) };
        Base(c, env);
        return env;
    }

    private TrainSaveData TrainSaveData(ClassRecord record)
    {
        var c = Open(record, nameof(Data.TrainSaveData), SaveFileLayout.TrainSaveDataMembers);
        var train = new TrainSaveData
        {
            trainType = (TrainType)c.Enum("trainType", nameof(TrainType)),
            startingRailId = c.UInt("startingRailId"),
        };
        Base(c, train);
        return train;
    }

    private PlaygroundSaveData PlaygroundSaveData(ClassRecord record)
    {
        var c = Open(record, nameof(Data.PlaygroundSaveData), SaveFileLayout.PlaygroundSaveDataMembers);
        var ground = new PlaygroundSaveData { playgroundType = (PlaygroundType)c.Enum("playgroundType", nameof(PlaygroundType)) };
        Base(c, ground);
        return ground;
    }

    private CollectableSaveData CollectableSaveData(ClassRecord record)
    {
        var c = Open(record, nameof(Data.CollectableSaveData), SaveFileLayout.CollectableSaveDataMembers);
        var collectable = new CollectableSaveData();
        Base(c, collectable);
        return collectable;
    }

    /// <summary>The members of <see cref="BaseSaveData"/>; ends the record.</summary>
    private void Base(Members c, BaseSaveData target)
    {
        target.id = c.UInt("id");
        target.isStatic = c.Bool("isStatic");
        target.position = Vector(c, "position");
        target.rotation = Vector(c, "rotation");
        Leave();
    }

    /// <summary>A vector member: always a fresh object, as the game keeps them, even where a file shares one.</summary>
    private Vector3Ser Vector(Members owner, string member)
    {
        object raw = owner.Raw(member);
        if (raw == null)
        {
            return null;
        }
        if (raw is not ClassRecord record || !IsClass(record, nameof(Vector3Ser)))
        {
            throw owner.Wrong(member, nameof(Vector3Ser), raw);
        }
        var c = Open(record, nameof(Vector3Ser), SaveFileLayout.Vector3SerMembers);
        var v = new Vector3Ser(c.Float("x"), c.Float("y"), c.Float("z"));
        Leave();
        return v;
    }

    // ------------------------------------------------------------------ objects and lists

    /// <summary>
    /// A class-typed member. A record referred to from two places becomes one object, as the platform's
    /// own reader would make it, so a file can never make us build more objects than it holds records.
    /// </summary>
    private T Object<T>(Members c, string member, string className, Func<ClassRecord, T> build) where T : class
    {
        object raw = c.Raw(member);
        if (raw == null)
        {
            return null;
        }
        if (raw is not ClassRecord record || !IsClass(record, className))
        {
            throw c.Wrong(member, className, raw);
        }
        return Once(record, className, build);
    }

    private T Once<T>(ClassRecord record, string className, Func<ClassRecord, T> build) where T : class
    {
        if (built.TryGetValue(record.Id, out object existing))
        {
            return existing as T ?? throw new SaveFileFormatException(
                $"one object is used both as {existing.GetType().Name} and as {className}");
        }
        T value = build(record);
        built.Add(record.Id, value);
        return value;
    }

    private List<T> EnumList<T>(Members c, string member, string enumName) where T : struct, System.Enum
    {
        ClassRecord list = ListRecord(c, member, enumName);
        if (list == null)
        {
            return null;
        }
        if (built.TryGetValue(list.Id, out object existing))
        {
            return Shared<List<T>>(existing, $"a list of {enumName}");
        }
        SerializationRecord[] items = ListItems(list, c, member, enumName, out int size);
        var result = new List<T>(items.Length);
        // Every list of item kinds is a set (owned kinds, kinds a level offers or gives): a kind named
        // twice is read once, so a file cannot fill the item bar with copies of one button.
        var seen = new HashSet<int>();
        for (int i = 0; i < size; i++)
        {
            if (items[i] is not ClassRecord entry)
            {
                throw new SaveFileFormatException($"entry {i} of {c.Owner}.{member} is {Describe(items[i])}, not a {enumName}");
            }
            int value = EnumValue(entry, enumName, $"entry {i} of {c.Owner}.{member}");
            if (seen.Add(value))
            {
                result.Add(Unsafe.As<int, T>(ref value));
            }
        }
        built.Add(list.Id, result);
        return result;
    }

    private List<T> ObjectList<T>(Members c, string member, string className, Func<ClassRecord, T> build) where T : class
    {
        ClassRecord list = ListRecord(c, member, className);
        if (list == null)
        {
            return null;
        }
        if (built.TryGetValue(list.Id, out object existing))
        {
            return Shared<List<T>>(existing, $"a list of {className}");
        }
        SerializationRecord[] items = ListItems(list, c, member, className, out int size);
        var result = new List<T>(items.Length);
        for (int i = 0; i < size; i++)
        {
            switch (items[i])
            {
                case null:
                    result.Add(null);
                    break;
                case ClassRecord entry when IsClass(entry, className):
                    result.Add(Once(entry, className, build));
                    break;
                default:
                    throw new SaveFileFormatException($"entry {i} of {c.Owner}.{member} is {Describe(items[i])}, not a {className}");
            }
        }
        built.Add(list.Id, result);
        return result;
    }

    private static T Shared<T>(object existing, string wanted) where T : class =>
        existing as T ?? throw new SaveFileFormatException($"one object is used both as {existing.GetType().Name} and as {wanted}");

    /// <summary>A list member: null, or the platform's generic list of the element class.</summary>
    private ClassRecord ListRecord(Members c, string member, string elementClass)
    {
        object raw = c.Raw(member);
        if (raw == null)
        {
            return null;
        }
        if (raw is not ClassRecord list || !IsListOf(list.TypeName, elementClass))
        {
            throw c.Wrong(member, $"List<{elementClass}>", raw);
        }
        return list;
    }

    /// <summary>
    /// The entries of a list: exactly the members _items, _size and _version, and an _items array of the
    /// element class at least _size long. Spare entries past _size are the list's capacity, not its content.
    /// </summary>
    private SerializationRecord[] ListItems(ClassRecord list, Members c, string member, string elementClass, out int size)
    {
        var l = Open(list, $"{c.Owner}.{member}", SaveFileLayout.ListMembers);
        size = l.Int(SaveFileLayout.ListSize);
        l.Int(SaveFileLayout.ListVersion);
        object rawItems = l.Raw(SaveFileLayout.ListItems);
        if (rawItems is not SZArrayRecord<SerializationRecord> array || !IsArrayOf(array.TypeName, elementClass))
        {
            throw new SaveFileFormatException($"{c.Owner}.{member}._items is {Describe(rawItems)}, not an array of {elementClass}");
        }
        int capacity = array.Length;
        if (size < 0 || size > capacity)
        {
            throw new SaveFileFormatException($"{c.Owner}.{member} says it holds {size} entries but its array has room for {capacity}");
        }
        if (capacity > MaxListCapacity)
        {
            throw new SaveFileFormatException(
                $"{c.Owner}.{member} declares {capacity} entries, more than the {MaxListCapacity} a list of a saved game may have");
        }
        listEntries += capacity;
        if (listEntries > listEntriesAllowed)
        {
            throw new SaveFileFormatException($"the lists of the file declare more than {listEntriesAllowed} entries together, more than a file of its size holds");
        }
        SerializationRecord[] items = array.GetArray(allowNulls: true);
        Leave();
        return items;
    }

    private int EnumValue(ClassRecord record, string enumName, string where)
    {
        if (!IsClass(record, enumName))
        {
            throw new SaveFileFormatException($"{where} is {Describe(record)}, not a {enumName}");
        }
        var e = Open(record, enumName, SaveFileLayout.EnumMembers);
        int value = e.Int(SaveFileLayout.EnumValue);
        Leave();
        return value;
    }

    // ------------------------------------------------------------------ members

    /// <summary>Starts reading a record: its member names must be exactly the expected ones, in any order.</summary>
    private Members Open(ClassRecord record, string owner, string[] expected)
    {
        if (++depth > MaxDepth)
        {
            throw new SaveFileFormatException($"the records nest deeper than a saved game can, at {owner}");
        }
        var names = record.MemberNames;
        if (checkedMembers.TryGetValue(names, out string[] known) && known == expected)
        {
            return new Members(this, record, owner);
        }
        int count = names is ICollection<string> collection ? collection.Count : names.Count();
        if (count != expected.Length)
        {
            throw new SaveFileFormatException(
                $"{owner} has the members [{string.Join(", ", names)}], expected [{string.Join(", ", expected)}]");
        }
        foreach (string name in expected)
        {
            if (!record.HasMember(name))
            {
                throw new SaveFileFormatException($"{owner} has no member {name}");
            }
        }
        checkedMembers[names] = expected;
        return new Members(this, record, owner);
    }

    private void Leave() => depth--;

    private readonly struct Members
    {
        private readonly GameDataReader reader;
        private readonly ClassRecord record;
        public readonly string Owner;

        public Members(GameDataReader reader, ClassRecord record, string owner)
        {
            this.reader = reader;
            this.record = record;
            Owner = owner;
        }

        public object Raw(string member) => record.GetRawValue(member);

        public int Int(string member) => Raw(member) is int v ? v : throw Wrong(member, "Int32", Raw(member));

        public uint UInt(string member) => Raw(member) is uint v ? v : throw Wrong(member, "UInt32", Raw(member));

        public bool Bool(string member) => Raw(member) is bool v ? v : throw Wrong(member, "Boolean", Raw(member));

        public float Float(string member) => Raw(member) is float v ? v : throw Wrong(member, "Single", Raw(member));

        public DateTime DateTime(string member) =>
            Raw(member) is DateTime v ? v : throw Wrong(member, "DateTime", Raw(member));

        public string String(string member) => Raw(member) switch
        {
            null => null,
            string s => s,
            var other => throw Wrong(member, "String", other),
        };

        /// <summary>An enumeration value: an object of the enumeration's class with one Int32 "value__".</summary>
        public int Enum(string member, string enumName)
        {
            object raw = Raw(member);
            if (raw is not ClassRecord value)
            {
                throw Wrong(member, enumName, raw);
            }
            return reader.EnumValue(value, enumName, $"{Owner}.{member}");
        }

        public SaveFileFormatException Wrong(string member, string expected, object found) =>
            new($"{Owner}.{member} is {Describe(found)}, expected {expected}");
    }

    // ------------------------------------------------------------------ names

    private bool IsClass(SerializationRecord record, string className)
    {
        TypeName name = record.TypeName;
        if (checkedClasses.TryGetValue(name, out string known))
        {
            return known == className;
        }
        bool plain = IsPlain(name, className);
        if (plain)
        {
            checkedClasses[name] = className;
        }
        return plain;
    }

    private bool IsListOf(TypeName name, string elementClass)
    {
        if (checkedLists.TryGetValue(name, out string known))
        {
            return known == elementClass;
        }
        if (!IsListOfUnchecked(name, elementClass))
        {
            return false;
        }
        checkedLists[name] = elementClass;
        return true;
    }

    private static bool IsListOfUnchecked(TypeName name, string elementClass)
    {
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != SaveFileLayout.ListDefinition)
        {
            return false;
        }
        var arguments = name.GetGenericArguments();
        return arguments.Length == 1 && IsPlain(arguments[0], elementClass);
    }

    private static bool IsArrayOf(TypeName name, string elementClass) =>
        name.IsSZArray && IsPlain(name.GetElementType(), elementClass);

    private static bool IsPlain(TypeName name, string className) =>
        !name.IsArray && !name.IsConstructedGenericType && !name.IsNested && !name.IsPointer && !name.IsByRef
        && name.FullName == className;

    private static string Describe(object value) => value switch
    {
        null => "null",
        ClassRecord r => $"an object of class {Shorten(r.TypeName.FullName)}",
        ArrayRecord a => $"an array of {Shorten(a.TypeName.FullName)}",
        SerializationRecord r => $"a {r.RecordType} record",
        string => "a String",
        _ => $"a {value.GetType().Name}",
    };

    private static string Shorten(string name) => name.Length <= 120 ? name : name[..120] + "...";
}
