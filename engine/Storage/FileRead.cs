namespace Defuse.Engine.Storage;

/// <summary>
/// The result of <see cref="SafeFile.Read"/>: the bytes of a regular file, or why there are none, in words fit for a
/// log line ("it is a named pipe", "it is more than 1048576 bytes").
/// </summary>
public sealed record FileRead(FileReadOutcome Outcome, byte[] Bytes, string Problem)
{
    public bool Succeeded => Outcome == FileReadOutcome.Read;
}
