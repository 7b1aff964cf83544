using System.Numerics;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup.Layout;

/// <summary>
/// Where the table's small marks go, in pixels: each seat's "leads" tag at its pill and the Hint button by the turn
/// indicator. Each takes the first of a few places by its anchor that is on screen, below the top strip and clear
/// of every hand (the user's with its sunk cards), every pill and the indicator.
/// </summary>
public static class TableMarksPlan
{
    /// <summary>The "leads" tag and the Hint button, in reference units.</summary>
    public static readonly Vector2 TagSize = new(58, 22), HintSize = new(64, 32);

    public static RectF[] LeadTags(TablePlan plan)
    {
        float s = plan.Frame.Scale;
        var tag = TagSize * s;
        float lap = 4f * s, middle = plan.Frame.Width / 2f;
        var tags = new RectF[4];
        for (int i = 0; i < 4; i++)
        {
            var pill = plan.Seats[i].Pill;
            float inward = pill.Center.X < middle ? pill.Right - lap : pill.X + lap - tag.X;
            float outward = pill.Center.X < middle ? pill.X + lap - tag.X : pill.Right - lap;
            tags[i] = FirstClear(plan, i,
                new RectF(pill.Center.X - tag.X / 2f, pill.Y - tag.Y + lap, tag.X, tag.Y),
                new RectF(inward, pill.Y - tag.Y / 2f + lap, tag.X, tag.Y),
                new RectF(pill.Center.X - tag.X / 2f, pill.Bottom - lap, tag.X, tag.Y),
                new RectF(outward, pill.Y - tag.Y / 2f + lap, tag.X, tag.Y),
                // Where nothing outside the pill is free, the tag covers the top of the pill itself.
                new RectF(pill.Center.X - tag.X / 2f, pill.Y, tag.X, tag.Y));
        }
        return tags;
    }

    public static RectF HintButton(TablePlan plan)
    {
        float s = plan.Frame.Scale, m = MathF.Max(2f, 6f * s);
        var size = HintSize * s;
        var at = plan.Indicator;
        return FirstClear(plan, -1,
            new RectF(at.Center.X - size.X / 2f, at.Y - m - size.Y, size.X, size.Y),
            new RectF(at.X - m - size.X, at.Center.Y - size.Y / 2f, size.X, size.Y),
            new RectF(at.Right + m, at.Center.Y - size.Y / 2f, size.X, size.Y),
            new RectF(at.Center.X - size.X / 2f, at.Bottom + m, size.X, size.Y),
            new RectF(at.Center.X - size.X / 2f, at.Y - m - size.Y, size.X, size.Y));
    }

    /// <summary>The first candidate clear of everything; the last one where none is.</summary>
    private static RectF FirstClear(TablePlan plan, int ownPill, params RectF[] candidates)
    {
        for (int c = 0; c < candidates.Length - 1; c++)
            if (Clear(plan, candidates[c], ownPill)) return candidates[c];
        return candidates[^1];
    }

    private static bool Clear(TablePlan plan, RectF box, int ownPill)
    {
        var frame = plan.Frame;
        float strip = frame.TopStrip * frame.Scale;
        if (box.X < 0 || box.Right > frame.Width || box.Y < strip || box.Bottom > frame.Height) return false;
        for (int i = 0; i < 4; i++)
        {
            if (Overlap(box, plan.Seats[i].HandBox(plan.Card, sunk: i == 0 ? TablePlan.SinkSteps * plan.Seats[0].Step : 0f))) return false;
            if (i != ownPill && Overlap(box, plan.Seats[i].Pill)) return false;
        }
        return ownPill < 0 || !Overlap(box, plan.Indicator);
    }

    private static bool Overlap(RectF a, RectF b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };
}
