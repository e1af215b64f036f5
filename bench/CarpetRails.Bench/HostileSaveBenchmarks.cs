using BenchmarkDotNet.Attributes;
using CarpetRails.Data;
using CarpetRails.Tests.Data;

namespace CarpetRails.Bench;

/// <summary>
/// The heaviest save files the reader accepts by size, side by side with a large real save: each must be
/// read or refused in at most 500 ms and 64 MB (see the Mean and Allocated columns).
/// </summary>
[MemoryDiagnoser]
public class HostileSaveBenchmarks
{
    private byte[] file;

    public static IEnumerable<string> Files => HostileSaves.AtTheLimit.Keys.Prepend("large real save");

    [ParamsSource(nameof(Files))]
    public string Name { get; set; }

    [GlobalSetup]
    public void Setup() => file = Name == "large real save" ? GameDataWriter.ToBytes(SampleSaves.Large()) : HostileSaves.AtTheLimit[Name]();

    [Benchmark]
    public bool ReadOrRefuse()
    {
        try
        {
            return GameDataReader.Read(file) != null;
        }
        catch (SaveFileFormatException)
        {
            return false;
        }
    }
}
