/*
 * Checks that one call to the player builder yields a complete player: tagged, fitted with its
 * components, registered with the hub, facing the given way and standing on the floor with the eye
 * at head height. The floor is laid first, and five frames run before anything is read so that the
 * player can settle.
 */
using Defuse.Fps.View;
using Defuse.Fps.Controller;
using Defuse.Fps.Hub;
using Defuse.Fps.Input;
using EngineCamera = Defuse.Engine.Rendering.Camera;

namespace Defuse.Fps.Tests.Controller;

public sealed class PlayerBuilderTests
{
    [Fact]
    public void The_player_is_tagged_wired_and_faces_the_given_way()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var root = PlayerBuilder.Build(new Vector3(2f, 0f, 3f), yaw: -90f);
        host.Step(5);

        Assert.Equal("Player", root.Tag);
        Assert.Equal(0, root.Layer);
        Assert.Same(root, SceneObject.FindWithTag("Player"));
        var hub = root.RequireComponent<PlayerEventHub>();
        var controller = root.RequireComponent<FpsController>();
        Assert.NotNull(root.GetComponent<FpsCrosshair>());
        Assert.NotNull(root.GetComponent<DesktopCursorLock>());
        var camera = root.GetComponentInChildren<FpsCamera>()!;
        Assert.Equal("MainCamera", camera.Tag);
        Assert.Same(camera.Camera, EngineCamera.Main);

        // The test registers nothing itself, so the controller and the camera must have joined the
        // hub on their own.
        Assert.True(hub.IsRegistered(controller));
        Assert.True(hub.IsRegistered(camera));
        Assert.Equal(-90f, hub.Rotation.Get().Y, 3);
        // A yaw of -90 turns the forward direction from -z to -x.
        Assert.Equal(-1f, root.Transform.Forward.X, 3);
        Assert.Equal(2f, controller.SmoothPosition.X, 3);
        Assert.True(controller.Grounded);
        Assert.InRange(camera.Transform.Position.Y, 1.6f, 1.75f);
    }
}
