
/*
 * Checks the state side of Animator: playing and fading states, transitions driven by parameters,
 * layers, pauses and root motion. A test builds a small graph, hands it to an AnimTestRig and
 * steps a host with a fixed frame time, so the expected numbers follow from the count of frames.
 * Results are read from GetCurrentState, for the state and its normalized time, and from
 * AnimTestRig.Pitch, for the angle a joint really took. Play and CrossFade change the reported
 * state at once, while parameters and poses take effect on the next step.
 */
namespace Defuse.Engine.Tests.Animation;

public sealed class AnimatorStateTests
{
    /// <summary>
    /// A frame of 0.05 s makes twenty steps one second; the times and angles expected below depend
    /// on it.
    /// </summary>
    private static HeadlessHost Start() => HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.05f });

    /// <summary>
    /// A is added first and so is the default state, the one a new animator starts in. A, B and C
    /// hold Bar at 0, 90 and -90 degrees, so the pitch alone tells how far a blend has come. Swing
    /// lasts 0.5 s with its end key at 1, since key times are fractions of the clip's length.
    /// </summary>
    private static AnimationGraph TwoStates(out AnimationLayer layer)
    {
        var graph = new AnimationGraph("test");
        layer = graph.AddLayer("Base")
            .AddState(AnimTestRig.Hold("A", "Bar", 0f))
            .AddState(AnimTestRig.Hold("B", "Bar", 90f))
            .AddState(AnimTestRig.Hold("C", "Bar", -90f))
            .AddState(AnimTestRig.Sweep("Swing", "Bar", 0f, 60f, loop: false, length: 0.5f));
        return graph;
    }

    /// <summary>
    /// In the loop rows 1.25 wraps to 0.25 and gives 30; 0.75 is half-way from the key at 0.5 back
    /// to the first and gives 30 again; 0.875 is three quarters of the way back and gives 15.
    /// Without a loop, 0.75 and 1.5 both lie past the last key and stay at 60.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 30f)]
    [InlineData(false, 0.75f, 60f)]
    [InlineData(false, 1.5f, 60f)]
    [InlineData(true, 1.25f, 30f)]
    [InlineData(true, 0.75f, 30f)]
    [InlineData(true, 0.875f, 15f)]
    public void Clips_interpolate_keys_and_wrap_or_hold_at_the_end(bool loop, float time, float expected)
    {
        // 0 deg at 0, 60 deg at 0.5; a loop blends back to 0 deg over the second half, a one-shot holds 60.
        var clip = new AnimationClip("c", 1f, loop) { Interpolation = KeyInterpolation.Linear }
            .Key("J", 0f, new Vector3(0, 0, 0))
            .Key("J", 0.5f, new Vector3(60, 0, 0));

        Assert.True(clip.TrySample("J", time, out var rotation, out _));
        Assert.Equal(expected, MathUtil.Angle(rotation, Quaternion.Identity), 0.5f);
        // A joint without keys in the clip yields false, so a caller can tell it from one keyed to
        // zero.
        Assert.False(clip.TrySample("Other", time, out _, out _));
    }

    [Fact]
    public void Play_switches_at_once_and_reports_the_state()
    {
        using var host = Start();
        var rig = new AnimTestRig(TwoStates(out _));

        // The default state is current before the first frame has run.
        Assert.True(rig.Animator.IsInState("A"));
        rig.Animator.Play("Swing", 0, 0.5f);
        var info = rig.Animator.GetCurrentState(0);
        Assert.Equal(("Swing", 0.5f, 0.5f, false), (info.Name, info.NormalizedTime, info.Length, info.Loop));

        host.Step(2); // 0.1 s more of a 0.5 s clip
        Assert.Equal(0.7f, rig.Animator.GetCurrentState().NormalizedTime, 3);
        Assert.Equal(0.7f * 60f, AnimTestRig.Pitch(rig.Bar), 0.5f);
        Assert.False(rig.Animator.IsInTransition());

        rig.Animator.Speed = 2f;
        // Two frames at double speed are 0.2 s of clip, or 0.4 of its length, so 0.7 becomes 1.1.
        // The reported time runs on past 1 while the pose stays at the last key.
        host.Step(2);
        Assert.Equal(1.1f, rig.Animator.GetCurrentState().NormalizedTime, 3);
        Assert.Equal(60f, AnimTestRig.Pitch(rig.Bar), 0.5f); // a one-shot holds its last key
    }

    /// <summary>
    /// Five frames are 0.25 s, half of the 0.5 s fade, which puts Bar half-way from 0 to 90
    /// degrees. Five more finish the fade, and the previous state then reads as None.
    /// </summary>
    [Fact]
    public void CrossFade_blends_from_the_old_state_to_the_new_over_its_time()
    {
        using var host = Start();
        var rig = new AnimTestRig(TwoStates(out _));
        host.Step();

        rig.Animator.CrossFade("B", 0.5f);
        // The target counts as current from the moment the fade is asked for; the state being left
        // is the previous one until the fade ends.
        Assert.True(rig.Animator.IsInState("B"));
        Assert.Equal("A", rig.Animator.GetPreviousState().Name);

        host.Step(5);
        Assert.True(rig.Animator.IsInTransition());
        Assert.Equal(0.5f, rig.Animator.GetTransitionProgress(), 3);
        Assert.Equal(45f, AnimTestRig.Pitch(rig.Bar), 0.5f);

        host.Step(5);
        Assert.False(rig.Animator.IsInTransition());
        Assert.Equal(AnimatorStateInfo.None, rig.Animator.GetPreviousState());
        Assert.Equal(90f, AnimTestRig.Pitch(rig.Bar), 0.5f);
    }

    [Fact]
    public void A_fade_cut_short_starts_from_the_blend_as_it_stood()
    {
        using var host = Start();
        var rig = new AnimTestRig(TwoStates(out _));
        host.Step();
        rig.Animator.CrossFade("B", 0.4f);
        host.Step(4); // half-way: 45 deg
        Assert.Equal(45f, AnimTestRig.Pitch(rig.Bar), 0.5f);

        rig.Animator.CrossFade("C", 0.4f);
        // One 0.05 s frame is an eighth of the 0.4 s fade, so Bar should be at 45 - 135 * 0.125,
        // about 28 degrees. A fade starting from B's 90 would give 67.5 here, and one from A's 0
        // about -11.
        host.Step();
        // A quarter of the way from 45 deg toward -90 deg, not a jump back to A or B.
        Assert.Equal(45f - 135f * 0.125f, AnimTestRig.Pitch(rig.Bar), 1f);
        host.Step(8);
        Assert.Equal(-90f, AnimTestRig.Pitch(rig.Bar), 0.5f);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_the_state_returns_to_default_at_its_end()
    {
        using var host = Start();
        var graph = TwoStates(out var layer);
        // A null source lets any state take the transition, and a fade time of 0 switches at once.
        layer.AddTransition(null, "Swing", 0f, TransitionCondition.Trigger("Fire"));
        layer.ReturnToDefault("Swing", 0.1f);
        var rig = new AnimTestRig(graph);
        host.Step();

        rig.Animator.SetTrigger("Fire");
        host.Step();
        Assert.True(rig.Animator.IsInState("Swing"));
        // Taking the transition uses the trigger up. Left set, it would send the any-state
        // transition off again.
        Assert.False(rig.Animator.IsTriggerSet("Fire"));

        // A is current as soon as the fade back begins, so the wait ends while Swing is still
        // blending out.
        Assert.True(host.RunUntil(() => rig.Animator.IsInState("A"), maxSeconds: 1f));
        Assert.True(rig.Animator.IsInTransition()); // fading back out of Swing
        host.Step(10);
        Assert.True(rig.Animator.IsInState("A"));
        Assert.Equal(0f, AnimTestRig.Pitch(rig.Bar), 0.5f);
    }

    [Fact]
    public void Playing_the_state_already_playing_every_frame_keeps_it_running_and_a_given_time_restarts_it()
    {
        using var host = Start();
        var graph = TwoStates(out var layer);
        layer.AddState(AnimTestRig.Sweep("Loop", "Bar", 0f, 60f, loop: true, length: 1f));
        var rig = new AnimTestRig(graph);
        rig.Animator.Play("Swing");
        // Play without a time leaves a state that is already current alone. If it restarted Swing,
        // the time would never get beyond one frame's 0.05 / 0.5 = 0.1.
        for (var i = 0; i < 4; i++)
        {
            rig.Animator.Play("Swing");
            host.Step();
        }
        Assert.Equal(0.4f, rig.Animator.GetCurrentState().NormalizedTime, 3); // 0.2 s of a 0.5 s clip
        Assert.Equal(0.4f * 60f, AnimTestRig.Pitch(rig.Bar), 0.5f);

        // A time given explicitly, even 0, does restart the running state, and the change shows
        // before any step.
        rig.Animator.Play("Swing", 0, 0f);
        Assert.Equal(0f, rig.Animator.GetCurrentState().NormalizedTime);

        // Into a fade toward a state, playing that state leaves the fade running.
        rig.Animator.CrossFade("Loop", 0.2f);
        host.Step();
        rig.Animator.Play("Loop");
        Assert.True(rig.Animator.IsInTransition());
        // One 0.05 s frame of a 1 s clip: the new state's time runs from the start of the fade,
        // and the second request did not reset it.
        Assert.Equal(0.05f, rig.Animator.GetCurrentState().NormalizedTime, 3);

        // Another state starts from its beginning.
        rig.Animator.Play("Swing");
        Assert.Equal(("Swing", 0f), (rig.Animator.GetCurrentState().Name, rig.Animator.GetCurrentState().NormalizedTime));
        Assert.False(rig.Animator.IsInTransition());
    }

    [Fact]
    public void A_trigger_no_transition_can_take_waits_until_one_can_or_it_is_reset()
    {
        using var host = Start();
        var graph = TwoStates(out var layer);
        // B is the only state that can take Go, so in A the trigger stays pending through three
        // frames. Playing B then lets it fire on the next step without another SetTrigger.
        layer.AddTransition("B", "C", 0f, TransitionCondition.Trigger("Go"));
        var rig = new AnimTestRig(graph);

        rig.Animator.SetTrigger("Go");
        host.Step(3);
        Assert.True(rig.Animator.IsInState("A"));
        Assert.True(rig.Animator.IsTriggerSet("Go"));

        rig.Animator.Play("B");
        host.Step();
        Assert.True(rig.Animator.IsInState("C"));

        rig.Animator.Play("B");
        rig.Animator.SetTrigger("Go");
        rig.Animator.ResetTrigger("Go");
        host.Step();
        Assert.True(rig.Animator.IsInState("B"));
    }

    [Fact]
    public void Bool_and_number_conditions_move_between_states_and_an_any_state_bool_does_not_restart_its_state()
    {
        using var host = Start();
        var graph = TwoStates(out var layer);
        layer.AddTransition("A", "B", 0f, TransitionCondition.Greater("Speed", 0.1f));
        layer.AddTransition("B", "A", 0f, TransitionCondition.Less("Speed", 0.1f));
        // Both conditions must hold together before a state may move to C.
        layer.AddTransition(null, "C", 0f, TransitionCondition.IsTrue("Down"), TransitionCondition.IntEquals("Mode", 2));
        var rig = new AnimTestRig(graph);
        var animator = rig.Animator;

        animator.SetFloat("Speed", 1f);
        host.Step();
        Assert.True(animator.IsInState("B"));
        animator.SetFloat("Speed", 0f);
        host.Step();
        Assert.True(animator.IsInState("A"));

        animator.SetBool("Down", true);
        host.Step();
        Assert.True(animator.IsInState("A")); // the int is not 2 yet
        animator.SetInteger("Mode", 2);
        host.Step(4);
        Assert.True(animator.IsInState("C"));
        // Down and Mode still hold while C plays. If the any-state transition entered C again each
        // frame, its time would stay within one frame's 0.05; after four frames it has to be past
        // 0.1.
        Assert.True(animator.GetCurrentState().NormalizedTime > 0.1f);
        Assert.Equal((true, 2, 0f), (animator.GetBool("Down"), animator.GetInteger("Mode"), animator.GetFloat("Speed")));
    }

    /// <summary>
    /// Bar is 20 degrees in the base layer and 80 in Aim: weight 0.5 gives 20 + 0.5 * 60 = 50, and
    /// weight 1 gives 80. Leg keeps the base layer's 30 because Aim has no key for it.
    /// </summary>
    [Fact]
    public void An_upper_layer_overrides_only_its_own_joints_by_its_weight_and_reports_its_state()
    {
        using var host = Start();
        var graph = new AnimationGraph("layers");
        graph.AddLayer("Base").AddState(new AnimationClip("Stand", 1f, true)
            .Key("Bar", 0f, new Vector3(20f, 0f, 0f))
            .Key("Leg", 0f, new Vector3(30f, 0f, 0f)));
        var upper = graph.AddLayer("Upper", weight: 0.5f);
        // A state with a null clip poses nothing, so the base pose shows through until Aim is
        // played.
        upper.AddState("Empty", null).AddState(AnimTestRig.Hold("Aim", "Bar", 80f));
        var rig = new AnimTestRig(graph);

        host.Step();
        Assert.Equal(20f, AnimTestRig.Pitch(rig.Bar), 0.5f);
        Assert.Equal("Empty", rig.Animator.GetCurrentState(1).Name);

        rig.Animator.Play("Aim", rig.Animator.GetLayerIndex("Upper"));
        host.Step();
        Assert.Equal(50f, AnimTestRig.Pitch(rig.Bar), 0.5f);
        Assert.Equal(30f, AnimTestRig.Pitch(rig.Leg), 0.5f);
        Assert.Equal("Stand", rig.Animator.GetCurrentState(0).Name);
        Assert.Equal("Aim", rig.Animator.GetCurrentState(1).Name);

        rig.Animator.SetLayerWeight(1, 1f);
        host.Step();
        Assert.Equal(80f, AnimTestRig.Pitch(rig.Bar), 0.5f);
    }

    /// <summary>
    /// The clip lasts 10 s, so one frame adds 0.05 / 10 = 0.005 of normalized time. During each
    /// pause the time must stay exactly equal, and the last step adds a single frame's worth: time
    /// spent paused is not caught up.
    /// </summary>
    [Fact]
    public void Animators_stand_still_at_time_scale_zero_and_while_disabled_or_inactive()
    {
        using var host = Start();
        var graph = new AnimationGraph("g");
        graph.AddLayer("Base").AddState(AnimTestRig.Sweep("Turn", "Bar", 0f, 90f, loop: true, length: 10f));
        var rig = new AnimTestRig(graph);
        host.Step(2);
        var time = rig.Animator.GetCurrentState().NormalizedTime;
        var pitch = AnimTestRig.Pitch(rig.Bar);

        Time.Scale = 0f;
        host.Step(5);
        Assert.Equal(time, rig.Animator.GetCurrentState().NormalizedTime);
        Assert.Equal(pitch, AnimTestRig.Pitch(rig.Bar));
        Time.Scale = 1f;

        rig.Animator.Enabled = false;
        host.Step(5);
        Assert.Equal(time, rig.Animator.GetCurrentState().NormalizedTime);
        rig.Animator.Enabled = true;

        rig.Root.SetActive(false);
        host.Step(5);
        Assert.Equal(time, rig.Animator.GetCurrentState().NormalizedTime);
        rig.Root.SetActive(true);

        host.Step();
        Assert.Equal(time + 0.005f, rig.Animator.GetCurrentState().NormalizedTime, 4);
    }

    [Fact]
    public void Bad_names_and_layers_are_logged_once_and_change_nothing()
    {
        using var host = Start();
        var graph = new AnimationGraph("g");
        graph.AddLayer("Base").AddState(AnimTestRig.Hold("A", "Bar", 10f)).AddState(AnimTestRig.Hold("Ghost", "NoSuchJoint", 10f));
        var rig = new AnimTestRig(graph);

        // An unknown state and a layer out of range are logged and ignored, so A stays current;
        // reading a layer that does not exist gives None.
        rig.Animator.Play("Nope");
        rig.Animator.CrossFade("A", 0.2f, layer: 3);
        Assert.True(rig.Animator.IsInState("A"));
        Assert.Equal(AnimatorStateInfo.None, rig.Animator.GetCurrentState(7));
        Assert.True(host.Log.Contains("no state named 'Nope'"));
        Assert.True(host.Log.Contains("layer 3 does not exist"));

        rig.Animator.Play("Ghost");
        host.Step(10);
        // Ghost plays for ten frames, yet its missing joint is reported once.
        Assert.Single(host.Log.Lines, l => l.Contains("NoSuchJoint"));
        Assert.Equal(0f, AnimTestRig.Pitch(rig.Bar), 0.5f); // Bar is at rest: Ghost does not move it
    }

    [Fact]
    public void Root_motion_carries_the_object_only_when_applied()
    {
        using var host = Start();
        var graph = new AnimationGraph("g");
        // RootMotion is the distance covered by one pass of the clip, here 1.5 m in 1 s, in the
        // character's own directions.
        graph.AddLayer("Base").AddState(new AnimationClip("Walk", 1f, true) { RootMotion = new Vector3(0f, 0f, -1.5f) }
            .Key("Leg", 0f, Vector3.Zero));
        var rig = new AnimTestRig(graph);
        // Forward turns from -z to -x, so motion that ignored the object's rotation would end up
        // on the wrong axis.
        rig.Root.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);

        host.Step(10);
        Assert.Equal(Vector3.Zero, rig.Root.Transform.Position);

        rig.Animator.ApplyRootMotion = true;
        host.Step(10);
        // Half a pass, along the character's forward, which is turned to face -x.
        Assert.True(Vector3.Distance(new Vector3(-0.75f, 0f, 0f), rig.Root.Transform.Position) < 1e-3f, rig.Root.Transform.Position.ToString());
        // DeltaPosition covers the last frame alone: 1.5 m/s for 0.05 s is 0.075 m, a tenth of the
        // distance above.
        Assert.True(Vector3.Distance(new Vector3(-0.075f, 0f, 0f), rig.Animator.DeltaPosition) < 1e-4f);
    }
}
