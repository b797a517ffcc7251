namespace Defuse.StoreWriter;

/// <summary>
/// Writes the progress store in a loop until it is killed, for the test that kills it mid-write: each value is
/// printed only once the store has returned from saving it, so every printed value was confirmed written.
/// Usage: Defuse.StoreWriter FOLDER FIRST-VALUE
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            Console.Error.WriteLine("usage: Defuse.StoreWriter FOLDER FIRST-VALUE");
            return 2;
        }
        var sink = new MemorySink();
        using var store = new IntStore(args[0], new Logger(sink));
        if (store.MemoryOnly)
        {
            Console.Error.WriteLine("store is memory-only: " + string.Join(" | ", sink.Lines));
            return 3;
        }
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (; ; value++)
        {
            store.SetInt("value", value);
            // A second key whose value follows the first, so a file holding a mix of two saves shows up.
            store.SetInt("check", -value);
            Console.Out.WriteLine(value);
            Console.Out.Flush();
        }
    }
}
