using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Data;

/// <summary>
/// Makes snapshots of a building scene (a free-build slot with its picture, or a level with its rules) and
/// replays the pending one when the next building scene is created. The pending fields are how the menus tell
/// that scene what to build; they live on the persistent store object and so survive the scene load.
/// </summary>
public class CalmSceneDataManager : Component
{
    public const string TrainRailsMessage = "Rails found for the trains: ";

    public GameDataManager dataManager;

    /// <summary>The pending snapshot, replayed by the next scene start.</summary>
    public CalmSceneData LoadingScene;

    /// <summary>A snapshot is pending for the next building scene.</summary>
    public bool isLoad;

    /// <summary>The pending snapshot is a level opened for editing in the Calm scene.</summary>
    public bool isLevel;

    /// <summary>Level-list position of the level being edited, -1 when none.</summary>
    public int levelIndex = -1;

    /// <summary>Whether the last free-build save had to drop the oldest slot to make room.</summary>
    public bool lastSaveDroppedOldest { get; private set; }

    private PlaygroundManager playgroundManager;
    private RailManager railManager;

    protected override void Awake()
    {
        dataManager ??= GetComponent<GameDataManager>();
    }

    private static GameData Data => SaveAndLoadGameData.instance.savedData;

    // ------------------------------------------------------------------ making snapshots

    /// <summary>The current scene as a free-build slot with the given picture, stored in the slot queue.</summary>
    public void SaveCalmSceneData(string imagePath)
    {
        CalmSceneData snapshot = MakeSnapshot(level: false);
        snapshot.imagePath = imagePath;
        SaveData(snapshot);
    }

    /// <summary>
    /// The current scene as a level with <paramref name="levelContentData"/> as its rules: a new self-made level
    /// for index -1, else the replacement of the level at that level-list position.
    /// </summary>
    public void SaveLevelSceneData(LevelContentData levelContentData, int index)
    {
        CalmSceneData snapshot = MakeSnapshot(level: true);
        snapshot.imagePath = "";
        foreach (TrainCollectable c in Objects.FindObjectsOfType<TrainCollectable>())
            snapshot.collectableData.Add(new CollectableSaveData { id = 0, isStatic = false, position = c.Transform.Position, rotation = c.Transform.EulerAngles });
        GameDataManager store = dataManager ?? GameDataManager.instance;
        if (index == -1) store.SaveCreatedLevel(snapshot, levelContentData);
        else store.ReplaceLevel(snapshot, levelContentData, index);
    }

    /// <summary>
    /// Rails, scenery, trains and the carpet of the current scene. A free-build slot stores everything movable;
    /// a level keeps the rails' own flags and fixes its scenery and carpet.
    /// </summary>
    public static CalmSceneData MakeSnapshot(bool level)
    {
        var snapshot = new CalmSceneData { dateTime = DateTime.Today };

        // A piece still following the pointer has not been put down: it is not part of the layout yet.
        Interaction.ObjectPlacementManager placement = Objects.FindObjectOfType<Interaction.ObjectPlacementManager>();
        GameObject held = placement != null && placement.isPlacing ? placement.placingObject : null;

        RailManager rails = Objects.FindObjectOfType<RailManager>();
        if (rails != null)
        {
            foreach (Rail r in rails.GetRails())
            {
                if (r == null || r.IsDestroyed || r.IsBeingRemoved || (held != null && r.GameObject == held)) continue;
                snapshot.railsData.Add(new RailSaveData
                {
                    scale = r.Transform.LocalScale,
                    position = r.Transform.Position,
                    rotation = r.Transform.EulerAngles,
                    railType = r.railType,
                    id = r.index,
                    isStatic = level && r.isStatic,
                    isStart = level && r.isStart,
                    isEnd = level && r.isEnd,
                });
            }
        }

        EnvironmentManager scenery = Objects.FindObjectOfType<EnvironmentManager>();
        if (scenery != null)
        {
            foreach (EnvironmentObject e in scenery.environments)
            {
                if (e == null || e.IsDestroyed || (held != null && e.GameObject == held)) continue;
                snapshot.envsData.Add(new EnvSaveData
                {
                    position = e.Transform.Position, rotation = e.Transform.EulerAngles, envType = e.envType, id = 0, isStatic = level,
                });
            }
        }

        TrainManager trains = Objects.FindObjectOfType<TrainManager>();
        if (trains != null)
        {
            foreach (Train t in trains.trains)
            {
                if (t == null || t.IsDestroyed) continue;
                // The root of the train template carries the placement the replay gives back.
                Transform root = t.Transform.Parent ?? t.Transform;
                snapshot.trainsData.Add(new TrainSaveData
                {
                    position = root.Position, rotation = root.EulerAngles, trainType = t.trainType, startingRailId = t.startingRailId, id = 0, isStatic = false,
                });
            }
        }

        PlayGround carpet = Objects.FindObjectOfType<PlaygroundManager>()?.playground;
        if (carpet != null && !carpet.IsDestroyed)
        {
            snapshot.playgroundData = new PlaygroundSaveData
            {
                position = carpet.Transform.Position, rotation = carpet.Transform.EulerAngles, playgroundType = carpet.playgroundType, id = 0, isStatic = level,
            };
        }
        else
        {
            // A scene without a laid carpet keeps the player's chosen one.
            snapshot.playgroundData = new PlaygroundSaveData
            {
                position = Vector3.Zero, rotation = Vector3.Zero,
                playgroundType = SaveAndLoadGameData.instance?.savedData?.choosenPlayground ?? PlaygroundType.PuzzleCarpet,
                isStatic = level,
            };
        }
        return snapshot;
    }

    /// <summary>Queues a slot made elsewhere (a layout file opened by the player) as a saved layout would be.</summary>
    public void AddSlot(CalmSceneData data) => SaveData(data);

    /// <summary>
    /// Appends <paramref name="data"/> to the slot queue, dropping the oldest slot when every slot is in use, and
    /// writes the game data. With no slot at all (a count below 1) the queue still keeps the newest layout.
    /// </summary>
    private void SaveData(CalmSceneData data)
    {
        GameData saved = Data;
        saved.calmSceneDatas ??= new List<CalmSceneData>();
        int limit = Math.Max(1, saved.maxCalmSceneSaveCount);
        lastSaveDroppedOldest = false;
        while (saved.calmSceneDatas.Count >= limit)
        {
            saved.calmSceneDatas.RemoveAt(0);
            lastSaveDroppedOldest = true;
        }
        saved.calmSceneDatas.Add(data);
        SaveAndLoadGameData.instance.Save();
    }

    // ------------------------------------------------------------------ replaying

    /// <summary>
    /// Rebuilds the pending snapshot into the scene being created, when one is pending. Runs in a creation
    /// step, so the managers that collect their objects when they first become active find the replayed ones.
    /// </summary>
    public void LoadCalmSceneData()
    {
        playgroundManager = Objects.FindObjectOfType<PlaygroundManager>();
        railManager = Objects.FindObjectOfType<RailManager>();
        if (!isLoad) return;
        CalmSceneData s = LoadingScene;
        if (s == null)
        {
            Log.Warning("No scene to load");
            return;
        }
        GameDataManager store = dataManager ?? GameDataManager.instance;

        ReplayCarpet(store, s.playgroundData);
        ReplayRails(store, s.railsData);
        ReplayScenery(store, s.envsData);
        ReplayTrains(store, s.trainsData);
        ReplayCollectables(store, s.collectableData);
    }

    /// <summary>Fixed exactly when the scene is not a level opened for editing and the record says so.</summary>
    private bool Fixed(BaseSaveData record) => !isLevel && record.isStatic;

    private static Quaternion Rotation(Vector3Ser euler)
    {
        Vector3 e = euler;
        return Rotations.Euler(e.X, e.Y, e.Z);
    }

    private void ReplayCarpet(GameDataManager store, PlaygroundSaveData record)
    {
        if (record == null || playgroundManager == null) return;
        PlaygroundData entry = store.allPlaygrounds?.FirstOrDefault(p => p.playgroundType == record.playgroundType);
        if (entry?.playgroundGamePrefab == null)
        {
            Log.Warning("No carpet in the catalog for " + record.playgroundType);
            return;
        }
        // The carpet lies where its template puts it; the saved placement is not applied.
        GameObject carpet = Objects.Instantiate(entry.playgroundGamePrefab);
        carpet.Transform.SetParent(playgroundManager.Transform);
        playgroundManager.playground = carpet.GetComponent<PlayGround>();
    }

    private void ReplayRails(GameDataManager store, List<RailSaveData> records)
    {
        if (railManager == null || records == null) return;
        foreach (RailSaveData record in records)
        {
            if (record == null) continue;
            RailData entry = store.allRails?.FirstOrDefault(r => r.railType == record.railType);
            if (entry?.railPrefab == null)
            {
                Log.Warning("No rail in the catalog for " + record.railType);
                continue;
            }
            GameObject copy = Objects.Instantiate(entry.railPrefab, record.position, Rotation(record.rotation));
            Rail rail = copy.GetComponent<Rail>();
            if (rail == null) continue;
            if (record.scale != null) Rescale(rail, record.scale);
            railManager.AddRail(rail, record.id);
            rail.isStart = record.isStart;
            rail.isEnd = record.isEnd;
            rail.isStatic = Fixed(record);
        }
        // New rails are numbered after the highest replayed one (the last in the list when the ids ascend, as
        // the game gives them), so no two rails ever share a number.
        List<Rail> list = railManager.GetRails();
        if (list.Count > 0) railManager.nextIndex = Math.Max(list[^1].index, list.Max(r => r.index));
    }

    /// <summary>
    /// The saved scale, and for a piece saved flipped the turn of its points' angles that flipping gives, so that
    /// later joins to a replayed flipped piece turn the arriving piece the same way as before the save.
    /// </summary>
    private static void Rescale(Rail rail, Vector3 scale)
    {
        bool mirrored = MathF.Sign(scale.Z) != MathF.Sign(rail.Transform.LocalScale.Z) && scale.Z != 0f;
        rail.Transform.LocalScale = scale;
        if (!mirrored) return;
        foreach (RailConnectionPoint p in rail.GetConnectionPoints()) p.extraAngle = -p.extraAngle;
    }

    private void ReplayScenery(GameDataManager store, List<EnvSaveData> records)
    {
        if (records == null) return;
        foreach (EnvSaveData record in records)
        {
            if (record == null) continue;
            EnvironmentData entry = store.allEnvs?.FirstOrDefault(e => e.envType == record.envType);
            if (entry?.envPrefab == null)
            {
                Log.Warning("No scenery in the catalog for " + record.envType);
                continue;
            }
            EnvironmentObject e = Objects.Instantiate(entry.envPrefab, record.position, Rotation(record.rotation)).GetComponent<EnvironmentObject>();
            if (e != null) e.isStatic = Fixed(record);
        }
    }

    private void ReplayTrains(GameDataManager store, List<TrainSaveData> records)
    {
        if (records == null) return;
        Rail[] rails = Objects.FindObjectsOfType<Rail>().ToArray();
        foreach (TrainSaveData record in records)
        {
            if (record == null) continue;
            TrainData entry = store.allTrains?.FirstOrDefault(t => t.trainType == record.trainType);
            if (entry?.trainPrefab == null)
            {
                Log.Warning("No train in the catalog for " + record.trainType);
                continue;
            }
            GameObject root = Objects.Instantiate(entry.trainPrefab, record.position, Rotation(record.rotation));
            Train train = root.Transform.ChildCount > 0 ? root.Transform.GetChild(0).GameObject.GetComponent<Train>() : null;
            if (train == null) continue;
            if (rails.Length == 0)
            {
                rails = Objects.FindObjectsOfType<Rail>().ToArray();
                Log.Info(TrainRailsMessage + rails.Length);
            }
            train.startingRailId = record.startingRailId;
            train.rail = rails.FirstOrDefault(r => r.index == record.startingRailId);
            train.isStatic = Fixed(record);
        }
    }

    private void ReplayCollectables(GameDataManager store, List<CollectableSaveData> records)
    {
        if (records == null || records.Count == 0) return;
        CollectableManager collectables = Objects.FindObjectOfType<CollectableManager>();
        if (store.collectablePrefab == null)
        {
            Log.Warning("No collectable template to replay the level's collectables");
            return;
        }
        foreach (CollectableSaveData record in records)
        {
            if (record == null) continue;
            GameObject copy = Objects.Instantiate(store.collectablePrefab, record.position, Rotation(record.rotation));
            TrainCollectable c = copy.GetComponent<TrainCollectable>() ?? copy.GetComponentInChildren<TrainCollectable>();
            if (c == null) continue;
            collectables?.Add(c);
            c.isStatic = Fixed(record);
        }
    }
}
