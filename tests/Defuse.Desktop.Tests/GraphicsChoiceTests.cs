/*
 * Covers the choices around graphics drivers: telling software renderers by name, remembering a
 * driver name on disk, and parsing the multisampling options. Only the memo test touches the disk,
 * in a temporary folder that is deleted after each test.
 */
using Defuse.Desktop.Rendering;

namespace Defuse.Desktop.Tests;

public sealed class GraphicsChoiceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("defuse-gl-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The AMD row names LLVM and the Intel row names Mesa, yet both must give false, so neither
    /// word alone may mark a driver as software. An empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("Mesa/X.org / llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("Mesa / softpipe", true)]
    [InlineData("Microsoft Corporation / GDI Generic", true)]
    [InlineData("Apple / Apple Software Renderer", true)]
    [InlineData("NVIDIA Corporation / NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD / AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7)", false)]
    [InlineData("Intel / Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Drivers_that_draw_on_the_cpu_are_told_by_their_name(string renderer, bool software) =>
        Assert.Equal(software, GlDriver.IsSoftware(renderer));

    [Fact]
    public void The_driver_memo_reads_back_what_it_noted_and_nothing_from_a_missing_or_absurd_file()
    {
        var log = new Logger(new MemorySink());
        var memo = new RendererMemo(Path.Combine(_folder, "state"), log);
        Assert.Null(memo.Load());
        memo.Save("Mesa / llvmpipe");
        // A second memo on the same folder does the reading, so the value has to come from the
        // disk and not from the first object's memory.
        Assert.Equal("Mesa / llvmpipe", new RendererMemo(Path.Combine(_folder, "state"), log).Load());

        // The 5000 characters stand for an absurd file: Load must answer null and not hand back
        // the text.
        File.WriteAllText(Path.Combine(_folder, "state", "renderer.txt"), new string('x', 5000));
        Assert.Null(memo.Load());
    }

    [Theory]
    [InlineData(new[] { "--msaa" }, true, false)]
    [InlineData(new[] { "--no-msaa" }, false, true)]
    [InlineData(new[] { "--no-msaa", "--msaa" }, true, false)]
    [InlineData(new[] { "--msaa", "--no-msaa" }, false, true)]
    [InlineData(new string[0], false, false)]
    public void The_last_multisampling_option_given_wins(string[] args, bool msaa, bool noMsaa)
    {
        var o = HostOptions.Parse(args, out _)!;
        // Both flags are compared because the later option has to clear the earlier one:
        // "--no-msaa", "--msaa" gives (true, false). With neither given, both stay false, which
        // keeps "no choice" apart from "off".
        Assert.Equal((msaa, noMsaa), (o.Msaa, o.NoMsaa));
    }
}
