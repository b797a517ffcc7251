using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Defuse.Game.State;

namespace Defuse.Content.Tests;

/// <summary>
/// The compiled assemblies keep the arrows pointing down (content → game → fps → engine) and none of them
/// talks to raylib; the build refuses a wrong-way project reference, this catches one that slips in another way.
/// The engine holds no game feature: it cannot name the game's types, and it names none of its stored keys, settings,
/// identifier or folder name.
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

    [Fact]
    public void The_engine_names_none_of_the_game_s_stored_keys_or_settings()
    {
        var storeKeys = typeof(_PlayerPrefs).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        var settings = DefuseSettings.Defaults(new Logger()).Values.Keys.ToList();
        Assert.Contains("ConsentSet", storeKeys);
        Assert.Contains("storePageUrl", settings);

        var engine = TextsOf(typeof(Runtime).Assembly);
        Assert.Empty(storeKeys.Concat(settings).Intersect(engine));
    }

    [Fact]
    public void The_game_gives_the_runtime_its_identifier_and_folder_name_and_the_engine_names_neither()
    {
        // Players' files and other games' lists rely on these two staying as they are.
        Assert.Equal("games.defuse.desktop", DefuseApp.Identifier);
        Assert.Equal("defuse", DefuseApp.FolderName);

        var engine = TextsOf(typeof(Runtime).Assembly);
        Assert.DoesNotContain(engine, t => t.Contains(DefuseApp.Identifier, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(DefuseApp.FolderName, engine);
        Assert.DoesNotContain(engine, t => t.StartsWith(DefuseApp.FolderName + "-", StringComparison.Ordinal));

        using var game = HeadlessGame.Start("0_MainMenu");
        Assert.Equal(DefuseApp.Identifier, game.Runtime.Device.AppIdentifier);
    }

    /// <summary>Every text the assembly's code holds: the literals its methods load and its constants (of fields, and the defaults of parameters).</summary>
    private static HashSet<string> TextsOf(Assembly assembly)
    {
        var texts = new HashSet<string>(StringComparer.Ordinal);
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var metadata = pe.GetMetadataReader();
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = metadata.GetNextHandle(h))
            texts.Add(metadata.GetUserString(h));
        for (var row = 1; row <= metadata.GetTableRowCount(TableIndex.Constant); row++)
        {
            if (metadata.GetConstant(MetadataTokens.ConstantHandle(row)) is not { TypeCode: ConstantTypeCode.String } text)
                continue;
            var blob = metadata.GetBlobReader(text.Value);
            texts.Add(blob.ReadUTF16(blob.Length));
        }
        return texts;
    }
}
