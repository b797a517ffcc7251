using Defuse.Fps.View;
using Defuse.Fps.Hub;
using Defuse.Fps.Input;
using EngineCamera = Defuse.Engine.Rendering.Camera;

namespace Defuse.Fps.Controller;

/// <summary>
/// Assembles the framework's player: a root "Player" (tag "Player", layer 0) with the event hub, the capsule and
/// its controller, the crosshair and the desktop cursor lock, and a camera child "FPSCamera" (tag "MainCamera")
/// with the engine camera and the first-person camera. Later steps add weapons, the game's input and a body.
/// Everything wakes together once built, so each component finds the others.
/// </summary>
public static class PlayerBuilder
{
    public const string PlayerTag = "Player";
    public const string CameraName = "FPSCamera";

    /// <summary>Builds the player with its feet at <paramref name="position"/>, facing <paramref name="yaw"/> degrees to the right of -z.</summary>
    public static SceneObject Build(Vector3 position, float yaw = 0f)
    {
        var rotation = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, -(float.IsFinite(yaw) ? yaw : 0f) * MathUtil.Deg2Rad);
        return SceneObject.Instantiate(Template, position, rotation);
    }

    /// <summary>The player as a template, for scenes that instantiate it themselves.</summary>
    public static Prefab Template { get; } = new("Player", BuildHierarchy);

    private static SceneObject BuildHierarchy()
    {
        var root = new SceneObject("Player") { Tag = PlayerTag, Layer = 0 };
        root.AddComponent<PlayerEventHub>();
        root.AddComponent<CharacterMover>();
        root.AddComponent<FpsController>();
        root.AddComponent<FpsCrosshair>();
        root.AddComponent<DesktopCursorLock>();

        var camera = new SceneObject(CameraName, root.Transform) { Tag = EngineCamera.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        camera.AddComponent(new EngineCamera { NearClip = 0.05f, FieldOfView = 60f });
        camera.AddComponent<FpsCamera>();
        return root;
    }
}
