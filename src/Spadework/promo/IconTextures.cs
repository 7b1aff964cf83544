using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Imaging;
using Spadework.Engine.Storage;

namespace Spadework.Promo;

/// <summary>
/// Icons read from the icon cache for the panel's items. Reading and decoding run off the frame loop, one icon
/// at a time, and the texture is put in place on the loop afterwards. An icon file's texture is made once and
/// shared by every item that shows it, and all of them together stay within
/// <see cref="IconLimits.TextureBudgetBytes"/>, each counted at what it really holds (<see cref="IconLimits.IconBytes"/>):
/// past it, an item keeps its template's image, and its file is not even decoded.
/// </summary>
internal sealed class IconTextures
{
    private readonly GameEngine _engine;
    private readonly IDebugLog _log;
    private readonly long _budget;
    private readonly Dictionary<string, Texture> _made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<Texture>>> _waiting = new(StringComparer.Ordinal);
    private Task _lane = Task.CompletedTask;

    // Only the lane's work reads and counts these, one icon after another.
    private long _used;
    private bool _budgetReported;

    public IconTextures(GameEngine engine, IDebugLog log, long budgetBytes = IconLimits.TextureBudgetBytes)
    {
        _engine = engine;
        _log = log;
        _budget = budgetBytes;
    }

    /// <summary>Icon files still being read or decoded.</summary>
    public int Pending => _waiting.Count;

    /// <summary>
    /// Reads <paramref name="fileName"/> off the frame loop and, on the loop, hands <paramref name="show"/> its
    /// texture: <paramref name="fresh"/> (made by the caller), with the image's own size, or the one made earlier
    /// for the same file. Nothing comes when the file cannot be read or decoded, or the budget is spent.
    /// </summary>
    public void Load(string fileName, Texture fresh, Action<Texture> show)
    {
        if (_made.TryGetValue(fileName, out var made))
        {
            show(made);
            return;
        }
        if (_waiting.TryGetValue(fileName, out var others))
        {
            others.Add(show);
            return;
        }
        _waiting[fileName] = [show];

        string path = _engine.DataFolder.PathFor(fileName);
        var dispatcher = _engine.Dispatcher;
        var log = _log;
        _lane = _lane.ContinueWith(_ =>
        {
            (int, int, byte[])? decoded = null;
            string? budgetSpent = null;
            try
            {
                decoded = ReadWithinBudget(path, fileName, out budgetSpent);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.LogError($"Icon file {fileName} could not be loaded: {e.Message}");
            }
            dispatcher.Post(() => Decoded(fileName, fresh, decoded, budgetSpent));
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// The icon's pixels, counted against the budget from the size its header gives before a pixel is decoded;
    /// <paramref name="budgetSpent"/> is the line to log the first time an icon does not fit.
    /// </summary>
    private (int Width, int Height, byte[] Pixels)? ReadWithinBudget(string path, string fileName, out string? budgetSpent)
    {
        budgetSpent = null;
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, IconLimits.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Log($"Icon file {fileName} cannot be read: {e.Message}");
            return null;
        }

        // An image the decoder refuses anyway (unreadable, too large) is left to say why.
        long cost = ImageCodec.ReadSize(bytes) is { } size && size.Width <= IconLimits.MaxDimension && size.Height <= IconLimits.MaxDimension
            ? IconLimits.IconBytes(size.Width, size.Height)
            : 0;
        if (cost > 0 && !TryCount(cost, fileName, out budgetSpent)) return null;
        var decoded = ImageCodec.DecodePixels(bytes, _log, IconLimits.MaxDimension);
        if (decoded is not { } image)
        {
            _used -= cost;
            return null;
        }
        if (cost == 0 && !TryCount(IconLimits.IconBytes(image.Width, image.Height), fileName, out budgetSpent)) return null;
        return decoded;
    }

    private bool TryCount(long cost, string fileName, out string? budgetSpent)
    {
        budgetSpent = null;
        if (_used + cost <= _budget)
        {
            _used += cost;
            return true;
        }
        if (!_budgetReported) budgetSpent = $"Icon file {fileName} and later ones keep the default image: the icons shown use {_used} of {_budget} bytes";
        _budgetReported = true;
        return false;
    }

    private void Decoded(string fileName, Texture fresh, (int Width, int Height, byte[] Pixels)? decoded, string? budgetSpent)
    {
        var shows = _waiting[fileName];
        _waiting.Remove(fileName);
        if (budgetSpent != null) _log.Log(budgetSpent);
        if (decoded is not { } image) return;

        fresh.Replace(image.Width, image.Height, image.Pixels);
        _made[fileName] = fresh;
        foreach (var show in shows) show(fresh);
    }
}
