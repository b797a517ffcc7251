using Defuse.Game.Enemies;

namespace Defuse.Content.Enemies;

/// <summary>
/// Pushes a fallen body over backwards once it stands where the soldier fell, and starts its slump from the top.
/// It does so each time the body is shown: a body comes back from the pool for the next soldier to die. The push
/// is given in the body's own frame after it was placed: given while the template is built, before the placement,
/// it turns about the world's side axis, and a soldier that faced any other way than the template fell forwards
/// or sideways.
/// </summary>
public sealed class Topple : Behaviour
{
    private Rigidbody? _body;
    private Animator? _rig;
    private bool _due;
    private bool _started;

    /// <summary>The spin given, in radians a second about the body's own axes: backwards about its side axis.</summary>
    public Vector3 Spin { get; set; } = new(-6f, 0f, 0f);

    protected override void Wake()
    {
        _body = SceneObject.GetComponent<Rigidbody>();
        _rig = SceneObject.GetComponentInChildren<Animator>();
    }

    protected override void OnEnable()
    {
        _due = true;
        // A body shown again slumps from the top; a new one starts there anyway.
        if (_started)
            _rig?.Play(SoldierStates.Sit, 0, 0f);
    }

    // The push waits for the frame's update, so the body has joined the world where it was placed.
    protected override void Start()
    {
        _started = true;
        Push();
    }

    protected override void Update()
    {
        if (_due)
            Push();
    }

    private void Push()
    {
        _due = false;
        _body?.AddTorque(Transform.TransformDirection(Spin), ForceMode.VelocityChange);
    }
}
