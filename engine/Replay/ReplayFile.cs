using System.Buffers.Binary;
using System.Text;

namespace Defuse.Engine.Replay;

/// <summary>
/// The replay file: a magic word, the layout's version, the build mark, the seed, the frame size and the frames. A
/// file of another build or layout is refused before any frame runs: playing it would go its own way without a word.
/// </summary>
public static class ReplayFile
{
    private static readonly byte[] Magic = "DFRP"u8.ToArray();
    private const int Layout = 1;
    private const int MaxBuildBytes = 256;

    /// <summary>Large enough for an hour at a high frame rate, small enough to keep a device from filling the memory.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    internal static byte[] Encode(string build, int seed, ReadOnlySpan<byte> frames)
    {
        var buildBytes = Encoding.UTF8.GetBytes(build);
        if (buildBytes.Length > MaxBuildBytes)
            throw new ArgumentException("The build mark is too long.", nameof(build));
        var bytes = new byte[Magic.Length + 4 + 2 + buildBytes.Length + 4 + 4 + frames.Length];
        var at = 0;
        Magic.CopyTo(bytes, 0);
        at += Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), Layout);
        at += 4;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), (ushort)buildBytes.Length);
        at += 2;
        buildBytes.CopyTo(bytes, at);
        at += buildBytes.Length;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), seed);
        at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), ReplayFrame.Size);
        at += 4;
        frames.CopyTo(bytes.AsSpan(at));
        return bytes;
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
            problem = $"Replay '{name}' has layout {layout}; this build reads layout {Layout}.";
            return null;
        }
        var buildLength = BinaryPrimitives.ReadUInt16LittleEndian(span[8..]);
        if (buildLength > MaxBuildBytes || span.Length < fixedHead + buildLength + 8)
        {
            problem = $"Replay '{name}' is damaged: its header is cut short.";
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
        var at = fixedHead + buildLength;
        var seed = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        var frameSize = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
        var frames = span[(at + 8)..];
        if (frameSize != ReplayFrame.Size || frames.Length % frameSize != 0)
        {
            problem = $"Replay '{name}' is damaged: its frames do not add up.";
            return null;
        }
        problem = "";
        return new ReplayData(recordedBuild, seed, frames.ToArray());
    }
}
