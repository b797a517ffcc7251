namespace Defuse.Engine.SceneGraph;

/// <summary>
/// A template: a named builder of an object hierarchy. <see cref="SceneObject.Instantiate(Prefab, Vector3, Quaternion, Transform?)"/>
/// runs it and wakes what it built only once the builder has set every field.
/// </summary>
public sealed class Prefab(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    internal SceneObject Build() => build();

    public override string ToString() => Name;
}
