/*
 * Builds the player without a level, attaches its body, switches it on over a plain floor and
 * checks how the two are joined. The materials, the weapon's muzzle and the log are read only
 * after thirty frames, when the player has had time to settle.
 */
using Defuse.Content.SceneBuilders;
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Fps.Weapons;
using Defuse.Game.Player;

namespace Defuse.Content.Tests.GamePlay;

public sealed class PlayerBodyTests
{
    [Fact]
    public void The_assembled_player_wears_its_body_and_fires_from_the_muzzle()
    {
        using var host = HeadlessHost.StartEmpty();
        var floor = new SceneObject("floor");
        // The box is 1 high and centred at -0.5, which puts its upper face at 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var rig = GamePlayScene.BuildPlayer();
        var player = rig.Player;
        // The body is attached before the player is switched on, so it is there from the first
        // active frame.
        PlayerBody.Attach(player);
        player.SetActive(true);
        host.Step(30);

        var body = player.GetComponentInChildren<vp_FPBodyAnimator1>()!;
        var hub = player.RequireComponent<PlayerEventHub>();
        Assert.Same(player.Transform, body.Transform.Parent);
        Assert.True(body.Enabled);
        Assert.Equal("Head", body.HeadBone!.SceneObject.Name);
        Assert.Same(player.GetComponentInChildren<FpsCamera>(), body.FPCamera);

        var invisible = body.InvisibleMaterial!;
        Assert.Equal((PlayerBody.InvisibleMaterialName, 0f, false, true), (invisible.Name, invisible.Color.A, invisible.Lit, invisible.IsTransparent));

        // Armed in first person: head and arms hidden, the rest of the body seen.
        Assert.Equal(2, hub.CurrentWeaponIndex.Get());
        var slots = new List<Material>();
        body.GetBodyMaterials(slots);
        Assert.Equal(body.FirstPersonMaterials, slots);
        Assert.Contains(slots, m => m.Name == "player_legs");
        // Material slots are matched by index: where the third person list has an arm or head
        // material, the first person list must hold the invisible one.
        Assert.All(body.ThirdPersonMaterials!.Select((m, i) => (m, i)).Where(x => x.m.Name.Contains("arm") || x.m.Name.Contains("head")),
            x => Assert.Same(invisible, slots[x.i]));

        var shooter = player.RequireComponent<WeaponHandler>().CurrentWeapon!.GetComponentInChildren<WeaponShooter>()!;
        Assert.Equal(shooter.ProjectileSpawnPoint!.Position, shooter.FirePosition);

        // A complaint that names the body animator fails the test even if the checks above pass.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("vp_FPBodyAnimator1", StringComparison.Ordinal));
    }
}
