/*
 * Lists the screen orientations a game can select; LandscapeLeft is the zero value.
 */
namespace Defuse.Engine.Platform;

public enum ScreenOrientation
{
    LandscapeLeft,
    LandscapeRight,
    Portrait,
    AutoRotation,
}
