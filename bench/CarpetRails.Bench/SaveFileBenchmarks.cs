#pragma warning disable SYSLIB0011
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using CarpetRails.Data;
using CarpetRails.Tests.Data;
using M = CarpetRails.Tests.Data.Mirror;

namespace CarpetRails.Bench;

/// <summary>
/// A large save (6 slots of 500 rails, 100 scenery objects and 10 trains, plus 20 self-made levels):
/// our writer and reader against the platform's BinaryFormatter on the mirror classes of the same graph.
/// The write figures are also how long a save of that size holds up the game's one thread.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class SaveFileBenchmarks
{
    private GameData data;
    private M.GameData mirror;
    private byte[] file;
    private string folder;
    private SaveFile onDisk;

    [GlobalSetup]
    public void Setup()
    {
        AppContext.SetSwitch(MirrorFormatter.SwitchName, true);
        data = SampleSaves.Large();
        mirror = MirrorFormatter.ToMirror(data);
        file = GameDataWriter.ToBytes(data);
        folder = Directory.CreateTempSubdirectory("carpetrails-bench-").FullName;
        onDisk = new SaveFile(folder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public long BinaryFormatterWrite()
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, mirror);
        return stream.Length;
    }

    [Benchmark, BenchmarkCategory("Write")]
    public long OurWrite()
    {
        var stream = new MemoryStream();
        GameDataWriter.Write(stream, data);
        return stream.Length;
    }

    /// <summary>What a save costs the game: the stream, the flushed temporary file, the replace and the folder flush.</summary>
    [Benchmark, BenchmarkCategory("Save to disk")]
    public void OurAtomicSave() => onDisk.Write(data);

    // Both read the same save file; the formatter needs its binder to map the bare class names.
    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public object BinaryFormatterRead() => MirrorFormatter.Deserialize(file);

    [Benchmark, BenchmarkCategory("Read")]
    public object OurRead() => GameDataReader.Read(file);
}
