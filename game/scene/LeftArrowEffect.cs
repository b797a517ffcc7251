namespace Defuse.Game.Scene;

/// <summary>An endless bounce 0.2 units to the right and back.</summary>
public sealed class LeftArrowEffect : Behaviour
{
    protected override void Start() => InterfaceUnits.Bounce(SceneObject, new Vector2(0.2f, 0f), 0.5f, Ease.OutSine);
}
