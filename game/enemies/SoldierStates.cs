namespace Defuse.Game.Enemies;

/// <summary>
/// The soldier animator's state names (its triggers "Shoot", "Reload" and "Roll" share their states' names). The
/// controllers play them and the soldier rig builds its clips under them, so both read them from here.
/// </summary>
public static class SoldierStates
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Fire = "Fire";
    public const string StandFire = "StandFire";
    public const string Sit = "Sit";
    public const string Stand = "Stand";
    public const string Shoot = "Shoot";
    public const string Roll = "Roll";
    public const string Reload = "Reload";
}
