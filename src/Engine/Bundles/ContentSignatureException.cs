namespace GameShell.Engine.Bundles;

/// <summary>A signed content list was refused; the message is the reason, fit for the player's banner.</summary>
public sealed class ContentSignatureException : Exception
{
    public ContentSignatureException()
    {
    }

    public ContentSignatureException(string message)
        : base(message)
    {
    }

    public ContentSignatureException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
