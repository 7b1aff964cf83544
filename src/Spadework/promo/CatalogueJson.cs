using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Spadework.Engine.Json;

namespace Spadework.Promo;

/// <summary>The catalogue's JSON form, as the cache file, the database and the uploader exchange it.</summary>
public static class CatalogueJson
{
    private static readonly JsonTypeInfo<VelmoraGames> Catalogue = new CatalogueJsonContext(JsonMapper.CreateOptions()).VelmoraGames;

    /// <summary>
    /// Compact text, members in declaration order: "adVersion" then "velmoragames". What is served is always
    /// arrays and strings: a missing list is written as [], a missing string as "", and a missing game (a JSON
    /// null in the list, which no panel can show) is left out.
    /// </summary>
    public static string ToJson(VelmoraGames catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        return JsonMapper.ToJson(Complete(catalogue), Catalogue);
    }

    private static VelmoraGames Complete(VelmoraGames catalogue) => new()
    {
        adVersion = catalogue.adVersion,
        velmoragames = (catalogue.velmoragames ?? []).Where(game => game != null).Select(game => new VelmoraGame
        {
            game_icon_url = game.game_icon_url ?? "",
            game_name = game.game_name ?? "",
            game_playstore_url = game.game_playstore_url ?? "",
        }).ToList(),
    };

    /// <exception cref="JsonMapperException">The text is not a catalogue.</exception>
    public static VelmoraGames FromJson(string json) => JsonMapper.FromJson(json, Catalogue);
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(VelmoraGames))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext;
