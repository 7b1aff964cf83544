using System.Globalization;

namespace Spadework.Desktop.Platform;

/// <summary>
/// How much faster than the wall clock the game's clock runs: 1, unless SPADEWORK_GAME_SPEED asks for more (up to
/// 16), so the window tests can play a whole game in a fraction of the time. Every wait and move keeps its length
/// in game seconds; only more of them pass per second.
/// </summary>
public static class GameSpeed
{
    public const string Variable = "SPADEWORK_GAME_SPEED";
    public const float Max = 16f;

    public static float FromEnvironment(Func<string, string?>? getEnv = null) =>
        Parse((getEnv ?? Environment.GetEnvironmentVariable)(Variable));

    public static float Parse(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float speed) && speed >= 1f
            ? MathF.Min(speed, Max)
            : 1f;
}
