using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A line (or lines, split at '\n') of text in its rectangle.</summary>
public sealed class UiText : Component
{
    /// <summary>The smallest size, in screen pixels, at which text is drawn: layouts keep their texts at least this large.</summary>
    public const float LegiblePixels = 11f;

    private string _text = "";
    private Color _color = Color.Black;
    private float _fontSize = 24f;
    private bool _bold;
    private TextAlign _align = TextAlign.Center;
    private VerticalAlign _verticalAlign = VerticalAlign.Middle;
    private bool _wordWrap;
    private bool _shadow;
    private bool _givesWay;

    public string Text { get => _text; set => SetDrawn(ref _text, value ?? ""); }

    public Color Color { get => _color; set => SetDrawn(ref _color, value); }

    /// <summary>In reference units.</summary>
    public float FontSize { get => _fontSize; set => SetDrawn(ref _fontSize, value); }

    public bool Bold { get => _bold; set => SetDrawn(ref _bold, value); }

    public TextAlign Align { get => _align; set => SetDrawn(ref _align, value); }

    public VerticalAlign VerticalAlign { get => _verticalAlign; set => SetDrawn(ref _verticalAlign, value); }

    /// <summary>Breaks lines at spaces to fit the rectangle's width (messages of unknown length).</summary>
    public bool WordWrap { get => _wordWrap; set => SetDrawn(ref _wordWrap, value); }

    /// <summary>A soft shadow under the glyphs, for text over busy backgrounds.</summary>
    public bool Shadow { get => _shadow; set => SetDrawn(ref _shadow, value); }

    /// <summary>
    /// Secondary text, which gives way rather than shrink: where the screen would draw it under
    /// <see cref="LegiblePixels"/> it is not drawn at all. Other text is drawn at least that large.
    /// </summary>
    public bool GivesWay { get => _givesWay; set => SetDrawn(ref _givesWay, value); }

    /// <summary>The pixel size the text is drawn at on a UI layer of this scale; 0 where it gives way.</summary>
    public float DrawnPixels(float scale)
    {
        float pixels = _fontSize * scale;
        if (pixels >= LegiblePixels) return pixels;
        return _givesWay ? 0f : LegiblePixels;
    }

    public override string ToString() => _text;
}
