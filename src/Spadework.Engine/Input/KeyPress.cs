namespace Spadework.Engine.Input;

/// <summary>One key going down, with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers = KeyModifiers.None);
