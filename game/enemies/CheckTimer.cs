namespace Defuse.Game.Enemies;

/// <summary>
/// Lets a controller measure and search on a fixed interval of game time rather than every frame. Counting
/// frames would tie how quickly a soldier notices the player to the frame rate; this keeps the same cadence at
/// any rate. A long frame fires one check, not a burst to catch up.
/// </summary>
internal struct CheckTimer
{
    /// <summary>Seconds between checks: every fifth frame at 60 frames a second.</summary>
    public const float Interval = 5f / 60f;

    /// <summary>Rounding in summed frame times must not push a check one frame late.</summary>
    private const float Slack = 1e-4f;

    private float _elapsed;

    /// <summary>Adds a frame of <paramref name="deltaTime"/> seconds; true when a check is due.</summary>
    public bool Tick(float deltaTime)
    {
        if (float.IsFinite(deltaTime) && deltaTime > 0f)
            _elapsed += deltaTime;
        if (_elapsed < Interval - Slack)
            return false;
        _elapsed = Math.Max(0f, _elapsed - Interval) % Interval;
        return true;
    }

    public void Reset() => _elapsed = 0f;
}
