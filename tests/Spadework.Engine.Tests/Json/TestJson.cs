/*
 * Gives tests the source-generated JsonTypeInfo of the types they map. The generator fills in the
 * partial context from its JsonSerializable attributes, and the static properties read from one
 * shared instance of it, so a newly mapped type needs both an attribute and a property.
 */
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Spadework.Engine.Json;
using Spadework.Engine.Tests.Reliability;

namespace Spadework.Engine.Tests.Json;

/// <summary>The mapped shapes of the engine's tests, with metadata generated as the game's records have it.</summary>
internal static class TestJson
{
    /// <summary>
    /// Built on the mapper's own options, so the metadata follows the settings of
    /// JsonMapper.CreateOptions instead of the context's default ones.
    /// </summary>
    private static readonly TestJsonContext Context = new(JsonMapper.CreateOptions());

    public static JsonTypeInfo<JsonMapperTests.VelmoraGames> VelmoraGames => Context.VelmoraGames;
    public static JsonTypeInfo<JsonMapperTests.OutOfAlphabeticalOrder> OutOfAlphabeticalOrder => Context.OutOfAlphabeticalOrder;
    public static JsonTypeInfo<JsonMapperTests.WithProperties> WithProperties => Context.WithProperties;
    public static JsonTypeInfo<GeneratedBadInputTests.Catalogue> Catalogue => Context.Catalogue;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonMapperTests.VelmoraGames))]
[JsonSerializable(typeof(JsonMapperTests.OutOfAlphabeticalOrder))]
[JsonSerializable(typeof(JsonMapperTests.WithProperties))]
[JsonSerializable(typeof(GeneratedBadInputTests.Catalogue))]
internal sealed partial class TestJsonContext : JsonSerializerContext;
