namespace Defuse.Game.State;

/// <summary>
/// Options the command line gave for this run (window mode, multisampling, sound). They win over the stored options
/// while the game runs and are never written back; a player who changes one of them in the options screen takes it over.
/// </summary>
public sealed record HostOverrides
{
    public static HostOverrides None { get; } = new();

    public WindowMode? Window { get; init; }

    public bool? Msaa { get; init; }

    /// <summary>No sound for this run, whatever the stored volumes say.</summary>
    public bool Mute { get; init; }

    public GameOptions ApplyTo(GameOptions stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        return stored with
        {
            Window = Window ?? stored.Window,
            Msaa = Msaa ?? stored.Msaa,
        };
    }
}
