using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Startup;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Flow.Startup;

[RegisterModule(AudioInitModule.NAME, core: true, order: 0)]
public sealed class AudioInitModule : InitModule
{
    public const string NAME = "Audio Controller";

    /// <summary>The clip set shipped with the game: its sounds are synthesised at start-up.</summary>
    public const string SYNTHESISED_CLIP_SET = "audio";

    /// <summary>Name of the clip set in content.</summary>
    public string? audioSettings;
    public int audioSourcesPoolSize = 4;
    public float maxDistance = 30f;
    public float spread = 180f;

    public override void CreateComponent()
    {
        AudioController.OverrideDefault3DAudioSettings(maxDistance, spread, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var clips = audioSettings == SYNTHESISED_CLIP_SET ? GameSounds.Shared : null;
        AudioController.Init(clips, audioSourcesPoolSize);
        if (!AudioController.IsInitialized)
        {
            return;
        }
        // The pages and the board ask for their sounds by clip name.
        UISounds.Player = name => AudioController.PlaySound(name);
        BoardFeedback.PlaySound = name => AudioController.PlaySound(name);
        if (clips != null)
        {
            SceneMusic.Set(GameConsts.SCENE_MENU, clips.menuMusic);
            SceneMusic.Set(GameConsts.SCENE_GAME, clips.gameMusic);
            SceneMusic.Install();
        }
    }

    public override string ModuleName => NAME;
}
