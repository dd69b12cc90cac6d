using System.Numerics;
using FruitRails.Engine.Rendering;

namespace FruitRails.Engine.UI;

/// <summary>
/// A label: its value (rich text with colour and link tags), size in world units, colour, alignment and outline.
/// <see cref="Layout()"/> places its spans with the runtime's <see cref="ITextMeasurer"/>; <see cref="LinkAt"/>
/// answers the link under a world point.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private bool _richText = true;
    private TextRun[]? _runs;
    private TextLayout? _layout;
    private LayoutKey _layoutKey;

    public string Value
    {
        get => _value;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                _runs = null;
            }
        }
    }

    /// <summary>Height of the font in world units (0.36 is 36 design pixels).</summary>
    public float FontSize { get; set; } = 0.36f;

    /// <summary>
    /// The size the last <see cref="Layout()"/> used and the front end draws: <see cref="FontSize"/> times the
    /// runtime's <see cref="UIRaycaster.TextScale"/>, held down (never below <see cref="FontSize"/>) so that an
    /// unwrapped label still fits the width of its <see cref="UIRect"/>.
    /// </summary>
    public float DrawnFontSize { get; private set; }

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Outline around the glyphs; drawn when <see cref="OutlineWidth"/> is above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in world units (0 = none).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Whether tags in <see cref="Value"/> are read (else shown as written).</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _runs = null;
            }
        }
    }

    /// <summary>Wraps lines at the width of the <see cref="UIRect"/> (no effect without one).</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>The value split into runs by its tags.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= UI.RichText.Parse(_value, _richText);

    /// <summary>The value without tags.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    /// <summary>The layout with the runtime's measurer (cached until something it depends on changes).</summary>
    public TextLayout Layout() => Layout(Runtime.UI.TextMeasurer);

    public TextLayout Layout(ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        UIRect? rect = Rect;
        IReadOnlyList<TextRun> runs = Runs;
        float scale = Runtime.UI.TextScale;
        var key = new LayoutKey(runs, measurer, FontSize, scale, Bold, Alignment, Wrap, LineSpacing, rect is not null,
            rect?.LocalMin ?? default, rect?.LocalMax ?? default);
        if (_layout is null || !key.Equals(_layoutKey))
        {
            (Vector2, Vector2)? box = rect is null ? null : (rect.LocalMin, rect.LocalMax);
            float? wrap = Wrap && rect is { Size.X: > 0 } ? rect.Size.X : null;
            float size = FontSize * scale;
            _layout = TextLayout.Build(runs, size, Alignment, box, wrap, measurer, LineSpacing, Bold);
            if (size > FontSize && wrap is null && rect is { Size.X: > 0 } && _layout.Size.X > rect.Size.X)
            {
                // a larger text must not spill out of a box laid out for the normal size
                size = MathF.Max(FontSize, size * rect.Size.X / _layout.Size.X);
                _layout = TextLayout.Build(runs, size, Alignment, box, wrap, measurer, LineSpacing, Bold);
            }
            DrawnFontSize = size;
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>The id of the link drawn under a world point, or null.</summary>
    public string? LinkAt(Vector2 worldPoint) =>
        UIGeometry.TryToLocal(Transform, worldPoint, out Vector2 local) ? Layout().LinkAt(local) : null;

    protected override (Vector2 Min, Vector2 Max) NaturalBox()
    {
        TextLayout layout = Layout();
        return (layout.Min, layout.Max);
    }

    private readonly record struct LayoutKey(IReadOnlyList<TextRun> Runs, ITextMeasurer Measurer, float FontSize, float Scale, bool Bold,
        TextAlignment Alignment, bool Wrap, float LineSpacing, bool HasRect, Vector2 Min, Vector2 Max);
}
