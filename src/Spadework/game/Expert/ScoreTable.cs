using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>The round score of every bid and trick count, worked out once by <see cref="ScoreRule"/>.</summary>
public static class ScoreTable
{
    private static readonly float[,] Scores = Build();

    public static float Of(int bid, int tricks) => Scores[bid, tricks];

    private static float[,] Build()
    {
        var table = new float[14, 14];
        for (int b = 1; b <= 13; b++)
            for (int t = 0; t <= 13; t++) table[b, t] = ScoreRule.Score(b, t);
        return table;
    }
}
