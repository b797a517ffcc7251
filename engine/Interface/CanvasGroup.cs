namespace Defuse.Engine.Interface;

/// <summary>Fades and gates a subtree of the interface: its alpha multiplies down, and it can stop catching taps.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            if (_alpha == value)
                return;
            _alpha = value;
            Changed();
        }
    }

    /// <summary>Whether the subtree's elements catch taps (and so hide what lies under them from the pointer).</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value)
                return;
            _blocksRaycasts = value;
            Changed();
        }
    }

    /// <summary>Whether the subtree's buttons can be pressed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Ignore groups further up the hierarchy.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value)
                return;
            _ignoreParentGroups = value;
            Changed();
        }
    }

    internal override void Attached() => Changed();

    internal override void Detached() => Changed();

    // The layout carries each element's alpha and blocking, so a change here lays it out again.
    private void Changed() => SceneObjectOrNull?.Runtime.Interface.Invalidate();
}
