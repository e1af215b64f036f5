using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;

namespace CarpetRails.Levels;

/// <summary>
/// The collectables of a scene: makes new ones for the level editor, turns them, and on the reset button of a
/// level puts every collectable of the level back where the level's snapshot has it.
/// </summary>
public class CollectableManager : Component
{
    public ObjectPlacementManager placementManager;
    public CollectableUIManager collectableUIManager;
    /// <summary>What new and re-created collectables are copied from.</summary>
    public Template collectablePrefab;
    public readonly List<TrainCollectable> collectables = new();

    protected override void Start()
    {
        placementManager = Objects.FindObjectOfType<ObjectPlacementManager>();
        collectableUIManager = Objects.FindObjectOfType<CollectableUIManager>();
        collectablePrefab ??= GameDataManager.instance?.collectablePrefab;
    }

    public void CreateCollectable()
    {
        if (collectablePrefab == null) return;
        GameObject copy = Objects.Instantiate(collectablePrefab);
        TrainCollectable c = copy.GetComponent<TrainCollectable>();
        if (c != null) Add(c);
        placementManager?.PlaceMe(copy, PlacementType.Collectable, 0f);
    }

    public void Add(TrainCollectable c) => collectables.Add(c);

    /// <summary>A quarter turn about the collectable's own vertical axis.</summary>
    public void Rotate(GameObject g) => g?.Transform.Rotate(new Vector3(0f, 90f, 0f));

    /// <summary>Sweeps the collectables and re-creates the level's own from its snapshot; the free-build scene keeps its.</summary>
    public void OnReset()
    {
        if (Objects.FindObjectOfType<LevelManager>() == null) return;
        while (collectables.Count > 0)
        {
            TrainCollectable first = collectables[0];
            if (Objects.Exists(first)) first.Destroy();
            collectables.RemoveAt(0);
        }
        List<CollectableSaveData> records = GameDataManager.instance?.calmSceneDataManager?.LoadingScene?.collectableData;
        if (records != null && collectablePrefab != null)
        {
            foreach (CollectableSaveData record in records)
            {
                if (record == null) continue;
                Vector3 e = record.rotation;
                GameObject copy = Objects.Instantiate(collectablePrefab, record.position, Rotations.Euler(e.X, e.Y, e.Z));
                TrainCollectable c = copy.GetComponent<TrainCollectable>();
                if (c == null) continue;
                Add(c);
                c.isStatic = record.isStatic;
            }
        }
        collectableUIManager?.Set();
    }
}
