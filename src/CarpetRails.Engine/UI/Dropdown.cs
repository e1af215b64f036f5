/*
 * Lets the player pick one string or pictured option from a pop-up list and reports the choice by
 * index. A click goes to Show, which builds a blocker and a list from scratch, and an item click
 * goes through Choose to Value and then Hide, which destroys both. The chosen index and the option
 * list are the lasting state; the two pop-up objects exist only while the list is open. Caption
 * and event both run through Set, so the index is clamped and shown before listeners hear of it.
 * Items are made from the options as they stand at opening, so later changes to the options appear
 * at the next Show.
 */
using System.Numerics;

namespace CarpetRails.Engine.UI;

/// <summary>
/// A choice among options given as strings. Clicking it opens a list over everything else (its own canvas
/// layer, above a screen-wide blocker that closes it when clicked); picking an option sets the value,
/// shows the option's text in the caption and raises the change event once. The list scrolls when it has
/// more options than fit, and opens upward when there is no room below.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Without an image the caption picture is switched off and the item's text starts at the left
    /// margin.
    /// </summary>
    public sealed class OptionData(string text, Sprite image = null)
    {
        public string Text { get; set; } = text;
        public Sprite Image { get; set; } = image;
    }

    /// <summary>
    /// One below the list's order, so the blocker covers the rest of the screen but leaves the
    /// items clickable.
    /// </summary>
    public const int BlockerSortingOrder = 29999;
    public const int ListSortingOrder = 30000;

    private readonly List<OptionData> _options = new();
    private int _value;
    private GameObject _list, _blocker;

    /// <summary>
    /// This is the live list: after editing it directly, call RefreshShownValue, because only the
    /// methods here refresh the caption themselves.
    /// </summary>
    public List<OptionData> Options => _options;
    /// <summary>Shows the text of the chosen option.</summary>
    public Text CaptionText { get; set; }
    /// <summary>Shows the picture of the chosen option, when options have pictures.</summary>
    public Image CaptionImage { get; set; }
    public UiEvent<int> OnValueChanged { get; } = new();

    // The look of the list.
    public float ItemHeight { get; set; } = 56f;
    public int MaxVisibleItems { get; set; } = 6;
    public float ItemFontSize { get; set; } = 28f;
    public Color ListColor { get; set; } = new(1f, 0.98f, 0.94f);
    public Color ItemColor { get; set; } = new(1f, 0.98f, 0.94f);
    public Color SelectedItemColor { get; set; } = new(1f, 0.86f, 0.6f);
    public Color ItemTextColor { get; set; } = new(0.3f, 0.2f, 0.15f);
    public float ListCornerRadius { get; set; } = 12f;

    /// <summary>
    /// The list hangs under this object and can be destroyed without Hide being called, so a
    /// destroyed list counts as closed.
    /// </summary>
    public bool IsExpanded => _list != null && !_list.IsDestroyed;
    /// <summary>The open list, for tests and tools.</summary>
    public GameObject ListObject => IsExpanded ? _list : null;

    /// <summary>
    /// Clamped to the options present, so add them first: with three options 7 becomes 2, and with
    /// none any value becomes 0.
    /// </summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        bool changed = v != _value;
        _value = v;
        // The caption is updated before the event, so a listener already sees the new index and
        // text.
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>The text of the chosen option, or empty when there are none.</summary>
    public string SelectedText => _value < _options.Count ? _options[_value].Text : "";

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (string s in options) _options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>
    /// Returns the index to 0 without raising the change event.
    /// </summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // Options removed through the live list can leave the index past the end; the caption is
        // then blank instead of the lookup throwing.
        OptionData o = _value < _options.Count ? _options[_value] : null;
        if (CaptionText != null) CaptionText.Content = o?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = o?.Image;
            CaptionImage.Enabled = o?.Image != null;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>
    /// The blocker sits under the root canvas, not under this object, so it has to be taken down
    /// here or it would go on covering the screen.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>Escape closes an open list without choosing.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (IsExpanded && GameObject.World.Input.GetKeyDown(KeyCode.Escape)) Hide();
    }

    protected override void OnDestroy() => Hide();

    // ---------------------------------------------------------------- the list

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || _options.Count == 0) return;
        // Checked before anything is built, so a drop-down outside any canvas opens nothing and
        // leaves no half-made list.
        Canvas root = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (root == null) return;

        _blocker = UiFactory.Element("Blocker", root.RectTransform);
        _blocker.GetComponent<RectTransform>().Stretch();
        var blockerCanvas = _blocker.AddComponent<Canvas>();
        blockerCanvas.OverrideSorting = true;
        blockerCanvas.SortingOrder = BlockerSortingOrder;
        // Fully transparent, yet it gives the pointer a surface to hit across the whole screen.
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        _list = UiFactory.Element("Dropdown List", RectTransform);
        var listCanvas = _list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        Image bg = _list.AddComponent<Image>();
        bg.Color = ListColor;
        bg.CornerRadius = ListCornerRadius;
        bg.OutlineWidth = 2f;
        bg.ShadowOffset = new Vector2(0f, -6f);

        const float pad = 6f;
        // At least one row shows even if the maximum is zero or negative. With 10 options and the
        // default sizes, 6 rows give a height of 6 × 56 + 12 = 348.
        int visible = Math.Min(_options.Count, Math.Max(1, MaxVisibleItems));
        float height = visible * ItemHeight + 2 * pad;
        RectTransform listRt = _list.GetComponent<RectTransform>();
        // Hangs from the bottom edge with its top 4 units below, as wide as the drop-down.
        listRt.Anchor(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(0f, height));
        // Open upward when the list would run off the bottom of the screen and there is more room above.
        Rect below = listRt.ScreenRect;
        Rect own = RectTransform.ScreenRect;
        float screenH = GameObject.World.Input.ScreenHeight;
        // Screen Y grows upward from 0 at the bottom, so own.Y is the room below and screenH -
        // own.YMax the room above. If neither side is big enough, the larger one wins.
        if (below.Y < 0f && screenH - own.YMax > own.Y)
            listRt.Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(0f, height));

        GameObject viewport = UiFactory.Element("Viewport", listRt);
        RectTransform viewRt = viewport.GetComponent<RectTransform>().Stretch(pad, pad, pad, pad);
        viewport.AddComponent<RectMask2D>();
        viewport.AddComponent<Image>().Color = Color.Clear;

        GameObject content = UiFactory.Element("Content", viewRt);
        RectTransform contentRt = content.GetComponent<RectTransform>();
        contentRt.Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, _options.Count * ItemHeight));
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var scroll = _list.AddComponent<ScrollRect>();
        scroll.Viewport = viewRt;
        scroll.Content = contentRt;
        scroll.Horizontal = false;
        scroll.Vertical = true;

        for (int i = 0; i < _options.Count; i++) AddItem(contentRt, i);

        // The content's height comes from the column and its fitter, so the layout must be settled
        // before the scroll position is set.
        LayoutSystem.ForceRebuild(listRt);
        // Puts the chosen option at the top of the view where possible: with 10 options, 6 visible
        // and index 2, the position is 1 - 2/4 = 0.5, and from index 4 on it is 0, the bottom. The
        // check also keeps the divisor above zero.
        if (_options.Count > visible)
            scroll.VerticalNormalizedPosition = 1f - Mathf.Clamp01(_value / (float)(_options.Count - visible));
    }

    private void AddItem(RectTransform content, int index)
    {
        OptionData o = _options[index];
        GameObject item = UiFactory.Element($"Item {index}: {o.Text}", content);
        item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
        Image bg = item.AddComponent<Image>();
        bg.Color = index == _value ? SelectedItemColor : ItemColor;
        bg.CornerRadius = 8f;
        var button = item.AddComponent<Button>();
        button.TargetGraphic = bg;
        ColorBlock colors = ColorBlock.Default;
        colors.Highlighted = new Color(0.92f, 0.9f, 1f);
        colors.FadeDuration = 0.05f;
        button.Colors = colors;
        int chosen = index;
        button.OnClick.AddListener(() => Choose(chosen));

        float left = 16f;
        if (o.Image != null)
        {
            GameObject pic = UiFactory.Element("Image", item.GetComponent<RectTransform>());
            // Stretched to the row's height less 8, which makes a square: 48 by 48 in a row of 56,
            // from x = 8 to 56. The label then starts at 64.
            pic.GetComponent<RectTransform>().Anchor(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(ItemHeight - 8f, -8f));
            Image img = pic.AddComponent<Image>();
            img.Sprite = o.Image;
            img.PreserveAspect = true;
            // Lets the pointer through to the item's background, which the button uses.
            img.RaycastTarget = false;
            left = ItemHeight + 8f;
        }
        GameObject label = UiFactory.Element("Item Label", item.GetComponent<RectTransform>());
        label.GetComponent<RectTransform>().Stretch(left, 0f, 12f, 0f);
        Text t = label.AddComponent<Text>();
        t.Content = o.Text;
        t.FontSize = ItemFontSize;
        t.Color = ItemTextColor;
        t.Alignment = TextAnchor.MiddleLeft;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
    }

    private void Choose(int index)
    {
        // Picking the option already chosen raises no event but still closes the list.
        Value = index;
        Hide();
    }

    /// <summary>
    /// Can be called repeatedly, open or closed, since Discard skips what is gone and clears the
    /// field.
    /// </summary>
    public void Hide()
    {
        Discard(ref _list);
        Discard(ref _blocker);
    }

    private static void Discard(ref GameObject go)
    {
        if (go != null && !go.IsDestroyed)
        {
            // Switched off first, so it stops showing and reacting whenever the destruction itself
            // takes effect.
            go.SetActive(false);
            go.World.Destroy(go);
        }
        go = null;
    }
}

/// <summary>The screen-wide catcher behind an open drop-down list: a press anywhere else closes the list.</summary>
internal sealed class DropdownBlocker : Component, IPointerDownHandler
{
    /// <summary>
    /// Set by Show as soon as the blocker is made; a press with no owner does nothing.
    /// </summary>
    public Dropdown Owner;

    public void OnPointerDown(PointerEventData e) => Owner?.Hide();
}
