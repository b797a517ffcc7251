namespace Defuse.Game.Services;

/// <summary>Where a <see cref="RewardedVideo"/> sits; only chooses the text logged for a reward.</summary>
public enum ActiveScene
{
    MainMenu = 0,
    Selection = 1,
    Level = 2,
    Gameplay = 3,
}
