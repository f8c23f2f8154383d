using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.PowerUps;

/// <summary>
/// How one power-up works in a level. Activated kinds work in <see cref="Activate"/>; selectable kinds are
/// selected first and then act on a tapped object in <see cref="ApplyToElement"/>. Busy and selection changes
/// mark the button for a redraw.
/// </summary>
public abstract class PUBehavior : Component
{
    private bool isBusy;
    private bool isSelected;

    public PUSettings Settings { get; private set; } = null!;

    /// <summary>The power-up is working; its button ignores presses.</summary>
    public bool IsBusy
    {
        get => isBusy;
        set { isBusy = value; IsDirty = true; }
    }

    public bool IsSelected
    {
        get => isSelected;
        set
        {
            isSelected = value;
            IsDirty = true;
            SelectStateChanged.Raise(value);
        }
    }

    /// <summary>The button must be redrawn.</summary>
    public bool IsDirty { get; private set; } = true;

    public Notification<bool> SelectStateChanged { get; } = new();

    public int Amount => Settings.save?.Amount ?? 0;

    public void SetSettings(PUSettings settings) => Settings = settings;

    public void SetDirty() => IsDirty = true;

    public void OnRedrawn() => IsDirty = false;

    public abstract void Init();

    /// <summary>An activated power-up starts working; true if it did.</summary>
    public abstract bool Activate();

    /// <summary>A selectable power-up acts on what was tapped (null: nothing that can be touched); true if it did.</summary>
    public virtual bool ApplyToElement(object? tapped, Vector3 position) => false;

    public virtual void OnLevelLoaded() { }

    public virtual void OnLevelEnded() { }

    public virtual void OnSelected() => IsSelected = true;

    public virtual void OnDeselected() => IsSelected = false;

    /// <summary>The button is shown in levels.</summary>
    public virtual bool IsActive => true;

    public virtual bool IsSelectable => false;

    public virtual string GetFloatingMessage() => Settings.floatingMessage;

    public virtual PUTimer? GetTimer() => null;

    /// <summary>Every frame while the button shows a running timer.</summary>
    public virtual void OnTimerTick() { }

    /// <summary>The level finished: whatever is running stops.</summary>
    public virtual void ResetBehavior() { }
}
