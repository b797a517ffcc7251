namespace Defuse.Game.Scene;

/// <summary>An endless bounce 0.2 units down and back.</summary>
public sealed class DownArrowEffect : Behaviour
{
    protected override void Start() => InterfaceUnits.Bounce(SceneObject, new Vector2(0f, -0.2f), 0.5f, Ease.OutSine);
}
