
/*
 * Drives AudioSource components through a headless host and checks both what the source reports
 * and what the audio backend was told. The constructor puts a recording backend in place before a
 * test makes any sound, so the device's calls and live voices can be compared with the runtime's
 * own voice count. Time moves only when a test steps the host, and clips are cut to whole frames,
 * so the tests can name the exact frame on which a sound ends. The last test instead plays one
 * script on two hosts of its own, with and without a device, and compares the traces.
 */
namespace Defuse.Engine.Tests.Sound;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartEmpty();
    private readonly RecordingAudio _device = new();

    public AudioSourceTests() => _host.Runtime.Audio.UseBackend(_device);

    public void Dispose() => _host.Dispose();

    /// <summary>A silent clip of whole frames at 60 frames a second: 6000 Hz gives 100 samples a frame.</summary>
    private static AudioClip ClipOfFrames(int frames, string name = "clip") => new(name, new float[frames * 100], 6000);

    /// <summary>
    /// Each source sits on a new scene object. PlayOnWake is off unless asked for, so nothing
    /// sounds before the test calls Play and frames can be counted from that call.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool loop = false, bool playOnWake = false) =>
        new SceneObject("speaker").AddComponent(new AudioSource { Clip = clip, Loop = loop, PlayOnWake = playOnWake });

    /// <summary>
    /// The frames expected are the clip's 30 divided by the pitch: 30 / 2 = 15 and 30 / 0.5 = 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void A_clip_that_does_not_loop_stops_once_it_has_run_its_length(float pitch, int frames)
    {
        var source = Source(ClipOfFrames(30));
        source.Pitch = pitch;
        source.Play();

        // Stopping one frame short and then taking the last one pins the end to an exact frame, so
        // a sound ending early or late by one fails.
        _host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > 0f);
        _host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // The voice has to be gone on both sides: the runtime's list and the device's.
        Assert.Equal(0, _host.Runtime.Audio.VoiceCount);
        Assert.Equal(0, _device.LiveVoices);
    }

    [Fact]
    public void A_loop_keeps_playing_and_its_position_wraps()
    {
        var source = Source(ClipOfFrames(30), loop: true);
        source.Play();

        _host.Step(100);

        Assert.True(source.IsPlaying);
        // 100 frames over a 30-frame clip is three full turns and 10 frames, so the position is
        // 10/60 s, with half a frame of room either way for rounding.
        Assert.InRange(source.Time, 9.5f / 60f, 10.5f / 60f);
        // One play call in all shows that wrapping does not start the voice again on the device.
        Assert.Single(_device.Of("play"));

        // The loop stands at frame 10, so with looping off the remaining 20 frames run out and the
        // sound ends at the clip's end.
        source.Loop = false;
        _host.Step(20);
        Assert.False(source.IsPlaying);
        Assert.Contains(_device.Calls, c => c is { Operation: "loop", Loop: false });
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_sound_and_end_on_their_own()
    {
        var shot = ClipOfFrames(10, "shot");
        var source = Source(ClipOfFrames(40, "music"), loop: true);
        source.Volume = 0.5f;
        _host.Runtime.Audio.Volume = 0.8f;
        source.Play();
        _host.Step(5);

        source.PlayOneShot(shot, 0.5f);
        _host.Step(3);
        source.PlayOneShot(shot);
        var timeBefore = source.Time;
        _host.Step();

        Assert.Equal(3, _device.LiveVoices);
        var shots = _device.Of("play").FindAll(c => c.Clip == "shot");
        // Source volume, global volume and the shot's own scale multiply: 0.5 * 0.8 * 0.5 = 0.2
        // for the first, and 0.5 * 0.8 * 1 = 0.4 for the second, which gave no scale.
        Assert.Equal([0.2f, 0.4f], shots.ConvertAll(c => MathF.Round(c.Volume, 4)));
        // Time follows the main sound alone, so it moves by one frame however many shots overlap
        // it.
        Assert.Equal(timeBefore + 1f / 60f, source.Time, 4);

        // The first shot has now run 3 + 1 + 7 = 11 frames and is over its 10, while the second
        // has run 8. Three more frames end the second too and leave only the music.
        _host.Step(7);
        Assert.Equal(2, _device.LiveVoices);
        _host.Step(3);
        Assert.Equal(1, _device.LiveVoices);
        Assert.True(source.IsPlaying);
        // Both shots use the same clip, which the device is asked to load only once.
        Assert.Single(_device.Of("load"), c => c.Clip == "shot");
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing()
    {
        var source = Source(null);
        source.PlayOneShot(ClipOfFrames(10));

        Assert.True(source.IsPlaying);
        // With no main clip there is no position to report, even though a shot keeps IsPlaying
        // true.
        Assert.Equal(0f, source.Time);
        _host.Step(10);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_main_sound_and_every_one_shot()
    {
        var source = Source(ClipOfFrames(30), loop: true);
        source.Play();
        source.PlayOneShot(ClipOfFrames(30, "shot"));
        _host.Step(5);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(2, _device.Of("stop").Count);
        Assert.Equal(0, _device.LiveVoices);
        // Runs well past both clips' 30 frames to show that a stopped loop does not come back.
        _host.Step(60);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_again_restarts_the_main_sound_from_its_start()
    {
        var source = Source(ClipOfFrames(30));
        source.Play();
        _host.Step(20);

        // Play on a sounding source stops the old voice and starts a new one. Only 10 frames of
        // the first run were left, so lasting 29 more proves the clip began again.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Single(_device.Of("stop"));
        _host.Step(29);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(2, _device.Of("play").Count);
    }

    [Fact]
    public void The_global_pause_freezes_every_voice_and_lifting_it_goes_on_where_it_was()
    {
        var source = Source(ClipOfFrames(30));
        source.Play();
        _host.Step(10);
        var time = source.Time;

        Audio.Pause = true;
        // 120 frames is four times the clip's length, so a voice that still advanced would have
        // ended. Under the global pause IsPlaying stays true, unlike under the source's own Pause.
        _host.Step(120);
        Assert.True(source.IsPlaying);
        Assert.Equal(time, source.Time);
        Assert.True(_device.IsPaused(_device.Of("play")[0].Voice));

        // A sound started during the pause waits for it to lift before the device hears it.
        var late = Source(ClipOfFrames(5, "late"));
        late.Play();
        _host.Step(10);
        Assert.Single(_device.Of("play"));
        Assert.True(late.IsPlaying);

        Audio.Pause = false;
        // The waiting sound reaches the device as soon as the pause is lifted, with no frame
        // stepped in between.
        Assert.Equal(2, _device.Of("play").Count);
        _host.Step(5);
        Assert.False(late.IsPlaying);
        // The first source had run 10 of 30 frames. 5 + 14 makes 19 more, which leaves exactly
        // one.
        _host.Step(14);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pausing_a_source_holds_it_and_IsPlaying_reads_false_until_unpaused()
    {
        var source = Source(ClipOfFrames(30));
        source.Play();
        _host.Step(10);

        source.Pause();
        var time = source.Time;
        _host.Step(60);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(time, source.Time);

        // Lifting the global pause must not wake a source its owner paused.
        Audio.Pause = true;
        Audio.Pause = false;
        Assert.True(_device.IsPaused(_device.Of("play")[0].Voice));

        source.UnPause();
        Assert.True(source.IsPlaying);
        // 10 frames ran before the pause and none during it, so these 20 finish the clip.
        _host.Step(20);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_real_time_so_a_stopped_time_scale_does_not_hold_it()
    {
        var source = Source(ClipOfFrames(30));
        Time.Scale = 0f;
        source.Play();
        _host.Step(30);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnWake_plays_on_each_enable_and_disabling_stops()
    {
        var o = new SceneObject("speaker");
        // The object is switched off before the component is added, so that the first sound can be
        // tied to the activation. PlayOnWake is left at its default here, which the test relies on
        // being on.
        o.SetActive(false);
        var source = o.AddComponent(new AudioSource { Clip = ClipOfFrames(30), Loop = true });
        Assert.False(source.IsPlaying);

        o.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _device.LiveVoices);
        source.Enabled = true;
        Assert.True(source.IsPlaying);

        SceneObject.Destroy(o);
        // A frame is stepped after Destroy before the voices are counted.
        _host.Step();
        Assert.Equal(0, _host.Runtime.Audio.VoiceCount);
        Assert.Equal(0, _device.LiveVoices);
    }

    [Fact]
    public void Mute_and_the_master_volume_reach_the_device_while_the_sound_goes_on()
    {
        var source = Source(ClipOfFrames(30), loop: true);
        source.Volume = 0.5f;
        source.Play();
        var voice = _device.Of("play")[0].Voice;

        source.Mute = true;
        // No frame is stepped in this test, so each change of mute or volume must reach the device
        // at once.
        Assert.Equal(0f, _device.VolumeOf(voice));
        Assert.True(source.IsPlaying);
        source.Mute = false;
        Audio.Volume = 0.5f;
        Assert.Equal(0.25f, _device.VolumeOf(voice));
        Audio.Muted = true;
        Assert.Equal(0f, _device.VolumeOf(voice));
        Audio.Muted = false;
        Audio.Volume = 3f;
        // A master volume of 3 acts as 1, so the source's own 0.5 is what the device gets.
        Assert.Equal(0.5f, _device.VolumeOf(voice));
    }

    [Fact]
    public void Odd_requests_are_logged_and_play_nothing()
    {
        var source = Source(null);
        source.Play();
        source.PlayOneShot(null);
        Audio.PlayOneShot(null);
        source.Pitch = float.NaN;

        // This source has a valid clip, so being disabled is the only reason left for it not to
        // play.
        var off = Source(ClipOfFrames(10));
        off.Enabled = false;
        off.Play();

        Assert.Equal(0, _host.Runtime.Audio.VoiceCount);
        Assert.Empty(_device.Of("play"));
        Assert.True(_host.Log.Contains("Play without a clip"));
        Assert.True(_host.Log.Contains("PlayOneShot without a clip"));
        Assert.True(_host.Log.Contains("cannot play while the source is disabled"));
        Assert.True(_host.Log.Contains("pitch NaN"));
        // The rejected NaN leaves the pitch at its earlier value of 1.
        Assert.Equal(1f, source.Pitch);
    }

    [Fact]
    public void A_device_that_opens_later_takes_over_the_voices_that_play()
    {
        var source = Source(ClipOfFrames(30), loop: true);
        source.Play();
        source.PlayOneShot(ClipOfFrames(60, "shot"));
        _host.Step(10);
        var time = source.Time;

        var later = new RecordingAudio();
        _host.Runtime.Audio.UseBackend(later);

        // The old device must be left with no voices and no loaded clips, while the new one gets
        // both and the position does not move.
        Assert.Equal(0, _device.LiveVoices);
        Assert.Empty(_device.Loaded);
        Assert.Equal(2, later.LiveVoices);
        Assert.Equal(2, later.Loaded.Count);
        Assert.Equal(time, source.Time);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Advancing_the_voices_allocates_nothing()
    {
        var source = Source(ClipOfFrames(30), loop: true);
        source.Play();
        var audio = _host.Runtime.Audio;
        // The recording backend keeps a list of its calls, which could allocate by itself, so a
        // silent one takes its place for the measurement.
        audio.UseBackend(new SilentAudio());
        for (var i = 0; i < 8; i++)
            source.PlayOneShot(ClipOfFrames(1000, "long"));
        // One frame runs before the count is taken, so that first-time work such as starting the
        // voices is not measured.
        _host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            audio.EndOfFrame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void The_state_is_the_same_with_no_device_as_with_one()
    {
        var silent = RunScript(null);
        var recorded = RunScript(new RecordingAudio());
        Assert.Equal(silent, recorded);
        // Both states must occur in the trace, or two runs that never played would pass as equal.
        Assert.Contains(true, silent.ConvertAll(s => s.Playing));
        Assert.Contains(false, silent.ConvertAll(s => s.Playing));
    }

    /// <summary>
    /// Runs a fixed script on a host of its own and records the state after each frame. A null
    /// backend leaves the host with the one it started with.
    /// </summary>
    private static List<(bool Playing, float Time, int Voices)> RunScript(IAudioBackend? backend)
    {
        using var host = HeadlessHost.StartEmpty();
        if (backend is not null)
            host.Runtime.Audio.UseBackend(backend);
        var source = new SceneObject("speaker").AddComponent(new AudioSource { Clip = ClipOfFrames(20), PlayOnWake = false });
        var trace = new List<(bool, float, int)>();
        for (var frame = 0; frame < 120; frame++)
        {
            switch (frame)
            {
                case 1: source.Play(); break;
                case 8: source.PlayOneShot(ClipOfFrames(50)); break;
                case 12: Audio.Pause = true; break;
                case 30: Audio.Pause = false; break;
                // The 20-frame main sound ran for frames 1 to 11 and, after the global pause, 30
                // to 38, so this pause finds only the one-shot still sounding.
                case 40: source.Pause(); break;
                case 45: source.UnPause(); break;
                // Looping keeps the 20-frame clip alive until the pitch change at 80 and the stop
                // at 100.
                case 50: source.Loop = true; source.Play(); break;
                case 80: source.Pitch = 2f; break;
                case 100: source.Stop(); break;
            }
            host.Step();
            trace.Add((source.IsPlaying, source.Time, host.Runtime.Audio.VoiceCount));
        }
        return trace;
    }
}
