namespace Defuse.Game.Level;

/// <summary>
/// Shows the level while the player, who carries the main camera, is inactive (behind the story popup, after
/// a death, during the puzzle): it takes the main camera's place and view, and steps aside once the player is
/// active again.
/// </summary>
public sealed class StandInCamera : Behaviour
{
    public Camera? view;

    /// <summary>The level's setup: the player whose activity it follows and the main camera whose view it takes.</summary>
    public Game_Controller? setup;

    protected override void LateUpdate()
    {
        if (view is null)
            return;
        var playing = setup?.Player is { ActiveInHierarchy: true };
        // Another main camera (the puzzle's) takes the screen and the pointer; this one must not draw over it.
        view.Enabled = !playing && !AnotherMainCamera();
        if (!view.Enabled || setup?.mainCamera is not { } main)
            return;
        Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        if (main.GetComponent<Camera>() is { } mainView)
            view.FieldOfView = mainView.FieldOfView;
    }

    private bool AnotherMainCamera() => Camera.Main is { } main && main != view && main.CompareTag(Camera.MainCameraTag);
}
