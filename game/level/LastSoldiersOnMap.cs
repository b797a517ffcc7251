using Defuse.Fps.Damage;
using Defuse.Game.Enemies;
using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// Shows the level's last few soldiers on the map panel as red dots. The last soldiers of a level are often the ones
/// the player never met, standing in a far corner or at a wave's spawn point; once no more than
/// <see cref="RevealAt"/> are left, the hunt for them is a fight again instead of a search of every room. A wave that
/// still waits for the player to come near shows as a dot where it waits, since its soldiers are not there yet. The
/// dots sit on the plan (they turn with a rotating map) and follow the soldiers a few times a second.
/// </summary>
public sealed class LastSoldiersOnMap : Behaviour
{
    /// <summary>
    /// Soldiers left, at most, for the map to show them: three is few enough that the level is all but won (a seventh
    /// or less of any kill target), and enough to cover a wave's last soldiers standing together.
    /// </summary>
    public const int RevealAt = 3;

    /// <summary>Seconds between two looks at where the soldiers are: a dot need not move every frame.</summary>
    public const float Interval = 0.25f;

    /// <summary>The dots, at least <see cref="RevealAt"/> of them; anchored positions are measured from the plan's centre.</summary>
    public RectTransform[] dots = [];

    /// <summary>Map units per metre, as the player's dot uses.</summary>
    public float scale = 1f;

    private readonly List<SceneObject> _tagged = [];
    private readonly List<Vector3> _positions = [];
    private float _next;

    /// <summary>Whether the running level has few enough soldiers left for the map to show them.</summary>
    public static bool Revealing
    {
        get
        {
            var manager = GameManager.Instance;
            var left = manager.TotalEnemies - manager.EnemyCounter;
            return left is > 0 and <= RevealAt && !LevelOutcome.Current.IsDecided;
        }
    }

    /// <summary>Where the map shows the last soldiers: each live one, and each wave still waiting, into <paramref name="into"/>.</summary>
    public static void Positions(List<Vector3> into, List<SceneObject> scratch)
    {
        into.Clear();
        if (!Revealing)
            return;
        SceneObject.FindAllWithTag(Tags.Enemy, scratch);
        foreach (var soldier in scratch)
            if (Shows(soldier))
                into.Add(soldier.Transform.Position);
        scratch.Clear();
        foreach (var wave in EnemySpawner.Live)
            if (wave.Waiting)
                into.Add(wave.Transform.Position);
    }

    /// <summary>Whether <paramref name="soldier"/> is one the map shows: a live soldier of the level while it is revealing.</summary>
    public static bool Shows(SceneObject soldier) =>
        soldier.ActiveInHierarchy && soldier.CompareTag(Tags.Enemy) && soldier.GetComponent<DamageHandler>() is { IsDead: false };

    protected override void OnEnable() => _next = 0f;

    protected override void LateUpdate()
    {
        if (Time.GameTime < _next)
            return;
        _next = Time.GameTime + Interval;
        Positions(_positions, _tagged);
        var shown = Math.Min(_positions.Count, dots.Length);
        for (var i = 0; i < shown; i++)
        {
            dots[i].AnchoredPosition = new Vector2(_positions[i].X, _positions[i].Z) * scale;
            Show(dots[i], true);
        }
        for (var i = shown; i < dots.Length; i++)
            Show(dots[i], false);
    }

    private static void Show(RectTransform dot, bool on)
    {
        if (dot.SceneObject.ActiveSelf != on)
            dot.SceneObject.SetActive(on);
    }
}
