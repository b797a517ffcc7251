namespace Defuse.Fps.Hub;

/// <summary>What a handler does for its event.</summary>
public enum HubHandlerKind
{
    /// <summary>Provides a value's read side.</summary>
    Read,

    /// <summary>Provides a value's write side.</summary>
    Write,

    /// <summary>Hears or answers a message.</summary>
    Message,

    /// <summary>Answers an attempt.</summary>
    Attempt,

    /// <summary>Runs when an activity has started.</summary>
    Started,

    /// <summary>Runs when an activity has stopped.</summary>
    Stopped,

    /// <summary>Must say yes for an activity to start.</summary>
    StartCondition,

    /// <summary>Must say yes for an activity to be stopped by a request.</summary>
    StopCondition,
}
