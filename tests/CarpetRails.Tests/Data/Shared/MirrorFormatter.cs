/*
 * Copies the game's save records into mirror classes and passes these through .NET's
 * BinaryFormatter, which gives tests a second opinion on the save format. ToMirror makes the copy,
 * Serialize writes it under a chosen library name, and Deserialize turns bytes back into mirrors.
 * Both directions rely on MirrorBinder to translate between mirror types and the names in the
 * stream. The formatter is obsolete and must be enabled by a switch, which the static constructor
 * sets before either method runs.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using CarpetRails.Data;
using M = CarpetRails.Tests.Data.Mirror;

namespace CarpetRails.Tests.Data;

/// <summary>
/// The platform's BinaryFormatter on the mirror classes: names bound to the bare class names of the save
/// file, so it reads what our writer produces and writes what earlier saves hold.
/// </summary>
public static class MirrorFormatter
{
    public const string SwitchName = "System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization";
    public const string OurLibrary = "CarpetRails, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>Another code library, as a file from an earlier build of the game may name it.</summary>
    public const string OtherLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Runs before the first use of a static method here, so the switch is on before a formatter
    /// does any work. Reading only the constants doesn't trigger it, because the compiler copies
    /// their values into the caller.
    /// </summary>
    static MirrorFormatter() => AppContext.SetSwitch(SwitchName, true);

    /// <summary>
    /// The library changes only the names written to the stream, not the data.
    /// </summary>
    public static byte[] Serialize(M.GameData data, string library = OtherLibrary)
    {
        var stream = new MemoryStream();
        new BinaryFormatter { Binder = new MirrorBinder(library) }.Serialize(stream, data);
        return stream.ToArray();
    }

    /// <summary>
    /// Reads streams written under either library, because the binder finds types by class name and
    /// ignores the library on the way in. The library passed here serves only the constructor.
    /// </summary>
    public static M.GameData Deserialize(byte[] bytes) =>
        (M.GameData)new BinaryFormatter { Binder = new MirrorBinder(OurLibrary) }.Deserialize(new MemoryStream(bytes));

    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private sealed class MirrorBinder : SerializationBinder
    {
        private const string ListPrefix = "System.Collections.Generic.List`1[[";
        /// <summary>
        /// Looks mirrors up by bare class name, so two types in that namespace with the same simple
        /// name would make ToDictionary throw.
        /// </summary>
        private static readonly Dictionary<string, Type> ByName =
            typeof(M.GameData).Assembly.GetTypes().Where(t => t.Namespace == typeof(M.GameData).Namespace)
                .ToDictionary(t => t.Name);

        private readonly string library;

        public MirrorBinder(string library) => this.library = library;

        /// <summary>
        /// Handles a mirror type, an array of mirrors and a list of mirrors. For other types both
        /// names stay null, which tells the formatter to use its default naming.
        /// </summary>
        public override void BindToName(Type type, out string assemblyName, out string typeName)
        {
            assemblyName = null;
            typeName = null;
            if (IsMirror(type))
            {
                assemblyName = library;
                typeName = type.Name;
            }
            else if (type.IsArray && IsMirror(type.GetElementType()))
            {
                // A list is stored together with its backing array, so arrays of mirrors occur in
                // the stream even though no record declares one.
                assemblyName = library;
                typeName = type.GetElementType().Name + "[]";
            }
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsMirror(type.GetGenericArguments()[0]))
            {
                // The list class itself lives in the platform's core library, as the game's own writer names it.
                assemblyName = CoreLibrary;
                // For a list of RailType under the other library, the part in brackets starts with
                // RailType, Assembly-CSharp. The element therefore carries the chosen library
                // while the list itself carries the core one.
                typeName = $"{ListPrefix}{type.GetGenericArguments()[0].Name}, {library}]]";
            }
        }

        public override Type BindToType(string assemblyName, string typeName)
        {
            // The three checks undo the three cases of BindToName in the same order.
            if (ByName.TryGetValue(typeName, out Type type))
            {
                return type;
            }
            // Drops the closing pair of brackets, so RailType[] is looked up as RailType.
            if (typeName.EndsWith("[]") && ByName.TryGetValue(typeName[..^2], out type))
            {
                return type.MakeArrayType();
            }
            // Takes the text between the prefix and the first comma. The prefix has no comma of
            // its own, so that is just the element's class name.
            if (typeName.StartsWith(ListPrefix) && ByName.TryGetValue(typeName[ListPrefix.Length..typeName.IndexOf(',')], out type))
            {
                return typeof(List<>).MakeGenericType(type);
            }
            // Null hands the name back to the formatter's default lookup, which platform types
            // need.
            return null;
        }

        private static bool IsMirror(Type type) => type.Namespace == typeof(M.GameData).Namespace;
    }

    // ------------------------------------------------------------------ the game's records as mirrors

    public static M.GameData ToMirror(GameData g) => g == null ? null : new M.GameData
    {
        choosenPlayground = (M.PlaygroundType)(int)g.choosenPlayground,
        playerRails = Enums(g.playerRails, e => (M.RailType)(int)e),
        playerEnvs = Enums(g.playerEnvs, e => (M.EnvType)(int)e),
        playerPlaygrounds = Enums(g.playerPlaygrounds, e => (M.PlaygroundType)(int)e),
        playerTrains = Enums(g.playerTrains, e => (M.TrainType)(int)e),
        maxCalmSceneSaveCount = g.maxCalmSceneSaveCount,
        calmSceneDatas = Objects(g.calmSceneDatas, Scene),
        unlockedLevels = Objects(g.unlockedLevels, p => new M.PlayerLevelData { levelIndex = p.levelIndex, mark = p.mark }),
        playerCreatedLevels = Objects(g.playerCreatedLevels, Level),
        musicON = g.musicON,
        soundON = g.soundON,
        interactibleContentValue = g.interactibleContentValue,
        leaf = g.leaf,
        postProccessing = g.postProccessing,
    };

    /// <summary>
    /// Enum values cross as numbers, so the mirror enums must use the same numbers as the game's.
    /// Strings are passed by reference, so a name shared by a level and its rules remains one
    /// object in the stream. Missing rules or a missing scene stay null.
    /// </summary>
    private static M.LevelData Level(LevelData l) => new()
    {
        levelName = l.levelName,
        levelIndex = l.levelIndex,
        levelSceneIndex = l.levelSceneIndex,
        levelContent = l.levelContent == null ? null : new M.LevelContentData
        {
            levelName = l.levelContent.levelName,
            budget = l.levelContent.budget,
            levelRails = Enums(l.levelContent.levelRails, e => (M.RailType)(int)e),
            levelEnvs = Enums(l.levelContent.levelEnvs, e => (M.EnvType)(int)e),
            levelTrains = Enums(l.levelContent.levelTrains, e => (M.TrainType)(int)e),
            rewardRails = Enums(l.levelContent.rewardRails, e => (M.RailType)(int)e),
            rewardEnvs = Enums(l.levelContent.rewardEnvs, e => (M.EnvType)(int)e),
            rewardTrains = Enums(l.levelContent.rewardTrains, e => (M.TrainType)(int)e),
        },
        levelData = l.levelData == null ? null : Scene(l.levelData),
        isMaster = l.isMaster,
    };

    /// <summary>
    /// Expects a scene that is not null: Level checks before calling, and Objects skips null
    /// entries. Each element sets its own fields in the initializer and gets the common ones from
    /// Base.
    /// </summary>
    private static M.CalmSceneData Scene(CalmSceneData s) => new()
    {
        imagePath = s.imagePath,
        dateTime = s.dateTime,
        railsData = Objects(s.railsData, r => Base(r, new M.RailSaveData
        {
            scale = Vector(r.scale), railType = (M.RailType)(int)r.railType, isStart = r.isStart, isEnd = r.isEnd,
        })),
        envsData = Objects(s.envsData, e => Base(e, new M.EnvSaveData { envType = (M.EnvType)(int)e.envType })),
        trainsData = Objects(s.trainsData, t => Base(t, new M.TrainSaveData
        {
            trainType = (M.TrainType)(int)t.trainType, startingRailId = t.startingRailId,
        })),
        collectableData = Objects(s.collectableData, c => Base(c, new M.CollectableSaveData())),
        playgroundData = s.playgroundData == null ? null
            : Base(s.playgroundData, new M.PlaygroundSaveData { playgroundType = (M.PlaygroundType)(int)s.playgroundData.playgroundType }),
    };

    /// <summary>
    /// Fills the fields shared by placed things and returns the object it was given, so the caller
    /// keeps the concrete type.
    /// </summary>
    private static T Base<T>(BaseSaveData from, T to) where T : M.BaseSaveData
    {
        to.id = from.id;
        to.isStatic = from.isStatic;
        to.position = Vector(from.position);
        to.rotation = Vector(from.rotation);
        return to;
    }

    private static M.Vector3Ser Vector(Vector3Ser v) => v == null ? null : new M.Vector3Ser { x = v.x, y = v.y, z = v.z };

    // Lists keep their capacity, so spare slots travel through the stream as they do in the game's lists.
    private static List<TOut> Enums<TIn, TOut>(List<TIn> source, Func<TIn, TOut> map)
    {
        // A missing list stays missing, because the stream tells null from empty.
        if (source == null)
        {
            return null;
        }
        // Reserving the source's capacity also means the list never grows while it is filled: 3
        // entries in 100 slots give 3 entries in 100 slots.
        var list = new List<TOut>(source.Capacity);
        foreach (var item in source)
        {
            list.Add(map(item));
        }
        return list;
    }

    private static List<TOut> Objects<TIn, TOut>(List<TIn> source, Func<TIn, TOut> map) where TIn : class where TOut : class
    {
        if (source == null)
        {
            return null;
        }
        var list = new List<TOut>(source.Capacity);
        foreach (var item in source)
        {
            // Null entries keep their place in the list, and map is never called with null.
            list.Add(item == null ? null : map(item));
        }
        return list;
    }
}
