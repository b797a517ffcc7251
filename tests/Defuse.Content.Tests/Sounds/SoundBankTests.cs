/*
 * Measures the samples of the sound bank's clips, since nobody listens during a test run. The
 * short clips and the looping menu music are held to different limits, and the gunshots are
 * compared in pairs through Correlation. The remaining tests cover caching, repeatable rendering,
 * unknown names and playback through an audio source.
 */
using Defuse.Content.Sounds;

namespace Defuse.Content.Tests.Sounds;

public sealed class SoundBankTests
{
    private static readonly string[] Gunshots = ["PistolShot", "RifleShot", "ShotgunShot", "SmgShot", "SniperShot", "EnemyShot", "TurretShot"];

    /// <summary>
    /// The cases come from the bank's own list, so a clip added there is checked without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Names() => [.. SoundBank.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_clean_loud_enough_and_never_clips(string name)
    {
        var clip = SoundBank.Get(name)!;
        var s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.Equal(1, clip.Channels);
        var peak = 0f;
        var sum = 0d;
        foreach (var x in s)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
            sum += x;
        }
        // The loudest sample must reach 0.3 without passing 1, and the mean below must stay near
        // zero so that the wave is not shifted to one side.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.InRange(sum / s.Length, -0.01, 0.01);
        // Short clips must begin and end close to silence, as a jump there is heard as a click.
        // The music is exempt because it is longer and joins its own start.
        if (name != nameof(SoundBank.MenuMusic))
        {
            Assert.InRange(clip.Length, 0.03f, 4f);
            Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
            Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
        }
    }

    [Fact]
    public void The_menu_music_is_a_long_loop_with_no_seam()
    {
        var clip = SoundBank.MenuMusic;
        var s = clip.Samples;

        Assert.True(clip.Length >= 8f, $"{clip.Length} s");
        var largestStep = 0f;
        var sumSquares = 0d;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            sumSquares += s[i] * s[i];
        }
        // When looping, the last sample is followed by the first, so this is the step heard at the
        // join. A seam of 0.01 with a largest inner step of 0.03 passes both checks.
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam < 0.02f, $"the loop point jumps by {seam}");
        Assert.True(seam <= largestStep, "the loop point jumps more than anything inside the loop");
        Assert.True(MathF.Abs(s[0]) < 0.05f, $"the music starts at {s[0]}");
        // The root mean square measures loudness over the whole loop, which a single peak would
        // not.
        Assert.True(Math.Sqrt(sumSquares / s.Length) > 0.08, "the music is too quiet");
    }

    [Fact]
    public void Each_gun_sounds_different_from_every_other()
    {
        var clips = Array.ConvertAll(Gunshots, n => SoundBank.Get(n)!);
        for (var a = 0; a < clips.Length; a++)
        {
            // Starting at a + 1 compares each pair once and no clip with itself: 7 guns make 21
            // pairs.
            for (var b = a + 1; b < clips.Length; b++)
            {
                Assert.NotEqual(clips[a].Frames, clips[b].Frames);
                var likeness = Correlation(clips[a].Samples, clips[b].Samples);
                Assert.True(likeness < 0.8, $"{clips[a].Name} and {clips[b].Name} correlate at {likeness:0.00}");
            }
        }
    }

    [Fact]
    public void Clips_are_made_once_and_come_out_the_same_every_time()
    {
        Assert.Same(SoundBank.PistolShot, SoundBank.Get("PistolShot"));
        // Get supplies the stored clip and Render the samples to compare with it, so any noise in
        // a sound has to be repeatable.
        foreach (var name in new[] { "ShotgunShot", "Explosion", "Death" })
            Assert.Equal(SoundBank.Get(name)!.Samples.ToArray(), SoundBank.Render(name));
    }

    [Fact]
    public void An_unknown_name_is_logged_and_gives_no_clip()
    {
        // The message is read from this host's log, so the host has to be running before Get is
        // called.
        using var host = HeadlessHost.StartEmpty();
        Assert.Null(SoundBank.Get("Kazoo"));
        Assert.True(host.Log.Contains("no sound named 'Kazoo'"));
    }

    [Fact]
    public void A_bank_clip_plays_through_a_source_for_its_length()
    {
        using var host = HeadlessHost.StartEmpty();
        var source = new SceneObject("gun").AddComponent<AudioSource>();
        source.PlayOneShot(SoundBank.SmgShot);
        // Stops 0.05 s before the clip's end; the next 0.1 s goes 0.05 s past it.
        host.StepSeconds(SoundBank.SmgShot.Length - 0.05f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>The largest normalised cross-correlation over small shifts, over the first 0.2 s.</summary>
    private static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        // 8820 samples last 0.2 s at 44100 Hz and 0.4 s at 22050 Hz. A shorter clip lowers the
        // limit, so neither span is read past its end.
        var n = Math.Min(Math.Min(a.Length, b.Length), 8820);
        var best = 0d;
        // Tries 0, 4, 8 and so on to 40 samples, moving only b, so swapping the arguments can
        // change the result.
        for (var shift = 0; shift <= 40; shift += 4)
        {
            double ab = 0, aa = 0, bb = 0;
            for (var i = 0; i + shift < n; i++)
            {
                ab += a[i] * b[i + shift];
                aa += a[i] * a[i];
                bb += b[i + shift] * b[i + shift];
            }
            // Identical clips give about 1 at shift 0, and the absolute value makes an inverted
            // copy count as alike too. The small constant avoids 0 / 0 for silence.
            best = Math.Max(best, Math.Abs(ab) / Math.Sqrt(aa * bb + 1e-12));
        }
        return best;
    }
}
