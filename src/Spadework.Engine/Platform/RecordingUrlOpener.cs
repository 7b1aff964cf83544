namespace Spadework.Engine.Platform;

/// <summary>For tests: keeps the addresses it would have opened, refusing the same ones the system opener refuses.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();

    public IReadOnlyList<string> Opened => _opened;

    public IReadOnlyList<string> Refused => _refused;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            _refused.Add(url);
            return false;
        }
        _opened.Add(url);
        return true;
    }
}
