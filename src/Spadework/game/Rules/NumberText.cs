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
    public static string TricksOverBid(float tricks, float bid) => Shortest(tricks) + "/" + Shortest(bid);
}
