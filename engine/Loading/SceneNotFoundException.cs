/*
 * Reports a BuildList lookup whose index or name matches no scene.
 */
namespace Defuse.Engine.Loading;

public sealed class SceneNotFoundException(string message) : Exception(message);
