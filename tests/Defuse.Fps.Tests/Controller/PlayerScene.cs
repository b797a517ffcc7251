using Defuse.Fps.View;
using Defuse.Fps.Controller;
using Defuse.Fps.Hub;

namespace Defuse.Fps.Tests.Controller;

/// <summary>Small builders for player test scenes.</summary>
internal static class PlayerScene
{
    public static HeadlessHost Start(float fps = 60f) => HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 1f / fps });

    public static BoxCollider Box(Vector3 position, Vector3 size, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 60 x 60 m floor whose top is at y = 0.</summary>
    public static BoxCollider Floor() => Box(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), "floor");

    /// <summary>The framework's player on the floor, settled, with its move and look input fed by the test.</summary>
    public static TestPlayer Player(HeadlessHost host, Vector3? at = null, float yaw = 0f)
    {
        var root = PlayerBuilder.Build(at ?? Vector3.Zero, yaw);
        var player = new TestPlayer(root);
        host.Step(10);
        return player;
    }
}

/// <summary>The parts of a built player, and the input a test feeds it through the hub.</summary>
internal sealed class TestPlayer
{
    public TestPlayer(SceneObject root)
    {
        Root = root;
        Hub = root.RequireComponent<PlayerEventHub>();
        Controller = root.RequireComponent<FpsController>();
        Crosshair = root.RequireComponent<FpsCrosshair>();
        Camera = root.Transform.Find(PlayerBuilder.CameraName)!.SceneObject.RequireComponent<FpsCamera>();
        Hub.InputMoveVector.Provide(this, () => Move, v => Move = v);
        Hub.InputSmoothLook.Provide(this, () => LookSource?.Invoke() ?? Look);
    }

    public SceneObject Root { get; }

    public PlayerEventHub Hub { get; }

    public FpsController Controller { get; }

    public FpsCamera Camera { get; }

    public FpsCrosshair Crosshair { get; }

    public Vector2 Move { get; set; }

    /// <summary>Degrees of yaw and pitch the camera reads every frame.</summary>
    public Vector2 Look { get; set; }

    /// <summary>When set, the look is read from here instead of <see cref="Look"/>.</summary>
    public Func<Vector2>? LookSource { get; set; }

    public Vector3 Position => Root.Transform.Position;
}
