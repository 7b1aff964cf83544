using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>A button; a tap (press and release on it) calls its listeners when it is interactable.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _listeners = new();
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Engine.MarkVisualChange(); } }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>True while a keyboard focus highlight is drawn on it.</summary>
    public bool Focused { get; set; }

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>Presses the button as a tap would: nothing happens when it is hidden, disabled or not interactable.</summary>
    public bool Click()
    {
        if (!_interactable || !IsActiveAndEnabled || GameObject.IsDestroyPending) return false;
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Debug.LogError($"Button \"{GameObject.Name}\" listener failed: {e}");
            }
        }
        return true;
    }
}
