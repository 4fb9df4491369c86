namespace Thessarine.Data;

/// <summary>Whole-file access to the persistent data folder, as the save layer needs it.</summary>
public interface ISaveStorage
{
    /// <summary>The persistent data folder.</summary>
    string Root { get; }
    bool Exists(string path);
    /// <summary>Throws an <see cref="IOException"/> when the file is missing or unreadable.</summary>
    string ReadAllText(string path);
    /// <summary>Replaces the file as a whole: written beside it, then renamed over it.</summary>
    void WriteAllText(string path, string text);
    /// <summary>Moves the file to <paramref name="path"/> + <paramref name="suffix"/>; returns the new path.</summary>
    string KeepAside(string path, string suffix);
}
