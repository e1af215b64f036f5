using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content;
using CarpetRails.Content.Levels;
using CarpetRails.Content.Sounds;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Scenes;

/// <summary>
/// The entrance scene (build index 0): the persistent singletons, then a small menu with the way into
/// free building, the leaf balance and the music and sound switches.
/// </summary>
public static class EntranceScene
{
    public const string Name = "Entrance";
    public const int BuildIndex = 0;

    private static readonly UiStyle Style = new();

    public static void Build()
    {
        CreatePersistentSingletons();

        UiFactory.EventSystem();
        Canvas canvas = UiFactory.Canvas("Entrance Canvas");
        RectTransform root = canvas.RectTransform;
        EntranceUI menu = canvas.GameObject.AddComponent<EntranceUI>();

        Image backdrop = UiFactory.Element("Backdrop", root).AddComponent<Image>();
        backdrop.Rect().Stretch();
        backdrop.Color = Color.Hex("#FBEBD3");
        backdrop.RaycastTarget = false;
        for (int i = 0; i < 9; i++)
        {
            Image stripe = UiFactory.Element($"Stripe {i}", root).AddComponent<Image>();
            stripe.Rect().Anchor(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f + i * 120f), new Vector2(0f, 34f));
            stripe.Color = Color.Hex(i % 2 == 0 ? "#F6D7B0" : "#F8E0C2");
            stripe.RaycastTarget = false;
        }

        Image card = UiFactory.Panel(root, Style, "Menu Card");
        card.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 700f));
        var column = card.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(48, 48, 40, 40);
        column.Spacing = 24f;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.ChildAlignment = TextAnchor.UpperCenter;

        Text title = UiFactory.Label(card.Rect(), "Carpet Rails", Style, TextAnchor.MiddleCenter, 92f, "Title");
        title.Rect().SizeDelta = new Vector2(0f, 130f);
        title.Color = Color.Hex("#5B3A29");
        title.ShadowOffset = new Vector2(0f, -4f);
        title.ShadowColor = new Color(1f, 0.7f, 0.4f, 0.6f);

        Text subtitle = UiFactory.Label(card.Rect(), "Lay the rails, start the trains!", Style, TextAnchor.MiddleCenter, 36f, "Subtitle");
        subtitle.Rect().SizeDelta = new Vector2(0f, 56f);

        // The balance itself is bare digits; the caption beside it says what they count.
        RectTransform balance = UiFactory.Element("Balance", card.Rect()).Rect();
        balance.SizeDelta = new Vector2(0f, 60f);
        var balanceRow = balance.GameObject.AddComponent<HorizontalLayoutGroup>();
        balanceRow.Spacing = 12f;
        balanceRow.ChildAlignment = TextAnchor.MiddleCenter;
        Text caption = UiFactory.Label(balance, "Leaves:", Style, TextAnchor.MiddleRight, 40f, "Leaf Caption");
        caption.Rect().SizeDelta = new Vector2(170f, 60f);
        caption.Color = Color.Hex("#3E8E5A");
        Text leaf = UiFactory.Label(balance, "0", Style, TextAnchor.MiddleLeft, 40f, "Leaf Balance");
        leaf.Rect().SizeDelta = new Vector2(170f, 60f);
        leaf.Color = Color.Hex("#3E8E5A");
        menu.leaf = leaf;

        Button freeBuild = UiFactory.Button(card.Rect(), "Free build", Style, "Free Build Button");
        freeBuild.Rect().SizeDelta = new Vector2(0f, 120f);
        freeBuild.GetComponentInChildren<Text>().FontSize = 52f;
        freeBuild.OnClick.AddListener(menu.OpenCalmScene);

        RectTransform switches = UiFactory.Element("Sound Switches", card.Rect()).Rect();
        switches.SizeDelta = new Vector2(0f, 96f);
        var row = switches.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24f;
        row.ChildControlWidth = true;
        row.ChildForceExpandWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        AudioSwitches.Music(switches, Style);
        AudioSwitches.Sound(switches, Style);

        // Last, so it lies over the whole menu: tells once what happened to a damaged or unreadable save.
        SaveNoticeBanner.Add(root, Style);
    }

    /// <summary>
    /// The singletons that outlive every scene, in the order the game relies on: the game data manager
    /// and the save-and-load component first (the level list and the loaded game must stand before
    /// anything reads them), then the audio manager. A later return to this scene makes inert copies
    /// that go with the scene.
    /// </summary>
    public static void CreatePersistentSingletons()
    {
        GameDataManager data = GameDataStore.Create(ShippedLevels.Create(), FirstRunData.Create());
        data.allRails = Catalogs.Rails();
        data.allEnvs = Catalogs.Scenery();
        data.allTrains = Catalogs.Trains();
        data.allPlaygrounds = Catalogs.Playgrounds();
        data.collectablePrefab = LevelTemplates.Collectable;
        AudioManager.Create(SoundList.Create());
        new GameObject("Layout Drop Receiver").AddComponent<LayoutDropReceiver>();
        Economy.RewardedVideoManager.CreateLocal();
    }
}
