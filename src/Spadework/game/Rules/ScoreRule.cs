namespace Spadework.Game.Rules;

/// <summary>
/// A round's score from bid B and tricks T: a miss costs B; a made bid earns B, with the tricks over it written
/// after the decimal point ("3.2" for 3 bid and 5 taken, "1.12" for 1 bid and 13 taken).
/// </summary>
public static class ScoreRule
{
    /// <summary>The text that is read back as the score of a made bid; null for a missed bid.</summary>
    public static string? MadeText(float bid, float tricks)
    {
        if (tricks < bid) return null;
        if (tricks > bid) return NumberText.Shortest(bid) + "." + NumberText.Shortest(tricks - bid);
        return NumberText.Shortest(tricks) + "." + "0";
    }

    public static float Score(float bid, float tricks)
    {
        string? text = MadeText(bid, tricks);
        return text == null ? -bid : NumberText.Parse(text);
    }
}
