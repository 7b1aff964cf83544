namespace Spadework.Game.Expert;

/// <summary>How a seat chooses its bids and cards.</summary>
public enum PlayLevel
{
    /// <summary>The bots' fixed rules.</summary>
    Standard,

    /// <summary>The searching engine (<see cref="ExpertPlayer"/>).</summary>
    Expert,
}
