namespace Defuse.Engine.Navigation;

/// <summary>Holds the navigation namespace until its types arrive.</summary>
internal static class NavigationNamespace;
