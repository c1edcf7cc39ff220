namespace Zelvo.Protocol.ModelFiles;

/// <summary>Malformed or truncated model file data (a bad count, a bad string length, bytes missing).</summary>
public sealed class ModelFormatException : Exception
{
    /// <summary>Read position at which the fault was found.</summary>
    public long Offset { get; }

    public ModelFormatException(string message, long offset) : base($"{message} (at byte {offset})")
    {
        Offset = offset;
    }
}
