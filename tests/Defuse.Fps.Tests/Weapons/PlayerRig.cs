using Defuse.Fps.Damage;
using Defuse.Fps.Hub;
using Defuse.Fps.Items;
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Tests.Weapons;

/// <summary>
/// A player as the framework expects one, without a window: hub, inventory and weapon handler on the root, a main
/// camera 1.6 m up looking along -z, and one weapon a definition (box model, shooter, reloader) under its holder.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public PlayerRig(params WeaponDef[] definitions)
    {
        Host = HeadlessHost.StartEmpty();
        Root = new SceneObject("Player") { Tag = "Player" };
        Hub = Root.AddComponent<PlayerEventHub>();
        Inventory = Root.AddComponent<Inventory>();
        Handler = Root.AddComponent<WeaponHandler>();
        var camera = new SceneObject("Camera", Root.Transform) { Tag = Camera.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        Camera = camera.AddComponent<Camera>();
        var holder = new SceneObject("WeaponHolder", camera.Transform);
        for (var i = 0; i < definitions.Length; i++)
        {
            var o = new SceneObject(definitions[i].Type, holder.Transform);
            o.Transform.LocalPosition = new Vector3(0.2f, -0.2f, -0.4f);
            var weapon = o.AddComponent(new FpsWeapon { Definition = definitions[i] });
            var model = new SceneObject("Model");
            model.Transform.LocalScale = new Vector3(0.05f, 0.08f, 0.3f);
            model.AddComponent<MeshRenderer>();
            weapon.Model = model;
            Shooters.Add(o.AddComponent<WeaponShooter>());
            Reloaders.Add(o.AddComponent<WeaponReloader>());
            Weapons.Add(weapon);
            Inventory.GiveWeapon(i + 1);
        }
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public PlayerEventHub Hub { get; }

    public Inventory Inventory { get; }

    public WeaponHandler Handler { get; }

    public Camera Camera { get; }

    public List<FpsWeapon> Weapons { get; } = [];

    public List<WeaponShooter> Shooters { get; } = [];

    public List<WeaponReloader> Reloaders { get; } = [];

    public int ShotsFired
    {
        get
        {
            var n = 0;
            foreach (var s in Shooters)
                n += s.ShotsFired;
            return n;
        }
    }

    /// <summary>Steps until the current weapon is raised and no switch runs.</summary>
    public void WaitReady() =>
        Assert.True(Host.RunUntil(() => Handler.CurrentWeapon is { IsReady: true } && !Handler.IsSwitching && !Hub.SetWeapon.Active, 3f),
            "the weapon did not come up");

    /// <summary>Asks for weapon <paramref name="number"/> and waits for the switch to end.</summary>
    public bool Switch(int number)
    {
        var started = Hub.SetWeapon.TryStart(number);
        Assert.True(Host.RunUntil(() => !Hub.SetWeapon.Active && !Handler.IsSwitching, 3f), "the switch did not end");
        return started;
    }

    /// <summary>Holds the trigger for <paramref name="seconds"/> and lets go; returns the shots fired meanwhile.</summary>
    public int Hold(float seconds)
    {
        var before = ShotsFired;
        Hub.Attack.TryStart();
        Host.StepSeconds(seconds);
        Hub.Attack.TryStop();
        return ShotsFired - before;
    }

    /// <summary>A box target with health at <paramref name="position"/>.</summary>
    public static DamageHandler Target(Vector3 position, Vector3 size, float health = 100f, string name = "Target")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var handler = o.AddComponent<DamageHandler>();
        handler.MaxHealth = health;
        return handler;
    }

    /// <summary>A box that stops bullets and sight, with no health.</summary>
    public static BoxCollider Wall(Vector3 position, Vector3 size)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Every live bullet that hit something.</summary>
    public List<Bullet> Hits()
    {
        var list = new List<Bullet>();
        foreach (var o in Host.Runtime.AllObjects)
            if (o.GetComponent<Bullet>() is { Hit: not null } b)
                list.Add(b);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
