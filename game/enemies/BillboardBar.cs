using Defuse.Game.Level;

namespace Defuse.Game.Enemies;

/// <summary>Keeps an enemy's world-space health bar turned the way the player faces, drawn for the main camera.</summary>
public sealed class BillboardBar : Behaviour
{
    public Camera? m_Camera;

    private SceneObject? parent;

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        var setup = Game_Controller.Static;
        m_Camera = setup?.mainCamera?.GetComponent<Camera>();
        if (canvas is not null)
            canvas.WorldCamera = m_Camera;
        parent = setup?.Player;
    }

    protected override void Update()
    {
        if (!SceneObject.Exists(parent))
            return;
        var facing = parent!.Transform;
        Transform.Rotation = MathUtil.LookRotation(facing.Forward, facing.Up);
    }
}
