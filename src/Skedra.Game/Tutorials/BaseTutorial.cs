using System.Globalization;
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tutorials;

/// <summary>
/// A tutorial as a scene component: registered with the <see cref="TutorialController"/> while enabled,
/// removed when disabled, and initialised on start when <see cref="autoInitialise"/> is set.
/// Life cycle: OnEnable (register) → Start (maybe Init) → ... → OnDisable (remove) → OnDestroy (Unload).
/// </summary>
public abstract class BaseTutorial : Component, ITutorial
{
    /// <summary>Every tutorial message's font size.</summary>
    public const float MESSAGE_FONT_SIZE = 52f;

    public TutorialID tutorialId;
    public bool autoInitialise;
    protected bool isInitialised;
    protected TutorialBaseSave? save;

    /// <summary>The colour that <c>{0}</c> in a message stands for.</summary>
    public Color highlightColor = DefaultHighlight;

    public static readonly Color DefaultHighlight = Color.FromBytes(0xF4, 0x2A, 0x4A);

    public TutorialID TutorialID => tutorialId;
    public bool IsInitialised => isInitialised;
    public abstract bool IsActive { get; }
    public abstract bool IsFinished { get; }
    public abstract int Progress { get; }

    public abstract void Init();
    public abstract void StartTutorial();
    public abstract void FinishTutorial();
    public abstract void Unload();

    /// <summary>Teaches a power-up; two of these never run at once.</summary>
    public virtual bool IsPowerUpTutorial => false;

    /// <summary>Starts a tutorial that was held back while another power-up tutorial ran.</summary>
    internal virtual void StartIfWaiting() { }

    /// <summary>The level ended (won or lost) while this tutorial ran: nothing of it may stay over the result page.</summary>
    public virtual void OnLevelEnded() { }

    /// <summary>Play goes on after <see cref="OnLevelEnded"/> (a revive): an unfinished tutorial picks up again.</summary>
    public virtual void OnLevelResumed() { }

    /// <summary>The message with <c>{0}</c> replaced by the highlight colour as a hex colour ("#F42A4A").</summary>
    public string FormatMessage(string message) => string.Format(CultureInfo.InvariantCulture, message, highlightColor.ToHex());

    /// <summary>Fetches (and creates on first use) this tutorial's saved record.</summary>
    protected TutorialBaseSave LoadSave() => save ??= SaveController.GetSaveObject<TutorialBaseSave>(TutorialBaseSave.KeyFor(tutorialId)) ?? new TutorialBaseSave();

    protected override void OnEnable() => TutorialController.RegisterTutorial(this);

    protected override void Start()
    {
        if (autoInitialise && !isInitialised) Init();
    }

    protected override void OnDisable() => TutorialController.RemoveTutorial(this);

    protected override void OnDestroy()
    {
        if (isInitialised) Unload();
    }
}
