namespace Defuse.Content.Minigame;

/// <summary>Keeps the whole puzzle board in an orthographic camera's view at every window shape.</summary>
public sealed class PuzzleCameraFit : Behaviour
{
    public Camera? View { get; set; }

    /// <summary>Half the board's width and height, in world units, that must stay in view.</summary>
    public Vector2 HalfExtent { get; set; } = new(5f, 4f);

    protected override void LateUpdate()
    {
        if (View is not { } view)
            return;
        var aspect = view.Aspect > 0f ? view.Aspect : 1f;
        view.OrthographicSize = MathF.Max(HalfExtent.Y, HalfExtent.X / aspect);
    }
}
