/*
 * Fills in the settings, application identifier and store keys that the caller left out, then
 * starts the host on the full build list at the named scene.
 */
namespace Defuse.Content;

/// <summary>The whole game without a window, for tests and benchmarks: <c>using var game = HeadlessGame.Start("0_MainMenu");</c>.</summary>
public static class HeadlessGame
{
    public static HeadlessHost Start(string scene, HeadlessOptions? options = null)
    {
        // Each with below copies, so the caller's own options object stays unchanged.
        options ??= new HeadlessOptions();
        if (options.Settings is null)
            options = options with { Settings = DefuseSettings.Defaults(new Logger()) };
        if (options.AppIdentifier.Length == 0)
            options = options with { AppIdentifier = DefuseApp.Identifier };
        if (options.StoreKeys is null)
            options = options with { StoreKeys = Game.State._PlayerPrefs.Keys };
        return HeadlessHost.Start(GameScenes.Create(), scene, options);
    }
}
