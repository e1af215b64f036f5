/*
 * Lets the user edit one line of text and paints the caret and selection over it. Being selected
 * through the event system, or a call to ActivateInputField, opens an edit in Activate; each
 * frame's OnUpdateSelected then turns characters and keys into edits or caret moves; Deactivate
 * closes the edit and raises OnEndEdit. User edits pass through Replace and assigned text through
 * SetText, and both keep the text, the caret pair and the shown text in step before raising
 * OnValueChanged. InputCaret is a graphic under the text component that reads the field's caret
 * state and line geometry when it paints.
 */
using System.Numerics;
using System.Text;

namespace CarpetRails.Engine.UI;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text field. A press focuses it and selects what it holds, so typing replaces it; a press on a
/// focused field places the caret. Typed characters (the frame's input string) go in at the caret, checked
/// against the content type; backspace and delete remove, the arrows, home and end move the caret.
/// Return, or focus moving elsewhere (a press elsewhere, tab to the next field), ends the edit and raises
/// the end-of-edit event; escape ends it too after putting back the text it had before.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    /// <summary>
    /// Never null: a null assignment becomes the empty string in SetText.
    /// </summary>
    private string _text = "";
    /// <summary>
    /// Copied in Activate and put back by a cancelled Deactivate.
    /// </summary>
    private string _textBeforeEdit = "";
    /// <summary>
    /// Both are boundaries between characters, from 0 to the text length. Equal values mean no
    /// selection; otherwise the anchor is the end that stays put while shift moves the caret. Code
    /// that shortens the text has to reset both, or the Substring calls that use them throw.
    /// </summary>
    private int _caret, _anchor;
    /// <summary>
    /// The frame in which the current or last edit opened. OnPointerDown compares it with the
    /// present frame, so the press that opens an edit does not also collapse the selection.
    /// </summary>
    private int _activatedFrame = -1;
    private float _caretBlinkStart;

    private Text _textComponent;

    public Text TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            EnsureCaret();
            ShowText();
        }
    }
    /// <summary>Shown while the field is empty.</summary>
    public Graphic Placeholder { get; set; }
    /// <summary>
    /// Checked when a character is typed or a text assigned; changing it leaves the text already
    /// held as it is.
    /// </summary>
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    /// <summary>Most characters it takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public Color CaretColor { get; set; } = new(0.25f, 0.18f, 0.12f);
    public Color SelectionColor { get; set; } = new(1f, 0.75f, 0.35f, 0.45f);
    public float CaretWidth { get; set; } = 3f;
    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 1.2f;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }
    public int CaretPosition => _caret;
    public int SelectionAnchor => _anchor;
    public bool HasSelection => _caret != _anchor;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Used for assigned text, which is cleaned first, and for the restore on cancel. The event
    /// compares cleaned text with the old, so assigning a value that cleans to the same text raises
    /// nothing.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        string clean = Sanitize(value ?? "");
        bool changed = clean != _text;
        _text = clean;
        // Any selection collapses here, and the caret keeps its place as far as the new text
        // reaches: caret 5 with a new text of 3 characters becomes 3.
        _caret = _anchor = Math.Min(_caret, _text.Length);
        if (!IsFocused) _caret = _anchor = _text.Length;
        ShowText();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureCaret();
        ShowText();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EnsureCaret();
        ShowText();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling during an edit keeps what was typed and still raises OnEndEdit; with no edit
        // open this does nothing.
        Deactivate(cancelled: false);
    }

    /// <summary>
    /// Called from the TextComponent setter, Awake and OnEnable, because the text component can be
    /// assigned before the field has a GameObject, and then the setter's call returns early.
    /// </summary>
    private void EnsureCaret()
    {
        if (TextComponent == null || TextComponent.IsDestroyed || GameObject == null) return;
        // Inactive children count too, so repeated calls do not stack up carets.
        if (TextComponent.GameObject.GetComponentInChildren<InputCaret>(includeInactive: true) != null) return;
        // As a child of the text, the caret slides along when LateUpdate moves the text sideways.
        GameObject caret = UiFactory.Element("Caret", TextComponent.RectTransform);
        caret.GetComponent<RectTransform>().Stretch();
        caret.AddComponent<InputCaret>().Field = this;
    }

    /// <summary>
    /// Keeps the caret in view: a line longer than the field slides sideways under its mask while it is
    /// edited, and shows its start again once the edit ends.
    /// </summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (TextComponent == null || TextComponent.IsDestroyed) return;
        RectTransform textRect = TextComponent.RectTransform;
        RectTransform area = textRect.Parent;
        // Remainder 0 is the left column of the alignment; centred and right-aligned text is not
        // scrolled.
        if (area == null || (int)TextComponent.Alignment % 3 != 0) return;
        float scroll = 0f;
        if (IsFocused)
        {
            ITextMeasurer m = TextMeasurement.For(GameObject.World);
            float size = TextComponent.FontSize;
            float view = area.Size.X;
            float caretX = m.MeasureWidth(_text.Substring(0, _caret), size);
            float full = m.MeasureWidth(_text, size);
            // Starts from the present offset, so the line moves just far enough to show the caret.
            // With a view of 100, a caret width of 3, a text width of 200 and the caret at 150, an
            // offset of 0 becomes 53; moving the caret back to 40 then makes it 40.
            scroll = -textRect.AnchoredPosition.X;
            if (caretX - scroll > view - CaretWidth) scroll = caretX - view + CaretWidth;
            if (caretX - scroll < 0f) scroll = caretX;
            // The upper bound leaves room for the caret after the last character, and pulls the
            // line back when deleting makes it shorter.
            scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, full - view + CaretWidth));
        }
        if (textRect.AnchoredPosition.X != -scroll) textRect.AnchoredPosition = new Vector2(-scroll, textRect.AnchoredPosition.Y);
    }

    private void ShowText()
    {
        if (TextComponent != null) TextComponent.Content = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    // ---------------------------------------------------------------- focus

    public void OnSelect(BaseEventData e)
    {
        if (!IsInteractable()) return;
        Activate();
    }

    public void OnDeselect(BaseEventData e) => Deactivate(cancelled: false);

    /// <summary>Focuses the field from code, selecting its text.</summary>
    public void ActivateInputField()
    {
        EventSystem es = EventSystem.For(GameObject.World);
        // Selecting through the event system keeps its selection and the field's focus in
        // agreement, and OnSelect then opens the edit. A field that is already selected, or a
        // world with no event system, needs the direct call.
        if (es != null && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
        else Activate();
    }

    public void DeactivateInputField()
    {
        // Ends the edit before the selection is cleared, so an OnDeselect that follows finds the
        // field unfocused and OnEndEdit is raised once.
        Deactivate(cancelled: false);
        EventSystem es = EventSystem.For(GameObject.World);
        if (es != null && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
    }

    private void Activate()
    {
        if (IsFocused) return;
        IsFocused = true;
        _activatedFrame = GameObject.World.Time.FrameCount;
        _textBeforeEdit = _text;
        _anchor = 0;
        _caret = _text.Length;
        _caretBlinkStart = GameObject.World.Time.UnscaledTime;
    }

    private void Deactivate(bool cancelled)
    {
        if (!IsFocused) return;
        // Cleared before the events, so a handler that calls back into Deactivate returns at once.
        // On cancel OnValueChanged comes first, then OnEndEdit.
        IsFocused = false;
        if (cancelled && _text != _textBeforeEdit) SetText(_textBeforeEdit, notify: true);
        _caret = _anchor = _text.Length;
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The press that focuses the field keeps everything selected; later presses place the caret.
        if (!IsFocused || _activatedFrame == GameObject.World.Time.FrameCount) return;
        _caret = _anchor = CaretIndexAt(e.Position);
        _caretBlinkStart = GameObject.World.Time.UnscaledTime;
    }

    // ---------------------------------------------------------------- typing

    public void OnUpdateSelected(BaseEventData e)
    {
        if (!IsFocused) return;
        InputState input = GameObject.World.Input;
        string typed = input.InputString;
        bool typedBackspace = false, typedReturn = false;
        foreach (char c in typed)
        {
            // An OnValueChanged handler may have ended the edit while an earlier character went
            // in; the rest of the input is then dropped.
            if (!IsFocused) return;
            switch (c)
            {
                // The flag stops the key test below from removing a second character for the same
                // press.
                case '\b': typedBackspace = true; Backspace(); break;
                case '\n' or '\r': typedReturn = true; Submit(); return;
                // The order matters: the cancelling call restores the text and drops focus, so the
                // plain Deactivate inside DeactivateInputField does nothing and just the event
                // system's selection is released. The other way round would keep the edited text.
                case '\u001b': Deactivate(cancelled: true); DeactivateInputField(); return;
                default: Insert(c); break;
            }
        }
        // Keys that the window reports as keys rather than characters.
        if (input.GetKeyDown(KeyCode.Backspace) && !typedBackspace) Backspace();
        if (input.GetKeyDown(KeyCode.Delete)) Delete();
        if (input.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(_caret - 1, input);
        if (input.GetKeyDown(KeyCode.RightArrow)) MoveCaret(_caret + 1, input);
        if (input.GetKeyDown(KeyCode.Home)) MoveCaret(0, input);
        if (input.GetKeyDown(KeyCode.End)) MoveCaret(_text.Length, input);
        if (input.GetKeyDown(KeyCode.Return) && !typedReturn) { Submit(); return; }
        if (input.GetKeyDown(KeyCode.Escape)) { Deactivate(cancelled: true); DeactivateInputField(); return; }
        if (input.GetKeyDown(KeyCode.Tab)) FocusNeighbour(input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1);
    }

    /// <summary>Tab moves on to the next field in reading order (top to bottom, left to right); shift-tab back.</summary>
    private void FocusNeighbour(int step)
    {
        List<InputField> fields = GameObject.World.FindObjectsOfType<InputField>().Where(f => f.IsInteractable()).ToList();
        if (fields.Count < 2) return;
        // Higher top edges come first, as screen Y grows upwards. Tops within one pixel count as
        // one row, which is ordered by X.
        fields.Sort((a, b) =>
        {
            Rect ra = a.RectTransform.ScreenRect, rb = b.RectTransform.ScreenRect;
            int byRow = rb.YMax.CompareTo(ra.YMax);
            return MathF.Abs(ra.YMax - rb.YMax) > 1f ? byRow : ra.X.CompareTo(rb.X);
        });
        int i = fields.IndexOf(this);
        // Adding the count keeps the index from going negative: with three fields, stepping back
        // from 0 gives (0 - 1 + 3) % 3 = 2.
        InputField next = fields[(i + step + fields.Count) % fields.Count];
        EventSystem es = EventSystem.For(GameObject.World);
        if (es != null) es.SetSelectedGameObject(next.GameObject);
    }

    private void Submit() => DeactivateInputField();

    private void MoveCaret(int to, InputState input)
    {
        bool extend = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        // A plain arrow press collapses a selection to its end on that side: with anchor 2 and
        // caret 5, left goes to 2 and right to 5. Targets 0 and the text length bypass this, so
        // home and end reach the ends of the text.
        if (HasSelection && !extend && to != 0 && to != _text.Length)
            to = to < _caret ? Math.Min(_caret, _anchor) : Math.Max(_caret, _anchor);
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        _caretBlinkStart = GameObject.World.Time.UnscaledTime;
    }

    private void Insert(char c)
    {
        // A tab in the input string stops here; OnUpdateSelected handles it as a key.
        if (char.IsControl(c)) return;
        (int start, int end) = SelectionRange();
        // Limit and content type are tested against the text without the selection, so a full
        // field still takes a character typed over selected ones, and a refused character leaves
        // the selection alone.
        string without = _text.Remove(start, end - start);
        if (CharacterLimit > 0 && without.Length >= CharacterLimit) return;
        if (!Accepts(without, start, c)) return;
        Replace(start, end, c.ToString());
    }

    private void Backspace()
    {
        (int start, int end) = SelectionRange();
        if (start != end) Replace(start, end, "");
        else if (start > 0) Replace(start - 1, start, "");
    }

    private void Delete()
    {
        (int start, int end) = SelectionRange();
        if (start != end) Replace(start, end, "");
        else if (end < _text.Length) Replace(start, end + 1, "");
    }

    private (int start, int end) SelectionRange() => (Math.Min(_caret, _anchor), Math.Max(_caret, _anchor));

    /// <summary>
    /// Callers must pass ordered, in-range bounds and an already accepted string. Replacing 1 to 3
    /// of "hello" with "X" gives "hXlo" and caret 2. The event comes last, so handlers see the
    /// finished state and may set Text themselves.
    /// </summary>
    private void Replace(int start, int end, string with)
    {
        _text = _text.Substring(0, start) + with + _text.Substring(end);
        _caret = _anchor = start + with.Length;
        _caretBlinkStart = GameObject.World.Time.UnscaledTime;
        ShowText();
        OnValueChanged.Invoke(_text);
    }

    /// <summary>Whether a character may go into a text at a place, for the field's content type.</summary>
    private bool Accepts(string text, int at, char c)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                // Nothing may go in front of a leading minus: a 3 typed at the start of "-5" is
                // refused, since "3-5" is no number.
                if (char.IsAsciiDigit(c)) return !(at == 0 && text.StartsWith('-'));
                return c == '-' && at == 0 && !text.StartsWith('-');
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return !(at == 0 && text.StartsWith('-'));
                if (c == '-') return at == 0 && !text.StartsWith('-');
                return c == '.' && !text.Contains('.') && !(at == 0 && text.StartsWith('-'));
            default:
                return !char.IsControl(c);
        }
    }

    /// <summary>
    /// Skips refused characters and carries on, so an integer field turns "1-2a3" into "123"; the
    /// limit counts the characters kept.
    /// </summary>
    private string Sanitize(string value)
    {
        var sb = new StringBuilder();
        foreach (char c in value)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (ContentType == InputContentType.Standard ? !char.IsControl(c) : Accepts(sb.ToString(), sb.Length, c)) sb.Append(c);
        }
        return sb.ToString();
    }

    // ---------------------------------------------------------------- caret geometry

    /// <summary>The character boundary nearest a screen point on the field's line.</summary>
    private int CaretIndexAt(Vector2 screen)
    {
        if (TextComponent == null || _text.Length == 0) return _text.Length;
        (float x0, float px) = LineStart();
        ITextMeasurer m = TextMeasurement.For(GameObject.World);
        int best = 0;
        float bestDist = float.MaxValue;
        for (int i = 0; i <= _text.Length; i++)
        {
            float d = MathF.Abs(x0 + m.MeasureWidth(_text.Substring(0, i), px) - screen.X);
            // Strictly less, so a point midway between two boundaries goes to the left one. With a
            // line start of 100 and characters 10 wide, a press at 124 is nearest boundary 2.
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    /// <summary>Where the line of text starts on the screen and its size in pixels.</summary>
    internal (float x, float fontPixels) LineStart()
    {
        RectTransform rt = TextComponent.RectTransform;
        RectTransform.Frame f = rt.GetFrame();
        Rect r = f.ScreenRect;
        // The smaller scale is used, so uneven scaling does not make the font outgrow either axis.
        float unit = MathF.Min(MathF.Abs(f.Scale.X), MathF.Abs(f.Scale.Y));
        List<TextLine> lines = TextComponent.Layout(r, unit, out float px);
        if (lines.Count > 0) return (lines[0].Box.X, px);
        // With no laid-out line to measure from, the caret starts at the rectangle's left edge,
        // centre or right edge, by the alignment's column.
        int col = (int)TextComponent.Alignment % 3;
        return (col == 0 ? r.X : col == 1 ? r.Center.X : r.XMax, TextComponent.FontSize * unit);
    }

    internal bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            if (CaretBlinkRate <= 0f) return true;
            float t = (GameObject.World.Time.UnscaledTime - _caretBlinkStart) * CaretBlinkRate;
            // On for the first half of each cycle. Typing and caret moves restart the cycle, so
            // the caret shows right after them; at 1.2 blinks per second it is on for about 0.42
            // seconds.
            return t - MathF.Floor(t) < 0.5f;
        }
    }
}

/// <summary>Paints a text field's caret and selection over its text.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField Field;

    /// <summary>
    /// Keeps the overlay from catching presses meant for the field.
    /// </summary>
    public InputCaret() => RaycastTarget = false;

    protected internal override void Paint(UiDrawList list, in UiPaintContext ctx)
    {
        InputField f = Field;
        if (f == null || f.IsDestroyed || !f.IsFocused || f.TextComponent == null) return;
        (float x0, float px) = f.LineStart();
        ITextMeasurer m = TextMeasurement.For(GameObject.World);
        string text = f.Text;
        float lineH = m.LineHeight(px);
        Rect r = ctx.ScreenRect;
        // The lower edge of the line. For a rectangle from 100 to 140 and a line height of 20, the
        // top row gives 120, the middle 110 and the bottom 100.
        float y = r.Center.Y - lineH * 0.5f;
        int row = (int)f.TextComponent.Alignment / 3;
        if (row == 0) y = r.YMax - lineH;
        else if (row == 2) y = r.Y;
        if (f.HasSelection)
        {
            int a = Math.Min(f.CaretPosition, f.SelectionAnchor), b = Math.Max(f.CaretPosition, f.SelectionAnchor);
            float xa = x0 + m.MeasureWidth(text.Substring(0, a), px), xb = x0 + m.MeasureWidth(text.Substring(0, b), px);
            Color sel = f.SelectionColor;
            sel.A *= ctx.Alpha;
            list.FillRect(Rect.MinMax(xa, y, xb, y + lineH), sel);
        }
        // Tested after the selection is painted, so the highlight stays steady while the caret
        // blinks.
        if (!f.CaretVisible) return;
        float x = x0 + m.MeasureWidth(text.Substring(0, Math.Min(f.CaretPosition, text.Length)), px);
        Color c = f.CaretColor;
        c.A *= ctx.Alpha;
        // At least one pixel, so a small canvas scale cannot make the caret vanish: 3 units at
        // scale 0.25 would be 0.75.
        float w = MathF.Max(1f, f.CaretWidth * ctx.UnitScale);
        list.FillRect(new Rect(x - w * 0.5f, y, w, lineH), c);
    }
}
