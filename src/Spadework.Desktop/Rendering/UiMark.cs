using Raylib_cs;
using Spadework.Engine.Scene;

namespace Spadework.Desktop.Rendering;

/// <summary>One UI element as a frame shows it: the screen box it can touch and a digest of its looks.</summary>
public readonly record struct UiMark(GameObject Element, Rectangle Reach, int Look);
