/*
 * Feeds GameDataReader files that are cut short, altered, falsely declared or very heavy, and
 * checks that it either reads them or stops with a SaveFileFormatException while allocating
 * little. Files come from the game's own writer with bytes changed, or from NrbfTestStream record
 * by record. Refused is the common check for files that must fail; it returns the error so that a
 * test can also look for the reason in its message. The remaining tests cover what must still be
 * read: repeated owned kinds, and records shared by many references.
 */
using CarpetRails.Data;
using K = CarpetRails.Tests.Data.NrbfTestStream.Kind;

namespace CarpetRails.Tests.Data;

/// <summary>Damaged and hostile save files: each ends in one SaveFileFormatException that says what is wrong.</summary>
public class SaveFileBadInputTests
{
    /// <summary>
    /// 64 MiB, or 67,108,864 bytes. A reader that made room for a declared count of two billion
    /// entries would go far past it.
    /// </summary>
    private const long AllocationBound = 64L * 1024 * 1024;

    /// <summary>
    /// Assert.Throws wants this exact exception type, so an overflow, a bad cast or an
    /// end-of-stream error escaping from the decoder fails the test. The allocation count covers
    /// the current thread only, so it is meaningful as long as Read does its work on the calling
    /// thread.
    /// </summary>
    private static SaveFileFormatException Refused(byte[] file)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<SaveFileFormatException>(() => GameDataReader.Read(file));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < AllocationBound, $"refusing took {allocated} bytes: {error.Message}");
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        return error;
    }

    [Fact]
    public void EveryTruncationOfARealSaveIsRefused()
    {
        byte[] file = GameDataWriter.ToBytes(SampleSaves.Small());
        // Runs from the empty file up to one byte short; the complete file is left out because it
        // must be readable. Even the loss of the final end record has to be noticed.
        for (int length = 0; length < file.Length; length++)
        {
            Refused(file[..length]);
        }
    }

    [Fact]
    public void EverySingleByteChangeIsReadOrRefusedButNeverCrashes()
    {
        byte[] file = GameDataWriter.ToBytes(SampleSaves.Small());
        // The range checked at the end has meaning on both sides: at least a third of the 3 *
        // Length changes must be refused, and at least one must still read.
        int refused = 0;
        for (int offset = 0; offset < file.Length; offset++)
        {
            // XOR with a non-zero value always alters the byte: 0xFF flips all bits, 0x01 the
            // lowest and 0x80 the highest. A byte of 0x05 becomes 0xFA, 0x04 and 0x85.
            foreach (byte change in new byte[] { 0xFF, 0x01, 0x80 })
            {
                byte[] damaged = (byte[])file.Clone();
                damaged[offset] ^= change;
                // Only the format exception is caught; any other type ends the test as a crash.
                try
                {
                    GameDataReader.Read(damaged);
                }
                catch (SaveFileFormatException)
                {
                    refused++;
                }
            }
        }
        // Values such as a balance may change and still read; names, ids and record codes may not.
        Assert.InRange(refused, file.Length, 3 * file.Length - 1);
    }

    /// <summary>A root whose members are all plain values or null lists, then what a test adds.</summary>
    private static NrbfTestStream Root(int rails = 0, int scenes = 0, int progress = 0, int levels = 0) =>
        new NrbfTestStream().Header().LibraryRecord().GameDataRoot(rails: rails, scenes: scenes, progress: progress, levels: levels);

    /// <summary>
    /// Maps a case name to a function that builds its file and to words the refusal must contain,
    /// so a file refused for a different reason still fails. Most cases start from a sound stream
    /// and bend one thing: "count beyond the array" claims 3 entries over an array of 1 and expects
    /// "room for 1", while "list items that are not an array" points _items at the list itself. Raw
    /// spells out records whose false lengths the typed methods can't write. A case that drops or
    /// retypes a root member must write its values to match, or it would test misaligned data
    /// instead.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> file, string says)> Hostile = new()
    {
        ["empty file"] = (() => [], "empty"),
        ["not an object stream"] = (() => "{\"leaf\": 1000000}"u8.ToArray(), "not a valid object stream"),
        ["bytes after the end"] = (() => Root().End().Raw(0, 0, 0).Bytes, "goes on"),
        ["root of another class"] = (() => new NrbfTestStream().Header().LibraryRecord()
            .Class(1, "System.Diagnostics.Process", ("StartInfo", K.String)).Str(3, "/bin/sh").End().Bytes, "not a GameData"),
        ["root with a namespace"] = (() => new NrbfTestStream().Header().LibraryRecord()
            .Class(1, "CarpetRails.Data.GameData", new NrbfTestStream().GameDataMembers)
            .Enum(-3, "PlaygroundType", 0).Null().Null().Null().Null().Int(1).Null().Null().Null()
            .Bool(true).Bool(true).Int(3).Int(0).Bool(true).End().Bytes, "not a GameData"),
        ["list of a foreign class"] = (() => Root(scenes: 4)
            .List(4, "System.Windows.Data.ObjectDataProvider", itemsId: 5, size: 0)
            .ArrayOf(5, "System.Windows.Data.ObjectDataProvider", 0).End().Bytes, "GameData.calmSceneDatas"),
        ["list entry of a foreign class"] = (() => Root(progress: 4)
            .List(4, "PlayerLevelData", itemsId: 5, size: 1)
            .ArrayOf(5, "PlayerLevelData", 1).Ref(6)
            .Class(6, "System.Windows.Data.ObjectDataProvider", ("MethodName", K.String)).Str(7, "Start").End().Bytes, "entry 0"),
        ["member of the wrong type"] = (() => new NrbfTestStream().Header().LibraryRecord()
            .Class(1, "GameData", new NrbfTestStream().GameDataMembers.Select(m => m.Item1 == "leaf" ? ("leaf", K.Int64) : m).ToArray())
            .Enum(-3, "PlaygroundType", 0).Null().Null().Null().Null().Int(1).Null().Null().Null()
            .Bool(true).Bool(true).Int(3).Raw(0, 0, 0, 0, 0, 0, 0, 0).Bool(true).End().Bytes, "GameData.leaf"),
        ["missing member"] = (() => new NrbfTestStream().Header().LibraryRecord()
            .Class(1, "GameData", new NrbfTestStream().GameDataMembers.Where(m => m.Item1 != "leaf").ToArray())
            .Enum(-3, "PlaygroundType", 0).Null().Null().Null().Null().Int(1).Null().Null().Null()
            .Bool(true).Bool(true).Int(3).Bool(true).End().Bytes, "GameData has the members"),
        ["extra member"] = (() => Root(progress: 4)
            .List(4, "PlayerLevelData", itemsId: 5, size: 1)
            .ArrayOf(5, "PlayerLevelData", 1).Ref(6)
            .Class(6, "PlayerLevelData", ("levelIndex", K.Int32), ("mark", K.Int32), ("command", K.String)).Int(1).Int(3).Str(7, "rm").End().Bytes,
            "PlayerLevelData has the members"),
        ["enumeration of the wrong kind"] = (() => Root(rails: 4)
            .List(4, "RailType", itemsId: 5, size: 1)
            .ArrayOf(5, "RailType", 1).EnumWithId(-6, -3, 1).End().Bytes, "not a RailType"),
        ["enumeration value that is a string"] = (() => Root(rails: 4)
            .List(4, "RailType", itemsId: 5, size: 1)
            .ArrayOf(5, "RailType", 1).Class(-6, "RailType", ("value__", K.String)).Str(7, "A").End().Bytes, "value__"),
        ["count beyond the array"] = (() => Root(rails: 4)
            .List(4, "RailType", itemsId: 5, size: 3)
            .ArrayOf(5, "RailType", 1).Enum(-6, "RailType", 0).End().Bytes, "room for 1"),
        ["negative count"] = (() => Root(rails: 4)
            .List(4, "RailType", itemsId: 5, size: -1)
            .ArrayOf(5, "RailType", 0).End().Bytes, "-1 entries"),
        ["list items that are not an array"] = (() => Root(rails: 4)
            .List(4, "RailType", itemsId: 4, size: 0).End().Bytes, "_items"),
        ["reference cycle through a list"] = (() => Root(scenes: 4)
            .List(4, "CalmSceneData", itemsId: 5, size: 1)
            .ArrayOf(5, "CalmSceneData", 1).Ref(4).End().Bytes, "entry 0"),
        ["root referring to itself"] = (() => Root(levels: 1).End().Bytes, "GameData.playerCreatedLevels"),
        ["duplicate id"] = (() => Root(rails: 4, progress: 4)
            .List(4, "RailType", itemsId: 5, size: 0).ArrayOf(5, "RailType", 0)
            .List(4, "PlayerLevelData", itemsId: 6, size: 0).ArrayOf(6, "PlayerLevelData", 0).End().Bytes, "not a valid object stream"),
        ["reference to nothing"] = (() => Root(rails: 77).End().Bytes, "damaged"),
        ["list declaring two billion entries"] = (() => Root(scenes: 4)
            .List(4, "CalmSceneData", itemsId: 5, size: 0)
            .ArrayOf(5, "CalmSceneData", int.MaxValue).Nulls(int.MaxValue).End().Bytes, "object stream"),
        ["list declaring more entries than a save holds"] = (() => Root(scenes: 4)
            .List(4, "CalmSceneData", itemsId: 5, size: 0)
            .ArrayOf(5, "CalmSceneData", 50_000_000).Nulls(50_000_000).End().Bytes, "more than"),
        ["small file declaring many empty slots"] = (() => Root(scenes: 4)
            .List(4, "CalmSceneData", itemsId: 5, size: 0)
            .ArrayOf(5, "CalmSceneData", 200_000).Nulls(200_000).End().Bytes, "file of its size"),
        ["lists declaring too many entries together"] = (() => TooManyEntries(), "together"),
        ["array declaring two billion entries and holding none"] = (() => Root(scenes: 4)
            .List(4, "CalmSceneData", itemsId: 5, size: 0)
            .ArrayOf(5, "CalmSceneData", int.MaxValue).End().Bytes, "object stream"),
        ["string declaring two gigabytes"] = (() => Root(levels: 4)
            .List(4, "LevelData", itemsId: 5, size: 0).ArrayOf(5, "LevelData", 0)
            .Raw(6, 9, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'a').End().Bytes, "object stream"),
        ["class declaring two billion members"] = (() => new NrbfTestStream().Header().LibraryRecord()
            .Raw(5, 1, 0, 0, 0, 8, (byte)'G', (byte)'a', (byte)'m', (byte)'e', (byte)'D', (byte)'a', (byte)'t', (byte)'a',
                0xFF, 0xFF, 0xFF, 0x7F, 1, (byte)'x').End().Bytes, "object stream"),
        ["primitive array declaring two billion entries"] = (() => new NrbfTestStream().Header().LibraryRecord()
            .Raw(15, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 8, 1, 2, 3, 4).End().Bytes, "object stream"),
        ["records nested ten thousand deep"] = (() => DeepArrays(10_000), "_items"),
    };

    /// <summary>
    /// Hands xUnit the names alone, since strings can be shown and selected as separate cases while
    /// functions can't; the test looks the entry up again.
    /// </summary>
    public static TheoryData<string> HostileFiles => new(Hostile.Keys);

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void HostileFilesAreRefusedWithAReason(string name)
    {
        var (file, says) = Hostile[name];

        // The file is built before Refused takes its first reading, so building it doesn't count
        // towards the allocation limit.
        var error = Refused(file());

        Assert.Contains(says, error.Message);
    }

    public static TheoryData<string> FilesAtTheLimit => new(HostileSaves.AtTheLimit.Keys);

    /// <summary>The heaviest files within the size limit are read or refused within bounded memory; how fast is in bench/.</summary>
    [Theory]
    [MemberData(nameof(FilesAtTheLimit))]
    public void FilesAtTheSizeLimitAreReadOrRefusedWithinBoundedMemory(string name)
    {
        // Built ahead of the first reading, so only the reader's own allocation is measured.
        byte[] file = HostileSaves.AtTheLimit[name]();
        // The upper end is included: a file of exactly MaxFileBytes is allowed. A larger one would
        // be turned away by its size and leave the decoder untested.
        Assert.InRange(file.Length, 1, GameDataReader.MaxFileBytes);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Either outcome will do, and the measurement after the block covers both; another
        // exception type still fails the test.
        try
        {
            GameDataReader.Read(file);
        }
        catch (SaveFileFormatException)
        {
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < AllocationBound, $"reading {name} ({file.Length} bytes) took {allocated} bytes");
    }

    [Fact]
    public void OwnedKindsAreASetAndCopiesAreReadOnce()
    {
        // Ten thousand copies of one kind, to which one other rail kind and a repeated scenery
        // kind are added. The round trip through writer and reader must give back one of each.
        GameData many = HostileSaves.CopiesOfOneOwnedKind(10_000);
        many.playerRails.Add(RailType.EL);
        many.playerEnvs.AddRange([EnvType.R0, EnvType.Juniper, EnvType.R0]);

        GameData read = GameDataReader.Read(GameDataWriter.ToBytes(many));

        Assert.Equal([RailType.A, RailType.EL], read.playerRails);
        // Assert.Equal on lists checks order too: Juniper is expected before R0, although R0 is
        // added first here.
        Assert.Equal([EnvType.Juniper, EnvType.R0], read.playerEnvs);
    }

    [Fact]
    public void FilesPastTheSizeLimitAreRefusedBeforeDecoding()
    {
        // One byte over the limit. The zeros are no object stream either, so a message about size
        // shows that the length is checked before the contents.
        Assert.Contains("more than", Refused(new byte[GameDataReader.MaxFileBytes + 1]).Message);
        // A stream that never ends is cut off at the limit, not read to exhaustion.
        var endless = Assert.Throws<SaveFileFormatException>(() => GameDataReader.Read(new EndlessStream()));
        Assert.Contains("more than", endless.Message);
    }

    [Fact]
    public void ARecordReferredToManyTimesIsBuiltOnce()
    {
        // A thousand levels that are one level, whose scene holds a thousand rails that are one rail:
        // built naively that is a million rails from a few kilobytes.
        const int fan = 1000;
        // List 4 holds array 5, whose thousand entries all refer to record 6. The level refers to
        // scene 8, whose list 9 and array 10 repeat the pattern with rail 11: 1000 * 1000 is the
        // million.
        var s = Root(levels: 4).List(4, "LevelData", itemsId: 5, size: fan).ArrayOf(5, "LevelData", fan);
        for (int i = 0; i < fan; i++)
        {
            // A reference takes 5 bytes, so each of the two arrays costs about 5,000 bytes in the
            // file.
            s.Ref(6);
        }
        // The values after each member list follow its order. String 7 is the level's name and,
        // through Ref(7), also the scene's imagePath.
        s.Class(6, "LevelData", ("levelName", K.String), ("levelIndex", K.Int32), ("levelSceneIndex", K.Int32),
                ("levelContent", K.Class("LevelContentData")), ("levelData", K.Class("CalmSceneData")), ("isMaster", K.Bool))
            .Str(7, "L").Int(4).Int(-1).Null().Ref(8).Bool(false)
            .Class(8, "CalmSceneData", ("imagePath", K.String), ("dateTime", K.DateTime), ("railsData", s.ListOf("RailSaveData")),
                ("envsData", s.ListOf("EnvSaveData")), ("trainsData", s.ListOf("TrainSaveData")),
                ("collectableData", s.ListOf("CollectableSaveData")), ("playgroundData", K.Class("PlaygroundSaveData")))
            .Ref(7).Date(DateTime.Today).Ref(9).Null().Null().Null().Null()
            .List(9, "RailSaveData", itemsId: 10, size: fan).ArrayOf(10, "RailSaveData", fan);
        for (int i = 0; i < fan; i++)
        {
            s.Ref(11);
        }
        // The rail's enum value sits in line as a record of its own, so it needs an id too; -12
        // keeps clear of the positive ids used for references.
        s.Class(11, "RailSaveData", ("scale", K.Class("Vector3Ser")), ("railType", K.Class("RailType")), ("isStart", K.Bool),
                ("isEnd", K.Bool), ("id", K.UInt32), ("isStatic", K.Bool), ("position", K.Class("Vector3Ser")), ("rotation", K.Class("Vector3Ser")))
            .Null().Enum(-12, "RailType", 1).Bool(false).Bool(false).UInt(0).Bool(false).Null().Null().End();

        // Taken after the stream is built, but s.Bytes makes its copy inside the measured part; at
        // a few kilobytes that makes no difference to the limit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameData read = GameDataReader.Read(s.Bytes);

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < AllocationBound);
        // Sharing must not drop entries: the list still counts a thousand, and Distinct then
        // reduces them to one.
        Assert.Equal(fan, read.playerCreatedLevels.Count);
        Assert.Single(read.playerCreatedLevels.Distinct());
        Assert.Single(read.playerCreatedLevels[0].levelData.railsData.Distinct());
    }

    [Fact]
    public void ARecordGivenAsTwoDifferentListsIsRefused()
    {
        // One list object given both as the owned rails and as the owned scenery.
        var twice = new NrbfTestStream().Header().LibraryRecord()
            .Class(1, "GameData", new NrbfTestStream().GameDataMembers)
            .Enum(-3, "PlaygroundType", 0).Ref(4).Ref(4).Null().Null().Int(6).Null().Null().Null()
            .Bool(true).Bool(true).Int(3).Int(0).Bool(true)
            .List(4, "RailType", itemsId: 5, size: 0).ArrayOf(5, "RailType", 0).End();

        // The rails come first and match the list's declared element type, so the refusal has to
        // name playerEnvs, the second user. The list is empty, so no entry could give the mismatch
        // away; the type alone must.
        Assert.Contains("GameData.playerEnvs", Refused(twice.Bytes).Message);
    }

    /// <summary>Five lists of a million null entries each: every one allowed alone, too many together.</summary>
    private static byte[] TooManyEntries()
    {
        // Ids pair each list with its array: 4 with 5, 6 with 7, 8 with 9, and within scene 10 the
        // lists 11, 12 and 13 with 14, 15 and 16.
        var s = new NrbfTestStream().Header().LibraryRecord().GameDataRoot(scenes: 4, progress: 6, levels: 8);
        // Exactly the most that one list may hold, so no array is refused by itself. Arrays 7, 9,
        // 14, 15 and 16 add up to five times that.
        int each = GameDataReader.MaxListCapacity;
        // The big lists have size 0, so they count as empty; only the declared array lengths can
        // reveal the total. Each run of nulls is a single short record, which keeps the file
        // small.
        s.List(4, "CalmSceneData", itemsId: 5, size: 1).List(6, "PlayerLevelData", itemsId: 7, size: 0)
            .List(8, "LevelData", itemsId: 9, size: 0)
            .ArrayOf(5, "CalmSceneData", 1).Ref(10)
            .ArrayOf(7, "PlayerLevelData", each).Nulls(each)
            .ArrayOf(9, "LevelData", each).Nulls(each)
            .Class(10, "CalmSceneData", ("imagePath", K.String), ("dateTime", K.DateTime), ("railsData", s.ListOf("RailSaveData")),
                ("envsData", s.ListOf("EnvSaveData")), ("trainsData", s.ListOf("TrainSaveData")),
                ("collectableData", s.ListOf("CollectableSaveData")), ("playgroundData", K.Class("PlaygroundSaveData")))
            .Null().Date(DateTime.Today).Ref(11).Ref(12).Ref(13).Null().Null()
            .List(11, "RailSaveData", itemsId: 14, size: 0).List(12, "EnvSaveData", itemsId: 15, size: 0)
            .List(13, "TrainSaveData", itemsId: 16, size: 0)
            .ArrayOf(14, "RailSaveData", each).Nulls(each)
            .ArrayOf(15, "EnvSaveData", each).Nulls(each)
            .ArrayOf(16, "TrainSaveData", each).Nulls(each);
        return s.End().Bytes;
    }

    /// <summary>Arrays of arrays, each the single entry of the one before: a chain no save has.</summary>
    private static byte[] DeepArrays(int depth)
    {
        // The list expects array 5 to hold CalmSceneData, but the chain begins there with an array
        // of another kind, so the refusal names _items.
        var s = Root(scenes: 4).List(4, "CalmSceneData", itemsId: 5, size: 1);
        for (int i = 0; i < depth; i++)
        {
            // Writes the same layout as ArrayOf with length 1, but element kind 5, which takes no
            // class name. The entry refers to the next id: i = 0 makes array 5 pointing to 6, and
            // the last round makes 4 + depth pointing to 5 + depth.
            s.Raw(7).Int(5 + i).Raw(0).Int(1).Int(1).Raw(5).Ref(6 + i);
        }
        // Ends the chain with an empty object array under the id the last entry refers to, so no
        // reference is left hanging.
        s.Raw(16).Int(5 + depth).Int(0);
        return s.End().Bytes;
    }

    /// <summary>
    /// Stands in for a source whose size can't be asked: it is not seekable and Length throws, so
    /// the reader has to count what it receives.
    /// </summary>
    private sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// Claims that the whole request was filled and leaves the buffer as it is. A request for
        /// one byte or more never gets 0, the sign of the end, so only the reader's own limit stops
        /// the reading.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => count;
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
