using BenchmarkDotNet.Attributes;
using Defuse.Content;
using Defuse.Fps.Damage;
using Defuse.Game.Enemies;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>
/// One headless frame of the heaviest mode-1 levels with every soldier in the fight: each controller's range
/// reaches the whole map, the waves come in at once, and the player (who cannot die here) stands where they all
/// come for it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FightBenchmark
{
    private HeadlessHost _game = null!;

    [Params(6, 7)]
    public int Level { get; set; }

    /// <summary>Soldiers alive and engaged when the measuring starts; printed by the setup.</summary>
    public int Engaged { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        Store.SetInt("levelConditions", Level);
        Scenes.Load(SceneNames.GamePlayMode1);
        _game.Step(2);
        _game.Input.Tap(Key.O);
        _game.Step(2);
        var player = Game_Controller.Static!.Player!;
        player.GetComponent<PlayerDamageHandler>()!.Invulnerable = true;
        foreach (var o in _game.Runtime.AllObjects.ToList())
        {
            foreach (var c in o.GetComponents<CheckEnemyDistance>())
                c.range = 200f;
            foreach (var c in o.GetComponents<EnemyStandController>())
                c.range = 200f;
            foreach (var c in o.GetComponents<CoverShootAI>())
                c.range = 200f;
            foreach (var c in o.GetComponents<EnemyRollAI>())
                c.range = 200f;
            foreach (var c in o.GetComponents<EnemySpawner>())
                c.WakeRange = 0f;
        }
        // Long enough for the waves to arrive and the hunters to close in.
        _game.Step(60 * 40);
        Engaged = SceneObject.FindAllWithTag("Enemy").Count(e => e.GetComponent<DamageHandler>() is { CurrentHealth: > 0f });
        Console.WriteLine($"// level {Level}: {Engaged} soldiers alive and fighting");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.Runtime.Step(1f / 60f);
}
