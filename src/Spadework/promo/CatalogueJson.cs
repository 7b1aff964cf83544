using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Spadework.Engine.Json;

namespace Spadework.Promo;

/// <summary>The catalogue's JSON form, as the cache file, the database and the uploader exchange it.</summary>
public static class CatalogueJson
{
    private static readonly JsonTypeInfo<VelmoraGames> Catalogue = new CatalogueJsonContext(JsonMapper.CreateOptions()).VelmoraGames;

    /// <summary>Compact text, members in declaration order: "adVersion" then "velmoragames".</summary>
    public static string ToJson(VelmoraGames catalogue) => JsonMapper.ToJson(catalogue, Catalogue);

    /// <exception cref="JsonMapperException">The text is not a catalogue.</exception>
    public static VelmoraGames FromJson(string json) => JsonMapper.FromJson(json, Catalogue);
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(VelmoraGames))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext;
