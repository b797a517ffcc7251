/*
 * Gives read-only access to the current runtime's settings, fetched on each call. A missing or
 * unparsable value yields the fallback, but a missing runtime throws InvalidOperationException.
 */
namespace Defuse.Engine.Platform;

/// <summary>The running game's settings.</summary>
public static class Settings
{
    private static GameSettings Current => Runtime.Current?.Settings ?? throw new InvalidOperationException("No runtime is running.");

    public static string Get(string key, string fallback = "") => Current.Get(key, fallback);

    public static bool GetBool(string key, bool fallback = false) => Current.GetBool(key, fallback);

    public static float GetFloat(string key, float fallback = 0f) => Current.GetFloat(key, fallback);
}
