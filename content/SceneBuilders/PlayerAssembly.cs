using Defuse.Content.Sounds;
using Defuse.Content.Weapons;
using Defuse.Fps.Controller;
using Defuse.Fps.Damage;
using Defuse.Fps.Hub;
using Defuse.Fps.Input;
using Defuse.Fps.Items;
using Defuse.Fps.View;
using Defuse.Fps.Weapons;
using Defuse.Game.Player;
using Defuse.Game.State;
using static Defuse.Content.SceneBuilders.GamePlayScene;

namespace Defuse.Content.SceneBuilders;

/// <summary>The first-person player of the gameplay scenes, put together from the framework and the game's input.</summary>
public static class PlayerAssembly
{
    /// <summary>
    /// Rounds the player carries besides the loaded clip, before the level's own top-up: enough to clear a
    /// map of two dozen soldiers with a newcomer's share of misses.
    /// </summary>
    public const int StartingReserve = 300;

    /// <summary>
    /// Every firearm of the weapon list, in the order of the gameplay screen's weapons and of the stored weapon
    /// count; the level's loadout takes away those still locked.
    /// </summary>
    public static int CarriedWeapons => WeaponTable.All.Count;

    /// <summary>
    /// The player, stored inactive, with the game's touch input unless <paramref name="input"/> says otherwise. The
    /// desktop-only inputs keep the cursor by their own rule, so the capture of the game view is left out for them.
    /// </summary>
    public static PlayerRig Build(float eyeHeight, int weaponLayer, PlayerInputKind input = PlayerInputKind.Touch)
    {
        var player = new SceneObject("Player") { Tag = Tags.Player };
        player.AddComponent<PlayerEventHub>();
        player.AddComponent(new CharacterMover { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        player.AddComponent<FpsController>();
        var crosshair = player.AddComponent<FpsCrosshair>();
        if (input == PlayerInputKind.Touch)
            player.AddComponent<DesktopCursorLock>();
        var inventory = player.AddComponent<Inventory>();
        inventory.AddUnits(WeaponTable.Bullets, StartingReserve);
        player.AddComponent(new WeaponHandler { StartWeapon = 2 });
        var pain = player.AddComponent<PainOverlay>();
        // Where fire comes from, and when a shot of the player's lands.
        player.AddComponent<DamageDirectionMark>();
        player.AddComponent<HitMark>();
        player.AddComponent(new PlayerDamageHandler { MaxHealth = 100f, CurrentHealth = 100f, DeathSound = SoundBank.Death });
        player.AddComponent<vp_FPInput>(input switch
        {
            PlayerInputKind.Desktop => new vp_FPInput2(),
            PlayerInputKind.DesktopStick => new vp_FPInput1(),
            _ => new vp_FPInputMobile1(),
        });

        var eye = new SceneObject("Main Camera", player.Transform) { Tag = Camera.MainCameraTag };
        eye.Transform.LocalPosition = new Vector3(0f, eyeHeight, 0f);
        eye.AddComponent(new Camera { FieldOfView = 65f, NearClip = 0.05f, FarClip = 300f, CullingMask = ~(1u << weaponLayer) });
        eye.AddComponent(new FpsCamera { RenderingFieldOfView = 65f });

        var weaponCamera = new SceneObject("WeaponCamera", eye.Transform);
        weaponCamera.AddComponent(new Camera
        {
            FieldOfView = 60f,
            NearClip = 0.01f,
            FarClip = 10f,
            Depth = 1f,
            Clear = CameraClear.DepthOnly,
            CullingMask = 1u << weaponLayer,
        });

        var hands = new SceneObject("Weapons", weaponCamera.Transform);
        var guns = new SceneObject[CarriedWeapons];
        for (var i = 0; i < guns.Length; i++)
        {
            var number = i + 1;
            var definition = WeaponTable.All[i] with { Sound = ShotSounds[i] };
            var weapon = new SceneObject(definition.Name, hands.Transform);
            var fps = weapon.AddComponent(new FpsWeapon
            {
                Definition = definition,
                Number = number,
                FirstPersonPosition = new Vector3(0.17f, -0.17f, -0.4f),
            });
            var model = GunModels.Build(i, weapon.Transform);
            model.Transform.LocalScale = new Vector3(0.6f);
            fps.Model = model;
            var muzzle = new SceneObject("Muzzle", model.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0f, 0.06f, -MuzzleDistance(i));
            fps.Muzzle = muzzle.Transform;
            SetLayer(weapon, weaponLayer);
            weapon.AddComponent<AudioSource>().PlayOnWake = false;
            weapon.AddComponent(new WeaponShooter { ProjectileSpawnPoint = muzzle.Transform, BulletTemplate = Bullets.Player, DryFireSound = SoundBank.EmptyClick });
            weapon.AddComponent(new WeaponReloader { ReloadSound = SoundBank.Reload });
            weapon.AddComponent(new ZoomScript { DefaultCrosshair = crosshair.Image, SniperCrosshair = Levels.GamePlayArt.ScopeView });
            inventory.GiveWeapon(number);
            guns[i] = weapon;
        }

        PlayerBody.Attach(player);
        player.SetActive(false);
        return new PlayerRig(player, eye, weaponCamera, guns, pain);
    }

    /// <summary>Each weapon's own report, in the order of the weapons; the machine gun shares the rifle's.</summary>
    private static readonly AudioClip[] ShotSounds =
        [SoundBank.PistolShot, SoundBank.RifleShot, SoundBank.ShotgunShot, SoundBank.SmgShot, SoundBank.SniperShot, SoundBank.RifleShot];

    private static float MuzzleDistance(int weapon) => weapon switch
    {
        0 => 0.2f,
        1 => 0.72f,
        2 => 0.72f,
        3 => 0.36f,
        4 => 1.05f,
        _ => 0.82f,
    };

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children)
            SetLayer(child.SceneObject, layer);
    }
}
