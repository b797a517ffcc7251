using Defuse.Fps.Hub;
using Defuse.Fps.Items;
using Defuse.Fps.View;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.Player;
using Defuse.Game.State;

namespace Defuse.Game.Tests.Player;

/// <summary>The input component with its look buffer and frame guard in view.</summary>
internal sealed class ProbeInput : vp_FPInput
{
    // The smoothing is what the look tests look at; the game leaves it off unless the player turns it on.
    public ProbeInput() => MouseLookSmoothing = true;

    public int BufferCount => m_MouseLookSmoothBuffer.Count;

    public int LastLookFrame => m_LastMouseLookFrame;
}

/// <summary>Hears, in order, what the input asks of the hub; unless told otherwise it refuses weapon changes so each request shows.</summary>
internal sealed class HubRecorder(PlayerEventHub hub) : IHubHandlers
{
    public List<string> Calls { get; } = [];

    public bool RefuseWeapons { get; set; } = true;

    public void AddHandlers(PlayerEventHub hub)
    {
        hub.SetWeapon.AddStartCondition(this, CanStart_SetWeapon);
        hub.SetPrevWeapon.Listen(this, OnAttempt_SetPrevWeapon);
        hub.SetNextWeapon.Listen(this, OnAttempt_SetNextWeapon);
        hub.CameraToggle3rdPerson.Listen(this, OnMessage_CameraToggle3rdPerson);
        hub.Zoom.OnStarted(this, OnStart_Zoom);
        hub.Zoom.OnStopped(this, OnStop_Zoom);
        hub.Jump.OnStarted(this, OnStart_Jump);
        hub.Crouch.OnStarted(this, OnStart_Crouch);
        hub.Run.OnStarted(this, OnStart_Run);
        hub.Reload.OnStarted(this, OnStart_Reload);
    }

    public bool CanStart_SetWeapon()
    {
        Calls.Add($"weapon {hub.SetWeapon.RequestedArgument}");
        return !RefuseWeapons;
    }

    public bool OnAttempt_SetPrevWeapon()
    {
        Calls.Add("prev");
        return false;
    }

    public bool OnAttempt_SetNextWeapon()
    {
        Calls.Add("next");
        return false;
    }

    public void OnMessage_CameraToggle3rdPerson() => Calls.Add("third person");

    public void OnStart_Zoom() => Calls.Add("zoom on");

    public void OnStop_Zoom() => Calls.Add("zoom off");

    public void OnStart_Jump() => Calls.Add("jump on");

    public void OnStart_Crouch() => Calls.Add("crouch on");

    public void OnStart_Run() => Calls.Add("run on");

    public void OnStart_Reload() => Calls.Add("reload on");
}

/// <summary>
/// A player as the gameplay scenes have one, in small: the hub and crosshair on the root, the first-person camera
/// (65 degrees) with the weapon camera below it, the input component under test, and the level setup that moves
/// the weapon camera. With <c>weapon</c> the player also carries an inventory, the weapon handler and a pistol
/// with its reloader under the weapon camera. Nothing has run a frame when the constructor returns.
/// </summary>
internal sealed class InputRig<T> : IDisposable where T : vp_FPInput, new()
{
    public const float CameraFieldOfView = 65f;

    public InputRig(bool mobile = false, bool weapon = false, Action<T>? configure = null, HeadlessOptions? options = null)
    {
        Host = HeadlessHost.StartEmpty(options);
        var gm = GameManager.Instance;
        gm.MobileController = mobile;
        gm.AIM_SMOOTH = 43f;
        Root = SceneObject.Instantiate(new Prefab("Player", () => Build(weapon, configure)));
        Hub = Root.RequireComponent<PlayerEventHub>();
        Recorder = new HubRecorder(Hub) { RefuseWeapons = !weapon };
        Hub.Register(Recorder);
        Setup = new SceneObject("Game_Controller").AddComponent(new Game_Controller { Player = Root, weaponCamera = WeaponCamera });
        Input.setup = Setup;
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Keys => Host.Input;

    public SceneObject Root { get; }

    public PlayerEventHub Hub { get; }

    public T Input { get; private set; } = null!;

    public FpsCamera Camera { get; private set; } = null!;

    public FpsCrosshair Crosshair { get; private set; } = null!;

    public SceneObject WeaponCamera { get; private set; } = null!;

    public Game_Controller Setup { get; }

    public HubRecorder Recorder { get; }

    public Inventory? Inventory { get; private set; }

    public WeaponHandler? Handler { get; private set; }

    public Vector3 WeaponCameraAt => WeaponCamera.Transform.LocalPosition;

    public GameManager Gm => GameManager.Instance;

    /// <summary>Steps until the pistol is raised and no switch runs.</summary>
    public void WaitReady() =>
        Assert.True(Host.RunUntil(() => Handler!.CurrentWeapon is { IsReady: true } && !Handler.IsSwitching && !Hub.SetWeapon.Active, 3f),
            "the pistol did not come up");

    /// <summary>Makes the hub's weapon values read what the test says, for a player without weapons.</summary>
    public void ProvideWeapon(bool wielded, int maxAmmo)
    {
        Hub.CurrentWeaponWielded.Provide(this, () => wielded);
        Hub.CurrentWeaponMaxAmmoCount.Provide(this, () => maxAmmo);
    }

    public void Dispose() => Host.Dispose();

    private SceneObject Build(bool weapon, Action<T>? configure)
    {
        var root = new SceneObject("Player") { Tag = "Player" };
        root.AddComponent<PlayerEventHub>();
        Crosshair = root.AddComponent<FpsCrosshair>();
        var eye = new SceneObject("FPSCamera", root.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        eye.AddComponent(new Camera { FieldOfView = CameraFieldOfView });
        Camera = eye.AddComponent(new FpsCamera { RenderingFieldOfView = CameraFieldOfView });
        WeaponCamera = new SceneObject("WeaponCamera", eye.Transform);
        WeaponCamera.AddComponent(new Camera { Depth = 1f, Clear = CameraClear.DepthOnly });
        if (weapon)
        {
            Inventory = root.AddComponent<Inventory>();
            Handler = root.AddComponent<WeaponHandler>();
            var gun = new SceneObject("Pistol", WeaponCamera.Transform);
            var fps = gun.AddComponent(new FpsWeapon { Definition = WeaponTable.Pistol, Number = 1 });
            var model = new SceneObject("Model", gun.Transform);
            model.AddComponent<MeshRenderer>();
            fps.Model = model;
            gun.AddComponent<WeaponShooter>();
            gun.AddComponent<WeaponReloader>();
            Inventory.GiveWeapon(1);
        }
        var input = new T();
        configure?.Invoke(input);
        Input = root.AddComponent(input);
        return root;
    }
}
