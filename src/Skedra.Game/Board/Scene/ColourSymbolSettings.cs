using Skedra.Game.Frame;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>
/// Whether blocks, gates and the other coloured pieces show their colour's symbol. Kept in the save record
/// <see cref="AccessibilitySave.KEY"/> once the save is loaded; before that, a choice lasts for the run.
/// </summary>
public static class ColourSymbolSettings
{
    private sealed class State
    {
        public bool Enabled;
        public AccessibilitySave? Save;
        public Action<bool>? Changed;
    }

    private static State Current => GameContext.Current.Service<State>();

    /// <summary>Shows the symbols for this run whatever the save says, without changing it (screenshots, previews).</summary>
    public static bool Preview { get; set; }

    public static event Action<bool>? Changed { add => Current.Changed += value; remove => Current.Changed -= value; }

    public static bool Enabled
    {
        get
        {
            var state = Current;
            if (state.Save is null && SaveController.IsSaveLoaded)
            {
                state.Save = SaveController.GetSaveObject<AccessibilitySave>(AccessibilitySave.KEY);
                if (state.Save is not null)
                {
                    state.Enabled = state.Save.ColourBlindSymbols;
                }
            }

            return state.Enabled || Preview;
        }
        set
        {
            var state = Current;
            _ = Enabled;
            if (state.Enabled == value && !Preview)
            {
                return;
            }

            state.Enabled = value;
            Preview = false;
            if (state.Save is not null)
            {
                state.Save.ColourBlindSymbols = value;
                SaveController.MarkAsSaveIsRequired();
            }

            state.Changed?.Invoke(value);
        }
    }
}
