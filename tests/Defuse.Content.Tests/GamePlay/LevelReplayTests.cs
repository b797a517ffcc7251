using Defuse.Engine.Replay;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

public sealed class LevelReplayTests
{
    private const string Build = "level-replay-test";
    private const int Frames = 60 * 25;

    /// <summary>
    /// A level fought by the scripted player through the input, recorded, then played back from the file's bytes in a
    /// fresh game: the level's stable state hash matches at every second's checkpoint and at the end, and so do the
    /// hashes the test takes itself.
    /// </summary>
    [Fact]
    public void A_level_fought_and_recorded_plays_back_to_the_same_state_every_second()
    {
        ReplayRecorder? recorder = null;
        var state = new LevelStateHash();
        var recorded = new List<ulong>();
        byte[] file;
        int kills;
        using (var game = HeadlessGame.Start(SceneNames.GamePlayMode1, new HeadlessOptions
        {
            EchoErrors = false,
            Seed = 4321,
            InputBackend = s => recorder = new ReplayRecorder(s, 4321, Build, state: state),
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
                    recorded.Add(state.Hash());
            }
            kills = GameManager.Instance.EnemyCounter;
            recorded.Add(state.Hash());
            file = recorder!.ToBytes();
        }
        Assert.True(kills > 0, "the scripted player killed no one, so the run shows little");

        var folder = Directory.CreateTempSubdirectory("defuse-level-replay-").FullName;
        ReplayData? data;
        string problem;
        try
        {
            var path = Path.Combine(folder, "run.replay");
            AtomicFile.Write(path, file);
            data = ReplayFile.Read(path, Build, out problem);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Assert.True(data is not null, problem);
        var playback = new ReplayPlayback(data, new LevelStateHash());
        var replayed = new List<ulong>();
        string end;
        using (var game = HeadlessGame.Start(SceneNames.GamePlayMode1, new HeadlessOptions { EchoErrors = false, Seed = data.Seed, InputBackend = _ => playback }))
        {
            var frame = 0;
            while (playback.NextDelta(out var dt))
            {
                game.FrameTime = dt;
                game.Step();
                if (++frame % 60 == 0)
                    replayed.Add(state.Hash());
            }
            Assert.Equal(kills, GameManager.Instance.EnemyCounter);
            replayed.Add(state.Hash());
            end = playback.End();
        }

        Assert.Null(playback.Divergence);
        Assert.Equal(recorded, replayed);
        // About 25 s of game time: a checkpoint each second and one at the end, all of them compared.
        Assert.InRange(data.Checkpoints.Count, 24, 27);
        Assert.Equal(data.Checkpoints.Count, playback.Checked);
        Assert.Equal(recorded[^1], data.Checkpoints[^1].Hash);
        Assert.StartsWith($"replay played {Frames} frames to the end, final hash {recorded[^1]:x16} ({playback.Checked} checks matched): scene '3_GamePlay'", end, StringComparison.Ordinal);
    }
}
