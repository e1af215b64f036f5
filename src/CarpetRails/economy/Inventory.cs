using CarpetRails.Content.UI;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.UI;

namespace CarpetRails.Economy;

/// <summary>
/// What the player owns: one card per owned rail kind, scenery kind and train, with its picture and name.
/// Rebuilt from the saved game each time the panel is shown. Carpets have a chooser of their own.
/// </summary>
public class Inventory : Component
{
    public RectTransform content;

    private bool started;

    protected override void Start()
    {
        started = true;
        Set();
    }

    protected override void OnEnable()
    {
        if (started) Set();
    }

    private void Set()
    {
        if (content == null) return;
        UiContainers.RemoveChildren(content);
        GameDataManager store = GameDataManager.instance;
        GameData data = SaveAndLoadGameData.instance?.savedData;
        if (store == null || data == null) return;
        Template card = store.generalButtonPrefab ?? ItemButtonTemplate.Instance;
        // Each kind once, whatever the owned list holds twice.
        foreach (RailType kind in (data.playerRails ?? new()).Distinct())
            if (store.allRails.Find(r => r.railType == kind) is { } e) Add(card, e.railImage, e.name);
        foreach (EnvType kind in (data.playerEnvs ?? new()).Distinct())
            if (store.allEnvs.Find(r => r.envType == kind) is { } e) Add(card, e.envImage, e.name);
        foreach (TrainType kind in (data.playerTrains ?? new()).Distinct())
            if (store.allTrains.Find(r => r.trainType == kind) is { } e) Add(card, e.trainImage, e.name);
    }

    private void Add(Template card, Texture2D picture, string name)
    {
        GameObject button = UiContainers.AddCopy(card, content);
        ItemCard parts = ItemCard.Of(button);
        if (parts?.picture != null && picture != null) parts.picture.Sprite = new Sprite(picture);
        // The cards only show; a drag over them scrolls the list.
        if (parts?.drag != null) parts.drag.Enabled = false;
        if (button.GetComponent<Button>() is { } b) b.Transition = SelectionTransition.None;
        if (parts?.nameLabel != null) parts.nameLabel.Content = name;
    }
}
