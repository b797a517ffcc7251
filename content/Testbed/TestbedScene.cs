/*
 * Builds a hand-placed scene for checking the renderer by eye. Build is the entry point: it sets
 * the shared render settings, makes the main camera and the sun, then calls one helper for each
 * group of objects. The helpers pass nothing to one another, and only Gun needs the camera,
 * because its objects hang from the camera's transform. Layer 8 ties Build to Gun: the main camera
 * leaves that layer out and the weapon camera draws nothing else. Later motion comes from
 * components left on the objects, such as Turntable, ScrollTexture and Replay.
 */
using Defuse.Content.Effects;
using Defuse.Content.Interface;
using Defuse.Content.Props;
using Defuse.Content.SceneBuilders;

namespace Defuse.Content.Testbed;

/// <summary>
/// "Testbed": one of everything the renderer draws. Lit primitives in fog on merged static ground, instanced
/// crates, a see-through box, textures (one scrolling), a line with a width curve, sprites, each particle
/// preset, a gun drawn by a second camera over the first, a world-space health bar and a screen canvas of
/// filled images.
/// </summary>
public static class TestbedScene
{
    /// <summary>The layer only the weapon camera draws.</summary>
    public const int WeaponLayer = 8;

    public static void Build()
    {
        // Current is shared state, and four of its values are overwritten here while the rest stay
        // as they were. Sky and fog get the same colour, so geometry lost in the fog melts into
        // the background instead of standing out as a flat shape.
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#6f8fb0");
        render.FogColor = Color.FromHex("#6f8fb0");
        render.FogDensity = 0.035f;
        render.Ambient = new Color(0.36f, 0.38f, 0.45f);

        var camera = Stage.MainCamera(new Vector3(0f, 3.2f, 9f), new Vector3(0f, 1f, 0f), 60f);
        // Clears bit 8 and leaves the other 31 set, giving 0xFFFFFEFF. Without this the main
        // camera would draw the gun as well, and at its 60 degree field of view that image would
        // not line up with the weapon camera's 50 degree one.
        camera.CullingMask = ~(1u << WeaponLayer);
        Stage.Sun(new Vector3(-45f, 35f, 0f), intensity: 1.05f);

        Ground();
        Primitives();
        Crates();
        SeeThrough();
        Textured();
        Lines();
        Sprites();
        Effects();
        EnemyWithHealthBar(new Vector3(4.2f, 0f, 0.5f));
        Gun(camera);
        ScreenCanvas();
    }

    /// <summary>Static floor, walls and pillars: merged into a couple of batches.</summary>
    private static void Ground()
    {
        // The centre is half the thickness below zero, so the floor's top face lies at height 0,
        // the level the other helpers place their objects from. It spans x -12 to 12 and z -15 to
        // 9.
        Stage.Box("Floor", null, new Vector3(0, -0.05f, -3f), new Vector3(24, 0.1f, 24), Color.FromHex("#3b4250"), isStatic: true);
        Stage.Box("BackWall", null, new Vector3(0, 1.5f, -12f), new Vector3(24, 3f, 0.4f), Color.FromHex("#59606e"), isStatic: true);
        string[] tones = ["#7a6a58", "#5d7a66", "#6a5d7a", "#7a5d5d"];
        for (var i = 0; i < 12; i++)
        {
            // Runs from -11 to 11 in steps of 2, which keeps the pillars one unit inside the
            // floor's edges. The tones repeat every four pillars, so 0, 4 and 8 share the first
            // one.
            var x = -11f + i * 2f;
            Stage.Box($"Pillar{i}", null, new Vector3(x, 1f, -10.5f), new Vector3(0.6f, 2f, 0.6f), Color.FromHex(tones[i % tones.Length]), isStatic: true);
        }
        // Far posts fade into the fog.
        for (var i = 0; i < 6; i++)
            Stage.Box($"FarPost{i}", null, new Vector3(-9f + i * 3.6f, 1.2f, -30f - i * 4f), new Vector3(0.8f, 2.4f, 0.8f), Color.FromHex("#c0c4cc"), isStatic: true);
    }

    private static void Primitives()
    {
        Stage.Shape("Cube", Mesh.Cube, null, new Vector3(-4.5f, 0.5f, 1.5f), Vector3.One, Color.FromHex("#d8463a"))
            .SceneObject.AddComponent(new Turntable { DegreesPerSecond = 25f });
        var sphere = Stage.Shape("Sphere", Mesh.Sphere, null, new Vector3(-3f, 0.5f, 1.8f), Vector3.One, Color.FromHex("#3a8ed8"));
        // Green frames where the camera projects the sphere's centre and the capsule's top: they should sit on them.
        new SceneObject("Marker").AddComponent(new ProjectedMarker { Target = sphere.Transform });
        Stage.Shape("Cylinder", Mesh.Cylinder, null, new Vector3(-1.6f, 0.5f, 1.8f), new Vector3(0.8f, 0.5f, 0.8f), Color.FromHex("#e0b040"));
        var capsule = Stage.Shape("Capsule", Mesh.Capsule, null, new Vector3(-0.3f, 0.75f, 1.6f), new Vector3(0.7f, 0.75f, 0.7f), Color.FromHex("#5cc070"));
        // Offset equals the capsule's Y scale: its centre is at 0.75 and its top another 0.75
        // higher, at 1.5. Rescaling the capsule means changing Offset with it.
        new SceneObject("TopMarker").AddComponent(new ProjectedMarker { Target = capsule.Transform, Offset = new Vector3(0f, 0.75f, 0f) });
        // Two cubes and a mirror image of them, sharing a mesh and a material: all three should be lit alike.
        var shared = new Material("Shared", Color.FromHex("#9a7ad8"));
        for (var i = 0; i < 3; i++)
        {
            var o = new SceneObject($"Twin{i}");
            o.Transform.Position = new Vector3(-6.2f + i * 0.8f, 0.3f, 3.4f);
            o.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
            // Only the last twin, i = 2, is mirrored. A negative scale on one axis reverses the
            // winding of the triangles, so a renderer that took no account of it would cull the
            // wrong faces or light them from the wrong side.
            o.Transform.LocalScale = new Vector3(i == 2 ? -0.5f : 0.5f, 0.5f, 0.5f);
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = shared });
        }
        var unlit = Stage.Shape("UnlitCube", Mesh.Cube, null, new Vector3(1f, 0.3f, 2.2f), new Vector3(0.6f), Color.FromHex("#ff3322"));
        // Switched off after creation, so the cube keeps its flat red whatever the sun and the
        // ambient light do, as a contrast to the lit shapes beside it.
        unlit.Material.Lit = false;
    }

    /// <summary>Thirty crates sharing one mesh and one textured material: one instanced call.</summary>
    private static void Crates()
    {
        // Made once, outside the loop: a material per crate would leave the crates with nothing in
        // common to instance on.
        var wood = new Material("Crate", Color.White) { Texture = TestTextures.Crate };
        for (var i = 0; i < 30; i++)
        {
            // Integer division and remainder turn i into three rows of ten. Crate 23 is row 2,
            // column 3, which puts it at x -4.05 and height 1.5. Row 1 alone is pushed 0.2 along
            // z, so the stack is not a flat wall.
            var row = i / 10;
            var col = i % 10;
            var o = new SceneObject($"Crate{i}");
            o.Transform.Position = new Vector3(-6.3f + col * 0.75f, 0.3f + row * 0.6f, -6.5f + (row % 2) * 0.2f);
            // A repeatable scatter instead of a random one, so two runs give the same picture. 37
            // and 30 share no factor, so the thirty crates take thirty different whole angles from
            // -15 to 14 degrees: crate 1 gets 7 - 15 = -8, crate 2 gets 14 - 15 = -1.
            o.Transform.EulerAngles = new Vector3(0f, (i * 37) % 30 - 15f, 0f);
            // Slightly less than the 0.6 between rows, which leaves a gap of 0.02 so that stacked
            // faces do not share a plane and flicker.
            o.Transform.LocalScale = new Vector3(0.58f);
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = wood });
        }
    }

    private static void SeeThrough()
    {
        Stage.Shape("Behind", Mesh.Sphere, null, new Vector3(2.6f, 0.6f, -1.2f), new Vector3(1.1f), Color.FromHex("#c03a8e"));
        var glass = Stage.Shape("Glass", Mesh.Cube, null, new Vector3(2.6f, 0.8f, 0.1f), new Vector3(1.6f, 1.6f, 0.15f), new Color(0.55f, 0.85f, 1f, 0.35f));
        // Puts the pane among the transparent draws, so that the sphere 1.3 units behind it shows
        // through its alpha of 0.35.
        glass.Material.RenderQueue = Material.TransparentQueue;
        var glow = Stage.Shape("Glow", Mesh.Quad, null, new Vector3(1.2f, 1.9f, -0.5f), new Vector3(0.9f), new Color(1f, 0.6f, 0.2f, 0.8f));
        // Additive blending only brightens what is behind the quad, so its result does not depend
        // on the order in which such surfaces are drawn. Lighting is off because a glow should not
        // darken in shade, and both sides are drawn because a quad has no back face of its own.
        glow.Material.Blend = BlendMode.Additive;
        glow.Material.Lit = false;
        glow.Material.DoubleSided = true;

        // Two props switched through their blend properties as a fading prop switches them: the first to
        // see-through (the ball behind it shows), the second back to opaque, where an alpha still faded does not
        // thin it out.
        for (var i = 0; i < 2; i++)
        {
            // The two pairs stand at x 5.6 and 6.9. Each ball is 0.7 wide and one unit behind a
            // 0.9 wide cube, so from the front it is visible only if the cube lets it through.
            var x = 5.6f + i * 1.3f;
            Stage.Shape($"BehindProp{i}", Mesh.Sphere, null, new Vector3(x, 0.45f, -2.4f), new Vector3(0.7f), Color.FromHex("#f0d040"));
            var prop = Stage.Shape($"Prop{i}", Mesh.Cube, null, new Vector3(x, 0.5f, -1.4f), new Vector3(0.9f), new Color(0.35f, 0.75f, 0.45f, 0.35f));
            var m = prop.Material;
            // Both props get the see-through state first, including the second one. The case under
            // test for that one is the way back from this state, not a cube that was opaque from
            // the start.
            m.SetInt(Material.SrcBlendProperty, 5);
            m.SetInt(Material.DstBlendProperty, 10);
            m.SetInt(Material.ZWriteProperty, 0);
            m.RenderQueue = Material.TransparentQueue;
            if (i == 1)
            {
                // Each of the four values set above is overwritten here. One left out would keep
                // its see-through setting and leave the prop half switched, for example opaque in
                // blending but still sorted with the transparent draws.
                m.SetInt(Material.SrcBlendProperty, 1);
                m.SetInt(Material.DstBlendProperty, 0);
                m.SetInt(Material.ZWriteProperty, 1);
                m.RenderQueue = -1;
            }
        }
    }

    private static void Textured()
    {
        var checker = Stage.Shape("Checker", Mesh.Cube, null, new Vector3(-5f, 1.9f, -1.5f), new Vector3(1.2f), Color.White);
        checker.Material.Texture = TestTextures.Checker;
        checker.Transform.EulerAngles = new Vector3(20f, 35f, 0f);

        // A banner that scrolls its stripes, as the menus' backdrop does.
        var banner = Stage.Shape("Banner", Mesh.Quad, null, new Vector3(-1f, 2.6f, -3f), new Vector3(4f, 1f, 1f), Color.White);
        banner.Material.Texture = TestTextures.Stripes;
        // Four repeats across a quad of 4 by 1 units make each repeat one unit square, so the
        // stripes are not stretched.
        banner.Material.TextureScale = new Vector2(4f, 1f);
        banner.Material.Lit = false;
        banner.SceneObject.AddComponent(new ScrollTexture { Material = banner.Material, Speed = new Vector2(0.25f, 0f) });
    }

    private static void Lines()
    {
        // The line is thin at both ends and thickest halfway: the curve goes from 0.02 to 0.3 and
        // back to 0.02 along its length, and a multiplier of 1 leaves those widths as they are.
        // The positions are filled in below, once the count is set.
        var wave = new SceneObject("Wave").AddComponent(new LineRenderer
        {
            StartColor = Color.FromHex("#40e0ff"),
            EndColor = Color.FromHex("#ff40c0"),
            WidthCurve = new AnimationCurve(new Keyframe(0f, 0.02f), new Keyframe(0.5f, 0.3f), new Keyframe(1f, 0.02f)) { Smooth = true },
            WidthMultiplier = 1f,
        });
        // Set before the loop because SetPosition writes to a point by index, and the points have
        // to exist by then.
        wave.PositionCount = 48;
        for (var i = 0; i < 48; i++)
        {
            // Dividing by 47, one less than the number of points, makes the last t exactly 1. The
            // f matters, since integer division would give 0 for every point but the last. Over
            // that range x goes from -5.5 to 1.5 and the sine makes two full waves of 0.35 around
            // height 3.6.
            var t = i / 47f;
            wave.SetPosition(i, new Vector3(-5.5f + t * 7f, 3.6f + MathF.Sin(t * MathF.PI * 4f) * 0.35f, -2f));
        }

        // A laser in the object's own space: it turns with its holder.
        var laserHolder = new SceneObject("Laser");
        laserHolder.Transform.Position = new Vector3(5f, 0.2f, 2f);
        laserHolder.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var laser = laserHolder.AddComponent(new LineRenderer
        {
            UseWorldSpace = false,
            StartWidth = 0.05f,
            EndWidth = 0.01f,
            StartColor = new Color(1f, 0.1f, 0.1f, 1f),
            EndColor = new Color(1f, 0.1f, 0.1f, 0.1f),
            Material = new Material("Laser") { Blend = BlendMode.Additive, Lit = false, DepthWrite = false },
        });
        // These points are relative to the holder because UseWorldSpace is off: the beam starts at
        // the holder's position and the holder's 30 degree turn applies to its far end.
        laser.SetPositions([Vector3.Zero, new Vector3(0f, 0.6f, -5f)]);
    }

    private static void Sprites()
    {
        var sheet = TestTextures.SpriteSheet;
        var slime = new Sprite(sheet, new Rect(0, 0, 32, 32), new Vector2(0.5f, 1f), 32f, "slime");
        var face = new Sprite(sheet, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f), 40f, "face");
        var coin = Sprite.Whole(TestTextures.Coin);

        Add("Slime", slime, new Vector3(0.6f, 0f, 4.2f), false, 0, Color.White);
        // Uses the same Sprite as the plain slime. Flip and tint belong to the renderer, so
        // neither changes the other slime.
        Add("SlimeFlipped", slime, new Vector3(1.7f, 0f, 4.2f), true, 0, new Color(0.7f, 1f, 0.7f));
        Add("Face", face, new Vector3(-2.8f, 1.4f, 3.3f), false, 1, Color.White);
        // The two coins overlap and share z 3.3, so distance cannot decide which is in front. The
        // sorting order does: 0 here, 1 for the coin after it.
        Add("CoinBehind", coin, new Vector3(-1.2f, 1.1f, 3.3f), false, 0, Color.White);
        Add("CoinFront", coin, new Vector3(-0.9f, 0.9f, 3.3f), false, 1, new Color(1f, 0.8f, 0.8f, 0.85f));

        static void Add(string name, Sprite sprite, Vector3 at, bool flip, int order, Color tint)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent(new SpriteRenderer { Sprite = sprite, FlipX = flip, SortingOrder = order, Color = tint });
        }
    }

    private static void Effects()
    {
        Replayed("Blood", new Vector3(-1.9f, 1.6f, 0.6f), ParticlePresets.Blood, 1.2f, new Vector3(0f, 60f, 0f));
        Replayed("Explosion", new Vector3(0.6f, 1.2f, -5f), ParticlePresets.Explosion, 2.5f, Vector3.Zero);
        Replayed("Dust", new Vector3(3.4f, 0.05f, 2.2f), ParticlePresets.Dust, 1.5f, new Vector3(90f, 0f, 0f));

        var sparkle = new SceneObject("MenuSparkle");
        sparkle.Transform.Position = new Vector3(0f, 2.5f, -8f);
        // This preset takes a vector where the others take a bool, so it does not fit Replayed and
        // is left without a Replay component.
        ParticlePresets.MenuSparkle(sparkle, new Vector3(16f, 5f, 2f));
    }

    /// <summary>
    /// Wraps a one-shot preset so that it can be watched: the preset builds its particle system on
    /// a new object, and a Replay component is given that system and the interval at which to
    /// repeat it.
    /// </summary>
    private static void Replayed(string name, Vector3 at, Func<SceneObject, bool, ParticleSystem> preset, float interval, Vector3 euler)
    {
        var o = new SceneObject(name);
        // Position and rotation are set before the preset runs, so a preset that reads the
        // transform while it builds finds the final place.
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        var ps = preset(o, false);
        o.AddComponent(new Replay { System = ps, Interval = interval });
    }

    /// <summary>A capsule standing in for an enemy, with a health bar over its head that always faces the camera.</summary>
    private static void EnemyWithHealthBar(Vector3 feet)
    {
        // The centre is raised by 0.9, the same as the Y scale, so the capsule's lower end rests
        // on feet and its top is at 1.8. The bar at 2.15 then clears the head.
        Stage.Shape("Enemy", Mesh.Capsule, null, feet + new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.9f, 0.6f), Color.FromHex("#a05040"));
        var bar = new SceneObject("HealthBar");
        bar.Transform.Position = feet + new Vector3(0, 2.15f, 0);
        // Sizes inside the canvas are in its own units, and WorldScale turns them into scene
        // units: 120 by 30 at 0.01 is a bar 1.2 wide and 0.3 high.
        bar.AddComponent(new Canvas { Mode = CanvasMode.WorldSpace, WorldSize = new Vector2(120, 30), WorldScale = 0.01f });
        bar.AddComponent<RectTransform>().Stretch();
        bar.AddComponent<FaceCamera>();
        var back = Ui.Fill("Back", bar.Transform);
        Ui.Image(back, new Color(0.05f, 0.05f, 0.07f, 0.85f), cornerRadius: 6f);
        var fill = Ui.Fill("Fill", bar.Transform, 4f);
        var image = Ui.Image(fill, Color.FromHex("#d8463a"));
        image.Kind = ImageKind.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // The label's 65% is fixed text and does not read this value, so the two have to be
        // changed together.
        image.FillAmount = 0.65f;
        var label = Ui.Label(bar.Transform, "Name", "ENEMY 65%", 18, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 30), bold: true);
        label.Shadow = true;
    }

    /// <summary>A gun held in front of the view, drawn by a second camera after a depth-only clear so walls never cut into it.</summary>
    private static void Gun(Camera main)
    {
        // Parented to the main camera with no offset of its own, so both cameras look from the
        // same point in the same direction.
        var weaponCameraObject = new SceneObject("WeaponCamera", main.Transform);
        // Depth 1 has this camera draw after the main one. Clearing only the depth keeps the
        // finished picture but forgets its distances, so the gun passes the depth test against
        // walls that are nearer. The near plane of 0.01 suits parts less than a unit from the eye.
        weaponCameraObject.AddComponent(new Camera
        {
            Depth = 1f,
            Clear = CameraClear.DepthOnly,
            CullingMask = 1u << WeaponLayer,
            FieldOfView = 50f,
            NearClip = 0.01f,
            FarClip = 10f,
        });

        // The layer is set on the root, on each part and on the muzzle. A part left on another
        // layer would be drawn by the main camera and be missing from the weapon camera.
        var gun = new SceneObject("Gun", main.Transform) { Layer = WeaponLayer };
        gun.Transform.LocalPosition = new Vector3(0.32f, -0.28f, -0.65f);
        gun.Transform.LocalEulerAngles = new Vector3(0f, 4f, 0f);
        var metal = new Material("GunMetal", Color.FromHex("#2c3036"));
        var grip = new Material("GunGrip", Color.FromHex("#5a4030"));
        Part("Body", Mesh.Cube, new Vector3(0, 0, 0), new Vector3(0.09f, 0.11f, 0.42f), metal);
        // Turned 90 degrees about X so that the cylinder's long axis lies along z. Its Y scale of
        // 0.12 is half its length, which puts the front end at -0.3 - 0.12 = -0.42.
        Part("Barrel", Mesh.Cylinder, new Vector3(0, 0.02f, -0.3f), new Vector3(0.035f, 0.12f, 0.035f), metal, new Vector3(90f, 0f, 0f));
        Part("Grip", Mesh.Cube, new Vector3(0, -0.11f, 0.12f), new Vector3(0.07f, 0.16f, 0.09f), grip, new Vector3(-15f, 0f, 0f));
        Part("Sight", Mesh.Cube, new Vector3(0, 0.07f, -0.12f), new Vector3(0.02f, 0.03f, 0.04f), metal);

        var muzzle = new SceneObject("Muzzle", gun.Transform) { Layer = WeaponLayer };
        // At the barrel's height and 0.02 beyond its front end at -0.42, so the flash starts just
        // outside the metal. Moving the barrel means moving this too.
        muzzle.Transform.LocalPosition = new Vector3(0, 0.02f, -0.44f);
        var flash = ParticlePresets.MuzzleFlash(muzzle);
        muzzle.AddComponent(new Replay { System = flash, Interval = 0.25f });

        // A post the main camera sees right where the gun is: without the depth clear it would cut through the gun.
        Stage.Box("NearPost", null, Vector3.Transform(new Vector3(0.36f, -0.3f, -0.72f), main.Transform.LocalToWorld), new Vector3(0.035f, 0.5f, 0.035f), Color.FromHex("#e8e0c0"));

        // Adds one mesh under the gun, in the gun's local space. With no euler the part keeps the
        // rotation it was created with.
        void Part(string name, Mesh mesh, Vector3 at, Vector3 size, Material material, Vector3? euler = null)
        {
            var o = new SceneObject(name, gun.Transform) { Layer = WeaponLayer };
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = size;
            if (euler is { } e)
                o.Transform.LocalEulerAngles = e;
            o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        }
    }

    /// <summary>Filled images of every kind, a rotated one and their labels.</summary>
    private static void ScreenCanvas()
    {
        var canvas = Ui.Canvas("TestCanvas");
        var panel = Ui.PanelBox("Panel", canvas.Transform, new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(560, 170));
        // Pivot and anchor are both (0, 1), so the offset of (20, -20) is measured from a corner
        // of the canvas to the same corner of the panel, giving a margin of 20 on both sides.
        panel.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 1f);
        Ui.Label(panel.Transform, "Title", "FILLS", 20, new Vector2(0f, 0f), new Vector2(16, 8), new Vector2(200, 26), TextAlign.UpperLeft, Ui.Accent, bold: true)
            .GetComponent<RectTransform>()!.Pivot = Vector2.Zero;

        // The slots are laid out by hand in the 560 by 170 panel: the bars end at x 160 and 210,
        // the radial images at 330 and 445. Widening one means shifting those after it.
        Fill(panel.Transform, "Horizontal", new Vector2(20, 46), new Vector2(140, 22), FillMethod.Horizontal, 0.7f, null, Ui.Accent);
        Fill(panel.Transform, "Vertical", new Vector2(180, 40), new Vector2(30, 110), FillMethod.Vertical, 0.4f, null, Color.FromHex("#5cc070"));
        Fill(panel.Transform, "Radial", new Vector2(230, 40), new Vector2(100, 100), FillMethod.Radial360, 0.6f, null, Color.FromHex("#3a8ed8"));
        Fill(panel.Transform, "RadialSprite", new Vector2(345, 40), new Vector2(100, 100), FillMethod.Radial360, 0.8f, Sprite.Whole(TestTextures.Ring), Color.White);
        var back = Fill(panel.Transform, "HorizontalRight", new Vector2(20, 80), new Vector2(140, 22), FillMethod.Horizontal, 0.45f, Sprite.Whole(TestTextures.Stripes), Color.White);
        // Starts this fill from the opposite end to the first bar, which leaves the origin alone.
        // It is the reason Fill returns its image.
        back.FillOrigin = 1;

        // Its pivot is not moved to zero as the wells' are, so (505, 90) does not mark the same
        // corner here as it does for them.
        var rotated = Ui.Element("Rotated", panel.Transform, Vector2.Zero, new Vector2(505, 90), new Vector2(60, 60));
        rotated.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        Ui.Image(rotated, Color.White, Sprite.Whole(TestTextures.Checker));
        Ui.Label(panel.Transform, "Caption", "horizontal · vertical · radial · radial sprite · rotated", 14, Vector2.Zero, new Vector2(16, 148), new Vector2(540, 18), TextAlign.UpperLeft)
            .GetComponent<RectTransform>()!.Pivot = Vector2.Zero;

        // Makes a dark well and stretches the filled image over it, so the uncovered part of the
        // well shows what is missing. The amount is a fraction of the well: 0.7 of a 140 wide bar
        // covers 98. Neither image takes pointer hits.
        static Image Fill(Transform parent, string name, Vector2 at, Vector2 size, FillMethod method, float amount, Sprite? sprite, Color color)
        {
            var well = Ui.Element(name + "Well", parent, Vector2.Zero, at, size);
            well.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
            Ui.Image(well, new Color(0f, 0f, 0f, 0.45f)).RaycastTarget = false;
            var o = Ui.Fill(name, well.Transform);
            var image = Ui.Image(o, color, sprite);
            image.Kind = ImageKind.Filled;
            image.FillMethod = method;
            image.FillAmount = amount;
            image.RaycastTarget = false;
            return image;
        }
    }
}
