/*
 * Measures how many saved keys IntStore still reads after its file takes one random damage. Run
 * writes the Progress pairs through a store once, keeps those bytes as the original, and has Spans
 * locate each pair in them. Each trial then starts from that same original: Damage returns altered
 * bytes with the range they touched, a new store loads them, and each key is judged by whether its
 * span meets that range. Counters gathered over the trials become the printed report, and the
 * temporary folder is removed at the end.
 */
using System.Globalization;
using System.Text;
using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>
/// How much of a damaged progress file survives a start: a full file as the game writes it, hit by one small damage
/// at a time (a byte changed, the end cut off, a few bytes deleted or inserted), loaded each time. A key is untouched
/// when the damage left the bytes of its pair (the name's opening quote to the value's last digit) as they were; a
/// load keeps every untouched key when each of them reads back its value.
/// <c>dotnet run -c Release --project bench -- --damage [trials] [seed]</c>.
/// </summary>
public static class DamageRerun
{
    public const string Option = "--damage";

    /// <summary>
    /// Spans and the trial loop share the index into this array, so spans[k] belongs to Progress[k]
    /// whatever order the file holds the pairs in. No value may be int.MinValue, which stands for a
    /// missing key in the check.
    /// </summary>
    private static readonly (string Key, int Value)[] Progress =
    [
        ("Consent", 1), ("ConsentSet", 1), ("Level", 7), ("LevelM2", 4), ("Policy", 1), ("Rate", 1),
        ("levelConditions", 6), ("levelConditionsM2", 3), ("weapon", 5),
    ];

    /// <summary>
    /// The numeric values matter: a kind is drawn by casting 0 to 3, and the report's last lines
    /// are sorted by them.
    /// </summary>
    private enum Kind { Flip, Truncate, Delete, Insert }

    public static int Run(string[] args)
    {
        var trials = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2027;
        var folder = Path.Combine(Path.GetTempPath(), "defuse-damage-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, IntStore.FileName);
            // The block disposes the writer before the file is read back as the original.
            using (var writer = new IntStore(folder, new Logger(), _PlayerPrefs.Keys))
            {
                foreach (var (key, value) in Progress)
                    writer.SetInt(key, value);
            }
            var original = File.ReadAllBytes(path);
            // ASCII decoding gives one char per byte, so positions found in the text are also byte
            // offsets, comparable with the ranges Damage returns.
            var spans = Spans(Encoding.ASCII.GetString(original));
            // The one generator drives the kind, place and content of every damage, so an extra
            // draw anywhere changes all the trials after it for the same seed.
            var random = new Random(seed);
            var perKind = new Dictionary<Kind, (int Trials, int Kept)>();
            int allKept = 0, someUntouched = 0, someKept = 0, parsed = 0, wrongDamaged = 0, untouchedTotal = 0, untouchedLost = 0;
            for (var trial = 0; trial < trials; trial++)
            {
                // Clears whatever the previous trial left in the folder, so that a store can load
                // nothing but this trial's bytes. The previous store is already disposed, at the
                // end of its iteration.
                foreach (var file in Directory.GetFiles(folder))
                    File.Delete(file);
                var kind = (Kind)random.Next(4);
                var (damaged, from, to) = Damage(original, kind, random);
                File.WriteAllBytes(path, damaged);
                parsed += Parses(damaged) ? 1 : 0;

                using var store = new IntStore(folder, new Logger(), _PlayerPrefs.Keys);
                var untouched = 0;
                // Stays true when no key is untouched, as after a cut at byte 0, so such a trial
                // counts in allKept. someKept leaves those trials out.
                var kept = true;
                for (var k = 0; k < Progress.Length; k++)
                {
                    var (key, value) = Progress[k];
                    var (start, end) = spans[k];
                    // Ranges are half-open. With a pair at [40, 50), a cut at 50 or a deletion of
                    // [37, 40) leaves it untouched, while a cut at 49 touches it. An insertion
                    // counts only strictly inside, from 41 to 49.
                    var touched = kind == Kind.Truncate ? from < end : from < end && to > start || kind == Kind.Insert && from > start && from < end;
                    if (touched)
                    {
                        // A damaged key that is gone, or still has its old value, is not counted.
                        if (store.HasKey(key) && store.GetInt(key) != value)
                            wrongDamaged++;
                        continue;
                    }
                    untouched++;
                    if (store.GetInt(key, int.MinValue) == value)
                        continue;
                    kept = false;
                    untouchedLost++;
                }
                untouchedTotal += untouched;
                someUntouched += untouched > 0 ? 1 : 0;
                someKept += untouched > 0 && kept ? 1 : 0;
                allKept += kept ? 1 : 0;
                var tally = perKind.GetValueOrDefault(kind);
                perKind[kind] = (tally.Trials + 1, tally.Kept + (kept ? 1 : 0));
            }

            Console.WriteLine($"{trials} loads of a {original.Length}-byte progress file with {Progress.Length} keys, one small damage each (seed {seed}):");
            Console.WriteLine($"  kept every untouched key:        {allKept} ({Percent(allKept, trials)})");
            Console.WriteLine($"  still parsed as JSON:            {parsed} ({Percent(parsed, trials)}): all a start could keep before salvage");
            Console.WriteLine($"  with some key untouched:         {someUntouched}, of which {someKept} kept them all ({Percent(someKept, someUntouched)})");
            Console.WriteLine($"  untouched keys lost:             {untouchedLost} of {untouchedTotal} ({Percent(untouchedLost, untouchedTotal)})");
            Console.WriteLine($"  damaged keys read with a changed value: {wrongDamaged} (a damage that leaves a well-formed number cannot be seen)");
            foreach (var (kind, (n, k)) in perKind.OrderBy(p => p.Key))
                Console.WriteLine($"  {kind,-9} {k} of {n} kept every untouched key ({Percent(k, n)})");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Percent(int part, int whole) => whole == 0 ? "-" : (100.0 * part / whole).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>Each key's pair in the written file: from the opening quote of its name to just after its value.</summary>
    private static (int Start, int End)[] Spans(string text)
    {
        var spans = new (int, int)[Progress.Length];
        for (var k = 0; k < Progress.Length; k++)
        {
            // The closing quote keeps "Level" from matching inside "LevelM2". The text must match
            // the store's layout exactly, one space after the colon included; "Level": 7 gives a
            // span of 10 bytes.
            var pair = $"\"{Progress[k].Key}\": {Progress[k].Value.ToString(CultureInfo.InvariantCulture)}";
            var start = text.IndexOf(pair, StringComparison.Ordinal);
            if (start < 0)
                throw new InvalidOperationException($"the written file does not hold {pair}");
            spans[k] = (start, start + pair.Length);
        }
        return spans;
    }

    /// <summary>The damaged bytes and the range [from, to) of the original they changed (for an insertion, the point).</summary>
    private static (byte[] Bytes, int From, int To) Damage(byte[] original, Kind kind, Random random)
    {
        var bytes = original.ToList();
        switch (kind)
        {
            case Kind.Flip:
            {
                var at = random.Next(bytes.Count);
                byte value;
                // Draws again until the byte differs, so a flip always changes the file.
                do
                    value = (byte)random.Next(256);
                while (value == bytes[at]);
                bytes[at] = value;
                return ([.. bytes], at, at + 1);
            }
            case Kind.Truncate:
            {
                var at = random.Next(bytes.Count);
                return ([.. bytes.Take(at)], at, original.Length);
            }
            case Kind.Delete:
            {
                var at = random.Next(bytes.Count);
                // Removes one to three bytes, fewer at the end of the file: at the last byte only
                // one is left to take.
                var count = Math.Min(random.Next(1, 4), bytes.Count - at);
                bytes.RemoveRange(at, count);
                return ([.. bytes], at, at + count);
            }
            default:
            {
                // The extra position allows an insertion after the last byte.
                var at = random.Next(bytes.Count + 1);
                var count = random.Next(1, 4);
                bytes.InsertRange(at, Enumerable.Range(0, count).Select(_ => (byte)random.Next(256)));
                return ([.. bytes], at, at);
            }
        }
    }

    /// <summary>
    /// True only when the bytes as a whole are one well-formed JSON object. Empty input throws
    /// JsonException and so gives false.
    /// </summary>
    private static bool Parses(byte[] bytes)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}
