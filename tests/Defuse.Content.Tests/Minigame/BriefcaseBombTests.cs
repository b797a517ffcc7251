/*
 * Builds the briefcase bomb and its message panel in an empty headless scene and checks their
 * parts. Both builders return inactive objects, so the lookups before activation pass
 * includeInactive to reach the children. Only the first test goes on to activate what it built and
 * step the host, which it must do before it compares the bomb's position with the given spots.
 */
using Defuse.Content.Minigame;
using Defuse.Fps.Damage;
using Defuse.Game.Minigame;
using Defuse.Game.Scene;

namespace Defuse.Content.Tests.Minigame;

public sealed class BriefcaseBombTests
{
    [Fact]
    public void The_bomb_is_built_inactive_tagged_with_its_lid_zone_prompt_and_spots()
    {
        using var host = HeadlessHost.StartEmpty();
        Vector3[] spots = [new(1f, 0f, 2f), new(-3f, 0f, 4f)];
        var bomb = BriefcaseBomb.Build(new SceneObject("Level").Transform, spots);
        Assert.False(bomb.ActiveSelf);
        Assert.Equal("Bomb", bomb.Tag);
        var trigger = Assert.Single(bomb.GetComponentsInChildren<PlayerTrigger>(includeInactive: true));
        Assert.Equal(PlayerTrigger.LidName, trigger.briefcaseTop!.Name);
        Assert.NotNull(trigger.briefcaseTop.GetComponent<BoxCollider>());
        Assert.False(trigger.text!.ActiveSelf);
        Assert.Contains("F", trigger.text.GetComponentInChildren<Text>(includeInactive: true)!.Value, StringComparison.Ordinal);
        Assert.Equal(spots, bomb.GetComponent<BombPositioning>()!.positions);
        Assert.Equal("Bomb", bomb.GetComponentInChildren<DamageHandler>(includeInactive: true)!.SceneObject.Tag);

        // The assertion accepts either spot, so it holds whichever one is picked.
        bomb.SetActive(true);
        host.Step(2);
        Assert.Contains(bomb.GetComponent<BombPositioning>()!.bomb!.Transform.LocalPosition, spots);
    }

    [Fact]
    public void The_message_is_built_inactive_and_takes_a_new_text()
    {
        using var host = HeadlessHost.StartEmpty();
        var hud = Interface.Ui.Canvas("Hud");
        var message = BombMessage.Build(hud.Transform);
        Assert.False(message.ActiveSelf);
        // The text is set while the panel is still inactive, so storing it must not depend on the
        // panel being shown first.
        BombMessage.SetText(message, "Look behind the crates");
        Assert.Contains(message.GetComponentsInChildren<Text>(includeInactive: true), t => t.Value == "Look behind the crates");
    }
}
