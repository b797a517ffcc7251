namespace Defuse.Engine.Loading;

/// <summary>A scene of the build list: its name and the builder that creates its objects and sets their fields.</summary>
public sealed record SceneDefinition(string Name, Action Build);
