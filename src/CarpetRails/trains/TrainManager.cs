using CarpetRails.Audio;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Track;

namespace CarpetRails.Trains;

/// <summary>
/// The trains of a game scene: puts new trains on rails, starts, halts, resumes and resets them all together,
/// holds the speed setting, and passes arrivals and collisions on to a running level. A collision locks
/// the trains for the rest of the scene.
/// </summary>
public class TrainManager : Component
{
    public const string ChooseRailMessage = "You should choose a rail";
    public const string PlacingSound = "ObjectPlacing";

    public LevelManager levelManager;
    /// <summary>How far above a rail's input point a new train stands.</summary>
    public float height;
    public SpeedType speedType = SpeedType.x;
    public float normalSpeed;
    public float middleSpeed;
    public float fastSpeed;
    public List<Train> trains = new();
    public bool isStarted;
    public bool lockTrains;

    protected override void Start()
    {
        levelManager = Objects.FindObjectOfType<LevelManager>();
        trains.AddRange(Objects.FindObjectsOfType<Train>());
    }

    /// <summary>
    /// The running sound belongs to moving trains: once the last one has come to rest (the end of the track, a
    /// collision, a reset) it stops, instead of looping on over a still layout.
    /// </summary>
    protected override void LateUpdate()
    {
        AudioManager audio = AudioManager.instance;
        if (audio == null || AnyTrainMoving() || !audio.IsPlaying(Train.MovingSound)) return;
        audio.Stop(Train.MovingSound);
    }

    /// <summary>Whether a train of this scene runs along its track now.</summary>
    public bool AnyTrainMoving()
    {
        if (lockTrains) return false;
        foreach (Train t in trains)
            if (t != null && !t.IsDestroyed && t.started && t.walker != null && t.walker.move) return true;
        return false;
    }

    /// <summary>Leaving the scene (the menu, a restart) takes the sound of its trains along.</summary>
    protected override void OnDestroy() => AudioManager.instance?.Stop(Train.MovingSound);

    public void StartTrains()
    {
        if (lockTrains) return;
        if (isStarted || trains.Count == 0)
        {
            ResumeStartedTrain();
            return;
        }
        AudioManager.instance?.Play(Train.HornSound);
        AudioManager.instance?.Play(Train.MovingSound);
        foreach (Train t in trains.ToArray()) t.StartTrain();
        isStarted = true;
    }

    public void StopAllTrains()
    {
        if (lockTrains) return;
        AudioManager.instance?.Stop(Train.MovingSound);
        foreach (Train t in trains.ToArray()) t.StopTrain();
    }

    public void ResumeStartedTrain()
    {
        if (lockTrains) return;
        AudioManager.instance?.Play(Train.MovingSound);
        foreach (Train t in trains.ToArray()) t.ResumeTrain();
    }

    /// <summary>A new train from <paramref name="template"/> standing at the first input of the chosen rail.</summary>
    public void CreateTrain(GameObject choosenRail, Template template, int _cost)
    {
        Rail r = choosenRail?.GetComponent<Rail>();
        if (r == null || r.floorAdder != 0)
        {
            Log.Info(ChooseRailMessage);
            return;
        }
        RailConnectionPoint[] inputs = r.GetInputConnectionPoints();
        // A piece without an input gets no train, and no copy is made for it.
        if (inputs.Length == 0) return;
        var p = inputs[0].point;
        GameObject root = Objects.Instantiate(template, new System.Numerics.Vector3(p.X, p.Y + height, p.Z), choosenRail.Transform.Rotation);
        AudioManager.instance?.Play(PlacingSound);
        Train t = root.Transform.Children.Count > 0 ? root.Transform.Children[0].GameObject.GetComponent<Train>() : null;
        if (t == null) return;
        t.rail = r;
        t.cost = _cost;
        t.startingRailId = r.index;
        trains.Add(t);
    }

    public void ChangeSpeed()
    {
        speedType = speedType switch
        {
            SpeedType.x => SpeedType.x2,
            SpeedType.x2 => SpeedType.x3,
            _ => SpeedType.x,
        };
        foreach (Train t in trains.ToArray()) t.SetSpeed();
    }

    public bool OnTrainReachedRail(Rail lastRail) => levelManager != null && levelManager.TrainReachedTarget(lastRail);

    public void OnTrainsCollided()
    {
        if (levelManager == null) return;
        AudioManager.instance?.Stop(Train.MovingSound);
        levelManager.TrainCollided();
    }

    public void RemoveTrain(Train t) => trains.Remove(t);

    public List<Train> GetTrains() => trains;

    public void ResetAllTrains()
    {
        levelManager?.Reset();
        foreach (Train t in trains.ToArray()) t.Reset();
    }
}
