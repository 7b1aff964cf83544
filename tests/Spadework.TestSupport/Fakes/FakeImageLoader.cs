using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.Promo;

namespace Spadework.TestSupport.Fakes;

/// <summary>
/// An image loader for tests: each address gives the texture a test set for it, or null. Callbacks run at
/// once, or, while <see cref="Hold"/> is set, when the test calls <see cref="CompleteAll"/>.
/// </summary>
public sealed class FakeImageLoader : IImageLoader
{
    private readonly Dictionary<string, Texture?> _images = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();
    private readonly List<(string Address, Action<Texture?> Callback)> _pending = new();

    public bool Hold { get; set; }

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;

    public int PendingCount => _pending.Count;

    public void Serve(string address, Texture? texture) => _images[address] = texture;

    public void Load(string address, Action<Texture?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _requests.Add(address);
        if (Hold) _pending.Add((address, callback));
        else callback(Lookup(address));
    }

    /// <summary>Answers every held request in the order it came; returns how many.</summary>
    public int CompleteAll()
    {
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var (address, callback) in pending) callback(Lookup(address));
        return pending.Length;
    }

    private Texture? Lookup(string address) => address != null && _images.TryGetValue(address, out var texture) ? texture : null;
}
