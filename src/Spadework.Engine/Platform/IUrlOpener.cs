namespace Spadework.Engine.Platform;

/// <summary>Opens an address outside the app, such as a store page in the browser.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed over; false when it was refused or could not be opened.</summary>
    bool Open(string url);
}
