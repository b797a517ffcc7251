using System.Buffers.Binary;

namespace Defuse.Engine.Replay;

/// <summary>
/// How one frame's input is laid out in a replay: a fixed size, so a frame is written into a reused buffer and read
/// back by offset. Held and went-down are both kept per button, which is what lets playback rebuild a press shorter
/// than a frame and a press of a key already held the frame before.
/// </summary>
internal static class ReplayFrame
{
    private const int PointerButtons = (int)PointerButton.Extra + 1;
    private const int PointerBytes = (2 * PointerButtons + 7) / 8;
    private static readonly int KeyBytes = Bits((int)Key.Count);
    private static readonly int PadBytes = Bits((int)GamepadButton.Count);
    private const int Axes = (int)GamepadAxis.Count;

    /// <summary>Real frame time, key held/down, pointer held/down, pad held/down, flags, axes, pointer position, delta, wheel, screen size.</summary>
    public static readonly int Size = 4 + 2 * KeyBytes + PointerBytes + 2 * PadBytes + 1 + 4 * Axes + 4 * 5 + 4 * 2;

    private static int Bits(int count) => (count + 7) / 8;

    public static void Write(Span<byte> into, float realDelta, Vector2 screen, InputState s)
    {
        into[..Size].Clear();
        var at = 0;
        BinaryPrimitives.WriteSingleLittleEndian(into[at..], realDelta);
        at += 4;
        for (var k = 0; k < (int)Key.Count; k++)
        {
            if (s.GetKey((Key)k))
                SetBit(into[at..], k);
            if (s.GetKeyDown((Key)k))
                SetBit(into[(at + KeyBytes)..], k);
        }
        at += 2 * KeyBytes;
        for (var b = 0; b < PointerButtons; b++)
        {
            if (s.GetPointer((PointerButton)b))
                SetBit(into[at..], b);
            if (s.GetPointerDown((PointerButton)b))
                SetBit(into[at..], b + PointerButtons);
        }
        at += PointerBytes;
        for (var b = 0; b < (int)GamepadButton.Count; b++)
        {
            if (s.GetGamepadButton((GamepadButton)b))
                SetBit(into[at..], b);
            if (s.GetGamepadButtonDown((GamepadButton)b))
                SetBit(into[(at + PadBytes)..], b);
        }
        at += 2 * PadBytes;
        into[at++] = (byte)((s.GamepadConnected ? 1 : 0) | (s.Focused ? 2 : 0));
        for (var a = 0; a < Axes; a++, at += 4)
            BinaryPrimitives.WriteSingleLittleEndian(into[at..], s.GetGamepadAxis((GamepadAxis)a));
        WriteFloats(into[at..], s.PointerPosition.X, s.PointerPosition.Y, s.PointerDelta.X, s.PointerDelta.Y, s.Wheel);
        at += 4 * 5;
        BinaryPrimitives.WriteSingleLittleEndian(into[at..], screen.X);
        BinaryPrimitives.WriteSingleLittleEndian(into[(at + 4)..], screen.Y);
    }

    /// <summary>The size of the screen the frame was played on: where the interface stood under the pointer.</summary>
    public static Vector2 Screen(ReadOnlySpan<byte> frame) => new(Float(frame, Size - 8), Float(frame, Size - 4));

    public static float RealDelta(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadSingleLittleEndian(frame);

    /// <summary>Puts the recorded frame into <paramref name="s"/>, which has just rolled over from the replayed frame before.</summary>
    public static void Apply(ReadOnlySpan<byte> frame, InputState s)
    {
        var at = 4;
        for (var k = 0; k < (int)Key.Count; k++)
        {
            if (Bit(frame[(at + KeyBytes)..], k))
                s.PressKey((Key)k);
            s.SetKey((Key)k, Bit(frame[at..], k));
        }
        at += 2 * KeyBytes;
        for (var b = 0; b < PointerButtons; b++)
        {
            if (Bit(frame[at..], b + PointerButtons))
                s.PressPointerButton((PointerButton)b);
            s.SetPointerButton((PointerButton)b, Bit(frame[at..], b));
        }
        at += PointerBytes;
        for (var b = 0; b < (int)GamepadButton.Count; b++)
        {
            if (Bit(frame[(at + PadBytes)..], b))
                s.PressGamepadButton((GamepadButton)b);
            s.SetGamepadButton((GamepadButton)b, Bit(frame[at..], b));
        }
        at += 2 * PadBytes;
        var flags = frame[at++];
        s.SetGamepad((flags & 1) != 0);
        s.SetFocused((flags & 2) != 0);
        for (var a = 0; a < Axes; a++, at += 4)
            s.SetGamepadAxis((GamepadAxis)a, BinaryPrimitives.ReadSingleLittleEndian(frame[at..]));
        s.SetPointerPosition(new Vector2(Float(frame, at), Float(frame, at + 4)));
        s.AddPointerDelta(new Vector2(Float(frame, at + 8), Float(frame, at + 12)));
        s.AddWheel(Float(frame, at + 16));
    }

    private static float Float(ReadOnlySpan<byte> frame, int at) => BinaryPrimitives.ReadSingleLittleEndian(frame[at..]);

    private static void WriteFloats(Span<byte> into, float a, float b, float c, float d, float e)
    {
        BinaryPrimitives.WriteSingleLittleEndian(into, a);
        BinaryPrimitives.WriteSingleLittleEndian(into[4..], b);
        BinaryPrimitives.WriteSingleLittleEndian(into[8..], c);
        BinaryPrimitives.WriteSingleLittleEndian(into[12..], d);
        BinaryPrimitives.WriteSingleLittleEndian(into[16..], e);
    }

    private static void SetBit(Span<byte> bits, int i) => bits[i >> 3] |= (byte)(1 << (i & 7));

    private static bool Bit(ReadOnlySpan<byte> bits, int i) => (bits[i >> 3] & (1 << (i & 7))) != 0;
}
