namespace ZarnGames.SaveSystem;

/// <summary>A container file that fails its format or integrity checks.</summary>
public sealed class CryptoHelpException : ApplicationException
{
    public CryptoHelpException(string message) : base(message) { }
}
