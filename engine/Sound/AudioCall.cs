namespace Defuse.Engine.Sound;

/// <summary>One call the audio system made on a back end.</summary>
public readonly record struct AudioCall(string Operation, int Voice, string? Clip, float Volume, float Pitch, bool Loop)
{
    public override string ToString() => Clip is null ? $"{Operation} {Voice}" : $"{Operation} {Voice} {Clip} volume {Volume:0.###} pitch {Pitch:0.###} loop {Loop}";
}
