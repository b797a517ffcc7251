using Defuse.Game.State;

namespace Defuse.Game.Enemies;

/// <summary>
/// Brings enemies into a level: while fewer than <see cref="enemyCount"/> enemies carrying <see cref="CountTag"/> are
/// about, it copies a random template of <see cref="Objectman"/> at a random point of <see cref="spawnPositions"/>,
/// at most one every <see cref="timeSpawn"/> seconds and never twice running at the same point. It counts enemies
/// (a tagged object whose parent is not tagged alike), not their tagged parts. With <see cref="maxSpawns"/> set it
/// makes exactly that many copies in all, waiting for the count to drop when it has to, and then stops; without it
/// it stops for good the first time it finds the count reached. It wakes once the player comes within
/// <see cref="WakeRange"/> of it (0: at once).
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    /// <summary>The spawner is working; cleared for good when it is done. The behaviour's own switch is left alone.</summary>
    public bool Spawning = true;

    /// <summary>The enemy templates.</summary>
    public List<Prefab> Objectman = [];

    /// <summary>The spawn points (position and rotation).</summary>
    public List<Transform> spawnPositions = [];

    /// <summary>Seconds between two copies.</summary>
    public float timeSpawn = 3f;

    /// <summary>The number of enemies to keep about.</summary>
    public int enemyCount = 10;

    /// <summary>The tag that is counted and given to each copy; the spawner object's own tag is left alone.</summary>
    public string CountTag = Tags.Enemy;

    /// <summary>Copies to make in all; 0 for no cap.</summary>
    public int maxSpawns;

    /// <summary>The player must come this close before the first copy; 0 starts at once.</summary>
    public float WakeRange;

    private static readonly List<SceneObject> Tagged = [];

    private float timetemp;
    private int indexSpawn;
    private int indexPosition;
    private int _lastPosition = -1;
    private bool _awake;
    private bool _spawnedOnce;
    private int _spawned;

    /// <summary>Copies made so far.</summary>
    public int Spawned => _spawned;

    /// <summary>Whether the wave still waits for the player to come near before its first copy.</summary>
    public bool Waiting => Spawning && !_awake && WakeRange > 0f;

    /// <summary>The spawners of the scene being played, enabled ones only, for the map to show waves still to come.</summary>
    public static IReadOnlyList<EnemySpawner> Live => SceneRoster.Current<EnemySpawner>();

    protected override void OnEnable() => SceneRoster.Join(this);

    protected override void OnDisable() => SceneRoster.Leave(this);

    protected override void Start()
    {
        indexSpawn = Objectman.Count > 0 ? Rng.Range(0, Objectman.Count) : 0;
        indexPosition = spawnPositions.Count > 0 ? Rng.Range(0, spawnPositions.Count) : 0;
        timetemp = Time.GameTime;
    }

    protected override void Update()
    {
        if (!Spawning)
            return;
        if (Objectman.Count == 0 || spawnPositions.Count == 0)
        {
            Log.Warn($"{SceneObject.Name}: a spawner needs templates and spawn points; it has {Objectman.Count} and {spawnPositions.Count}, so it does nothing");
            Spawning = false;
            return;
        }
        if (!_awake)
        {
            if (!PlayerNear())
                return;
            _awake = true;
        }
        if (_spawnedOnce && Time.GameTime < timetemp + timeSpawn)
            return;

        if (enemyCount > CountEnemies())
        {
            timetemp = Time.GameTime;
            _spawnedOnce = true;
            SpawnOne();
            if (maxSpawns > 0 && _spawned >= maxSpawns)
                Spawning = false;
        }
        else if (maxSpawns <= 0)
        {
            Spawning = false;
        }
    }

    /// <summary>Live enemies carrying the tag: tagged objects whose parent does not carry it too.</summary>
    public int CountEnemies()
    {
        SceneObject.FindAllWithTag(CountTag, Tagged);
        var n = 0;
        for (var i = 0; i < Tagged.Count; i++)
            if (Tagged[i].Transform.Parent is not { } parent || parent.SceneObject.Tag != CountTag)
                n++;
        Tagged.Clear();
        return n;
    }

    private void SpawnOne()
    {
        var template = Objectman[Math.Clamp(indexSpawn, 0, Objectman.Count - 1)];
        var point = spawnPositions[Math.Clamp(indexPosition, 0, spawnPositions.Count - 1)];
        if (template is not null && point is not null)
        {
            var copy = SceneObject.Instantiate(template, point.Position, point.Rotation, Transform.Parent);
            copy.Tag = CountTag;
            _spawned++;
        }
        _lastPosition = indexPosition;
        indexSpawn = Rng.Range(0, Objectman.Count);
        indexPosition = Rng.Range(0, spawnPositions.Count);
        // Two copies in a row at one point would stand inside each other.
        if (spawnPositions.Count > 1 && indexPosition == _lastPosition)
            indexPosition = (indexPosition + 1 + Rng.Range(0, spawnPositions.Count - 1)) % spawnPositions.Count;
    }

    private bool PlayerNear()
    {
        if (WakeRange <= 0f)
            return true;
        var player = EnemyParts.Player ?? SceneObject.FindWithTag(Tags.Player);
        return EnemyParts.IsLive(player) && Vector3.Distance(player!.Transform.Position, Transform.Position) <= WakeRange;
    }
}
