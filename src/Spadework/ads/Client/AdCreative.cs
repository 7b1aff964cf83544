using Spadework.Engine.Graphics;

namespace Spadework.Ads.Client;

/// <summary>The outcome of one ad load: the built-in test creative, a served image, or why there is none.</summary>
internal sealed record AdCreative(bool IsTest, Texture? Image, string? Failure)
{
    public static readonly AdCreative Test = new(true, null, null);

    public static AdCreative Served(Texture image) => new(false, image, null);

    public static AdCreative Failed(string reason) => new(false, null, reason);

    public bool Succeeded => Failure == null;
}
