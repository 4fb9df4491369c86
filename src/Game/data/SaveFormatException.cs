namespace Thessarine.Data;

/// <summary>A save file's content cannot be used (bad Base64, bad cipher length, bad JSON, a key twice).</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
