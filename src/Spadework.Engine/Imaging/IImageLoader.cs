using Spadework.Engine.Graphics;

namespace Spadework.Engine.Imaging;

/// <summary>Downloads an image from an address.</summary>
public interface IImageLoader
{
    /// <summary>
    /// Starts the download; call it on the main thread. <paramref name="callback"/> runs once, later, on the
    /// main thread: with the decoded texture, or with null when the request failed or the body is not an image.
    /// </summary>
    void Load(string address, Action<Texture?> callback);
}
