namespace Skedra.Engine;

/// <summary>Anything a routine can wait on by polling once per frame (scene loads, web requests...).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Wait for a number of seconds of game time (stands still at time scale 0). Safe to reuse.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for a number of seconds of real time, whatever the time scale. Safe to reuse.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitable
{
    public bool IsDone => condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitable
{
    public bool IsDone => !condition();
}

/// <summary>Wait until the fixed step that follows.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Wait until <see cref="Done"/> is called (hand <see cref="Callback"/> to an asynchronous API).</summary>
public sealed class WaitForCallback : IWaitable
{
    public bool IsDone { get; private set; }
    public void Done() => IsDone = true;
    public Action Callback => Done;
}

/// <summary>Wait for a callback that delivers a value.</summary>
public sealed class WaitForCallback<T> : IWaitable
{
    public bool IsDone { get; private set; }
    public T? Result { get; private set; }
    public void Done(T value) { Result = value; IsDone = true; }
    public Action<T> Callback => Done;
}

/// <summary>Shorthands for yields inside routines: <c>yield return Wait.Seconds(1)</c>.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(float s) => new(s);
    public static WaitForRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}
