using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>An on/off switch; a tap flips it and calls its listeners.</summary>
public sealed class UiToggle : Component
{
    private bool _isOn;
    private bool _interactable = true;
    private SwitchLook _look = SwitchLook.Plain;

    public bool Interactable { get => _interactable; set => SetDrawn(ref _interactable, value); }

    /// <summary>The colours of its pill and how it looks while not interactable.</summary>
    public SwitchLook Look { get => _look; set => SetDrawn(ref _look, value ?? SwitchLook.Plain); }

    /// <summary>True while the focus outline is drawn on it.</summary>
    public bool Focused
    {
        get => _focused;
        set => SetDrawn(ref _focused, value);
    }

    private bool _focused;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (!SetDrawn(ref _isOn, value)) return;
            try
            {
                ValueChanged?.Invoke(value);
            }
            catch (Exception e)
            {
                Debug.LogError($"Toggle \"{GameObject.Name}\" listener failed: {e}");
            }
        }
    }

    /// <summary>Sets the state without calling listeners (the scene's initial state).</summary>
    public void SetIsOnWithoutNotify(bool value) => SetDrawn(ref _isOn, value);

    public bool Toggle()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        IsOn = !IsOn;
        return true;
    }
}

/// <summary>How a switch is drawn: the pill's colour when on and off, its opacity while not interactable.</summary>
public sealed record SwitchLook
{
    public static readonly SwitchLook Plain = new();

    public Color On { get; init; } = new(0.25f, 0.55f, 0.35f);

    public Color Off { get; init; } = new(0.7f, 0.7f, 0.7f);

    public float DisabledAlpha { get; init; } = 1f;

    /// <summary>The ring drawn around it while it has the keyboard focus.</summary>
    public Color FocusRing { get; init; } = Color.White;
}
