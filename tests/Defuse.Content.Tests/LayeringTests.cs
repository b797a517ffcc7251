using System.Reflection;

namespace Defuse.Content.Tests;

/// <summary>
/// The compiled assemblies keep the arrows pointing down (content → game → fps → engine) and none of them
/// talks to raylib; the build refuses a wrong-way project reference, this catches one that slips in another way.
/// </summary>
public sealed class LayeringTests
{
    public static TheoryData<string, string[]> Layers => new()
    {
        { "Defuse.Engine", [] },
        { "Defuse.Fps", ["Defuse.Engine"] },
        { "Defuse.Game", ["Defuse.Engine", "Defuse.Fps"] },
        { "Defuse.Content", ["Defuse.Engine", "Defuse.Fps", "Defuse.Game"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_references_only_the_layers_below_it_and_never_raylib(string layer, string[] below)
    {
        var references = Assembly.Load(layer).GetReferencedAssemblies().Select(a => a.Name!).ToList();

        Assert.Empty(references.Where(n => n.StartsWith("Defuse.", StringComparison.Ordinal)).Except(below));
        Assert.DoesNotContain(references, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
