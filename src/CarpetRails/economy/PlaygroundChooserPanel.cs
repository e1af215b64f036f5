/*
 * Shows one carpet preview at a time through a camera that draws into a texture on the panel.
 * Build wires the pieces together: button presses go straight to the chooser, whose Changed event
 * brings control back to ShowCaption. Enabling and disabling the panel switches previews, camera
 * and light on and off, while LateUpdate keeps the layout fitted to the panel's size.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>
/// The carpet chooser's panel: the live picture of the preview camera, the arrows, the shown carpet's name
/// and the button that makes it the carpet of the building scenes. The previews and their camera only run
/// while the panel is on screen.
/// </summary>
public class PlaygroundChooserPanel : Component
{
    public const string ObjectName = "Carpet Chooser";
    public const string ChooseText = "Use this carpet";
    public const string ChosenText = "In use";
    public static readonly Vector2 PreviewSize = new(800f, 520f);

    public PlaygroundChooser chooser;
    public Camera previewCamera;
    public Text carpetName;
    public Button chooseButton;
    public Button leftButton, rightButton;

    /// <summary>
    /// Held only while the panel is enabled; OnDisable clears it so that the next OnEnable asks for
    /// a light again.
    /// </summary>
    private Light sun;

    // One picture for every visit of the entrance: the window keeps a render target as long as its texture lives.
    private static readonly Lazy<RenderTexture> PreviewTarget = new(() => new RenderTexture((int)PreviewSize.X, (int)PreviewSize.Y) { ReadBack = false });
    private RectTransform preview, root;

    public static PlaygroundChooser Build(RectTransform parent, UiStyle style = null)
    {
        style ??= UiStyle.Default;
        RectTransform root = UiFactory.Element(ObjectName, parent).Rect().Stretch();
        PlaygroundChooserPanel panel = root.GameObject.AddComponent<PlaygroundChooserPanel>();

        // The stage and the camera's object are not children of the panel, so hiding the panel
        // does not hide them by itself; OnDisable has to.
        var stage = new GameObject("Carpet Previews");
        stage.Transform.Position = PreviewStage.Origin;
        panel.chooser = stage.AddComponent<PlaygroundChooser>();

        RenderTexture target = PreviewTarget.Value;
        var eye = new GameObject("Carpet Preview Camera");
        // The carpet sways about its centre, so the frame leaves room for its corners.
        var carpet = (PreviewStage.Origin + new Vector3(-30f, -0.2f, -30f), PreviewStage.Origin + new Vector3(30f, 0.3f, 30f));
        panel.previewCamera = PreviewStage.CameraFor(eye, target, carpet, Color.Hex("#F6E3C6"), 0.9f);
        panel.previewCamera.Enabled = false;

        RawImage view = UiFactory.Element("Carpet Preview", root).AddComponent<RawImage>();
        view.Texture = target;
        view.RaycastTarget = false;
        view.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), PreviewSize);
        panel.preview = view.Rect();
        panel.root = root;

        panel.leftButton = Arrow(root, "<", "Carpet Left Button", -1f, style);
        panel.rightButton = Arrow(root, ">", "Carpet Right Button", 1f, style);
        panel.leftButton.OnClick.AddListener(panel.chooser.LeftButton);
        panel.rightButton.OnClick.AddListener(panel.chooser.RightButton);

        panel.carpetName = UiFactory.Label(root, "", style, TextAnchor.MiddleCenter, 40f, "Carpet Name");
        panel.carpetName.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -PreviewSize.Y - 20f), new Vector2(700f, 56f));
        panel.carpetName.Color = EconomyUi.Ink;

        panel.chooseButton = UiFactory.Button(root, ChooseText, style, "Choose Carpet Button");
        panel.chooseButton.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -PreviewSize.Y - 90f), new Vector2(380f, 90f));
        panel.chooseButton.GetComponentInChildren<Text>().FontSize = 38f;
        panel.chooseButton.OnClick.AddListener(panel.chooser.ChoosePlayground);
        return panel.chooser;
    }

    private static Button Arrow(RectTransform root, string label, string name, float side, UiStyle style)
    {
        Button b = UiFactory.Button(root, label, style, name);
        // A side of -1 is left and 1 is right. This is only a starting place: LateUpdate moves the
        // arrow once the panel has a size.
        b.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(side * (PreviewSize.X / 2f + 20f), -10f - PreviewSize.Y / 2f), new Vector2(96f, 140f));
        b.GetComponentInChildren<Text>().FontSize = 64f;
        return b;
    }

    /// <summary>The preview keeps its picture's shape and shrinks to leave room for the arrows and the buttons below.</summary>
    protected override void LateUpdate()
    {
        if (preview == null || root == null) return;
        Vector2 space = root.Size;
        // Without a real size the minimum width below would apply, so the layout waits.
        if (space.X <= 0f || space.Y <= 0f) return;
        // Each side reserves 110 for an arrow, whose centre sits 58 outside the picture and which
        // is 96 wide: 58 + 48 = 106.
        float width = MathF.Min(PreviewSize.X, MathF.Max(200f, space.X - 2f * 110f));
        // The 200 kept below the picture holds the name and the choose button, which starts 90
        // under it and is 90 high. A 900 by 600 panel allows 680 by width but (600 - 200) * 800 /
        // 520 = 615 by height, so the picture becomes about 615 by 400. Neither limit goes under
        // 200, even if the panel is smaller than that needs.
        width = MathF.Min(width, MathF.Max(200f, (space.Y - 200f) * PreviewSize.X / PreviewSize.Y));
        float height = width * PreviewSize.Y / PreviewSize.X;
        preview.SizeDelta = new Vector2(width, height);
        float arrowX = width / 2f + 58f, arrowY = -10f - height / 2f;
        if (leftButton != null) leftButton.Rect().AnchoredPosition = new Vector2(-arrowX, arrowY);
        if (rightButton != null) rightButton.Rect().AnchoredPosition = new Vector2(arrowX, arrowY);
        if (carpetName != null) carpetName.Rect().AnchoredPosition = new Vector2(0f, -height - 20f);
        if (chooseButton != null) chooseButton.Rect().AnchoredPosition = new Vector2(0f, -height - 90f);
    }

    protected override void Start()
    {
        // A Changed raised before this subscription goes unheard, so the caption is also set once
        // directly.
        if (chooser != null) chooser.Changed += ShowCaption;
        ShowCaption();
    }

    protected override void OnDestroy()
    {
        // The chooser lives on another object and would otherwise keep calling a destroyed panel.
        if (chooser != null) chooser.Changed -= ShowCaption;
    }

    protected override void OnEnable()
    {
        // If the chooser has not filled its list yet, this still marks it as shown, so the
        // selected preview stays visible once the list is built.
        chooser?.ShowCurrent();
        if (previewCamera != null) previewCamera.Enabled = true;
        sun ??= PreviewStage.SunIfNone(null);
        ShowCaption();
    }

    protected override void OnDisable()
    {
        // The chooser and camera can be destroyed before the panel, which a null check on the
        // reference alone need not reveal.
        if (chooser != null && Objects.Exists(chooser)) chooser.HideAll();
        if (previewCamera != null && Objects.Exists(previewCamera)) previewCamera.Enabled = false;
        if (sun != null && Objects.Exists(sun)) Objects.Destroy(sun.GameObject);
        sun = null;
    }

    private void ShowCaption()
    {
        if (chooser == null) return;
        PlaygroundType? shown = chooser.ShownType;
        GameData data = SaveAndLoadGameData.instance?.savedData;
        // With no carpet to show, shown is null and matches no entry, so the name becomes empty.
        PlaygroundData entry = GameDataManager.instance?.allPlaygrounds?.FirstOrDefault(p => p.playgroundType == shown);
        if (carpetName != null) carpetName.Content = entry?.playgroundGamePrefab?.Name ?? "";
        bool inUse = shown != null && data != null && data.choosenPlayground == shown;
        if (chooseButton != null)
        {
            // Choosing is possible only for a shown carpet that is not the saved choice. If the
            // saved choice is not owned, the chooser falls back to the first owned carpet, and the
            // button stays enabled for it.
            chooseButton.Interactable = shown != null && !inUse;
            Text label = chooseButton.GetComponentInChildren<Text>();
            if (label != null) label.Content = inUse ? ChosenText : ChooseText;
        }
        // Stepping wraps round, so with a single carpet an arrow would only lead back to it.
        bool several = chooser.playgrounds.Count > 1;
        if (leftButton != null) leftButton.Interactable = several;
        if (rightButton != null) rightButton.Interactable = several;
    }
}
