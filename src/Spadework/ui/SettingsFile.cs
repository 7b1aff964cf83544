using System.Text;
using System.Text.Json;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Ui;

/// <summary>
/// The player's own settings that outlive a run, in "settings.json" in the data folder: for now the deck's colours,
/// {"fourColourDeck":true}. Written atomically under the file's lock; a damaged file reads as the defaults, with
/// one log line. The sound switches and the volume are not kept: every start begins with effects on, music off.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    private const long MaxBytes = 64 * 1024;

    private readonly LockedFileWriter writer;

    public SettingsFile(DataFolder folder, IDebugLog log)
    {
        writer = new LockedFileWriter(folder.PathFor(FileName), MaxBytes, log, "the settings");
        FourColourDeck = Load(folder, log);
    }

    public bool FourColourDeck { get; private set; }

    public void SetFourColourDeck(bool on)
    {
        FourColourDeck = on;
        writer.Update(_ => Write(on));
    }

    public bool Flush(TimeSpan timeout) => writer.Flush(timeout);

    public static byte[] Write(bool fourColourDeck)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteBoolean("fourColourDeck", fourColourDeck);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static bool Load(DataFolder folder, IDebugLog log)
    {
        try
        {
            if (!folder.Exists(FileName)) return false;
            using var document = JsonDocument.Parse(folder.ReadAllBytes(FileName, MaxBytes));
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (!document.RootElement.TryGetProperty("fourColourDeck", out var deck)) return false;
                if (deck.ValueKind is JsonValueKind.True or JsonValueKind.False) return deck.GetBoolean();
            }
            log.LogError($"Settings file {FileName} is damaged (not the settings object); using the default settings");
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.LogError($"Settings file {FileName} is damaged ({LogText.Printable(e.Message)}); using the default settings");
        }
        return false;
    }
}
