/*
 * Feeds RenderScaleGovernor invented frame times and checks the render scale it answers with, so
 * no window or clock is needed. The governor carries its history from call to call, which makes
 * the order of the runs within a test part of the test.
 */
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Rendering;

public class RenderScaleTests
{
    /// <summary>
    /// Repeats one frame time until the simulated seconds are used up and returns the last scale; a
    /// run of 0.76 s at 25 ms is 31 frames.
    /// </summary>
    private static float Run(RenderScaleGovernor g, GraphicsSettings s, double frameSeconds, double forSeconds)
    {
        float scale = g.Scale;
        for (double t = 0; t < forSeconds; t += frameSeconds) scale = g.Next(frameSeconds, s);
        return scale;
    }

    [Fact]
    public void Slow_frames_step_the_scale_down_to_the_floor_and_fast_ones_win_it_back()
    {
        var g = new RenderScaleGovernor();
        var s = new GraphicsSettings();
        Assert.Equal(1f, Run(g, s, 1 / 60.0, 10));
        // Thirty frames at 25 ms are one step down.
        Assert.Equal(0.9f, Run(g, s, 0.025, 0.76), 3);
        Assert.Equal(GraphicsSettings.MinScale, Run(g, s, 0.025, 20), 3);
        // Within the budget again: a step up every few seconds until full size.
        Assert.Equal(GraphicsSettings.MinScale, Run(g, s, 1 / 60.0, 2), 3);
        Assert.Equal(1f, Run(g, s, 1 / 60.0, 30), 3);
    }

    [Fact]
    public void A_step_up_that_runs_over_goes_back_and_waits_longer_before_the_next_try()
    {
        var g = new RenderScaleGovernor();
        var s = new GraphicsSettings();
        // 61 frames at 25 ms hold two full groups of thirty, so two steps down: 1, 0.9, 0.8.
        Run(g, s, 0.025, 1.51);
        Assert.Equal(0.8f, g.Scale, 3);
        // At 0.8 the frames keep their time; at 0.9 they would not.
        var changes = new List<float>();
        double t = 0;
        while (t < 60)
        {
            double frame = g.Scale > 0.85f ? 0.025 : 1 / 60.0;
            float before = g.Scale;
            g.Next(frame, s);
            // A failed try adds two entries, the step up and the step back.
            if (g.Scale != before) changes.Add(g.Scale);
            t += frame;
        }
        Assert.All(changes, c => Assert.InRange(c, 0.79f, 0.91f));
        // Tries after 4, 8, 16 and 32 seconds, each taken back: never a try every few frames.
        Assert.InRange(changes.Count, 4, 10);
    }

    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.2f, GraphicsSettings.MinScale)]
    [InlineData(3f, 1f)]
    public void A_chosen_scale_holds_whatever_the_frames(float chosen, float expected)
    {
        var g = new RenderScaleGovernor();
        var s = new GraphicsSettings { RenderScale = chosen };
        Assert.Equal(expected, Run(g, s, 0.05, 5), 3);
        Assert.Equal(expected, Run(g, s, 0.001, 30), 3);
        s.RenderScale = 0f;
        Assert.True(s.Automatic);
    }

    [Fact]
    public void Stalls_are_not_counted_as_slow_drawing()
    {
        var g = new RenderScaleGovernor();
        var s = new GraphicsSettings();
        // At 0.9 s a frame this is 67 frames, more than two groups of thirty, yet the scale must
        // not move.
        Assert.Equal(1f, Run(g, s, 0.9, 60));
    }
}
