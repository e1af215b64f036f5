/*
 * Tests the exchange of single slots as zip archives holding a manifest, a snapshot and a picture.
 * RichSlot and Picture supply a full slot for the round trip, while Zip, Manifest, Bomb and
 * Damaged build archives that LayoutFile.Read must refuse with a LayoutFileException. The refusal
 * tests also bound the memory spent and cover paths that are no regular files. The last test takes
 * the step after reading, where LayoutSlot.Prepare drops or resets what the catalogs of this game
 * do not allow.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using CarpetRails.Content;
using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Tests.Data;

/// <summary>Layout files: a slot goes out and comes back whole; anything else gets one clear refusal.</summary>
public class LayoutFileTests
{
    /// <summary>
    /// 64 MiB for one refusal. Unpacking the 1 GB bomb in full would take 16 times as much and the
    /// 256 MB one 4 times, so a reader that inflates first and checks later fails.
    /// </summary>
    private const long AllocationBound = 64L * 1024 * 1024;

    /// <summary>
    /// A slot with every rail, scenery and train kind, so a kind that cannot be written or read
    /// back breaks the round trip.
    /// </summary>
    private static CalmSceneData RichSlot()
    {
        var scene = new CalmSceneData { imagePath = "/home/friend/.local/share/CarpetRails/Snapshots/snap.png", dateTime = new DateTime(2026, 3, 5) };
        RailType[] kinds = Enum.GetValues<RailType>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // Values vary with the index, so swapped or dropped fields show up. For i = 3 the rail
            // has id 4, position (12, 0, -3), a turn of 135 degrees and a mirrored x scale of -1.
            scene.railsData.Add(new RailSaveData
            {
                id = (uint)(i + 1), railType = kinds[i], position = new Vector3Ser(i * 4f, i % 3 * 1.5f, -i),
                rotation = new Vector3Ser(0f, i * 45f % 360f, 0f), scale = new Vector3Ser(i % 2 == 0 ? 1f : -1f, 1f, 1f),
            });
        }
        foreach (EnvType env in Enum.GetValues<EnvType>())
            scene.envsData.Add(new EnvSaveData { envType = env, position = new Vector3Ser((int)env, 0f, 9f), rotation = new Vector3Ser(0f, 90f, 0f) });
        foreach (TrainType train in Enum.GetValues<TrainType>())
            scene.trainsData.Add(new TrainSaveData { trainType = train, startingRailId = 3, position = new Vector3Ser(1f, 0f, 2f), rotation = new Vector3Ser(0f, 180f, 0f) });
        scene.playgroundData = new PlaygroundSaveData { playgroundType = PlaygroundType.Lion, position = new Vector3Ser(), rotation = new Vector3Ser() };
        return scene;
    }

    private static byte[] Picture()
    {
        var tex = new Texture2D(8, 8, "slot");
        // The 64 pixels get red values from 0 to 63 * 4 = 252, which fit a byte without wrapping,
        // so each pixel differs from the others.
        for (int i = 0; i < tex.Pixels.Length; i++) tex.Pixels[i] = new Color32((byte)(i * 4), 90, 200, 255);
        tex.Apply();
        return Png.Encode(tex);
    }

    [Fact]
    public void ASlotComesBackFromItsFileWithEveryRecordAndItsPicture()
    {
        CalmSceneData slot = RichSlot();
        byte[] picture = Picture();
        LayoutFileContents back = LayoutFile.Read(LayoutFile.ToBytes(slot, picture, new DateTime(2026, 12, 24, 10, 30, 0)));

        Assert.Equal(LayoutManifest.CurrentFormat, back.Manifest.format);
        Assert.Equal((slot.railsData.Count, slot.envsData.Count, slot.trainsData.Count),
            (back.Manifest.pieces, back.Manifest.scenery, back.Manifest.trains));
        Assert.Equal(new DateTime(2026, 12, 24, 10, 30, 0), back.Manifest.date);
        Assert.Equal(picture, back.Picture);
        // The snapshot is the save file's own object stream for a slot: the same bytes both ways.
        Assert.Equal(GameDataWriter.ToBytes(slot), GameDataWriter.ToBytes(back.Scene));
        // The byte comparison alone would miss a field that the writer leaves out both times, so
        // some fields are compared on the objects themselves, mirrored scale included.
        Assert.Equal(slot.railsData.Select(r => (r.id, r.railType, r.scale.x, r.rotation.y)),
            back.Scene.railsData.Select(r => (r.id, r.railType, r.scale.x, r.rotation.y)));
        Assert.Equal(PlaygroundType.Lion, back.Scene.playgroundData.playgroundType);
    }

    [Fact]
    public void ASnapshotStreamHasTheSlotAsItsRoot()
    {
        CalmSceneData slot = RichSlot();
        byte[] stream = GameDataWriter.ToBytes(slot);
        Assert.Equal(slot.railsData.Count, GameDataReader.ReadScene(stream).railsData.Count);
        // A whole saved game is not a snapshot, and a snapshot is not a saved game.
        Assert.Throws<SaveFileFormatException>(() => GameDataReader.ReadScene(GameDataWriter.ToBytes(FirstRunData.Create())));
        Assert.Throws<SaveFileFormatException>(() => GameDataReader.Read(stream));
    }

    /// <summary>
    /// Packs the given entries in order and under exactly the names given, even ones that climb out
    /// of a folder. The inner using has to end before ToArray, because ZipArchive writes its
    /// central directory when it is disposed.
    /// </summary>
    private static byte[] Zip(params (string name, byte[] bytes)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using Stream s = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                s.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    /// <summary>
    /// The defaults give a manifest that passes, so a case that changes only kind or format is
    /// refused for that reason. Doubled braces stand for single ones in the interpolated string.
    /// </summary>
    private static byte[] Manifest(int format = 1, string kind = LayoutManifest.Kind) =>
        Encoding.UTF8.GetBytes($"{{\"kind\":\"{kind}\",\"format\":{format},\"game\":\"1.0.0\",\"date\":\"2026-12-24T00:00:00\",\"pieces\":1,\"scenery\":0,\"trains\":0}}");

    private static byte[] Good() => LayoutFile.ToBytes(RichSlot(), Picture(), DateTime.Now);

    /// <summary>An archive whose one entry unpacks to <paramref name="bytes"/> zeros, written without holding them.</summary>
    private static byte[] Bomb(long bytes, bool lieAboutSize)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // A valid manifest comes first, so the refusal has to come from the oversized snapshot
            // entry.
            using (Stream s = zip.CreateEntry(LayoutFile.ManifestEntry).Open()) s.Write(Manifest());
            using (Stream s = zip.CreateEntry(LayoutFile.SceneEntry, CompressionLevel.Optimal).Open())
            {
                // One buffer of 1 MiB is written again and again, so the total rounds up to whole
                // MiB. The 1 GB case takes 1024 writes, and the zeros compress to a small file.
                var zeros = new byte[1 << 20];
                for (long written = 0; written < bytes; written += zeros.Length) s.Write(zeros);
            }
        }
        byte[] file = memory.ToArray();
        if (lieAboutSize) ClaimSmallSizes(file);
        return file;
    }

    /// <summary>Rewrites every size the archive claims for its entries to 100 bytes.</summary>
    private static void ClaimSmallSizes(byte[] zip)
    {
        // Scans for the zip signatures of local headers and central directory entries and
        // overwrites the uncompressed size, at offset 22 in the first and 24 in the second. The
        // compressed sizes stay, so the data can still be found. A central entry has 46 fixed
        // bytes, and that loop bound also keeps the reads and writes inside the array.
        for (int i = 0; i + 46 <= zip.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(zip, i);
            if (sig == 0x04034b50) BitConverter.GetBytes(100u).CopyTo(zip, i + 22);
            else if (sig == 0x02014b50) BitConverter.GetBytes(100u).CopyTo(zip, i + 24);
        }
    }

    private static byte[] Damaged()
    {
        byte[] file = Good();
        var random = new System.Random(7);
        // Starts at 30, the fixed length of a zip local header, so the file still opens like a zip
        // and the damage lies further in. XOR with a non-zero value changes the byte it hits.
        for (int i = 0; i < 40; i++) file[random.Next(30, file.Length)] ^= 0x5A;
        return file;
    }

    /// <summary>
    /// Hands xUnit only the names; the test looks up the builder by name, so large files are made
    /// when their case runs and not when the cases are listed.
    /// </summary>
    public static TheoryData<string> HostileCases => new(HostileFiles.Keys);

    /// <summary>
    /// Each case pairs a function that builds the file with a piece of text the refusal must
    /// contain. A new case needs only an entry here.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> file, string says)> HostileFiles = new()
    {
        ["a text file"] = (() => Encoding.UTF8.GetBytes("Dear friend, here is my railway!\n"), "not a Carpet Rails layout"),
        ["a zip of something else"] = (() => Zip(("holiday.jpg", new byte[] { 1, 2, 3 })), "not a Carpet Rails layout"),
        ["a manifest of another program"] = (() => Zip((LayoutFile.ManifestEntry, Manifest(kind: "Spreadsheet")), (LayoutFile.SceneEntry, new byte[4])), "not a Carpet Rails layout"),
        ["a layout of a newer game"] = (() => Zip((LayoutFile.ManifestEntry, Manifest(format: 99)), (LayoutFile.SceneEntry, new byte[4])), "newer version"),
        ["a manifest without a snapshot"] = (() => Zip((LayoutFile.ManifestEntry, Manifest())), "damaged"),
        ["a snapshot that is not an object stream"] = (() => Zip((LayoutFile.ManifestEntry, Manifest()), (LayoutFile.SceneEntry, Encoding.UTF8.GetBytes("rails!"))), "damaged"),
        ["a saved game in place of a snapshot"] = (() => Zip((LayoutFile.ManifestEntry, Manifest()), (LayoutFile.SceneEntry, GameDataWriter.ToBytes(FirstRunData.Create()))), "damaged"),
        ["a manifest that is not JSON"] = (() => Zip((LayoutFile.ManifestEntry, Encoding.UTF8.GetBytes("{{{{")), (LayoutFile.SceneEntry, new byte[4])), "damaged"),
        ["a path that climbs out"] = (() => Zip((LayoutFile.ManifestEntry, Manifest()), ("../../.bashrc", Encoding.UTF8.GetBytes("echo hi"))), "outside"),
        ["a path into a folder"] = (() => Zip(("Snapshots/" + LayoutFile.PictureEntry, new byte[8]), (LayoutFile.ManifestEntry, Manifest())), "outside"),
        ["an absolute path"] = (() => Zip(("/etc/passwd", new byte[8]), (LayoutFile.ManifestEntry, Manifest())), "outside"),
        ["a thousand entries"] = (() => Zip(Enumerable.Range(0, 1000).Select(i => ($"part{i}", new byte[1])).ToArray()), "too many"),
        ["a 1 GB zip bomb"] = (() => Bomb(1L << 30, lieAboutSize: false), "far more"),
        ["a zip bomb that lies about its size"] = (() => Bomb(256L << 20, lieAboutSize: true), ""),
        ["a damaged layout"] = (Damaged, ""),
        ["an empty file"] = (() => Array.Empty<byte>(), "empty"),
    };

    [Theory]
    [MemberData(nameof(HostileCases))]
    public void AHostileOrForeignFileGetsOneClearRefusal(string name)
    {
        var (make, says) = HostileFiles[name];
        // Built before the counter is read, so the cost of making the file is not charged to the
        // reader.
        byte[] file = make();
        // Counts the bytes this thread has allocated in total, including those already collected,
        // so a large buffer that is quickly dropped still shows.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<LayoutFileException>(() => LayoutFile.Read(file));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < AllocationBound, $"refusing {name} took {allocated} bytes");
        Assert.Contains(says, error.Message);
        // The message has to be a finished sentence, ending in a full stop.
        Assert.EndsWith(".", error.Message);
    }

    [Fact]
    public void FilesThatAreNoRegularLayoutFilesAreRefusedBeforeTheyAreOpened()
    {
        string folder = Path.Combine(Path.GetTempPath(), "carpetrails-layouts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Assert.Contains("folder", Assert.Throws<LayoutFileException>(() => LayoutFile.Read(folder)).Message);
            Assert.Contains("not found", Assert.Throws<LayoutFileException>(() => LayoutFile.Read(Path.Combine(folder, "gone.carpetrails"))).Message);
            string big = Path.Combine(folder, "big.carpetrails");
            // SetLength makes the file one byte longer than the limit without writing its content.
            using (var f = File.Create(big)) f.SetLength(LayoutFile.MaxFileBytes + 1);
            Assert.Contains("too large", Assert.Throws<LayoutFileException>(() => LayoutFile.Read(big)).Message);

            // A named pipe would block a reader for ever; it is refused without being opened.
            string pipe = Path.Combine(folder, "pipe.carpetrails");
            // Waits for mkfifo to finish, so the pipe exists before Read looks at it.
            using (var mkfifo = Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
            Assert.Contains("not a regular file", Assert.Throws<LayoutFileException>(() => LayoutFile.Read(pipe)).Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void OnlyWhatThisGameCanBuildIsKeptAndEverythingIsMovable()
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false });
        // Prepare measures the scene against these catalogs, so they decide which kinds count as
        // buildable.
        var catalogs = new GameObject("Catalogs").AddComponent<GameDataManager>();
        catalogs.allRails = Catalogs.Rails();
        catalogs.allEnvs = Catalogs.Scenery();
        catalogs.allTrains = Catalogs.Trains();
        catalogs.allPlaygrounds = Catalogs.Playgrounds();

        CalmSceneData scene = RichSlot();
        // Taken before the bad rails are added, so it is the number that must remain.
        int rails = scene.railsData.Count;
        // Flags on otherwise good rails: Prepare has to clear them and keep the rails.
        scene.railsData[2].isStatic = scene.railsData[2].isStart = scene.railsData[3].isEnd = true;
        // The first of five records to be left out: an unknown rail kind, a rail at NaN, an
        // unknown scenery kind, a train a billion units away and a collectable.
        scene.railsData.Add(new RailSaveData { railType = (RailType)9999, position = new Vector3Ser(), rotation = new Vector3Ser(), scale = new Vector3Ser(1, 1, 1) });
        scene.railsData.Add(new RailSaveData { railType = RailType.A, position = new Vector3Ser(float.NaN, 0, 0), rotation = new Vector3Ser(), scale = new Vector3Ser(1, 1, 1) });
        scene.envsData.Add(new EnvSaveData { envType = (EnvType)777, position = new Vector3Ser(), rotation = new Vector3Ser() });
        scene.trainsData.Add(new TrainSaveData { trainType = TrainType.A, position = new Vector3Ser(1e9f, 0, 0), rotation = new Vector3Ser() });
        scene.collectableData.Add(new CollectableSaveData { position = new Vector3Ser(), rotation = new Vector3Ser() });
        scene.envsData[0].isStatic = true;

        int leftOut = LayoutSlot.Prepare(scene, catalogs);

        // One for each added record; the flags cleared on good records are not counted.
        Assert.Equal(5, leftOut);
        Assert.Equal(rails, scene.railsData.Count);
        Assert.All(scene.railsData, r => Assert.False(r.isStatic || r.isStart || r.isEnd));
        Assert.All(scene.envsData, e => Assert.False(e.isStatic));
        Assert.Empty(scene.collectableData);
        Assert.Equal("", scene.imagePath);
        Assert.Equal(PlaygroundType.Lion, scene.playgroundData.playgroundType);

        scene.playgroundData.playgroundType = (PlaygroundType)55;
        // The scene was cleaned by the first call, so only the unknown carpet counts. It is
        // replaced by the first carpet of the catalog instead of being removed.
        Assert.Equal(1, LayoutSlot.Prepare(scene, catalogs));
        Assert.Equal(catalogs.allPlaygrounds[0].playgroundType, scene.playgroundData.playgroundType);
    }
}
