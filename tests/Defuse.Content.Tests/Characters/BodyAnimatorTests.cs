/*
 * Tests the game's body animator together with the first-person camera: the body's slide towards
 * the eye, the camera's seat at the head, the pitch limit in melee, and which material list hides
 * head and arms. Rig builds the player, attaches a body and lets both settle; tests then change
 * the view or the hub's activities and step the host. Positions are read from Probe, which samples
 * within the frame, because the body moves both itself and the camera late in it. Material swaps
 * are likewise checked after a step, since they wait for the frame's end.
 */
using Defuse.Content.Characters;
using Defuse.Content.SceneBuilders;
using Defuse.Fps.Controller;
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Game.Player;

namespace Defuse.Content.Tests.Characters;

public sealed class BodyAnimatorTests
{
    /// <summary>
    /// Records, after the camera's update, where the camera stood before the body moved it, and after the body's
    /// late step (it is enabled later, so it runs later) where body, head bone and camera ended up.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public vp_FPBodyAnimator1 Body = null!;

        public Vector3 CameraBeforeBody;
        public Vector3 BodyStand;
        public Vector3 BodyAfter;
        public Vector3 HeadAfter;
        public Vector3 CameraLocalAfter;
        public Vector3 HeadInRootAfter;
        public Vector3 CollisionAfter;

        /// <summary>
        /// The body has yet to move the camera at this point, so this is the eye position that it
        /// slides its head towards.
        /// </summary>
        protected override void Update() => CameraBeforeBody = Body.FPCamera!.Transform.Position;

        protected override void LateUpdate()
        {
            var c = Body.FPController!;
            // Where the body would stand with no slide: under the controller, lowered by the skin
            // width.
            BodyStand = c.SmoothPosition - MathUtil.WorldUp * c.SkinWidth;
            BodyAfter = Body.Transform.Position;
            // A body without humanoid joints has no head bone; its own position then stands in, so
            // the probe works for that rig too.
            HeadAfter = Body.HeadBone?.Position ?? BodyAfter;
            CameraLocalAfter = Body.FPCamera!.Transform.LocalPosition;
            // Put into the player root's space so that it can be subtracted from the camera's
            // local position.
            HeadInRootAfter = c.Transform.InverseTransformPoint(HeadAfter);
            CollisionAfter = Body.FPCamera.CollisionVector;
        }
    }

    /// <summary>A framework player on a floor with the game's body, its eye raised well above the body's head so a shift shows.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The order matters: the player settles for ten frames before the body is attached, and
        /// the probe is added after the body so that its late step follows the body's. A test can
        /// pass its own addBody to attach a differently built body.
        /// </summary>
        public Rig(Action<SceneObject>? addBody = null, float eyeHeight = 2.1f)
        {
            Host = HeadlessHost.StartEmpty();
            var floor = new SceneObject("floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            Root = PlayerBuilder.Build(Vector3.Zero);
            Hub = Root.RequireComponent<PlayerEventHub>();
            Camera = Root.GetComponentInChildren<FpsCamera>()!;
            Camera.EyeHeight = eyeHeight;
            Host.Step(10);
            (addBody ?? PlayerBody.Attach)(Root);
            Body = Root.GetComponentInChildren<vp_FPBodyAnimator1>()!;
            Probe = Root.AddComponent(new Probe { Body = Body });
            Host.Step(5);
        }

        public HeadlessHost Host { get; }

        public SceneObject Root { get; }

        public PlayerEventHub Hub { get; }

        public FpsCamera Camera { get; }

        public vp_FPBodyAnimator1 Body { get; }

        public Probe Probe { get; }

        /// <summary>Looks <paramref name="pitch"/> degrees down and lets the view settle.</summary>
        public void Look(float pitch, float yaw = 0f)
        {
            Camera.SetRotation(pitch, yaw);
            Host.Step(3);
        }

        /// <summary>
        /// Reads the materials on the renderers now, whereas CurrentMaterials is the list the body
        /// has chosen. Comparing the two shows whether a swap has really been applied.
        /// </summary>
        public List<Material> BodyMaterials()
        {
            var list = new List<Material>();
            Body.GetBodyMaterials(list);
            return list;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The shares fit 1 - pitch / 60, held between 0 and 1: 30 degrees gives 0.5, and 60 or more
    /// gives 0, so the body no longer slides.
    /// </summary>
    [Theory]
    [InlineData(-30f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(30f, 0.5f)]
    [InlineData(60f, 0f)]
    [InlineData(85f, 0f)]
    public void In_first_person_the_body_slides_its_head_to_the_camera_less_the_further_it_looks_down(float pitch, float share)
    {
        using var rig = new Rig();
        rig.Look(pitch);
        var p = rig.Probe;

        // The body moved rigidly by share x (camera - head as it stood at the controller).
        var moved = p.BodyAfter - p.BodyStand;
        // The body moved without turning, so taking its shift off the head gives the head's place
        // before the slide.
        var headAtStand = p.HeadAfter - moved;
        var wanted = p.CameraBeforeBody - headAtStand;
        // With camera and head close together the shift would be near zero for any share, and the
        // comparison below would prove nothing.
        Assert.True(wanted.Length() > 0.3f, $"the eye should stand well above the head bone, is {wanted}");
        AssertClose(wanted * share, moved);
        if (share == 1f)
            AssertClose(p.CameraBeforeBody, p.HeadAfter);
    }

    /// <summary>
    /// Push and zoom grow from 45 to 90 degrees: 67.5 is halfway, giving half of 0.05 and half of
    /// -15. Crouching drops the push but keeps the zoom.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 0f)]
    [InlineData(45f, false, 0f, 0f)]
    [InlineData(67.5f, false, 0.025f, -7.5f)]
    [InlineData(90f, false, 0.05f, -15f)]
    [InlineData(90f, true, 0f, -15f)]
    public void The_camera_sits_at_the_head_bone_pushed_forward_and_widened_when_looking_steeply_down(float pitch, bool crouch, float forward, float zoom)
    {
        using var rig = new Rig();
        if (crouch)
            Assert.True(rig.Hub.Crouch.TryStart());
        rig.Look(pitch);
        // Extra frames so that the crouch and the zoom have settled before they are measured.
        rig.Host.Step(30);
        var p = rig.Probe;

        Assert.Equal(crouch, rig.Body.IsCrouching);
        // Local axes of the player root: forward is -z; the eye stands 8 cm above and 10 cm ahead of the head joint.
        var offset = p.CameraLocalAfter - p.HeadInRootAfter;
        AssertClose(new Vector3(0f, 0.08f, -0.1f - forward), offset);
        Assert.Equal(zoom, rig.Camera.ZoomOffset, 3);
        // The zoom offset is the rendering field of view less the target one: at -15 the target is
        // 15 degrees above the rendering value.
        Assert.Equal(rig.Camera.RenderingFieldOfView - zoom, rig.Camera.TargetFieldOfView, 3);
    }

    [Fact]
    public void A_camera_pushed_out_of_the_ceiling_takes_the_body_along()
    {
        using var rig = new Rig(eyeHeight: 1.65f);
        // The box is 1 high around 2.4, so its underside is at 1.9, just above the eye height of
        // 1.65.
        var ceiling = new SceneObject("ceiling");
        ceiling.Transform.Position = new Vector3(0f, 2.4f, 0f);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        rig.Look(0f);
        var p = rig.Probe;

        // Without this check the offset below could match simply because the ceiling was never
        // touched.
        Assert.True(p.CollisionAfter.Y < -0.01f, $"the eye should meet the ceiling, moved {p.CollisionAfter}");
        AssertClose(new Vector3(0f, 0.08f, -0.1f), p.CameraLocalAfter - p.HeadInRootAfter);
    }

    /// <summary>
    /// Only weapon type 2 while attacking is limited: 80 becomes 65, but 50 is already below the
    /// limit and stays. Without an attack, or with type 1, 80 is kept.
    /// </summary>
    [Theory]
    [InlineData(2, true, 80f, 65f)]
    [InlineData(2, true, 50f, 50f)]
    [InlineData(2, false, 80f, 80f)]
    [InlineData(1, true, 80f, 80f)]
    public void A_melee_attack_looks_no_steeper_than_65_degrees_down(int weaponType, bool attack, float pitch, float expected)
    {
        using var rig = new Rig();
        rig.Hub.CurrentWeaponType.Provide(this, () => weaponType);
        rig.Look(pitch, yaw: 20f);
        if (attack)
            Assert.True(rig.Hub.Attack.TryStart());
        rig.Host.Step();
        Assert.Equal(expected, rig.Hub.Rotation.Get().X, 3);
        // The limit acts on pitch alone; the yaw set above must come through unchanged.
        Assert.Equal(20f, rig.Hub.Rotation.Get().Y, 3);
    }

    [Fact]
    public void Head_and_arm_materials_are_found_anywhere_in_the_name_whatever_the_case()
    {
        using var rig = new Rig(player =>
        {
            var animator = PlayerBodyRig.Build(player.Transform);
            var extra = new SceneObject("Extras", animator.Transform);
            // Swarm_Badge contains "arm" and FOREHEAD_band contains "head" in capitals, so both
            // must be caught; belt contains neither and must stay visible.
            extra.AddComponent(new MeshRenderer { Materials = [new Material("Swarm_Badge"), new Material("FOREHEAD_band"), new Material("belt")] });
            animator.SceneObject.AddComponent(new vp_FPBodyAnimator1 { InvisibleMaterial = PlayerBody.Invisible() });
        });
        var body = rig.Body;
        var invisible = body.InvisibleMaterial!;
        var own = body.ThirdPersonMaterials!;
        // The lists have one entry per material slot, in the same order, which is why one index
        // serves all of them in the loop below.
        Assert.Equal(body.BodyMaterialCount, own.Count);
        Assert.All(body.InvisiblePersonMaterials!, m => Assert.Same(invisible, m));

        // (name, hidden in first person armed, hidden in first person unarmed)
        foreach (var (name, armed, unarmed) in new[]
        {
            ("player_arm_sleeve", true, false),
            ("Swarm_Badge", true, false),
            ("player_head_hair", true, true),
            ("FOREHEAD_band", true, true),
            ("player_torso", false, false),
            ("belt", false, false),
        })
        {
            var i = Index(own, name);
            Assert.True(i >= 0, name);
            Assert.Same(armed ? invisible : own[i], body.FirstPersonMaterials![i]);
            Assert.Same(unarmed ? invisible : own[i], body.FirstPersonWithArmsMaterials![i]);
        }
    }

    [Fact]
    public void The_view_weapon_climbing_and_death_choose_the_list_at_the_end_of_the_frame()
    {
        using var rig = new Rig();
        var body = rig.Body;
        var hub = rig.Hub;
        var weapon = 0;
        // The provider reads the local variable, so setting weapon changes what the hub reports
        // without raising any event.
        hub.CurrentWeaponIndex.Provide(this, () => weapon);

        // Unarmed in first person: the arms show, the head does not.
        Assert.Same(body.FirstPersonWithArmsMaterials, body.CurrentMaterials);
        Assert.Equal(body.FirstPersonWithArmsMaterials, rig.BodyMaterials());

        weapon = 3;
        Assert.True(hub.SetWeapon.TryStart(3));
        hub.SetWeapon.Stop();
        // The weapon event has been sent, but no frame has ended since, so the renderers still
        // carry the old list.
        Assert.Equal(body.FirstPersonWithArmsMaterials, rig.BodyMaterials());
        rig.Host.Step();
        Assert.Equal(body.FirstPersonMaterials, rig.BodyMaterials());

        hub.CameraToggle3rdPerson.Send();
        Assert.False(body.IsFirstPerson);
        rig.Host.Step();
        Assert.Equal(body.ThirdPersonMaterials, rig.BodyMaterials());

        // Dying in third person keeps the body seen; back in first person it is hidden whole.
        Assert.True(hub.Dead.TryStart());
        rig.Host.Step();
        Assert.Equal(body.ThirdPersonMaterials, rig.BodyMaterials());
        hub.CameraToggle3rdPerson.Send();
        rig.Host.Step();
        Assert.Equal(body.InvisiblePersonMaterials, rig.BodyMaterials());

        // Death ends and climbing begins before the next step, so the body stays hidden, now
        // because of the climb.
        hub.Dead.Stop();
        Assert.True(hub.Climb.TryStart());
        rig.Host.Step();
        Assert.Equal(body.InvisiblePersonMaterials, rig.BodyMaterials());
        hub.Climb.Stop();
        rig.Host.Step();
        Assert.Equal(body.FirstPersonMaterials, rig.BodyMaterials());

        // Without the event nothing swaps, even when the state it reads has changed.
        weapon = 0;
        rig.Host.Step(3);
        Assert.Equal(body.FirstPersonMaterials, rig.BodyMaterials());
        // Weapon 0 would now bring the arms back on a refresh, but with ShowUnarmedArms off the
        // refresh chooses the armed list again.
        body.ShowUnarmedArms = false;
        body.RefreshMaterials();
        rig.Host.Step();
        Assert.Equal(body.FirstPersonMaterials, rig.BodyMaterials());
    }

    [Fact]
    public void A_refresh_asked_for_during_a_frame_applies_at_its_end()
    {
        using var rig = new Rig();
        var changer = rig.Root.AddComponent(new FrameAction());
        // Gives the new component a frame of its own before its actions are set.
        rig.Host.Step();
        var seen = new List<Material>();
        changer.Act = () =>
        {
            // Three toggles, an odd number, end in third person. An immediate swap would already
            // show in the list read late in the frame.
            rig.Hub.CameraToggle3rdPerson.Send();
            rig.Hub.CameraToggle3rdPerson.Send();
            rig.Hub.CameraToggle3rdPerson.Send();
        };
        changer.Late = () => rig.Body.GetBodyMaterials(seen);
        rig.Host.Step();
        // Late in the frame the old list still stood; by its end the third-person one does.
        Assert.Equal(rig.Body.FirstPersonWithArmsMaterials, seen);
        Assert.Equal(rig.Body.ThirdPersonMaterials, rig.BodyMaterials());
    }

    [Fact]
    public void Without_an_invisible_material_it_warns_and_never_touches_the_materials()
    {
        using var rig = new Rig(player =>
        {
            var animator = PlayerBodyRig.Build(player.Transform);
            animator.SceneObject.AddComponent<vp_FPBodyAnimator1>();
        });
        var own = rig.BodyMaterials();
        var lines = rig.Host.Log.Lines;
        Assert.Single(lines, l => l == "warning: Warning () No invisible material has been set.");
        const string refresh = ") No invisible material has been set. Head and arms will look buggy in first person.";
        Assert.Contains(lines, l => l == "warning: Warning (PlayerBody/vp_FPBodyAnimator1" + refresh);
        // Building the rig has already logged this warning, so later ones are counted from here.
        var before = lines.Count(l => l.EndsWith(refresh, StringComparison.Ordinal));

        rig.Hub.CameraToggle3rdPerson.Send();
        rig.Host.Step();
        Assert.True(rig.Hub.Dead.TryStart());
        rig.Host.Step();
        // The view toggle and the death each ask for one refresh, and each refresh warns once.
        Assert.Equal(before + 2, lines.Count(l => l.EndsWith(refresh, StringComparison.Ordinal)));
        Assert.Equal(own, rig.BodyMaterials());
        Assert.Null(rig.Body.CurrentMaterials);
        Assert.Null(rig.Body.ThirdPersonMaterials);
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_zero()
    {
        using var rig = new Rig();
        rig.Look(20f);
        var body = rig.Body.Transform.Position;
        var camera = rig.Camera.Transform.Position;
        var zoom = rig.Camera.ZoomOffset;

        // Look and move input are supplied below while time stands still, so the stillness cannot
        // come from missing input.
        Time.Scale = 0f;
        rig.Hub.InputSmoothLook.Provide(this, () => new Vector2(3f, 5f));
        rig.Hub.InputMoveVector.Provide(this, () => new Vector2(0f, 1f));
        rig.Host.Step(10);
        Assert.Equal(body, rig.Body.Transform.Position);
        Assert.Equal(camera, rig.Camera.Transform.Position);
        Assert.Equal(zoom, rig.Camera.ZoomOffset);

        Time.Scale = 1f;
        rig.Host.Step(10);
        // The same input must now change the zoom and move the body, which shows that the frozen
        // part really had something to hold back.
        Assert.NotEqual(zoom, rig.Camera.ZoomOffset);
        Assert.True(Vector3.Distance(body, rig.Body.Transform.Position) > 0.1f);
    }

    [Fact]
    public void Wake_puts_the_view_in_first_person_and_takes_over_the_cameras_collision()
    {
        using var rig = new Rig();
        Assert.True(rig.Hub.IsFirstPerson.Get());
        // The camera's own collision is off because the body handles it after moving the camera;
        // with both on, the eye could be corrected twice.
        Assert.False(rig.Camera.HasCollision);
        Assert.Equal(4, rig.Body.HeadLookBones.Count);
        Assert.Equal("Head", rig.Body.HeadBone!.SceneObject.Name);
        Assert.Equal(rig.Camera.LookPoint, rig.Hub.LookPoint.Get());
        Assert.True(rig.Body.Enabled);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_head_look_bones_it_warns_and_the_body_stays_under_the_controller()
    {
        using var rig = new Rig(player =>
        {
            var root = new SceneObject("PlayerBody", player.Transform);
            // An animator with no humanoid joints, so no head-look bones can be found either.
            root.AddComponent<Animator>();
            root.AddComponent(new vp_FPBodyAnimator1 { InvisibleMaterial = PlayerBody.Invisible() });
        });
        rig.Host.Step(10);
        Assert.Single(rig.Host.Log.Lines, l => l == "warning: Warning (PlayerBody/vp_FPBodyAnimator1) No headlookbones have been assigned!");
        // With no head to bring to the camera there is no slide, so the body stays at the stand
        // position.
        AssertClose(rig.Probe.BodyStand, rig.Body.Transform.Position);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var rig = new Rig();
        rig.Hub.InputMoveVector.Provide(this, () => new Vector2(0.3f, 1f));
        rig.Hub.InputSmoothLook.Provide(this, () => new Vector2(0.5f, 0.2f));
        rig.Hub.Run.TryStart();
        // The hub's own tick walks its events through an interface; the body's frame is what is measured here.
        rig.Hub.Enabled = false;
        // A warm-up of 120 frames lets one-time allocations and the start of the run pass before
        // the measurement.
        rig.Host.Step(120);
        // The counter covers the current thread only, so the check holds for work the host does on
        // the test's thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Runs Act in the update phase and Late in the late phase, each once: the field is cleared
    /// after the call, so further steps do not repeat it.
    /// </summary>
    private sealed class FrameAction : Behaviour
    {
        public Action? Act;
        public Action? Late;

        protected override void Update()
        {
            Act?.Invoke();
            Act = null;
        }

        protected override void LateUpdate()
        {
            Late?.Invoke();
            Late = null;
        }
    }

    /// <summary>
    /// Gives the first slot with exactly this name, case included, or -1 when there is none;
    /// callers check for that before indexing.
    /// </summary>
    private static int Index(IReadOnlyList<Material> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>
    /// Compares by distance, so the default tolerance is one thousandth of a unit over the three
    /// axes together, not on each.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
