namespace Defuse.Engine.Interface;

/// <summary>Where a behaviour's immediate-mode drawing goes among the screen's canvases.</summary>
public enum GuiLayer
{
    /// <summary>Over every canvas: the default, for drawing that must stay on top.</summary>
    OverInterface,

    /// <summary>
    /// On the game view, under every canvas: marks that belong to the scene (where a hit came from, a hit landing)
    /// and so must never cover a popup or a menu.
    /// </summary>
    UnderInterface,
}
