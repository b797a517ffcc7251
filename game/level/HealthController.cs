using Defuse.Fps.Damage;

namespace Defuse.Game.Level;

/// <summary>
/// Mirrors the player's health in the health bar and turns the player's death into a lost level. Death is
/// declared at a health of 1, not 0, and handled once; the loss itself is the level's <see cref="LevelOutcome"/>'s to
/// record. Once the level's outcome is decided the player can no longer be hurt, and a hit that still lands (a bullet
/// already in flight) loses nothing.
/// </summary>
public sealed class HealthController : Behaviour
{
    /// <summary>The player; carries the framework's damage handler for the player.</summary>
    public SceneObject player = null!;

    /// <summary>The health bar's fill image; the first child of this object when left empty.</summary>
    public SceneObject? filling;

    /// <summary>The gameplay screen that shows the loss; set by whoever builds the level.</summary>
    public GamePlayScript? screen;

    private PlayerDamageHandler? m_Player_health;

    private bool once;

    /// <summary>The player's death has been handled in this level.</summary>
    public bool DeathHandled => once;

    protected override void Start()
    {
        once = false;
        m_Player_health = player?.GetComponent<PlayerDamageHandler>();
        if (m_Player_health is null)
            Log.Warn($"{SceneObject.Name}: the player is missing or has no damage handler; the health bar stays still");
        if (filling is null && Transform.ChildCount > 0)
            filling = Transform.GetChild(0).SceneObject;
    }

    protected override void Update()
    {
        // Before the story popup is dismissed, during the puzzle and after death the player is switched off.
        if (m_Player_health is null || !player.ActiveInHierarchy)
            return;
        // Once the level is decided (won, or lost to the bomb going off) nothing can hurt the player any more.
        if (LevelOutcome.Current.IsDecided)
        {
            m_Player_health.Invulnerable = true;
            return;
        }
        var image = filling?.GetComponent<Image>();
        var health = m_Player_health.CurrentHealth;
        if (health > 1f)
        {
            if (image is not null)
                image.FillAmount = health / m_Player_health.MaxHealth;
            return;
        }
        if (once)
            return;
        once = true;
        if (image is not null)
            image.FillAmount = 0f;
        screen?.ZeroAlphaImage?.SetActive(true);
        if (screen?.canvas?.GetComponent<Canvas>() is { } canvas)
            canvas.Enabled = false;
        DisablePlayer();
        LevelFail();
    }

    public void DisablePlayer() => player.SetActive(false);

    /// <summary>Asks the gameplay screen for the failure outcome.</summary>
    public void LevelFail() => screen?.LevelFail(FailCause.Death);
}
