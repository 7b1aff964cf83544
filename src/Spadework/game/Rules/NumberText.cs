using System.Globalization;

namespace Spadework.Game.Rules;

/// <summary>
/// How bids, trick counts, scores and totals are written: "." is always the decimal point, whatever the
/// machine's culture, so a score text can be read back as the same number.
/// </summary>
public static class NumberText
{
    /// <summary>The general form: no trailing zeros, no point for whole numbers, at most seven significant digits (3, -4, 3.2, 1.12).</summary>
    public static string Shortest(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Exactly one decimal, rounded (3.0, -4.0, 6.2).</summary>
    public static string Total(float value) => value.ToString("F1", CultureInfo.InvariantCulture);

    public static float Parse(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    public static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A seat's tricks and bid as the table shows them, for example "0/3".</summary>
    public static string TricksOverBid(float tricks, float bid)
    {
        // Written after every trick, for counts and bids that are small whole numbers: each text is made once.
        if (!IsSmallCount(tricks) || !IsSmallCount(bid)) return Shortest(tricks) + "/" + Shortest(bid);
        ref var made = ref smallTricksOverBid[(int)tricks * SmallCounts + (int)bid];
        return made ??= Shortest(tricks) + "/" + Shortest(bid);
    }

    private const int SmallCounts = 16;

    // Strings never change, so two threads that make the same text at once just store equal ones.
    private static readonly string?[] smallTricksOverBid = new string?[SmallCounts * SmallCounts];

    private static bool IsSmallCount(float value) =>
        value >= 0 && value < SmallCounts && value == MathF.Floor(value) && !float.IsNegative(value);
}
