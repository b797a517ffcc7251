using Defuse.Content.Characters;
using Defuse.Content.Effects;
using Defuse.Content.Levels;
using Defuse.Content.SceneBuilders;
using Defuse.Content.Sounds;
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;
using Defuse.Game.State;

namespace Defuse.Content.Enemies;

/// <summary>
/// Builds a map's enemies from its placements: soldiers of each kind with their controllers, gun, health,
/// health bar, limb IK and one death object, turrets, and the spawners of its waves.
/// </summary>
/// <remarks>
/// A soldier is the soldier rig's root, tagged "Enemy", with a capsule to be hit, the framework damage handler and a
/// falling body as its one death object (so it counts once). Its weapon is the framework turret with a bullet
/// shooter at the rifle's muzzle, which its controller aims and switches; a rolling soldier instead shows a gun of
/// its own (aim and instant-ray gun) when it comes up. Turrets are the framework turret on a post, tagged
/// "TurretGun", and are not counted.
/// </remarks>
public static class EnemyTemplates
{
    /// <summary>Spawned soldiers come looking from this far.</summary>
    public const float SpawnedRange = 30f;

    /// <summary>Seconds between the soldiers of a wave.</summary>
    public const float WaveInterval = 4f;

    /// <summary>
    /// Each kind's fight. Level 1's soldiers are forgiving: a few hits each, slow and loose fire that takes a
    /// careless player down in about a minute of being shot at; <see cref="EnemyStats.Harder"/> raises them.
    /// </summary>
    public static IReadOnlyDictionary<EnemyKind, EnemyStats> Defaults { get; } = new Dictionary<EnemyKind, EnemyStats>
    {
        [EnemyKind.Patroller] = new(Health: 60f, Damage: 3f, FireInterval: 1.4f, Spread: 4f, Range: 16f, WeaponRange: 40f, Speed: 2.6f),
        [EnemyKind.Stand] = new(Health: 60f, Damage: 3f, FireInterval: 1.5f, Spread: 4f, Range: 18f, WeaponRange: 40f),
        [EnemyKind.MountedGun] = new(Health: 80f, Damage: 2.5f, FireInterval: 0.9f, Spread: 5f, Range: 22f, WeaponRange: 45f, AimSpeed: 60f),
        [EnemyKind.Cover] = new(Health: 60f, Damage: 3f, FireInterval: 1.2f, Spread: 4f, Range: 18f, WeaponRange: 40f),
        [EnemyKind.Roller] = new(Health: 60f, Damage: 3f, FireInterval: 1.4f, Spread: 4f, Range: 14f, WeaponRange: 30f),
        [EnemyKind.Turret] = new(Health: 60f, Damage: 3f, FireInterval: 1.2f, Spread: 3f, Range: 24f, WeaponRange: 30f, AimSpeed: 60f),
    };

    /// <summary>Where a soldier's shots leave from, by the rifle's tip at shoulder height.</summary>
    public static readonly Vector3 AimPoint = new(0.08f, 1.42f, -0.7f);

    private static readonly Material BarBack = new("EnemyBarBack", new Color(0.05f, 0.05f, 0.07f, 0.85f)) { Lit = false };

    /// <summary>The uniform a soldier of <paramref name="kind"/> wears: sand for those behind cover and those who roll, olive for the rest.</summary>
    public static SoldierLook LookOf(EnemyKind kind) => kind is EnemyKind.Cover or EnemyKind.Roller ? SoldierLook.Desert : SoldierLook.Woodland;

    /// <summary>Soldier kinds count toward the kill target; turrets do not.</summary>
    public static bool IsSoldier(EnemyKind kind) => kind != EnemyKind.Turret;

    /// <summary>Builds one placed enemy under <paramref name="parent"/> (the level's objects, inactive until the level is shown).</summary>
    public static SceneObject Build(EnemyPlacement placement, Transform parent) => Build(placement, parent, Defaults[placement.Kind]);

    /// <summary>Builds one placed enemy that fights as <paramref name="stats"/> says.</summary>
    public static SceneObject Build(EnemyPlacement placement, Transform parent, EnemyStats stats)
    {
        var range = placement.Range > 0f ? placement.Range : stats.Range;
        SceneObject o;
        if (placement.Kind == EnemyKind.Turret)
        {
            o = Turret(parent, stats, range);
        }
        else
        {
            var waypoints = new List<Transform>();
            foreach (var p in placement.Waypoints)
            {
                var point = new SceneObject("PatrolPoint", parent);
                point.Transform.LocalPosition = p;
                waypoints.Add(point.Transform);
            }
            o = Soldier(placement.Kind, parent, stats, range, waypoints);
        }
        o.Transform.LocalPosition = placement.Position;
        o.Transform.LocalEulerAngles = new Vector3(0f, placement.Yaw, 0f);
        return o;
    }

    /// <summary>Builds one wave's spawner under <paramref name="parent"/>.</summary>
    public static SceneObject Spawner(SpawnerPlacement placement, Transform parent) => Spawner(placement, parent, 1f);

    /// <summary>Builds one wave's spawner whose soldiers fight as <paramref name="stats"/> says (each kind's default when null).</summary>
    public static SceneObject Spawner(SpawnerPlacement placement, Transform parent, EnemyStats? stats) =>
        WaveSpawner(placement, parent, kind => stats ?? Defaults[kind]);

    /// <summary>Builds one placed enemy of a map whose fights are <paramref name="difficulty"/> times the defaults.</summary>
    public static SceneObject Build(EnemyPlacement placement, Transform parent, float difficulty) =>
        Build(placement, parent, Defaults[placement.Kind].Harder(difficulty));

    /// <summary>Builds one wave of a map whose fights are <paramref name="difficulty"/> times the defaults.</summary>
    public static SceneObject Spawner(SpawnerPlacement placement, Transform parent, float difficulty) =>
        WaveSpawner(placement, parent, kind => Defaults[kind].Harder(difficulty));

    private static SceneObject WaveSpawner(SpawnerPlacement placement, Transform parent, Func<EnemyKind, EnemyStats> statsFor)
    {
        var o = new SceneObject("EnemySpawner", parent);
        o.Transform.LocalPosition = placement.Position;
        var points = new List<Transform>();
        foreach (var p in placement.SpawnPoints)
        {
            var point = new SceneObject("SpawnPoint", parent);
            point.Transform.LocalPosition = p;
            points.Add(point.Transform);
        }
        var templates = new List<Prefab>();
        foreach (var kind in placement.Kinds)
        {
            if (!IsSoldier(kind))
            {
                Log.Warn($"EnemyTemplates: a wave brings soldiers only; {kind} is left out");
                continue;
            }
            var fight = statsFor(kind);
            // The wave's soldiers walk between its spawn points until they find the player.
            templates.Add(new Prefab($"Spawned{kind}", () => Soldier(kind, null, fight, MathF.Max(SpawnedRange, fight.Range), points, spawned: true)));
        }
        o.AddComponent(new EnemySpawner
        {
            Objectman = templates,
            spawnPositions = points,
            timeSpawn = WaveInterval,
            enemyCount = Math.Max(1, placement.Count),
            maxSpawns = Math.Max(0, placement.Count),
            WakeRange = placement.WakeRange,
        });
        if (placement.Count <= 0)
            o.GetComponent<EnemySpawner>()!.Spawning = false;
        return o;
    }

    /// <summary>A soldier of <paramref name="kind"/> under <paramref name="parent"/> (a root when null), facing -z on its origin.</summary>
    public static SceneObject Soldier(EnemyKind kind, Transform? parent, EnemyStats stats, float range, List<Transform> waypoints, bool spawned = false)
    {
        var look = LookOf(kind);
        var animator = SoldierRig.Build(parent, look);
        var o = animator.SceneObject;
        o.Name = spawned ? $"Spawned{kind}" : $"{kind}";
        o.Tag = Tags.Enemy;
        o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        o.AddComponent(new DamageHandler { MaxHealth = stats.Health, CurrentHealth = stats.Health, DeathObjects = [FallenBodyOf(look)], PoolDeathObjects = true });
        HealthBar(o.Transform);

        var leftHand = o.Transform.FindDeep(SoldierClips.LeftHandTarget);
        var ik = o.AddComponent(new IKControl { player = o.Transform });
        ik.IKPoints.leftHand = leftHand;
        ik.IKPoints.rightHand = o.Transform.FindDeep("RightGrip");

        switch (kind)
        {
            case EnemyKind.Patroller:
                o.AddComponent(new NavAgent { Speed = stats.Speed, Acceleration = 10f, AngularSpeed = 360f, Radius = 0.4f });
                o.AddComponent(new EnemyPatrolling { points = waypoints, ikPoints = leftHand is null ? [] : [leftHand, leftHand] });
                SoldierGun(o, stats);
                o.AddComponent(new CheckEnemyDistance { range = range, attackerTag = [Tags.Player], fireIkPoint = leftHand });
                break;
            case EnemyKind.Stand:
                SoldierGun(o, stats);
                o.AddComponent(new EnemyStandController { range = range });
                break;
            case EnemyKind.MountedGun:
                var gun = MountedGun(o.Transform, stats);
                o.AddComponent(new EnemyStandControllerR { range = range, turretGun = gun });
                break;
            case EnemyKind.Cover:
                SoldierGun(o, stats);
                o.AddComponent(new CoverShootAI { range = range, duckedBody = DuckedBody(o.Transform) });
                break;
            case EnemyKind.Roller:
                var weapon = RollerGun(o.Transform, stats);
                o.AddComponent(new EnemyRollAI { range = range, turret = weapon, rollingBody = RollingBody(o.Transform) });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a soldier");
        }
        return o;
    }

    /// <summary>
    /// The hit box of a soldier hunched behind cover ("Sit"): knees to helmet, leaning forward over them. The cover
    /// soldier switches it on while it is down, in place of its standing capsule.
    /// </summary>
    private static Collider DuckedBody(Transform soldier)
    {
        var ducked = new SceneObject("DuckedBody", soldier);
        return ducked.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = DuckedHeight, Center = new Vector3(0f, DuckedHeight / 2f, -0.15f) });
    }

    /// <summary>
    /// The hit box of a soldier in its roll: the ball its body sweeps as it tumbles about its hips, helmet over heels.
    /// The rolling soldier switches it on while the roll plays, beside its standing capsule.
    /// </summary>
    private static Collider RollingBody(Transform soldier)
    {
        var rolling = new SceneObject("RollingBody", soldier);
        return rolling.AddComponent(new SphereCollider { Radius = 0.8f, Center = new Vector3(0f, 0.6f, -0.05f) });
    }

    /// <summary>The top of a hunched soldier's helmet, in metres above its feet.</summary>
    public const float DuckedHeight = 1.3f;

    /// <summary>The framework turret on the soldier itself, switched off until its controller engages: it turns the soldier in yaw and fires from the muzzle.</summary>
    private static void SoldierGun(SceneObject o, EnemyStats stats)
    {
        // The rifle's own muzzle swings with every clip (and points at the floor in some); shots leave from a fixed
        // point at the rifle's tip that faces where the soldier faces.
        var muzzle = new SceneObject("Aim", o.Transform);
        muzzle.Transform.LocalPosition = AimPoint;
        var shooter = o.AddComponent(Shooter(muzzle.Transform, stats, o.Transform));
        var turret = o.AddComponent(new SimpleTurret { AimSpeed = stats.AimSpeed, FireAngle = 12f, Range = stats.WeaponRange, AimStyle = TurretAimStyle.YawOnly });
        turret.Enabled = false;
        o.AddComponent(Marksman(turret, shooter, stats));
    }

    /// <summary>The gun of a soldier or a turret; its bullets name <paramref name="owner"/>, the enemy's root, as their source and pass through it.</summary>
    private static ProjectileShooter Shooter(Transform muzzle, EnemyStats stats, Transform owner) => new()
    {
        Muzzle = muzzle,
        Damage = stats.Damage,
        FireInterval = stats.FireInterval,
        Spread = stats.Spread,
        Range = stats.WeaponRange,
        FireSound = SoundBank.EnemyShot,
        BulletTemplate = Bullets.Turret,
        BulletTag = BulletImpacts.EnemyBulletTag,
        IgnoreRoot = owner,
    };

    /// <summary>What pulls the trigger of <paramref name="shooter"/>: only in clear sight, after the aim delay, spread by range and movement.</summary>
    private static Marksman Marksman(SimpleTurret turret, ProjectileShooter shooter, EnemyStats stats)
    {
        // Off from the start, so the turret's first frame cannot fire it before the marksman has looked.
        shooter.Enabled = false;
        return new() { turret = turret, shooter = shooter, spread = stats.Spread, damage = stats.Damage };
    }

    /// <summary>A gun on a tripod in front of the soldier, tagged "TurretGun" so it tilts toward the player.</summary>
    private static SceneObject MountedGun(Transform soldier, EnemyStats stats)
    {
        var metal = new Material("MountedGun", Color.FromHex("#2a2d30"));
        var stand = new SceneObject("GunStand", soldier);
        stand.Transform.LocalPosition = new Vector3(0f, 0f, -0.75f);
        Part("Tripod", stand.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(0.08f, 1f, 0.08f), metal);
        var gun = new SceneObject("MountedGun", stand.Transform) { Tag = SimpleTurret.TiltingTag };
        gun.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);
        gun.AddComponent(new BoxCollider { Size = new Vector3(0.25f, 0.25f, 0.9f) });
        gun.AddComponent(new DamageHandler { MaxHealth = stats.Health, CurrentHealth = stats.Health, DeathObjects = [Burst] });
        Part("Body", gun.Transform, Vector3.Zero, new Vector3(0.2f, 0.2f, 0.6f), metal);
        Part("Barrel", gun.Transform, new Vector3(0f, 0.02f, -0.5f), new Vector3(0.05f, 0.05f, 0.5f), metal);
        var muzzle = new SceneObject("Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.8f);
        var shooter = gun.AddComponent(Shooter(muzzle.Transform, stats, soldier));
        var turret = gun.AddComponent(new SimpleTurret { AimSpeed = stats.AimSpeed, FireAngle = 8f, Range = stats.WeaponRange });
        turret.Enabled = false;
        gun.AddComponent(Marksman(turret, shooter, stats));
        return gun;
    }

    /// <summary>The rolling soldier's own gun at the shoulder: it aims itself at the nearest player and fires instant rays. Shown when the soldier comes up.</summary>
    private static SceneObject RollerGun(Transform soldier, EnemyStats stats)
    {
        var gun = new SceneObject("Gun", soldier);
        gun.Transform.LocalPosition = AimPoint with { Z = -0.4f };
        var muzzle = new SceneObject("Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        gun.AddComponent(new FireHandler
        {
            damage = stats.Damage,
            range = stats.WeaponRange,
            fireRate = 1f / MathF.Max(0.05f, stats.FireInterval),
            spread = stats.Spread,
            firePoint = muzzle,
        });
        gun.AddComponent(new AILookUpdated { TargetTag = [Tags.Player], Distance = stats.WeaponRange });
        gun.AddComponent(new AudioSource { PlayOnWake = false });
        gun.SetActive(false);
        return gun;
    }

    /// <summary>A gun on a post, tagged "TurretGun": it tilts and fires at the player and can be shot down; it is not a soldier.</summary>
    private static SceneObject Turret(Transform parent, EnemyStats stats, float range)
    {
        var metal = new Material("Turret", Color.FromHex("#33383d"));
        var post = new SceneObject("TurretPost", parent);
        Part("Post", post.Transform, new Vector3(0f, 0.6f, 0f), new Vector3(0.15f, 1.2f, 0.15f), metal);
        var turret = new SceneObject("Turret", post.Transform) { Tag = SimpleTurret.TiltingTag };
        turret.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        turret.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.4f, 0.7f) });
        turret.AddComponent(new DamageHandler { MaxHealth = stats.Health, CurrentHealth = stats.Health, DeathObjects = [Burst], DeathSound = SoundBank.Explosion });
        Part("Head", turret.Transform, Vector3.Zero, new Vector3(0.45f, 0.35f, 0.55f), metal);
        Part("Barrel", turret.Transform, new Vector3(0f, 0.05f, -0.45f), new Vector3(0.07f, 0.07f, 0.4f), metal);
        var muzzle = new SceneObject("Muzzle", turret.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.7f);
        var shooter = Shooter(muzzle.Transform, stats, post.Transform);
        shooter.FireSound = SoundBank.TurretShot;
        turret.AddComponent(shooter);
        var aim = turret.AddComponent(new SimpleTurret { AimSpeed = stats.AimSpeed, FireAngle = 8f, Range = range });
        turret.AddComponent(Marksman(aim, shooter, stats));
        return post;
    }

    /// <summary>A bar over the head, drawn in the world, turned the way the player looks.</summary>
    private static void HealthBar(Transform soldier)
    {
        var bar = new SceneObject("HealthBar", soldier);
        bar.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        bar.AddComponent(new Canvas { Mode = CanvasMode.WorldSpace, WorldSize = new Vector2(100, 14), WorldScale = 0.008f });
        bar.AddComponent<RectTransform>().Stretch();
        var back = new SceneObject("Back", bar.Transform);
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent(new Image { Color = BarBack.Color });
        var fill = new SceneObject("Fill", bar.Transform);
        fill.AddComponent<RectTransform>().Stretch(2f, 2f, 2f, 2f);
        fill.AddComponent(new Image { Color = Color.FromHex("#d8463a"), Kind = ImageKind.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 1f });
        bar.AddComponent(new EnemyHealthController { filling = fill });
        bar.AddComponent<BillboardBar>();
    }

    /// <summary>Seconds a fallen body lies before it is gone.</summary>
    public const float FallenBodySeconds = 5f;

    /// <summary>Fallen bodies of one uniform built with a level, before its fight: about as many as lie at once when soldiers fall a second or two apart.</summary>
    public const int FallenBodiesWarmed = 4;

    private static readonly Dictionary<SoldierLook, Prefab> FallenBodies = [];

    /// <summary>
    /// Builds a level's first few fallen bodies of each uniform its soldiers wear into the running game's pool while
    /// the level is built, so the first soldiers to die do not build a body in the middle of the fight. A wave counts
    /// toward every uniform it may bring.
    /// </summary>
    public static void WarmDeaths(LevelLayout layout)
    {
        var soldiers = new Dictionary<SoldierLook, int>();
        void Add(SoldierLook look, int n) => soldiers[look] = soldiers.GetValueOrDefault(look) + n;
        foreach (var placement in layout.Enemies)
            if (IsSoldier(placement.Kind))
                Add(LookOf(placement.Kind), 1);
        foreach (var wave in layout.Spawners)
            foreach (var look in wave.Kinds.Where(IsSoldier).Select(LookOf).Distinct())
                Add(look, wave.Count);
        foreach (var (look, count) in soldiers)
            ShotPool.Current.Warm(FallenBodyOf(look), Math.Min(count, FallenBodiesWarmed));
    }

    /// <summary>
    /// The body of a soldier in <paramref name="look"/> toppling backwards where it fell; it lies a while and is gone:
    /// back to the running game's pool, from which the next soldier of that uniform to die takes it again. One
    /// template a uniform, so a body never comes back out of the pool in another soldier's clothes.
    /// </summary>
    public static Prefab FallenBodyOf(SoldierLook look)
    {
        if (!FallenBodies.TryGetValue(look, out var template))
            FallenBodies[look] = template = new Prefab($"FallenBody_{look.Name}", () => BuildFallenBody(look));
        return template;
    }

    private static SceneObject BuildFallenBody(SoldierLook look)
    {
        var root = new SceneObject("FallenBody");
        var body = SoldierRig.Build(root.Transform, look);
        body.Play(SoldierStates.Sit);
        body.SceneObject.Layer = Physics.IgnoreRaysLayer;
        root.Layer = Physics.IgnoreRaysLayer;
        root.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.2f, 0.4f), Center = new Vector3(0f, 0.6f, 0f) });
        root.AddComponent(new Rigidbody { Mass = 70f, AngularDrag = 2f });
        root.AddComponent<Topple>();
        root.AddComponent(new PooledObject { Lifetime = FallenBodySeconds });
        return root;
    }

    /// <summary>Sparks and smoke where a gun was shot down.</summary>
    public static readonly Prefab Burst = new("GunBurst", static () =>
    {
        var o = new SceneObject("GunBurst");
        ParticlePresets.Explosion(o, destroyWhenDone: true);
        return o;
    });

    /// <summary>A spray of blood where a soldier is hit.</summary>
    public static readonly Prefab Blood = new("Blood", static () =>
    {
        var o = new SceneObject("Blood");
        ParticlePresets.Blood(o, destroyWhenDone: true);
        return o;
    });

    private static void Part(string name, Transform parent, Vector3 position, Vector3 scale, Material material)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = material });
    }
}
