namespace Spadework.Desktop.Platform;

/// <summary>
/// Tells when the window's placement has settled after a change: a resize or a move has ended (the placement
/// stayed the same for <see cref="SettleSeconds"/>), or full screen was toggled. The frame loop hands each settled
/// placement on to be saved, so a game killed later still opens at the size and place the player chose; a drag
/// that goes through a hundred sizes is saved once, at its end.
/// </summary>
public sealed class PlacementWatch
{
    /// <summary>How long a placement must stay unchanged to count as where the player left the window.</summary>
    public const double SettleSeconds = 0.5;

    private WindowPlacement? _seen, _handedOn;
    private double _changedAt;

    /// <summary>
    /// Looks at the placement at <paramref name="now"/> (seconds on any steady clock); returns it once it has settled
    /// after differing from the one last returned. The first look only takes note: the window opened there.
    /// </summary>
    public WindowPlacement? Look(double now, WindowPlacement current)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (_seen == null)
        {
            _seen = _handedOn = current;
            return null;
        }
        if (current != _seen)
        {
            _seen = current;
            _changedAt = now;
            return null;
        }
        if (_seen == _handedOn || now - _changedAt < SettleSeconds) return null;
        _handedOn = _seen;
        return _handedOn;
    }

    /// <summary>Seconds from <paramref name="now"/> until a changed placement settles; null while none waits to.</summary>
    public double? SettlesIn(double now) => _seen != null && _seen != _handedOn ? Math.Max(0, _changedAt + SettleSeconds - now) : null;
}
