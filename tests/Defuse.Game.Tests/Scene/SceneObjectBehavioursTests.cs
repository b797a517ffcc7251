/*
 * Exercises small scene behaviours, such as fades, spins, timers, placement, a laser and impact
 * sounds, in a host without a window. Each test starts an empty host first, builds its objects by
 * hand, advances whole frames or seconds, and then reads transforms, materials, active flags or
 * the log. Components act only as the host steps, so the order of building, stepping and asserting
 * is part of each test. The default frame is a sixtieth of a second, which is what the frame
 * counts below are worked from.
 */
using Defuse.Game.Scene;
using GameRotation = Defuse.Game.Scene.Rotation;

namespace Defuse.Game.Tests.Scene;

public sealed class SceneObjectBehavioursTests
{
    /// <summary>
    /// Assigns the given material instance itself, so two props built from one material share it
    /// until a component replaces it. Returns the renderer rather than the object, and a null
    /// position means the origin.
    /// </summary>
    private static MeshRenderer Prop(string name, Material material, Vector3? position = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position ?? Vector3.Zero;
        return o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = material });
    }

    /// <summary>
    /// Wraps the angle into one turn from 0 to 360, so a turn of -90 degrees reads as 270.
    /// </summary>
    private static float Yaw(SceneObject o) => MathUtil.Repeat(o.Transform.EulerAngles.Y, 360f);

    [Fact]
    public void A_fading_prop_hides_for_four_seconds_fades_in_during_the_fifth_and_ends_opaque_on_its_own_copy()
    {
        using var host = HeadlessHost.StartEmpty();
        var shared = new Material("Crate", Color.FromHex("#a07040"));
        var neighbour = Prop("Neighbour", shared, new Vector3(3f, 0f, 0f));
        var prop = Prop("Crate", shared);
        var fade = prop.SceneObject.AddComponent<FadeMaterialEffect>();

        // The checkpoints fall at about 0.1, 3.9, 4.5 and 5.1 s after the start: just hidden,
        // still hidden, halfway through the fade, and finished.
        host.StepSeconds(0.1f);
        // Must be read after the first step, because by then the effect has swapped the shared
        // material for the prop's own copy.
        var copy = prop.Material;
        Assert.NotSame(shared, copy);
        Assert.Same(copy, Assert.Single(fade.Materials));
        Assert.Equal(0f, copy.Color.A);
        Assert.Equal(Material.TransparentQueue, copy.RenderQueue);
        Assert.Equal((2f, 5, 10, 0), (copy.GetFloat("_Mode"), copy.GetInt("_SrcBlend"), copy.GetInt("_DstBlend"), copy.GetInt("_ZWrite")));
        Assert.True(copy.IsKeywordEnabled("_ALPHABLEND_ON"));
        // The neighbour that shares the original is untouched all along.
        Assert.Same(shared, neighbour.Material);
        Assert.Equal(1f, shared.Color.A);
        Assert.Equal(Material.OpaqueQueue, shared.RenderQueue);

        host.StepSeconds(3.8f);
        Assert.Equal(0f, copy.Color.A);
        host.StepSeconds(0.6f);
        // Half a second into the one-second fade the alpha should be near 0.5; the wide range
        // absorbs a frame or so of lag.
        Assert.InRange(copy.Color.A, 0.3f, 0.7f);
        Assert.True(copy.IsTransparent);

        host.StepSeconds(0.6f);
        Assert.Equal(1f, copy.Color.A);
        // Ending at alpha 1 is not enough: the queue, blend values, depth writing and keyword must
        // also return to their opaque settings.
        Assert.Equal(Material.OpaqueQueue, copy.RenderQueue);
        Assert.Equal((1, 0, 1), (copy.GetInt("_SrcBlend"), copy.GetInt("_DstBlend"), copy.GetInt("_ZWrite")));
        Assert.False(copy.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.False(copy.IsTransparent);
        Assert.Equal(1f, shared.Color.A);
    }

    [Fact]
    public void Enabling_a_fading_prop_again_mid_sequence_starts_one_new_sequence_on_the_same_copy()
    {
        using var host = HeadlessHost.StartEmpty();
        var prop = Prop("Crate", new Material("Crate", Color.White));
        var fade = prop.SceneObject.AddComponent<FadeMaterialEffect>();
        host.StepSeconds(3f);
        var copy = prop.Material;

        // Switches the object off for one frame, three seconds into the hidden phase, so that
        // enabling it again begins a second sequence.
        prop.SceneObject.SetActive(false);
        host.Step();
        prop.SceneObject.SetActive(true);

        // The first enable's fade-in would be due one second from here; the new sequence keeps the prop hidden.
        host.StepSeconds(2f);
        Assert.Equal(0f, copy.Color.A);
        Assert.True(fade.IsInvoking(fade.VisibleObject));
        // Brings the new sequence to about 4.5 s, mid-fade. Its timing counts from the second
        // enable, not from the first.
        host.StepSeconds(2.5f);
        Assert.InRange(copy.Color.A, 0.3f, 0.7f);
        host.StepSeconds(0.7f);
        Assert.Equal(1f, copy.Color.A);
        Assert.Equal(Material.OpaqueQueue, copy.RenderQueue);
        // A second enable must not copy the copy, and once the sequence is over no delayed call
        // may remain pending.
        Assert.Same(copy, prop.Material);
        Assert.False(fade.IsInvoking());
    }

    [Fact]
    public void A_fading_effect_without_a_renderer_warns_and_does_nothing()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        var fade = new SceneObject("Bare").AddComponent<FadeMaterialEffect>();
        // Six seconds outlasts the whole five-second sequence, so the delayed steps would also
        // have come due with no renderer present.
        host.StepSeconds(6f);
        Assert.Empty(fade.Materials);
        Assert.True(host.Log.Contains("FadeMaterialEffect needs a mesh renderer"));
    }

    /// <summary>
    /// The last case casts 7, which the expected speed of 0 treats as an unknown value: such an
    /// object must stand still.
    /// </summary>
    [Theory]
    [InlineData(speedType.normal, 55f)]
    [InlineData(speedType.medium, 65f)]
    [InlineData(speedType.hard, 75f)]
    [InlineData((speedType)7, 0f)]
    public void A_loop_rotate_turns_about_y_at_its_speed(speedType movement, float degreesPerSecond)
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Fan");
        o.AddComponent(new LoopRotate { movement = movement });
        // The tween begins on the frame after the start.
        host.Step(1 + 60);
        // After the starting frame, 60 frames make one second, so the yaw in degrees equals the
        // speed itself.
        Assert.Equal(degreesPerSecond, Yaw(o), 0.5f);
        // At zero speed the time for a full turn below would be a division by zero.
        if (degreesPerSecond <= 0f)
            return;

        var turn = 360f / degreesPerSecond;
        // Runs on to the end of the first full turn, less the 60 frames already spent. At 55
        // degrees a second a turn takes 6.545 s, or 393 frames, so 333 remain.
        host.Step((int)MathF.Round(turn * 60f) - 60);
        // Rounding to whole frames can land just short of 360 or just past 0, so the nearer
        // distance counts. The limit is one frame's turn, about 0.92 degrees at speed 55.
        var offTurn = MathF.Min(Yaw(o), 360f - Yaw(o));
        Assert.True(offTurn < degreesPerSecond / 60f, $"after {turn} s the spin is {Yaw(o)} degrees round");
    }

    [Fact]
    public void A_rotation_is_tilted_five_degrees_and_spins_three_turns_backwards_every_eight_tenths()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Blades");
        o.AddComponent<GameRotation>();
        host.Step();
        Assert.Equal(5f, o.Transform.EulerAngles.Z, 2);

        // 0.8 s is 48 frames, one turn 16, a quarter 4; backwards means -90 first.
        host.Step(4);
        Assert.Equal(270f, Yaw(o), 1);
        host.Step(12);
        Assert.True(MathF.Min(Yaw(o), 360f - Yaw(o)) < 1f);
        // The first 32 frames finish the three turns at frame 48, and 8 more go half a turn into
        // the next round. This shows that the spin repeats and that the tilt survives it.
        host.Step(32 + 8);
        Assert.Equal(180f, Yaw(o), 1);
        Assert.Equal(5f, o.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_timed_destroy_removes_its_object_a_second_after_it_first_starts_and_a_timed_hide_acts_once()
    {
        using var host = HeadlessHost.StartEmpty();
        var debris = new SceneObject("Debris");
        debris.AddComponent<DestroyObject>();
        var flare = new SceneObject("Flare");
        flare.AddComponent<DisableObject>();

        // The two checks bracket the one-second mark, at 0.95 and 1.05 s.
        host.StepSeconds(0.95f);
        Assert.False(debris.IsDestroyed);
        Assert.True(flare.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(debris.IsDestroyed);
        Assert.False(flare.ActiveSelf);

        // The hide timer belongs to the first start only: switched on again, the object is still
        // active two seconds later.
        flare.SetActive(true);
        host.StepSeconds(2f);
        Assert.True(flare.ActiveSelf);
    }

    [Fact]
    public void Bomb_positioning_uses_each_spot_about_as_often()
    {
        using var host = HeadlessHost.StartEmpty();
        Vector3[] spots = [new(1f, 0f, 0f), new(0f, 0f, 2f), new(-3f, 0f, 0f)];
        var bombs = new List<SceneObject>();
        // With 300 bombs over three spots, about 100 land on each. The standard deviation is near
        // 8, so the range 70 to 130 leaves room for chance yet catches a neglected spot.
        for (var i = 0; i < 300; i++)
        {
            var holder = new SceneObject($"Spots{i}");
            // The bomb is a child of its holder, and the spots are compared with its local
            // position.
            var bomb = new SceneObject($"Bomb{i}", holder.Transform);
            holder.AddComponent(new BombPositioning { bomb = bomb, positions = spots });
            bombs.Add(bomb);
        }
        host.Step();

        foreach (var spot in spots)
            Assert.InRange(bombs.Count(b => b.Transform.LocalPosition == spot), 70, 130);
    }

    [Fact]
    public void Bomb_positioning_without_spots_leaves_the_bomb_and_warns()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        var bomb = new SceneObject("Bomb");
        bomb.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        // Only the bomb is set and the positions are left at their default, so the bomb must keep
        // the place it was given above.
        new SceneObject("Spots").AddComponent(new BombPositioning { bomb = bomb });
        host.Step();
        Assert.Equal(new Vector3(4f, 0f, 0f), bomb.Transform.LocalPosition);
        Assert.True(host.Log.Contains("BombPositioning needs"));
    }

    [Fact]
    public void A_scroll_drifts_along_its_own_negative_x_at_three_units_a_second()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Clouds");
        // A quarter turn separates the object's own x axis from the world's, so drifting along
        // world x would fail the test.
        o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        o.AddComponent<ScrollScript>();
        // Sixty frames are one second, and the object starts at the origin, so its position equals
        // the distance drifted: three units.
        host.Step(60);
        var expected = -o.Transform.Right * 3f;
        Assert.True(Vector3.Distance(expected, o.Transform.Position) < 1e-3f, $"at {o.Transform.Position}");
    }

    /// <summary>
    /// The box is 0.5 deep, so a target centred 10.25 away has its near face exactly 10 from the
    /// laser. Targets off the z axis are turned by 90 degrees to present that same face.
    /// </summary>
    private static SceneObject Target(string name, int layer, Vector3 position)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
        return o;
    }

    [Fact]
    public void A_laser_marks_red_and_green_targets_hides_the_other_marker_and_leaves_none_on_a_miss()
    {
        using var host = HeadlessHost.StartEmpty();
        Target("RedTarget", LaserPointer.RedLayer, new Vector3(0f, 1f, -10.25f));
        Target("GreenTarget", LaserPointer.GreenLayer, new Vector3(10.25f, 1f, 0f)).Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Target("Wall", 0, new Vector3(-10.25f, 1f, 0f)).Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var red = new SceneObject("Red");
        var green = new SceneObject("Green");
        // Both markers start hidden, so one that is active later was switched on by the pointer.
        red.SetActive(false);
        green.SetActive(false);
        var laser = new SceneObject("Laser");
        laser.Transform.Position = new Vector3(0f, 1f, 0f);
        var pointer = laser.AddComponent(new LaserPointer { RedLaser = red, GreenLaser = green });
        host.Step(2);

        Assert.True(red.ActiveSelf);
        Assert.False(green.ActiveSelf);
        // The face is at z = -10 and the marker sits at -9.8, that is 0.2 in front of it, with its
        // forward pointing back along the beam.
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -9.8f), red.Transform.Position) < 1e-3f, $"red at {red.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, red.Transform.Forward) < 1e-3f);
        Assert.Equal(10f, pointer.HitDistance, 3);

        // Unrotated, the beam runs along -z. A yaw of -90 swings it to +x and the green target, 90
        // to -x and the wall, and 180 to +z, where nothing stands.
        laser.Transform.EulerAngles = new Vector3(0f, -90f, 0f);
        host.Step();
        Assert.False(red.ActiveSelf);
        Assert.True(green.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(9.8f, 1f, 0f), green.Transform.Position) < 1e-3f, $"green at {green.Transform.Position}");

        laser.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        host.Step();
        // The wall is hit but lies on layer 0, neither red nor green, so the marker from the
        // previous frame must go as well.
        Assert.False(red.ActiveSelf || green.ActiveSelf);

        laser.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        host.Step();
        Assert.False(pointer.HasHit);
        // On a miss the hit distance falls back to the full length of the beam.
        Assert.Equal(pointer.Length, pointer.HitDistance);
        Assert.False(red.ActiveSelf || green.ActiveSelf);
    }

    /// <summary>
    /// The expected pitch is the larger of the time scale and 0.5: 0.3 gives 0.5, while 2 stays 2.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void An_impact_sound_plays_once_at_the_game_speed_but_never_under_half(float timeScale, float pitch)
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Impact");
        // Play on wake is off, so the playing seen below has to come from the hit component.
        var source = o.AddComponent(new AudioSource { PlayOnWake = false });
        o.AddComponent(new AS_SoundOnHit { Sounds = [new AudioClip("thud", new float[6000], 6000)] });
        Time.Scale = timeScale;
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(pitch, source.Pitch);

        // The pitch is not fixed when the sound starts: a later change of time scale reaches the
        // source on the next step.
        Time.Scale = 1f;
        host.Step();
        Assert.Equal(1f, source.Pitch);
    }

    [Fact]
    public void An_impact_sound_without_clips_stays_silent_and_leaves_the_pitch()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Impact");
        var source = o.AddComponent(new AudioSource { PlayOnWake = false });
        o.AddComponent<AS_SoundOnHit>();
        Time.Scale = 0.3f;
        host.Step(3);
        Assert.False(source.IsPlaying);
        // With clips, a scale of 0.3 would have moved the pitch to 0.5; an unchanged 1 shows that
        // the source was left alone.
        Assert.Equal(1f, source.Pitch);
    }
}
