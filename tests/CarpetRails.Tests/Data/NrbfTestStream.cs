/*
 * Builds a .NET binary object stream by hand, one record or bare value per call, each call
 * returning the stream so that calls can be chained. Nothing is checked: the caller picks the ids,
 * and must follow a class record with its member values in declared order and an array record with
 * its entries. A normal file runs Header, LibraryRecord, the root class with its values, the
 * records it refers to, then End. Leaving that order or giving false counts is how tests make
 * damaged files.
 */
using System.Text;

namespace CarpetRails.Tests.Data;

/// <summary>
/// Writes object-stream records one by one, in whatever order and with whatever contents a test wants:
/// the layouts the game must accept from other writers, and the damaged or hostile files it must refuse.
/// </summary>
public sealed class NrbfTestStream
{
    /// <summary>
    /// Used both in the library record and inside the element names of generic lists, so the two
    /// agree within one stream.
    /// </summary>
    public const string Library = "SomeGame, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null";

    private readonly MemoryStream stream = new();
    /// <summary>
    /// BinaryWriter's strings, UTF-8 behind a 7-bit encoded length, have the same form as strings
    /// in the object stream.
    /// </summary>
    private readonly BinaryWriter w;
    private readonly string library;

    public NrbfTestStream(string library = Library)
    {
        w = new BinaryWriter(stream, Encoding.UTF8);
        this.library = library;
    }

    public byte[] Bytes => stream.ToArray();

    /// <summary>A member's declared type.</summary>
    public readonly record struct MemberType(byte Kind, byte Primitive, string ClassName, int LibraryId);

    /// <summary>The declared member types.</summary>
    public static class Kind
    {
        public static MemberType Int32 => new(0, 8, null, 0);
        public static MemberType Int64 => new(0, 9, null, 0);
        public static MemberType UInt32 => new(0, 15, null, 0);
        public static MemberType Bool => new(0, 1, null, 0);
        public static MemberType Single => new(0, 11, null, 0);
        public static MemberType DateTime => new(0, 13, null, 0);
        public static MemberType String => new(1, 0, null, 0);
        public static MemberType Object => new(2, 0, null, 0);
        /// <summary>
        /// The default library id 2 is the one LibraryRecord writes by default; the two must stay
        /// equal.
        /// </summary>
        public static MemberType Class(string name, int library = 2) => new(4, 0, name, library);
        public static MemberType SystemClass(string name) => new(3, 0, name, 0);
    }

    /// <summary>
    /// The list itself is declared as a system class without a library id; only its element type
    /// names the library, inside the double brackets.
    /// </summary>
    public MemberType ListOf(string element) => Kind.SystemClass(ListName(element));

    public string ListName(string element) => $"System.Collections.Generic.List`1[[{element}, {library}]]";

    /// <summary>
    /// After record code 0 come the root's id, a header id of -1 and the format version 1.0. The
    /// root id must match the record that holds the root object, 1 by default.
    /// </summary>
    public NrbfTestStream Header(int rootId = 1)
    {
        w.Write((byte)0);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        return this;
    }

    /// <summary>
    /// Has to come before the first Class record, which refers to it by id.
    /// </summary>
    public NrbfTestStream LibraryRecord(int id = 2)
    {
        w.Write((byte)12);
        w.Write(id);
        w.Write(library);
        return this;
    }

    public NrbfTestStream Class(int id, string name, params (string name, MemberType type)[] members) =>
        ClassRecord(5, id, name, members, library: 2);

    public NrbfTestStream SystemClass(int id, string name, params (string name, MemberType type)[] members) =>
        ClassRecord(4, id, name, members, library: null);

    /// <summary>
    /// Members are written column by column: all names, then all kinds, then the extra details. For
    /// a list's _items, _size and _version the kinds are 4 0 0 and the details are the class name,
    /// library 2, then 8 and 8. Kinds 1 and 2 have no details, so the switch passes them by. System
    /// classes end without a library id.
    /// </summary>
    private NrbfTestStream ClassRecord(byte code, int id, string name, (string name, MemberType type)[] members, int? library)
    {
        w.Write(code);
        w.Write(id);
        w.Write(name);
        w.Write(members.Length);
        foreach (var m in members)
        {
            w.Write(m.name);
        }
        foreach (var m in members)
        {
            w.Write(m.type.Kind);
        }
        foreach (var m in members)
        {
            switch (m.type.Kind)
            {
                case 0: w.Write(m.type.Primitive); break;
                case 3: w.Write(m.type.ClassName); break;
                case 4: w.Write(m.type.ClassName); w.Write(m.type.LibraryId); break;
            }
        }
        if (library is int lib)
        {
            w.Write(lib);
        }
        return this;
    }

    /// <summary>
    /// Takes names and types from the earlier class record metadataId, so only the values follow.
    /// Nothing checks that the earlier class is the expected one.
    /// </summary>
    public NrbfTestStream ClassWithId(int id, int metadataId)
    {
        w.Write((byte)1);
        w.Write(id);
        w.Write(metadataId);
        return this;
    }

    /// <summary>A list record's three members: a reference to its array, the count, the version.</summary>
    public NrbfTestStream List(int id, string element, int itemsId, int size) =>
        SystemClass(id, ListName(element), ("_items", Kind.Class(element + "[]")), ("_size", Kind.Int32), ("_version", Kind.Int32))
            .Ref(itemsId).Int(size).Int(0);

    /// <summary>
    /// Writes a one-dimensional array header: id, shape 0, rank 1, length, then the element class
    /// and library 2. The length is only a claim; the entries are separate calls and may be fewer.
    /// </summary>
    public NrbfTestStream ArrayOf(int id, string element, int length)
    {
        w.Write((byte)7);
        w.Write(id);
        w.Write((byte)0);
        w.Write(1);
        w.Write(length);
        w.Write((byte)4);
        w.Write(element);
        w.Write(2);
        return this;
    }

    /// <summary>An enumeration value in line: its class record (or a ClassWithId) and the number.</summary>
    public NrbfTestStream Enum(int id, string enumName, int value) =>
        Class(id, enumName, ("value__", Kind.Int32)).Int(value);

    public NrbfTestStream EnumWithId(int id, int metadataId, int value) => ClassWithId(id, metadataId).Int(value);

    /// <summary>
    /// The id lets a later Ref use the same string again.
    /// </summary>
    public NrbfTestStream Str(int id, string value)
    {
        w.Write((byte)6);
        w.Write(id);
        w.Write(value);
        return this;
    }

    /// <summary>
    /// May point forward to a record not yet written, as the root does with its lists.
    /// </summary>
    public NrbfTestStream Ref(int id)
    {
        w.Write((byte)9);
        w.Write(id);
        return this;
    }

    public NrbfTestStream Null()
    {
        w.Write((byte)10);
        return this;
    }

    /// <summary>
    /// One record stands for a whole run of nulls: 255 takes 2 bytes in the short form, 256 takes 5
    /// in the long one. A tiny file can thus fill a huge array.
    /// </summary>
    public NrbfTestStream Nulls(int count)
    {
        if (count < 256)
        {
            w.Write((byte)13);
            w.Write((byte)count);
        }
        else
        {
            w.Write((byte)14);
            w.Write(count);
        }
        return this;
    }

    /// <summary>
    /// These write bare values without a record code, as members declared primitive are stored in
    /// line.
    /// </summary>
    public NrbfTestStream Int(int v) { w.Write(v); return this; }
    public NrbfTestStream UInt(uint v) { w.Write(v); return this; }
    public NrbfTestStream Bool(bool v) { w.Write(v); return this; }
    public NrbfTestStream Float(float v) { w.Write(v); return this; }
    public NrbfTestStream Raw(params byte[] bytes) { w.Write(bytes); return this; }

    public NrbfTestStream Date(System.DateTime d)
    {
        // Ticks fill the lower 62 bits and Kind the top two: Utc (1) sets bit 62, Local (2) sets
        // bit 63.
        w.Write((ulong)d.Ticks | ((ulong)d.Kind << 62));
        return this;
    }

    public NrbfTestStream End()
    {
        w.Write((byte)11);
        return this;
    }

    /// <summary>
    /// The order matters, since GameDataRoot writes the values in this same sequence with nothing
    /// to mark which is which.
    /// </summary>
    public (string, MemberType)[] GameDataMembers =>
    [
        ("choosenPlayground", Kind.Class("PlaygroundType")), ("playerRails", ListOf("RailType")), ("playerEnvs", ListOf("EnvType")),
        ("playerPlaygrounds", ListOf("PlaygroundType")), ("playerTrains", ListOf("TrainType")), ("maxCalmSceneSaveCount", Kind.Int32),
        ("calmSceneDatas", ListOf("CalmSceneData")), ("unlockedLevels", ListOf("PlayerLevelData")),
        ("playerCreatedLevels", ListOf("LevelData")), ("musicON", Kind.Bool), ("soundON", Kind.Bool),
        ("interactibleContentValue", Kind.Int32), ("leaf", Kind.Int32), ("postProccessing", Kind.Bool),
    ];

    /// <summary>
    /// The root GameData with id 1. Its lists refer to the given ids (0 writes a null list); its carpet
    /// value gets id -3; every number is fixed so tests can check them.
    /// </summary>
    public NrbfTestStream GameDataRoot(int rails = 0, int envs = 0, int playgrounds = 0, int trains = 0,
        int scenes = 0, int progress = 0, int levels = 0, int choosenPlayground = 2)
    {
        Class(1, "GameData", GameDataMembers);
        Enum(-3, "PlaygroundType", choosenPlayground);
        RefOrNull(rails).RefOrNull(envs).RefOrNull(playgrounds).RefOrNull(trains);
        // maxCalmSceneSaveCount. The last line gives music on, sound off, interactibleContentValue
        // 2, leaf 250 and postProccessing on.
        Int(6);
        RefOrNull(scenes).RefOrNull(progress).RefOrNull(levels);
        return Bool(true).Bool(false).Int(2).Int(250).Bool(true);
    }

    private NrbfTestStream RefOrNull(int id) => id == 0 ? Null() : Ref(id);
}
