/*
 * Configures particle systems in code, attaches them to the caller's object and returns them. The
 * one-shot effects set their emission rate to zero and get their particles from bursts added after
 * the component, so an effect without its burst would show nothing. The explosion is built from
 * three systems, two of them on child objects, while the menu backdrop loops and emits steadily.
 * Two generated white textures are shared by all the effects, which tint them through their start
 * colours; materials are made anew for each system.
 */
namespace Defuse.Content.Effects;

/// <summary>
/// The game's particle effects, each added to a given object and ready to play: muzzle flash, blood,
/// explosion, dust, and a soft floating sparkle for menu backdrops. The one-shot effects emit when
/// played; pass <c>destroyWhenDone</c> for an object spawned just to show the effect once.
/// </summary>
public static class ParticlePresets
{
    /// <summary>
    /// Both textures are painted on first use and then kept, so every later effect reuses them and
    /// a change to one would show in all its users.
    /// </summary>
    private static Texture? _soft;
    private static Texture? _spark;

    /// <summary>A round dot fading to its edge.</summary>
    public static Texture SoftDot => _soft ??= Texture.Generate(64, 64, static (u, v) =>
    {
        // Distance from the centre, doubled so that it reaches 1 at the middle of each side; the
        // corners lie further out and are clamped to 1, which keeps them fully transparent.
        var d = MathF.Min(1f, Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f);
        // An inverted smoothstep, squared below to pull the dot in. Halfway out, d is 0.5, a is
        // 0.5 and the alpha is 0.25.
        var a = 1f - d * d * (3f - 2f * d);
        return new Color(1f, 1f, 1f, a * a);
    }, "particle-soft");

    /// <summary>A bright core with a four-pointed glint: sparkles and the flash's sparks.</summary>
    public static Texture Glint => _spark ??= Texture.Generate(64, 64, static (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f) * 2f;
        // The core reaches zero at a radius of 1 / 2.2, about 0.45 of the way to a side.
        var core = MathF.Max(0f, 1f - p.Length() * 2.2f);
        // Each product is one bar of the cross: the factor of 14 makes it vanish about 0.07 off
        // its axis, and the other factor fades it towards its tips. At p = (0.5, 0) the core is 0,
        // the rays give 0.5 and the glow 0.175, so the alpha is 0.4 + 0.03, about 0.43.
        var rays = MathF.Max(0f, 1f - MathF.Abs(p.X) * 14f) * MathF.Max(0f, 1f - MathF.Abs(p.Y)) +
                   MathF.Max(0f, 1f - MathF.Abs(p.Y) * 14f) * MathF.Max(0f, 1f - MathF.Abs(p.X));
        var glow = MathF.Max(0f, 1f - p.Length()) * 0.35f;
        return new Color(1f, 1f, 1f, MathUtil.Clamp01(core + rays * 0.8f + glow * glow));
    }, "particle-glint");

    /// <summary>The short burst of fire at a barrel's end, pointing along the object's forward. Call <see cref="ParticleSystem.Play"/> per shot.</summary>
    public static ParticleSystem MuzzleFlash(SceneObject host)
    {
        // The system is kept on the gun and replayed, so it has no destroy option and does not
        // start on waking. Particles live in the object's own space, which keeps the flash
        // attached to a barrel that moves or turns.
        var ps = host.AddComponent(new ParticleSystem
        {
            PlayOnWake = false,
            Looping = false,
            Duration = 0.05f,
            EmissionRate = 0f,
            StartLifetime = new FloatRange(0.04f, 0.08f),
            StartSpeed = new FloatRange(0.4f, 2.5f),
            StartSize = new FloatRange(0.06f, 0.16f),
            StartRotation = new FloatRange(0f, 360f),
            StartColor = new ColorRange(Color.FromHex("#fff2b0"), Color.FromHex("#ff9a2e")),
            ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, new Color(1f, 0.6f, 0.25f, 0.8f)), new GradientKey(1f, new Color(1f, 0.3f, 0.1f, 0f))),
            SizeOverLifetime = AnimationCurve.Linear(1f, 0.3f),
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.01f,
            ConeAngle = 14f,
            MaxParticles = 64,
            WorldSpace = false,
            Material = Additive("muzzle-flash", SoftDot),
            SortingOrder = 5,
        });
        // One play emits 14 particles, so the limit of 64 holds four overlapping bursts; the
        // longest lifetime is only 0.08 seconds.
        ps.Bursts.Add(new Burst(0f, 14));
        return ps;
    }

    /// <summary>A spray of dark drops from a wound, thrown along the object's forward and falling.</summary>
    public static ParticleSystem Blood(SceneObject host, bool destroyWhenDone = false)
    {
        // Full gravity with light drag makes the drops arc and fall. The colour keys stay white
        // until 70 percent of the lifetime, so a drop keeps its own red and fades only near its
        // end.
        var ps = host.AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = 0.1f,
            EmissionRate = 0f,
            DestroyWhenDone = destroyWhenDone,
            StartLifetime = new FloatRange(0.35f, 0.8f),
            StartSpeed = new FloatRange(1.2f, 4f),
            StartSize = new FloatRange(0.03f, 0.09f),
            StartColor = new ColorRange(Color.FromHex("#8a0a0a"), Color.FromHex("#c01818")),
            ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.7f, Color.White), new GradientKey(1f, new Color(0.6f, 0.6f, 0.6f, 0f))),
            SizeOverLifetime = AnimationCurve.Linear(1f, 0.6f),
            GravityModifier = 1f,
            Drag = 0.4f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.04f,
            ConeAngle = 35f,
            MaxParticles = 80,
            Material = AlphaBlended("blood", SoftDot),
        });
        ps.Bursts.Add(new Burst(0f, 26));
        return ps;
    }

    /// <summary>A ball of fire that swells and dies into smoke, with sparks thrown wide.</summary>
    public static ParticleSystem Explosion(SceneObject host, bool destroyWhenDone = false)
    {
        // The fire sits on the host itself and is the system returned; smoke and sparks go on
        // children and are reached through the host's hierarchy. Sorting orders 1, 2 and 3 put
        // smoke, fire and sparks in that sequence, so keep them distinct when changing one.
        var fire = host.AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = 0.2f,
            EmissionRate = 0f,
            DestroyWhenDone = destroyWhenDone,
            StartLifetime = new FloatRange(0.45f, 1.0f),
            StartSpeed = new FloatRange(1.5f, 6f),
            StartSize = new FloatRange(0.5f, 1.3f),
            StartRotation = new FloatRange(0f, 360f),
            RotationSpeed = new FloatRange(-90f, 90f),
            StartColor = new ColorRange(Color.FromHex("#ffe08a"), Color.FromHex("#ff8a2a")),
            ColorOverLifetime = new Gradient(
                new GradientKey(0f, Color.White),
                new GradientKey(0.35f, new Color(1f, 0.55f, 0.2f, 0.9f)),
                new GradientKey(1f, new Color(0.5f, 0.1f, 0.05f, 0f))),
            SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.3f, 1.2f), new Keyframe(1f, 1.6f)) { Smooth = true },
            Drag = 3f,
            GravityModifier = -0.15f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.3f,
            MaxParticles = 120,
            Material = Additive("explosion-fire", SoftDot),
            SortingOrder = 2,
        });
        fire.Bursts.Add(new Burst(0f, 45));
        // A second, smaller burst thickens the fireball just after the first. Its time must stay
        // inside the 0.2 second duration, and both together make 65 particles, under the limit of
        // 120.
        fire.Bursts.Add(new Burst(0.06f, 20));

        var smokeObject = new SceneObject("Smoke", host.Transform);
        // Smoke starts transparent and reaches full strength at 15 percent of its life, 0.21 to
        // 0.36 seconds in, so it emerges as the fire fades. It outlasts the fire: up to 2.4
        // seconds against 1.0.
        var smoke = smokeObject.AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = 0.3f,
            EmissionRate = 0f,
            StartLifetime = new FloatRange(1.4f, 2.4f),
            StartSpeed = new FloatRange(0.6f, 2.2f),
            StartSize = new FloatRange(0.7f, 1.4f),
            StartRotation = new FloatRange(0f, 360f),
            RotationSpeed = new FloatRange(-30f, 30f),
            StartColor = new ColorRange(new Color(0.22f, 0.2f, 0.19f, 0.7f), new Color(0.38f, 0.36f, 0.34f, 0.6f)),
            ColorOverLifetime = new Gradient(new GradientKey(0f, new Color(1f, 1f, 1f, 0f)), new GradientKey(0.15f, Color.White), new GradientKey(1f, new Color(1f, 1f, 1f, 0f))),
            SizeOverLifetime = AnimationCurve.Linear(0.8f, 2.6f),
            Drag = 1.5f,
            GravityModifier = -0.06f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.5f,
            MaxParticles = 60,
            Material = AlphaBlended("explosion-smoke", SoftDot),
            SortingOrder = 1,
        });
        smoke.Bursts.Add(new Burst(0.05f, 24));

        var sparkObject = new SceneObject("Sparks", host.Transform);
        // Sparks start at 5 to 11 against the fire's 1.5 to 6, so they break clear of the
        // fireball, and their stronger gravity then pulls them down.
        var sparks = sparkObject.AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = 0.1f,
            EmissionRate = 0f,
            StartLifetime = new FloatRange(0.4f, 0.9f),
            StartSpeed = new FloatRange(5f, 11f),
            StartSize = new FloatRange(0.05f, 0.1f),
            StartColor = new ColorRange(Color.FromHex("#fff6c8"), Color.FromHex("#ffb040")),
            ColorOverLifetime = Gradient.Fade(Color.White),
            GravityModifier = 0.8f,
            Drag = 1f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.2f,
            MaxParticles = 60,
            Material = Additive("explosion-sparks", Glint),
            SortingOrder = 3,
        });
        sparks.Bursts.Add(new Burst(0f, 30));
        return fire;
    }

    /// <summary>A puff of dust where something hits the ground or a wall: slow, swelling, fading.</summary>
    public static ParticleSystem Dust(SceneObject host, bool destroyWhenDone = false)
    {
        // High drag stops the puff soon after its wide 60 degree cone throws it out, and growth to
        // 2.8 times its size does the rest: the largest particle ends at 0.45 * 2.8 = 1.26.
        var ps = host.AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = 0.1f,
            EmissionRate = 0f,
            DestroyWhenDone = destroyWhenDone,
            StartLifetime = new FloatRange(0.9f, 1.8f),
            StartSpeed = new FloatRange(0.3f, 1.4f),
            StartSize = new FloatRange(0.2f, 0.45f),
            StartRotation = new FloatRange(0f, 360f),
            RotationSpeed = new FloatRange(-40f, 40f),
            StartColor = new ColorRange(new Color(0.62f, 0.55f, 0.44f, 0.55f), new Color(0.75f, 0.7f, 0.6f, 0.45f)),
            ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(1f, new Color(1f, 1f, 1f, 0f))),
            SizeOverLifetime = AnimationCurve.Linear(1f, 2.8f),
            Drag = 2f,
            GravityModifier = -0.02f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.15f,
            ConeAngle = 60f,
            MaxParticles = 40,
            Material = AlphaBlended("dust", SoftDot),
        });
        ps.Bursts.Add(new Burst(0f, 16));
        return ps;
    }

    /// <summary>
    /// Warm motes drifting up through a box of <paramref name="area"/> metres in front of the object, fading in
    /// and out: a menu backdrop that is full from its first frame and keeps moving while the game is paused.
    /// </summary>
    public static ParticleSystem MenuSparkle(SceneObject host, Vector3 area)
    {
        // The emission rate follows the width and height of the box, not its depth, with a floor
        // of 4 for faces up to 16 square metres. An area 10 wide and 6 high gives 15 a second; at
        // lifetimes of 4 to 7 seconds that is at most about 105 alive, well under 400. Very large
        // areas run into that limit and look sparser.
        return host.AddComponent(new ParticleSystem
        {
            Looping = true,
            Prewarm = true,
            UseUnscaledTime = true,
            Duration = 6f,
            EmissionRate = MathF.Max(4f, area.X * area.Y * 0.25f),
            StartLifetime = new FloatRange(4f, 7f),
            StartSpeed = new FloatRange(0.02f, 0.12f),
            StartSize = new FloatRange(0.04f, 0.12f),
            StartRotation = new FloatRange(0f, 90f),
            RotationSpeed = new FloatRange(-20f, 20f),
            StartColor = new ColorRange(Color.FromHex("#ffd890"), Color.FromHex("#9ad0ff")),
            ColorOverLifetime = new Gradient(
                new GradientKey(0f, new Color(1f, 1f, 1f, 0f)),
                new GradientKey(0.25f, new Color(1f, 1f, 1f, 0.85f)),
                new GradientKey(0.7f, new Color(1f, 1f, 1f, 0.6f)),
                new GradientKey(1f, new Color(1f, 1f, 1f, 0f))),
            SizeOverLifetime = AnimationCurve.EaseInOut(0.6f, 1.1f),
            GravityModifier = -0.008f,
            Shape = ParticleShape.Box,
            BoxSize = area,
            MaxParticles = 400,
            Material = Additive("menu-sparkle", Glint),
        });
    }

    /// <summary>
    /// Each call makes a new material, so tinting one effect leaves the others alone, though the
    /// texture is shared. Additive blending brightens where particles overlap, which suits fire and
    /// light.
    /// </summary>
    private static Material Additive(string name, Texture texture) =>
        new(name) { Texture = texture, Blend = BlendMode.Additive, Lit = false, RenderQueue = Material.TransparentQueue };

    /// <summary>
    /// Blend is left at the material's default here. Unlit like the additive kind, so smoke, dust
    /// and blood keep their set colours whatever the scene's lighting.
    /// </summary>
    private static Material AlphaBlended(string name, Texture texture) =>
        new(name) { Texture = texture, Lit = false, RenderQueue = Material.TransparentQueue };
}
