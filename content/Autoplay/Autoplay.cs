using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Content.Autoplay;

/// <summary>
/// Plays the levels for someone to watch: in a gameplay scene it closes an interstitial, dismisses the story, hands the fight to a
/// <see cref="BombBot"/> (which also defuses mode 2's briefcase), says in the log how each level ended and moves on to the next level after a win. In the
/// menus it does nothing, so the person at the keys takes the game to a level. Call <see cref="Tick"/> before every
/// frame. The <paramref name="profile"/> sets the limits of the person it plays as; the expert by default. The
/// <paramref name="handSeed"/> seeds the bots' own random numbers, apart from the game's.
/// </summary>
public sealed class Autoplay(IInputScript input, AutoplayProfile? profile = null, int handSeed = 1)
{
    /// <summary>Frames the win popup stays up before the next level is asked for, so the win can be seen.</summary>
    private const int ShowWinFrames = 180;

    private readonly AutoplayProfile _profile = profile ?? AutoplayProfile.Expert;
    private readonly SeededRandom _hand = new(handSeed);
    private BombBot? _bot;

    /// <summary>The bot playing the level on screen, if any.</summary>
    public BombBot? Bot => _bot;
    private bool _named;
    private GamePlayScript? _screen;
    private int _frame, _levelStart, _outcomeFrame = -1, _winShown = -1;

    /// <summary>Where the health pickups lie, given to each level's bot (see <see cref="LevelBot.Pickups"/>); none by default.</summary>
    public Func<IEnumerable<Vector3>>? Pickups { get; set; }

    private static bool Showing(GamePlayScript screen, int popup) =>
        popup < screen.popups.Length && screen.popups[popup] is { ActiveInHierarchy: true };

    public void Tick()
    {
        _frame++;
        if (GamePlayScript.Static is not { } screen || screen.IsDestroyed)
        {
            _bot = null;
            return;
        }
        if (screen != _screen)
        {
            // A new level: a new player to measure the mouse of.
            _bot?.Fighter.Stop();
            _screen = screen;
            _bot = new BombBot(input, _profile, _hand);
            if (Pickups is not null)
                _bot.Fighter.Pickups = Pickups;
            if (!_named)
            {
                _named = true;
                Log.Info($"autoplay: playing as {_profile.Name}");
            }
            _outcomeFrame = -1;
            _winShown = -1;
            _levelStart = _frame;
        }
        var manager = GameManager.Instance;
        // An interstitial over the level is closed as a person would, with its focused close button; the keys
        // that follow (the next level's, the fight's) would reach the level beneath it.
        if (Ads.Service.InterstitialShowing)
        {
            if (_frame % 30 == 0)
                input.Tap(Key.Enter);
            return;
        }
        if (screen.storyPopup is { ActiveSelf: true })
        {
            if (_frame % 30 == 0)
                input.Tap(Key.O);
            _levelStart = _frame;
            return;
        }
        if (manager.gameover || manager.win)
        {
            Outcome(manager);
            return;
        }
        _bot!.Tick();
    }

    private void Outcome(GameManager manager)
    {
        if (_outcomeFrame < 0)
        {
            _bot?.Fighter.Stop();
            _outcomeFrame = _frame;
            var health = Game_Controller.Static?.Player?.GetComponent<PlayerDamageHandler>()?.CurrentHealth ?? 0f;
            var seconds = (_frame - _levelStart) / 60f;
            Log.Info($"autoplay: mode {manager.Mode} level {LevelProgress.PlayedLevel} {(manager.win ? "won" : "lost")} after about {seconds:0} s "
                + $"with {manager.EnemyCounter} / {manager.TotalEnemies} kills and {health:0} health");
        }
        // On a win the next level is one key away once the win popup is up (the win itself, with its unlock, comes
        // a few seconds after the last kill); a loss stays on its popup for the person to choose.
        if (!manager.win || _screen is not { } screen)
            return;
        if (_winShown < 0 && (Showing(screen, GamePlayScript.CompletePopup) || Showing(screen, GamePlayScript.LastLevelCompletePopup)))
            _winShown = _frame;
        if (_winShown >= 0 && _frame - _winShown == ShowWinFrames && LevelProgress.CurrentLevel < LevelProgress.LevelCount)
            input.Tap(Key.N);
    }
}
