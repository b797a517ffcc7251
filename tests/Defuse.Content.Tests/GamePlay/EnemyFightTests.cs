/*
 * Plays one whole fight in a loaded level, from the soldier noticing the player to its death being
 * counted. The test removes the room's turrets, searches for an open spot, builds the soldier
 * there and waits for the player to be hurt, and only then shoots back. Each wait has a limit in
 * seconds, so a fight that stalls fails with a message. The spot search and the aiming both
 * measure from the player's eye camera.
 */
using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Game.State;
using Defuse.Fps.Damage;
using Defuse.Fps.View;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>A soldier in a level, fought the way the window fights it: it comes for the player, and the player's weapon brings it down.</summary>
public sealed class EnemyFightTests
{
    [Fact]
    public void A_placed_soldier_spots_chases_and_hurts_the_player_and_the_players_shots_kill_it_for_one_on_the_counter()
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        _PlayerPrefs.SetLevelNumber(7);
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.Step(2);
        var setup = Game_Controller.Static!;
        var player = setup.Player!;
        var health = player.GetComponent<PlayerDamageHandler>()!;
        // The room's own turret would hurt the player too; this fight is the soldier's alone.
        foreach (var turret in SceneObject.FindAllWithTag(SimpleTurret.TiltingTag))
            SceneObject.Destroy(turret);
        game.StepSeconds(1.6f);

        // A spot 12 m off in the open, in plain view of the player's eyes.
        var eye = setup.mainCamera!.Transform;
        var level = setup.LPlay[0].Transform;
        Vector3? spot = null;
        // Twenty-four steps of 15 degrees go once round the player, starting at -Z; step 6, for
        // example, points along +X. The search ends at the first spot that passes, and spot stays
        // null if none does.
        for (var a = 0; a < 24 && spot is null; a++)
        {
            var angle = a * MathF.PI / 12f;
            var feet = player.Transform.Position + new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle)) * 12f;
            var chest = feet + new Vector3(0f, 1.3f, 0f);
            var toChest = chest - eye.Position;
            // The ray is cut off at the chest, so a wall behind the spot does not count as
            // blocking the view.
            var clear = !Physics.Raycast(eye.Position, Vector3.Normalize(toChest), out _, toChest.Length());
            // Looking down from the chest must find ground near height 0. That rejects the top of
            // a crate as well as a place with no floor below.
            var floored = Physics.Raycast(chest, -MathUtil.WorldUp, out var ground, 2f) && ground.Point.Y < 0.1f;
            if (clear && floored)
                spot = feet;
        }
        Assert.True(spot is not null, "no open spot in view of the start");
        // The soldier becomes a child of the level, so the spot found in world space is converted
        // to the level's own space first.
        var soldier = EnemyTemplates.Build(new EnemyPlacement(EnemyKind.Patroller, level.InverseTransformPoint(spot!.Value), 0f, 16f), level);
        var start = soldier.Transform.Position;

        // It spots the player, comes closer and hurts.
        Assert.True(game.RunUntil(() => health.CurrentHealth < health.MaxHealth, 20f), "the soldier never hurt the player");
        Assert.True(Vector3.Distance(soldier.Transform.Position, start) > 1f, "the soldier never moved toward the player");
        // The soldier was built 12 away. Being nearer than 11 shows that it closed in, where the
        // check above only shows that it moved.
        Assert.True(Vector3.Distance(soldier.Transform.Position, player.Transform.Position) < 11f);

        // The player turns on it and holds the trigger.
        game.Input.MovePointer(new Vector2(640, 300));
        game.Step();
        game.Input.Click(new Vector2(640, 300));
        game.Step(2);
        var camera = SceneObject.FindComponent<FpsCamera>()!;
        // Single fails unless exactly one shooter is found under the player, so the shot count in
        // the message below belongs to the weapon in use.
        var shooter = player.GetComponentsInChildren<WeaponShooter>().Single();
        // Points the camera from the eye at a spot 1.1 above the soldier's feet. The position is
        // read afresh on each call to follow a moving soldier, and both angles are negated to suit
        // SetRotation.
        void Aim()
        {
            var toChest = soldier.Transform.Position + new Vector3(0f, 1.1f, 0f) - eye.Position;
            var e = MathUtil.ToEuler(MathUtil.LookRotation(toChest));
            camera.SetRotation(-MathUtil.WrapAngle(e.X), -MathUtil.WrapAngle(e.Y));
        }
        // The camera is turned and given two frames before the trigger goes down, so the first
        // shot already flies toward the soldier.
        Aim();
        game.Step(2);
        game.Input.PointerDown();
        Assert.True(game.RunUntil(() =>
        {
            // This test has to come before Aim, which reads the soldier's transform and must not
            // run once the soldier is destroyed.
            if (soldier.IsDestroyed)
                return true;
            Aim();
            return false;
        }, 10f), $"the soldier stood {shooter.ShotsFired} shots");
        game.Input.PointerUp();
        game.Step(2);

        // Many shots and several body parts may be involved, yet one soldier must count as one
        // kill.
        Assert.Equal(1, GameManager.Instance.EnemyCounter);
        Assert.Equal("1 / 19", SceneObject.Find("EnemyCounter")!.GetComponent<Text>()!.Value);
        Assert.NotNull(SceneObject.Find("FallenBody"));
        Assert.True(player.ActiveSelf, "the fight was lost");
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
