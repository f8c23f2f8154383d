using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Board;

/// <summary>
/// Sets up what a game scene needs around a board: the framing camera, the key and fill lights, the
/// pointer and touch controllers and the level controller, which then builds the level.
/// </summary>
public static class BoardScene
{
    public const float CAMERA_FIELD_OF_VIEW = 38f;

    /// <summary>Where the camera sits before framing: above a board of average size, tilted toward the player.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 15f, -6.5f);

    public static LevelController Build(LevelDatabase levelDatabase, ILevelFlow flow, float cameraYOffset = 12f, BoardRuleSet? rules = null)
    {
        var templates = EngineHost.Current.Templates;
        if (!templates.Contains(BoardTemplates.BLOCK))
        {
            BoardTemplates.Register(templates);
        }

        foreach (var (name, build) in BoardRuleSet.Default.Templates)
        {
            if (!templates.Contains(name))
            {
                templates.Register(name, build);
            }
        }

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CAMERA_FIELD_OF_VIEW;
        camera.BackgroundColor = BoardLook.Background;
        var framing = cameraObject.AddComponent<LevelCameraBehavior>();
        framing.Offset = CameraOffset;
        framing.YOffset = cameraYOffset;
        // A designer value: the near rows of a tilted board spread wider than its middle, so keep a margin.
        framing.SideOffset = 2f;
        cameraObject.Transform.Position = new Vector3(3.5f, 0f, 4.5f) + CameraOffset;
        cameraObject.Transform.Rotation = Mathx.LookRotation(-CameraOffset);

        var key = new SceneObject("Key Light");
        var keyLight = key.AddComponent<Light>();
        keyLight.Type = LightType.Directional;
        keyLight.Intensity = 0.85f;
        keyLight.Color = new Color(1f, 0.97f, 0.92f);
        keyLight.CastsShadows = true;
        key.Transform.Rotation = Mathx.LookRotation(new Vector3(0.35f, -1f, 0.55f));

        var fill = new SceneObject("Fill Light");
        var fillLight = fill.AddComponent<Light>();
        fillLight.Type = LightType.Ambient;
        fillLight.Intensity = 0.5f;
        fillLight.Color = new Color(0.85f, 0.9f, 1f);

        // The game scene's flow brings its own effects; a board played on its own gets the game's.
        if (SceneObject.FindFirstObjectOfType<ParticlesController>() == null)
        {
            SceneEffects.Build(ParticleEffects.GameCatalogue());
        }

        var input = new SceneObject("Input");
        input.AddComponent<InputController>();
        input.AddComponent<RaycastController>();
        input.AddComponent<KeyboardPlay>();

        var controllerObject = new SceneObject("Level Controller");
        var controller = controllerObject.AddComponent<LevelController>();
        controller.Rules = rules ?? BoardRuleSet.Default;
        LevelController.Flow = flow;
        RaycastController.Enable();
        controller.Init(levelDatabase);
        return controller;
    }
}
