/*
 * Checks that WindowBounds.ClampTo brings a stored window wholly onto one of the monitors present,
 * changing its position and size only as far as needed, and that it keeps the bounds when no
 * usable monitor is given.
 */
using Defuse.Game.State;

namespace Defuse.Game.Tests.State;

public sealed class WindowBoundsTests
{
    private static readonly WindowBounds Left = new(0, 0, 1920, 1080);

    /// <summary>A second monitor to the right of the first, smaller and lower.</summary>
    private static readonly WindowBounds Right = new(1920, 200, 1280, 1024);

    /// <summary>
    /// The right monitor spans x 1920 to 3200 and y 200 to 1224. A window 1024 wide at x 2900 would
    /// end at 3924, so it moves to 3200 - 1024 = 2176. One at x 1800 has 120 columns on the left
    /// monitor and 904 on the right, so the right one wins.
    /// </summary>
    public static TheoryData<string, WindowBounds, WindowBounds> Cases => new()
    {
        { "on the first monitor: kept", new(100, 80, 1280, 720), new(100, 80, 1280, 720) },
        { "on the second monitor: kept", new(2000, 300, 1024, 600), new(2000, 300, 1024, 600) },
        { "hanging off the right edge of the second: pulled in", new(2900, 300, 1024, 600), new(2176, 300, 1024, 600) },
        { "above the top of the first: pulled down", new(100, -400, 1280, 720), new(100, 0, 1280, 720) },
        { "mostly on the second: goes wholly onto it", new(1800, 300, 1024, 600), new(1920, 300, 1024, 600) },
        { "larger than the second: shrunk to it", new(1920, 200, 1600, 1200), new(1920, 200, 1280, 1024) },
        { "on a monitor unplugged since, far left: onto the nearest", new(-2500, 100, 1280, 720), new(0, 100, 1280, 720) },
        { "on a monitor unplugged since, far right: onto the nearest", new(5000, 900, 1280, 720), new(1920, 504, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_window_is_moved_onto_a_monitor_that_is_there(string where, WindowBounds stored, WindowBounds expected)
    {
        Assert.True(stored.ClampTo([Left, Right]) == expected, $"{where}: {stored.ClampTo([Left, Right])}, not {expected}");
    }

    [Fact]
    public void With_no_monitor_known_the_stored_bounds_are_kept()
    {
        var stored = new WindowBounds(-3000, 50, 1280, 720);
        Assert.Equal(stored, stored.ClampTo([]));
        // A monitor of zero size counts as none, so the window is not shrunk to nothing.
        Assert.Equal(stored, stored.ClampTo([new WindowBounds(0, 0, 0, 0)]));
    }
}
