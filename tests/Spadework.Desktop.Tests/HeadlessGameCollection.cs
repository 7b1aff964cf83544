namespace Spadework.Desktop.Tests;

/// <summary>
/// Runs apart from every other test class: the headless game's components publish themselves in class-wide
/// fields that another class's game would share.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
#pragma warning disable CA1711 // a test collection's definition, named as one
public sealed class HeadlessGameCollection
#pragma warning restore CA1711
{
    public const string Name = "Headless game, alone";
}
