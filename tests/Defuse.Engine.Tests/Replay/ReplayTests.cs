using System.Buffers.Binary;
using Defuse.Engine.Replay;

namespace Defuse.Engine.Tests.Replay;

public sealed class ReplayTests : IDisposable
{
    private const string Build = "test-build-7";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-replay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Plays what it reads: walks on held keys, fires on presses (a tap shorter than a frame included), turns with the
    /// mouse and the stick, and draws from the seeded random on each shot, so any lost or shifted input, time step or
    /// seed changes its state.
    /// </summary>
    private sealed class Player : Behaviour
    {
        public Vector3 Position;
        public float Yaw;
        public int Shots;
        public int Hits;
        public float Wheel;
        public bool LostFocus;

        protected internal override void Update()
        {
            if (Input.GetKey(Key.W))
                Position.Z += 3f * Time.DeltaTime;
            if (Input.GetKeyUp(Key.W))
                Position.X += 1f;
            Yaw += Input.PointerDelta.X * 0.1f + Input.GetGamepadAxis(GamepadAxis.RightX) * Time.DeltaTime;
            Wheel += Input.Wheel;
            if (Input.GetKeyDown(Key.Space) || Input.GetPointerDown() || Input.GetGamepadButtonDown(GamepadButton.South))
            {
                Shots++;
                if (Runtime.Current!.Random.Value < 0.5f)
                    Hits++;
            }
            LostFocus |= !Input.Focused;
        }

        public long Hash() => HashCode.Combine(Position, Yaw, Shots, Hits, Wheel, LostFocus, Time.GameTime);
    }

    private static (HeadlessHost Host, Player Player) Start(HeadlessOptions options)
    {
        var host = HeadlessHost.StartEmpty(options);
        var player = new SceneObject("Player").AddComponent(new Player());
        return (host, player);
    }

    /// <summary>A run with every kind of input and uneven frame times; the state's hash after each second of it.</summary>
    private static (byte[] File, List<long> Hashes) RecordScriptedRun()
    {
        ReplayRecorder? recorder = null;
        var (host, player) = Start(new HeadlessOptions { Seed = 99, InputBackend = s => recorder = new ReplayRecorder(s, 99, Build) });
        using (host)
        {
            var hashes = new List<long>();
            var input = host.Input;
            for (var frame = 0; frame < 240; frame++)
            {
                host.FrameTime = frame % 7 == 0 ? 1f / 30f : 1f / 60f;
                switch (frame % 40)
                {
                    case 1: input.Hold(Key.W); break;
                    case 5: input.Tap(Key.Space); break;
                    case 9: input.TapWithinFrame(Key.Space); break;
                    case 12: input.Click(new Vector2(300, 200)); break;
                    case 15: input.ClickWithinFrame(new Vector2(310, 190)); break;
                    case 18: input.MoveMouse(new Vector2(7.5f, -2f)); break;
                    case 20: input.Release(Key.W); break;
                    case 22: input.GamepadAxis(GamepadAxis.RightX, 0.6f); break;
                    case 24: input.Gamepad(GamepadButton.South, true); break;
                    case 25: input.Gamepad(GamepadButton.South, false); break;
                    case 27: input.Scroll(1f); break;
                    case 30: input.Focus(false); break;
                    case 31: input.Focus(true); break;
                    // Let go and pressed again between two polls: the key stays held, and only the press says so.
                    case 33: input.Hold(Key.Space); break;
                    case 36: input.TapWithinFrame(Key.Space); break;
                }
                host.Step();
                if (host.Frame % 60 == 0)
                    hashes.Add(player.Hash());
            }
            hashes.Add(player.Hash());
            return (recorder!.ToBytes(), hashes);
        }
    }

    private static List<long> PlayBack(ReplayData data)
    {
        var playback = new ReplayPlayback(data);
        var (host, player) = Start(new HeadlessOptions { Seed = playback.Seed, InputBackend = _ => playback });
        using (host)
        {
            var hashes = new List<long>();
            while (playback.NextDelta(out var delta))
            {
                host.FrameTime = delta;
                host.Step();
                if (host.Frame % 60 == 0)
                    hashes.Add(player.Hash());
            }
            hashes.Add(player.Hash());
            Assert.True(player.Shots > 10 && player.Hits > 0 && player.LostFocus, "the run did not exercise the input");
            return hashes;
        }
    }

    [Fact]
    public void A_recorded_run_played_back_from_its_file_keeps_the_same_state_hash_every_second()
    {
        var (bytes, recorded) = RecordScriptedRun();
        var path = Path.Combine(_folder, "last.replay");
        AtomicFile.Write(path, bytes);

        var data = ReplayFile.Read(path, Build, out var problem);

        Assert.NotNull(data);
        Assert.Equal("", problem);
        Assert.Equal(99, data.Seed);
        Assert.Equal(recorded, PlayBack(data));
    }

    [Fact]
    public void Playback_with_another_seed_goes_its_own_way()
    {
        // Shows the hash is sensitive to the seed the file carries, so the test above is not passing by luck.
        var (bytes, recorded) = RecordScriptedRun();
        var at = 4 + 4 + 2 + Build.Length;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), 98);
        var data = ReplayFile.Decode(bytes, Build, "x", out _)!;
        Assert.NotEqual(recorded, PlayBack(data));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "foreign", "is not a replay file" },
        { "empty", "is not a replay file" },
        { "other build", "was recorded by build 'test-build-6'; this is build 'test-build-7'" },
        { "other layout", "has layout 2" },
        { "cut header", "header is cut short" },
        { "cut frame", "frames do not add up" },
        { "missing", "cannot be read: there is no such file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_file_is_refused_with_one_line(string kind, string expected)
    {
        var good = new ReplayRecorder(new ScriptedInput(), 5, Build);
        good.Poll(new InputState());
        good.Poll(new InputState());
        var bytes = good.ToBytes();
        byte[]? file = kind switch
        {
            "foreign" => "{\"level\":3}"u8.ToArray(),
            "empty" => [],
            "other build" => new ReplayRecorder(new ScriptedInput(), 5, "test-build-6").ToBytes(),
            "other layout" => Patched(bytes, 4, 2),
            "cut header" => bytes[..12],
            "cut frame" => bytes[..^3],
            _ => null,
        };
        var path = Path.Combine(_folder, kind + ".replay");
        if (file is not null)
            AtomicFile.Write(path, file);

        Assert.Null(ReplayFile.Read(path, Build, out var problem));
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void The_shelf_keeps_the_last_five_runs_and_numbers_on_past_the_highest()
    {
        var folder = Path.Combine(_folder, "replays");
        Directory.CreateDirectory(folder);
        // Something else in the folder is neither counted nor removed.
        File.WriteAllText(Path.Combine(folder, "replay-old.replay"), "x");
        var recorder = new ReplayRecorder(new ScriptedInput(), 5, Build);
        recorder.Poll(new InputState());

        var written = Enumerable.Range(0, 7).Select(_ => Path.GetFileName(ReplayShelf.Keep(folder, recorder))).ToList();

        Assert.Equal("replay-7.replay", written[^1]);
        Assert.Equal(["replay-3.replay", "replay-4.replay", "replay-5.replay", "replay-6.replay", "replay-7.replay", "replay-old.replay"],
            Directory.EnumerateFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.NotNull(ReplayFile.Read(Path.Combine(folder, "replay-7.replay"), Build, out _));
    }

    private static byte[] Patched(byte[] bytes, int at, int value)
    {
        var copy = bytes.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
