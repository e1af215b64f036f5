using System.Numerics;
using BenchmarkDotNet.Attributes;
using CarpetRails.Engine;
using CarpetRails.Trains;

namespace CarpetRails.Bench;

/// <summary>
/// One walker step on a wide two-segment curve: the arc-length table that trains use, against plain
/// tangent sub-steps (three steps of distance over the tangent's length), and the table when the rail
/// under the walker moves every step (the table is rebuilt each time).
/// </summary>
[MemoryDiagnoser]
public class SplineWalkBench
{
    private HeadlessHost _host;
    private BezierSpline _spline;
    private BezierWalkerWithSpeed _walker;
    private Transform _rail;
    private float _t;
    private const float Step = 5f / 60f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        World.Current.BeginBuild();
        _rail = new GameObject("Rail").Transform;
        var path = new GameObject("Path");
        path.Transform.SetParent(_rail, false);
        _spline = path.AddComponent<BezierSpline>();
        const float r = 8f;
        var nodes = new PathNode[3];
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI / 4f * i / 2f;
            nodes[i] = new PathNode(new Vector3(r * MathF.Sin(a), 0, r * (1 - MathF.Cos(a))), new Vector3(MathF.Cos(a), 0, MathF.Sin(a)));
        }
        BezierPathBuilder.AddSmoothPath(path.Transform, "P", nodes);
        World.Current.EndBuild();
        _walker = new GameObject("Train").AddComponent<BezierWalkerWithSpeed>();
        _walker.spline = _spline;
        _walker.travelMode = TravelMode.Loop;
        _ = _spline.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public Vector3 TangentSubSteps()
    {
        int segments = _spline.SegmentCount;
        float step = Step / (segments * 3);
        for (int i = 0; i < 3; i++) _t += step / _spline.GetTangent(_t).Length();
        if (_t >= 1f) _t -= 1f;
        return _spline.GetPoint(_t);
    }

    [Benchmark]
    public Vector3 ArcLengthTable()
    {
        Vector3 p = _spline.MoveAlongSpline(ref _t, Step, 3);
        if (_t >= 1f) _t -= 1f;
        return p;
    }

    [Benchmark]
    public Vector3 ArcLengthTable_RailMovedEveryStep()
    {
        _rail.Position = new Vector3(_t, 0, 0);
        Vector3 p = _spline.MoveAlongSpline(ref _t, Step, 3);
        if (_t >= 1f) _t -= 1f;
        return p;
    }

    [Benchmark]
    public void WalkerStepLookingForward() => _walker.Execute(1f / 60f);
}
