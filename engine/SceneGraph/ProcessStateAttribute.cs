namespace Defuse.Engine.SceneGraph;

/// <summary>
/// Marks a static field that lives for the whole process (a run-wide instance, a scene singleton).
/// Headless hosts put such fields back to their default when a run starts and ends, so tests start clean;
/// game code never resets them itself.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessStateAttribute : Attribute;
