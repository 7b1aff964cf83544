using Spadework.Engine.Ui;

namespace Spadework.Tests.Ui;

internal static class UiTestExtensions
{
    /// <summary>The label drawn on a button.</summary>
    public static string Label(this UiButton button) =>
        button.GameObject.GetComponentInChildren<UiText>()?.Text ?? "";
}
