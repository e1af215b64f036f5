using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>
/// Opens layout files that the player drops onto the window (or names on the command line) in any scene,
/// and says on screen what became of each: a new slot that can be opened at once from the menu, or why
/// the file was not taken. Lives as long as the game, with its own notice canvas over every scene.
/// </summary>
public class LayoutDropReceiver : Component
{
    public const float NoticeSeconds = 9f;

    public static LayoutDropReceiver instance
    {
        get => Singleton<LayoutDropReceiver>.Instance;
        set => Singleton<LayoutDropReceiver>.Instance = value;
    }

    /// <summary>The notice as the player reads it; empty while none shows.</summary>
    public string Notice => notice != null && notice.GameObject.ActiveSelf ? text.Content : "";

    /// <summary>The slot the last accepted file became, which the notice's open button opens.</summary>
    public CalmSceneData LastImported { get; private set; }

    private Image notice;
    private Text text;
    private Button open;
    private float shownAt;

    protected override void Awake()
    {
        if (!Singleton<LayoutDropReceiver>.TryClaim(this))
        {
            Enabled = false;
            return;
        }
        Objects.DontDestroyOnLoad(GameObject);
        BuildNotice();
    }

    protected override void OnDestroy() => Singleton<LayoutDropReceiver>.Release(this);

    protected override void Update()
    {
        IReadOnlyList<string> dropped = World.Current.DroppedFiles.ThisFrame;
        foreach (string path in dropped) Open(path);
        if (notice.GameObject.ActiveSelf && Time.realtimeSinceStartup - shownAt > NoticeSeconds) Hide();
    }

    /// <summary>Takes one layout file as a new slot and tells the player.</summary>
    public LayoutImportResult Open(string path)
    {
        GameDataManager catalogs = GameDataManager.instance;
        LayoutImportResult result = catalogs == null
            ? new LayoutImportResult { Message = "Layouts can be opened once the game has started." }
            : LayoutSharing.Import(path, catalogs, Application.PersistentDataPath, DateTime.Now);
        if (result.Imported) LastImported = result.Slot;
        // Opening leaves the scene, so it is offered only on the menu, where nothing can be lost.
        Show(result.Message, result.Imported && Objects.FindObjectOfType<EntranceUI>() != null);
        return result;
    }

    /// <summary>The notice's open button: the new slot opens in free build as a loaded slot would.</summary>
    public void OpenLastImported()
    {
        CalmSceneDataManager pending = GameDataManager.instance?.calmSceneDataManager;
        EntranceUI menu = Objects.FindObjectOfType<EntranceUI>();
        if (LastImported == null || pending == null || menu == null) return;
        Hide();
        pending.LoadingScene = LastImported;
        pending.isLoad = true;
        menu.OpenCalmScene();
    }

    public void Hide() => notice.GameObject.SetActive(false);

    /// <summary>Shows a line over every scene, as the result of opening a file is shown.</summary>
    public void Say(string message) => Show(message, offerOpen: false);

    private void Show(string message, bool offerOpen)
    {
        text.Content = message;
        open.GameObject.SetActive(offerOpen);
        notice.GameObject.SetActive(true);
        shownAt = Time.realtimeSinceStartup;
    }

    private void BuildNotice()
    {
        var style = new UiStyle();
        Canvas canvas = UiFactory.Canvas("Layout Notice Canvas", sortingOrder: 500);
        canvas.Transform.SetParent(Transform, false);
        notice = UiFactory.Panel(canvas.RectTransform, style, "Layout Notice");
        notice.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1100f, 150f));
        text = UiFactory.Label(notice.Rect(), "", style, TextAnchor.MiddleLeft, 30f, "Message");
        text.Rect().Stretch(32f, 12f, 330f, 12f);
        text.BestFit = true;
        open = UiFactory.Button(notice.Rect(), "Open it", style, "Open Button");
        open.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(140f, 84f));
        open.OnClick.AddListener(OpenLastImported);
        Button ok = UiFactory.Button(notice.Rect(), "OK", style, "OK Button");
        ok.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(130f, 84f));
        ok.GetComponent<Image>().Color = Color.Hex("#6FB28A");
        ok.OnClick.AddListener(Hide);
        notice.GameObject.SetActive(false);
    }
}
