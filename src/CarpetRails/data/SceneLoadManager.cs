using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>
/// The save-slot list of the entrance menu: one card per stored layout, oldest first, rebuilt each time the
/// list is shown and after each delete. Loading a card opens free build with its layout.
/// </summary>
public class SceneLoadManager : Component
{
    public RectTransform cardParent;
    public Template cardPrefab;
    public EntranceUI entranceUI;
    /// <summary>Asks before a slot goes.</summary>
    public ConfirmDialog confirm;
    /// <summary>Shown instead of cards while no layout is saved.</summary>
    public GameObject emptyHint;

    protected override void OnEnable() => SetScene();

    public void SetScene()
    {
        if (cardParent == null) return;
        UiContainers.RemoveChildren(cardParent);
        List<CalmSceneData> slots = SaveAndLoadGameData.instance?.savedData?.calmSceneDatas ?? new List<CalmSceneData>();
        emptyHint?.SetActive(slots.Count == 0);
        if (cardPrefab == null) return;
        foreach (CalmSceneData snapshot in slots.ToArray())
        {
            if (snapshot == null) continue;
            GameObject copy = Objects.Instantiate(cardPrefab, cardParent.Transform);
            SceneLoadCard card = copy.GetComponent<SceneLoadCard>();
            if (card == null) continue;
            card.Set(snapshot);
            card.delete?.OnClick.AddListener(() => AskDelete(snapshot));
            card.load?.OnClick.AddListener(() => Load(snapshot));
        }
    }

    /// <summary>The delete button: asks once, then deletes.</summary>
    public void AskDelete(CalmSceneData calmSceneData)
    {
        if (confirm == null)
        {
            Delete(calmSceneData);
            return;
        }
        confirm.Ask("Delete this saved layout?",
            new ConfirmDialog.Choice("Delete", ConfirmDialog.Danger, () => Delete(calmSceneData)),
            new ConfirmDialog.Choice("Keep it", ConfirmDialog.Calm, null));
    }

    /// <summary>Removes the slot and writes the game; its picture stays on disk.</summary>
    public void Delete(CalmSceneData calmSceneData)
    {
        GameData data = SaveAndLoadGameData.instance.savedData;
        data.calmSceneDatas?.Remove(calmSceneData);
        SaveAndLoadGameData.instance.Save();
        SetScene();
    }

    public void Load(CalmSceneData calmSceneData)
    {
        CalmSceneDataManager pending = GameDataManager.instance.calmSceneDataManager;
        pending.LoadingScene = calmSceneData;
        pending.isLoad = true;
        entranceUI.OpenCalmScene();
    }
}
