using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>A button; a tap (press and release on it) calls its listeners when it is interactable.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _listeners = new();
    private bool _interactable = true;
    private bool _focused;
    private ButtonLook _look = ButtonLook.Plain;
    private bool _drawnDisabled;

    public bool Interactable { get => _interactable; set => SetDrawn(ref _interactable, value); }

    /// <summary>True while the focus outline is drawn on it.</summary>
    public bool Focused { get => _focused; set => SetDrawn(ref _focused, value); }

    /// <summary>
    /// Drawn as not interactable because pressing it would do nothing now, while a tap still reaches its listeners
    /// (whose operation then declines on its own). The keyboard's focus passes it by.
    /// </summary>
    public bool DrawnDisabled { get => _drawnDisabled; set => SetDrawn(ref _drawnDisabled, value); }

    /// <summary>The control that takes the focus when its dialog comes in front.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Can act now: interactable, shown and not drawn disabled.</summary>
    public bool CanAct => _interactable && !_drawnDisabled && IsActiveAndEnabled && !GameObject.IsDestroyPending;

    /// <summary>How its states (pressed, hovered, not interactable, focused) change the way it is drawn.</summary>
    public ButtonLook Look { get => _look; set => SetDrawn(ref _look, value ?? ButtonLook.Plain); }

    public void AddListener(Action listener) => _listeners.Add(listener);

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

/// <summary>How a button's states change the way it is drawn; <see cref="Plain"/> changes nothing but the focus ring.</summary>
public sealed record ButtonLook
{
    public static readonly ButtonLook Plain = new();

    /// <summary>While pressed, the fill's channels are multiplied by this (1 = unchanged).</summary>
    public float PressedDarken { get; init; } = 1f;

    /// <summary>While the pointer is over it, the fill moves towards white by this (0 = unchanged).</summary>
    public float HoverLighten { get; init; }

    /// <summary>The same for a solid (not see-through) fill, which needs a larger step to be seen.</summary>
    public float SolidHoverLighten { get; init; }

    /// <summary>A fill fainter than this opacity counts as see-through: pressing and hovering also make it more solid.</summary>
    public float SeeThroughBelow { get; init; }

    /// <summary>While pressed, a see-through fill's opacity is multiplied by this (at most opaque).</summary>
    public float PressedAlphaGain { get; init; } = 1f;

    /// <summary>While hovered, a see-through fill's opacity is multiplied by this (at most opaque).</summary>
    public float HoverAlphaGain { get; init; } = 1f;

    /// <summary>While not interactable, the button and everything on it is drawn at this opacity.</summary>
    public float DisabledAlpha { get; init; } = 1f;

    /// <summary>While not interactable, the fill's own opacity is multiplied by this as well.</summary>
    public float DisabledFillAlpha { get; init; } = 1f;

    /// <summary>While not interactable, the fill is mixed with its grey by this (0 = its colour, 1 = grey).</summary>
    public float DisabledDesaturate { get; init; }

    /// <summary>The ring drawn around it while it has the keyboard focus.</summary>
    public Color FocusRing { get; init; } = Color.White;
}
