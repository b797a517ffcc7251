namespace Defuse.Engine.Navigation;

/// <summary>The navigation of the running game: the static face of <see cref="NavigationService"/> for <see cref="Runtime.Current"/>.</summary>
public static class NavMesh
{
    private static NavigationService Service =>
        NavigationService.For(Runtime.Current ?? throw new InvalidOperationException("No runtime is running."));

    /// <summary>The active grid, or null when none was baked for the current scene.</summary>
    public static NavGrid? Grid => Service.Grid;

    /// <inheritdoc cref="NavigationService.Bake"/>
    public static NavGrid Bake(NavBakeSettings settings, IEnumerable<NavBox> boxes) => Service.Bake(settings, boxes);

    /// <inheritdoc cref="NavigationService.CalculatePath"/>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => Service.CalculatePath(from, to, path);

    /// <inheritdoc cref="NavigationService.SamplePosition"/>
    public static bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit) => Service.SamplePosition(point, maxDistance, out hit);

    /// <inheritdoc cref="NavigationService.Raycast"/>
    public static bool Raycast(Vector3 from, Vector3 to, out NavHit hit) => Service.Raycast(from, to, out hit);
}
