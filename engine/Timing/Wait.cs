namespace Defuse.Engine.Timing;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits for the next frame; anything else from here
/// (or an <see cref="IWait"/>, a nested iterator or another <see cref="Routine"/>) waits as it says.
/// Wait objects hold no state of a run, so one instance may be cached and yielded again.
/// </summary>
public static class Wait
{
    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    private sealed class EndOfFrameMarker
    {
        public override string ToString() => "end of frame";
    }
}
