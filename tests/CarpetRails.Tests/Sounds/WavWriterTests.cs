/*
 * Checks WAV output at two levels: one test reads back the header fields and samples of a stream
 * in memory, the other writes the whole library to a temporary folder and compares file names and
 * one file size. Both count on a 44-byte header followed by two bytes per mono sample.
 */
using System.Buffers.Binary;
using System.Text;
using CarpetRails.Content.Sounds;

namespace CarpetRails.Tests.Sounds;

public class WavWriterTests
{
    [Fact]
    public void Writes_a_16_bit_mono_pcm_file_with_clipped_samples()
    {
        var stream = new MemoryStream();
        // Eight samples make 16 data bytes; they cover normal values, both limits, values beyond
        // them and NaN.
        WavWriter.Write(stream, new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f, float.NaN }, 44100);
        var bytes = stream.ToArray();

        Assert.Equal(44 + 16, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself: 60 - 8 = 52.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));      // integer PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));      // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));  // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));      // bytes per frame
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        var samples = Enumerable.Range(0, 8).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)));
        // Full scale is 32767, so 0.5 gives 16383.5 and rounds away from zero to 16384. Values
        // beyond ±1 are held at ±32767, -32768 does not occur, and NaN becomes 0.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 0 }, samples);
    }

    [Fact]
    public void Library_writes_one_wav_file_per_sound()
    {
        // The random name keeps test runs apart, and the finally block removes the folder even
        // when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "carpet-rails-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var click = SoundLibrary.Synthesize("ButtonClick");
            var library = SoundLibrary.SynthesizeAll();
            library.WriteWavFiles(folder);
            Assert.Equal(SoundLibrary.Names.OrderBy(n => n), Directory.GetFiles(folder).Select(Path.GetFileNameWithoutExtension).OrderBy(n => n));
            Assert.Equal(44 + 2 * click.Samples.Length, new FileInfo(Path.Combine(folder, "ButtonClick.wav")).Length);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
