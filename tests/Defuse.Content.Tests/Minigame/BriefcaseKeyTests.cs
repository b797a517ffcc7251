/*
 * Rebinds interacting from F to G on an armed mode-2 level, stands the player by the briefcase and
 * checks that both the prompt and the lid follow the new key.
 */
using Defuse.Fps.Controller;
using Defuse.Fps.Input;
using Defuse.Game.Level;
using Defuse.Game.Minigame;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Minigame;

/// <summary>The key that opens the briefcase is the one the player bound to interacting.</summary>
public sealed class BriefcaseKeyTests
{
    [Fact]
    public void A_rebound_interact_key_opens_the_lid_and_the_prompt_names_it()
    {
        using var game = LockLevel.Armed();
        var options = PlayerOptions.Current!;
        options.Change(PlayerOptions.Active with
        {
            Bindings = new Dictionary<string, string[]> { [InputNames.Interact] = [InputRebinding.Format(InputSource.Of(Key.G))] },
        });
        game.Step();
        // One unit from the case is close enough for its trigger to show the prompt; the steps
        // after it let the trigger notice the player.
        Player().GetComponent<FpsController>()!.SetPosition(LockLevel.Briefcase().Transform.Position + new Vector3(1f, 0f, 0f));
        game.Step(5);
        var trigger = SceneObject.FindComponent<PlayerTrigger>()!;
        Assert.Contains("press G", trigger.promptLabel!.Value, StringComparison.Ordinal);

        // The old key goes first, while the lid is still closed; after G had opened it, an F that
        // still worked would go unnoticed.
        game.Input.Tap(Key.F);
        game.Step(3);
        Assert.False(trigger.Opened, "F opened the lid though interacting is bound to G");
        game.Input.Tap(Key.G);
        game.Step(3);
        Assert.True(trigger.Opened);
    }

    private static SceneObject Player() => Game_Controller.Static!.Player!;
}
