using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>A horizontal slider; dragging sets the value from the pointer's position.</summary>
public sealed class UiSlider : Component
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 100f;
    public bool WholeNumbers { get; set; } = true;
    public bool Interactable { get; set; } = true;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>Position of the value between min and max, 0 to 1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value without calling listeners (the scene's initial state).</summary>
    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    public void SetValue(float value)
    {
        float v = Clamp(value);
        if (v == _value) return;
        _value = v;
        Engine.MarkVisualChange();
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
