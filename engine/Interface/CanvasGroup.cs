namespace Defuse.Engine.Interface;

/// <summary>Fades and gates a subtree of the interface: its alpha multiplies down, and it can stop catching taps.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the subtree's elements catch taps (and so hide what lies under them from the pointer).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether the subtree's buttons can be pressed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Ignore groups further up the hierarchy.</summary>
    public bool IgnoreParentGroups { get; set; }
}
