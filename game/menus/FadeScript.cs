namespace Defuse.Game.Menus;

/// <summary>
/// Owns the screen's fade overlay. <see cref="FadeOut"/> takes the screen from covered to clear in 1.5 s,
/// <see cref="FadeIn"/> the reverse. The fade runs on game time, so it stands still while time is frozen.
/// </summary>
public sealed class FadeScript : Behaviour
{
    public const float FadeSeconds = 1.5f;

    /// <summary>The scene's fade script, stored with the running game's scene when it wakes.</summary>
    public static FadeScript? Static => SceneServices.Current?.Find<FadeScript>();

    /// <summary>The overlay: its opacity, whether it catches taps, and an image on the same object.</summary>
    public CanvasGroup fadeImg = null!;

    protected override void Wake() => SceneServices.Of(this).Put(this);

    /// <summary>Covers the screen at once, then clears it.</summary>
    public void FadeOut()
    {
        if (fadeImg.GetComponent<Image>() is { } image)
            image.Enabled = true;
        fadeImg.Alpha = 1f;
        StartRoutine(FadeCanvasGroup(fadeImg, 1f, 0f, FadeSeconds));
    }

    /// <summary>Clears the screen at once, then covers it.</summary>
    public void FadeIn()
    {
        fadeImg.BlocksRaycasts = true;
        fadeImg.Alpha = 0f;
        StartRoutine(FadeCanvasGroup(fadeImg, 0f, 1f, FadeSeconds));
    }

    /// <summary>Sets the group's opacity from <paramref name="start"/> to <paramref name="end"/> over <paramref name="lerpTime"/> seconds of game time.</summary>
    public IEnumerator FadeCanvasGroup(CanvasGroup cg, float start, float end, float lerpTime)
    {
        var startedAt = Time.GameTime;
        while (true)
        {
            var t = lerpTime > 0f ? (Time.GameTime - startedAt) / lerpTime : 1f;
            cg.Alpha = MathUtil.Lerp(start, end, t);
            if (t < 1f)
            {
                yield return Wait.EndOfFrame;
                continue;
            }
            // Done: the overlay lets taps through to what lies below.
            fadeImg.BlocksRaycasts = false;
            yield break;
        }
    }
}
