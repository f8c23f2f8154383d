using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Particles;

/// <summary>
/// The component on a floating-text template. The base form only sets the text and its colour and
/// reports the animation as completed at once; the variants animate.
/// </summary>
public class FloatingTextBaseBehavior : Component
{
    public Text? TextRef { get; set; }
    public Action? OnAnimationCompleted { get; set; }

    public virtual void Activate(string text, float scaleMultiplier, Color color)
    {
        if (TextRef != null)
        {
            TextRef.Value = text;
            TextRef.Color = color;
        }
        InvokeCompleteEvent();
    }

    public void InvokeCompleteEvent() => OnAnimationCompleted?.Invoke();
}
