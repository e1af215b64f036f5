using System.Numerics;

namespace CarpetRails.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One laid-out line of a label: its text and its box on the screen.</summary>
public readonly record struct TextLine(string Text, int StartIndex, Rect Box);

/// <summary>
/// A label: a string in a size (canvas units), colour and alpha, placed by its alignment inside its rectangle,
/// wrapped at word boundaries when it is too wide, and optionally shrunk or grown to fit ("best fit").
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private (string text, float px, float width, float height, Vector2 origin, int hash) _cacheKey;
    private List<TextLine> _cacheLines;
    private float _cacheFontPx;

    /// <summary>The string shown.</summary>
    public string Content { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Picks the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 40f;
    /// <summary>Draws the text a little offset in this colour first; zero offset for none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.3f);

    /// <summary>Labels let the pointer through to what is behind them; the panel or button under a label catches it.</summary>
    public Text() => RaycastTarget = false;

    private ITextMeasurer Measurer => TextMeasurement.For(GameObject?.World);

    protected internal override void Paint(UiDrawList list, in UiPaintContext ctx)
    {
        if (_text.Length == 0) return;
        List<TextLine> lines = Layout(ctx.ScreenRect, ctx.UnitScale, out float px);
        Color color = EffectiveColor(ctx.Alpha);
        if (ShadowOffset != Vector2.Zero)
        {
            Color shadow = ShadowColor;
            shadow.A *= color.A;
            Vector2 off = ShadowOffset * ctx.UnitScale;
            foreach (TextLine line in lines)
                list.DrawText(new Rect(line.Box.X + off.X, line.Box.Y + off.Y, line.Box.Width, line.Box.Height), line.Text, px, shadow, Alignment);
        }
        foreach (TextLine line in lines) list.DrawText(line.Box, line.Text, px, color, Alignment);
    }

    /// <summary>The size in pixels the text is drawn at, and its lines, for a rectangle on the screen.</summary>
    public List<TextLine> Layout(Rect screenRect, float unitScale, out float fontPixels)
    {
        float basePx = FontSize * unitScale;
        var key = (_text, basePx, screenRect.Width, screenRect.Height, screenRect.Min,
            HashCode.Combine(Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, BestFit, MinSize, MaxSize));
        if (_cacheLines != null && key == _cacheKey)
        {
            fontPixels = _cacheFontPx;
            return _cacheLines;
        }
        float px = BestFit ? FitSize(screenRect, unitScale) : basePx;
        List<TextLine> lines = Place(BreakLines(_text, px, screenRect.Width), px, screenRect);
        _cacheKey = key;
        _cacheLines = lines;
        _cacheFontPx = px;
        fontPixels = px;
        return lines;
    }

    private float FitSize(Rect r, float unitScale)
    {
        int lo = (int)MathF.Ceiling(MinSize), hi = (int)MathF.Floor(MaxSize);
        if (hi < lo) return MinSize * unitScale;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(mid * unitScale, r)) lo = mid; else hi = mid - 1;
        }
        return lo * unitScale;
    }

    private bool Fits(float px, Rect r)
    {
        ITextMeasurer m = Measurer;
        // A size at which a word would have to break is too big.
        foreach (string word in _text.Split(' ', '\n'))
            if (m.MeasureWidth(word.TrimEnd('\r'), px) > r.Width + 0.01f) return false;
        List<(string, int)> lines = BreakLines(_text, px, r.Width);
        if (lines.Count * m.LineHeight(px) * LineSpacing > r.Height + 0.01f) return false;
        foreach ((string s, int _) in lines)
            if (m.MeasureWidth(s, px) > r.Width + 0.01f) return false;
        return true;
    }

    /// <summary>Splits at line breaks, and at spaces where a line would run past the width when wrapping.</summary>
    private List<(string text, int start)> BreakLines(string s, float px, float width)
    {
        var result = new List<(string, int)>();
        ITextMeasurer m = Measurer;
        int paragraphStart = 0;
        foreach (string paragraph in s.Split('\n'))
        {
            string para = paragraph.TrimEnd('\r');
            if (HorizontalOverflow == HorizontalWrapMode.Overflow || m.MeasureWidth(para, px) <= width)
            {
                result.Add((para, paragraphStart));
            }
            else
            {
                WrapParagraph(para, paragraphStart, px, width, m, result);
            }
            paragraphStart += paragraph.Length + 1;
        }
        return result;
    }

    private static void WrapParagraph(string para, int offset, float px, float width, ITextMeasurer m, List<(string, int)> into)
    {
        int lineStart = 0;
        while (lineStart < para.Length)
        {
            int end = lineStart, lastBreak = -1;
            while (end < para.Length)
            {
                if (m.MeasureWidth(para.Substring(lineStart, end - lineStart + 1), px) > width && end > lineStart) break;
                if (para[end] == ' ') lastBreak = end;
                end++;
            }
            if (end >= para.Length)
            {
                into.Add((para.Substring(lineStart), offset + lineStart));
                return;
            }
            // Break after the last space that fits; a word longer than the line breaks where it must.
            int cut = lastBreak > lineStart ? lastBreak : end;
            into.Add((para.Substring(lineStart, cut - lineStart).TrimEnd(' '), offset + lineStart));
            lineStart = cut;
            while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
        }
    }

    private List<TextLine> Place(List<(string text, int start)> lines, float px, Rect r)
    {
        ITextMeasurer m = Measurer;
        float lineH = m.LineHeight(px) * LineSpacing;
        float glyphH = m.LineHeight(px);
        float total = lineH * (lines.Count - 1) + glyphH;
        if (VerticalOverflow == VerticalWrapMode.Truncate)
        {
            int fit = Math.Max(1, (int)MathF.Floor((r.Height - glyphH) / MathF.Max(1e-3f, lineH) + 1.0001f));
            if (fit < lines.Count)
            {
                lines = lines.GetRange(0, fit);
                total = lineH * (fit - 1) + glyphH;
            }
        }
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + total) * 0.5f,
            _ => r.Y + total,
        };
        var placed = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = m.MeasureWidth(lines[i].text, px);
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) * 0.5f,
                _ => r.XMax - w,
            };
            float lineTop = top - i * lineH;
            placed.Add(new TextLine(lines[i].text, lines[i].start, new Rect(x, lineTop - glyphH, w, glyphH)));
        }
        return placed;
    }

    /// <summary>Width of the text on one line, and the height of its lines at the current width, in canvas units.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            ITextMeasurer m = Measurer;
            float px = FontSize;
            float width = 0f;
            foreach (string line in _text.Split('\n')) width = MathF.Max(width, m.MeasureWidth(line.TrimEnd('\r'), px));
            float available = RectTransform != null && HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Size.X : float.MaxValue;
            int count = BreakLines(_text, px, MathF.Max(available, 1f)).Count;
            float height = m.LineHeight(px) * (LineSpacing * (count - 1) + 1f);
            return new Vector2(MathF.Ceiling(width), MathF.Ceiling(height));
        }
    }

    public override string ToString() => $"{Name} (Text '{_text}')";
}
