namespace Defuse.Game.State;

/// <summary>
/// A strip at the top of every scene that tells the player, once a run for each reason, that progress is not being
/// saved: another copy of the game holds the data folder, the stored progress cannot be read, or writing it failed
/// (a full disk, a read-only folder). It lets taps through and goes after <see cref="ShownSeconds"/> of real time,
/// which also runs behind a frozen level; a scene switch meanwhile carries it on into the next scene.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const float ShownSeconds = 8f;

    /// <summary>The strip, shown while the notice is.</summary>
    public SceneObject strip = null!;
    public Text title = null!;
    public Text detail = null!;

    public static string TitleOf(SaveTrouble trouble) => trouble switch
    {
        SaveTrouble.CannotWrite => "PROGRESS IS NOT BEING SAVED",
        _ => "PLAYING WITHOUT SAVING",
    };

    public static string DetailOf(SaveTrouble trouble) => trouble switch
    {
        SaveTrouble.HeldElsewhere => "ANOTHER COPY OF THE GAME IS RUNNING ON THIS DATA FOLDER. THIS ONE SHOWS YOUR PROGRESS BUT SAVES NOTHING, NOT EVEN THE OPTIONS.",
        SaveTrouble.CannotRead => "THE SAVED PROGRESS CANNOT BE READ, SO IT IS LEFT AS IT IS. WHAT YOU WIN NOW LASTS UNTIL YOU QUIT; THE LOG SAYS WHY.",
        SaveTrouble.CannotWrite => "THE DISK MAY BE FULL OR THE DATA FOLDER READ-ONLY. PLAY ON: WHAT YOU WIN LASTS UNTIL YOU QUIT, AND IS SAVED IF WRITING WORKS AGAIN.",
        _ => "",
    };

    protected override void Wake() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Runtime.Current is not { } runtime)
            return;
        var told = runtime.Service<SaveNoticeMemory>();
        var trouble = runtime.Store.Trouble;
        if (trouble != SaveTrouble.None && told.Told.Add(trouble))
        {
            told.Showing = trouble;
            told.Since = runtime.Clock.RealTime;
        }
        var show = told.Showing != SaveTrouble.None && runtime.Clock.RealTime - told.Since < ShownSeconds;
        if (show)
        {
            if (title.Value != TitleOf(told.Showing))
                title.Value = TitleOf(told.Showing);
            if (detail.Value != DetailOf(told.Showing))
                detail.Value = DetailOf(told.Showing);
        }
        if (strip.ActiveSelf != show)
            strip.SetActive(show);
    }
}
