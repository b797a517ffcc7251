using Defuse.Fps.Damage;
using Defuse.Fps.View;
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Tests.Weapons;

public class WeaponShooterTests
{
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    [Theory]
    [InlineData(10f)]
    [InlineData(14f)]
    [InlineData(7.5f)]
    public void HeldAutomaticFiresAtItsRate(float rate)
    {
        var def = WeaponTable.Rifle with { FireRate = rate, ClipSize = 200 };
        using var rig = new PlayerRig(def);
        rig.WaitReady();

        var shots = rig.Hold(2f);

        // The first shot leaves at the press, then one every interval: two seconds hold 2 × rate of them, give or take the last frame.
        Assert.InRange(shots, (int)(2f * rate), (int)(2f * rate) + 1);
        Assert.Equal(200 - shots, rig.Inventory.GetClip(1));
    }

    [Fact]
    public void SemiAutomaticNeedsANewPressAndStillKeepsItsRate()
    {
        using var rig = new PlayerRig(WeaponTable.Pistol);
        rig.WaitReady();

        Assert.Equal(1, rig.Hold(1f));

        // Pressing every other frame for a second is far faster than 4 shots a second allow.
        var before = rig.ShotsFired;
        for (var frame = 0; frame < 30; frame++)
        {
            rig.Hub.Attack.TryStart();
            rig.Host.Step();
            rig.Hub.Attack.TryStop();
            rig.Host.Step();
        }
        Assert.InRange(rig.ShotsFired - before, 4, 5);
    }

    [Fact]
    public void ShotgunFiresItsPelletsWithinTheSpread()
    {
        using var rig = new PlayerRig(WeaponTable.Shotgun);
        var target = PlayerRig.Target(new Vector3(0f, 1.6f, -10f), new Vector3(6f, 6f, 0.2f), health: 1000f);
        rig.WaitReady();

        rig.Hold(0.05f);

        var hits = rig.Hits();
        Assert.Equal(WeaponTable.Shotgun.ProjectilesPerShot, hits.Count);
        Assert.Equal(1000f - WeaponTable.Shotgun.Damage * WeaponTable.Shotgun.ProjectilesPerShot, target.CurrentHealth, 3);
        var points = new HashSet<Vector3>();
        foreach (var b in hits)
        {
            var point = b.Hit!.Value.Hit.Point;
            Assert.True(MathUtil.Angle(point - Eye, -Vector3.UnitZ) <= WeaponTable.Shotgun.Spread + 0.01f);
            points.Add(point);
        }
        Assert.True(points.Count > 1, "the pellets all struck one point");
    }

    [Fact]
    public void AnEmptyClipClicksOncePerPressAndReloadsWhenThereIsAmmo()
    {
        var def = WeaponTable.Rifle with { ClipSize = 3, FireRate = 20f };
        using var rig = new PlayerRig(def);
        var shooter = rig.Shooters[0];
        rig.WaitReady();

        // Held down, the automatic empties its clip and then clicks once, not at its fire rate.
        rig.Hold(1f);
        Assert.Equal(3, shooter.ShotsFired);
        Assert.Equal(0, rig.Inventory.GetClip(1));
        Assert.Equal(1, shooter.DryFires);
        Assert.False(rig.Hub.Reload.Active);

        rig.Hold(0.1f);
        Assert.Equal(2, shooter.DryFires);

        // With ammunition in the inventory, the click starts a reload instead of a shot.
        rig.Inventory.AddUnits(WeaponTable.Bullets, 10);
        rig.Hub.Attack.TryStart();
        rig.Host.Step();
        Assert.True(rig.Hub.Reload.Active);
        Assert.Equal(3, shooter.ShotsFired);

        // Still held when the reload ends, it fires again.
        rig.Host.StepSeconds(def.ReloadSeconds + 0.1f);
        Assert.Equal(6, shooter.ShotsFired);
        Assert.Equal(7, rig.Inventory.GetUnitCount(WeaponTable.Bullets));
    }

    [Fact]
    public void BulletsDamageTheHandlerAboveTheColliderAndPassThroughTheShooter()
    {
        using var rig = new PlayerRig(WeaponTable.Pistol with { Spread = 0f });
        // A collider of the player's own, in front of the camera, must not stop the player's bullets.
        var shield = new SceneObject("Shield", rig.Root.Transform);
        shield.Transform.LocalPosition = new Vector3(0f, 1.6f, -1f);
        shield.AddComponent<BoxCollider>();
        var enemy = new SceneObject("Enemy");
        enemy.Transform.Position = new Vector3(0f, 0f, -8f);
        var handler = enemy.AddComponent<DamageHandler>();
        var chest = new SceneObject("Chest", enemy.Transform);
        chest.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        chest.AddComponent<BoxCollider>();
        rig.WaitReady();

        rig.Hold(0.05f);

        Assert.Equal(100f - WeaponTable.Pistol.Damage, handler.CurrentHealth, 3);
        var bullet = Assert.Single(rig.Hits());
        Assert.Equal(chest, bullet.Hit!.Value.HitObject);
        Assert.Equal(rig.Root, bullet.Source);
        Assert.Equal(rig.Root.Transform, handler.LastDamage.Source);
    }

    [Theory]
    [InlineData("Rifle")]
    [InlineData("SMG")]
    [InlineData("MachineGun")]
    public void HoldingFireClimbsALittleAndTheAimSettlesBackAfterTheBurst(string type)
    {
        var def = WeaponTable.ByType(type)! with { ClipSize = 500 };
        using var rig = new PlayerRig(def);
        var view = rig.Camera.SceneObject.AddComponent<FpsCamera>();
        view.SetRotation(10f, 30f);
        rig.WaitReady();

        rig.Hub.Attack.TryStart();
        rig.Host.StepSeconds(3f);
        var climbed = 10f - view.RenderedPitch;
        rig.Hub.Attack.TryStop();
        Assert.True(rig.ShotsFired > 20, $"only {rig.ShotsFired} shots");
        // The kick is felt while firing, but a whole burst does not add up to the ceiling.
        Assert.InRange(climbed, def.Recoil * 0.5f, 6f);

        rig.Host.StepSeconds(1f);
        Assert.Equal(10f, view.RenderedPitch, 1);
        Assert.Equal(10f, view.Pitch, 3);
        Assert.InRange(view.Yaw, 20f, 40f);
    }

    [Fact]
    public void AShotFlashesPlaysItsSoundAndKicksTheViewWhenTheCameraPublishesIt()
    {
        var bang = new AudioClip("bang", new float[22050], 44100);
        using var rig = new PlayerRig(WeaponTable.Pistol with { Sound = bang });
        var look = new Vector2(0f, 90f);
        rig.Hub.Rotation.Provide(this, () => look, v => look = v);
        rig.WaitReady();

        rig.Hold(0.02f);

        Assert.Equal(-WeaponTable.Pistol.Recoil, look.X, 3);
        Assert.InRange(look.Y, 90f - WeaponTable.Pistol.Recoil, 90f + WeaponTable.Pistol.Recoil);
        Assert.True(rig.Weapons[0].GetComponent<AudioSource>() is { IsPlaying: true });
        var flash = rig.Weapons[0].Transform.Find("MuzzleFlash");
        Assert.NotNull(flash);
        rig.Host.StepSeconds(0.1f);
        // Gone from the muzzle, back in the pool for the next shot.
        Assert.False(flash.SceneObject.ActiveInHierarchy);
        Assert.Null(rig.Weapons[0].Transform.Find("MuzzleFlash"));
    }

    [Fact]
    public void BulletsStartAtAFirePositionSetThisFrameAndElseAtTheCamera()
    {
        using var rig = new PlayerRig(WeaponTable.Sniper);
        PlayerRig.Target(new Vector3(0f, 1.6f, -20f), new Vector3(4f, 4f, 1f), health: 1000f);
        rig.WaitReady();

        var fire = new Vector3(0.3f, 1.45f, -0.6f);
        rig.Shooters[0].FirePosition = fire;
        rig.Hold(0.05f);
        Assert.Equal(fire, Assert.Single(rig.Hits()).Hit!.Value.Origin);

        // Not set again, the fire position falls back to the camera.
        rig.Host.StepSeconds(1.5f);
        rig.Hold(0.05f);
        Assert.Contains(rig.Hits(), b => b.Hit!.Value.Origin == Eye);
    }

    /// <summary>
    /// What stands in the barrel's way but not in the eye's: a wall beside the eye line, a sill just under it, a target
    /// nearer than the barrel's tip. The shot then leaves from the eye and hits what the crosshair is on.
    /// </summary>
    [Theory]
    [InlineData("wall beside the eye line", 2f, 1.6f, -0.5f, 2f, 1.6f, -3f, 1f, 1f, 0.2f)]
    [InlineData("sill the barrel's path clips", 0.2f, 1.45f, -0.8f, 0f, 0.75f, -3f, 3f, 1.58f, 0.2f)]
    public void A_shot_the_barrel_would_send_into_something_the_eye_sees_past_leaves_from_the_eye(
        string what, float fx, float fy, float fz, float wx, float wy, float wz, float sx, float sy, float sz)
    {
        using var rig = new PlayerRig(WeaponTable.Sniper);
        var target = PlayerRig.Target(new Vector3(0f, 1.6f, -20f), new Vector3(1f, 1f, 1f), health: 1000f);
        // The sill's top is 6 cm under the eye line; the path from a tip 15 cm lower meets it.
        PlayerRig.Wall(new Vector3(wx, wy, wz), new Vector3(sx, sy, sz));
        rig.WaitReady();

        rig.Shooters[0].FirePosition = new Vector3(fx, fy, fz);
        rig.Hold(0.05f);

        var bullet = Assert.Single(rig.Hits());
        Assert.True(bullet.Hit!.Value.Origin == Eye, $"{what}: the shot left from {bullet.Hit.Value.Origin}");
        Assert.Equal(1000f - WeaponTable.Sniper.Damage, target.CurrentHealth, 3);
    }

    [Fact]
    public void A_target_nearer_than_the_barrels_tip_is_shot_from_the_eye()
    {
        using var rig = new PlayerRig(WeaponTable.Sniper);
        var target = PlayerRig.Target(new Vector3(0f, 1.6f, -0.6f), new Vector3(0.6f, 0.6f, 0.2f), health: 1000f);
        rig.WaitReady();

        rig.Shooters[0].FirePosition = new Vector3(0.2f, 1.45f, -0.9f);
        rig.Hold(0.05f);

        Assert.Equal(1000f - WeaponTable.Sniper.Damage, target.CurrentHealth, 3);
    }
}
