using System.Collections;
using Spadework.Ads;
using Spadework.Engine.Timing;
using Spadework.Game;
using Spadework.Services;

namespace Spadework.Ui;

/// <summary>From round to round, leaving, restarting and quitting, and the sound switches.</summary>
public sealed partial class UIManager
{
    public void CloseUserScorePanel()
    {
        Debug.Log("CloseUserScorePanel");
        if (ZebGameManager.RoundCompleted) StartOtherRound();
        else CloseCurrentlyActivedPanel();
        scorePanel.SetActive(false);
    }

    /// <summary>
    /// Deals the next round. The score panel stays named as the open overlay until the user's bid turn closes it,
    /// so nothing that needs a free screen can start while the new round is being dealt.
    /// </summary>
    public void StartOtherRound()
    {
        Debug.Log("StartOtherRound");
        ZebGameManager.isUserPlacedBid = false;
        ZebGameManager.RoundCompleted = false;
        ZebGameManager.currentPlayerTurn = null;
        ZebGameManager.highThrowedCard = null;
        var game = ZebGameManager.instance;
        game.throwedCardList.Clear();
        foreach (var seat in game.players)
        {
            var player = seat.GetRequiredComponent<PlayerManager>();
            player.myBid = 0;
            player.myBidPoint = 0;
        }
        game.DistributeCardsToPlayer();
    }

    /// <summary>Leaves the running game (to the menu, or into a new one when a restart is pending) or, on the menu, quits.</summary>
    public void EscapeConfirm()
    {
        if (HasLiveShownTable())
        {
            var game = ZebGameManager.instance;
            Game.Saving.GameSteps.Raise(Game.Saving.GameStep.Left);
            game.ResetEverything();
            game.players.Clear();
            gameTableParent!.Destroy();
            gameManager?.Destroy();

            if (!isRestartGame)
            {
                var services = FirebaseManager.instance;
                if (services.isGamePromoReady) services.velmoraGamesButton.GameObject.SetActive(true);
                mainMenuParent.SetActive(true);
                CanvasUIScript.instance.GameUIPanel.SetActive(false);
                AdManager.instance.ShowInterstitial();
                CloseCurrentlyActivedPanel();
                return;
            }

            Debug.Log("RESTART");
            // On this component: the game manager is going away with the old game.
            StartSequence(RestartGameAndPlayAgain());
            CloseCurrentlyActivedPanel();
            return;
        }

        if (mainMenuParent.ActiveInHierarchy) QuitGame();
        CloseCurrentlyActivedPanel();
    }

    /// <summary>The restart: a new game one frame after the old one's objects are gone.</summary>
    public IEnumerator RestartGameAndPlayAgain()
    {
        // The new deck goes into the card container, which is the fresh one only after the old one is destroyed.
        yield return Wait.Seconds(0f);
        Debug.Log("Into RestartGameAndPlayAgain");
        CanvasUIScript.instance.PlayGame();
        isRestartGame = false;
    }

    public void RestartGame()
    {
        if (currentlyActivePanel != null) return;
        Debug.Log("Into RestartGame");
        isRestartGame = true;
        var escapePanel = CanvasUIScript.instance.escapePanel;
        escapePanel.SetActive(true);
        SetActivePanel(escapePanel);
        EscapePanelWording.Apply(escapePanel, EscapeReason.Restart);
    }

    public void RestartGameAftareGameComplete()
    {
        isRestartGame = true;
        EscapeConfirm();
        CloseCurrentlyActivedPanel();
    }

    public void QuitGame()
    {
        Debug.Log("QuitGame Called");
        Engine.Quit();
    }

    public void SoundEffectOnOff()
    {
        isSoundEffectOn = !isSoundEffectOn;
        Debug.Log("Into SoundEffectOnOff = " + (isSoundEffectOn ? "True" : "False"));
    }

    public void SoundMusicOnOff()
    {
        isSoundMusicOn = !isSoundMusicOn;
        Debug.Log("Into SoundMusicOnOff = " + (isSoundMusicOn ? "True" : "False"));
        MusicSwitched?.Invoke();
    }

    /// <summary>Slider value 0 to 100; only the effects' source is affected, and the effects switch is left as it is.</summary>
    public void SetVolume(float value)
    {
        sound.Volume = value / 100f;
        SettingsPanelSync.ShowVolume(CanvasUIScript.instance.settingPanel, value);
    }

    /// <summary>What confirming the escape panel would do now; the panel's wording follows it.</summary>
    internal EscapeReason EscapeReasonNow()
    {
        if (HasLiveShownTable()) return isRestartGame ? EscapeReason.Restart : EscapeReason.Leave;
        return EscapeReason.Quit;
    }

    private bool HasLiveShownTable() => gameTableParent != null && gameTableParent.IsAlive && gameTableParent.ActiveInHierarchy;
}
