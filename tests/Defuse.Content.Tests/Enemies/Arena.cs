using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Fps.Damage;
using Defuse.Game.Level;

namespace Defuse.Content.Tests.Enemies;

/// <summary>
/// A flat, walled-off floor with a navigation grid, a level setup that holds the player, and the player: an active
/// capsule tagged "Player" with a plain damage handler, standing at the origin.
/// </summary>
internal sealed class Arena : IDisposable
{
    public const float Half = 20f;

    public Arena(float frameTime = 1f / 60f)
    {
        Host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false, FrameTime = frameTime });
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(2 * Half, 1f, 2 * Half) });
        NavigationService.For(Host.Runtime).Bake(new NavBakeSettings { AgentRadius = 0.4f, Bounds = (new Vector2(-Half), new Vector2(Half)) },
            [new NavBox(new Vector3(0f, -0.5f, 0f), new Vector3(Half, 0.5f, Half))]);

        Player = new SceneObject("Player") { Tag = "Player" };
        Player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        Health = Player.AddComponent(new DamageHandler { MaxHealth = 100f, CurrentHealth = 100f, DeactivateOnDeath = true });
        var eye = new SceneObject("Main Camera", Player.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        eye.AddComponent<Camera>();
        Setup = new SceneObject("Game_Controller").AddComponent(new Game_Controller { Player = Player, mainCamera = eye });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SceneObject Player { get; }

    public DamageHandler Health { get; }

    public Game_Controller Setup { get; }

    /// <summary>A soldier of <paramref name="kind"/> from the game's own templates, at <paramref name="at"/> facing -z.</summary>
    public SceneObject Soldier(EnemyKind kind, Vector3 at, float range = 10f, params Vector3[] waypoints)
    {
        var level = new SceneObject("Level");
        return EnemyTemplates.Build(new EnemyPlacement(kind, at, 0f, range, waypoints.Length > 0 ? waypoints : null), level.Transform);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Five frames at 60 a second: every controller has run one distance check.</summary>
    public void Check() => Host.Step(5);

    public void Dispose() => Host.Dispose();
}
