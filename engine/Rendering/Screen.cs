/*
 * Reads the current runtime's size on each access, dropping fractions of a pixel; with no runtime
 * it gives 1280 by 720.
 */
namespace Defuse.Engine.Rendering;

/// <summary>The drawable area in pixels.</summary>
public static class Screen
{
    private static Vector2 Size => Runtime.Current?.ScreenSize ?? new Vector2(1280, 720);

    public static int Width => (int)Size.X;

    public static int Height => (int)Size.Y;
}
