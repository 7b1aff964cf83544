namespace Spadework.Engine.Json;

/// <summary>JSON text that could not be read into the requested type.</summary>
public sealed class JsonMapperException : Exception
{
    public JsonMapperException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}
