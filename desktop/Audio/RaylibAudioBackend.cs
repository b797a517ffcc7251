/*
 * Maps voice numbers chosen by the caller to Raylib sounds and music streams. Open picks between
 * this back end and a silent one. Play loads the clip if needed, frees the voice, then takes a
 * stream or one of the clip's sound instances and records it in _voices; later calls look the
 * voice up there and ignore unknown numbers. Update has to be called regularly, as it feeds the
 * streams. Voices use memory owned by their clip, so they are released before it, and the clips
 * before the device.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Defuse.Desktop.Audio;

/// <summary>
/// Plays the audio system's voices through the Raylib sound device. Clips that do not loop play as sounds, with
/// aliases of one loaded sound so a clip can overlap itself; looping voices play as music streams from a WAV image
/// in memory so the loop point has no gap. Every device call is guarded on the device being ready: without one the
/// library hands back invalid sounds, and an alias of an invalid sound crashes the process.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; a further one-shot cuts off the oldest.</summary>
    public const int MaxInstancesPerClip = 8;

    private readonly Dictionary<AudioClip, ClipData> _clips = [];
    /// <summary>
    /// An entry stays after its sound has ended by itself; only Stop removes it, and until then the
    /// voice keeps its instance of the clip.
    /// </summary>
    private readonly Dictionary<int, DeviceVoice> _voices = [];
    /// <summary>
    /// Holds voice numbers copied from _voices, since Stop removes entries and a dictionary cannot
    /// lose entries while it is being looped over.
    /// </summary>
    private readonly List<int> _scratch = [];
    private readonly Logger _log;
    private bool _closed;

    private RaylibAudioBackend(Logger log) => _log = log;

    /// <summary>
    /// Opens the sound device and returns a back end for it, or the silent back end when there is none (or when
    /// <paramref name="mute"/> asks for silence), so the choice is made once, at start-up, from what the machine has.
    /// </summary>
    public static IAudioBackend Open(Logger log, bool mute = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (mute)
        {
            log.Info("audio: muted; sound is kept but not played");
            return new SilentAudio();
        }
        try
        {
            // The first call into the native library, so a missing or mismatched library shows up
            // here as one of the two exceptions caught below.
            Raylib.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warn($"audio: the sound library could not be loaded ({e.Message}); playing silently");
            return new SilentAudio();
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warn("audio: no sound device could be opened; playing silently");
            return new SilentAudio();
        }
        log.Info("audio: sound device ready");
        return new RaylibAudioBackend(log);
    }

    public bool HasDevice => Ready;

    /// <summary>
    /// The closed flag is tested first, so after Dispose the library is not called at all.
    /// </summary>
    private bool Ready => !_closed && Raylib.IsAudioDeviceReady();

    public void Load(AudioClip clip)
    {
        if (!Ready || _clips.ContainsKey(clip))
            return;
        var pcm = clip.ToPcm16();
        var bytes = (uint)(pcm.Length * sizeof(short));
        // Taken from the library's own allocator because UnloadWave frees it with the matching
        // call. The minimum of 2 bytes keeps an empty clip from asking for a block of zero bytes.
        var data = Raylib.MemAlloc(Math.Max(bytes, 2u));
        if (data is null)
        {
            _log.Warn($"audio: no memory for {clip.Name}");
            return;
        }
        pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
        // SampleCount is given in frames, not single values: a stereo clip of 1000 frames has 2000
        // shorts in pcm but passes 1000 here.
        var wave = new Wave
        {
            SampleCount = (uint)clip.Frames,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so the wave can go at once, whether or
        // not the sound turned out valid.
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warn($"audio: the device refused {clip.Name}; it plays silently");
            return;
        }
        var entry = new ClipData(clip, sound);
        _clips[clip] = entry;
    }

    public void Unload(AudioClip clip)
    {
        if (!_clips.Remove(clip, out var entry))
            return;
        // Comes first because a playing voice still uses the clip's sound, alias or WAV image,
        // which are freed below.
        ReleaseVoicesOf(entry);
        if (!Ready)
            return;
        // Aliases share the sample data of instance 0, so they go first and the original last. The
        // loop stops at 1 for that reason.
        for (var i = entry.Instances.Count - 1; i >= 1; i--)
            Raylib.UnloadSoundAlias(entry.Instances[i]);
        Raylib.UnloadSound(entry.Instances[0]);
        entry.FreeWaveImage();
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Ready)
            return;
        if (!_clips.TryGetValue(clip, out var entry))
        {
            Load(clip);
            if (!_clips.TryGetValue(clip, out entry))
                return;
        }
        // Frees whatever the number held before, so starting a voice again does not leak a stream
        // or keep an instance marked as taken.
        Stop(voice);
        var v = loop ? StartStream(entry, voice) : null;
        // Used for one-shots and also when a stream could not be made. In the second case Loop is
        // still set below, and Update repeats the sound.
        v ??= StartSound(entry, voice);
        if (v is null)
            return;
        v.Loop = loop;
        // Both setters find the voice through _voices, so they work only now that it is
        // registered. They run before playback starts because a reused instance still carries the
        // volume and pitch of its last voice.
        SetVolume(voice, volume);
        SetPitch(voice, pitch);
        if (v.IsStream)
            Raylib.PlayMusicStream(v.Music);
        else
            Raylib.PlaySound(v.Sound);
    }

    public void Stop(int voice)
    {
        // The entry is removed even when the device is not ready. A stream belongs to one voice
        // and is unloaded; a sound instance goes back to its clip for reuse.
        if (!_voices.Remove(voice, out var v) || !Ready)
            return;
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            v.Clip.Owners[v.Instance] = 0;
        }
    }

    public void Pause(int voice)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var v))
            return;
        // Update needs this flag: the device reports a paused sound as not playing, and a looping
        // one would otherwise be started again.
        v.Paused = true;
        if (v.IsStream)
            Raylib.PauseMusicStream(v.Music);
        else
            Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var v))
            return;
        v.Paused = false;
        if (v.IsStream)
            Raylib.ResumeMusicStream(v.Music);
        else
            Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var v))
            return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsStream)
            Raylib.SetMusicVolume(v.Music, volume);
        else
            Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var v))
            return;
        pitch = Math.Clamp(pitch, AudioSystem.MinPitch, AudioSystem.MaxPitch);
        if (v.IsStream)
            Raylib.SetMusicPitch(v.Music, pitch);
        else
            Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        v.Loop = loop;
        // Only the stored copy of the stream changes here. Update passes that copy to the library,
        // which then reads the new setting.
        if (v.IsStream)
            v.Music.Looping = loop;
    }

    public bool IsPlaying(int voice)
    {
        if (!Ready || !_voices.TryGetValue(voice, out var v))
            return false;
        return v.IsStream ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    public void Update()
    {
        if (!Ready)
            return;
        foreach (var (_, v) in _voices)
        {
            if (v.Paused)
                continue;
            // Streams are decoded a piece at a time, so one that is not fed in time runs dry and
            // falls silent.
            if (v.IsStream)
                Raylib.UpdateMusicStream(v.Music);
            else if (v.Loop && !Raylib.IsSoundPlaying(v.Sound))
                Raylib.PlaySound(v.Sound); // a sound asked to loop after it started; a small gap is the price
        }
    }

    /// <summary>Stops everything, releases every clip and closes the device.</summary>
    public void Dispose()
    {
        if (_closed)
            return;
        _scratch.Clear();
        _scratch.AddRange(_voices.Keys);
        foreach (var voice in _scratch)
            Stop(voice);
        // Copied to a list because Unload removes from _clips.
        foreach (var clip in _clips.Keys.ToList())
            Unload(clip);
        if (Raylib.IsAudioDeviceReady())
            Raylib.CloseAudioDevice();
        // Set last: Stop and Unload check Ready, and with the flag already set they would skip the
        // device calls that release things.
        _closed = true;
    }

    /// <summary>
    /// Looks for an instance in three steps: a free one, a new alias while the clip has fewer than
    /// eight, and then the one held by the oldest voice, which is stopped. That last step also
    /// applies below eight if an alias cannot be made.
    /// </summary>
    private DeviceVoice? StartSound(ClipData entry, int voice)
    {
        var instance = entry.FreeInstance();
        if (instance < 0 && entry.Instances.Count < MaxInstancesPerClip && Raylib.IsSoundValid(entry.Instances[0]))
        {
            var alias = Raylib.LoadSoundAlias(entry.Instances[0]);
            if (Raylib.IsSoundValid(alias))
            {
                entry.Instances.Add(alias);
                // Instances and Owners are matched by index, so they have to grow together.
                entry.Owners.Add(0);
                instance = entry.Instances.Count - 1;
            }
        }
        if (instance < 0)
        {
            instance = entry.OldestInstance();
            Stop(entry.Owners[instance]);
        }
        entry.Owners[instance] = voice;
        var v = new DeviceVoice(entry) { Sound = entry.Instances[instance], Instance = instance };
        _voices[voice] = v;
        return v;
    }

    private DeviceVoice? StartStream(ClipData entry, int voice)
    {
        if (!entry.EnsureWaveImage())
            return null;
        Music music;
        // The library expects a C string, hence the closing zero byte. The pointer is needed only
        // during the call, unlike the WAV image, which the stream goes on reading.
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, entry.WaveImage, entry.WaveImageLength);
        if (!Raylib.IsMusicValid(music))
        {
            _log.Warn($"audio: {entry.Clip.Name} cannot stream; it loops as a sound");
            return null;
        }
        music.Looping = true;
        var v = new DeviceVoice(entry) { Music = music, IsStream = true };
        _voices[voice] = v;
        return v;
    }

    private void ReleaseVoicesOf(ClipData entry)
    {
        _scratch.Clear();
        foreach (var (id, v) in _voices)
            if (v.Clip == entry)
                _scratch.Add(id);
        foreach (var id in _scratch)
            Stop(id);
    }

    /// <summary>A loaded clip: its sound, the aliases made so far, which voice holds each, and its WAV image for streams.</summary>
    private sealed class ClipData(AudioClip clip, Sound primary)
    {
        public AudioClip Clip { get; } = clip;

        public List<Sound> Instances { get; } = [primary];

        /// <summary>The voice holding each instance, 0 for a free one.</summary>
        public List<int> Owners { get; } = [0];

        /// <summary>A whole WAV file in native memory; the music stream reads it while it plays, so it lives as long as the clip.</summary>
        public byte* WaveImage { get; private set; }

        public int WaveImageLength { get; private set; }

        /// <summary>
        /// An owner of 0 means free, so callers must not use 0 as a voice number.
        /// </summary>
        public int FreeInstance()
        {
            for (var i = 0; i < Owners.Count; i++)
                if (Owners[i] == 0)
                    return i;
            return -1;
        }

        /// <summary>Voice numbers only grow, so the smallest one started first.</summary>
        public int OldestInstance()
        {
            // Called only when no instance is free; a 0 in the list would win as the smallest. For
            // owners 12, 9 and 15 the result is index 1.
            var best = 0;
            for (var i = 1; i < Owners.Count; i++)
                if (Owners[i] < Owners[best])
                    best = i;
            return best;
        }

        /// <summary>
        /// Built on the first looping play and then shared by later streams of the clip. It is
        /// native memory because the stream keeps the raw address, and the garbage collector may
        /// move a managed array. One second of mono at 44100 Hz takes 88200 bytes plus 44 for the
        /// header.
        /// </summary>
        public bool EnsureWaveImage()
        {
            if (WaveImage is not null)
                return true;
            var pcm = Clip.ToPcm16();
            var dataBytes = pcm.Length * sizeof(short);
            var length = 44 + dataBytes;
            var image = (byte*)NativeMemory.Alloc((nuint)length);
            var span = new Span<byte>(image, length);
            WriteWaveHeader(span, Clip, dataBytes);
            MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(span[44..]);
            WaveImage = image;
            WaveImageLength = length;
            return true;
        }

        public void FreeWaveImage()
        {
            if (WaveImage is null)
                return;
            NativeMemory.Free(WaveImage);
            WaveImage = null;
            WaveImageLength = 0;
        }

        private static void WriteWaveHeader(Span<byte> h, AudioClip clip, int dataBytes)
        {
            var blockAlign = clip.Channels * sizeof(short);
            "RIFF"u8.CopyTo(h);
            // The size field counts what follows it: the whole file less its first 8 bytes, so 44
            // + dataBytes - 8.
            BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
            "WAVE"u8.CopyTo(h[8..]);
            "fmt "u8.CopyTo(h[12..]);
            BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
            BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
            BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
            BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
            // Bytes per second. For 16-bit stereo at 44100 Hz a frame is 4 bytes, which makes
            // 176400.
            BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * blockAlign);
            BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)blockAlign);
            BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
            "data"u8.CopyTo(h[36..]);
            BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        }
    }

    private sealed class DeviceVoice(ClipData clip)
    {
        public ClipData Clip { get; } = clip;

        /// <summary>
        /// Sound and Instance have meaning only while IsStream is false, and Music only while it is
        /// true. Music is a field, not a property, so that SetLoop can change Looping inside the
        /// stored struct.
        /// </summary>
        public Sound Sound;
        public Music Music;
        public int Instance;
        public bool IsStream;
        public bool Loop;
        public bool Paused;
    }
}
