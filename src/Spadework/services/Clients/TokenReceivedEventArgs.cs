namespace Spadework.Services.Clients;

/// <summary>Carries a registration token. The token is a secret of the device: do not log or store it.</summary>
public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) => Token = token ?? throw new ArgumentNullException(nameof(token));

    public string Token { get; }

    public override string ToString() => nameof(TokenReceivedEventArgs);
}
