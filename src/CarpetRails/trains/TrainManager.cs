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

    /// <summary>
    /// A new train from <paramref name="template"/> put on the chosen rail at its first input, laid along the
    /// track so that every car stands on rails (see <see cref="TrainPlacement"/>). The root keeps the input's
    /// placement, which is what a saved scene records.
    /// </summary>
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
        TrainPlacement.Lay(t, r, inputs[0], height);
        trains.Add(t);
    }

    /// <summary>
    /// Lays a train that stands at its rail's first input (one replayed from a saved scene, once the rails are
    /// joined again) along the track, as <see cref="CreateTrain"/> laid it.
    /// </summary>
    public void LayOnTrack(Train t)
    {
        RailConnectionPoint[] inputs = t?.rail?.GetInputConnectionPoints();
        if (inputs == null || inputs.Length == 0 || t.rail.floorAdder != 0) return;
        TrainPlacement.Lay(t, t.rail, inputs[0], height);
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
