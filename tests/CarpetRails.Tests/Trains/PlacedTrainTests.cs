/*
 * Checks how a train is placed before play, and that play and reset agree with that placement.
 * Each test builds a track in a TrainScene, puts the train on a chosen rail and compares the cars
 * with the spline paths of the rails. Two positions matter: the train's root, which marks the
 * chosen input, and the locomotive, which may stand further along, even on another rail. Both are
 * raised above the path by the manager's height, so comparisons with path points add or subtract
 * it. The last test also runs the train and resets it.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Trains;

/// <summary>A train put on a rail stands wholly on the track before play, and runs on from where it stands.</summary>
public class PlacedTrainTests
{
    /// <summary>
    /// Largest distance allowed between the middle of a car and the nearest path.
    /// </summary>
    private const float OnTheRails = 0.05f;
    /// <summary>
    /// Looser limit for the ends of a car: on a curve a straight body cuts across the arc, so its
    /// ends leave the path even when its middle is on it.
    /// </summary>
    private const float CurveOverhang = 0.3f;

    /// <summary>How far a car's front or back (whichever is worse) lies from the nearest point of any rail's path.</summary>
    private static float OffTheRails(IEnumerable<Rail> rails, Transform car)
    {
        // The ends are taken from the collider's length along local z, at 95 % of the half length.
        // A box 2 long is measured 0.95 ahead of and 0.95 behind its middle.
        BoxCollider box = car.GameObject.GetComponent<BoxCollider>();
        float half = box.Size.Z / 2f * 0.95f;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, car.Rotation);
        return MathF.Max(Off(rails, car.Position + forward * half), Off(rails, car.Position - forward * half));
    }

    /// <summary>
    /// Nearest of 401 samples on each rail, seen from above: y is ignored, so the height at which
    /// cars ride does not count as an error.
    /// </summary>
    private static float Off(IEnumerable<Rail> rails, Vector3 p)
    {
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

    /// <summary>Every car's middle on a rail's path, and its two ends over the rails (a straight car overhangs a curve a little).</summary>
    private static void AssertAllOnTheRails(Train train)
    {
        List<Rail> rails = Objects.FindObjectsOfType<Rail>();
        foreach (Transform car in TrainScene.Cars(train))
        {
            float middle = Off(rails, car.Position);
            Assert.True(middle < OnTheRails, $"{car.Name} stands {middle} off the rails");
            float ends = OffTheRails(rails, car);
            Assert.True(ends < CurveOverhang, $"an end of {car.Name} stands {ends} off the rails");
        }
    }

    [Fact]
    public void On_the_first_of_three_straights_every_car_stands_on_the_rails_and_the_train_keeps_its_chosen_rail()
    {
        using var scene = new TrainScene();
        Rail first = scene.Lay(RailType.A, Vector3.Zero);
        scene.Step();
        scene.Chain(first, RailType.A, RailType.A);
        scene.Step();
        Train train = scene.Put(first);

        AssertAllOnTheRails(train);
        // The chosen rail is kept as the starting rail, wherever along the track the locomotive
        // has been placed.
        Assert.Equal(first.index, train.startingRailId);
        // The root keeps the chosen input's placement, which a saved scene records.
        Vector3 input = first.GetInputConnectionPoints()[0].point;
        // This is the parent's position, not the locomotive's: the root stays at the input even if
        // the cars are moved ahead to fit on the track.
        Assert.True(Vector3.Distance(train.Transform.Parent.Position, input + new Vector3(0f, scene.Manager.height, 0f)) < 1e-3f);
    }

    /// <summary>
    /// There is no track behind the first piece and it is too short for the whole train, so the
    /// locomotive has to stand on a later piece with the wagons spread over the joined curves.
    /// </summary>
    [Theory]
    [InlineData(RailType.A1)]
    [InlineData(RailType.EL)]
    public void Ahead_of_a_short_first_piece_the_train_stands_on_the_joined_pieces_route(RailType firstKind)
    {
        using var scene = new TrainScene();
        Rail first = scene.Lay(firstKind, Vector3.Zero);
        scene.Step();
        scene.Chain(first, RailType.EL, RailType.EL, RailType.EL, RailType.A3);
        scene.Step();
        Train train = scene.Put(first);

        AssertAllOnTheRails(train);
        // The train's current rail must be the one it actually stands on, while the chosen rail
        // was the first.
        Assert.NotSame(first, train.rail);
        // The walker's parameter on the current rail must give the locomotive's own place once the
        // height is taken off; otherwise it would jump when play starts.
        Vector3 onItsRail = train.rail.splineManager.bezierSpline.GetPoint(train.walker.NormalizedT);
        Assert.True(Vector3.Distance(train.Transform.Position - new Vector3(0f, scene.Manager.height, 0f), onItsRail) < 1e-3f,
            "the locomotive stands where its walker will take it up");
    }

    [Fact]
    public void With_track_enough_behind_the_locomotive_stays_at_the_chosen_input_and_the_wagons_follow_the_curve_behind()
    {
        using var scene = new TrainScene();
        Rail back = scene.Lay(RailType.EL, Vector3.Zero);
        scene.Step();
        // Chain returns the last piece it joined, so the straight below comes after four curves,
        // which give the wagons room behind it.
        Rail behind = scene.Chain(back, RailType.EL, RailType.EL, RailType.EL);
        Rail chosen = scene.Chain(behind, RailType.A);
        scene.Step();
        Train train = scene.Put(chosen);

        AssertAllOnTheRails(train);
        Assert.Same(chosen, train.rail);
        Vector3 input = chosen.GetInputConnectionPoints()[0].point;
        // Here the locomotive itself is at the input, not only the root, because nothing forces it
        // forward.
        Assert.True(Vector3.Distance(train.Transform.Position, input + new Vector3(0f, scene.Manager.height, 0f)) < 1e-3f);
    }

    /// <summary>
    /// A single piece cannot hold the train, so it is pushed forward only until its nose reaches
    /// the end. The wagons are not checked, since there is no rail under all of them.
    /// </summary>
    [Fact]
    public void On_a_loose_piece_shorter_than_the_train_the_nose_stands_at_its_end_and_no_further()
    {
        using var scene = new TrainScene();
        Rail only = scene.Lay(RailType.A, Vector3.Zero);
        scene.Step();
        Train train = scene.Put(only);

        BezierSpline path = only.splineManager.bezierSpline;
        Vector3 end = path.GetPoint(1f);
        Vector3 heading = Vector3.Normalize(path.GetTangent(1f));
        Vector3 nose = train.Transform.Position + heading * train.NoseLength;
        float beyond = Vector3.Dot(nose - end, heading);
        Assert.True(beyond <= 0.01f, $"the nose stands {beyond} past the end of the rails");
        // Together the two limits pin the nose to within 0.01 of the end: it may neither overshoot
        // nor leave usable track ahead.
        Assert.True(beyond > -0.01f, $"the train stands {-beyond} short of the end it could reach");
        Assert.Same(only, train.rail);
    }

    [Fact]
    public void The_train_runs_on_from_where_it_stands_and_back_to_the_start_puts_every_car_there_again()
    {
        using var scene = new TrainScene();
        Rail first = scene.Lay(RailType.A1, Vector3.Zero);
        scene.Step();
        scene.Chain(first, RailType.EL, RailType.EL, RailType.A3, RailType.A3);
        scene.Step();
        Train train = scene.Put(first);
        List<Transform> cars = TrainScene.Cars(train);
        // Positions and rotations are copied as values before play, since the transforms
        // themselves move with the train.
        List<(Vector3 p, Quaternion r)> stood = cars.Select(c => (c.Position, c.Rotation)).ToList();

        scene.Manager.StartTrains();
        scene.Step();
        // One step of travel is far less than 0.5, so a larger distance means the train was taken
        // up somewhere other than where it stood. The locomotive is the first car in the list.
        Assert.True(Vector3.Distance(train.Transform.Position, stood[0].p) < 0.5f, "the locomotive jumped when play began");
        List<Rail> rails = Objects.FindObjectsOfType<Rail>();
        float widest = 0f;
        scene.Run(1.5f, () => widest = MathF.Max(widest, cars.Max(c => Off(rails, c.Position))));
        Assert.True(widest < OnTheRails, $"a car ran {widest} off the rails as the train set off");

        // The trains are stopped before they are reset, and a step follows so that the cars are
        // compared after the scene has run with them back in place.
        scene.Manager.StopAllTrains();
        scene.Manager.ResetAllTrains();
        scene.Step();
        for (int i = 0; i < cars.Count; i++)
        {
            Assert.True(Vector3.Distance(cars[i].Position, stood[i].p) < 1e-3f, $"{cars[i].Name} is back {Vector3.Distance(cars[i].Position, stood[i].p)} from where it stood");
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped. Above 0.9999 the two differ by less than about 1.6°.
            Assert.True(MathF.Abs(Quaternion.Dot(cars[i].Rotation, stood[i].r)) > 0.9999f, $"{cars[i].Name} is turned otherwise than it stood");
        }
        Assert.Equal(first.index, train.startingRailId);
    }
}
