namespace Skedra.Game.Frame.Tweening;

/// <summary>A parameterless, multicast callback (completion listeners, timed callbacks, delayed calls).</summary>
public delegate void SimpleCallback();
