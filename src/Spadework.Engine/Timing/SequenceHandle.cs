namespace Spadework.Engine.Timing;

/// <summary>A handle on a running sequence; never null. A reused slot does not confuse an old handle.</summary>
public readonly struct SequenceHandle
{
    private readonly SequenceRunner.Sequence? _sequence;
    private readonly int _generation;

    internal SequenceHandle(SequenceRunner.Sequence sequence)
    {
        _sequence = sequence;
        _generation = sequence.Generation;
    }

    public bool IsRunning => _sequence != null && _sequence.Generation == _generation && _sequence.Running;

    public void Stop()
    {
        if (IsRunning) _sequence!.Running = false;
    }
}
