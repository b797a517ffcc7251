namespace Defuse.Desktop;

/// <summary>The window library could not open a window, so nothing may be drawn.</summary>
public sealed class WindowNotOpenedException(string message) : Exception(message);
