using Defuse.Engine.Replay;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

public sealed class LevelReplayTests
{
    private const string Build = "level-replay-test";
    private const int Frames = 60 * 25;

    /// <summary>The level's state: kills, time, the outcome and where every live object stands (the player, the enemies, their shots).</summary>
    private static int StateHash(HeadlessHost game)
    {
        var hash = new HashCode();
        hash.Add(GameManager.Instance.EnemyCounter);
        hash.Add(GameManager.Instance.gameover);
        hash.Add(Time.GameTime);
        hash.Add(Time.Scale);
        foreach (var o in game.Runtime.AllObjects)
        {
            if (!o.ActiveInHierarchy)
                continue;
            hash.Add(o.Name);
            hash.Add(o.Transform.Position);
        }
        return hash.ToHashCode();
    }

    /// <summary>
    /// A level fought by the scripted player through the input, recorded, then played back from the file's bytes in a
    /// fresh game: the state's hash matches every second, to the last frame.
    /// </summary>
    [Fact]
    public void A_level_fought_and_recorded_plays_back_to_the_same_state_every_second()
    {
        ReplayRecorder? recorder = null;
        var recorded = new List<int>();
        int kills;
        using (var game = HeadlessGame.Start(SceneNames.GamePlayMode1, new HeadlessOptions
        {
            EchoErrors = false,
            Seed = 4321,
            InputBackend = s => recorder = new ReplayRecorder(s, 4321, Build),
        }))
        {
            var autoplay = new Content.Autoplay.Autoplay(game.Input);
            for (var frame = 1; frame <= Frames; frame++)
            {
                // Uneven frame times, as a window gives.
                game.FrameTime = frame % 5 == 0 ? 1f / 40f : 1f / 60f;
                autoplay.Tick();
                game.Step();
                if (frame % 60 == 0)
                    recorded.Add(StateHash(game));
            }
            kills = GameManager.Instance.EnemyCounter;
        }
        Assert.True(kills > 0, "the scripted player killed no one, so the run shows little");

        var folder = Directory.CreateTempSubdirectory("defuse-level-replay-").FullName;
        ReplayData? data;
        string problem;
        try
        {
            data = ReplayFile.Read(ReplayShelf.Keep(folder, recorder!), Build, out problem);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Assert.True(data is not null, problem);
        var playback = new ReplayPlayback(data);
        var replayed = new List<int>();
        using (var game = HeadlessGame.Start(SceneNames.GamePlayMode1, new HeadlessOptions { EchoErrors = false, Seed = data.Seed, InputBackend = _ => playback }))
        {
            var frame = 0;
            while (playback.NextDelta(out var dt))
            {
                game.FrameTime = dt;
                game.Step();
                if (++frame % 60 == 0)
                    replayed.Add(StateHash(game));
            }
            Assert.Equal(kills, GameManager.Instance.EnemyCounter);
        }

        Assert.Equal(recorded, replayed);
    }
}
