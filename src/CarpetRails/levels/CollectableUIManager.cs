using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Levels;

/// <summary>The row of indicators on the level screen: one per collectable of the level, filled as trains take them.</summary>
public class CollectableUIManager : Component
{
    public Template collectableUIPrefab;
    public RectTransform collectableUIParent;
    public LevelManager levelManager;
    public readonly List<CollectableUIObject> collectableUIs = new();

    protected override void Start()
    {
        levelManager = Objects.FindObjectOfType<LevelManager>();
        Set();
    }

    /// <summary>Rebuilds the row empty, one indicator per collectable of the level.</summary>
    public void Set()
    {
        while (collectableUIs.Count > 0)
        {
            if (Objects.Exists(collectableUIs[0])) Objects.Destroy(collectableUIs[0].GameObject);
            collectableUIs.RemoveAt(0);
        }
        if (levelManager == null || collectableUIPrefab == null || collectableUIParent == null) return;
        for (int i = 0; i < levelManager.collectableCount; i++)
        {
            CollectableUIObject indicator = UiContainers.AddCopy(collectableUIPrefab, collectableUIParent).GetComponent<CollectableUIObject>();
            if (indicator != null) collectableUIs.Add(indicator);
        }
    }

    /// <summary>The first collectable taken fills the last indicator, the next the one before it.</summary>
    public void OnCollected(int collectedCount)
    {
        int n = collectableUIs.Count;
        if (collectedCount <= 0 || collectedCount > n) return;
        collectableUIs[n - collectedCount].Fill();
    }
}
