namespace Defuse.Content.Levels;

/// <summary>
/// Shorthands the maps are written in: boxes, walls with doorways and windows, stairs, ramps and the
/// enemies placed on them. Everything comes out as plain layout data for <see cref="RoomBuilder"/>.
/// </summary>
public static class MapKit
{
    /// <summary>Inner walls are thinner than the shell.</summary>
    public const float InnerWall = 0.3f;

    /// <summary>Under the step the player and the soldiers climb without a jump.</summary>
    public const float StepRise = 0.25f;

    public const float StepRun = 0.4f;

    public const float DoorHeight = 2.8f;

    public static Color Hex(string hex) => Color.FromHex(hex);

    public static LevelBox Crate(float x, float z, float size = 1.2f, float yaw = 0f, float y = 0f) =>
        new(new Vector3(x, y, z), new Vector3(size), yaw);

    public static LevelBox Block(float x, float z, float sx, float sy, float sz, float yaw = 0f, float y = 0f) =>
        new(new Vector3(x, y, z), new Vector3(sx, sy, sz), yaw);

    public static LevelBox Pillar(float x, float z, float width, float height) => Block(x, z, width, height, width);

    /// <summary>A raised floor spanning the corners (x0, z0) and (x1, z1), <paramref name="height"/> high, solid down to the ground.</summary>
    public static LevelBox Deck(float x0, float z0, float x1, float z1, float height) =>
        new(new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f), new Vector3(MathF.Abs(x1 - x0), height, MathF.Abs(z1 - z0)));

    public static WallOpening Door(float at, float width = 2.4f, float height = DoorHeight) => new(at, width, 0f, height);

    public static WallOpening Window(float at, float width = 2f, float sill = 1.1f, float head = 2.3f) => new(at, width, sill, head);

    /// <summary>A wall along x at <paramref name="z"/>, from x0 to x1, with its openings (placed by x).</summary>
    public static LevelBox[] WallX(float z, float x0, float x1, float height, params WallOpening[] openings) =>
        Wall(x0, x1, height, openings, (at, length, y, h) => Block(at, z, length, h, InnerWall, y: y));

    /// <summary>A wall along z at <paramref name="x"/>, from z0 to z1, with its openings (placed by z).</summary>
    public static LevelBox[] WallZ(float x, float z0, float z1, float height, params WallOpening[] openings) =>
        Wall(z0, z1, height, openings, (at, length, y, h) => Block(x, at, InnerWall, h, length, y: y));

    private static LevelBox[] Wall(float from, float to, float height, WallOpening[] openings, Func<float, float, float, float, LevelBox> piece)
    {
        if (from > to)
            (from, to) = (to, from);
        var boxes = new List<LevelBox>();
        var cursor = from;
        foreach (var o in openings.OrderBy(o => o.At))
        {
            var left = o.At - o.Width * 0.5f;
            var right = o.At + o.Width * 0.5f;
            if (left > cursor)
                boxes.Add(piece((cursor + left) * 0.5f, left - cursor, 0f, height));
            if (o.Bottom > 0f)
                boxes.Add(piece(o.At, o.Width, 0f, o.Bottom));
            if (o.Top < height)
                boxes.Add(piece(o.At, o.Width, o.Top, height - o.Top));
            cursor = MathF.Max(cursor, right);
        }
        if (to > cursor)
            boxes.Add(piece((cursor + to) * 0.5f, to - cursor, 0f, height));
        return [.. boxes];
    }

    /// <summary>
    /// A flight of steps starting at (x, z) on ground <paramref name="y"/> high and climbing <paramref name="rise"/>
    /// metres along the facing <paramref name="yaw"/> (0 climbs towards -z). Each step is solid down to the ground.
    /// The last step ends <see cref="StairsRun"/> metres from the start.
    /// </summary>
    public static LevelBox[] Stairs(float x, float z, float yaw, float width, float rise, float y = 0f)
    {
        var count = (int)MathF.Ceiling(rise / StepRise - 1e-3f);
        var stepRise = rise / count;
        var dir = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, yaw * MathUtil.Deg2Rad));
        var steps = new LevelBox[count];
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(x, y, z) + dir * ((i + 0.5f) * StepRun);
            steps[i] = new LevelBox(at, new Vector3(width, stepRise * (i + 1), StepRun), yaw);
        }
        return steps;
    }

    /// <summary>How far along the ground a flight of <see cref="Stairs"/> reaches.</summary>
    public static float StairsRun(float rise) => MathF.Ceiling(rise / StepRise - 1e-3f) * StepRun;

    public static LevelRamp Ramp(float x, float z, float yaw, float run, float rise, float width = 2.6f, float y = 0f) =>
        new(new Vector3(x, y, z), yaw, run, rise, width);

    public static EnemyPlacement Stand(float x, float z, float yaw, float range, float y = 0f) =>
        new(EnemyKind.Stand, new Vector3(x, y, z), yaw, range);

    public static EnemyPlacement Cover(float x, float z, float yaw, float range, float y = 0f) =>
        new(EnemyKind.Cover, new Vector3(x, y, z), yaw, range);

    public static EnemyPlacement Roller(float x, float z, float yaw, float range, float y = 0f) =>
        new(EnemyKind.Roller, new Vector3(x, y, z), yaw, range);

    public static EnemyPlacement Gunner(float x, float z, float yaw, float range, float y = 0f) =>
        new(EnemyKind.MountedGun, new Vector3(x, y, z), yaw, range);

    public static EnemyPlacement Turret(float x, float z, float yaw, float range, float y = 0f) =>
        new(EnemyKind.Turret, new Vector3(x, y, z), yaw, range);

    /// <summary>A patroller starting at its first waypoint; the waypoints are (x, z) pairs on ground <paramref name="y"/> high.</summary>
    public static EnemyPlacement Patrol(float range, float y, params Vector2[] round) =>
        new(EnemyKind.Patroller, new Vector3(round[0].X, y, round[0].Y), 0f, range, Array.ConvertAll(round, p => new Vector3(p.X, y, p.Y)));

    public static Vector2 At(float x, float z) => new(x, z);

    public static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    public static SpawnerPlacement Wave(Vector3 position, float wakeRange, int count, EnemyKind[] kinds, params Vector3[] points) =>
        new(position, points, count, kinds, wakeRange);

    public static LevelArea Area(string name, float x, float z, float y = 0f) => new(name, new Vector3(x, y, z));
}
