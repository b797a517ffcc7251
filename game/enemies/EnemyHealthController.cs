using Defuse.Fps.Damage;

namespace Defuse.Game.Enemies;

/// <summary>Fills an enemy's health bar from its damage handler. At 1 or less it keeps its last fill, so a dying enemy's bar never empties.</summary>
public sealed class EnemyHealthController : Behaviour
{
    /// <summary>The bar's fill image.</summary>
    public SceneObject? filling;

    private DamageHandler? m_Enemy_health;
    private Image? _fill;

    public DamageHandler? Health => m_Enemy_health;

    protected override void Start()
    {
        m_Enemy_health = GetComponentInParent<DamageHandler>();
        _fill = filling?.GetComponent<Image>();
        if (m_Enemy_health is null || _fill is null)
            Log.Warn($"{SceneObject.Name}: a health bar needs a damage handler here or above and a fill image; it stays still");
    }

    protected override void Update()
    {
        if (m_Enemy_health is null || _fill is null)
            return;
        var health = m_Enemy_health.CurrentHealth;
        if (health > 1f)
            _fill.FillAmount = health / m_Enemy_health.MaxHealth;
    }
}
