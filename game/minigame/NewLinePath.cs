using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Game.Minigame;

/// <summary>
/// The pattern lock: chooses the level's pattern and shows its picture, records the points the claw reaches,
/// draws the line through them, and at the ninth point compares the recorded numbers with the pattern: a match
/// defuses the bomb and wins the level, anything else sets it off. Once the bomb has gone off (a wrong pattern or
/// the countdown's time-out) the lock takes nothing more.
/// </summary>
public sealed class NewLinePath : Behaviour
{
    public const int PointCount = 9;
    public const int PatternCount = 7;
    public const float WinDelay = 1.5f;
    public const float BlackOutDelay = 1f;
    public const float LoseDelay = 3f;

    /// <summary>The running puzzle; the countdown sets the bomb off through it.</summary>
    public static NewLinePath? Static => SceneServices.Current?.Find<NewLinePath>();

    /// <summary>The points reached, in order.</summary>
    public List<Transform> points = [];

    /// <summary>The number of each point reached, in order.</summary>
    public List<int> indexes = [];

    /// <summary>The patterns, each the numbers of the nine points in order: entry k−1 is pattern k.</summary>
    public List<List<int>> patternPoints = [];

    /// <summary>The pictures of the patterns: entry k−1 shows pattern k.</summary>
    public SceneObject[] patterns = [];

    public SceneObject? redLight;
    public SceneObject? greenLight;

    /// <summary>Carries the puzzle's interface canvas.</summary>
    public SceneObject? canvas;

    /// <summary>The countdown this lock releases at its start and holds at its ninth point.</summary>
    public TimeHandler? countdown;

    /// <summary>The root of the puzzle, closed when the bomb is defused.</summary>
    public SceneObject? miniGame;

    /// <summary>The gameplay screen that shows the outcome; none on a lock built on its own.</summary>
    public GamePlayScript? screen;

    private List<int> pattern = [];
    private LineRenderer? lineRenderer;
    private Vector3[] positionsOfPoints = [];
    private readonly float width = 0.05f;
    private readonly bool useCurve = false;
    private bool once;

    private AnimationCurve? _widthCurve;
    private readonly List<LineRendererCollision> _targets = [];
    private bool _chooserElsewhere;
    private bool _locked;

    // The points a claw's move passes, ordered along the move; kept to avoid a list per frame.
    private readonly (float At, LineRendererCollision Point)[] _passed = new (float, LineRendererCollision)[PointCount * 2];

    /// <summary>The pattern the lock waits for.</summary>
    public IReadOnlyList<int> Target => pattern;

    /// <summary>The bomb has gone off (wrong pattern or time-out): no point counts any more and no win can follow.</summary>
    public bool Locked => _locked;

    /// <summary>The check at the ninth point has been made.</summary>
    public bool Checked => once;

    /// <summary>Points may still be joined: the check is not made and the bomb has not gone off.</summary>
    public bool Accepting => !once && !_locked && GameManager.Instance.lineCounter < PointCount;

    /// <summary>The points of this lock, as they registered.</summary>
    public IReadOnlyList<LineRendererCollision> Targets => _targets;

    protected override void Start()
    {
        SceneServices.Of(this).Put(this);
        Input.CursorLock = CursorLockMode.None;
        Input.CursorVisible = true;
        lineRenderer = GetComponent<LineRenderer>();
        _widthCurve = new AnimationCurve(new Keyframe(0f, useCurve ? 0f : 1f), new Keyframe(1f, 1f));
        UpdateLine();
        SetCanvas(canvas, true);
        if (countdown is not null)
        {
            countdown.startTime = false;
            countdown.TimerSound()?.Play();
        }
        // A RandomPattern component, where there is one, makes the only choice, so one picture shows and it is the target.
        if (_chooserElsewhere)
            return;
        // A level started without level selection stores no level and plays level 1, so it takes level 1's pattern.
        var stored = _PlayerPrefs.GetCurrentLevelNumberM2();
        GameManager.Instance.patternIndex = stored == 0 ? 1 : stored;
        RandomPattern();
    }

    /// <summary>Shows the picture of pattern <see cref="GameManager.patternIndex"/> (and no other) and makes it the target.</summary>
    public void RandomPattern()
    {
        var gm = GameManager.Instance;
        if (gm.patternIndex is < 1 or > PatternCount)
        {
            var fixedIndex = Math.Clamp(gm.patternIndex, 1, PatternCount);
            Log.Warn($"{SceneObject.Name}: pattern {gm.patternIndex} does not exist; pattern {fixedIndex} is used");
            gm.patternIndex = fixedIndex;
        }
        for (var i = 0; i < patterns.Length; i++)
            patterns[i]?.SetActive(i == gm.patternIndex - 1);
        if (gm.patternIndex > patternPoints.Count)
        {
            // Nothing can be traced to match a pattern that was never given, so the lock can only go off.
            Log.Warn($"{SceneObject.Name}: pattern {gm.patternIndex} has no points; no tracing can match it");
            pattern = [];
            return;
        }
        pattern = patternPoints[gm.patternIndex - 1];
    }

    public void AddNewPoint(Transform point)
    {
        points.Add(point);
        UpdateLine();
    }

    public void AddNewIndex(int index) => indexes.Add(index);

    /// <summary>Gives the polyline the world positions of the points reached, in order.</summary>
    public void UpdateLine()
    {
        if (positionsOfPoints.Length != points.Count)
            positionsOfPoints = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++)
            positionsOfPoints[i] = points[i].Position;
        if (lineRenderer is null)
            return;
        lineRenderer.UseWorldSpace = true;
        lineRenderer.PositionCount = positionsOfPoints.Length;
        lineRenderer.SetPositions(positionsOfPoints);
    }

    protected override void Update()
    {
        if (lineRenderer is not null)
        {
            lineRenderer.WidthCurve = _widthCurve;
            lineRenderer.WidthMultiplier = width;
        }
        var gm = GameManager.Instance;
        if (gm.lineCounter != PointCount || once || _locked)
            return;
        once = true;
        var match = DoListsMatch(indexes, pattern);
        StopCountdown();
        SetCanvas(canvas, false);
        // The lock shows its answer either way; the level's outcome is decided only if nothing decided it before.
        var outcome = LevelOutcome.Current;
        if (match)
        {
            greenLight?.SetActive(true);
            if (outcome.Win())
                Invoke(GameWin, WinDelay);
            return;
        }
        redLight?.SetActive(true);
        if (!outcome.Lose(FailCause.WrongPattern))
            return;
        Invoke(BlackOut, BlackOutDelay);
        Invoke(GameLose, LoseDelay);
    }

    /// <summary>Lists of different length never match; otherwise every position is compared. Nothing is remembered between calls.</summary>
    public static bool DoListsMatch(IReadOnlyList<int> list1, IReadOnlyList<int> list2)
    {
        if (list1.Count != list2.Count)
            return false;
        for (var i = 0; i < list1.Count; i++)
            if (list1[i] != list2[i])
                return false;
        return true;
    }

    /// <summary>The bomb is defused: the puzzle closes and the level is won, unless it has already ended.</summary>
    public void GameWin()
    {
        if (LevelOutcome.Current.IsLost || _locked)
            return;
        miniGame?.SetActive(false);
        screen?.LevelWin();
    }

    /// <summary>The bomb goes off: the interface comes back over a dark screen with the explosion's sound.</summary>
    public void BlackOut()
    {
        _locked = true;
        // The lock's own controls and its 00:00 have nothing more to offer; left up, they hung over the dark screen.
        SetCanvas(canvas, false);
        SetCanvas(screen?.canvas, true);
        GetComponent<AudioSource>()?.Play();
        screen?.dummyFadeImage?.SetActive(true);
    }

    /// <summary>The puzzle closes and the level is lost, unless it has already ended.</summary>
    public void GameLose() => screen?.CloseLostLevel(FailCause.WrongPattern);

    /// <summary>
    /// Starts the drawing again from nothing: no points, no numbers, every point open and untinted, the line not
    /// started and the claw home. A decided lock (the check made, or the bomb gone off) keeps its outcome.
    /// </summary>
    public void ResetPattern()
    {
        if (once || _locked)
            return;
        var gm = GameManager.Instance;
        gm.lineCounter = 0;
        gm.isLineStart = false;
        once = false;
        points.Clear();
        indexes.Clear();
        foreach (var target in _targets)
            target.Reopen();
        UpdateLine();
    }

    /// <summary>
    /// Records, in order along the move, every open point that a claw moving from <paramref name="from"/> to
    /// <paramref name="to"/> (world positions) passes within <paramref name="reach"/> of the point's edge, so a
    /// fast drag cannot jump over a point between two physics steps.
    /// </summary>
    public void Sweep(SceneObject claw, Vector3 from, Vector3 to, float reach)
    {
        if (!Accepting || !GameManager.Instance.isLineStart)
            return;
        var count = 0;
        var move = to - from;
        var lengthSquared = move.LengthSquared();
        foreach (var target in _targets)
        {
            if (!target.IsOpen)
                continue;
            var centre = target.Transform.Position;
            var at = lengthSquared < 1e-12f ? 1f : Math.Clamp(Vector3.Dot(centre - from, move) / lengthSquared, 0f, 1f);
            var closest = from + move * at;
            var radius = target.Radius + reach;
            if (Vector3.DistanceSquared(closest, centre) <= radius * radius && count < _passed.Length)
                _passed[count++] = (at, target);
        }
        // Insertion sort: at most nine entries, and no delegate or array made.
        for (var i = 1; i < count; i++)
        {
            var item = _passed[i];
            var j = i - 1;
            while (j >= 0 && _passed[j].At > item.At)
            {
                _passed[j + 1] = _passed[j];
                j--;
            }
            _passed[j + 1] = item;
        }
        for (var i = 0; i < count; i++)
        {
            _passed[i].Point.Reach(claw);
            _passed[i] = default;
        }
    }

    internal void Register(LineRendererCollision point)
    {
        if (!_targets.Contains(point))
            _targets.Add(point);
    }

    internal void LeaveChoiceTo() => _chooserElsewhere = true;

    private void StopCountdown()
    {
        if (countdown is null)
            return;
        countdown.startTime = true;
        countdown.TimerSound()?.Stop();
    }

    private static void SetCanvas(SceneObject? o, bool enabled)
    {
        if (o?.GetComponent<Canvas>() is { } c)
            c.Enabled = enabled;
    }
}
