using Defuse.Content.SceneBuilders;
using Defuse.Content.Sounds;
using Defuse.Game.Scene;
using GameRotation = Defuse.Game.Scene.Rotation;

namespace Defuse.Content.Props;

/// <summary>
/// Props for the levels, each with its scene behaviour set up: a laser sight for turrets and snipers, a fan, a
/// turning beacon, drifting clouds, timed debris, a flare that goes out, a crate that fades in, the bomb's candidate
/// spots and an impact sound. Positions are local to <c>parent</c> (the world when it is null).
/// </summary>
public static class LevelProps
{
    private static readonly Color RedGlow = new(1f, 0.12f, 0.08f);
    private static readonly Color GreenGlow = new(0.2f, 1f, 0.3f);

    /// <summary>
    /// A laser sight along the parent's forward (mount it on a muzzle): a thin red beam to what it points at, a red dot
    /// on things of layer <see cref="LaserPointer.RedLayer"/> and a green one on layer <see cref="LaserPointer.GreenLayer"/>.
    /// The sight must sit outside its carrier's colliders, or its ray stops on them.
    /// </summary>
    public static SceneObject LaserSight(Transform? parent, Vector3 position, float dotSize = 0.1f)
    {
        var o = new SceneObject("LaserSight", parent) { Layer = Physics.IgnoreRaysLayer };
        o.Transform.LocalPosition = position;
        var red = Marker("RedDot", o.Transform, RedGlow, dotSize);
        var green = Marker("GreenDot", o.Transform, GreenGlow, dotSize);
        var line = o.AddComponent(new LineRenderer
        {
            UseWorldSpace = false,
            StartWidth = 0.012f,
            EndWidth = 0.012f,
            StartColor = new Color(1f, 0.15f, 0.1f, 0.9f),
            EndColor = new Color(1f, 0.15f, 0.1f, 0.35f),
            Material = new Material("LaserBeam") { Blend = BlendMode.Additive, Lit = false },
        });
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, -1f)]);
        o.AddComponent(new LaserPointer { RedLaser = red, GreenLaser = green });
        o.AddComponent<LaserBeam>();
        return o;
    }

    /// <summary>A ceiling fan hanging below <paramref name="position"/>: three blades <paramref name="size"/> across, spinning fast.</summary>
    public static SceneObject Fan(Transform? parent, Vector3 position, float size)
    {
        var o = new SceneObject("Fan", parent);
        o.Transform.LocalPosition = position;
        var t = o.Transform;
        Stage.Shape("Rod", Mesh.Cylinder, t, new Vector3(0f, -0.15f * size, 0f), new Vector3(0.03f, 0.075f, 0.03f) * size, Color.FromHex("#3a3d42"));
        Stage.Shape("Motor", Mesh.Cylinder, t, new Vector3(0f, -0.32f * size, 0f), new Vector3(0.14f, 0.04f, 0.14f) * size, Color.FromHex("#2b2e33"));
        var blades = new SceneObject("Blades", t);
        blades.Transform.LocalPosition = new Vector3(0f, -0.37f * size, 0f);
        var wood = new Material("FanBlade", Color.FromHex("#8a6a48"));
        for (var i = 0; i < 3; i++)
        {
            var arm = new SceneObject($"Blade{i}", blades.Transform);
            arm.Transform.LocalEulerAngles = new Vector3(0f, i * 120f, 0f);
            var blade = new SceneObject("Board", arm.Transform);
            blade.Transform.LocalPosition = new Vector3(0.27f * size, 0f, 0f);
            blade.Transform.LocalEulerAngles = new Vector3(8f, 0f, 0f);
            blade.Transform.LocalScale = new Vector3(0.44f, 0.012f, 0.1f) * size;
            blade.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = wood });
        }
        blades.AddComponent<GameRotation>();
        return o;
    }

    /// <summary>A warning beacon on a post: an amber lamp whose bright face sweeps round at one of the three spin speeds.</summary>
    public static SceneObject Beacon(Transform? parent, Vector3 position, speedType speed = speedType.normal)
    {
        var o = new SceneObject("Beacon", parent);
        o.Transform.LocalPosition = position;
        var t = o.Transform;
        Stage.Shape("Post", Mesh.Cylinder, t, new Vector3(0f, 0.6f, 0f), new Vector3(0.08f, 0.6f, 0.08f), Color.FromHex("#4a4f57"));
        var head = new SceneObject("Lamp", t);
        head.Transform.LocalPosition = new Vector3(0f, 1.32f, 0f);
        Stage.Shape("Dome", Mesh.Cylinder, head.Transform, Vector3.Zero, new Vector3(0.26f, 0.1f, 0.26f), Color.FromHex("#7a4a10"));
        var face = Stage.Box("Face", head.Transform, new Vector3(0f, 0f, -0.12f), new Vector3(0.16f, 0.14f, 0.04f), Color.FromHex("#ffb020"));
        face.Material.Lit = false;
        head.AddComponent(new LoopRotate { movement = speed });
        return o;
    }

    /// <summary>
    /// A layer of cloud puffs centred on <paramref name="position"/> and <paramref name="span"/> wide each way, drifting
    /// along -x at <paramref name="speed"/> metres a second and repeating so the sky never empties.
    /// </summary>
    public static SceneObject Clouds(Transform? parent, Vector3 position, float span, int puffs = 10, float speed = 1.5f)
    {
        var o = new SceneObject("Clouds", parent) { Layer = Physics.IgnoreRaysLayer };
        o.Transform.LocalPosition = position;
        var white = new Material("Cloud", new Color(0.96f, 0.97f, 1f, 0.92f)) { Lit = false };
        var shade = new Material("CloudShade", new Color(0.82f, 0.85f, 0.9f, 0.92f)) { Lit = false };
        for (var i = 0; i < puffs; i++)
        {
            // A fixed scatter from the puff's index, so a layer looks the same on every run.
            var x = Hash(i, 1) * span;
            var z = (Hash(i, 2) - 0.5f) * span * 0.9f;
            var y = (Hash(i, 3) - 0.5f) * 3f;
            var size = 4f + Hash(i, 4) * 6f;
            for (var copy = -1; copy <= 1; copy++)
                Puff(o.Transform, new Vector3(x + copy * span - span * 0.5f, y, z), size, i % 3 == 0 ? shade : white);
        }
        o.AddComponent(new ScrollScript { speed = new Vector2(speed, 0f), direction = new Vector2(-1f, 0f) });
        o.AddComponent(new CloudWrap { Span = span });
        return o;
    }

    /// <summary>A burst of <paramref name="pieces"/> broken chunks flying out from <paramref name="position"/>, each gone after <paramref name="seconds"/>.</summary>
    public static SceneObject Debris(Transform? parent, Vector3 position, float seconds, int pieces = 8)
    {
        var o = new SceneObject("Debris", parent);
        o.Transform.LocalPosition = position;
        var rubble = new Material("Rubble", Color.FromHex("#6b645a"));
        for (var i = 0; i < pieces; i++)
        {
            var chunk = new SceneObject($"Chunk{i}", o.Transform) { Layer = Physics.IgnoreRaysLayer };
            chunk.Transform.LocalPosition = Rng.InsideUnitSphere * 0.2f;
            chunk.Transform.EulerAngles = new Vector3(Rng.Range(0f, 360f), Rng.Range(0f, 360f), 0f);
            var size = new Vector3(Rng.Range(0.08f, 0.22f), Rng.Range(0.06f, 0.14f), Rng.Range(0.08f, 0.2f));
            chunk.Transform.LocalScale = size;
            chunk.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = rubble });
            chunk.AddComponent<BoxCollider>();
            var body = chunk.AddComponent(new Rigidbody { Mass = 0.5f });
            var flat = Rng.InsideUnitCircle;
            body.Velocity = new Vector3(flat.X * 3f, Rng.Range(2.5f, 5f), flat.Y * 3f);
            body.AngularVelocity = Rng.InsideUnitSphere * 8f;
            // A little apart, so the pieces do not all vanish in the same frame.
            chunk.AddComponent(new DestroyObject { time = seconds * Rng.Range(0.85f, 1f) });
        }
        o.AddComponent(new DestroyObject { time = seconds });
        return o;
    }

    /// <summary>A burning red flare lying on the ground that goes out (is switched off) after <paramref name="seconds"/>.</summary>
    public static SceneObject Flare(Transform? parent, Vector3 position, float seconds)
    {
        var o = new SceneObject("Flare", parent);
        o.Transform.LocalPosition = position;
        var stick = Stage.Shape("Stick", Mesh.Cylinder, o.Transform, new Vector3(0f, 0.03f, 0f), new Vector3(0.04f, 0.09f, 0.04f), Color.FromHex("#b02020"));
        stick.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var glow = Stage.Shape("Glow", Mesh.Sphere, o.Transform, new Vector3(0.1f, 0.04f, 0f), new Vector3(0.12f), new Color(1f, 0.3f, 0.2f, 0.85f));
        glow.Material.Lit = false;
        glow.Material.Blend = BlendMode.Additive;
        o.AddComponent(new DisableObject { time = seconds });
        return o;
    }

    /// <summary>A supply crate <paramref name="size"/> on a side that appears: hidden for four seconds each time it is switched on, then fading in.</summary>
    public static SceneObject FadingCrate(Transform? parent, Vector3 position, float size)
    {
        var crate = Stage.Box("FadingCrate", parent, position + new Vector3(0f, size * 0.5f, 0f), new Vector3(size), Color.FromHex("#9a7444"));
        crate.SceneObject.AddComponent<BoxCollider>();
        crate.SceneObject.AddComponent<FadeMaterialEffect>();
        return crate.SceneObject;
    }

    /// <summary>
    /// Puts <paramref name="bomb"/> at one of <paramref name="spots"/> (local to <paramref name="parent"/>), each as
    /// likely, when the scene starts. The bomb is moved under the returned holder.
    /// </summary>
    public static SceneObject BombSpots(Transform? parent, SceneObject bomb, params Vector3[] spots)
    {
        var o = new SceneObject("BombSpots", parent);
        bomb.Transform.SetParent(o.Transform, keepWorldPose: false);
        o.AddComponent(new BombPositioning { bomb = bomb, positions = spots });
        return o;
    }

    /// <summary>A thud at <paramref name="position"/> whose pitch follows the game speed; the object removes itself after two seconds.</summary>
    public static SceneObject ImpactSound(Transform? parent, Vector3 position)
    {
        var o = new SceneObject("ImpactSound", parent) { Layer = Physics.IgnoreRaysLayer };
        o.Transform.LocalPosition = position;
        o.AddComponent(new AudioSource { PlayOnWake = false, Volume = 0.8f });
        o.AddComponent(new AS_SoundOnHit { Sounds = [SoundBank.ImpactHard, SoundBank.Footstep] });
        o.AddComponent(new DestroyObject { time = 2f });
        return o;
    }

    /// <summary>The impact sound as a template, for whatever spawns one where something lands.</summary>
    public static Prefab ImpactSoundTemplate { get; } = new("ImpactSound", () => ImpactSound(null, Vector3.Zero));

    private static SceneObject Marker(string name, Transform parent, Color color, float size)
    {
        var o = new SceneObject(name, parent) { Layer = Physics.IgnoreRaysLayer };
        // The dot's size in the world, whatever the scale of the gun it hangs from.
        var scale = parent.LossyScale;
        o.Transform.LocalScale = new Vector3(size / Safe(scale.X), size / Safe(scale.Y), size / Safe(scale.Z));
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Material = new Material(name, color) { Lit = false } });
        o.SetActive(false);
        return o;
    }

    private static void Puff(Transform layer, Vector3 centre, float size, Material material)
    {
        var o = new SceneObject("Puff", layer) { Layer = Physics.IgnoreRaysLayer };
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = new Vector3(size * 1.6f, size * 0.45f, size);
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Material = material });
    }

    private static float Hash(int i, int salt)
    {
        var h = (uint)(i * 73856093) ^ (uint)(salt * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffffff) / (float)0xffffff;
    }

    private static float Safe(float scale) => MathF.Abs(scale) > 1e-6f ? scale : 1f;
}
