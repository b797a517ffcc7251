namespace Defuse.Content.Minigame;

/// <summary>The pattern lock's pictures, painted once: the points, the claw, the lights and the pattern cards.</summary>
public static class PuzzleArt
{
    public static readonly Color Board = Color.FromHex("#1b222b");
    public static readonly Color PointColor = Color.FromHex("#d8dde4");
    public static readonly Color Band = Color.FromHex("#4fd0ff");
    public static readonly Color Red = Color.FromHex("#e0382e");
    public static readonly Color Green = Color.FromHex("#39c46a");

    // Read once: the painters below run for every pixel.
    private static readonly Color ClawCentre = Color.FromHex("#0d1117");
    private static readonly Color FirstPoint = Color.FromHex("#ffd34d");
    private static readonly Color CardEdge = Color.FromHex("#3a4656");
    private static readonly Color CardFace = Color.FromHex("#10151b");

    private static Sprite? _dot;
    private static Sprite? _ring;
    private static Sprite? _claw;
    private static Sprite? _cross;
    private static Sprite? _tick;
    private static Sprite? _panel;

    /// <summary>A filled disc with a soft edge, one unit across.</summary>
    public static Sprite Dot => _dot ??= Whole(Texture.Generate(64, 64, (u, v) => Disc(u, v, 0.46f, Color.White), "lock-dot"), 64f);

    /// <summary>A ring one unit across: the gamepad's highlight.</summary>
    public static Sprite Ring => _ring ??= Whole(Texture.Generate(64, 64, (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
        return d is > 0.4f and < 0.48f ? Color.White : Color.Clear;
    }, "lock-ring"), 64f);

    /// <summary>The claw: a bright disc with a dark centre.</summary>
    public static Sprite Claw => _claw ??= Whole(Texture.Generate(64, 64, (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
        if (d < 0.16f)
            return ClawCentre;
        return d < 0.46f ? Band : Color.Clear;
    }, "lock-claw"), 64f);

    /// <summary>The red light's symbol: a cross on a disc, so it reads without colour.</summary>
    public static Sprite Cross => _cross ??= Whole(Texture.Generate(64, 64, (u, v) =>
    {
        var p = new Vector2(u, v);
        var onMark = Segment(p, new Vector2(0.3f, 0.3f), new Vector2(0.7f, 0.7f)) < 0.06f || Segment(p, new Vector2(0.3f, 0.7f), new Vector2(0.7f, 0.3f)) < 0.06f;
        return onMark && Vector2.Distance(p, new Vector2(0.5f)) < 0.46f ? Color.White : Disc(u, v, 0.46f, Red);
    }, "lock-cross"), 64f);

    /// <summary>The green light's symbol: a tick on a disc.</summary>
    public static Sprite Tick => _tick ??= Whole(Texture.Generate(64, 64, (u, v) =>
    {
        var p = new Vector2(u, v);
        // Texture rows run from the top: v grows downwards.
        var onMark = Segment(p, new Vector2(0.27f, 0.52f), new Vector2(0.43f, 0.68f)) < 0.06f || Segment(p, new Vector2(0.43f, 0.68f), new Vector2(0.74f, 0.33f)) < 0.06f;
        return onMark ? Color.White : Disc(u, v, 0.46f, Green);
    }, "lock-tick"), 64f);

    /// <summary>A plain rounded panel one unit across, tinted by its renderer.</summary>
    public static Sprite Panel => _panel ??= Whole(Texture.Generate(64, 64, (u, v) =>
    {
        var q = new Vector2(MathF.Max(MathF.Abs(u - 0.5f) - 0.38f, 0f), MathF.Max(MathF.Abs(v - 0.5f) - 0.38f, 0f));
        return q.Length() < 0.1f ? Color.White : Color.Clear;
    }, "lock-panel"), 64f);

    /// <summary>
    /// The card that shows a pattern: nine dots in the 3×3 grid (point 1 top left, row by row), the path through
    /// them in order, and its first point marked with a ring so the direction can be read.
    /// </summary>
    /// <remarks>
    /// Painted once for each pattern and name: every gameplay load asks for the same cards, and painting them took
    /// most of a load.
    /// </remarks>
    public static Sprite PatternCard(IReadOnlyList<int> pattern, string name)
    {
        lock (Cards)
        {
            if (Painted(name, pattern) is { } painted)
                return painted;
            var card = PaintCard([.. pattern], name);
            Cards[name] = card;
            return card.Card;
        }
    }

    private static readonly Dictionary<string, (int[] Pattern, Sprite Card)> Cards = [];

    /// <summary>The card painted before under this name for this same pattern, if any; the caller holds the lock.</summary>
    private static Sprite? Painted(string name, IReadOnlyList<int> pattern) =>
        Cards.TryGetValue(name, out var cached) && cached.Pattern.SequenceEqual(pattern) ? cached.Card : null;

    /// <summary>
    /// Paints the cards not painted yet side by side on several cores, so the first load of the lock (on the first
    /// level played) waits for the slowest card, not for all of them one after another.
    /// </summary>
    public static void PaintPatternCards(IReadOnlyList<int[]> patterns, Func<int, string> names)
    {
        var missing = new List<(int[] Pattern, string Name)>();
        lock (Cards)
        {
            for (var k = 0; k < patterns.Count; k++)
            {
                var name = names(k);
                if (Painted(name, patterns[k]) is null)
                    missing.Add(([.. patterns[k]], name));
            }
        }
        var painted = new (int[] Pattern, Sprite Card)[missing.Count];
        Parallel.For(0, missing.Count, k => painted[k] = PaintCard(missing[k].Pattern, missing[k].Name));
        lock (Cards)
        {
            for (var k = 0; k < missing.Count; k++)
                Cards[missing[k].Name] = painted[k];
        }
    }

    private static (int[] Pattern, Sprite Card) PaintCard(int[] pattern, string name)
    {
        const int size = 128;
        Vector2 Cell(int index) => new(0.2f + (index - 1) % 3 * 0.3f, 0.2f + (index - 1) / 3 * 0.3f);
        var texture = Texture.Generate(size, size, (u, v) =>
        {
            var p = new Vector2(u, v);
            var edge = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f));
            if (edge > 0.49f)
                return Color.Clear;
            if (pattern.Length > 0 && Vector2.Distance(p, Cell(pattern[0])) is > 0.075f and < 0.1f)
                return FirstPoint;
            for (var i = 1; i <= 9; i++)
                if (Vector2.Distance(p, Cell(i)) < 0.055f)
                    return Color.White;
            for (var i = 1; i < pattern.Length; i++)
                if (Segment(p, Cell(pattern[i - 1]), Cell(pattern[i])) < 0.022f)
                    return Band;
            return edge > 0.47f ? CardEdge : CardFace;
        }, name);
        return (pattern, Whole(texture, size / 2.4f));
    }

    private static Sprite Whole(Texture texture, float pixelsPerUnit) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, texture.Name);

    private static Color Disc(float u, float v, float radius, Color color)
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
        var alpha = Math.Clamp((radius - d) / 0.03f, 0f, 1f);
        return new Color(color.R, color.G, color.B, color.A * alpha);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
