/*
 * Backs the settings page's switches with the live audio and haptic systems. After registration a
 * switch holds no on/off value itself: IsOn and IsAvailable read the system, and Toggle writes to
 * it and marks the cloud save dirty. Changes travel back from the system's static event through
 * Changed to the listeners.
 */
using Skedra.Game.Frame.Audio;
using Skedra.Game.Online;

namespace Skedra.Game.Pages;

/// <summary>
/// The settings page's switches for sound, music and vibration. Each shows only once its system has started;
/// a switch flips the volume of its audio type between 1 and 0 (or the haptics switch) and follows changes made
/// anywhere else.
/// </summary>
public static class AudioSettingsSwitches
{
    /// <summary>Adds the three switches, once.</summary>
    public static void RegisterDefaults()
    {
        // Finding one switch of either type counts as the whole set, so a second call adds
        // nothing.
        foreach (var existing in SettingsSwitches.All)
            if (existing is VolumeSwitch or VibrationSwitch) return;
        SettingsSwitches.Register(new VolumeSwitch("SOUND", AudioType.Sound));
        SettingsSwitches.Register(new VolumeSwitch("MUSIC", AudioType.Music));
        SettingsSwitches.Register(new VibrationSwitch());
    }

    public sealed class VolumeSwitch : ISettingsSwitch
    {
        public const string CLOUD_SAVE_REASON = "sound";

        private readonly AudioType type;
        private Action? changed;

        public VolumeSwitch(string label, AudioType type)
        {
            Label = label;
            this.type = type;
        }

        public string Label { get; }
        public bool IsAvailable => AudioController.IsInitialized;
        public bool IsOn => AudioController.IsAudioTypeActive(type);

        public event Action? Changed
        {
            add
            {
                // The check must precede the add: changed is null only for the first listener, so
                // three listeners still share one subscription to the static event.
                if (changed == null) AudioController.VolumeChanged += OnVolumeChanged;
                changed += value;
            }
            remove
            {
                changed -= value;
                // When the last listener leaves, the static event lets go of this switch and no
                // longer keeps it alive.
                if (changed == null) AudioController.VolumeChanged -= OnVolumeChanged;
            }
        }

        public void Toggle()
        {
            // No earlier level is remembered; turning on sets full volume.
            AudioController.SetVolume(type, IsOn ? 0f : 1f);
            CloudSaveRequests.MarkCloudSaveDirty(CLOUD_SAVE_REASON);
        }

        private void OnVolumeChanged(AudioType changedType, float volume)
        {
            // VolumeChanged carries the type that changed, so the music switch ignores a sound
            // change.
            if (changedType == type) changed?.Invoke();
        }
    }

    public sealed class VibrationSwitch : ISettingsSwitch
    {
        public const string CLOUD_SAVE_REASON = "vibration";

        private Action? changed;

        public string Label => "VIBRATION";
        public bool IsAvailable => Haptic.IsInitialized;
        public bool IsOn => Haptic.IsActive;

        public event Action? Changed
        {
            add
            {
                if (changed == null) Haptic.StateChanged += OnStateChanged;
                changed += value;
            }
            remove
            {
                changed -= value;
                if (changed == null) Haptic.StateChanged -= OnStateChanged;
            }
        }

        public void Toggle()
        {
            Haptic.IsActive = !Haptic.IsActive;
            CloudSaveRequests.MarkCloudSaveDirty(CLOUD_SAVE_REASON);
        }

        private void OnStateChanged(bool _) => changed?.Invoke();
    }
}
