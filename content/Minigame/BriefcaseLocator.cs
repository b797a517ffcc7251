using Defuse.Content.Levels;

namespace Defuse.Content.Minigame;

/// <summary>
/// Tells the player where the armed briefcase lies: once the bomb is active and the case is on its spot, the
/// bomb's message names the spot's area and the map panel shows that spot's marker. Runs once per arming.
/// </summary>
public sealed class BriefcaseLocator : Behaviour
{
    /// <summary>The case that the bomb's positioning moves onto a spot.</summary>
    public SceneObject? Briefcase { get; set; }

    /// <summary>The spots the case may lie on, named after their areas.</summary>
    public LevelArea[] Spots { get; set; } = [];

    /// <summary>The bomb's message.</summary>
    public SceneObject? MessageObject { get; set; }

    /// <summary>The map's marker of each spot, inactive until its spot is chosen.</summary>
    public SceneObject?[] Markers { get; set; } = [];

    /// <summary>The spot the case lies on, or -1 before the bomb is armed.</summary>
    public int Chosen { get; private set; } = -1;

    public static string Message(string area) => $"The bomb is armed: the briefcase is in the {area.ToUpperInvariant()}";

    // After every Start of the frame: the positioning has put the case on its spot by then.
    protected override void LateUpdate()
    {
        if (Briefcase is null || Spots.Length == 0)
        {
            Enabled = false;
            return;
        }
        var at = Briefcase.Transform.LocalPosition;
        var chosen = 0;
        for (var i = 1; i < Spots.Length; i++)
            if (Vector3.DistanceSquared(Spots[i].Point, at) < Vector3.DistanceSquared(Spots[chosen].Point, at))
                chosen = i;
        Chosen = chosen;
        if (MessageObject is not null)
            BombMessage.SetText(MessageObject, Message(Spots[chosen].Name));
        for (var i = 0; i < Markers.Length; i++)
            Markers[i]?.SetActive(i == chosen);
        Enabled = false;
    }
}
