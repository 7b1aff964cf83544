namespace Spadework.Promo;

/// <summary>A catalogue file that cannot be used; the message says why.</summary>
public sealed class CatalogueFileException : Exception
{
    public CatalogueFileException(string message) : base(message)
    {
    }
}
