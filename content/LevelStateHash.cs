using System.Globalization;
using Defuse.Engine.Replay;
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content;

/// <summary>
/// The running game's state as a replay checks it: FNV-1a over 64 bits of the scene's name, the mode and level, the
/// kills and their target, the outcome, the player's health, position and facing, each weapon's clip and reserve, the
/// game time and the lock's countdown, and each live soldier's health and position in the order they were made. Only the values' bits go in,
/// never a hash the runtime seeds per process, so the same state gives the same value in any process.
/// </summary>
public sealed class LevelStateHash : IReplayState
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private readonly List<SceneObject> _soldiers = [];
    private ulong _h;

    public ulong Hash()
    {
        _h = Offset;
        if (Runtime.Current is not { } runtime)
            return _h;
        Add(runtime.ActiveScene.Name);
        var manager = GameManager.Instance;
        Add(manager.Mode);
        Add(LevelProgress.CurrentLevel);
        Add(manager.EnemyCounter);
        Add(manager.TotalEnemies);
        Add((int)LevelOutcome.Current.Result);
        Add(manager.win ? 1 : 0);
        Add(manager.gameover ? 1 : 0);
        Add(runtime.Clock.GameTime);
        Add(manager.timeCounter);
        if (Game_Controller.Static?.Player is { } player)
        {
            Add(player.ActiveInHierarchy ? 1 : 0);
            Add(player.GetComponent<PlayerDamageHandler>()?.CurrentHealth ?? -1f);
            Add(player.Transform.Position);
            var rotation = player.Transform.Rotation;
            Add(rotation.X);
            Add(rotation.Y);
            Add(rotation.Z);
            Add(rotation.W);
            if (player.GetComponentInChildren<WeaponHandler>() is { } weapons)
            {
                Add(weapons.CurrentWeaponNumber);
                foreach (var weapon in weapons.Weapons)
                {
                    Add(weapon.Number);
                    Add(weapons.Inventory.GetClip(weapon.Number));
                    Add(weapon.Definition.AmmoType is { } ammo ? weapons.Inventory.GetUnitCount(ammo) : -1);
                }
            }
        }
        SceneObject.FindAllWithTag(Tags.Enemy, _soldiers);
        foreach (var soldier in _soldiers)
        {
            if (soldier.GetComponent<DamageHandler>() is not { CurrentHealth: > 0f } health)
                continue;
            Add(health.CurrentHealth);
            Add(soldier.Transform.Position);
        }
        return _h;
    }

    public string Describe()
    {
        if (Runtime.Current is not { } runtime)
            return "no game running";
        var manager = GameManager.Instance;
        var outcome = manager.win ? "won" : manager.gameover ? "lost" : "undecided";
        var text = $"scene '{runtime.ActiveScene.Name}', mode {manager.Mode} level {LevelProgress.PlayedLevel}, {outcome}, kills {manager.EnemyCounter} / {manager.TotalEnemies}";
        if (Game_Controller.Static?.Player?.GetComponent<PlayerDamageHandler>() is { } health)
            text += string.Create(CultureInfo.InvariantCulture, $", health {health.CurrentHealth:0.##}");
        if (Game_Controller.Static?.Player?.GetComponentInChildren<WeaponHandler>() is { CurrentWeapon: not null } weapons)
            text += string.Create(CultureInfo.InvariantCulture, $", ammunition {weapons.CurrentAmmo}");
        return text + string.Create(CultureInfo.InvariantCulture, $", game time {runtime.Clock.GameTime:0.00} s");
    }

    private void Add(int value)
    {
        for (var i = 0; i < 4; i++, value >>= 8)
            _h = (_h ^ (byte)value) * Prime;
    }

    private void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    private void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    private void Add(string text)
    {
        Add(text.Length);
        foreach (var c in text)
            Add(c);
    }
}
