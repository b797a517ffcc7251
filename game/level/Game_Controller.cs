using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// Turns a gameplay scene, which holds all seven levels of its mode, into the chosen level when it wakes:
/// shows that level's objects and environment and puts the player on its start marker. It also holds the
/// references the rest of the level needs (player, cameras, puzzle root) and moves the weapon camera
/// between its zoomed and normal positions.
/// </summary>
public sealed class Game_Controller : Behaviour
{
    /// <summary>Where the weapon camera sits while not zoomed: a little to the left, so the weapon shows to the right.</summary>
    public static readonly Vector3 WeaponCameraNormal = new(-0.1f, 0f, 0f);

    /// <summary>Where the weapon camera sits while zoomed: centred, so the scope lines up with the view.</summary>
    public static readonly Vector3 WeaponCameraZoomed = Vector3.Zero;

    /// <summary>The scene's level setup, stored with the running game's scene when it wakes.</summary>
    public static Game_Controller? Static => SceneServices.Current?.Find<Game_Controller>();

    /// <summary>Entry n−1 holds the objects of level n.</summary>
    public SceneObject[] LPlay = [];

    /// <summary>Entry n−1 marks the start of level n: its local position and angles are copied onto the player.</summary>
    public SceneObject[] levelPositions = [];

    /// <summary>Entry n−1 is the environment of level n.</summary>
    public SceneObject[] environments = [];

    /// <summary>The player, stored inactive and activated when the story popup is dismissed.</summary>
    public SceneObject? Player;

    /// <summary>The camera that draws the held weapon.</summary>
    public SceneObject? weaponCamera;

    /// <summary>The main camera; enemy health bars draw for it.</summary>
    public SceneObject? mainCamera;

    /// <summary>Root of the pattern-lock puzzle.</summary>
    public SceneObject? MiniGame;

    /// <summary>
    /// The mode whose levels this scene holds (1 or 2; 0 leaves the mode as it is). The menus set the mode before
    /// they load the matching scene; a scene started by itself (a tester's shortcut) plays its own mode.
    /// </summary>
    public int sceneMode;

    protected override void Wake()
    {
        SceneServices.Of(this).Put(this);
        GameHooks.Install(this);
        var gm = GameManager.Instance;
        if (sceneMode is 1 or 2 && gm.Mode != sceneMode)
        {
            Log.Info($"level setup: the mode was {gm.Mode}, but this scene holds mode {sceneMode}'s levels; playing mode {sceneMode}");
            gm.Mode = sceneMode;
        }
        SetInitial();
    }

    protected override void Start() => Device.ScreenMaySleep = false;

    /// <summary>Shows the current level's objects and environment and places the player at its start.</summary>
    public void SetInitial()
    {
        var level = LevelProgress.CurrentLevel;
        LevelProgress.Entry(LPlay, level, "level object groups")?.SetActive(true);
        var start = LevelProgress.Entry(levelPositions, level, "start markers");
        if (Player is null)
            Log.Warn($"{SceneObject.Name}: no player is set, so nobody is placed at the start");
        else if (start is not null)
            PositonPlayer(Player, start.Transform.LocalPosition, start.Transform.LocalEulerAngles);
        EnableLevelObjects();
    }

    /// <summary>Sets the object's local position to <paramref name="pos"/>, then its world rotation from the Euler angles <paramref name="rot"/>.</summary>
    public void PositonPlayer(SceneObject obj, Vector3 pos, Vector3 rot)
    {
        obj.Transform.LocalPosition = pos;
        obj.Transform.EulerAngles = rot;
    }

    /// <summary>Activates the current level's environment.</summary>
    public void EnableLevelObjects() =>
        LevelProgress.Entry(environments, LevelProgress.CurrentLevel, "environments")?.SetActive(true);

    /// <summary>Activates the player and puts the weapon camera at its normal position.</summary>
    public void PlayerActive()
    {
        Player?.SetActive(true);
        SetWeaponCamera();
    }

    public void SetWeaponCamera() => PlaceWeaponCamera(WeaponCameraNormal);

    /// <summary>Moves the weapon camera to its zoomed, centred place.</summary>
    public void ZoomWeaponCamera() => PlaceWeaponCamera(WeaponCameraZoomed);

    /// <summary>The first-person input's name for <see cref="ZoomWeaponCamera"/>: it resets nothing, it zooms.</summary>
    public void ResetWeaponCamera() => ZoomWeaponCamera();

    private void PlaceWeaponCamera(Vector3 localPosition)
    {
        if (weaponCamera is not null)
            weaponCamera.Transform.LocalPosition = localPosition;
    }
}
