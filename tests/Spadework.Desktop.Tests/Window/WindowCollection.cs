namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// Runs apart from every other test class: measuring the layout builds the scene headless in this process,
/// and the scene's components publish themselves in class-wide fields that another class's headless game
/// would share.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
#pragma warning disable CA1711 // a test collection's definition, named as one
public sealed class WindowCollection
#pragma warning restore CA1711
{
    public const string Name = "Real window, alone";
}
