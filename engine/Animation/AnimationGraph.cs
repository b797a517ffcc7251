namespace Defuse.Engine.Animation;

/// <summary>
/// What an animator plays, as data shared by every character of a kind: layers of named states, with their clips
/// and transitions. Build it once and hand it to each <see cref="Animator"/>; animators keep their own time and
/// parameters.
/// </summary>
public sealed class AnimationGraph(string name)
{
    private readonly List<AnimationLayer> _layers = [];

    public string Name { get; } = name;

    public IReadOnlyList<AnimationLayer> Layers => _layers;

    /// <summary>Adds a layer on top of the others; the first is the base layer.</summary>
    public AnimationLayer AddLayer(string name, float weight = 1f, bool ikPass = false)
    {
        var layer = new AnimationLayer(name, weight, ikPass);
        _layers.Add(layer);
        return layer;
    }

    public int LayerIndex(string name)
    {
        for (var i = 0; i < _layers.Count; i++)
            if (_layers[i].Name == name)
                return i;
        return -1;
    }

    public override string ToString() => Name;
}
