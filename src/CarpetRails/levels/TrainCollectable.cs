using System.Collections;
using CarpetRails.Audio;
using CarpetRails.Engine;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Levels;

/// <summary>
/// A pick-up on the track of a level: a running train that passes through it takes it, it sounds, counts for the
/// mark, holds the train for a moment and disappears, and the train goes on.
/// </summary>
public class TrainCollectable : InteractibleBase
{
    public const string CollectingSound = "CollectingSound";

    /// <summary>How long a train that takes the collectable is held, in seconds.</summary>
    public float trainStopDuration = 1f;
    public LevelManager levelManager;
    public TrainManager trainManager;

    protected override void Start()
    {
        levelManager = Objects.FindObjectOfType<LevelManager>();
        trainManager = Objects.FindObjectOfType<TrainManager>();
        // In play the collectables are part of the level, not something to choose.
        if (levelManager != null) isSelectable = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (levelManager == null || trainManager == null || !trainManager.isStarted) return;
        Train train = other.GameObject.GetComponent<Train>() ?? other.Transform.Parent?.GameObject.GetComponent<Train>();
        if (train == null) return;
        AudioManager.instance?.Play(CollectingSound);
        levelManager.TrainCollect();
        train.StopTrain();
        StartCoroutine(Collect(train));
    }

    private IEnumerator Collect(Train tr)
    {
        float t = 0f;
        while (t < trainStopDuration)
        {
            t += Time.deltaTime;
            yield return null;
        }
        Objects.Destroy(GameObject);
        tr.ResumeTrain();
    }

    public override void Destroy() => Objects.Destroy(GameObject);
}
