namespace Defuse.Fps.Hub;

/// <summary>
/// Something that answers some of the player event hub's events. When it registers, the hub asks it to add its
/// handlers, each through its event's own typed call (<c>hub.Jump.OnStarted(this, OnStart_Jump)</c>), so every
/// connection is a line of code that Find References sees and the compiler checks; when it unregisters, the hub
/// takes every handler it added off again.
/// </summary>
public interface IHubHandlers
{
    /// <summary>Adds this object's handlers to <paramref name="hub"/>'s events, with itself as their owner.</summary>
    void AddHandlers(PlayerEventHub hub);
}
