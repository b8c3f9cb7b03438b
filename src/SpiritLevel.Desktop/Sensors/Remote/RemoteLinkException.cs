namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>A connection to a phone or a board ended; the message is what the status line says about it.</summary>
internal sealed class RemoteLinkException : Exception
{
    public RemoteLinkException(string message) : base(message) { }
}
