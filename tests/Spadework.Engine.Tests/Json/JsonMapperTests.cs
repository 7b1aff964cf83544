/*
 * Pins down how JsonMapper writes and reads the record types declared here, each passed along with
 * its matching entry from TestJson. Written text is compared as exact strings, so member order,
 * spacing and explicit nulls all count. Reading is checked through round trips, through unknown
 * and missing members, and through bad input that must surface as JsonMapperException. The initial
 * values in the records matter, because they tell a member left alone from one that was read.
 */
using Spadework.Engine.Json;

namespace Spadework.Engine.Tests.Json;

public sealed class JsonMapperTests
{
    // Same shapes as the promotion catalogue records. The mapper names members after the fields, so the
    // fields are spelled as the JSON is.
#pragma warning disable IDE1006
    public sealed class VelmoraGames
    {
        public long adVersion;
        public List<VelmoraGame>? velmoragames;
    }

    public sealed class VelmoraGame
    {
        public string? game_icon_url;
        public string? game_name;
        public string? game_playstore_url;
    }

    /// <summary>
    /// The names run against the alphabet, so sorted output would differ from declared order. The
    /// initial values differ from the type defaults, so a missing member that was reset to 0, null
    /// or false would be noticed.
    /// </summary>
    public sealed class OutOfAlphabeticalOrder
    {
        public int zulu = 1;
        public string? mike = "m";
        public bool alpha = true;
    }
#pragma warning restore IDE1006

    /// <summary>
    /// Covers the same two rules for properties as the class above does for fields.
    /// </summary>
    public sealed class WithProperties
    {
        public int Score { get; set; } = 5;
        public string Label { get; set; } = "new";
    }

    [Fact]
    public void A_catalogue_is_written_compact_with_members_as_declared()
    {
        var catalogue = new VelmoraGames
        {
            adVersion = 3,
            velmoragames = [new VelmoraGame { game_icon_url = "a", game_name = "b", game_playstore_url = "c" }],
        };

        Assert.Equal(
            "{\"adVersion\":3,\"velmoragames\":[{\"game_icon_url\":\"a\",\"game_name\":\"b\",\"game_playstore_url\":\"c\"}]}",
            JsonMapper.ToJson(catalogue, TestJson.VelmoraGames));
    }

    [Fact]
    public void Declaration_order_is_kept_for_fields_and_properties()
    {
        Assert.Equal("{\"zulu\":1,\"mike\":\"m\",\"alpha\":true}", JsonMapper.ToJson(new OutOfAlphabeticalOrder(), TestJson.OutOfAlphabeticalOrder));
        Assert.Equal("{\"Score\":5,\"Label\":\"new\"}", JsonMapper.ToJson(new WithProperties(), TestJson.WithProperties));
    }

    [Fact]
    public void Values_round_trip_including_nulls_large_longs_and_awkward_text()
    {
        var catalogue = new VelmoraGames
        {
            adVersion = long.MinValue + 1,
            velmoragames =
            [
                new VelmoraGame { game_name = "Card \"Duel\" \u2660\n", game_playstore_url = "https://example.com/a?id=x&hl=en" },
                new VelmoraGame(),
            ],
        };

        string json = JsonMapper.ToJson(catalogue, TestJson.VelmoraGames);
        var back = JsonMapper.FromJson(json, TestJson.VelmoraGames);

        Assert.Contains("https://example.com/a?id=x&hl=en", json);
        Assert.Equal(long.MinValue + 1, back.adVersion);
        Assert.Equal(2, back.velmoragames!.Count);
        Assert.Equal("Card \"Duel\" \u2660\n", back.velmoragames[0].game_name);
        Assert.Null(back.velmoragames[0].game_icon_url);
        Assert.Null(back.velmoragames[1].game_name);
        // Writing the copy again and comparing the text covers every member at once, nulls
        // included.
        Assert.Equal(json, JsonMapper.ToJson(back, TestJson.VelmoraGames));
        // A null list is written out as null, neither left out nor turned into an empty array.
        Assert.Equal("{\"adVersion\":0,\"velmoragames\":null}", JsonMapper.ToJson(new VelmoraGames(), TestJson.VelmoraGames));
        // This is 2^53 + 1, which a double cannot hold; a detour through one would end in 992.
        Assert.Equal(9007199254740993L, JsonMapper.FromJson("{\"adVersion\":9007199254740993}", TestJson.VelmoraGames).adVersion);
    }

    [Fact]
    public void Unknown_members_are_ignored_and_dropped_on_the_next_write()
    {
        // The last member differs from adVersion only in case. Names match exactly, so its 9 must
        // be ignored like any other unknown member and the 4 kept.
        const string json = "{\"extra\":{\"deep\":[1,2]},\"adVersion\":4,\"velmoragames\":[{\"game_name\":\"b\",\"rating\":5}],\"AdVersion\":9}";

        var catalogue = JsonMapper.FromJson(json, TestJson.VelmoraGames);

        Assert.Equal(4, catalogue.adVersion);
        Assert.Equal(
            "{\"adVersion\":4,\"velmoragames\":[{\"game_icon_url\":null,\"game_name\":\"b\",\"game_playstore_url\":null}]}",
            JsonMapper.ToJson(catalogue, TestJson.VelmoraGames));
    }

    [Fact]
    public void Missing_members_keep_the_value_of_a_new_instance()
    {
        // A null in the text is a value and replaces "m", whereas the absent zulu and alpha keep 1
        // and true.
        var fields = JsonMapper.FromJson("{\"mike\":null}", TestJson.OutOfAlphabeticalOrder);
        var properties = JsonMapper.FromJson("{\"Label\":\"set\"}", TestJson.WithProperties);
        var catalogue = JsonMapper.FromJson("{}", TestJson.VelmoraGames);

        Assert.Equal(1, fields.zulu);
        Assert.Null(fields.mike);
        Assert.True(fields.alpha);
        Assert.Equal(5, properties.Score);
        Assert.Equal("set", properties.Label);
        Assert.Equal(0, catalogue.adVersion);
        Assert.Null(catalogue.velmoragames);
    }

    /// <summary>
    /// The cases run from broken syntax through values of the wrong type to a wrong root. The
    /// twenty nines are a valid JSON number but exceed long.MaxValue, about 9.2 * 10^18, and a bare
    /// null is valid JSON that yields no object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{")]
    [InlineData("{\"adVersion\":3")]
    [InlineData("{\"adVersion\":3}trailing")]
    [InlineData("{\"adVersion\":3,}")]
    [InlineData("{\"adVersion\":\"3\"}")]
    [InlineData("{\"adVersion\":3.5}")]
    [InlineData("{\"adVersion\":99999999999999999999}")]
    [InlineData("{\"adVersion\":true}")]
    [InlineData("{\"velmoragames\":{}}")]
    [InlineData("{\"velmoragames\":[1]}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void Malformed_or_wrongly_typed_text_throws_a_mapper_exception(string json)
    {
        // Assert.Throws wants exactly this type, so a parser's own exception escaping the mapper
        // fails the test.
        var e = Assert.Throws<JsonMapperException>(() => JsonMapper.FromJson(json, TestJson.VelmoraGames));

        Assert.Contains(nameof(VelmoraGames), e.Message);
    }

    [Fact]
    public void Null_text_throws_a_mapper_exception()
    {
        // The null! only quiets the compiler; a real null reaches the mapper, which must answer
        // with its own exception type and not an ArgumentNullException.
        Assert.Throws<JsonMapperException>(() => JsonMapper.FromJson(null!, TestJson.VelmoraGames));
    }
}
