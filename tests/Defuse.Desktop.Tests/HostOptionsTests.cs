/*
 * Checks what the program does with its command line and surroundings before a window opens. Some
 * tests call the option parser, the screenshot check and the display check directly; others run
 * the program's Main with a console stream swapped for a string writer, and compare the exit
 * status and the text. Bad options and refused replays exit with 2, while version and help exit
 * with 0. Files and sockets live in a temporary folder that is deleted after each test.
 */
using System.Net.Sockets;

namespace Defuse.Desktop.Tests;

public sealed class HostOptionsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("defuse-host-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--scene", "")]
    [InlineData("--replay", "")]
    [InlineData("--scene", "   ")]
    public void An_empty_value_is_a_usage_error(string option, string value)
    {
        // The option after it shows that the empty string is taken as the value and not skipped in
        // favour of --mute. Blanks alone count as empty too.
        Assert.Null(HostOptions.Parse([option, value, "--mute"], out var error));
        Assert.Equal($"{option} needs a value, not an empty one", error);
    }

    [Fact]
    public void Values_are_taken_as_given()
    {
        // Parsing neither completes nor checks the paths: "d" stays relative, and no such folder
        // has to exist.
        var o = HostOptions.Parse(["--scene", "3_GamePlay", "--data-dir", "d", "--screenshot", "s.png", "--frames", "5"], out var error);
        Assert.Null(error);
        Assert.Equal(("3_GamePlay", "d", "s.png", 5), (o!.Scene, o.DataDir, o.Screenshot, o.Frames));
    }

    [Fact]
    public void Headless_without_a_replay_is_a_usage_error()
    {
        Assert.Null(HostOptions.Parse(["--headless", "--mute"], out var error));
        Assert.Equal("--headless plays a recorded run back: it needs --replay FILE", error);
    }

    [Fact]
    public void A_screenshot_without_frames_is_refused_at_start_as_a_bad_option()
    {
        var shot = Path.Combine(_folder, "shot.png");
        // The path itself is writable, so the missing --frames is the only ground for refusal.
        var status = MainSays(["--screenshot", shot, "--mute"], out var said);

        Assert.Equal(2, status);
        var lines = said.ToString().Split('\n');
        Assert.Equal("defuse: --screenshot needs --frames N: the picture is taken of the last frame", lines[0].TrimEnd('\r'));
        Assert.Contains("Usage:", said.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    /// <summary>Runs the program with standard error caught; the cases here are refused before the display is looked for or a window opened, so they run anywhere.</summary>
    private static int MainSays(string[] args, out StringWriter said)
    {
        said = new StringWriter();
        var before = Console.Error;
        // The error stream belongs to the whole process, so it is put back in the finally block
        // even when Main throws.
        Console.SetError(said);
        try
        {
            return Program.Main(args);
        }
        finally
        {
            Console.SetError(before);
        }
    }

    /// <summary>Runs the program with standard output caught, for the options that print and exit before any window.</summary>
    private static int MainPrints(string[] args, out string printed)
    {
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        try
        {
            return Program.Main(args);
        }
        finally
        {
            Console.SetOut(before);
            // The text is taken after Main has ended, so it holds everything that was printed.
            printed = output.ToString();
        }
    }

    [Fact]
    public void Version_prints_one_line_with_the_build_version_and_exits_0()
    {
        // The second option shows that --version still prints and exits when others stand beside
        // it.
        var status = MainPrints(["--version", "--mute"], out var printed);

        Assert.Equal(0, status);
        var line = Assert.Single(printed.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');
        // The build tool's commit suffix is not part of what a player is shown.
        Assert.Matches(@"^defuse \d+\.\d+\.\d+(-[0-9A-Za-z.]+)?$", line);
        Assert.Equal($"defuse {Defuse.Content.DefuseApp.Version}", line);
    }

    [Fact]
    public void Help_and_a_usage_error_name_the_program_as_it_was_started()
    {
        // Under the test runner the program is the runner's executable, not the name a release or dotnet run has.
        var started = Path.GetFileName(Environment.ProcessPath)!;
        // Help that was asked for goes to standard output with status 0; the usage text after a
        // bad option goes to standard error with status 2.
        Assert.Equal(0, MainPrints(["--help"], out var help));
        Assert.StartsWith($"Usage: {started}", help, StringComparison.Ordinal);
        Assert.DoesNotContain("dotnet run", help, StringComparison.Ordinal);
        Assert.Contains("--version", help, StringComparison.Ordinal);

        Assert.Equal(2, MainSays(["--no-such-option"], out var said));
        Assert.Contains($"Usage: {started}", said.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("damaged", "is not a replay file.")]
    [InlineData("other build", "was recorded by build 'an older build'; this is build '")]
    [InlineData("old layout", "has layout 1; this build reads layout 2, so it is not played.")]
    [InlineData("flipped byte", "is damaged: its checksum does not match.")]
    public void A_damaged_or_foreign_replay_is_refused_at_start_with_one_line_and_exit_2(string kind, string expected)
    {
        var path = Path.Combine(_folder, "run.replay");
        Directory.CreateDirectory(_folder);
        // A recording turned into bytes with no step recorded is enough here. Its build mark is
        // the running program's except in the "other build" case, so each of the other cases is
        // refused for its own damage and not for its build.
        var good = new Defuse.Engine.Replay.ReplayRecorder(new ScriptedInput(), 1, kind == "other build" ? "an older build" : Program.BuildMark()).ToBytes();
        switch (kind)
        {
            case "damaged":
                File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]);
                break;
            case "old layout":
                // The byte at index 4 carries the layout number. The checksum is not made again
                // after the change, so the layout has to be reported ahead of a checksum mismatch.
                good[4] = 1;
                File.WriteAllBytes(path, good);
                break;
            case "flipped byte":
                // One bit changes near the end, which leaves the kind, layout and build readable;
                // only the checksum can tell.
                good[^6] ^= 0x20;
                File.WriteAllBytes(path, good);
                break;
            default:
                // The bytes are whole here, and the foreign build mark alone causes the refusal.
                File.WriteAllBytes(path, good);
                break;
        }
        // Refused the same way with or without a window to play in.
        var status = MainSays(["--replay", path, "--mute", "--headless"], out var said);

        Assert.Equal(2, status);
        var text = said.ToString().TrimEnd();
        // A refused replay gets a single line, without the usage text that follows a bad option.
        Assert.DoesNotContain('\n', text);
        Assert.StartsWith($"defuse: Replay '{path}' ", text, StringComparison.Ordinal);
        Assert.Contains(expected, text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder", "that is a folder")]
    [InlineData("missing/shot.png", "the folder {0}/missing does not exist")]
    [InlineData("file/shot.png", "{0}/file is a file, not a folder")]
    public void A_screenshot_path_that_cannot_be_written_is_said_before_the_run(string relative, string why)
    {
        // Both are made for every case; "missing" is left out on purpose, to be the folder that
        // does not exist.
        Directory.CreateDirectory(Path.Combine(_folder, "folder"));
        File.WriteAllText(Path.Combine(_folder, "file"), "");
        var path = Path.Combine(_folder, relative);

        // {0} in the expected reason becomes the temporary folder: for "file/shot.png" the message
        // ends with that folder followed by "/file is a file, not a folder".
        Assert.Equal($"cannot save the screenshot to {path}: {string.Format(null, why, _folder)}", HostOptions.ScreenshotProblem(path, out var full));
        Assert.Equal(path, full);
        // The check must report a missing folder, not create it.
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")));
    }

    [Fact]
    public void A_place_the_system_refuses_is_said_with_its_reason()
    {
        // Root may write anywhere on a normal disk, but not into the kernel's own file system.
        if (!OperatingSystem.IsLinux())
            return;
        // Only the opening is compared, because the reason after it comes from the system.
        var problem = HostOptions.ScreenshotProblem("/proc/defuse-shot.png", out _);
        Assert.StartsWith("cannot save the screenshot to /proc/defuse-shot.png: ", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_writable_path_passes_and_the_check_leaves_no_trace()
    {
        var fresh = Path.Combine(_folder, "new.png");
        var kept = Path.Combine(_folder, "old.png");
        File.WriteAllText(kept, "the last picture");

        // One path is new and one holds a picture: trying the first must leave no file behind, and
        // trying the second must not empty or replace what is there.
        Assert.Null(HostOptions.ScreenshotProblem(fresh, out _));
        Assert.Null(HostOptions.ScreenshotProblem(kept, out _));

        Assert.False(File.Exists(fresh));
        Assert.Equal("the last picture", File.ReadAllText(kept));
    }

    /// <summary>
    /// A number comes back only for a display on this machine, with nothing or "unix" before the
    /// colon. The screen after the dot is dropped, so "unix:12.3" gives 12. A host name gives null,
    /// even localhost, and so does anything but a number after the colon.
    /// </summary>
    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":99", 99)]
    [InlineData(":1.0", 1)]
    [InlineData("unix:12.3", 12)]
    [InlineData("localhost:10.0", null)]
    [InlineData("somehost:0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    [InlineData("nonsense", null)]
    public void Local_display_numbers_are_read_from_DISPLAY(string display, int? number) =>
        Assert.Equal(number, DisplayCheck.LocalDisplayNumber(display));

    /// <summary>
    /// An empty DISPLAY counts as not set, and a set one is judged the same whether or not
    /// WAYLAND_DISPLAY is there. "remote:99" has no local number to look up, so it passes without a
    /// problem although the fixture has no server 99.
    /// </summary>
    [Theory]
    [InlineData(null, null, "no display to open a window on")]
    [InlineData("", "wayland-0", "the window opens on an X display and DISPLAY is not set (only WAYLAND_DISPLAY=wayland-0)")]
    [InlineData(":99", null, "cannot open the display :99: no X server answers at /tmp/.X11-unix/X99")]
    [InlineData(":99", "wayland-0", "cannot open the display :99: no X server answers at /tmp/.X11-unix/X99")]
    [InlineData(":1", null, null)]
    [InlineData("remote:99", null, null)]
    public void A_display_that_cannot_be_reached_is_one_line(string? display, string? wayland, string? start)
    {
        // Only display 1 has a server in this fixture.
        var problem = DisplayCheck.Problem(display, wayland, n => n == 1);
        // A null start stands for a display with no problem; otherwise only the beginning of the
        // message is fixed.
        if (start is null)
            Assert.Null(problem);
        else
            Assert.StartsWith(start, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_socket_answers_only_while_something_listens_on_it()
    {
        var path = Path.Combine(_folder, "X5");
        // Nothing exists at the path yet, which must give false and not an exception.
        Assert.False(DisplayCheck.Answers(path));
        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            server.Bind(new UnixDomainSocketEndPoint(path));
            // Binding only gives the socket its path; a connection is accepted once it listens.
            server.Listen();
            Assert.True(DisplayCheck.Answers(path));
        }
        // Asking again after the server is closed shows that the earlier answer is not remembered.
        Assert.False(DisplayCheck.Answers(path));
    }
}
