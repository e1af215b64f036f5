/*
 * Runs trains over small tracks and measures whether the cars keep to the paths of the rails. Each
 * test lays and joins its pieces, puts a train on the first one, starts the trains through the
 * scene's manager and lets the scene run until the train should have stopped by itself. The first
 * test measures the nose against the end of the last rail; the second samples all cars during the
 * run and again at rest.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.Trains;

/// <summary>Every car keeps to the rails: at an open end, at a buffer stop, and through a short branch of a switch.</summary>
public class CarsOnTheRailsTests
{
    /// <summary>How far a point lies from the nearest point of any rail's current path.</summary>
    private static float OffTheRails(IEnumerable<Rail> rails, Vector3 p)
    {
        // The path is sampled at 401 points including both ends, and the smallest distance wins.
        // Height is left out, so only sideways or lengthwise drift counts; with no rails the
        // result is float.MaxValue.
        float best = float.MaxValue;
        foreach (Rail r in rails)
        {
            BezierSpline s = r.splineManager.bezierSpline;
            for (int i = 0; i <= 400; i++)
            {
                Vector3 q = s.GetPoint(i / 400f);
                best = MathF.Min(best, new Vector2(q.X - p.X, q.Z - p.Z).Length());
            }
        }
        return best;
    }

    [Theory]
    [InlineData(RailType.A)]
    [InlineData(RailType.L)]
    public void At_the_end_of_the_track_the_locomotive_stops_with_its_nose_at_the_end_of_the_rails(RailType last)
    {
        using var scene = new TrainScene();
        Rail start = scene.Lay(RailType.A3, Vector3.Zero);
        scene.Step();
        Rail end = scene.Chain(start, last);
        Train train = scene.Put(start);
        scene.Manager.StartTrains();
        scene.Run(8f);
        Assert.False(train.started);
        Assert.Same(end, train.rail);

        BezierSpline path = end.splineManager.bezierSpline;
        Vector3 endOfRails = path.GetPoint(1f);
        Vector3 heading = Vector3.Normalize(path.GetTangent(1f));
        // The nose lies NoseLength ahead of the locomotive's position along the direction in which
        // the path ends.
        Vector3 nose = train.Transform.Position + heading * train.NoseLength;
        // Signed distance along the track: positive is past the end, negative short of it. A value
        // of -0.05 passes, while 0.05 or -0.2 fails.
        float beyond = Vector3.Dot(nose - endOfRails, heading);
        Assert.True(beyond <= 0.02f, $"the nose stands {beyond} past the end of the rails");
        Assert.True(beyond > -0.1f, $"the train stopped {-beyond} short of the end");
    }

    [Theory]
    [InlineData(RailType.A1)]
    [InlineData(RailType.EL)]
    public void Through_a_short_switch_branch_every_car_keeps_to_the_rails_and_stands_on_them_at_the_end(RailType branchKind)
    {
        using var scene = new TrainScene();
        Rail start = scene.Lay(RailType.A3, Vector3.Zero);
        scene.Step();
        Rail split = scene.Chain(start, RailType.F1);
        scene.Rails.JoinNew(split.connectionPoints[1], RailType.A3);
        scene.Rails.JoinNew(split.connectionPoints[2], branchKind);
        scene.Step();
        // The switch is set only after both branches are joined, and before the train is placed,
        // so that the run goes through the branch under test.
        new GameObject("Chooser").AddComponent<RailWayChooser>().ChangeRailway(split);
        Train train = scene.Put(start);
        List<Transform> cars = TrainScene.Cars(train);
        List<Rail> rails = Objects.FindObjectsOfType<Rail>();
        // The wagons stand behind the start of the first rail; once they are all on it, none may leave the rails.
        float widest = 0f;
        bool allOn = false;
        scene.Manager.StartTrains();
        scene.Run(10f, () =>
        {
            float worst = cars.Max(c => OffTheRails(rails, c.Position));
            // This latches: measuring begins once every car is within 0.05 of a path and beyond x
            // = 0.3, and then goes on to the end even if a car strays.
            if (!allOn && worst < 0.05f && cars.All(c => c.Position.X > 0.3f)) allOn = true;
            if (allOn) widest = MathF.Max(widest, worst);
        });
        Assert.False(train.started);
        // If the cars never all got onto the rails, widest would still be 0 and the next check
        // would pass without having measured anything.
        Assert.True(allOn);
        Assert.True(widest < 0.05f, $"a car ran {widest} off the rails");
        foreach (Transform c in cars) Assert.True(OffTheRails(rails, c.Position) < 0.05f, $"{c.Name} stands {OffTheRails(rails, c.Position)} off the rails");
    }
}
