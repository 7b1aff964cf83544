using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Imaging;

namespace Spadework.Promo;

/// <summary>
/// The icon downloads of a catalogue read from the database: at most <see cref="IconLimits.ConcurrentDownloads"/>
/// at once, whatever the catalogue holds, and one download per icon file however many games share it. A
/// download's slot is free again only once its file is written, and the PNG encoding and the write run off the
/// frame loop, so neither the loop nor memory grows with the catalogue.
/// </summary>
internal sealed class IconDownloads
{
    private readonly GameEngine _engine;
    private readonly Func<IImageLoader> _loader;
    private readonly IDebugLog _log;
    private readonly int _maxConcurrent;
    private readonly Dictionary<string, Download> _byFile = new(StringComparer.Ordinal);
    private readonly Queue<Download> _waiting = new();
    private int _running;

    public IconDownloads(GameEngine engine, Func<IImageLoader> loader, IDebugLog log, int maxConcurrent = IconLimits.ConcurrentDownloads)
    {
        _engine = engine;
        _loader = loader;
        _log = log;
        _maxConcurrent = maxConcurrent;
    }

    /// <summary>Downloads under way or waiting.</summary>
    public int Pending => _byFile.Count;

    /// <summary>
    /// Puts the icon at <paramref name="iconUrl"/> into <paramref name="fileName"/>. A game whose file is already on
    /// its way joins that download; <paramref name="onNoImage"/> runs for each game when the download brings nothing.
    /// </summary>
    public void Request(string fileName, string iconUrl, Action onNoImage)
    {
        if (_byFile.TryGetValue(fileName, out var existing))
        {
            existing.Waiters.Add(onNoImage);
            return;
        }
        var download = new Download(fileName, iconUrl);
        download.Waiters.Add(onNoImage);
        _byFile[fileName] = download;
        _waiting.Enqueue(download);
        StartWaiting();
    }

    private void StartWaiting()
    {
        while (_running < _maxConcurrent && _waiting.TryDequeue(out var download))
        {
            _running++;
            try
            {
                _loader().Load(download.Url, texture => Arrived(download, texture));
            }
            catch (Exception e)
            {
                _log.LogError("Icon download could not start: " + e.Message);
                Arrived(download, null);
            }
        }
    }

    private void Arrived(Download download, Texture? texture)
    {
        if (texture != null && (texture.Width > IconLimits.MaxDimension || texture.Height > IconLimits.MaxDimension))
        {
            _log.Log($"Icon for {download.FileName} refused: {texture.Width}x{texture.Height} is larger than {IconLimits.MaxDimension}x{IconLimits.MaxDimension}");
            texture = null;
        }
        if (texture == null)
        {
            foreach (var onNoImage in download.Waiters) onNoImage();
            Finished(download);
            return;
        }

        var folder = _engine.DataFolder;
        var dispatcher = _engine.Dispatcher;
        Task.Run(() =>
        {
            try
            {
                folder.WriteAllBytes(download.FileName, ImageCodec.EncodePng(texture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                _log.LogError($"Could not write icon file {download.FileName}: {e.Message}");
            }
        }).ContinueWith(_ => dispatcher.Post(() => Finished(download)), TaskScheduler.Default);
    }

    private void Finished(Download download)
    {
        _byFile.Remove(download.FileName);
        _running--;
        StartWaiting();
    }

    private sealed record Download(string FileName, string Url)
    {
        public List<Action> Waiters { get; } = new();
    }
}
