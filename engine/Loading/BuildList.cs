/*
 * Holds scenes in the order given, so a scene's position is its build index, and looks them up by
 * that index or by exact, case-sensitive name.
 */
namespace Defuse.Engine.Loading;

/// <summary>The scenes the game can load, by name and by position.</summary>
public sealed class BuildList
{
    private readonly List<SceneDefinition> _scenes = [];

    public BuildList(IEnumerable<SceneDefinition> scenes)
    {
        foreach (var s in scenes)
        {
            // IndexOf stops at the first match, so a second scene of the same name could not be
            // reached by name.
            if (IndexOf(s.Name) >= 0)
                throw new ArgumentException($"The build list has two scenes named '{s.Name}'.", nameof(scenes));
            _scenes.Add(s);
        }
    }

    public int Count => _scenes.Count;

    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    public SceneDefinition this[int index] => index >= 0 && index < _scenes.Count
        ? _scenes[index]
        : throw new SceneNotFoundException($"There is no scene at build index {index}; the build list has {_scenes.Count}.");

    public SceneDefinition this[string name] => IndexOf(name) is var i and >= 0
        ? _scenes[i]
        : throw new SceneNotFoundException($"The scene '{name}' is not in the build list ({string.Join(", ", _scenes.Select(s => s.Name))}).");

    /// <summary>
    /// Returns -1 for an unlisted name, which SceneLoader.Switch passes on as the scene's index.
    /// </summary>
    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
}
