/*
 * Fills the item bar once at start, then opens, closes and switches its tabs. Start picks the item
 * lists from the level or, when there is none, from the saved game, builds a card for each item
 * that has a store entry, and opens the rails tab. Rail and scenery cards act through their drag
 * handler, while train cards act through a plain click passed to GameUIManager. Opening a tab also
 * slides the bar in, and both sliding directions tell GameUIManager so that its corner buttons
 * give way or return.
 */
using System.Numerics;
using CarpetRails.Content.UI;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Levels;

namespace CarpetRails.UI;

/// <summary>
/// The item bar: one button per rail, scenery object and train that the player may use (owned in free
/// build, allowed in a level), three tabs, and a slide in and out beside the other game-screen buttons.
/// </summary>
public class NavbarUIManager : Component
{
    /// <summary>
    /// Found in Start before the first tab opens, because ShowNavbar and HideNavbar call it without
    /// a null check.
    /// </summary>
    private GameUIManager uIManager;
    public Button railsContentButton;
    public Button envsContentButton;
    public Button trainsContentButton;
    public ScrollRect contentScrollRect;
    public RectTransform railsContent;
    public RectTransform envsContent;
    public RectTransform trainsContent;
    public RectTransform navbarTransform;
    public RectTransform buttonsTransform;
    public Image barImage;
    public Vector3 hidePos;
    public Vector3 showPos;
    public Sprite railBar;
    public Sprite envBar;
    public Sprite trainBar;
    /// <summary>
    /// Whether the bar is slid in, which is separate from whether its object is active:
    /// GameUIManager switches the object off while trains run and reads this flag afterwards to
    /// restore the right corner buttons.
    /// </summary>
    public bool navbarShowing;

    public GameUIManager UIManager => uIManager;

    protected override void Start()
    {
        LevelManager levelManager = Objects.FindObjectOfType<LevelManager>();
        uIManager = Objects.FindObjectOfType<GameUIManager>();
        UiContainers.RemoveChildren(railsContent);
        UiContainers.RemoveChildren(envsContent);
        UiContainers.RemoveChildren(trainsContent);

        List<RailType> rails;
        List<EnvType> envs;
        List<TrainType> trains;
        if (levelManager == null)
        {
            // Without a store or saved data the three lists stay null, and the loops below then
            // build an empty bar.
            GameData saved = SaveAndLoadGameData.instance?.savedData;
            rails = saved?.playerRails;
            envs = saved?.playerEnvs;
            trains = saved?.playerTrains;
        }
        else
        {
            rails = levelManager.levelRails;
            envs = levelManager.levelEnvs;
            trains = levelManager.levelTrains;
        }
        foreach (RailType item in rails ?? new List<RailType>()) CreateRailButton(item);
        foreach (EnvType item in envs ?? new List<EnvType>()) CreateEnvButton(item);
        foreach (TrainType item in trains ?? new List<TrainType>()) CreateTrainButton(item);
        // A new scene opens with the rails in view, so the first thing to do is plain to see.
        RailsContentButtonClick();
    }

    // ----- filling the bar

    private static GameDataManager Store => GameDataManager.instance;

    private void CreateRailButton(RailType item)
    {
        // A type with no store entry is skipped, so the bar simply has no card for it.
        RailData entry = Store.allRails.Find(r => r.railType == item);
        if (entry == null) return;
        GameObject button = CreateButton(railsContent, entry.railImage, entry.name, GameIcon.Rails, BarPictures.RailsColour);
        WireDrag(button, ButtonDragHandler.RailItem, entry.railPrefab, entry.cost);
    }

    private void CreateEnvButton(EnvType item)
    {
        EnvironmentData entry = Store.allEnvs.Find(e => e.envType == item);
        if (entry == null) return;
        GameObject button = CreateButton(envsContent, entry.envImage, entry.name, GameIcon.Scenery, BarPictures.SceneryColour);
        WireDrag(button, ButtonDragHandler.SceneryItem, entry.envPrefab, entry.cost);
    }

    private void CreateTrainButton(TrainType item)
    {
        TrainData entry = Store.allTrains.Find(t => t.trainType == item);
        if (entry == null) return;
        GameObject button = CreateButton(trainsContent, entry.trainImage, entry.name, GameIcon.Trains, BarPictures.TrainsColour);
        Template prefab = entry.trainPrefab;
        int cost = entry.cost;
        // The click does nothing unless a rail is chosen, because TrainCreateButtonClick puts the
        // train on that rail.
        button.GetComponent<Button>().OnClick.AddListener(() => uIManager.TrainCreateButtonClick(prefab, cost));
        // With the drag handler off, the card's Button is what answers the press, the reverse of
        // WireDrag.
        ButtonDragHandler drag = ItemCard.Of(button)?.drag;
        if (drag != null) drag.Enabled = false;
    }

    /// <summary>An item without a picture of its own shows its tab's drawing in the tab's colour.</summary>
    private static GameObject CreateButton(RectTransform container, Texture2D picture, string name, GameIcon stand, Color standColour)
    {
        // The store carries the card as authored content; a store made without it still gets the game's card.
        GameObject button = UiContainers.AddCopy(Store.generalButtonPrefab ?? ItemButtonTemplate.Instance, container);
        ItemCard parts = ItemCard.Of(button);
        Image image = parts?.picture;
        if (image != null && picture != null) image.Sprite = new Sprite(picture);
        else if (image != null)
        {
            image.Sprite = ButtonIcons.For(stand);
            image.Color = standColour;
        }
        if (parts?.nameLabel != null) parts.nameLabel.Content = name;
        return button;
    }

    private static void WireDrag(GameObject button, int type, Template template, int cost)
    {
        // The picture's drag handler takes the clicks of rail and scenery items.
        button.GetComponent<Button>().Enabled = false;
        ItemCard.Of(button)?.drag?.SetDrager(type, template, cost);
    }

    // ----- switching on and off, tabs, sliding

    public void Activete() => navbarTransform.GameObject.SetActive(true);

    /// <summary>
    /// Leaves navbarShowing and the position untouched, so Activete brings the bar back as it was.
    /// </summary>
    public void DeActivate() => navbarTransform.GameObject.SetActive(false);

    public void RailsContentButtonClick() => OpenTab(railBar, railsContent);

    public void EnvsContentButtonClick() => OpenTab(envBar, envsContent);

    public void TrainsContentButtonClick() => OpenTab(trainBar, trainsContent);

    private void OpenTab(Sprite bar, RectTransform content)
    {
        // Pressing a tab while the bar is slid away therefore brings it back as well.
        ShowNavbar();
        if (barImage != null) barImage.Sprite = bar;
        // One content stays active at a time; ItemBarTabs reads these active states to highlight
        // the open tab.
        foreach (RectTransform c in new[] { railsContent, envsContent, trainsContent })
            c.GameObject.SetActive(c == content);
        // The scroll area must follow the tab, or dragging would move a hidden list.
        contentScrollRect.Content = content;
    }

    public void ShowNavbar()
    {
        // Set before RefreshPosition, which chooses between showPos and hidePos by this flag.
        navbarShowing = true;
        RefreshPosition();
        HideButtons();
        uIManager.OnNavbarActive();
        Activete();
    }

    public void HideNavbar()
    {
        navbarShowing = false;
        RefreshPosition();
        ShowButtons();
        uIManager.OnNavbarDeactive();
        DeActivate();
    }

    public void ShowButtons() => buttonsTransform?.GameObject.SetActive(true);

    public void HideButtons() => buttonsTransform?.GameObject.SetActive(false);

    private void RefreshPosition()
    {
        // Only X and Y are used; the Z of either position has no effect.
        Vector3 p = navbarShowing ? showPos : hidePos;
        navbarTransform.AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
