/*
 * Drives TrainManager through the calls behind its buttons and through simulated pointer input,
 * then checks the trains, the money given back and the sounds played. Each test opens a
 * TrainScene, lays rails, puts trains on them and steps the scene so that movement, destruction
 * and input take effect. The scene collects sound names in one running list, so tests clear it
 * just before the action they measure and compare what follows. The manager holds the speed
 * setting and the started state, and both outlive a single press.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Platform;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Trains;

/// <summary>The train manager's buttons as the player presses them, and the horn.</summary>
public class TrainManagerTests
{
    /// <summary>
    /// The first press leads from x to x2, the second to x3 and the third back to x. The walker's
    /// speed and each wagon follower's current speed are checked after every press, since both must
    /// change together for the wagons to keep up.
    /// </summary>
    [Fact]
    public void The_speed_button_cycles_and_every_train_and_wagon_takes_each_setting()
    {
        using var scene = new TrainScene();
        Rail a = scene.Lay(RailType.A3, Vector3.Zero);
        List<Rail> loop = scene.Circle(new Vector3(0f, 0f, 20f));
        Train[] trains = { scene.Put(a, TrainType.AA), scene.Put(loop[0], TrainType.Voxel), scene.Put(loop[4], TrainType.Wooden) };
        scene.Manager.StartTrains();
        var expected = new[] { (SpeedType.x2, TrainUnits.MiddleSpeed), (SpeedType.x3, TrainUnits.FastSpeed), (SpeedType.x, TrainUnits.NormalSpeed) };
        foreach (var (type, speed) in expected)
        {
            scene.Manager.ChangeSpeed();
            Assert.Equal(type, scene.Manager.speedType);
            foreach (Train t in trains)
            {
                Assert.Equal(speed, t.walker.speed);
                Assert.All(t.locomotives, l => Assert.Equal(type switch { SpeedType.x2 => l.middleSpeed, SpeedType.x3 => l.fastSpeed, _ => l.normalSpeed }, l.currentSpeed));
            }
        }
        // Without three distinct, rising speeds the checks above could pass even if a press
        // changed nothing.
        Assert.All(trains.SelectMany(t => t.locomotives), l => Assert.True(l.normalSpeed < l.middleSpeed && l.middleSpeed < l.fastSpeed));

        // A train put on the track later takes the setting in force.
        scene.Manager.ChangeSpeed();
        // The loop ended on x and the extra press selected x2, so the new train must take its
        // speed from the manager's setting rather than start at the normal one.
        Train late = scene.Put(scene.Chain(a, RailType.A3), TrainType.A);
        Assert.Equal(TrainUnits.MiddleSpeed, late.walker.speed);
        Assert.All(late.locomotives, l => Assert.Equal(l.middleSpeed, l.currentSpeed));
    }

    /// <summary>
    /// The rail is moved off the origin and turned by 30 degrees, so a placement that ignored
    /// either its position or its rotation would fail.
    /// </summary>
    [Fact]
    public void A_new_train_stands_on_the_rails_first_input_turned_like_the_rail()
    {
        using var scene = new TrainScene();
        Rail r = scene.Lay(RailType.A2, new Vector3(3f, 0f, -2f), 30f);
        scene.Step();
        Train t = scene.Put(r, TrainType.Wooden);
        Vector3 input = r.GetInputConnectionPoints()[0].point;
        // The placement is read from the train's parent, which stands at the first input point,
        // raised by the manager's height.
        Assert.True(Vector3.Distance(input + new Vector3(0f, scene.Manager.height, 0f), t.Transform.Parent.Position) < 1e-4f);
        Assert.True(Rotations.Angle(r.Transform.Rotation, t.Transform.Parent.Rotation) < 0.01f);
        Assert.Equal(r.index, t.startingRailId);
        Assert.Same(r, t.rail);
        Assert.Equal(7, t.cost);
        Assert.Equal(TrainType.Wooden, t.trainType);
        // It faces along the rail, and so do its wagons, in a line behind it.
        Vector3 heading = Vector3.Transform(Vector3.UnitX, r.Transform.Rotation);
        // Rails run along their local X axis while cars face along their local Z, so the two are
        // compared as world directions. A dot product above 0.999 allows under 3 degrees of
        // deviation.
        foreach (Transform car in TrainScene.Cars(t))
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, car.Rotation), heading) > 0.999f);
        Assert.Contains(TrainManager.PlacingSound, scene.Sounds);
    }

    [Theory]
    [InlineData(RailType.NUp)]
    [InlineData(RailType.NDown)]
    public void A_train_on_a_ramp_is_refused(RailType ramp)
    {
        using var scene = new TrainScene();
        // The descending ramp is laid one floor up, the ascending one on the ground.
        Rail r = scene.Lay(ramp, new Vector3(0f, ramp == RailType.NDown ? RailUnits.FloorHeight : 0f, 0f));
        scene.Manager.CreateTrain(r.GameObject, TrainTemplates.For(TrainType.A), 5);
        // An object that carries no rail must be turned down by the same route as a ramp, so the
        // message is expected twice and no train may be left in the manager's list or in the
        // world.
        scene.Manager.CreateTrain(new GameObject("Not a rail"), TrainTemplates.For(TrainType.A), 5);
        Assert.Equal(2, scene.Rails.Log.Count(TrainManager.ChooseRailMessage));
        Assert.Empty(scene.Manager.trains);
        Assert.Empty(Objects.FindObjectsOfType<Train>());
    }

    [Fact]
    public void Play_sounds_the_horn_and_starts_then_later_presses_only_resume()
    {
        using var scene = new TrainScene();
        scene.Sounds.Clear();
        // With no trains the press still plays the moving sound, but it neither sounds the horn
        // nor marks the manager as started, so the next press counts as a first start.
        scene.Manager.StartTrains();
        Assert.False(scene.Manager.isStarted);
        Assert.Equal(new[] { Train.MovingSound }, scene.Sounds);

        Rail a = scene.Lay(RailType.A3, Vector3.Zero);
        scene.Step();
        Train t = scene.Put(a);
        scene.Sounds.Clear();
        scene.Manager.StartTrains();
        Assert.True(scene.Manager.isStarted);
        Assert.Equal(new[] { Train.HornSound, Train.MovingSound, Train.MovingSound }, scene.Sounds);
        Assert.True(t.walker.move);
        scene.Run(0.5f);
        // Stopping pauses the trains but does not undo the start. The next press therefore resumes
        // them, which shows in the missing horn and the single moving sound.
        scene.Manager.StopAllTrains();
        Vector3 paused = t.Transform.Position;
        scene.Run(0.5f);
        // Exact equality is meant here: a paused train may not creep at all during the half
        // second.
        Assert.Equal(paused, t.Transform.Position);
        scene.Sounds.Clear();
        scene.Manager.StartTrains();
        Assert.Equal(new[] { Train.MovingSound }, scene.Sounds);
        scene.Run(0.5f);
        Assert.NotEqual(paused, t.Transform.Position);
    }

    [Fact]
    public void Choosing_and_unchoosing_sound_the_horn_and_deleting_gives_the_price_back()
    {
        using var scene = new TrainScene();
        // The recording UI stands in the scene before the train is deleted, so that it can note
        // the budget change.
        var levelUI = new GameObject("LevelUI").AddComponent<CarpetRails.Tests.Levels.RecordingLevelUI>();
        Rail a = scene.Lay(RailType.A3, Vector3.Zero);
        scene.Step();
        Train t = scene.Put(a);
        scene.Sounds.Clear();
        t.Glow(true);
        t.Glow(false);
        Assert.Equal(new[] { Train.HornSound, Train.HornSound }, scene.Sounds);
        // The parent is fetched while the train still exists, because the test must show that the
        // whole root object goes and not just the train component.
        GameObject root = t.Transform.Parent.GameObject;
        t.Destroy();
        scene.Step();
        Assert.True(root.IsDestroyed);
        Assert.Empty(scene.Manager.trains);
        // A single entry of 7, the cost of a train from this scene, shows that the price is
        // returned in full and only once.
        Assert.Equal(new[] { 7 }, levelUI.budgetChanges);
    }

    /// <summary>
    /// Both platforms expect one horn, although the press arrives as a mouse button on one and as a
    /// touch on the other.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, 1)]
    [InlineData(RuntimePlatform.Android, 1)]
    public void Clicking_or_holding_a_train_sounds_its_horn_once(RuntimePlatform platform, int expectedHorns)
    {
        using var scene = new TrainScene();
        scene.Host.World.Platform = platform;
        // Screen points are computed with this camera and the press is made at them, so it must be
        // placed and aimed before either point is worked out.
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 12f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        new GameObject("PointerPipeline").AddComponent<PointerPipeline>();
        var select = new GameObject("TrainSelect").AddComponent<TrainSelectScript>();
        select.maxDistance = 200f;
        select.choosenLayers = GameLayers.ChoosingMask;
        Rail a = scene.Lay(RailType.A3, new Vector3(-6f, 0f, 0f));
        scene.Step();
        Train t = scene.Put(a);
        // Aims 0.8 units above the train's origin, so that the press falls on its body rather than
        // on the rail beneath.
        Vector2 onTrain = ToScreen(camera, t.Transform.Position + new Vector3(0f, 0.8f, 0f));
        // The train stands forward on the loose piece so that its wagons are on it; its far end is free.
        Vector2 onRail = ToScreen(camera, new Vector3(5.5f, 0.1f, 0f));
        scene.Sounds.Clear();

        // A press on the rail alone is no train; one on the locomotive is.
        Press(scene, onRail, platform);
        // Rules out a horn from any press at all, so the count after the second press can only
        // come from the one on the train.
        Assert.DoesNotContain(Train.HornSound, scene.Sounds);
        // Five physics steps with the button or finger down: the click or tap sounds the horn once, when it lifts.
        scene.Host.FrameTime = 0.02f;
        Press(scene, onTrain, platform, holdFrames: 5);
        Assert.Equal(expectedHorns, scene.Sounds.Count(s => s == Train.HornSound));
    }

    /// <summary>
    /// Drops the depth that the camera returns as the third component, since pointer input takes
    /// only a flat screen position.
    /// </summary>
    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The scene is stepped between down and up so that the held state is seen for holdFrames
    /// frames, and once more afterwards so that the release is handled before the caller checks the
    /// sounds.
    /// </summary>
    private static void Press(TrainScene scene, Vector2 at, RuntimePlatform platform, int holdFrames = 1)
    {
        var input = scene.Host.Input;
        if (platform == RuntimePlatform.Android) input.TouchDown(0, at);
        else input.MoveMouse(at).MouseDown();
        scene.Step(holdFrames);
        if (platform == RuntimePlatform.Android) input.TouchUp(0);
        else input.MouseUp();
        scene.Step();
    }
}
