using Defuse.Game.Minigame;
using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// The briefcase puzzle's countdown: held from the start of the level until the pattern lock releases it, then
/// 30 seconds shown as minutes and seconds; below one second the bomb goes off and the level is lost 4 seconds
/// later. The remaining time lives in <see cref="GameManager.timeCounter"/>.
/// </summary>
public sealed class TimeHandler : Behaviour
{
    public const float StartSeconds = 30f;

    /// <summary>Seconds from the time-out to the loss.</summary>
    public const float LoseDelay = 4f;

    /// <summary>Shows the remaining time; its object carries the ticking sound.</summary>
    public Text? timer;

    /// <summary>The pattern lock whose bomb goes off when the time runs out.</summary>
    public NewLinePath? puzzle;

    /// <summary>The gameplay screen that shows the loss; set by whoever builds the level.</summary>
    public GamePlayScript? screen;

    /// <summary>While set, the countdown is held: not decremented and not shown.</summary>
    public bool Held = true;

    /// <summary>The pattern lock's name for <see cref="Held"/>: it clears it to start the countdown and sets it to stop it.</summary>
    public bool startTime
    {
        get => Held;
        set => Held = value;
    }

    /// <summary>The time has run out in this level.</summary>
    public bool timeover;

    /// <summary>The scene's countdown, stored with the running game's scene when it wakes.</summary>
    public static TimeHandler? Static => SceneServices.Current?.Find<TimeHandler>();

    // The label changes once a second; remembering what it shows keeps the frame free of new strings.
    private int _shown = -1;

    protected override void Wake()
    {
        SceneServices.Of(this).Put(this);
        // Held from the moment the level exists, so a puzzle that starts in the same frame as this component
        // (before or after its Start) still finds its release standing.
        Held = true;
    }

    protected override void Start()
    {
        timeover = false;
        GameManager.Instance.timeCounter = StartSeconds;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        // Only a running countdown can run out: once the ninth point has held it, the puzzle's own outcome stands.
        if (gm.timeCounter < 1f && !timeover && !Held)
        {
            Held = true;
            timeover = true;
            TimerSound()?.Stop();
            // The bomb goes off only for a level still undecided; the loss is the level's from this moment.
            if (LevelOutcome.Current.Lose(FailCause.TimeOut))
            {
                puzzle?.BlackOut();
                Invoke(GameLose, LoseDelay);
            }
        }
        if (Held)
            return;
        gm.timeCounter -= Time.DeltaTime;
        Show(gm.timeCounter);
    }

    /// <summary>The delayed loss after a time-out.</summary>
    public void GameLose() => screen?.CloseLostLevel(FailCause.TimeOut);

    /// <summary>The label text for <paramref name="seconds"/> left: whole minutes and whole seconds, two digits each.</summary>
    public static string Format(float seconds)
    {
        var minutes = MathF.Floor(seconds / 60f);
        var rest = MathF.Floor(seconds % 60f);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }

    /// <summary>The ticking sound on the label's object.</summary>
    public AudioSource? TimerSound() => timer is null ? null : timer.GetComponent<AudioSource>();

    private void Show(float seconds)
    {
        if (timer is null)
            return;
        var whole = (int)MathF.Floor(seconds);
        if (whole == _shown)
            return;
        _shown = whole;
        timer.Value = Format(MathF.Max(0f, seconds));
    }
}
