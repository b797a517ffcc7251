using Defuse.Content;
using Defuse.Content.Autoplay;
using Defuse.Content.Levels;
using Defuse.Engine.Replay;
using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>
/// Plays one run of the difficulty report headless: the level opened as level selection opens it, the story dismissed
/// with the player's key, then the scripted player of the run's profile, ticked before each frame of 1/60 s, until the
/// level is won or lost or the game time allowed runs out. The input is recorded, and a run not won is kept as a replay.
/// </summary>
public static class DifficultyRun
{
    public static readonly IReadOnlyList<AutoplayProfile> Profiles = [AutoplayProfile.Newcomer, AutoplayProfile.Regular, AutoplayProfile.Expert];

    private const float FrameTime = 1f / 60f;

    /// <summary>The mark written in the replays: the code that plays a level, as the desktop marks its own.</summary>
    public static string Build => ReplayShelf.BuildMark(typeof(GameScenes).Assembly, typeof(_PlayerPrefs).Assembly,
        typeof(DamageHandler).Assembly, typeof(Runtime).Assembly);

    public static AutoplayProfile? Profile(string name) => Profiles.FirstOrDefault(p => p.Name == name);

    /// <summary>Plays <paramref name="job"/> for at most <paramref name="minutes"/> of game time; keeps its replay in <paramref name="replays"/> unless won.</summary>
    public static DifficultyResult Play(DifficultyJob job, float minutes, string? replays)
    {
        if (Profile(job.Profile) is not { } profile)
            return new DifficultyResult { Job = job, Outcome = DifficultyOutcome.Error, Error = $"no profile named '{job.Profile}'" };
        ReplayRecorder? recorder = null;
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions
        {
            EchoErrors = false,
            Seed = job.Seed,
            FrameTime = FrameTime,
            InputBackend = s => recorder = new ReplayRecorder(s, job.Seed, Build),
        });
        var watch = Open(game, job);
        var autoplay = new Autoplay(game.Input, profile, job.Seed);
        var frames = (int)(minutes * 60f / FrameTime);
        var trace = Environment.GetEnvironmentVariable(TraceVariable) == "1";
        for (var frame = 0; frame < frames && !RunWatch.Over; frame++)
        {
            autoplay.Tick();
            game.Step();
            watch.Frame();
            if (trace && frame % 600 == 0)
                Trace(frame, autoplay);
        }
        var result = watch.Result();
        if (replays is null || recorder is null)
            return result;
        var path = Path.Combine(replays, job.FileName + ".replay");
        if (result.Won)
        {
            // The same run lost in an older report: its replay no longer shows this build's run.
            if (File.Exists(path))
                File.Delete(path);
            return result;
        }
        Directory.CreateDirectory(replays);
        ReplayFile.Write(path, recorder);
        return result with { Replay = path };
    }

    /// <summary>
    /// Plays a kept replay back headless, set up as its run was (the mode, level, profile and run come from the file's
    /// name), and gives the result it comes to: the same as the run's when the replay is faithful.
    /// </summary>
    public static DifficultyResult Replay(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (DifficultyJob.Parse(name) is not { } job)
            return new DifficultyResult { Job = new DifficultyJob(0, 0, "", 0), Outcome = DifficultyOutcome.Error, Error = $"'{name}' is not a run's name (m1-l2-newcomer-run3)" };
        if (ReplayFile.Read(path, Build, out var problem) is not { } data)
            return new DifficultyResult { Job = job, Outcome = DifficultyOutcome.Error, Error = problem };
        if (Profile(job.Profile) is not { } profile)
            return new DifficultyResult { Job = job, Outcome = DifficultyOutcome.Error, Error = $"no profile named '{job.Profile}'" };
        var playback = new ReplayPlayback(data);
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions
        {
            EchoErrors = false,
            Seed = data.Seed,
            FrameTime = FrameTime,
            InputBackend = _ => playback,
        });
        var watch = Open(game, job);
        // The bots draw from random numbers of their own, so the input alone plays the run again.
        while (!playback.Finished)
        {
            game.Step();
            watch.Frame();
        }
        return watch.Result() with { Replay = path };
    }

    /// <summary>The level opened as level selection opens it, its story dismissed with the key a player would press.</summary>
    private static RunWatch Open(HeadlessHost game, DifficultyJob job)
    {
        PlayerOptions.Current!.Change(PlayerOptions.Active with { Difficulty = job.Setting });
        LevelChoice.Pick(job.Mode, job.Level);
        Scenes.Load(job.Mode == 1 ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.Step();
        return new RunWatch(job);
    }

    /// <summary>Follows a run frame by frame from the story's dismissal: the player's hits, the last blow, the outcome.</summary>
    private sealed class RunWatch(DifficultyJob job)
    {
        private readonly float _start = Time.GameTime;
        private readonly PlayerDamageHandler? _player = Game_Controller.Static?.Player?.GetComponent<PlayerDamageHandler>();
        private float _lastHit = float.NegativeInfinity;
        private float? _firstHit;
        private (string Killer, float? Range) _blow = (Unknown, null);

        public static bool Over => GameManager.Instance.win || GameManager.Instance.gameover;

        public void Frame()
        {
            if (_player is null || _player.LastDamageTime == _lastHit)
                return;
            _lastHit = _player.LastDamageTime;
            _firstHit ??= _lastHit - _start;
            _blow = Blow(_player);
        }

        /// <summary>Whether the level was lost to the player's death, rather than to the bomb or the lock.</summary>
        private static bool Died => LevelOutcome.Current is { Result: LevelResult.Lost, Cause: FailCause.Death or FailCause.Unstated };

        public DifficultyResult Result()
        {
            var manager = GameManager.Instance;
            var outcome = manager.win ? DifficultyOutcome.Win : manager.gameover ? DifficultyOutcome.Loss : DifficultyOutcome.Timeout;
            return new DifficultyResult
            {
                Job = job,
                Outcome = outcome,
                Seconds = Time.GameTime - _start,
                Health = _player?.CurrentHealth ?? 0f,
                FirstHit = _firstHit,
                Killer = outcome != DifficultyOutcome.Loss ? null : Died ? _blow.Killer : LevelOutcome.Current.Result == LevelResult.Drawn ? "draw" : CauseName(LevelOutcome.Current.Cause),
                Range = outcome == DifficultyOutcome.Loss && Died ? _blow.Range : null,
                Kills = manager.EnemyCounter,
                TotalEnemies = manager.TotalEnemies,
            };
        }
    }

    /// <summary>Set to 1, a run writes to standard error every ten seconds where the bot is and what it is doing.</summary>
    public const string TraceVariable = "DEFUSE_DIFFICULTY_TRACE";

    /// <summary>How a trace line begins, for the report to pass it on from its workers.</summary>
    public const string TracePrefix = "trace ";

    private static void Trace(int frame, Autoplay autoplay)
    {
        var manager = GameManager.Instance;
        var player = Game_Controller.Static?.Player;
        var bot = autoplay.Bot;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{TracePrefix}{frame / 60} s: {manager.EnemyCounter}/{manager.TotalEnemies} kills, at {player?.Transform.Position}, "
            + $"stage {bot?.Stage}, target {bot?.Fighter.Target?.SceneObject.Name}, corner {bot?.Fighter.Corner}, walking {bot?.Fighter.Walking}"));
        foreach (var o in SceneObject.FindAllWithTag(Defuse.Game.State.Tags.Enemy))
            if (o.GetComponent<DamageHandler>() is { CurrentHealth: > 0f } h)
                Console.Error.WriteLine($"   enemy {o.Name} active {o.ActiveInHierarchy} at {o.Transform.Position}");

    }

    private const string Unknown = "unknown";

    private static string CauseName(FailCause cause) => cause switch
    {
        FailCause.WrongPattern => "lock: wrong pattern",
        FailCause.TimeOut => "lock: countdown",
        FailCause.BombDestroyed => "bomb shot apart",
        _ => cause.ToString(),
    };

    /// <summary>What dealt the player's last damage and from how far, read the frame it landed.</summary>
    private static (string Killer, float? Range) Blow(PlayerDamageHandler player)
    {
        if (player.LastDamage.Source is not { } source || source.SceneObject.IsDestroyed)
            return (Unknown, null);
        // The source may be the enemy or a part of it (its gun, its muzzle); anything else (the level's root, which
        // the enemies' shots named before they named their shooter) says nothing of who fired.
        for (var t = source; t is not null; t = t.Parent)
        {
            if (KindOf(t.SceneObject.Name) is { } kind)
                return (KindName(kind), Vector3.Distance(t.Position, player.Transform.Position));
        }
        return (Unknown, null);
    }

    /// <summary>
    /// The kind an enemy's object is named after: a placed soldier by its kind, a spawned one with "Spawned" before it,
    /// a turret as "Turret" (its shots name the post it stands on, "TurretPost").
    /// </summary>
    internal static EnemyKind? KindOf(string name)
    {
        const string spawned = "Spawned", post = "Post";
        if (name.StartsWith(spawned, StringComparison.Ordinal))
            name = name[spawned.Length..];
        if (name == nameof(EnemyKind.Turret) + post)
            return EnemyKind.Turret;
        return Enum.TryParse<EnemyKind>(name, ignoreCase: false, out var kind) && Enum.IsDefined(kind) ? kind : null;
    }

    internal static string KindName(EnemyKind kind) => kind switch
    {
        EnemyKind.Patroller => "patroller",
        EnemyKind.Stand => "rifleman",
        EnemyKind.MountedGun => "mounted gunner",
        EnemyKind.Cover => "cover shooter",
        EnemyKind.Roller => "roller",
        EnemyKind.Turret => "turret",
        _ => kind.ToString(),
    };
}
