namespace CarpetRails.Engine.UI;

public enum SelectionTransition { None, ColorTint, SpriteSwap }
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tints of a control's picture in each of its states.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;
    public float ColorMultiplier;
    /// <summary>Seconds of unscaled time a change of tint takes.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>The pictures a sprite-swapping control shows in its states; null keeps the normal picture.</summary>
public struct SpriteState
{
    public Sprite Highlighted, Pressed, Disabled;
}

/// <summary>
/// The base of controls: an interactable flag, a target graphic that shows the state (and can be swapped for
/// another), and a transition by colour tint or by picture for normal, hover, pressed and disabled.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic _targetGraphic;
    private Sprite _normalSprite;
    private SelectionState _shown = (SelectionState)(-1);
    private bool _interactable = true;

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public SpriteState SpriteState { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshState(instant: false); }
    }

    /// <summary>The graphic that shows the state; swapping it moves the tint to the new one.</summary>
    public Graphic TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (value == _targetGraphic) return;
            if (_targetGraphic != null && Transition == SelectionTransition.ColorTint) _targetGraphic.CrossFadeColor(Color.White, 0f);
            RestoreSprite();
            _targetGraphic = value;
            _normalSprite = (value as Image)?.Sprite;
            _shown = (SelectionState)(-1);
            RefreshState(instant: true);
        }
    }

    public Image Image
    {
        get => _targetGraphic as Image;
        set => TargetGraphic = value;
    }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>Interactable, enabled, and not inside a group that stops interaction.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && UiTree.GroupsAllowInteraction(GameObject);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void Awake()
    {
        if (_targetGraphic == null) TargetGraphic = GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => RefreshState(instant: true);

    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        if (_targetGraphic != null && !_targetGraphic.IsDestroyed && Transition == SelectionTransition.ColorTint)
            _targetGraphic.CrossFadeColor(Color.White, 0f);
        RestoreSprite();
        _shown = (SelectionState)(-1);
    }

    protected override void LateUpdate() => RefreshState(instant: false);

    /// <summary>Shows the current state on the target graphic when it changed.</summary>
    protected void RefreshState(bool instant)
    {
        if (GameObject == null || !IsActiveAndEnabled) return;
        if (_targetGraphic == null && GameObject.GetComponent<Graphic>() is { } own) { TargetGraphic = own; return; }
        SelectionState state = CurrentState;
        if (state == _shown) return;
        _shown = state;
        Graphic g = _targetGraphic;
        if (g == null || g.IsDestroyed) return;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                ColorBlock c = Colors;
                Color tint = state switch
                {
                    SelectionState.Highlighted => c.Highlighted,
                    SelectionState.Pressed => c.Pressed,
                    SelectionState.Disabled => c.Disabled,
                    _ => c.Normal,
                } * c.ColorMultiplier;
                g.CrossFadeColor(tint, instant ? 0f : c.FadeDuration);
                break;
            case SelectionTransition.SpriteSwap when g is Image image:
                Sprite s = state switch
                {
                    SelectionState.Highlighted => SpriteState.Highlighted,
                    SelectionState.Pressed => SpriteState.Pressed,
                    SelectionState.Disabled => SpriteState.Disabled,
                    _ => null,
                };
                image.Sprite = s ?? _normalSprite;
                break;
        }
    }

    private void RestoreSprite()
    {
        if (Transition == SelectionTransition.SpriteSwap && _targetGraphic is Image image && _normalSprite != null) image.Sprite = _normalSprite;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        IsPointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        RefreshState(instant: false);
    }
}

/// <summary>A control that runs its click list when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
