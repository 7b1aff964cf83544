using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.SceneSetup;

namespace Spadework.Ui;

/// <summary>
/// Keeps the trick just taken (its four cards in play order, who played which, who took it) and shows it on
/// the last-trick panel, an ordinary overlay: it opens only when nothing else is open, the back key closes it,
/// and it closes by itself when the next card is played. A continued game brings its last trick and the cards of
/// the trick under way back with its table.
/// </summary>
public sealed class LastTrickView : Component
{
    private static readonly string[] Ordinals = { "1st", "2nd", "3rd", "4th" };

    private readonly List<(int Seat, Texture? Face)> pending = new(4);
    private (int Seat, Texture? Face)[]? last;
    private int lastWinner;
    private ZebGameManager? lastGame;

    public LastTrickPanel.Parts panel = null!;

    /// <summary>The trick just taken in the running game: seats and faces in play order, and the seat that took it.</summary>
    public (IReadOnlyList<(int Seat, Texture? Face)> Plays, int Winner)? Last =>
        last != null && lastGame != null && lastGame == ZebGameManager.instance && lastGame.GameObject.IsAlive
            ? (last, lastWinner)
            : null;

    public bool IsOpen => UIManager.currentlyActivePanel == panel.Panel;

    protected override void Awake()
    {
        TableEvents.HandsSorted += OnHandsSorted;
        TableEvents.CardPlayed += OnCardPlayed;
        TableEvents.TrickCollected += OnTrickCollected;
        TableEvents.TableRestored += OnTableRestored;
    }

    protected override void OnDestroy()
    {
        TableEvents.HandsSorted -= OnHandsSorted;
        TableEvents.CardPlayed -= OnCardPlayed;
        TableEvents.TrickCollected -= OnTrickCollected;
        TableEvents.TableRestored -= OnTableRestored;
    }

    /// <summary>A trick cut short by leaving the table never counts in the next game.</summary>
    private void OnHandsSorted(ZebGameManager game) => pending.Clear();

    /// <summary>Opens the panel when a trick has been taken in this game and no other overlay is open.</summary>
    public void Open()
    {
        Debug.Log("OpenLastTrickPanel Called");
        if (Last is not { } trick || !CanvasUIScript.instance.GameUIPanel.ActiveInHierarchy) return;
        if (!UIManager.OpenIfNoneOpen(panel.Panel)) return;
        Fill(trick.Plays, trick.Winner);
    }

    private void Fill(IReadOnlyList<(int Seat, Texture? Face)> plays, int winner)
    {
        for (int order = 0; order < plays.Count; order++)
        {
            var (seat, face) = plays[order];
            var card = panel.Cards[seat];
            card.Face.Texture = face;
            MiniCard.MarkWinner(card, seat == winner);
            string name = TableTemplate.SeatNames[seat];
            panel.Labels[seat].Text = (order == 0 ? name + " led" : name + ", " + Ordinals[order]);
        }
        panel.Headline.Text = winner == 0 ? "You took the trick" : TableTemplate.SeatNames[winner] + " took the trick";
    }

    private void OnCardPlayed(int seat, GameObject card)
    {
        if (pending.Count == 4) pending.Clear();
        if (pending.Count == 0 && IsOpen && panel.Panel.ActiveSelf) UIManager.instance.CloseCurrentlyActivedPanel();
        pending.Add((seat, FaceOf(card)));
    }

    private static Texture? FaceOf(GameObject card) => card.GetComponent<Card>()?.cardSprite?.Texture;

    private void OnTableRestored(ZebGameManager game)
    {
        pending.Clear();
        // The trick under way counts its cards from the table; four there have just been taken.
        if (game.throwedCardList.Count < 4)
            foreach (var card in game.throwedCardList) pending.Add((Card.Of(card).Owner.playerId, FaceOf(card)));
        if (game.LastTaken is not { } taken) return;
        last = taken.Plays.Select(p => (p.Seat, FaceOf(ZebGameManager.CardObject(p.Card)))).ToArray();
        lastWinner = taken.Winner;
        lastGame = game;
    }

    private void OnTrickCollected(int winner)
    {
        if (pending.Count != 4)
        {
            pending.Clear();
            return;
        }
        last = pending.ToArray();
        lastWinner = winner;
        lastGame = ZebGameManager.instance;
        pending.Clear();
    }
}
