using System.Text.Json;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Ui;

/// <summary>The settings kept across runs.</summary>
public sealed record StoredSettings(bool FourColourDeck)
{
    public static readonly StoredSettings Defaults = new(FourColourDeck: false);
}

/// <summary>
/// The player's own settings that outlive a run, in "settings.json" in the data folder: for now the deck's colours,
/// {"fourColourDeck":true}. Written atomically under the file's lock; what does not read in a damaged file takes its
/// default, with one log line, and the damaged file is kept aside. The sound switches and the volume are not kept:
/// every start begins with effects on, music off.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    private const long MaxBytes = 64 * 1024;

    private readonly DataFile<StoredSettings> file;

    /// <param name="batch">Where the write waits for the end of the frame (the engine's); none writes at once.</param>
    public SettingsFile(DataFolder folder, IDebugLog log, WriteBatch? batch = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        file = new DataFile<StoredSettings>(folder.PathFor(FileName), new Codec(), log, "the settings",
            new DataFileOptions { MaxBytes = MaxBytes, Batch = batch },
            (_, reason, keptAs) => $"Settings file {FileName} is damaged ({reason}); using the default settings, the damaged file is kept as {keptAs}");
        file.Load();
    }

    public bool FourColourDeck => file.Value.FourColourDeck;

    public void SetFourColourDeck(bool on) => file.Update(s => s with { FourColourDeck = on });

    public bool Flush(TimeSpan timeout) => file.Flush(timeout);

    public static byte[] Write(bool fourColourDeck) => new Codec().Encode(new StoredSettings(fourColourDeck));

    private sealed class Codec : IDataCodec<StoredSettings>
    {
        public StoredSettings Empty => StoredSettings.Defaults;

        public byte[] Encode(StoredSettings value)
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteBoolean("fourColourDeck", value.FourColourDeck);
                json.WriteEndObject();
            }
            return buffer.ToArray();
        }

        public StoredSettings Decode(ReadOnlySpan<byte> bytes, out string? damage)
        {
            damage = null;
            var settings = StoredSettings.Defaults;
            try
            {
                var reader = new Utf8JsonReader(bytes);
                using var document = JsonDocument.ParseValue(ref reader);
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    damage = "not the settings object";
                    return settings;
                }
                if (root.TryGetProperty("fourColourDeck", out var deck))
                {
                    if (deck.ValueKind is JsonValueKind.True or JsonValueKind.False) settings = settings with { FourColourDeck = deck.GetBoolean() };
                    else damage = "\"fourColourDeck\" is not true or false";
                }
                if (reader.Read()) damage = "text follows the object";
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                damage = LogText.Printable(e.Message);
            }
            return settings;
        }
    }
}
