/*
 * Turns a game data graph, or a single scene snapshot, into NRBF bytes by working through a queue
 * instead of recursing into nested objects. A static entry point creates a writer for one graph,
 * and WriteGraph emits the stream start, the root record and then the queued objects. The member
 * methods write numbers, flags, enums and first-time strings in place, while Reference writes only
 * an id and queues the object behind it. WritePending later emits that object under the promised
 * id. Ids, first class records and known strings build up in the writer's fields, so an instance
 * serves one graph only.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CarpetRails.Data;

/// <summary>
/// Writes a <see cref="GameData"/> as the object stream of the save file: header, library, the root
/// and then every object it reaches in the order they were first referred to, and the end record.
/// Written by hand for this one graph, so a save costs one pass and one buffer.
/// </summary>
public sealed class GameDataWriter
{
    /// <summary>
    /// The stream header names this id as the root, so the root's class record has to carry the
    /// same one.
    /// </summary>
    private const int RootId = 1;

    /// <summary>
    /// An object whose id already stands in the stream as a reference but whose record is still to
    /// be written.
    /// </summary>
    private struct Pending
    {
        /// <summary>
        /// Not null, because Reference returns before queueing a null. A list is queued twice with
        /// the same target, once for itself and once for its array.
        /// </summary>
        public object Target;
        public int Id;
        public SaveClass Class;
        /// <summary>For a list: this is its _items array rather than the list itself.</summary>
        public bool Items;
    }

    private readonly NrbfOutput output;
    /// <summary>
    /// Indexed by SaveClass: the id of the record that carried the class's full description, or 0
    /// while none has been written. Enum classes store a negative id here, so test against 0, not
    /// for a positive value.
    /// </summary>
    private readonly int[] firstRecordOf = new int[SaveFileShapes.Count];
    /// <summary>
    /// Compares by reference, so a repeated string instance becomes a back reference, while an
    /// equal string in another instance is written out again.
    /// </summary>
    private readonly Dictionary<string, int> stringIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Entries are not removed; WriteGraph moves an index along while Reference appends.
    /// </summary>
    private readonly List<Pending> queue = new();
    private int nextId;
    /// <summary>
    /// Length of the run of null elements not yet written. Only ObjectList raises it, and it
    /// flushes before returning, so it is 0 between arrays.
    /// </summary>
    private int pendingNulls;

    private GameDataWriter(int capacity)
    {
        output = new NrbfOutput(capacity);
    }

    /// <summary>The whole save file for <paramref name="data"/>.</summary>
    public static byte[] ToBytes(GameData data)
    {
        var writer = new GameDataWriter(64 * 1024);
        using (writer.output)
        {
            writer.WriteGraph(data);
            return writer.output.ToArray();
        }
    }

    /// <summary>Writes the whole save file to <paramref name="stream"/> in one piece.</summary>
    public static void Write(Stream stream, GameData data)
    {
        // The graph is completed in memory before the stream is touched, so an exception while
        // building it leaves the stream as it was.
        var writer = new GameDataWriter(64 * 1024);
        using (writer.output)
        {
            writer.WriteGraph(data);
            writer.output.CopyTo(stream);
        }
    }

    /// <summary>One scene snapshot as an object stream of its own, in the form the save file holds it.</summary>
    public static byte[] ToBytes(CalmSceneData scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var writer = new GameDataWriter(16 * 1024);
        using (writer.output)
        {
            writer.WriteGraph(SaveClass.CalmSceneData, () => writer.CalmSceneMembers(scene));
            return writer.output.ToArray();
        }
    }

    private void WriteGraph(GameData root)
    {
        // Checked before the first record is written, since the root has no null form here, unlike
        // the members below it.
        ArgumentNullException.ThrowIfNull(root);
        WriteGraph(SaveClass.GameData, () => GameDataMembers(root));
    }

    private void WriteGraph(SaveClass rootClass, Action rootMembers)
    {
        var o = output;
        // The header record holds the root id, a header id of -1, and format version 1.0 as major
        // and minor numbers.
        o.RecordWithId(Nrbf.SerializedStreamHeader, RootId);
        o.Int32(-1);
        o.Int32(1);
        o.Int32(0);

        // The library record has to come before the class descriptions that refer to its id.
        // Numbering of objects then continues just after that id.
        o.RecordWithId(Nrbf.BinaryLibrary, SaveFileShapes.LibraryId);
        o.String(SaveFileLayout.LibraryName);
        nextId = SaveFileShapes.LibraryId + 1;

        ClassHeader(rootClass, RootId);
        rootMembers();

        // The queue grows while it is walked: each object adds the ones it refers to.
        for (int i = 0; i < queue.Count; i++)
        {
            // The list indexer returns a copy of the struct, so the entry stays valid even when
            // writing it makes the queue reallocate.
            WritePending(queue[i]);
        }
        o.Byte(Nrbf.MessageEnd);
    }

    /// <summary>
    /// Starts an object's record; the caller must write the member values straight after it. The
    /// first record of a class carries its full description, and later ones give their own id plus
    /// the id of that first record. The values carry no names, so their order must match the
    /// description.
    /// </summary>
    private void ClassHeader(SaveClass cls, int id)
    {
        ref int first = ref firstRecordOf[(int)cls];
        if (first == 0)
        {
            first = id;
            output.RecordWithId(SaveFileShapes.RecordCode[(int)cls], id);
            output.Bytes(SaveFileShapes.Description[(int)cls]);
        }
        else
        {
            output.RecordWithId(Nrbf.ClassWithId, id);
            output.Int32(first);
        }
    }

    /// <summary>
    /// An enum is a small class record written in place, with its number as the one member. It
    /// takes the next id negated: with nextId at 10 the record gets -10 and nextId becomes 11.
    /// </summary>
    private void Enum(SaveClass cls, int value)
    {
        ClassHeader(cls, -nextId++);
        output.Int32(value);
    }

    /// <summary>
    /// Reinterprets the enum's bits as an int without boxing, which holds only for enums with int
    /// as underlying type, as the item kinds have.
    /// </summary>
    private void Enum<T>(SaveClass cls, T value) where T : struct, System.Enum => Enum(cls, Unsafe.As<T, int>(ref value));

    /// <summary>
    /// Promises an object by id and leaves its record to the queue. A null takes neither an id nor
    /// a queue entry. Each call draws a new id, so an object reachable from two members is written
    /// twice, once under each id.
    /// </summary>
    private void Reference(object target, SaveClass cls, bool items = false)
    {
        if (target == null)
        {
            output.Byte(Nrbf.ObjectNull);
            return;
        }
        int id = nextId++;
        queue.Add(new Pending { Target = target, Id = id, Class = cls, Items = items });
        output.RecordWithId(Nrbf.MemberReference, id);
    }

    private void String(string value)
    {
        if (value == null)
        {
            output.Byte(Nrbf.ObjectNull);
        }
        else if (stringIds.TryGetValue(value, out int id))
        {
            output.RecordWithId(Nrbf.MemberReference, id);
        }
        else
        {
            // The id must be registered with the string's first appearance, because later members
            // holding the same instance write only a reference to it.
            id = nextId++;
            stringIds.Add(value, id);
            output.RecordWithId(Nrbf.BinaryObjectString, id);
            output.String(value);
        }
    }

    /// <summary>
    /// Emits the record for one queued id. Member order is fixed by the class description, so a
    /// reordered line here would make a reader take one value for another; the record types write
    /// their own members first and the shared base members last.
    /// </summary>
    private void WritePending(in Pending p)
    {
        switch (p.Class)
        {
            case SaveClass.PlayerLevelData:
                ClassHeader(p.Class, p.Id);
                var progress = (PlayerLevelData)p.Target;
                output.Int32(progress.levelIndex);
                output.Int32(progress.mark);
                break;
            case SaveClass.LevelData:
                ClassHeader(p.Class, p.Id);
                LevelDataMembers((LevelData)p.Target);
                break;
            case SaveClass.LevelContentData:
                ClassHeader(p.Class, p.Id);
                LevelContentMembers((LevelContentData)p.Target);
                break;
            case SaveClass.CalmSceneData:
                ClassHeader(p.Class, p.Id);
                CalmSceneMembers((CalmSceneData)p.Target);
                break;
            case SaveClass.RailSaveData:
                ClassHeader(p.Class, p.Id);
                var rail = (RailSaveData)p.Target;
                Reference(rail.scale, SaveClass.Vector3Ser);
                Enum(SaveClass.RailType, rail.railType);
                output.Bool(rail.isStart);
                output.Bool(rail.isEnd);
                BaseMembers(rail);
                break;
            case SaveClass.EnvSaveData:
                ClassHeader(p.Class, p.Id);
                var env = (EnvSaveData)p.Target;
                Enum(SaveClass.EnvType, env.envType);
                BaseMembers(env);
                break;
            case SaveClass.TrainSaveData:
                ClassHeader(p.Class, p.Id);
                var train = (TrainSaveData)p.Target;
                Enum(SaveClass.TrainType, train.trainType);
                output.UInt32(train.startingRailId);
                BaseMembers(train);
                break;
            case SaveClass.PlaygroundSaveData:
                ClassHeader(p.Class, p.Id);
                var ground = (PlaygroundSaveData)p.Target;
                Enum(SaveClass.PlaygroundType, ground.playgroundType);
                BaseMembers(ground);
                break;
            case SaveClass.CollectableSaveData:
                ClassHeader(p.Class, p.Id);
                BaseMembers((CollectableSaveData)p.Target);
                break;
            case SaveClass.Vector3Ser:
                ClassHeader(p.Class, p.Id);
                var v = (Vector3Ser)p.Target;
                output.Single(v.x);
                output.Single(v.y);
                output.Single(v.z);
                break;
            case SaveClass.ListRailType: EnumList((List<RailType>)p.Target, p, SaveClass.RailType); break;
            case SaveClass.ListEnvType: EnumList((List<EnvType>)p.Target, p, SaveClass.EnvType); break;
            case SaveClass.ListTrainType: EnumList((List<TrainType>)p.Target, p, SaveClass.TrainType); break;
            case SaveClass.ListPlaygroundType: EnumList((List<PlaygroundType>)p.Target, p, SaveClass.PlaygroundType); break;
            case SaveClass.ListCalmSceneData: ObjectList((List<CalmSceneData>)p.Target, p, SaveClass.CalmSceneData); break;
            case SaveClass.ListPlayerLevelData: ObjectList((List<PlayerLevelData>)p.Target, p, SaveClass.PlayerLevelData); break;
            case SaveClass.ListLevelData: ObjectList((List<LevelData>)p.Target, p, SaveClass.LevelData); break;
            case SaveClass.ListRailSaveData: ObjectList((List<RailSaveData>)p.Target, p, SaveClass.RailSaveData); break;
            case SaveClass.ListEnvSaveData: ObjectList((List<EnvSaveData>)p.Target, p, SaveClass.EnvSaveData); break;
            case SaveClass.ListTrainSaveData: ObjectList((List<TrainSaveData>)p.Target, p, SaveClass.TrainSaveData); break;
            case SaveClass.ListCollectableSaveData: ObjectList((List<CollectableSaveData>)p.Target, p, SaveClass.CollectableSaveData); break;
            default:
                // Reached by a class that is only written in place or as the root, such as an enum
                // class or GameData, if it is ever passed to Reference.
                throw new InvalidOperationException($"no stream layout for {p.Class}");
        }
    }

    /// <summary>
    /// With nextId at 3, choosenPlayground is written in place under -3, playerRails becomes a
    /// reference to 4 and playerEnvs to 5; a null playerRails would leave 4 to playerEnvs. The
    /// lists themselves follow after the last flag.
    /// </summary>
    private void GameDataMembers(GameData g)
    {
        Enum(SaveClass.PlaygroundType, g.choosenPlayground);
        Reference(g.playerRails, SaveClass.ListRailType);
        Reference(g.playerEnvs, SaveClass.ListEnvType);
        Reference(g.playerPlaygrounds, SaveClass.ListPlaygroundType);
        Reference(g.playerTrains, SaveClass.ListTrainType);
        output.Int32(g.maxCalmSceneSaveCount);
        Reference(g.calmSceneDatas, SaveClass.ListCalmSceneData);
        Reference(g.unlockedLevels, SaveClass.ListPlayerLevelData);
        Reference(g.playerCreatedLevels, SaveClass.ListLevelData);
        output.Bool(g.musicON);
        output.Bool(g.soundON);
        output.Int32(g.interactibleContentValue);
        output.Int32(g.leaf);
        output.Bool(g.postProccessing);
    }

    private void LevelDataMembers(LevelData level)
    {
        String(level.levelName);
        output.Int32(level.levelIndex);
        output.Int32(level.levelSceneIndex);
        Reference(level.levelContent, SaveClass.LevelContentData);
        Reference(level.levelData, SaveClass.CalmSceneData);
        output.Bool(level.isMaster);
    }

    private void LevelContentMembers(LevelContentData rules)
    {
        String(rules.levelName);
        output.Int32(rules.budget);
        Reference(rules.levelRails, SaveClass.ListRailType);
        Reference(rules.levelEnvs, SaveClass.ListEnvType);
        Reference(rules.levelTrains, SaveClass.ListTrainType);
        Reference(rules.rewardRails, SaveClass.ListRailType);
        Reference(rules.rewardEnvs, SaveClass.ListEnvType);
        Reference(rules.rewardTrains, SaveClass.ListTrainType);
    }

    /// <summary>
    /// Serves both a scene that is the root of its own stream and one queued from a slot list or a
    /// level, which keeps the two forms alike.
    /// </summary>
    private void CalmSceneMembers(CalmSceneData scene)
    {
        String(scene.imagePath);
        output.DateTime(scene.dateTime);
        Reference(scene.railsData, SaveClass.ListRailSaveData);
        Reference(scene.envsData, SaveClass.ListEnvSaveData);
        Reference(scene.trainsData, SaveClass.ListTrainSaveData);
        Reference(scene.collectableData, SaveClass.ListCollectableSaveData);
        Reference(scene.playgroundData, SaveClass.PlaygroundSaveData);
    }

    private void BaseMembers(BaseSaveData record)
    {
        output.UInt32(record.id);
        output.Bool(record.isStatic);
        Reference(record.position, SaveClass.Vector3Ser);
        Reference(record.rotation, SaveClass.Vector3Ser);
    }

    /// <summary>A list: its three members, or (when <see cref="Pending.Items"/>) its _items array.</summary>
    private bool ListHeader<T>(List<T> list, in Pending p)
    {
        if (p.Items)
        {
            output.RecordWithId(Nrbf.BinaryArray, p.Id);
            output.Byte(Nrbf.ArraySingle);
            output.Int32(1);
            // The array's length is the list's capacity, not its count, so the caller has to
            // supply exactly that many elements after a true result.
            output.Int32(list.Capacity);
            output.Bytes(SaveFileShapes.ArrayTail[(int)p.Class]);
            return true;
        }
        ClassHeader(p.Class, p.Id);
        // First visit: the list refers to its array, queued as the same target with the items flag
        // set, then gives its count and a version counter of 0. The false result tells the caller
        // to write no elements yet.
        Reference(list, p.Class, items: true);
        output.Int32(list.Count);
        output.Int32(0);
        return false;
    }

    /// <summary>
    /// Called twice per list through the queue, and writes elements only on the array visit. Enum
    /// elements are full records in place, so they cannot be shortened into runs as nulls are.
    /// </summary>
    private void EnumList<T>(List<T> list, in Pending p, SaveClass element) where T : struct, System.Enum
    {
        if (!ListHeader(list, p))
        {
            return;
        }
        foreach (var value in CollectionsMarshal.AsSpan(list))
        {
            Enum(element, value);
        }
        // Spare capacity holds the default value.
        for (int i = list.Count; i < list.Capacity; i++)
        {
            Enum(element, 0);
        }
    }

    /// <summary>
    /// Writes references for the elements and gathers neighbouring nulls into runs. For a, null, b
    /// in a list of capacity 8 it writes a reference, one null, a reference and a run of 5, which
    /// fills the 8 places.
    /// </summary>
    private void ObjectList<T>(List<T> list, in Pending p, SaveClass element) where T : class
    {
        if (!ListHeader(list, p))
        {
            return;
        }
        foreach (var item in CollectionsMarshal.AsSpan(list))
        {
            if (item == null)
            {
                pendingNulls++;
                continue;
            }
            // The waiting nulls stand before this element in the array, so they must go out first
            // or the element would land at too low an index.
            FlushNulls();
            Reference(item, element);
        }
        // Nulls at the end of the list and its spare capacity merge into one run.
        pendingNulls += list.Capacity - list.Count;
        FlushNulls();
    }

    /// <summary>
    /// Picks the shortest record for the run: one null has a record without a count, 2 to 255 fit a
    /// one-byte count, and from 256 the count takes four bytes.
    /// </summary>
    private void FlushNulls()
    {
        if (pendingNulls == 0)
        {
            return;
        }
        if (pendingNulls == 1)
        {
            output.Byte(Nrbf.ObjectNull);
        }
        else if (pendingNulls < 256)
        {
            output.Byte(Nrbf.ObjectNullMultiple256);
            output.Byte((byte)pendingNulls);
        }
        else
        {
            output.Byte(Nrbf.ObjectNullMultiple);
            output.Int32(pendingNulls);
        }
        // Without the reset the same run would be written again before the next element.
        pendingNulls = 0;
    }
}
