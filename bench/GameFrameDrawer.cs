using Defuse.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Bench;

/// <summary>The desktop host's drawing step, for the window benchmarks: the 3D view, the canvases and the immediate-mode pass.</summary>
internal sealed class GameFrameDrawer(SceneRenderer scene, InterfacePainter painter, FrameSplit? split = null) : IFrameDrawer
{
    public void Draw(Runtime runtime)
    {
        split?.Lap(FrameSplit.Part.Simulation);
        BeginDrawing();
        scene.Draw(runtime);
        split?.Lap(FrameSplit.Part.Scene);
        painter.BeginFrame();
        Gui.DrawInterface(runtime, painter);
        if (split is not null)
        {
            // What the interface batched goes out here, so that its sending counts to the interface.
            Rlgl.DrawRenderBatchActive();
            split.Lap(FrameSplit.Part.Interface);
        }
        EndDrawing();
        split?.Lap(FrameSplit.Part.Swap);
    }

    /// <summary>Runs frames for about <paramref name="seconds"/>; the frames run and the seconds they took.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "A render benchmark measures real seconds.")]
    public static (long Frames, double Seconds) Time(float seconds, Action frame)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !WindowShouldClose())
        {
            frame();
            frames++;
        }
        return (frames, clock.Elapsed.TotalSeconds);
    }
}
