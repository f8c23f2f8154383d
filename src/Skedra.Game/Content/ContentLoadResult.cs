namespace Skedra.Game.Content;

/// <summary>Loaded content, or the faults that kept it from loading. Never both: content with a fault is not handed out.</summary>
public sealed class ContentLoadResult<T> where T : class
{
    private ContentLoadResult(T? value, IReadOnlyList<string> errors)
    {
        Value = value;
        Errors = errors;
    }

    public T? Value { get; }

    /// <summary>Each names the file, the entry and the field at fault.</summary>
    public IReadOnlyList<string> Errors { get; }

    public bool Succeeded => Value is not null;

    public static ContentLoadResult<T> Success(T value) => new(value, []);

    public static ContentLoadResult<T> Failure(IReadOnlyList<string> errors) => new(null, errors);
}
