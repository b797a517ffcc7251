using System.Globalization;
using Defuse.Content.Interface;
using Defuse.Content.SceneBuilders;
using Defuse.Game.Level;
using Defuse.Game.Minigame;
using Defuse.Game.Scene;
using Defuse.Game.State;

namespace Defuse.Content.Minigame;

/// <summary>
/// The armable bomb of a mode-2 level: a briefcase with a hinged lid named "Briefcase Top", the zone around it
/// with its <see cref="PlayerTrigger"/> and prompt, and a <see cref="BombPositioning"/> that puts the case on
/// one of the level's spots. The object is tagged "Bomb", carries the damage handler that lets the player's fire destroy it,
/// and is built inactive: arming it activates it.
/// </summary>
public static class BriefcaseBomb
{
    public const float Health = 60f;

    /// <summary>Half the zone's width and depth around the case.</summary>
    public const float ZoneHalf = 1.8f;

    /// <summary>The prompt, with the key bound to "Interact" in place of {0} (F unless the player changed it).</summary>
    public const string Prompt = "BOMB  -  click the lid, or press {0} (A on a gamepad), to open it";

    /// <summary>The briefcase at one of <paramref name="spots"/>; opening it hands the level of <paramref name="screen"/> and <paramref name="setup"/> to the puzzle.</summary>
    public static SceneObject Build(Transform parent, Vector3[] spots, GamePlayScript? screen = null, Game_Controller? setup = null)
    {
        var bomb = new SceneObject("Bomb", parent) { Tag = Tags.Bomb };
        var caseRoot = new SceneObject("Briefcase", bomb.Transform) { Tag = Tags.Bomb };
        if (spots.Length > 0)
            caseRoot.Transform.LocalPosition = spots[0];
        bomb.AddComponent(new BombPositioning { bomb = caseRoot, positions = [.. spots] });

        var t = caseRoot.Transform;
        var body = Stage.Box("Case", t, new Vector3(0f, 0.09f, 0f), new Vector3(0.9f, 0.18f, 0.6f), Color.FromHex("#23262b"));
        body.SceneObject.Tag = Tags.Bomb;
        body.SceneObject.AddComponent(new BoxCollider { Size = Vector3.One });
        var health = caseRoot.AddComponent(new BriefcaseDamageHandler { MaxHealth = Health, CurrentHealth = Health });
        // Inside, seen once the lid is up: the lock's keypad and its red digits.
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                Stage.Box($"Key{row}{col}", t, new Vector3(0.12f + col * 0.08f, 0.185f, -0.1f + row * 0.08f), new Vector3(0.05f, 0.01f, 0.05f), Color.FromHex("#c9ccd1"));
        var digits = Stage.Box("TimerDigits", t, new Vector3(-0.2f, 0.186f, 0f), new Vector3(0.26f, 0.01f, 0.1f), Color.FromHex("#ff3322"));
        digits.Material.Lit = false;

        // Hinged at the back edge: turning it about x to -100 degrees swings the front up and over.
        var lid = new SceneObject(PlayerTrigger.LidName, t) { Tag = Tags.Bomb };
        lid.Transform.LocalPosition = new Vector3(0f, 0.19f, -0.3f);
        lid.AddComponent(new BoxCollider { Size = new Vector3(0.92f, 0.06f, 0.62f), Center = new Vector3(0f, 0.03f, 0.31f) });
        Stage.Box("Shell", lid.Transform, new Vector3(0f, 0.03f, 0.31f), new Vector3(0.92f, 0.06f, 0.62f), Color.FromHex("#2d3138"));
        Stage.Box("Rim", lid.Transform, new Vector3(0f, 0.005f, 0.31f), new Vector3(0.94f, 0.012f, 0.64f), Color.FromHex("#8a8f96"));
        Stage.Box("Handle", lid.Transform, new Vector3(0f, 0.0f, 0.65f), new Vector3(0.24f, 0.05f, 0.06f), Color.FromHex("#111214"));

        var (prompt, promptLabel) = PromptText(bomb.Transform);
        var zone = new SceneObject("Zone", t) { Layer = Physics.IgnoreRaysLayer };
        zone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(ZoneHalf * 2f, 2f, ZoneHalf * 2f) });
        health.Trigger = zone.AddComponent(new PlayerTrigger { briefcaseTop = lid, text = prompt, promptLabel = promptLabel, promptFormat = Prompt, screen = screen, setup = setup });

        bomb.SetActive(false);
        return bomb;
    }

    private static (SceneObject Box, Text Label) PromptText(Transform bomb)
    {
        var canvas = Ui.Canvas("BombPrompt", sortingOrder: 5);
        canvas.Transform.SetParent(bomb, keepWorldPose: false);
        var box = Ui.PanelBox("Prompt", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(860, 64));
        var label = Ui.Label(box.Transform, "Text", string.Format(CultureInfo.InvariantCulture, Prompt, "F"), 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 56), color: Ui.Accent, bold: true);
        box.SetActive(false);
        return (box, label);
    }
}
