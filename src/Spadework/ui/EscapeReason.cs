namespace Spadework.Ui;

/// <summary>What confirming the escape panel will do, decided when it opens.</summary>
public enum EscapeReason
{
    /// <summary>On the main menu: end the application.</summary>
    Quit,

    /// <summary>During a game: back to the main menu, the game is lost.</summary>
    Leave,

    /// <summary>During a game: a new game from round 1.</summary>
    Restart,
}
