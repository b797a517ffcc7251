using Defuse.Content.Interface;
using Defuse.Content.Props;
using Defuse.Content.SceneBuilders;
using Defuse.Game.Scene;

namespace Defuse.Content.Testbed;

/// <summary>
/// "TestbedProps": every level prop at work. A turning stand sweeps its laser sight over a red-marking target, a
/// plain wall, a green-marking target and open space; a fan, three beacons at their three speeds and drifting clouds
/// turn and move; debris bursts, a flare goes out, a crate fades in again and again, the briefcase sits on one of
/// three pads and an impact thuds every few seconds.
/// </summary>
public static class PropsTestbedScene
{
    public static void Build()
    {
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#86a6c8");
        render.FogColor = Color.FromHex("#86a6c8");
        render.FogDensity = 0.012f;
        render.Ambient = new Color(0.4f, 0.42f, 0.48f);
        Stage.MainCamera(new Vector3(0f, 4.2f, 10f), new Vector3(0f, 1.4f, -2f), 62f);
        Stage.Sun(new Vector3(-50f, 30f, 0f), intensity: 1.05f);

        Stage.Box("Floor", null, new Vector3(0f, -0.05f, -4f), new Vector3(30f, 0.1f, 26f), Color.FromHex("#4b525c"), isStatic: true)
            .SceneObject.AddComponent<BoxCollider>();
        Stage.Box("Ceiling", null, new Vector3(5.5f, 3.55f, -1f), new Vector3(3f, 0.1f, 3f), Color.FromHex("#5c5247"), isStatic: true);

        LaserRange();

        LevelProps.Fan(null, new Vector3(5.5f, 3.5f, -1f), 1.6f);
        LevelProps.Beacon(null, new Vector3(-7f, 0f, -1f), speedType.normal);
        LevelProps.Beacon(null, new Vector3(-6f, 0f, -1f), speedType.medium);
        LevelProps.Beacon(null, new Vector3(-5f, 0f, -1f), speedType.hard);
        LevelProps.Clouds(null, new Vector3(0f, 22f, -30f), 120f, puffs: 14, speed: 3f);

        new SceneObject("DebrisBurst").AddComponent(new Every { Interval = 3f, Action = () => LevelProps.Debris(null, new Vector3(-2.5f, 0.4f, 2.5f), 2.5f) });
        new SceneObject("Thuds").AddComponent(new Every { Interval = 2f, Action = () => LevelProps.ImpactSound(null, new Vector3(-2.5f, 0f, 2.5f)) });
        LevelProps.Flare(null, new Vector3(-4f, 0f, 3f), 6f);
        LevelProps.Flare(null, new Vector3(-4.3f, 0f, 3.4f), 60f);

        var crate = LevelProps.FadingCrate(null, new Vector3(2.5f, 0f, 2.5f), 0.9f);
        // Switched off and on every seven seconds, so the fade-in can be watched again.
        new SceneObject("CrateToggle").AddComponent(new Every { Interval = 7f, Action = () => { crate.SetActive(false); crate.SetActive(true); } });
        Stage.Box("CrateTwin", null, new Vector3(3.7f, 0.45f, 2.5f), new Vector3(0.9f), Color.FromHex("#9a7444"));

        Vector3[] pads = [new(4f, 0f, -6f), new(6f, 0f, -6f), new(8f, 0f, -6f)];
        foreach (var pad in pads)
            Stage.Box("Pad", null, pad + new Vector3(0f, 0.01f, 0f), new Vector3(1.2f, 0.02f, 0.9f), Color.FromHex("#d0a030"));
        LevelProps.BombSpots(null, Briefcase.Build(null, Vector3.Zero), [.. pads.Select(p => p + new Vector3(0f, 0.02f, 0f))]);

        var canvas = Ui.Canvas("Labels");
        Ui.Label(canvas.Transform, "Title", "PROPS: laser sight, fan, beacons, clouds, debris, flares, fading crate, bomb spots, impact sounds",
            18, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1200f, 30f), bold: true);
    }

    /// <summary>A turning stand with a laser sight, in a ring of a red-marking target, a wall and a green-marking target.</summary>
    private static void LaserRange()
    {
        var centre = new Vector3(0f, 0f, -5f);
        var stand = new SceneObject("LaserStand");
        stand.Transform.Position = centre;
        Stage.Shape("StandPost", Mesh.Cylinder, stand.Transform, new Vector3(0f, 0.6f, 0f), new Vector3(0.15f, 0.6f, 0.15f), Color.FromHex("#30343a"));
        var head = new SceneObject("StandHead", stand.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        Stage.Box("Gun", head.Transform, new Vector3(0f, 0f, -0.2f), new Vector3(0.12f, 0.12f, 0.5f), Color.FromHex("#1e2126"));
        LevelProps.LaserSight(head.Transform, new Vector3(0f, 0f, -0.5f), dotSize: 0.2f);
        head.AddComponent(new Turntable { DegreesPerSecond = 30f });

        var red = centre + new Vector3(-4.5f, 1.3f, -1.5f);
        var green = centre + new Vector3(4.5f, 1.3f, -1.5f);
        Target("RedTarget", LaserPointer.RedLayer, red, 70f, Color.FromHex("#8a3a34"));
        Target("Wall", 0, centre + new Vector3(0f, 1.3f, -5f), 0f, Color.FromHex("#6a707a"));
        Target("GreenTarget", LaserPointer.GreenLayer, green, -70f, Color.FromHex("#3a7a48"));

        // Two sights held still on the targets, so each marker can always be seen.
        FixedSight(new Vector3(-2f, 0f, 0.5f), red + new Vector3(0f, 0.4f, 0f));
        FixedSight(new Vector3(2f, 0f, 0.5f), green + new Vector3(0f, 0.4f, 0f));
    }

    private static void FixedSight(Vector3 at, Vector3 aim)
    {
        Stage.Shape("SightPost", Mesh.Cylinder, null, at + new Vector3(0f, 0.5f, 0f), new Vector3(0.08f, 0.5f, 0.08f), Color.FromHex("#30343a"));
        var mount = new SceneObject("SightMount");
        mount.Transform.Position = at + new Vector3(0f, 1.05f, 0f);
        mount.Transform.LookAt(aim);
        LevelProps.LaserSight(mount.Transform, Vector3.Zero, dotSize: 0.2f);
    }

    private static void Target(string name, int layer, Vector3 position, float yaw, Color color)
    {
        var r = Stage.Box(name, null, position, new Vector3(3f, 2.6f, 0.3f), color);
        r.SceneObject.Layer = layer;
        r.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        r.SceneObject.AddComponent<BoxCollider>();
    }

    /// <summary>Runs an action every few seconds, the first time at once.</summary>
    private sealed class Every : Behaviour
    {
        private float _next;

        public float Interval { get; init; } = 1f;

        public Action? Action { get; init; }

        protected override void Update()
        {
            if (Time.GameTime < _next)
                return;
            _next = Time.GameTime + Interval;
            Action?.Invoke();
        }
    }
}
