/*
 * Forwards messages to the current runtime's log; with no runtime they are dropped silently,
 * whereas Input throws in that case.
 */
namespace Defuse.Engine.Diagnostics;

/// <summary>The debug log of the running game.</summary>
public static class Log
{
    public static void Debug(string message) => Runtime.Current?.Log.Debug(message);

    public static void Info(string message) => Runtime.Current?.Log.Info(message);

    public static void Warn(string message) => Runtime.Current?.Log.Warn(message);

    public static void Error(string message) => Runtime.Current?.Log.Error(message);
}
