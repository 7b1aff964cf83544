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
    private string _text = "";
    private Color _color = Color.Black;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Engine.MarkVisualChange();
        }
    }

    public Color Color { get => _color; set { if (_color != value) { _color = value; Engine.MarkVisualChange(); } } }

    /// <summary>In reference units.</summary>
    public float FontSize { get; set; } = 24f;

    public bool Bold { get; set; }

    public TextAlign Align { get; set; } = TextAlign.Center;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Breaks lines at spaces to fit the rectangle's width (messages of unknown length).</summary>
    public bool WordWrap { get; set; }

    /// <summary>A soft shadow under the glyphs, for text over busy backgrounds.</summary>
    public bool Shadow { get; set; }

    public override string ToString() => _text;
}
