using System.Buffers.Binary;
using System.Diagnostics;
using Defuse.Engine.Replay;
using Defuse.Game.State;

namespace Defuse.Desktop.Tests;

/// <summary>
/// A run recorded by the program in its window, under a virtual screen this test starts, then played back by the
/// program with no window: another process, another data folder (none), the same end.
/// </summary>
public sealed class WindowReplayTests : IDisposable
{
    private const int Frames = 600;
    private readonly string _folder = Directory.CreateTempSubdirectory("defuse-window-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [VirtualScreenFact]
    public void A_run_recorded_in_the_window_plays_back_headless_to_the_same_end_and_a_changed_input_byte_is_caught()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // A start unlike the defaults, which the replay must carry: level 2, a quick inverted look, a wide view.
        File.WriteAllText(Path.Combine(data, OptionsFile.FileName), """{"mouseSensitivity": 2.5, "invertY": true, "fieldOfView": 95}""");
        using (var store = new IntStore(data, new Logger()))
        {
            store.SetInt(_PlayerPrefs.LevelKey, 2);
            store.SetInt(_PlayerPrefs.CurrentLevelKey, 2);
        }

        var replay = Path.Combine(data, "replays", "replay-1.replay");
        var elsewhere = Path.Combine(_folder, "elsewhere");
        using (var screen = VirtualScreen.Start())
        {
            var (status, _, error) = Desktop(screen.Display, "--data-dir", data, "--mute", "--no-msaa", "--scene", SceneNames.GamePlayMode1, "--autoplay", "--frames", $"{Frames}");
            Assert.True(status == 0, $"the recording run exited with {status}: {error}");
            Assert.True(File.Exists(replay), "the window kept no replay of its run");

            // Played in the window from another data folder, a part of it checks out and leaves that folder's progress,
            // options and replays alone.
            var shown = Desktop(screen.Display, "--replay", replay, "--data-dir", elsewhere, "--mute", "--no-msaa", "--frames", "200");
            Assert.True(shown.Status == 0, $"exit {shown.Status}: {shown.Output}{shown.Error}");
            Assert.StartsWith($"replay stopped after 200 of its {Frames} frames, ", Assert.Single(Lines(shown.Output)), StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(elsewhere, IntStore.FileName)) || File.Exists(Path.Combine(elsewhere, OptionsFile.FileName)) || Directory.Exists(Path.Combine(elsewhere, "replays")),
                "playback wrote into the data folder: " + string.Join(", ", Directory.EnumerateFileSystemEntries(elsewhere).Select(Path.GetFileName)));
        }

        var played = Desktop(null, "--replay", replay, "--headless");
        Assert.True(played.Status == 0, $"exit {played.Status}: {played.Output}{played.Error}");
        var line = Assert.Single(Lines(played.Output));
        Assert.StartsWith($"replay played {Frames} frames to the end, final hash ", line, StringComparison.Ordinal);
        Assert.Contains("scene '3_GamePlay', mode 1 level 2, ", line, StringComparison.Ordinal);

        // The pointer moved 40 px further on one frame, five seconds in; the file's checksum made right by writing it anew.
        var run = ReplayFile.Read(replay, Program.BuildMark(), out var problem);
        Assert.True(run is not null, problem);
        var frames = run.Frames.ToArray();
        var size = frames.Length / run.FrameCount;
        // The frame ends with the pointer's position, its movement, the wheel and the screen size: four floats each.
        var deltaX = frames.AsSpan(300 * size + size - 20);
        BinaryPrimitives.WriteSingleLittleEndian(deltaX, BinaryPrimitives.ReadSingleLittleEndian(deltaX) + 40f);
        var tampered = Path.Combine(_folder, "tampered.replay");
        File.WriteAllBytes(tampered, ReplayFile.Encode(run with { Frames = frames }));

        var diverged = Desktop(null, "--replay", tampered, "--headless");
        Assert.Equal(4, diverged.Status);
        Assert.StartsWith("replay diverges at ", Assert.Single(Lines(diverged.Output)), StringComparison.Ordinal);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Runs the program built next to these tests as a process of its own, on <paramref name="display"/> (none: no display at all).</summary>
    private static (int Status, string Output, string Error) Desktop(string? display, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Defuse.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Defuse.Desktop {string.Join(' ', args)} did not end within 3 minutes");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}

/// <summary>A test that opens the game's window: skipped, saying why, where no virtual screen can be had.</summary>
public sealed class VirtualScreenFactAttribute : FactAttribute
{
    public VirtualScreenFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "the window is checked under Xvfb, which only Linux has";
        else if (VirtualScreen.Server is null)
            Skip = "no Xvfb on this machine (apt-get install xvfb libgl1-mesa-dri), so the window's replay is not checked";
    }
}

/// <summary>An Xvfb of this test's own, on a display number the server picks so no other's is taken.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static string? Server => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(folder => Path.Combine(folder, "Xvfb")).FirstOrDefault(File.Exists);

    public static VirtualScreen Start()
    {
        var start = new ProcessStartInfo(Server ?? throw new InvalidOperationException("no Xvfb"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The server writes the display it took to the descriptor named, standard output here.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var display))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb started but did not say which display it took");
        }
        return new VirtualScreen(server, $":{display}");
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
