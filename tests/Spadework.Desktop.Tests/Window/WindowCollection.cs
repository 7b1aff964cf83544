namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// Runs apart from every other test class: measuring the layout builds the scene headless in this process,
/// and the scene's components publish themselves in class-wide fields that another class's headless game
/// would share.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window, alone";
}
