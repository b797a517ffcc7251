using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Defuse.Engine.Hosting;

/// <summary>
/// Every static field marked <see cref="ProcessStateAttribute"/> in the game's assemblies, found once, with the value
/// each held before anything of the game ran, so that headless runs can put them all back.
/// </summary>
/// <remarks>
/// The declared initial value is read, not assumed to be the type's default: an assembly already loaded when the
/// first reset is asked for is read then (before the first headless runtime exists, so no game code has run under a
/// runtime yet), and one that loads later is read as it loads, before any of its code has run. Reading a field runs
/// its type's initialiser, which is what sets the declared value. A field found holding a mutable object is taken to
/// start null: such an object cannot be shared between runs, so the only sound way for one to get there is to be made
/// on first use (a singleton such as the game state), and that may well have happened before the first reset, in code
/// that needs no runtime.
/// </remarks>
internal static class ProcessStateFields
{
    private const string GamePrefix = "Defuse.";

    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly List<(FieldInfo Field, object? Initial)> Fields = [];
    private static bool _listening;

    /// <summary>Puts every known field back to its initial value.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            if (!_listening)
            {
                // Subscribe first, so that no assembly loads unseen between the look at the loaded ones and the event.
                AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Scan(e.LoadedAssembly);
                _listening = true;
            }
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            Scan(assembly);
        lock (Gate)
        {
            // By index: putting a value back may load an assembly, whose fields then join the list.
            for (var i = 0; i < Fields.Count; i++)
                Fields[i].Field.SetValue(null, Fields[i].Initial);
        }
    }

    // A trimmed build leaves out the types and fields nothing uses; code can never have changed such a field, so there
    // is nothing of it to put back, and every field that code writes is kept and found.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only types and fields that no code uses are trimmed away, and those hold no state to put back.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only types and fields that no code uses are trimmed away, and those hold no state to put back.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only types and fields that no code uses are trimmed away, and those hold no state to put back.")]
    private static void Scan(Assembly assembly)
    {
        var name = assembly.GetName().Name;
        if (name is null || !name.StartsWith(GamePrefix, StringComparison.Ordinal))
            return;
        lock (Gate)
        {
            if (!Scanned.Add(assembly))
                return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsInitOnly || field.IsLiteral || !field.IsDefined(typeof(ProcessStateAttribute)))
                        continue;
                    var initial = field.GetValue(null);
                    Fields.Add((field, initial is null || IsImmutable(initial) ? initial : null));
                }
            }
        }
    }

    private static bool IsImmutable(object value) => value is ValueType or string or Delegate or Type;
}
