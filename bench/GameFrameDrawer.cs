using Defuse.Desktop.Rendering;
using static Raylib_cs.Raylib;

namespace Defuse.Bench;

/// <summary>The desktop host's drawing step, for the window benchmarks: the 3D view, the canvases and the immediate-mode pass.</summary>
internal sealed class GameFrameDrawer(SceneRenderer scene, InterfacePainter painter) : IFrameDrawer
{
    public void Draw(Runtime runtime)
    {
        BeginDrawing();
        scene.Draw(runtime);
        painter.BeginFrame();
        painter.DrawCanvases(runtime);
        Gui.RunPass(runtime, painter);
        EndDrawing();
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
