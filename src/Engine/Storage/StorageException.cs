namespace Thessarine.Engine.Storage;

public enum StorageFailure { NotFound, Unreadable, WriteFailed, NotAFile }

/// <summary>A file in the data folder could not be read or written. Callers catch this one type and
/// decide (e.g. start fresh when a save is missing, keep the unreadable file aside).</summary>
public sealed class StorageException : IOException
{
    public StorageException(StorageFailure failure, string path, string message, Exception? inner = null)
        : base(message, inner)
    {
        Failure = failure;
        FilePath = path;
    }

    public StorageFailure Failure { get; }
    public string FilePath { get; }
}
