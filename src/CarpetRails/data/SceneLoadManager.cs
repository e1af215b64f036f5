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
    /// <summary>The layout files that can be opened as new slots.</summary>
    public SharedLayoutsList sharedLayouts;
    /// <summary>Where shared layouts are written and looked for; the player's documents folder when not set.</summary>
    public string layoutFolder;

    public string LayoutFolder => layoutFolder ??= LayoutSharing.DefaultFolder(Application.PersistentDataPath);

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
            card.export?.OnClick.AddListener(() => Export(snapshot, card));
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

    /// <summary>Writes the slot as a layout file and says on the card (and over the menu) where it went.</summary>
    public string Export(CalmSceneData calmSceneData, SceneLoadCard card)
    {
        string path;
        try
        {
            path = LayoutSharing.Export(calmSceneData, LayoutFolder, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Layout not exported to {LayoutFolder}: {e.Message}");
            card?.ShowExported("Could not be written");
            LayoutDropReceiver.instance?.Say($"The layout could not be written to {LayoutSharing.Readable(LayoutFolder)}.");
            return null;
        }
        Log.Info($"Layout exported to {path}");
        card?.ShowExported("Shared to " + Path.GetFileName(Path.GetDirectoryName(path)) + "/");
        LayoutDropReceiver.instance?.Say($"Layout written to {LayoutSharing.Readable(path)}. Send it to a friend; they drop it onto their game window.");
        return path;
    }

    public void Load(CalmSceneData calmSceneData)
    {
        CalmSceneDataManager pending = GameDataManager.instance.calmSceneDataManager;
        pending.LoadingScene = calmSceneData;
        pending.isLoad = true;
        entranceUI.OpenCalmScene();
    }
}
