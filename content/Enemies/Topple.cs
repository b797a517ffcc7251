namespace Defuse.Content.Enemies;

/// <summary>
/// Pushes a fallen body over backwards once it stands where the soldier fell. The push is given in the body's own
/// frame when it starts, after it was placed: given while the template is built, before the placement, it turns
/// about the world's side axis, and a soldier that faced any other way than the template fell forwards or sideways.
/// </summary>
public sealed class Topple : Behaviour
{
    /// <summary>The spin given, in radians a second about the body's own axes: backwards about its side axis.</summary>
    public Vector3 Spin { get; set; } = new(-6f, 0f, 0f);

    protected override void Start()
    {
        if (SceneObject.GetComponent<Rigidbody>() is { } body)
            body.AddTorque(Transform.TransformDirection(Spin), ForceMode.VelocityChange);
    }
}
