using BenchmarkDotNet.Attributes;
using Defuse.Content;
using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>
/// One headless frame of "3_GamePlay" in play: the player walking with its weapon, the room's turret tracking
/// it and 30 damageable crates in the room besides the level's own drums.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GamePlayBenchmark
{
    private HeadlessHost _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        Store.SetInt("levelConditions", 1);
        Scenes.Load(SceneNames.GamePlayMode1);
        _game.Step(2);
        _game.Input.Tap(Key.O);
        _game.Step(2);
        var player = Game_Controller.Static!.Player!;
        for (var i = 0; i < 30; i++)
        {
            var crate = new SceneObject($"Crate {i}");
            crate.Transform.Position = player.Transform.Position + new Vector3(-6f + (i % 6) * 2f, 0.4f, -4f - i / 6 * 2f);
            crate.AddComponent(new MeshRenderer { Mesh = Mesh.Cube });
            crate.AddComponent(new BoxCollider());
            crate.AddComponent(new DamageHandler { MaxHealth = 1e9f, CurrentHealth = 1e9f });
        }
        // Walk forward and look around slowly for the whole run.
        _game.Input.Hold(Key.W);
        _game.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.Runtime.Step(1f / 60f);
}
