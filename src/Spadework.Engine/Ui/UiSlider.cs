using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>A horizontal slider; dragging sets the value from the pointer's position.</summary>
public sealed class UiSlider : Component
{
    private float _value;
    private float _minValue;
    private float _maxValue = 100f;
    private bool _interactable = true;
    private SliderLook _look = SliderLook.Plain;

    public float MinValue { get => _minValue; set => SetDrawn(ref _minValue, value); }
    public float MaxValue { get => _maxValue; set => SetDrawn(ref _maxValue, value); }
    public bool WholeNumbers { get; set; } = true;
    public bool Interactable { get => _interactable; set => SetDrawn(ref _interactable, value); }

    /// <summary>The colours of its track and how it looks while not interactable.</summary>
    public SliderLook Look { get => _look; set => SetDrawn(ref _look, value ?? SliderLook.Plain); }

    /// <summary>True while the focus outline is drawn on it.</summary>
    public bool Focused
    {
        get => _focused;
        set => SetDrawn(ref _focused, value);
    }

    private bool _focused;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>Position of the value between min and max, 0 to 1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value without calling listeners (the scene's initial state).</summary>
    public void SetValueWithoutNotify(float value) => SetDrawn(ref _value, Clamp(value));

    public void SetValue(float value)
    {
        float v = Clamp(value);
        if (!SetDrawn(ref _value, v)) return;
        try
        {
            ValueChanged?.Invoke(v);
        }
        catch (Exception e)
        {
            Debug.LogError($"Slider \"{GameObject.Name}\" listener failed: {e}");
        }
    }

    /// <summary>Sets the value from a screen x inside the slider's rectangle.</summary>
    public void SetFromScreenX(float screenX)
    {
        var rect = GameObject.GetComponent<UiRect>()?.ScreenRect;
        if (rect == null || rect.Value.Width <= 0 || !Interactable) return;
        float t = Math.Clamp((screenX - rect.Value.X) / rect.Value.Width, 0f, 1f);
        SetValue(MinValue + t * (MaxValue - MinValue));
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = MinValue;
        v = Math.Clamp(v, MinValue, MaxValue);
        return WholeNumbers ? MathF.Round(v) : v;
    }
}

/// <summary>How a slider is drawn: its track, the filled part up to the knob, and its opacity while not interactable.</summary>
public sealed record SliderLook
{
    public static readonly SliderLook Plain = new();

    public Color Track { get; init; } = new(0f, 0f, 0f, 0.14f);

    public Color Fill { get; init; } = new(0.25f, 0.55f, 0.35f);

    public float DisabledAlpha { get; init; } = 1f;

    /// <summary>The ring drawn around it while it has the keyboard focus.</summary>
    public Color FocusRing { get; init; } = Color.White;
}
