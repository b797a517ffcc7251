namespace Defuse.Engine.Platform;

/// <summary>What the device offers the game: quitting, opening web pages, vibration and screen settings.</summary>
public interface IDeviceBackend
{
    void Quit();

    /// <summary>Hands an address that has already been checked to the system's opener.</summary>
    void OpenCheckedUrl(Uri address);

    void Vibrate();

    NetworkReachability Reachability { get; }
}
