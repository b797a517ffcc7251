using BenchmarkDotNet.Attributes;
using Defuse.Content;
using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>
/// The interface's CPU side on a menu and in a level: laying out every screen-space canvas, and the layout the
/// painter draws from once the pointer has been routed in the same frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InterfaceBenchmark
{
    private HeadlessHost _game = null!;

    [Params(SceneNames.MainMenu, SceneNames.GamePlayMode1)]
    public string Scene { get; set; } = SceneNames.MainMenu;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        if (Scene != SceneNames.MainMenu)
        {
            GameManager.Instance.Mode = 1;
            Store.SetInt("levelConditions", 6);
            Scenes.Load(Scene);
        }
        _game.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public int Relayout() => _game.Runtime.Interface.Relayout().Count;
}
