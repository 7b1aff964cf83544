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
/// <see cref="IconLimits.TextureBudgetBytes"/>: past it, an item keeps its template's image.
/// </summary>
internal sealed class IconTextures
{
    private readonly GameEngine _engine;
    private readonly IDebugLog _log;
    private readonly long _budget;
    private readonly Dictionary<string, Texture> _made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<Texture>>> _waiting = new(StringComparer.Ordinal);
    private Task _lane = Task.CompletedTask;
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
            try
            {
                decoded = Read(path, fileName, log);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.LogError($"Icon file {fileName} could not be loaded: {e.Message}");
            }
            dispatcher.Post(() => Decoded(fileName, fresh, decoded));
        }, TaskScheduler.Default);
    }

    private static (int Width, int Height, byte[] Pixels)? Read(string path, string fileName, IDebugLog log)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, IconLimits.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Icon file {fileName} cannot be read: {e.Message}");
            return null;
        }
        return ImageCodec.DecodePixels(bytes, log, IconLimits.MaxDimension);
    }

    private void Decoded(string fileName, Texture fresh, (int Width, int Height, byte[] Pixels)? decoded)
    {
        var shows = _waiting[fileName];
        _waiting.Remove(fileName);
        if (decoded is not { } image) return;

        long size = (long)image.Width * image.Height * 4;
        if (_used + size > _budget)
        {
            if (!_budgetReported) _log.Log($"Icon file {fileName} and later ones keep the default image: the icons shown use {_used} of {_budget} bytes");
            _budgetReported = true;
            return;
        }
        _used += size;
        fresh.Replace(image.Width, image.Height, image.Pixels);
        _made[fileName] = fresh;
        foreach (var show in shows) show(fresh);
    }
}
