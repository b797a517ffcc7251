using Defuse.Content.Effects;
using Defuse.Content.Sounds;
using Defuse.Fps.Damage;
using Defuse.Game.Level;

namespace Defuse.Content.Levels;

/// <summary>
/// Turns a <see cref="LevelLayout"/> into a lit map of boxes: floor, shell walls and ceiling, dividing walls,
/// decks, stairs and ramps, crates, pillars and drums, all static with box colliders; the level's start marker,
/// its health boxes, its enemies and its waves. The map's solid boxes go to its <see cref="LevelEnvironment"/>, which bakes the
/// navigation grid when the level is shown.
/// </summary>
public static class RoomBuilder
{
    /// <summary>
    /// The shell walls stand wholly outside the layout's size by this much, so a level 36 wide
    /// keeps its inner faces at x = -18 and 18.
    /// </summary>
    public const float WallThickness = 0.5f;

    /// <summary>Between the floor's grid lines, in metres.</summary>
    public const float GridSpacing = 4f;

    /// <summary>
    /// Distance in metres between ceiling lamps along both axes; the first lamp in each direction
    /// hangs half of this from the wall.
    /// </summary>
    public const float LampSpacing = 6f;

    /// <summary>
    /// The least distance between two parallel faces that overlap, such as trim over a surface or floor markings that
    /// cross: enough for the depth buffer to keep them apart at the far end of the largest hall.
    /// </summary>
    private const float Separation = 0.004f;

    /// <summary>The middle of the stripe along the shell's walls; it is 0.2 m tall.</summary>
    private const float StripeHeight = 1.41f;

    /// <summary>
    /// A built level: its environment (the room), its objects (props and start) and its start marker, all inactive.
    /// A stand-in (<see cref="Built"/> false) has only the start marker and no surroundings.
    /// </summary>
    public sealed record BuiltLevel(SceneObject Environment, SceneObject Objects, SceneObject Start, LevelEnvironment? Surroundings)
    {
        public bool Built => Surroundings is not null;
    }

    /// <summary>A level that is not played in this scene: its empty environment and objects, and its start marker.</summary>
    public static BuiltLevel StandIn(LevelLayout layout, int level)
    {
        // No Room is made here, so no materials, colliders or enemies are created for a level that
        // is not played. The null surroundings passed at the end are what make Built false.
        var environment = new SceneObject($"Environment{level}");
        var objects = new SceneObject($"Level{level}");
        var start = Start(layout, objects);
        environment.SetActive(false);
        objects.SetActive(false);
        return new BuiltLevel(environment, objects, start, null);
    }

    /// <summary>
    /// Shared by StandIn and Build so that both kinds of level place the marker alike. It hangs
    /// under the level's objects, not its environment, and only the yaw is taken from the layout.
    /// </summary>
    private static SceneObject Start(LevelLayout layout, SceneObject objects)
    {
        var start = new SceneObject("PlayerStart", objects.Transform);
        start.Transform.LocalPosition = layout.Start;
        start.Transform.LocalEulerAngles = new Vector3(0f, layout.StartYaw, 0f);
        return start;
    }

    public static BuiltLevel Build(LevelLayout layout, int level)
    {
        var room = new Room(layout);
        var environment = new SceneObject($"Environment{level}");
        room.Shell(environment.Transform);
        room.Furnish(environment.Transform);

        var sun = new SceneObject("Sun", environment.Transform);
        sun.Transform.LocalEulerAngles = layout.SunAngles;
        sun.AddComponent(new Light { Color = layout.Palette.Sun, Intensity = layout.Palette.SunIntensity });

        var objects = new SceneObject($"Level{level}");
        var start = Start(layout, objects);
        room.Drums(objects.Transform);
        room.BreakableBoxes(objects.Transform);
        var pickups = new SceneObject("HealthPickups", objects.Transform).Transform;
        foreach (var p in layout.HealthPickups)
            Props.HealthBox.Build(pickups, p);
        var enemies = new SceneObject("Enemies", objects.Transform).Transform;
        foreach (var placement in layout.Enemies)
            Enemies.EnemyTemplates.Build(placement, enemies, layout.Difficulty);
        foreach (var wave in layout.Spawners)
            Enemies.EnemyTemplates.Spawner(wave, enemies, layout.Difficulty);
        Enemies.EnemyTemplates.WarmDeaths(layout);

        var surroundings = environment.AddComponent(new LevelEnvironment
        {
            sky = layout.Palette.Sky ?? layout.Palette.Fog,
            ambient = layout.Palette.Ambient,
            fogColor = layout.Palette.Fog,
            fogDensity = layout.Palette.FogDensity,
            navBoxes = [.. room.NavBoxes],
            bakeSettings = new NavBakeSettings
            {
                Bounds = (-layout.HalfSize, layout.HalfSize),
            },
        });
        // The scene shows only the chosen level; the level setup activates it.
        environment.SetActive(false);
        objects.SetActive(false);
        return new BuiltLevel(environment, objects, start, surroundings);
    }

    private sealed class Room(LevelLayout layout)
    {
        private readonly Material _floor = Lit("Floor", layout.Palette.Floor);
        private readonly Material _grid = Lit("FloorGrid", Color.Lerp(layout.Palette.Floor, layout.Palette.FloorLines, 0.35f));
        private readonly Material _lane = Lit("FloorLane", layout.Palette.FloorLines);
        private readonly Material _wall = Lit("Wall", layout.Palette.Wall);
        private readonly Material _partition = Lit("Partition", Color.Lerp(layout.Palette.Wall, Color.Black, 0.12f));
        private readonly Material _ceiling = Lit("Ceiling", layout.Palette.Ceiling);
        private readonly Material _trim = Lit("Trim", layout.Palette.Trim);
        private readonly Material _stripe = Lit("Stripe", layout.Palette.FloorLines);
        private readonly Material _crate = Lit("Crate", layout.Palette.Crate);
        private readonly Material _deck = Lit("Deck", layout.Palette.Deck ?? Color.Lerp(layout.Palette.Pillar, Color.Black, 0.3f));
        private readonly Material _band = Lit("CrateBand", layout.Palette.CrateBand);
        private readonly Material _pillar = Lit("Pillar", layout.Palette.Pillar);
        private readonly Material _drum = Lit("Drum", layout.Palette.Drum);
        private readonly Material _lamp = new("Lamp", layout.Palette.Lamp) { Lit = false };

        public List<NavBox> NavBoxes { get; } = [];

        private float W => layout.Size.X;

        private float D => layout.Size.Y;

        private float H => layout.WallHeight;

        public void Shell(Transform parent)
        {
            const float t = WallThickness;
            var shell = new SceneObject("Shell", parent).Transform;
            Solid("Floor", shell, new Vector3(0, -0.1f, 0), new Vector3(W + 2 * t, 0.2f, D + 2 * t), 0f, _floor);
            Solid("WallNorth", shell, new Vector3(0, H / 2, -D / 2 - t / 2), new Vector3(W + 2 * t, H, t), 0f, _wall);
            Solid("WallSouth", shell, new Vector3(0, H / 2, D / 2 + t / 2), new Vector3(W + 2 * t, H, t), 0f, _wall);
            Solid("WallWest", shell, new Vector3(-W / 2 - t / 2, H / 2, 0), new Vector3(t, H, D), 0f, _wall);
            Solid("WallEast", shell, new Vector3(W / 2 + t / 2, H / 2, 0), new Vector3(t, H, D), 0f, _wall);
            // The ceiling stops the player but is no floor for the navigation grid.
            if (layout.Roofed)
                Solid("Ceiling", shell, new Vector3(0, H + 0.15f, 0), new Vector3(W + 2 * t, 0.3f, D + 2 * t), 0f, _ceiling, walkable: false);

            var details = new SceneObject("Details", shell).Transform;
            // Skirting and a stripe at shoulder height on each inner face. Those along x run corner to corner and those
            // along z stop at them, so no two overlap in a corner; the stripe's edges miss the decks' usual heights, whose
            // tops would meet it where a deck stands against the wall.
            Decor("SkirtingNorth", details, new Vector3(0, 0.15f, -D / 2 + 0.03f), new Vector3(W, 0.3f, 0.06f), 0f, _trim);
            Decor("SkirtingSouth", details, new Vector3(0, 0.15f, D / 2 - 0.03f), new Vector3(W, 0.3f, 0.06f), 0f, _trim);
            Decor("SkirtingWest", details, new Vector3(-W / 2 + 0.03f, 0.15f, 0), new Vector3(0.06f, 0.3f, D - 0.12f), 0f, _trim);
            Decor("SkirtingEast", details, new Vector3(W / 2 - 0.03f, 0.15f, 0), new Vector3(0.06f, 0.3f, D - 0.12f), 0f, _trim);
            Decor("StripeNorth", details, new Vector3(0, StripeHeight, -D / 2 + 0.02f), new Vector3(W, 0.2f, 0.04f), 0f, _stripe);
            Decor("StripeSouth", details, new Vector3(0, StripeHeight, D / 2 - 0.02f), new Vector3(W, 0.2f, 0.04f), 0f, _stripe);
            Decor("StripeWest", details, new Vector3(-W / 2 + 0.02f, StripeHeight, 0), new Vector3(0.04f, 0.2f, D - 0.08f), 0f, _stripe);
            Decor("StripeEast", details, new Vector3(W / 2 - 0.02f, StripeHeight, 0), new Vector3(0.04f, 0.2f, D - 0.08f), 0f, _stripe);

            // Lines that cross lie at different heights, far enough apart for the depth buffer across the hall.
            for (var x = -W / 2 + GridSpacing; x < W / 2 - 0.5f; x += GridSpacing)
                Decor("GridX", details, new Vector3(x, Separation / 2, 0), new Vector3(0.06f, Separation, D), 0f, _grid);
            for (var z = -D / 2 + GridSpacing; z < D / 2 - 0.5f; z += GridSpacing)
                Decor("GridZ", details, new Vector3(0, Separation, z), new Vector3(W, Separation * 2, 0.06f), 0f, _grid);
            // A bright lane a metre in from the walls; those along x take the corners.
            Decor("LaneNorth", details, new Vector3(0, Separation * 1.5f, -D / 2 + 1f), new Vector3(W - 2f + 0.12f, Separation * 3, 0.12f), 0f, _lane);
            Decor("LaneSouth", details, new Vector3(0, Separation * 1.5f, D / 2 - 1f), new Vector3(W - 2f + 0.12f, Separation * 3, 0.12f), 0f, _lane);
            Decor("LaneWest", details, new Vector3(-W / 2 + 1f, Separation * 1.5f, 0), new Vector3(0.12f, Separation * 3, D - 2f - 0.12f), 0f, _lane);
            Decor("LaneEast", details, new Vector3(W / 2 - 1f, Separation * 1.5f, 0), new Vector3(0.12f, Separation * 3, D - 2f - 0.12f), 0f, _lane);

            if (!layout.Roofed)
            {
                // Open to the sky: a coping along the top of the shell instead of ceiling lamps.
                Decor("CopingNorth", details, new Vector3(0, H + 0.05f, -D / 2 - t / 2), new Vector3(W + 2 * t + 0.1f, 0.1f, t + 0.1f), 0f, _trim);
                Decor("CopingSouth", details, new Vector3(0, H + 0.05f, D / 2 + t / 2), new Vector3(W + 2 * t + 0.1f, 0.1f, t + 0.1f), 0f, _trim);
                // Those along z stop where those along x begin, as the skirting does.
                Decor("CopingWest", details, new Vector3(-W / 2 - t / 2, H + 0.05f, 0), new Vector3(t + 0.1f, 0.1f, D - 0.1f), 0f, _trim);
                Decor("CopingEast", details, new Vector3(W / 2 + t / 2, H + 0.05f, 0), new Vector3(t + 0.1f, 0.1f, D - 0.1f), 0f, _trim);
                return;
            }
            for (var x = -W / 2 + LampSpacing / 2; x < W / 2; x += LampSpacing)
                for (var z = -D / 2 + LampSpacing / 2; z < D / 2; z += LampSpacing)
                {
                    Decor("LampHousing", details, new Vector3(x, H - 0.03f, z), new Vector3(0.6f, 0.06f, 2.6f), 0f, _trim);
                    Decor("Lamp", details, new Vector3(x, H - 0.07f, z), new Vector3(0.4f, 0.04f, 2.4f), 0f, _lamp);
                }
        }

        public void Furnish(Transform parent)
        {
            var walls = new SceneObject("Walls", parent).Transform;
            var caps = new TrimSteps();
            foreach (var b in layout.Walls)
            {
                Solid("Wall", walls, b.Centre, b.Size, b.Yaw, _partition);
                // Low cover walls and window sills get a cap; walls that meet the ceiling do not. Where two walls meet,
                // one cap is a little larger all round than the other.
                if (b.Base.Y + b.Size.Y < H - 0.01f)
                {
                    var grow = caps.Step(b, b.Base.Y + b.Size.Y) * Separation;
                    Decor("Cap", walls, b.Base + new Vector3(0, b.Size.Y + 0.03f, 0), b.Size with { X = b.Size.X + 0.04f + grow * 2, Y = 0.06f + grow * 2, Z = b.Size.Z + 0.04f + grow * 2 }, b.Yaw, _trim);
                }
            }

            var decks = new SceneObject("Decks", parent).Transform;
            var edges = new TrimSteps();
            foreach (var b in layout.Decks)
            {
                Solid("Deck", decks, b.Centre, b.Size, b.Yaw, _deck);
                // A bright edge along the top, so a drop shows from above. It stops short of the top: flush with it, its
                // face and the deck's would fight for every pixel of the floor, and so would a top step's; the edges of
                // decks that meet stop at different depths.
                var drop = (1 + edges.Step(b, b.Base.Y + b.Size.Y)) * Separation;
                Decor("Edge", decks, b.Base + new Vector3(0, b.Size.Y - drop - 0.04f, 0), b.Size with { X = b.Size.X + 0.04f, Y = 0.08f, Z = b.Size.Z + 0.04f }, b.Yaw, _stripe);
            }
            foreach (var b in layout.Steps)
                Solid("Step", decks, b.Centre, b.Size, b.Yaw, _deck);
            foreach (var r in layout.Ramps)
            {
                var rotation = r.Rotation;
                Solid("Ramp", decks, r.Centre, r.Size, rotation, _deck);
                // Grip strips across the slope.
                var up = Vector3.Transform(MathUtil.WorldUp, rotation);
                for (var d = 0.6f; d < r.Size.Z - 0.3f; d += 0.8f)
                {
                    var along = r.Foot + r.Direction * (r.Run * d / r.Size.Z) + MathUtil.WorldUp * (r.Rise * d / r.Size.Z);
                    Decor("Grip", decks, along + up * 0.01f, new Vector3(r.Width - 0.2f, 0.02f, 0.08f), rotation, _stripe);
                }
            }

            var crates = new SceneObject("Crates", parent).Transform;
            foreach (var b in layout.Crates)
            {
                Solid("Crate", crates, b.Centre, b.Size, b.Yaw, _crate);
                var band = new Vector3(b.Size.X + 0.03f, MathF.Min(0.12f, b.Size.Y * 0.1f), b.Size.Z + 0.03f);
                Decor("Band", crates, b.Base + new Vector3(0, b.Size.Y * 0.2f, 0), band, b.Yaw, _band);
                Decor("Band", crates, b.Base + new Vector3(0, b.Size.Y * 0.8f, 0), band, b.Yaw, _band);
            }

            var pillars = new SceneObject("Pillars", parent).Transform;
            foreach (var b in layout.Pillars)
            {
                Solid("Pillar", pillars, b.Centre, b.Size, b.Yaw, _pillar);
                Decor("Foot", pillars, b.Base + new Vector3(0, 0.2f, 0), new Vector3(b.Size.X + 0.2f, 0.4f, b.Size.Z + 0.2f), b.Yaw, _trim);
            }
        }

        /// <summary>
        /// Oil drums the player can shoot apart: each is one object with its collider and health, the body and
        /// its rings as children, and bursts into flame and smoke when destroyed.
        /// </summary>
        public void Drums(Transform parent)
        {
            var drums = new SceneObject("Drums", parent).Transform;
            foreach (var d in layout.Drums)
            {
                var drum = new SceneObject("Drum", drums);
                drum.Transform.LocalPosition = d;
                drum.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.9f, 0.6f), Center = new Vector3(0f, 0.45f, 0f) });
                drum.AddComponent(new DamageHandler { MaxHealth = 45f, CurrentHealth = 45f, DeathObjects = [DrumBurst], DeathSound = SoundBank.Explosion });
                Shape("Body", drum.Transform, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.45f, 0.6f), _drum, isStatic: false);
                Shape("Ring", drum.Transform, new Vector3(0, 0.3f, 0), new Vector3(0.62f, 0.015f, 0.62f), _band, isStatic: false);
                Shape("Ring", drum.Transform, new Vector3(0, 0.62f, 0), new Vector3(0.62f, 0.015f, 0.62f), _band, isStatic: false);
                NavBoxes.Add(new NavBox(d + new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.45f, 0.3f)));
            }
        }

        /// <summary>
        /// Small wooden boxes beside each drum that break into falling planks when shot: loose props, not part
        /// of the merged room, each with its own collider and health.
        /// </summary>
        public void BreakableBoxes(Transform parent)
        {
            var boxes = new SceneObject("BreakableBoxes", parent).Transform;
            foreach (var d in layout.Drums)
            {
                var box = new SceneObject("BreakableBox", boxes);
                box.Transform.LocalPosition = d + new Vector3(0.9f, 0.3f, 0.2f);
                box.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
                box.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
                box.AddComponent(new DamageHandler { MaxHealth = 25f, CurrentHealth = 25f, DeathObjects = [Splinters], DeathSound = SoundBank.ImpactHard });
                var body = new SceneObject("Body", box.Transform);
                body.Transform.LocalScale = new Vector3(0.6f);
                body.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = _crate });
                var band = new SceneObject("Band", box.Transform);
                band.Transform.LocalScale = new Vector3(0.62f, 0.08f, 0.62f);
                band.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = _band });
            }
        }

        /// <summary>Planks flying apart and a puff of dust where a wooden box broke; the planks fade away after a while.</summary>
        private static readonly Prefab Splinters = new("Splinters", static () =>
        {
            var root = new SceneObject("Splinters");
            ParticlePresets.Dust(root, destroyWhenDone: false);
            var wood = Lit("Plank", Color.FromHex("#8a5a32"));
            for (var i = 0; i < 6; i++)
            {
                var plank = new SceneObject("Plank", root.Transform);
                plank.Transform.LocalPosition = new Vector3((i % 3 - 1) * 0.18f, 0.1f + i / 3 * 0.25f, (i % 2 - 0.5f) * 0.2f);
                plank.Transform.LocalEulerAngles = new Vector3(i * 23f, i * 41f, i * 17f);
                plank.Transform.LocalScale = new Vector3(0.5f, 0.05f, 0.14f);
                plank.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = wood });
                plank.AddComponent(new BoxCollider());
                var rb = plank.AddComponent(new Rigidbody { Mass = 1.5f });
                rb.AddForce(new Vector3((i % 3 - 1) * 1.6f, 2.2f, (i % 2 - 0.5f) * 2.4f), ForceMode.VelocityChange);
            }
            SceneObject.Destroy(root, 6f);
            return root;
        });

        /// <summary>Flame, smoke and sparks where a drum went up.</summary>
        private static readonly Prefab DrumBurst = new("DrumBurst", static () =>
        {
            var o = new SceneObject("DrumBurst");
            ParticlePresets.Explosion(o, destroyWhenDone: true);
            return o;
        });

        private void Solid(string name, Transform parent, Vector3 centre, Vector3 size, float yaw, Material material, bool walkable = true) =>
            Solid(name, parent, centre, size, Yaw(yaw), material, walkable);

        private void Solid(string name, Transform parent, Vector3 centre, Vector3 size, Quaternion rotation, Material material, bool walkable = true)
        {
            var o = Decor(name, parent, centre, size, rotation, material);
            o.AddComponent<BoxCollider>();
            if (walkable)
                NavBoxes.Add(NavBox.FromTransform(o.Transform, Vector3.One));
        }

        private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, degrees * MathUtil.Deg2Rad);

        private static SceneObject Decor(string name, Transform parent, Vector3 centre, Vector3 size, float yaw, Material material) =>
            Decor(name, parent, centre, size, Yaw(yaw), material);

        private static SceneObject Decor(string name, Transform parent, Vector3 centre, Vector3 size, Quaternion rotation, Material material)
        {
            var o = new SceneObject(name, parent);
            o.Transform.LocalPosition = centre;
            o.Transform.LocalRotation = rotation;
            o.Transform.LocalScale = size;
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = material, IsStatic = true });
            return o;
        }

        private static SceneObject Shape(string name, Transform parent, Vector3 centre, Vector3 scale, Material material, bool isStatic = true)
        {
            var o = new SceneObject(name, parent);
            o.Transform.LocalPosition = centre;
            o.Transform.LocalScale = scale;
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder, Material = material, IsStatic = isStatic });
            return o;
        }

        private static Material Lit(string name, Color color) => new(name, color);
    }

    /// <summary>
    /// Trim laid over boxes that meet (the caps of walls at a corner, the edges of decks side by side) overlaps where
    /// they meet. Each piece takes the lowest step that no piece at the same height touching it has taken, so two
    /// overlapping pieces are never flush.
    /// </summary>
    private sealed class TrimSteps
    {
        // Trim reaches this far past its box.
        private const float Reach = 0.03f;

        private readonly List<(Vector2 Min, Vector2 Max, float Top, int Step)> _laid = [];

        public int Step(LevelBox box, float top)
        {
            var (min, max) = Footprint(box);
            var step = 0;
            while (_laid.Exists(t => t.Step == step && MathF.Abs(t.Top - top) < 0.01f && Overlap(min, max, t.Min, t.Max)))
                step++;
            _laid.Add((min, max, top, step));
            return step;
        }

        private static bool Overlap(Vector2 min, Vector2 max, Vector2 otherMin, Vector2 otherMax) =>
            min.X <= otherMax.X && otherMin.X <= max.X && min.Y <= otherMax.Y && otherMin.Y <= max.Y;

        /// <summary>The box's ground plan, turned, as x-z bounds grown by the trim's reach.</summary>
        private static (Vector2 Min, Vector2 Max) Footprint(LevelBox box)
        {
            var (sin, cos) = MathF.SinCos(box.Yaw * MathUtil.Deg2Rad);
            var half = new Vector2(MathF.Abs(cos) * box.Size.X + MathF.Abs(sin) * box.Size.Z, MathF.Abs(sin) * box.Size.X + MathF.Abs(cos) * box.Size.Z) * 0.5f + new Vector2(Reach);
            var centre = new Vector2(box.Base.X, box.Base.Z);
            return (centre - half, centre + half);
        }
    }
}
