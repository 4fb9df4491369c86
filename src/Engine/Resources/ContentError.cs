namespace Thessarine.Engine.Resources;

/// <summary>One defect in a content file: which file, where in its JSON, and what to do about it.</summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File} at {JsonPath}: {Message}";
}

/// <summary>Content that cannot be used as written.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(string.Join(Environment.NewLine, errors.Select(e => e.ToString())))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
