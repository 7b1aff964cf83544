using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Game.Saving;
using Spadework.SceneSetup;

namespace Spadework.Ui;

/// <summary>
/// The tricks taken in the running round, shown on the last-trick panel, an ordinary overlay: it opens (on the
/// trick just taken) only when nothing else is open, steps back and forth through the round's tricks (Earlier,
/// Later, or Left and Right), the back key closes it, and it closes by itself when the next card is played. The
/// tricks come from the game's value, so a continued game brings them back with its table. Before the round's
/// first trick the previous round's last trick is the one shown; before the game's first there is none.
/// </summary>
public sealed class LastTrickView : Component
{
    private static readonly string[] Ordinals = { "1st", "2nd", "3rd", "4th" };

    public LastTrickPanel.Parts panel = null!;

    private IReadOnlyList<TakenTrick> shownTricks = [];
    private int shown;

    /// <summary>The trick just taken in the running game: seats and faces in play order, and the seat that took it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the scene's view, like its other members.")]
    public (IReadOnlyList<(int Seat, Texture? Face)> Plays, int Winner)? Last
    {
        get
        {
            var tricks = Tricks();
            if (tricks.Count == 0) return null;
            var last = tricks[^1];
            return (last.Plays.Select(p => (p.Seat, FaceOf(p.Card))).ToArray(), last.Winner);
        }
    }

    public bool IsOpen => UIManager.currentlyActivePanel == panel.Panel;

    /// <summary>Whether a trick has been taken in the running game (what the button waits for), without gathering the tricks.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the scene's view, like its other members.")]
    public bool HasLast
    {
        get
        {
            var game = ZebGameManager.instance;
            if (game == null || !game.GameObject.IsAlive) return false;
            if (game.State is not { } state) return game.LastTaken != null;
            return state.Round is { Collected: > 0 } || state.PreviousRound is { Plays.Length: 52 };
        }
    }

    /// <summary>The trick shown, counted from the round's first (0).</summary>
    public int Shown => shown;

    protected override void Awake() => TableEvents.CardPlayed += OnCardPlayed;

    protected override void OnDestroy() => TableEvents.CardPlayed -= OnCardPlayed;

    /// <summary>Opens the panel on the trick just taken when a trick has been taken in this game and no other overlay is open.</summary>
    public void Open()
    {
        Debug.Log("OpenLastTrickPanel Called");
        var tricks = Tricks();
        if (tricks.Count == 0 || !CanvasUIScript.instance.GameUIPanel.ActiveInHierarchy) return;
        if (!UIManager.OpenIfNoneOpen(panel.Panel)) return;
        shownTricks = tricks;
        Show(tricks.Count - 1);
    }

    /// <summary>The trick before (-1) or after (+1) the one shown, while the panel is open.</summary>
    public void Step(int by)
    {
        if (!IsOpen) return;
        int next = Math.Clamp(shown + by, 0, shownTricks.Count - 1);
        if (next != shown) Show(next);
    }

    public void Earlier() => Step(-1);

    public void Later() => Step(+1);

    /// <summary>The running round's tricks in order; before its first, the last trick of the round before.</summary>
    private static IReadOnlyList<TakenTrick> Tricks()
    {
        var game = ZebGameManager.instance;
        if (game == null || !game.GameObject.IsAlive) return [];
        if (game.State is not { } state) return game.LastTaken is { } taken ? [taken] : [];
        var tricks = state.TakenTricks;
        if (tricks.Count > 0) return tricks;
        return state.PreviousRound is { Plays.Length: 52 } before ? [PreviousLast(before)] : [];
    }

    private static TakenTrick PreviousLast(Game.Play.RoundState round)
    {
        var plays = round.Plays.Skip(48).Select(p => new TakenPlay(p.Seat, p.Card)).ToArray();
        int best = Game.Rules.TrickRules.Winner(plays.Select(p => p.Card).ToArray());
        return new TakenTrick(plays, plays[best].Seat);
    }

    private void Show(int index)
    {
        shown = index;
        var trick = shownTricks[index];
        for (int order = 0; order < trick.Plays.Count; order++)
        {
            var (seat, face) = (trick.Plays[order].Seat, FaceOf(trick.Plays[order].Card));
            var card = panel.Cards[seat];
            card.Face.Texture = face;
            MiniCard.MarkWinner(card, seat == trick.Winner);
            string name = TableTemplate.SeatNames[seat];
            panel.Labels[seat].Text = (order == 0 ? name + " led" : name + ", " + Ordinals[order]);
        }
        panel.Headline.Text = trick.Winner == 0 ? "You took the trick" : TableTemplate.SeatNames[trick.Winner] + " took the trick";
        bool latest = index == shownTricks.Count - 1;
        panel.Title.Text = latest ? "Last trick" : $"Trick {index + 1} of {shownTricks.Count}";
        panel.Earlier.GameObject.SetActive(shownTricks.Count > 1);
        panel.Later.GameObject.SetActive(shownTricks.Count > 1);
        panel.Earlier.DrawnDisabled = index == 0;
        panel.Later.DrawnDisabled = latest;
    }

    private static Texture? FaceOf(Game.Rules.CardFace face) => ZebGameManager.CardObject(face).GetComponent<Card>()?.cardSprite?.Texture;

    private void OnCardPlayed(int seat, GameObject card)
    {
        // The panel shows the tricks that were taken: it goes when the next trick begins.
        if (!IsOpen || !panel.Panel.ActiveSelf) return;
        var round = ZebGameManager.instance?.State?.Round;
        if (round == null || round.Plays.Length - round.Collected * 4 <= 1) UIManager.instance.CloseCurrentlyActivedPanel();
    }
}
