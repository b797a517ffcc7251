using Defuse.Game.Level;
using Defuse.Game.Menus;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Game.Tests.Level;

/// <summary>A weapon's scope as the gameplay screen sees it.</summary>
internal sealed class FakeScope : Behaviour, IScopeCrosshair
{
    public Texture? DefaultCrosshair { get; set; }
}

/// <summary>Stands in for the player's pain overlay; only its enabled switch matters.</summary>
internal sealed class FakePain : Behaviour
{
}

/// <summary>
/// A gameplay scene in miniature: seven levels of objects, markers and environments, the player with its
/// weapon camera and five scoped weapons, the gameplay screen with its popups, the fade and the menu music.
/// "Level" is built-list entry 1, so a reload by index rebuilds it; entry 0 is the main menu.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public static readonly Texture PlainCrosshair = new(1, 1, name: "plain");
    public static readonly Texture ScopedCrosshair = new(1, 1, name: "scoped");

    public LevelFixture(int mode = 1, int level = 1, int unlocked = 1, int weapons = 2, int rate = 0, bool dismissStory = false)
    {
        Host = HeadlessHost.Start(new BuildList(
        [
            new SceneDefinition(SceneNames.MainMenu, static () => { }),
            new SceneDefinition("Level", Build),
        ]), SceneNames.MainMenu, new HeadlessOptions { Settings = new GameSettings([new("storePageUrl", "https://defuse.example/store/defuse")]) });
        // The menu music survives loads; the gameplay screen silences it.
        var music = new SceneObject(BackgroundMusic.ObjectName);
        Music = music.AddComponent(new AudioSource { Volume = 1f, PlayOnWake = false });
        SceneObject.KeepAcrossLoads(music);
        Ads.Initialize();
        // These tests count the screen's own requests for interstitials; the service's pacing has tests of its own.
        Host.Runtime.Service<AdsService>().PaceInterstitials = false;

        GameManager.Instance.Mode = mode;
        LevelProgress.SetCurrentLevel(level);
        LevelProgress.SetUnlockedLevel(unlocked);
        _PlayerPrefs.SetWeapon(weapons);
        _PlayerPrefs.SetRateUs(rate);
        Scenes.Load("Level");
        // The load happens at the end of the first frame; the level starts in the second.
        Host.Step(2);
        if (!dismissStory)
            return;
        Screen.BtnOk();
        // Let the first interstitial load (one second of real time), so the outcomes can show it.
        Host.StepSeconds(1.1f);
    }

    public HeadlessHost Host { get; }

    public AudioSource Music { get; }

    public GamePlayScript Screen { get; private set; } = null!;

    public Game_Controller Setup { get; private set; } = null!;

    public SceneObject Player { get; private set; } = null!;

    public FakePain Pain { get; private set; } = null!;

    public FakeScope[] Scopes { get; private set; } = [];

    public SceneObject WeaponCamera { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    public CanvasGroup FadeOverlay { get; private set; } = null!;

    public AudioSource Explosion { get; private set; } = null!;

    public GameManager Gm => GameManager.Instance;

    public SceneObject Popup(int index) => Screen.popups[index];

    /// <summary>The indices of the popups that are showing.</summary>
    public int[] ShownPopups() => [.. Enumerable.Range(0, Screen.popups.Length).Where(i => Screen.popups[i].ActiveSelf)];

    public Texture?[] Crosshairs() => [.. Scopes.Select(s => s.DefaultCrosshair)];

    public void Dispose() => Host.Dispose();

    private void Build()
    {
        new SceneObject("ResetVariables").AddComponent<ResetVariables>();

        Player = new SceneObject("Player") { Tag = "Player" };
        Pain = Player.AddComponent<FakePain>();
        var eye = new SceneObject("Main Camera", Player.Transform);
        eye.AddComponent<Camera>();
        WeaponCamera = new SceneObject("WeaponCamera", eye.Transform);
        WeaponCamera.AddComponent(new Camera { Depth = 1f, Clear = CameraClear.DepthOnly });
        var guns = new SceneObject[5];
        Scopes = new FakeScope[5];
        for (var i = 0; i < guns.Length; i++)
        {
            guns[i] = new SceneObject($"Gun{i}", eye.Transform);
            Scopes[i] = guns[i].AddComponent<FakeScope>();
            Scopes[i].DefaultCrosshair = PlainCrosshair;
        }
        Player.SetActive(false);

        var miniGame = new SceneObject("MiniGame");
        miniGame.SetActive(false);
        SceneObject[] Seven(string name, Func<int, Vector3>? place = null) => [.. Enumerable.Range(1, 7).Select(n =>
        {
            var o = new SceneObject($"{name}{n}");
            if (place is not null)
            {
                o.Transform.LocalPosition = place(n);
                o.Transform.LocalEulerAngles = new Vector3(0f, n * 20f, 0f);
            }
            o.SetActive(false);
            return o;
        })];
        Setup = new SceneObject("Game_Controller").AddComponent(new Game_Controller
        {
            LPlay = Seven("Level"),
            levelPositions = Seven("Start", n => new Vector3(n, 0f, -2f * n)),
            environments = Seven("Environment"),
            Player = Player,
            mainCamera = eye,
            weaponCamera = WeaponCamera,
            MiniGame = miniGame,
        });

        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        SceneObject Panel(string name, bool active = false)
        {
            var o = new SceneObject(name, canvasObject.Transform);
            o.SetActive(active);
            return o;
        }

        var explosion = new SceneObject(GamePlayScript.ExplosionObject);
        Explosion = explosion.AddComponent(new AudioSource { Clip = new AudioClip("boom", new float[4410], 44100), PlayOnWake = false });

        var fade = new SceneObject("Fade").AddComponent<FadeScript>();
        var overlay = Panel("FadeImage", active: true);
        overlay.AddComponent(new Image { Enabled = false });
        FadeOverlay = overlay.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });
        fade.fadeImg = FadeOverlay;

        Screen = new SceneObject("GamePlayScript").AddComponent(new GamePlayScript
        {
            popups = [.. Enumerable.Range(0, 7).Select(i => Panel($"Popup{i}"))],
            guns = guns,
            player = Player,
            canvas = canvasObject,
            ZeroAlphaImage = Panel("ZeroAlphaImage"),
            loading = Panel("Loading"),
            storyPopup = Panel("Story"),
            map = Panel("Map", active: true),
            dummyFadeImage = Panel("DummyFadeImage"),
            crosshair = [PlainCrosshair, ScopedCrosshair],
            click = new SceneObject("ClickSound").AddComponent(new AudioSource { Clip = new AudioClip("click", new float[441], 44100), PlayOnWake = false }),
            painOverlay = Pain,
            setup = Setup,
            fade = fade,
        });
        // The keys O and N press these, so they are buttons that fill their popups.
        Screen.okButton = FullButton(Screen.storyPopup!, Screen.BtnOk);
        Screen.nextLevelButton = FullButton(Screen.popups[GamePlayScript.CompletePopup], Screen.BtnNextLevel);
    }

    private static Button FullButton(SceneObject popup, Action onClick)
    {
        popup.AddComponent<Image>();
        var button = popup.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }
}
