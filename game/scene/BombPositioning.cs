namespace Defuse.Game.Scene;

/// <summary>Puts <see cref="bomb"/> at one of <see cref="positions"/> (local positions), each as likely, when the scene starts.</summary>
public sealed class BombPositioning : Behaviour
{
    public SceneObject? bomb;

    public Vector3[] positions = [];

    protected override void Start()
    {
        if (bomb is null || positions is not { Length: > 0 })
        {
            // A content error: the bomb stays where the scene put it rather than the level failing to start.
            Log.Warn($"{SceneObject.Name}: BombPositioning needs a bomb and at least one position");
            return;
        }
        bomb.Transform.LocalPosition = positions[Rng.Range(0, positions.Length)];
    }
}
