using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;
using Skedra.Game.Frame.UI;
using Skedra.Game.Progression.Currencies;
using Skedra.Game.PowerUps.UI;

namespace Skedra.Game.PowerUps;

/// <summary>
/// The player's power-ups: the registry in database order, owning and buying them, the exclusive selection,
/// using activated kinds and applying selectable ones to a tapped block, and the game page's button strip.
/// Its state belongs to the game (a service of the <see cref="GameContext"/>); the behaviours belong to the scene.
/// </summary>
[StaticUnload]
public static class PUController
{
    private static PUState State => GameContext.Current.Service<PUState>();

    public const string HOLDER_NAME = "[POWER UPS]";
    public const string PURCHASE_REASON = "PUPurchase";
    public const string CLOUD_SAVE_REASON = "pu_purchase";

    /// <summary>The settings in force; set by the "Power Ups" start-up module (or a test).</summary>
    public static PUDatabase? Database { get => State.database; set => State.database = value; }

    public static IReadOnlyList<PUBehavior> ActivePowerUps => State.activePowerUps;

    public static PUBehavior? SelectedPU => State.selected;

    /// <summary>The game page's button strip; none in the menu.</summary>
    public static PUUIController? PowerUpsUIController => State.strip;

    /// <summary>Raised with the type after every successful use.</summary>
    public static Notification<PUType> Used => State.used;

    /// <summary>Raised when a level is won, lost or left, after the behaviours heard it.</summary>
    public static Notification LevelEnded => State.levelEnded;

    /// <summary>Starts the level clock (a power-up choice is the first action); the game flow plugs it in.</summary>
    public static Action? ActivateGame { get => State.activateGame; set => State.activateGame = value; }

    /// <summary>Asks for the cloud copy to be refreshed; the game flow plugs it in.</summary>
    public static Action<string>? MarkCloudSaveDirty { get => State.markCloudSaveDirty; set => State.markCloudSaveDirty = value; }

    /// <summary>Opens the store when a purchase lacks the money; none while the game has no store page in the level.</summary>
    public static Action? OpenStore { get => State.openStore; set => State.openStore = value; }

    /// <summary>Opens the purchase panel for a power-up (a button with none left); the pages plug it in.</summary>
    public static Action<PUSettings>? OpenPurchasePanel { get => State.openPurchasePanel; set => State.openPurchasePanel = value; }

    public static void UnloadStatic()
    {
        var state = State;
        state.activePowerUps.Clear();
        state.powerUpsLink.Clear();
        state.selected = null;
        state.strip = null;
        state.builtStrip = null;
        state.holder = null;
        state.used.Clear();
        state.levelEnded.Clear();
        state.activateGame = null;
        state.markCloudSaveDirty = null;
        state.openStore = null;
        state.openPurchasePanel = null;
    }

    // ---- set-up ----

    /// <summary>Builds the scene's behaviours, one per settings entry in database order, each with its save record; hidden until <see cref="InitBehaviors"/>.</summary>
    public static void Init()
    {
        var state = State;
        state.activePowerUps.Clear();
        state.powerUpsLink.Clear();
        state.selected = null;
        state.strip = null;
        if (state.holder is { IsDestroyed: false }) SceneObject.Destroy(state.holder);
        state.holder = new SceneObject(HOLDER_NAME);
        if (state.database == null)
        {
            Log.Warning("[Power Ups]: no power-up settings are loaded; the level plays without power-ups.");
            return;
        }
        foreach (var settings in state.database.powerUps)
        {
            AttachSave(settings);
            settings.Init();
            var behavior = settings.CreateBehavior(state.holder);
            behavior.SetSettings(settings);
            state.activePowerUps.Add(behavior);
            state.powerUpsLink[settings.Type] = behavior;
            behavior.SceneObject.SetActive(false);
        }
    }

    /// <summary>Game page only, after <see cref="Init"/>: the behaviours come alive and the page's strip gets its buttons.</summary>
    public static void InitBehaviors()
    {
        var state = State;
        foreach (var behavior in state.activePowerUps)
        {
            behavior.SceneObject.SetActive(true);
            behavior.Init();
        }
        state.strip = state.builtStrip is { IsDestroyed: false } built ? built : null;
        state.strip?.Init();
    }

    /// <summary>The game page's strip announces itself when built (before the flow sets the power-ups up).</summary>
    internal static void RegisterStrip(PUUIController strip) => State.builtStrip = strip;

    internal static void ForgetStrip(PUUIController strip)
    {
        var state = State;
        if (state.builtStrip == strip) state.builtStrip = null;
        if (state.strip == strip) state.strip = null;
    }

    private static void AttachSave(PUSettings settings)
    {
        var save = SaveController.GetSaveObject<PUSave>(PUSave.KeyFor(settings.Type)) ?? new PUSave();
        if (save.Amount == PUSave.NEW_RECORD) save.Amount = settings.defaultAmount;
        settings.save = save;
    }

    // ---- the level ----

    /// <summary>A level starts: the strip shows the buttons for its number (counted from 1) and the behaviours hear it.</summary>
    public static void OnLevelLoaded(int levelIndex)
    {
        State.strip?.OnLevelStarted(levelIndex + 1);
        foreach (var behavior in State.activePowerUps.ToArray()) behavior.OnLevelLoaded();
    }

    /// <summary>A level was won, lost or left: nothing stays selected, the behaviours stop.</summary>
    public static void OnLevelEnded()
    {
        UnselectPowerUp();
        foreach (var behavior in State.activePowerUps.ToArray()) behavior.OnLevelEnded();
        State.strip?.OnLevelFinished();
        State.levelEnded.Raise();
    }

    /// <summary>The scene is torn down: its behaviours and strip go with it.</summary>
    public static void OnSceneUnloaded()
    {
        var state = State;
        state.selected = null;
        state.strip = null;
        state.activePowerUps.Clear();
        state.powerUpsLink.Clear();
        if (state.holder is { IsDestroyed: false }) SceneObject.Destroy(state.holder);
        state.holder = null;
    }

    // ---- owning and buying ----

    private static bool TryGet(PUType type, out PUBehavior behavior)
    {
        if (State.powerUpsLink.TryGetValue(type, out behavior!)) return true;
        Log.Warning($"[Power Ups]: Power up with type {type} isn't registered.");
        return false;
    }

    public static int GetPUAmount(PUType type) => State.powerUpsLink.TryGetValue(type, out var b) ? b.Amount : 0;

    public static PUBehavior? GetPowerUpBehavior(PUType type) => TryGet(type, out var b) ? b : null;

    public static bool PurchasePowerUp(PUType type)
    {
        if (!TryGet(type, out var behavior)) return false;
        var settings = behavior.Settings;
        if (!CurrencyController.HasAmount(settings.currencyType, settings.price))
        {
            OpenStore?.Invoke();
            return false;
        }
        CurrencyController.Substract(settings.currencyType, settings.price, PURCHASE_REASON);
        ChangeAmount(behavior, behavior.Amount + settings.purchaseAmount);
        MarkCloudSaveDirty?.Invoke(CLOUD_SAVE_REASON);
        return true;
    }

    public static void AddPowerUp(PUType type, int amount)
    {
        if (TryGet(type, out var behavior)) ChangeAmount(behavior, behavior.Amount + amount);
    }

    public static void SetPowerUpAmount(PUType type, int amount)
    {
        if (TryGet(type, out var behavior)) ChangeAmount(behavior, amount);
    }

    public static void ResetPowerUp(PUType type) => SetPowerUpAmount(type, 0);

    public static void ResetPowerUps()
    {
        foreach (var behavior in State.activePowerUps) ChangeAmount(behavior, 0);
    }

    private static void ChangeAmount(PUBehavior behavior, int amount)
    {
        if (behavior.Settings.save != null) behavior.Settings.save.Amount = amount;
        SaveController.MarkAsSaveIsRequired();
        behavior.SetDirty();
        State.strip?.RedrawAll();
    }

    // ---- selection and use ----

    /// <summary>Selects a selectable power-up; its own button pressed again unselects it (false). False while it is busy.</summary>
    public static bool SelectPowerUp(PUType type)
    {
        if (!TryGet(type, out var behavior)) return false;
        var state = State;
        if (state.selected == behavior)
        {
            UnselectPowerUp();
            return false;
        }
        if (behavior.IsBusy) return false;
        UnselectPowerUp();
        behavior.OnSelected();
        state.strip?.OnPowerUpSelected(behavior);
        state.selected = behavior;
        return true;
    }

    public static void UnselectPowerUp()
    {
        var state = State;
        var selected = state.selected;
        if (selected == null) return;
        selected.OnDeselected();
        state.strip?.OnPowerUpUnselected();
        state.selected = null;
    }

    /// <summary>Uses an activated power-up; false when it is busy or does not start.</summary>
    public static bool UsePowerUp(PUType type)
    {
        if (!TryGet(type, out var behavior)) return false;
        if (behavior.IsBusy || !behavior.Activate()) return false;
        Spend(behavior);
        return true;
    }

    /// <summary>Whether a press on the board goes to the selected power-up instead of picking a block.</summary>
    public static bool HasSelection => State.selected != null;

    /// <summary>
    /// A press on the board while a power-up is selected (the tapped object, or null for an empty spot). A
    /// power-up that acts is spent; either way nothing stays selected.
    /// </summary>
    public static void ApplyToElement(object? tapped, Vector3 position)
    {
        var behavior = State.selected;
        if (behavior == null) return;
        if (behavior.ApplyToElement(tapped, position))
        {
            UISounds.Haptic(UISounds.HAPTIC_HARD);
            Spend(behavior);
        }
        // The behaviour may have ended the level (and with it the selection) already.
        if (State.selected == behavior) UnselectPowerUp();
    }

    private static void Spend(PUBehavior behavior)
    {
        PlayUseSound(behavior.Settings);
        if (behavior.Settings.save != null) behavior.Settings.save.Amount--;
        SaveController.MarkAsSaveIsRequired();
        behavior.SetDirty();
        State.strip?.OnPowerUpUsed(behavior);
        State.used.Raise(behavior.Settings.Type);
    }

    private static void PlayUseSound(PUSettings settings)
    {
        var controllerSound = State.database?.activateSound;
        if (string.IsNullOrEmpty(controllerSound)) return;
        UISounds.Play(settings.HasCustomAudio ? settings.customAudioClip : controllerSound);
    }

    // ---- the board's side ----

    /// <summary>The touch controller's hook: true when the press went to a selected power-up.</summary>
    public static bool OnBoardPress(IClickableObject? tapped, Vector3 position)
    {
        if (State.selected == null) return false;
        ApplyToElement(tapped, position);
        return true;
    }
}
