using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>An on/off switch; a tap flips it and calls its listeners.</summary>
public sealed class UiToggle : Component
{
    private bool _isOn;

    public bool Interactable { get; set; } = true;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Engine.MarkVisualChange();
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
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    public bool Toggle()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        IsOn = !IsOn;
        return true;
    }
}
