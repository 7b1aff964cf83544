using System.Text.Json;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;
using Spadework.Game.Expert;

namespace Spadework.Ui;

/// <summary>How large the cards are drawn: as the table has room for them at the usual size, or larger where a wide window leaves room.</summary>
public enum CardSize
{
    Normal,
    Large,
}

/// <summary>
/// The settings kept across runs. <paramref name="Others"/> are the keys this version does not know, as their raw
/// JSON, kept so that a newer version's settings survive an older one's write.
/// </summary>
public sealed record StoredSettings(bool FourColourDeck, int CardBack, int Felt, CardSize CardSize, IReadOnlyList<KeyValuePair<string, string>> Others)
{
    public static readonly StoredSettings Defaults = new(false, 0, 0, CardSize.Normal, Array.Empty<KeyValuePair<string, string>>());

    /// <summary>How the computer seats play.</summary>
    public PlayLevel Opponents { get; init; } = PlayLevel.Standard;
}

/// <summary>
/// The player's own settings that outlive a run, in "settings.json" in the data folder:
/// {"fourColourDeck":false,"cardBack":0,"felt":0,"cardSize":"normal","opponents":"standard"}. Written atomically under the file's lock;
/// what does not read in a damaged file (a key with a value of the wrong kind, say) takes its default, with one log
/// line, and the damaged file is kept aside. Keys this version does not know stay in the file. The sound switches
/// and the volume are not kept: every start begins with effects on, music off.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    private const long MaxBytes = 64 * 1024;

    public const string FourColourDeckKey = "fourColourDeck", CardBackKey = "cardBack", FeltKey = "felt", CardSizeKey = "cardSize", OpponentsKey = "opponents";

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

    /// <summary>The card back's design, from 0.</summary>
    public int CardBack => file.Value.CardBack;

    /// <summary>The felt's colour, from 0.</summary>
    public int Felt => file.Value.Felt;

    public CardSize CardSize => file.Value.CardSize;

    public void SetFourColourDeck(bool on) => file.Update(s => s with { FourColourDeck = on });

    public void SetCardBack(int design) => file.Update(s => s with { CardBack = Math.Max(0, design) });

    public void SetFelt(int colour) => file.Update(s => s with { Felt = Math.Max(0, colour) });

    public void SetCardSize(CardSize size) => file.Update(s => s with { CardSize = size });

    /// <summary>How the computer seats play: "standard" or "expert" in the file.</summary>
    public PlayLevel Opponents => file.Value.Opponents;

    public void SetOpponents(PlayLevel level) => file.Update(s => s with { Opponents = level });

    public bool Flush(TimeSpan timeout) => file.Flush(timeout);

    public static byte[] Write(bool fourColourDeck) => new Codec().Encode(StoredSettings.Defaults with { FourColourDeck = fourColourDeck });

    private sealed class Codec : IDataCodec<StoredSettings>
    {
        public StoredSettings Empty => StoredSettings.Defaults;

        public byte[] Encode(StoredSettings value)
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteBoolean(FourColourDeckKey, value.FourColourDeck);
                json.WriteNumber(CardBackKey, value.CardBack);
                json.WriteNumber(FeltKey, value.Felt);
                json.WriteString(CardSizeKey, value.CardSize == CardSize.Large ? "large" : "normal");
                json.WriteString(OpponentsKey, value.Opponents == PlayLevel.Expert ? "expert" : "standard");
                foreach (var (key, raw) in value.Others)
                {
                    json.WritePropertyName(key);
                    json.WriteRawValue(raw);
                }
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
                var spoilt = new List<string>();
                var others = new List<KeyValuePair<string, string>>();
                foreach (var property in root.EnumerateObject())
                {
                    var value = property.Value;
                    switch (property.Name)
                    {
                        case FourColourDeckKey:
                            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings = settings with { FourColourDeck = value.GetBoolean() };
                            else spoilt.Add("\"fourColourDeck\" is not true or false");
                            break;
                        case CardBackKey:
                            if (Choice(value) is int back) settings = settings with { CardBack = back };
                            else spoilt.Add("\"cardBack\" is not a whole number from 0");
                            break;
                        case FeltKey:
                            if (Choice(value) is int felt) settings = settings with { Felt = felt };
                            else spoilt.Add("\"felt\" is not a whole number from 0");
                            break;
                        case CardSizeKey:
                            string? size = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                            if (size is "normal" or "large") settings = settings with { CardSize = size == "large" ? CardSize.Large : CardSize.Normal };
                            else spoilt.Add("\"cardSize\" is not \"normal\" or \"large\"");
                            break;
                        case OpponentsKey:
                            string? level = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                            if (level is "standard" or "expert") settings = settings with { Opponents = level == "expert" ? PlayLevel.Expert : PlayLevel.Standard };
                            else spoilt.Add("\"opponents\" is not \"standard\" or \"expert\"");
                            break;
                        default:
                            others.Add(new(property.Name, value.GetRawText()));
                            break;
                    }
                }
                settings = settings with { Others = others };
                if (spoilt.Count > 0) damage = string.Join("; ", spoilt);
                if (reader.Read()) damage = "text follows the object";
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                damage = LogText.Printable(e.Message);
            }
            return settings;
        }

        private static int? Choice(JsonElement value) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= 0 ? n : null;
    }
}
