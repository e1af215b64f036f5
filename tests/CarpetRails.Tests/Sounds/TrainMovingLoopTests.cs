using CarpetRails.Content.Sounds;

namespace CarpetRails.Tests.Sounds;

public class TrainMovingLoopTests : IClassFixture<SynthesizedSoundsFixture>
{
    readonly float[] loop;

    public TrainMovingLoopTests(SynthesizedSoundsFixture fixture) => loop = fixture.Library["TrainMoving"].Samples;

    [Fact]
    public void Loop_joins_its_beginning_without_a_click()
    {
        // Played in a loop, the step from the last sample to the first must look like the steps just before
        // and after it: no jump in value, no kink in slope.
        int near = Pcm.Samples(0.005);
        var around = loop[^near..].Concat(loop[..near]).ToArray(); // the seam lies between near-1 and near
        float jump = Math.Abs(around[near] - around[near - 1]);
        float kink = Math.Abs(around[near + 1] - 2 * around[near] + around[near - 1]);
        var steps = Steps(around, 1).Where((_, i) => i != near - 1).ToArray();
        var bends = Steps(around, 2).Where((_, i) => i != near - 2 && i != near - 1).ToArray();
        Assert.True(jump <= 1.5f * steps.Max(), $"jump {jump} at the seam, at most {steps.Max()} around it");
        Assert.True(kink <= 1.5f * bends.Max(), $"kink {kink} at the seam, at most {bends.Max()} around it");
    }

    [Fact]
    public void Loop_seam_is_no_rougher_than_the_sound_beside_it()
    {
        // A click is a burst of high-frequency energy: the 10 ms across the seam hold no more of it than
        // the 10 ms on either side.
        int window = Pcm.Samples(0.01);
        var wrapped = loop[^(2 * window)..].Concat(loop[..(2 * window)]).ToArray();
        double before = Roughness(wrapped.AsSpan(0, window)), after = Roughness(wrapped.AsSpan(3 * window, window));
        double seam = Roughness(wrapped.AsSpan(window + window / 2, window));
        Assert.True(seam <= 2 * Math.Max(before, after), $"seam roughness {seam} vs {before} before and {after} after");
    }

    [Fact]
    public void Loop_is_a_whole_number_of_steady_chug_cycles()
    {
        // Its two halves are the same chug cycle (up to the small variation between chuffs), so the rhythm
        // runs on evenly across the loop point.
        Assert.Equal(0, loop.Length % 2);
        int half = loop.Length / 2;
        double correlation = Correlation(loop.AsSpan(0, half), loop.AsSpan(half, half));
        Assert.True(correlation > 0.5, $"the halves correlate only {correlation:F2}");
        Assert.InRange(loop.Length / (double)Pcm.SampleRate, 1, 4);
    }

    static float[] Steps(float[] x, int order)
    {
        var d = new float[x.Length - order];
        for (int i = 0; i < d.Length; i++) d[i] = order == 1 ? Math.Abs(x[i + 1] - x[i]) : Math.Abs(x[i + 2] - 2 * x[i + 1] + x[i]);
        return d;
    }

    static double Roughness(ReadOnlySpan<float> x)
    {
        double sum = 0;
        for (int i = 2; i < x.Length; i++) sum += Math.Pow(x[i] - 2 * x[i - 1] + x[i - 2], 2);
        return sum;
    }

    static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        return ab / Math.Sqrt(aa * bb);
    }
}
