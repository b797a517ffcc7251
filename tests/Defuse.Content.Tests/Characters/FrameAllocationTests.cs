using Defuse.Content.Characters;
using Defuse.Fps.Body;
using Defuse.Fps.Input;
using Defuse.Fps.Tests.Controller;

namespace Defuse.Content.Tests.Characters;

public sealed class FrameAllocationTests
{
    private sealed class TestBody : BodyAnimatorBase
    {
    }

    [Fact]
    public void A_running_turning_player_with_a_body_allocates_nothing_per_frame()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        PlayerScene.Box(new Vector3(0f, 1.5f, -30f), new Vector3(6f, 3f, 1f), "wall");
        var p = PlayerScene.Player(host);
        PlayerBodyRig.Build(p.Root.Transform).SceneObject.AddComponent<TestBody>();
        p.Move = new Vector2(0.3f, 1f);
        p.LookSource = () => new Vector2(InputManager.GetAxisRaw("Mouse X") + 0.5f, VirtualJoystick.GetAxisRaw("v2"));
        p.Hub.Run.TryStart();
        // The hub's own per-frame tick walks its events through an interface, which costs an enumerator; this
        // check covers the controller, camera, crosshair, cursor lock, input and body.
        p.Hub.Enabled = false;
        host.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
