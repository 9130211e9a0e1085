using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A UI text. It keeps the string as written; with rich text on, its markup is parsed into
/// styled runs, and the layout (lines, alignment, best fit) is redone only when the text,
/// its settings or its rectangle change.
/// </summary>
public sealed class UiText : Graphic, Engine.Tweening.ITextTarget
{
    public enum Style { Normal, Bold, Italic, BoldItalic }

    [ContentField] string text = "";
    [ContentField] int fontSize = 14;
    [ContentField] Style fontStyle = Style.Normal;
    [ContentField] TextAnchor alignment = TextAnchor.UpperLeft;
    [ContentField] bool richText = true;
    [ContentField] float lineSpacing = 1f;
    [ContentField] bool wrap = true;
    [ContentField] bool truncate = true;
    [ContentField] bool bestFit;
    [ContentField] int minSize = 10;
    [ContentField] int maxSize = 40;

    public UiText() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The string as written, markup included.</summary>
    public string Text { get => text; set => text = value ?? ""; }

    public int FontSize
    {
        get => fontSize;
        set => fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the font size must be positive");
    }

    public Style FontStyle { get => fontStyle; set => fontStyle = value; }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    public bool RichText { get => richText; set => richText = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }
    /// <summary>Long lines wrap at spaces inside the rectangle's width (else they run past it).</summary>
    public bool Wrap { get => wrap; set => wrap = value; }
    /// <summary>Lines below the rectangle's bottom are not shown (else they run past it).</summary>
    public bool Truncate { get => truncate; set => truncate = value; }
    /// <summary>Picks the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit { get => bestFit; set => bestFit = value; }
    public int MinSize { get => minSize; set => minSize = System.Math.Max(1, value); }
    public int MaxSize { get => maxSize; set => maxSize = System.Math.Max(1, value); }

    // ---- parsed and laid-out forms, cached -------------------------------------------------

    readonly List<TextRun> runs = new();
    readonly List<LaidPiece> pieces = new();
    string? parsedFrom;
    bool parsedRich;
    string plain = "";
    LayoutKey laidFor;
    float usedSize;

    readonly record struct LayoutKey(string Plain, TextSettings Settings, bool BestFit, int Min, int Max, ITextMeasurer? Measurer);

    /// <summary>The visible characters (markup removed when rich text is on).</summary>
    public string PlainText
    {
        get
        {
            Parse();
            return plain;
        }
    }

    /// <summary>The styled runs covering <see cref="PlainText"/>.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            return runs;
        }
    }

    /// <summary>The size the layout used: the font size, or the best fit.</summary>
    public float UsedFontSize
    {
        get
        {
            Layout(UiRect.Rect.Size(), UiSystem.MeasurerOf(Owner));
            return usedSize;
        }
    }

    /// <summary>The laid-out pieces in canvas units from the rectangle's top left.</summary>
    public IReadOnlyList<LaidPiece> Pieces
    {
        get
        {
            Layout(UiRect.Rect.Size(), UiSystem.MeasurerOf(Owner));
            return pieces;
        }
    }

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            Parse();
            return TextLayout.Measure(plain, runs, Settings(new Vector2(float.MaxValue, float.MaxValue)) with { Wrap = false }, UiSystem.MeasurerOf(Owner)).width;
        }
    }

    /// <summary>Height of all lines at the rectangle's width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            Parse();
            return TextLayout.Measure(plain, runs, Settings(UiRect.Rect.Size()), UiSystem.MeasurerOf(Owner)).height;
        }
    }

    void Parse()
    {
        if (ReferenceEquals(parsedFrom, text) && parsedRich == richText) return;
        parsedFrom = text;
        parsedRich = richText;
        if (richText) plain = UI.RichText.Parse(text, runs);
        else
        {
            plain = text;
            runs.Clear();
            if (text.Length > 0) runs.Add(new TextRun(0, text.Length, null, null, false, false));
        }
    }

    TextSettings Settings(Vector2 size) => new(fontSize, fontStyle is Style.Bold or Style.BoldItalic, alignment, wrap, truncate, lineSpacing, size.X, size.Y);

    void Layout(Vector2 size, ITextMeasurer m)
    {
        Parse();
        var s = Settings(size);
        var key = new LayoutKey(plain, s, bestFit, minSize, maxSize, m);
        if (key == laidFor) return;
        laidFor = key;
        usedSize = bestFit ? TextLayout.BestFit(plain, runs, s, minSize, maxSize, m) : fontSize;
        TextLayout.Build(plain, runs, s with { FontSize = usedSize }, m, pieces);
    }

    internal override void BuildDraw(UiDrawList list, in UiQuad quad, Color tint, float pixelsPerUnit)
    {
        var color = Color * tint;
        var size = UiRect.Rect.Size();
        Layout(size, UiSystem.MeasurerOf(Owner));
        if (pieces.Count == 0) return;
        var right = quad.TopRight - quad.TopLeft;
        right = right.LengthSquared() > 1e-12f ? Vector2.Normalize(right) : Vector2.UnitX;
        var down = new Vector2(right.Y, -right.X);
        float rotation = MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        bool italic = fontStyle is Style.Italic or Style.BoldItalic;
        bool bold = fontStyle is Style.Bold or Style.BoldItalic;
        int first = list.texts.Count;
        foreach (var p in pieces)
        {
            var run = p.Run >= 0 && p.Run < runs.Count ? runs[p.Run] : default;
            var c = run.Color is Color rc ? rc * tint : color;
            if (c.A <= 0f) continue;
            list.texts.Add(new UiTextPiece
            {
                Text = p.Text,
                Position = quad.TopLeft + (right * p.X + down * p.Y) * pixelsPerUnit,
                FontSize = p.Size * pixelsPerUnit,
                Color = c,
                Bold = bold || run.Bold,
                Italic = italic || run.Italic,
                Rotation = rotation,
            });
        }
        if (list.texts.Count == first) return;
        list.Add(new UiDrawItem { Kind = UiDrawKind.Text, Source = this, Quad = quad, Color = color, First = first, Count = list.texts.Count - first });
    }
}
