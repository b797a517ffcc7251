/*
 * Records a scripted run on a headless host, turns it into file bytes and plays it back, comparing
 * hashes of a small player's state to show that inputs, frame times and seed survive. The recorder
 * or the playback is plugged in as the host's input backend, so the same player code runs both
 * times. Other tests damage the bytes and expect a one-line refusal, or check which files a folder
 * of kept runs retains. Files go under a temporary folder that belongs to one test instance and is
 * deleted in Dispose.
 */
using System.Buffers.Binary;
using Defuse.Engine.Replay;

namespace Defuse.Engine.Tests.Replay;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Its length is part of an offset worked out below, and its text appears in the expected
    /// refusal messages.
    /// </summary>
    private const string Build = "test-build-7";
    /// <summary>
    /// Only a name at this point; tests that just decode bytes never create the folder. The GUID
    /// keeps tests running side by side apart.
    /// </summary>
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
            // A fixed step on release, independent of frame time, so a lost key-up shows in X even
            // when the distance walked is right.
            if (Input.GetKeyUp(Key.W))
                Position.X += 1f;
            // Mouse movement is already an amount per frame, while the stick is a rate and has to
            // be scaled by the frame's time.
            Yaw += Input.PointerDelta.X * 0.1f + Input.GetGamepadAxis(GamepadAxis.RightX) * Time.DeltaTime;
            Wheel += Input.Wheel;
            // At most one shot a frame, however many of the three were pressed in it.
            if (Input.GetKeyDown(Key.Space) || Input.GetPointerDown() || Input.GetGamepadButtonDown(GamepadButton.South))
            {
                Shots++;
                // Drawn once per shot, so a missing or extra shot also shifts the draws of the
                // shots after it.
                if (Runtime.Current!.Random.Value < 0.5f)
                    Hits++;
            }
            // Latches: one frame without focus keeps it true for the rest of the run.
            LostFocus |= !Input.Focused;
        }

        /// <summary>
        /// HashCode.Combine is seeded randomly per process, so these values can be compared only
        /// within one test run and must not be written down as expected constants.
        /// </summary>
        public long Hash() => HashCode.Combine(Position, Yaw, Shots, Hits, Wheel, LostFocus, Time.GameTime);
    }

    /// <summary>The player's state as the recorder and playback check it.</summary>
    private sealed class PlayerState(Func<Player?> player) : IReplayState
    {
        /// <summary>
        /// The player is fetched through a function because it is created after the recorder or
        /// playback that holds this object; until then the hash is 0.
        /// </summary>
        ulong IReplayState.Hash() => (ulong)(player()?.Hash() ?? 0);

        /// <summary>
        /// Ends up in the closing line of a playback, where a test looks for "shots ".
        /// </summary>
        public string Describe() => $"shots {player()?.Shots}";
    }

    /// <summary>
    /// A negative number, non-ASCII text and raw JSON bytes, so that sign, encoding and length all
    /// have to survive the file.
    /// </summary>
    private static readonly ReplayStart Start = new("Arena",
        [new("level", 3), new("coins", -7)], [new("devTools", "true"), new("name", "ünïcode")], "{\"invertY\":true}"u8.ToArray());

    /// <summary>
    /// Starts the host before adding the player to it. The caller owns the host and must dispose
    /// it.
    /// </summary>
    private static (HeadlessHost Host, Player Player) Begin(HeadlessOptions options)
    {
        var host = HeadlessHost.StartEmpty(options);
        var player = new SceneObject("Player").AddComponent(new Player());
        return (host, player);
    }

    /// <summary>A run with every kind of input and uneven frame times; the state's hash after each second of it.</summary>
    private static (byte[] File, List<long> Hashes) RecordScriptedRun()
    {
        ReplayRecorder? recorder = null;
        Player? recorded = null;
        // Both locals are captured by the lambdas: the backend callback sets the recorder during
        // start-up, and the state reads the player only once the next line has assigned it.
        var (host, player) = Begin(new HeadlessOptions { Seed = 99, InputBackend = s => recorder = new ReplayRecorder(s, 99, Build, Start, new PlayerState(() => recorded)) });
        recorded = player;
        using (host)
        {
            var hashes = new List<long>();
            var input = host.Input;
            for (var frame = 0; frame < 240; frame++)
            {
                // Frames 0, 7, 14 and so on last twice as long as the others, so a playback that
                // assumed a constant step would drift.
                host.FrameTime = frame % 7 == 0 ? 1f / 30f : 1f / 60f;
                // The script repeats every 40 frames, six rounds in the 240. Input is set before
                // the step that should see it.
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
                // Counted in frames, not game time. PlayBack uses the same condition, which is
                // what makes the two hash lists line up.
                if (host.Frame % 60 == 0)
                    hashes.Add(player.Hash());
            }
            hashes.Add(player.Hash());
            return (recorder!.ToBytes(), hashes);
        }
    }

    /// <summary>
    /// Runs a recording on a new host with the file's seed and frame times and returns hashes taken
    /// at the same frames as in RecordScriptedRun. The divergence is null when the checkpoints
    /// matched.
    /// </summary>
    private static List<long> PlayBack(ReplayData data, out string end, out string? divergence)
    {
        Player? played = null;
        var playback = new ReplayPlayback(data, new PlayerState(() => played));
        var (host, player) = Begin(new HeadlessOptions { Seed = playback.Seed, InputBackend = _ => playback });
        played = player;
        using (host)
        {
            var hashes = new List<long>();
            // The recording decides both the length of each frame and when the run is over.
            while (playback.NextDelta(out var delta))
            {
                host.FrameTime = delta;
                host.Step();
                if (host.Frame % 60 == 0)
                    hashes.Add(player.Hash());
            }
            hashes.Add(player.Hash());
            // Guards against an empty success: without shots, hits and a loss of focus, equal
            // hashes would prove little.
            Assert.True(player.Shots > 10 && player.Hits > 0 && player.LostFocus, "the run did not exercise the input");
            end = playback.End();
            divergence = playback.Divergence;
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
        Assert.Equal(recorded, PlayBack(data, out var end, out var divergence));
        Assert.Null(divergence);
        // A checkpoint at each whole second of the run's 4.4 s of game time, and one at its end.
        Assert.Equal([1, 2, 3, 4, 4], data.Checkpoints.Select(c => c.Second));
        // A checkpoint's frame is a count of frames played, so the last one equals the total.
        Assert.Equal(data.FrameCount, data.Checkpoints[^1].Frame);
        Assert.StartsWith("replay played 240 frames to the end, final hash ", end, StringComparison.Ordinal);
        Assert.Contains(" (5 checks matched): shots ", end, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_of_a_run_comes_back_from_its_file_as_it_was_written()
    {
        var data = ReplayFile.Decode(RecordScriptedRun().File, Build, "x", out var problem);

        Assert.True(data is not null, problem);
        // Compared member by member, since Assert.Equal looks inside collections and a mismatch
        // then names the part that was lost.
        Assert.Equal(Start.Scene, data.Start.Scene);
        Assert.Equal(Start.Progress, data.Start.Progress);
        Assert.Equal(Start.Settings, data.Start.Settings);
        Assert.Equal(Start.Options, data.Start.Options);
        var store = new IntStore(new Logger());
        data.Start.FillStore(store);
        Assert.Equal((3, -7), (store.GetInt("level"), store.GetInt("coins")));
    }

    [Fact]
    public void One_changed_input_byte_is_caught_at_the_next_second_and_a_run_stopped_early_claims_no_divergence()
    {
        var data = ReplayFile.Decode(RecordScriptedRun().File, Build, "x", out _)!;
        // W held one frame longer than it was: the player walks a little further, and the state shows it from then on.
        const int tampered = 130;
        // A copy, because the untouched data is used again for the early stop below.
        var frames = data.Frames.ToArray();
        // Key states are packed eight to a byte after the frame's first four bytes: the key's
        // number divided by 8 picks the byte, the remainder the bit. A key numbered 22 would be
        // bit 6 of byte 2.
        frames[tampered * ReplayFrame.Size + 4 + ((int)Key.W >> 3)] ^= (byte)(1 << ((int)Key.W & 7));
        // Encoding again gives the changed frames a valid checksum, so the file is accepted. The
        // checkpoints keep their recorded hashes, and only playback can notice the change.
        var changed = ReplayFile.Decode(ReplayFile.Encode(data with { Frames = frames }), Build, "x", out var problem);
        Assert.True(changed is not null, problem);

        PlayBack(changed, out var end, out var divergence);

        // Strictly greater, because a checkpoint at frame 130 covers indexes 0 to 129 and would
        // not include the changed one.
        var caught = changed.Checkpoints.First(c => c.Frame > tampered);
        Assert.NotNull(divergence);
        Assert.Equal(divergence, end);
        Assert.StartsWith($"replay diverges at {caught.Second} s (frame {caught.Frame}): the state hash is ", divergence, StringComparison.Ordinal);
        Assert.Contains("where the recording had ", divergence, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', divergence);

        // Asking for a frame time does not count as playing the frame; no input was polled, hence
        // 0 frames in the message.
        var early = new ReplayPlayback(data);
        Assert.True(early.NextDelta(out _));
        Assert.Equal($"replay stopped after 0 of its {data.FrameCount} frames, 0 checks matched", early.End());
    }

    [Fact]
    public void Playback_with_another_seed_goes_its_own_way()
    {
        // Shows the hash is sensitive to the seed the file carries, so the test above is not passing by luck.
        var (bytes, recorded) = RecordScriptedRun();
        var data = ReplayFile.Decode(bytes, Build, "x", out _)!;
        // Inputs and checkpoints stay as recorded; only the random draws differ, and through them
        // the hits.
        Assert.NotEqual(recorded, PlayBack(data with { Seed = 98 }, out _, out var divergence));
        Assert.NotNull(divergence);
    }

    /// <summary>
    /// Pairs a kind of damage with part of the message it must give. The kind has to match an arm
    /// of the switch in the test below: an unknown one falls to the default, writes no file and is
    /// tested as missing.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "foreign", "is not a replay file" },
        { "empty", "is not a replay file" },
        { "other build", "was recorded by build 'test-build-6'; this is build 'test-build-7'" },
        { "old layout", "has layout 1; this build reads layout 2, so it is not played." },
        { "cut header", "header is cut short" },
        { "cut frame", "its checksum does not match" },
        { "flipped byte", "its checksum does not match" },
        { "counts that lie", "its contents do not add up" },
        { "frames that do not unpack", "its frames do not add up" },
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
        // The layout number is at offset 4 and the 12-character build name at 10, so cutting at 12
        // ends inside the name, and the progress count is at 4 + 4 + 2 + 12 + 4 + 1 = 27. The two
        // resealed cases carry a correct checksum, which lets them reach the checks behind it; the
        // old layout is reported although its checksum was not renewed.
        byte[]? file = kind switch
        {
            "foreign" => "{\"level\":3}"u8.ToArray(),
            "empty" => [],
            "other build" => new ReplayRecorder(new ScriptedInput(), 5, "test-build-6").ToBytes(),
            "old layout" => Patched(bytes, 4, 1),
            "cut header" => bytes[..12],
            "cut frame" => bytes[..^3],
            "flipped byte" => Flipped(bytes, bytes.Length / 2),
            // The number of progress entries, right after the seed and the empty scene name, says a billion.
            // The packed frames end just before the checkpoints' count and the checksum; their last bytes are the packing's own check.
            "frames that do not unpack" => Resealed(Flipped(bytes, bytes.Length - 10)),
            "counts that lie" => Resealed(Patched(bytes, 4 + 4 + 2 + Build.Length + 4 + 1, 1_000_000_000)),
            _ => null,
        };
        var path = Path.Combine(_folder, kind + ".replay");
        if (file is not null)
            AtomicFile.Write(path, file);

        Assert.Null(ReplayFile.Read(path, Build, out var problem));
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }

    /// <summary>
    /// Seven runs are kept in turn, numbered from 1, so 1 and 2 are dropped and 3 to 7 remain.
    /// </summary>
    [Fact]
    public void The_shelf_keeps_the_last_five_runs_and_numbers_on_past_the_highest()
    {
        var folder = Path.Combine(_folder, "replays");
        Directory.CreateDirectory(folder);
        // Something else in the folder is neither counted nor removed.
        File.WriteAllText(Path.Combine(folder, "replay-old.replay"), "x");
        var recorder = new ReplayRecorder(new ScriptedInput(), 5, Build);
        recorder.Poll(new InputState());

        // ToList makes the lazy query run here, once and in order; the writing happens inside it.
        var written = Enumerable.Range(0, 7).Select(_ => Path.GetFileName(ReplayShelf.Keep(folder, recorder))).ToList();

        Assert.Equal("replay-7.replay", written[^1]);
        // Sorted because directory order is not guaranteed. Ordinal order puts digits before
        // letters, so the foreign file comes last.
        Assert.Equal(["replay-3.replay", "replay-4.replay", "replay-5.replay", "replay-6.replay", "replay-7.replay", "replay-old.replay"],
            Directory.EnumerateFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.NotNull(ReplayFile.Read(Path.Combine(folder, "replay-7.replay"), Build, out _));
    }

    /// <summary>
    /// Works on a copy, as Flipped does, so the good bytes stay intact.
    /// </summary>
    private static byte[] Patched(byte[] bytes, int at, int value)
    {
        var copy = bytes.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] Flipped(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        // XOR with a non-zero mask changes the byte whatever its value was.
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>The file's checksum (FNV-1a over 32 bits of all before it) made right again after a change.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        // Works in place and returns the same array, so callers pass a copy. The last four bytes
        // are the checksum itself and stay out of the sum; the multiplication is meant to wrap at
        // 32 bits.
        var h = 2166136261u;
        foreach (var b in bytes.AsSpan(0, bytes.Length - 4))
            h = (h ^ b) * 16777619u;
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), h);
        return bytes;
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards. The folder may not
    /// exist, since some cases write nothing.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
