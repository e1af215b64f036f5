using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.Economy;

/// <summary>
/// The owned carpets as 3D previews, one shown at a time: its children are copies of the carpet models, the
/// arrows step through them (wrapping round) and choosing makes the shown one the carpet of the building scenes.
/// It stands far from any play field on the preview layer, where the chooser panel's camera looks at it.
/// </summary>
public class PlaygroundChooser : Component
{
    public List<GameObject> playgrounds = new();
    public List<PlaygroundType> playgroundTypes = new();
    public int index;

    /// <summary>Whether the chooser panel is on screen; previews only show while it is.</summary>
    public bool shown;

    /// <summary>Raised after the shown carpet or the list changed, for the panel's captions.</summary>
    public event Action Changed;

    // The scene's own carpet (the entrance's diorama), laid again when the choice changes.
    private Scenery.PlaygroundManager sceneCarpet;

    protected override void Start()
    {
        sceneCarpet = Objects.FindObjectOfType<Scenery.PlaygroundManager>();
        SetPlaygrounds();
    }

    public PlaygroundType? ShownType => index >= 0 && index < playgroundTypes.Count ? playgroundTypes[index] : null;

    public GameObject ShownPreview => index >= 0 && index < playgrounds.Count ? playgrounds[index] : null;

    private void SetPlaygrounds()
    {
        foreach (Transform child in Transform.Children.ToArray())
        {
            child.GameObject.SetActive(false);
            Objects.Destroy(child.GameObject);
        }
        playgrounds.Clear();
        playgroundTypes.Clear();
        index = 0;
        GameDataManager data = GameDataManager.instance;
        GameData saved = SaveAndLoadGameData.instance?.savedData;
        if (data == null || saved == null) return;
        foreach (PlaygroundType type in saved.playerPlaygrounds ?? new List<PlaygroundType>())
        {
            PlaygroundData entry = data.allPlaygrounds?.FirstOrDefault(p => p != null && p.playgroundType == type);
            if (entry?.playgroundGamePrefab == null) continue;
            GameObject preview = Objects.Instantiate(entry.playgroundGamePrefab, Transform);
            PreviewStage.OnPreviewLayer(preview);
            playgrounds.Add(preview);
            playgroundTypes.Add(type);
            preview.SetActive(false);
        }
        SelectLastSelectedPlayground();
        if (!shown) HideAll();
        Changed?.Invoke();
    }

    private void SelectLastSelectedPlayground()
    {
        PlaygroundType chosen = SaveAndLoadGameData.instance.savedData.choosenPlayground;
        // A chosen carpet that is not owned shows the first owned one.
        index = Math.Max(0, playgroundTypes.IndexOf(chosen));
        ShownPreview?.SetActive(true);
    }

    /// <summary>The panel came on: only the preview at the index shows.</summary>
    public void ShowCurrent()
    {
        shown = true;
        for (int i = 0; i < playgrounds.Count; i++) playgrounds[i].SetActive(i == index);
        Changed?.Invoke();
    }

    /// <summary>The panel went away: no preview shows.</summary>
    public void HideAll()
    {
        shown = false;
        foreach (Transform child in Transform.Children) child.GameObject.SetActive(false);
    }

    public void RightButton() => Step(+1);

    public void LeftButton() => Step(-1);

    private void Step(int by)
    {
        if (playgrounds.Count == 0) return;
        playgrounds[index].SetActive(false);
        index += by;
        if (index >= playgrounds.Count) index = 0;
        if (index < 0) index = playgrounds.Count - 1;
        playgrounds[index].SetActive(true);
        Changed?.Invoke();
    }

    public void ChoosePlayground()
    {
        if (ShownType is not { } type) return;
        GameData saved = SaveAndLoadGameData.instance?.savedData;
        bool changes = saved != null && saved.choosenPlayground != type;
        GameDataManager.instance?.ChoosePlayground(type);
        if (changes && sceneCarpet != null && Objects.Exists(sceneCarpet)) sceneCarpet.LayChosenCarpet();
        Changed?.Invoke();
    }

    public void OnNewPlaygroundPurchased() => SetPlaygrounds();

    protected override void Update()
    {
        // A gentle sway, so the preview reads as a real rug and not a flat picture.
        if (shown) Transform.Rotation = Rotations.Euler(0f, MathF.Sin(Time.unscaledTime * 0.6f) * 14f, 0f);
    }
}
