namespace Skedra.Engine;

/// <summary>Outcome of <see cref="NativeBridge.CallStatic"/>: a value, or an error text.</summary>
public readonly record struct NativeCallResult(bool Success, object? Value, string Error)
{
    public static NativeCallResult Ok(object? value) => new(true, value, "");
    public static NativeCallResult Fail(string error) => new(false, null, error);

    /// <summary>The value as T, or the fallback when the call failed or returned something else.</summary>
    public T? ValueAs<T>(T? fallback = default) => Success && Value is T t ? t : fallback;
}
