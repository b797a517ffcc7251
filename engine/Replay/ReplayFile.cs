using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Defuse.Engine.Replay;

/// <summary>
/// The replay file: a magic word, the layout's version, the build mark and the seed; then what the run started from,
/// the frame size and the frames (compressed: a frame is mostly the one before it), the state's checkpoints, and a
/// checksum of all that comes before it. A file of
/// another build or layout is refused before any frame runs: playing it would go its own way without a word.
/// </summary>
public static class ReplayFile
{
    private static readonly byte[] Magic = "DFRP"u8.ToArray();
    private const int Layout = 2;
    private const int MaxBuildBytes = 256;

    /// <summary>Large enough for an hour at a high frame rate, small enough to keep a device from filling the memory.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The file's bytes for <paramref name="data"/>.</summary>
    public static byte[] Encode(ReplayData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var buildBytes = Encoding.UTF8.GetBytes(data.Build);
        if (buildBytes.Length > MaxBuildBytes)
            throw new ArgumentException("The build mark is too long.", nameof(data));
        using var buffer = new MemoryStream(64 + data.Frames.Length + 16 * data.Checkpoints.Count);
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Layout);
            w.Write((ushort)buildBytes.Length);
            w.Write(buildBytes);
            w.Write(data.Seed);
            var start = data.Start;
            w.Write(start.Scene);
            w.Write(start.Progress.Count);
            foreach (var (key, value) in start.Progress)
            {
                w.Write(key);
                w.Write(value);
            }
            w.Write(start.Settings.Count);
            foreach (var (key, value) in start.Settings)
            {
                w.Write(key);
                w.Write(value);
            }
            w.Write(start.Options.Length);
            w.Write(start.Options);
            w.Write(ReplayFrame.Size);
            w.Write(data.FrameCount);
            var packed = Pack(data.Frames.AsSpan(0, data.FrameCount * ReplayFrame.Size));
            w.Write(packed.Length);
            w.Write(packed);
            w.Write(data.Checkpoints.Count);
            foreach (var c in data.Checkpoints)
            {
                w.Write(c.Frame);
                w.Write(c.Second);
                w.Write(c.Hash);
            }
        }
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(sum, Checksum(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
        buffer.Write(sum);
        return buffer.ToArray();
    }

    /// <summary>Writes the recorder's run to <paramref name="path"/>: a new file renamed over the old one.</summary>
    public static void Write(string path, ReplayRecorder recorder) => AtomicFile.Write(path, recorder.ToBytes());

    /// <summary>
    /// Reads a replay for this <paramref name="build"/>; null with <paramref name="problem"/> set to one line fit for
    /// the player when the file is missing, damaged, of another layout or of another build.
    /// </summary>
    public static ReplayData? Read(string path, string build, out string problem)
    {
        var read = SafeFile.Read(path, MaxBytes);
        if (!read.Succeeded)
        {
            problem = $"Replay '{path}' cannot be read: {read.Problem}.";
            return null;
        }
        return Decode(read.Bytes, build, path, out problem);
    }

    /// <summary>FNV-1a over 32 bits: enough to tell a damaged file from a sound one.</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 2166136261u;
        foreach (var b in bytes)
            h = (h ^ b) * 16777619u;
        return h;
    }

    internal static ReplayData? Decode(byte[] bytes, string build, string name, out string problem)
    {
        var span = bytes.AsSpan();
        const int fixedHead = 4 + 4 + 2;
        if (span.Length < fixedHead || !span[..4].SequenceEqual(Magic))
        {
            problem = $"Replay '{name}' is not a replay file.";
            return null;
        }
        var layout = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        if (layout != Layout)
        {
            problem = $"Replay '{name}' has layout {layout}; this build reads layout {Layout}, so it is not played.";
            return null;
        }
        var buildLength = BinaryPrimitives.ReadUInt16LittleEndian(span[8..]);
        if (buildLength > MaxBuildBytes || span.Length < fixedHead + buildLength + 4 + 4)
        {
            problem = $"Replay '{name}' is damaged: its header is cut short.";
            return null;
        }
        if (Checksum(span[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(span[^4..]))
        {
            problem = $"Replay '{name}' is damaged: its checksum does not match.";
            return null;
        }
        string recordedBuild;
        try
        {
            recordedBuild = new UTF8Encoding(false, true).GetString(span.Slice(fixedHead, buildLength));
        }
        catch (DecoderFallbackException)
        {
            problem = $"Replay '{name}' is damaged: its build mark is not text.";
            return null;
        }
        if (recordedBuild != build)
        {
            problem = $"Replay '{name}' was recorded by build '{recordedBuild}'; this is build '{build}', so it is not played.";
            return null;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, fixedHead + buildLength, bytes.Length - fixedHead - buildLength - 4), new UTF8Encoding(false, true));
            var seed = r.ReadInt32();
            var scene = r.ReadString();
            var progress = new KeyValuePair<string, int>[Count(r, 1 + 4)];
            for (var i = 0; i < progress.Length; i++)
                progress[i] = new(r.ReadString(), r.ReadInt32());
            var settings = new KeyValuePair<string, string>[Count(r, 2)];
            for (var i = 0; i < settings.Length; i++)
                settings[i] = new(r.ReadString(), r.ReadString());
            var options = r.ReadBytes(Count(r, 1));
            if (r.ReadInt32() != ReplayFrame.Size)
                throw new InvalidDataException("its frames are of another size");
            var frameCount = r.ReadInt32();
            if (frameCount < 0 || (long)frameCount * ReplayFrame.Size > MaxBytes)
                throw new InvalidDataException("its frames do not add up");
            var frames = Unpack(r.ReadBytes(Count(r, 1)), frameCount * ReplayFrame.Size);
            var checkpoints = new ReplayCheckpoint[Count(r, 16)];
            for (var i = 0; i < checkpoints.Length; i++)
                checkpoints[i] = new(r.ReadInt32(), r.ReadInt32(), r.ReadUInt64());
            if (r.BaseStream.Position != r.BaseStream.Length)
                throw new InvalidDataException("there is more after its checkpoints");
            problem = "";
            return new ReplayData(recordedBuild, seed, new ReplayStart(scene, progress, settings, options), frames, checkpoints);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or OverflowException or DecoderFallbackException or IOException)
        {
            var why = e is InvalidDataException ? e.Message : "its contents do not add up";
            problem = $"Replay '{name}' is damaged: {why}.";
            return null;
        }
    }

    private static byte[] Pack(ReadOnlySpan<byte> frames)
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(frames);
        return packed.ToArray();
    }

    /// <summary>The frames unpacked, exactly <paramref name="length"/> bytes of them: fewer or more is a damaged file.</summary>
    private static byte[] Unpack(byte[] packed, int length)
    {
        var frames = new byte[length];
        using var z = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        try
        {
            z.ReadExactly(frames);
            if (z.ReadByte() >= 0)
                throw new InvalidDataException("its frames do not add up");
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw new InvalidDataException("its frames do not add up", e);
        }
        return frames;
    }

    /// <summary>A count of items of at least <paramref name="minBytes"/> each, refused when the rest of the file could not hold them.</summary>
    private static int Count(BinaryReader r, int minBytes)
    {
        var n = r.ReadInt32();
        if (n < 0 || (long)n * minBytes > r.BaseStream.Length - r.BaseStream.Position)
            throw new InvalidDataException("its contents do not add up");
        return n;
    }
}
