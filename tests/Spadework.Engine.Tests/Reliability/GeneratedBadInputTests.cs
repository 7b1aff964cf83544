/*
 * Feeds generated variations of valid input to the preference store, the JSON mapper and the image
 * decoder. Each test builds one valid document, lets BadInput.Damaged derive byte arrays from it
 * and checks, for BadInput.Cases of them, rules that hold whether or not the bytes can still be
 * read. An exception the test does not expect fails the case.
 */
using System.Text;
using CsCheck;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.Engine.Json;
using Spadework.Engine.Storage;
using Spadework.Engine.Tests.Json;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Reliability;

/// <summary>Thousands of generated damaged inputs for the engine's readers: none may crash, hang or write elsewhere.</summary>
public class GeneratedBadInputTests
{
    [Fact]
    public void Damaged_preference_files_keep_what_parses_are_kept_aside_and_never_throw()
    {
        var valid = Encoding.UTF8.GetBytes("{\"prefs_totalGames\":12,\"prefs_winGames\":3,\"prefs_highestBid\":7}");
        var folder = Path.Combine(Path.GetTempPath(), "spadework-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "preferences.json");
        try
        {
            // The cases share one file and one folder, so they must run one after another; hence
            // threads is 1 at the end of this call.
            BadInput.Damaged(valid).Sample(bytes =>
            {
                File.WriteAllBytes(path, bytes);
                var log = new CapturingLog();
                var store = new PreferenceStore(path, log);
                int games = store.GetInt("prefs_totalGames");
                bool intact = bytes.AsSpan().SequenceEqual(valid);
                // The generator may hand back the valid bytes unchanged, and then the value has to
                // be read exactly.
                if (intact) Assert.Equal(12, games);
                // Either the file was readable as it stands, or it was reported once and kept aside whole.
                Assert.True(log.Lines.Count <= 1);
                var kept = Directory.GetFiles(folder, "preferences.json.damaged-*");
                // One log line goes with one kept copy, and no line with no copy, so nothing is
                // set aside silently or reported without being kept.
                Assert.Equal(log.Lines.Count, kept.Length);
                foreach (var copy in kept)
                {
                    // The copy must hold the damaged bytes unchanged. It is then deleted, so the
                    // next case counts its own copies from zero.
                    Assert.Equal(bytes, File.ReadAllBytes(copy));
                    File.Delete(copy);
                }
                // Saving has to work after damage too, and a new store must read the saved value
                // back.
                store.SetInt("prefs_totalGames", games + 1);
                Assert.Equal(games + 1, new PreferenceStore(path, new CapturingLog()).GetInt("prefs_totalGames"));
                // The exact listing also proves that no temp file is left behind after the write.
                Assert.Equal(new[] { "preferences.json", "preferences.json.lock" },
                    Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
            }, iter: BadInput.Cases, threads: 1);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // Fields spelled as the JSON members they map, and set only by the mapper (the initial values say so).
#pragma warning disable IDE1006, CA1805
    internal sealed class Catalogue
    {
        public long adVersion = 0;
        public List<Entry>? velmoragames = null;
    }

    internal sealed class Entry
    {
        public string? game_icon_url = null;
        public string? game_name = null;
        public string? game_playstore_url = null;
    }
#pragma warning restore IDE1006, CA1805

    [Fact]
    public void Damaged_catalogue_json_parses_or_fails_with_the_mappers_own_error()
    {
        var valid = Encoding.UTF8.GetBytes(
            "{\"adVersion\":3,\"velmoragames\":[{\"game_icon_url\":\"http://a/i.png\",\"game_name\":\"Card Duel\",\"game_playstore_url\":\"https://s/1\"}," +
            "{\"game_icon_url\":\"http://a/j.png\",\"game_name\":\"Rummy\",\"game_playstore_url\":\"https://s/2\"}]}");
        BadInput.Damaged(valid).Sample(bytes =>
        {
            // Bytes that are not valid UTF-8 become replacement characters here instead of
            // throwing, so the mapper is the one that judges the damaged text.
            var text = Encoding.UTF8.GetString(bytes);
            try
            {
                var catalogue = JsonMapper.FromJson(text, TestJson.Catalogue);
                // A failed assertion is not a JsonMapperException, so the catch below does not
                // swallow it; the same goes for other exception types from the mapper.
                Assert.NotNull(catalogue);
                // Whatever parsed must map back to compact JSON again.
                Assert.DoesNotContain("\n", JsonMapper.ToJson(catalogue, TestJson.Catalogue));
            }
            catch (JsonMapperException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }, iter: BadInput.Cases);
    }

    [Fact]
    public void Damaged_image_bytes_decode_to_nothing_or_to_a_bounded_texture()
    {
        // A real 24 by 16 PNG is the starting point, so light damage still gets past the first
        // checks of the decoder.
        var png = ImageCodec.EncodePng(ImageCodec.CreateSolid(24, 16, new Color(0.2f, 0.6f, 0.3f)));
        BadInput.Damaged(png).Sample(bytes =>
        {
            var log = new CapturingLog();
            var texture = ImageCodec.Decode(bytes, log);
            if (texture == null)
            {
                // A null result needs a logged reason.
                Assert.NotEmpty(log.Lines);
                return;
            }
            // Damage can hit the size fields in the header, so the decoded size has to stay within
            // the codec's limit whatever the file claims.
            Assert.InRange(texture.Width, 1, ImageCodec.MaxDimension);
            Assert.InRange(texture.Height, 1, ImageCodec.MaxDimension);
            // Four bytes per pixel: the undamaged image gives 24 * 16 * 4 = 1536. A shorter array
            // would let later reads run past its end.
            Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels!.Length);
        }, iter: BadInput.Cases);
    }
}
