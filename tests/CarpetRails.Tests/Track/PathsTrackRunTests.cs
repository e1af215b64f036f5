using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Tests.Track;

/// <summary>A train's walker carried over a track of real pieces joined the way the player joins them.</summary>
public class PathsTrackRunTests
{
    private const float Speed = 5f;

    // start → F1: straight on into G1's first input, or round ER into G1's second input;
    // then a short straight, up a ramp, over a raised piece, down again, a wide curve, a long straight, a buffer stop.
    private static (Rail start, Rail split, Rail bend, Rail merge, Rail[] after) Track(RailScene scene)
    {
        Rail start = scene.Lay(RailType.A, 0f, 0f, 20f);
        scene.Step();
        Rail split = scene.JoinNew(start.connectionPoints[1], RailType.F1);
        Rail bend = scene.JoinNew(split.connectionPoints[2], RailType.ER);
        Rail merge = scene.JoinNew(split.connectionPoints[1], RailType.G1);
        scene.Step();
        var after = new List<Rail>();
        Rail last = merge;
        foreach (RailType type in new[] { RailType.A1, RailType.NUp, RailType.P, RailType.NDown, RailType.EEL, RailType.A3, RailType.L })
        {
            last = scene.JoinNew(last.currentOutputPoint, type);
            Assert.NotNull(last);
            scene.Step(); // the new piece takes its first step and picks its output
            after.Add(last);
        }
        scene.Step();
        return (start, split, bend, merge, after.ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)] // a second press goes round to the first route again
    public void A_train_runs_the_whole_track_at_its_speed_through_the_switch_it_was_given(int presses)
    {
        using var scene = new RailScene();
        var (start, split, bend, merge, after) = Track(scene);
        Assert.Same(bend.connectionPoints[1], merge.connectionPoints.First(p => p != merge.connectionPoints[0] && p.isInput).connectedPoint);
        for (int i = 0; i < presses; i++) split.splineManager.SetNextSpline();
        bool curved = presses % 2 == 1;

        PieceRunner runner = PieceRunner.Create();
        scene.Step();
        runner.Run(start, Speed);
        for (int i = 0; i < 5000 && !runner.stopped; i++) scene.Step();
        Assert.True(runner.stopped);

        var expected = new List<Rail> { start, split };
        if (curved) expected.Add(bend);
        expected.Add(merge);
        expected.AddRange(after);
        Assert.Equal(expected, runner.entered);

        // The merging switch took the route from the input the train came in by.
        RailConnectionPoint entry = (curved ? bend.currentOutputPoint : split.connectionPoints[1]).connectedPoint;
        Assert.Same(entry, merge.splineManager.CurrentRoute.start);
        Assert.True(merge.splineManager.CurrentRoute.track.ActiveSelf);

        var trace = runner.trace;
        float perFrame = Speed * scene.Host.FrameTime;
        for (int i = 1; i < trace.Count - 1; i++)
        {
            if (trace[i - 1].rail != trace[i].rail || trace[i + 1].rail != trace[i].rail) continue;
            float d = Vector3.Distance(trace[i - 1].position, trace[i].position);
            Assert.True(Math.Abs(d - perFrame) <= 0.05f * perFrame, $"frame {i} on {trace[i].rail.railType}: {d / scene.Host.FrameTime:F3} units/s");
        }
        float length = runner.entered.Sum(r => r.splineManager.bezierSpline.Length);
        Assert.True(Math.Abs(trace.Count - length / perFrame) <= 2f, $"{trace.Count} frames for {length / perFrame:F1} frames of track");
        Assert.True(Vector3.Distance(after[^1].splineManager.bezierSpline.GetPoint(1f), trace[^1].position) < 1e-4f);
    }
}
