using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Content.Minigame;
using Defuse.Content.Sounds;
using Defuse.Game.Enemies;
using Defuse.Game.Level;
using Defuse.Game.Menus;
using Defuse.Game.Player;
using Defuse.Game.State;

namespace Defuse.Content.SceneBuilders;

/// <summary>
/// "3_GamePlay" (mode 1) and "4_GamePlay" (mode 2): the seven levels of the mode, each a room with its
/// objects and start marker, the player with the main and weapon cameras, the level setup, the gameplay
/// screen with its interface, the per-level reset and the sounds looked up by name.
/// </summary>
public static class GamePlayScene
{
    /// <summary>The layer of the held weapon: only the weapon camera draws it.</summary>
    public const int WeaponLayer = 8;

    /// <summary>The eye height of the player above its feet.</summary>
    public const float EyeHeight = 1.7f;

    /// <summary>What the level needs of the player: the player itself, its two cameras, its weapons and its pain overlay.</summary>
    public sealed record PlayerRig(SceneObject Player, SceneObject MainCamera, SceneObject WeaponCamera, SceneObject[] Guns, Behaviour? PainOverlay);

    public static void BuildMode1() => Build(1);

    public static void BuildMode2() => Build(2);

    public static void Build(int mode)
    {
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#1a2028");
        render.FogColor = Color.FromHex("#1a2028");

        new SceneObject("ResetVariables").AddComponent<ResetVariables>();

        // A scene plays one level: another level loads the scene anew. So only the played level is built; the
        // others are empty stand-ins with their start markers, which keeps a load at the cost of one level.
        var layouts = LevelLayouts.ForMode(mode);
        var played = PlayedIndex(mode, layouts.Count);
        var levels = new RoomBuilder.BuiltLevel[layouts.Count];
        for (var i = 0; i < layouts.Count; i++)
            levels[i] = i == played ? RoomBuilder.Build(layouts[i], i + 1) : RoomBuilder.StandIn(layouts[i], i + 1);

        var rig = BuildPlayer();
        foreach (var level in levels)
            foreach (var turret in level.Objects.GetComponentsInChildren<Fps.Weapons.SimpleTurret>(includeInactive: true))
                if (turret.CompareTag(Fps.Weapons.SimpleTurret.TiltingTag))
                    turret.Target = rig.Player.Transform;
        var miniGame = new SceneObject("MiniGame");
        miniGame.SetActive(false);
        var puzzle = MiniGameScreen.Install(miniGame);

        var setup = new SceneObject("Game_Controller").AddComponent(new Game_Controller
        {
            LPlay = Array.ConvertAll(levels, l => l.Objects),
            levelPositions = Array.ConvertAll(levels, l => l.Start),
            environments = Array.ConvertAll(levels, l => l.Environment),
            Player = rig.Player,
            mainCamera = rig.MainCamera,
            weaponCamera = rig.WeaponCamera,
            MiniGame = miniGame,
            sceneMode = mode,
        });
        // The player is built before the level's setup; its input steps the weapon camera aside while zoomed.
        if (rig.Player.GetComponent<vp_FPInput>() is { } input)
            input.setup = setup;
        else
            Log.Warn("gameplay scene: the player has no input; zooming leaves the weapon camera as it is");
                StandInCamera(setup);

        var click = Sounds();
        var screen = new SceneObject("GamePlayScript").AddComponent(new GamePlayScript
        {
            player = rig.Player,
            guns = rig.Guns,
            painOverlay = rig.PainOverlay,
            crosshair = GamePlayArt.Crosshairs,
            click = click,
            setup = setup,
        });
        puzzle.ShowOutcomesOn(screen);
        var hud = GamePlayScreen.Build(screen, layouts, LevelStories.For(mode));
        hud.HealthBar.AddComponent(new HealthController { player = rig.Player, screen = screen });
        hud.EnemyCounter.SceneObject.AddComponent(new EnemyHandler { enemyCounter = hud.EnemyCounter });
        Completion(mode, layouts, levels, hud.Layer, screen, setup);
        BulletImpacts.blood = EnemyTemplates.Blood;
        new SceneObject("GunsChecker").AddComponent(new GunsChecker { player = rig.Player, unit_item = [Fps.Weapons.WeaponTable.Bullets] });
        TouchControls.Build(hud.Layer, rig.Player);
        screen.fade = Fade();
    }

    /// <summary>
    /// The player, stored inactive: tagged "Player", with its event hub, capsule controller, camera, crosshair,
    /// health, inventory, weapons and the game's touch input; the main camera at eye height (which draws
    /// everything but the held weapon) and the weapon camera that draws only the weapon.
    /// </summary>
    public static PlayerRig BuildPlayer() => PlayerAssembly.Build(EyeHeight, WeaponLayer);

    /// <summary>
    /// The kill rule with the bombs of the seven levels and the message shown when a bomb is armed. In mode 2 each
    /// level's bomb is its briefcase, on one of the map's spots, and arming it names the spot's area in the message
    /// and marks it on the map; mode 1 never arms a bomb and keeps empty stand-ins.
    /// </summary>
    private static void Completion(int mode, IReadOnlyList<LevelLayout> layouts, RoomBuilder.BuiltLevel[] levels, Transform hud, GamePlayScript screen, Game_Controller setup)
    {
        var map = screen.map;
        var message = BombMessage.Build(hud);
        var bombs = new SceneObject[LevelProgress.LevelCount];
        for (var i = 0; i < bombs.Length; i++)
        {
            if (mode == 2 && i < levels.Length && layouts[i].BombSpots.Length > 0 && levels[i].Built)
            {
                var spots = layouts[i].BombSpots;
                bombs[i] = BriefcaseBomb.Build(levels[i].Objects.Transform, Array.ConvertAll(spots, s => s.Point), screen, setup);
                var plan = map?.Transform.FindDeep(GamePlayScreen.PlanName(i + 1));
                bombs[i].AddComponent(new BriefcaseLocator
                {
                    Briefcase = bombs[i].GetComponent<Defuse.Game.Scene.BombPositioning>()!.bomb,
                    Spots = spots,
                    MessageObject = message,
                    Markers = [.. Enumerable.Range(0, spots.Length).Select(k => plan?.Find(GamePlayScreen.BombMarkerName(k))?.SceneObject)],
                });
                continue;
            }
            bombs[i] = new SceneObject($"Bomb{i + 1}");
            bombs[i].SetActive(false);
        }
        new SceneObject("CheckLevelCompletion").AddComponent(new CheckLevelCompletion { bomb = bombs, bombText = message, screen = screen });
    }

    /// <summary>
    /// The entry of the level the scene's setup will show: the stored current level of the scene's own mode (the
    /// setup plays that mode), level 1 for a level with no entry, as the setup does.
    /// </summary>
    private static int PlayedIndex(int mode, int count)
    {
        var level = mode == 1 ? _PlayerPrefs.GetCurrentLevelNumber() : _PlayerPrefs.GetCurrentLevelNumberM2();
        return level >= 1 && level <= count ? level - 1 : 0;
    }

    /// <summary>Shows the level from the player's eyes while the player is inactive.</summary>
    private static void StandInCamera(Game_Controller setup)
    {
        var o = new SceneObject("StandInCamera");
        var view = o.AddComponent(new Camera { FieldOfView = 65f, NearClip = 0.05f, FarClip = 300f, CullingMask = ~(1u << WeaponLayer) });
        o.AddComponent(new StandInCamera { view = view, setup = setup });
    }

    /// <summary>The click and the sounds other components find by name.</summary>
    private static AudioSource Sounds()
    {
        new SceneObject(GamePlayScript.ExplosionObject).AddComponent(new AudioSource { Clip = SoundBank.Explosion, PlayOnWake = false });
        new SceneObject(GameHooks.DeathSoundObject).AddComponent(new AudioSource { Clip = SoundBank.Death, PlayOnWake = false, Volume = 0.8f });
        var click = new SceneObject(WeaponSelection.ClickSoundObject);
        return click.AddComponent(new AudioSource { Clip = SoundBank.Click, PlayOnWake = false, Volume = 0.8f });
    }

    /// <summary>The screen fade, clear until the story popup is dismissed: the level shows behind the story.</summary>
    private static FadeScript Fade()
    {
        var fade = MenuKit.Fade();
        fade.fadeImg.Alpha = 0f;
        fade.fadeImg.BlocksRaycasts = false;
        if (fade.fadeImg.GetComponent<Image>() is { } image)
            image.Enabled = false;
        return fade;
    }
}
