using System.Text;
using Spadework.Engine.Json;
using Spadework.Engine.Storage;

namespace Spadework.Promo;

/// <summary>What the cache file holds: its text, and the catalogue it reads as (or why it does not).</summary>
public sealed record CatalogueCache(string? Text, VelmoraGames? Catalogue, string? Problem)
{
    public static readonly CatalogueCache None = new(null, null, null);

    /// <summary>A catalogue's JSON form, as it is written.</summary>
    public static CatalogueCache Of(string json) => new(json, null, null);
}

/// <summary>The cache file's form: UTF-8 text of one catalogue (see <see cref="CatalogueJson"/>); text that is no catalogue is damage.</summary>
public sealed class CatalogueCacheCodec : IDataCodec<CatalogueCache>
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public CatalogueCache Empty => CatalogueCache.None;

    public byte[] Encode(CatalogueCache value) => Utf8.GetBytes(value.Text ?? "");

    public CatalogueCache Decode(ReadOnlySpan<byte> bytes, out string? damage)
    {
        damage = null;
        if (bytes.StartsWith(Utf8.Preamble)) bytes = bytes[Utf8.Preamble.Length..];
        // Bytes that are not UTF-8 read as replacement characters; the parser judges the text.
        string text = Utf8.GetString(bytes);
        try
        {
            return new CatalogueCache(text, CatalogueJson.FromJson(text), null);
        }
        catch (JsonMapperException e)
        {
            damage = e.Message;
            return new CatalogueCache(text, null, damage);
        }
    }
}
