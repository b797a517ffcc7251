
/*
 * Provides the scene builders and the call recorder that the physics tests share. Start makes a
 * host that advances one physics step per frame; Box creates an object with a collider, and Floor
 * and Body build on it. A Recorder added to such an object notes trigger and pointer calls for a
 * test to compare after stepping the host.
 */
namespace Defuse.Engine.Tests.Collision;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>One physics step per frame, so frame counts are step counts.</summary>
    public static HeadlessHost Start() => HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = Clock.FixedStep });

    /// <summary>
    /// The position is the box's centre, not its base: a 1 m box standing on the floor needs y =
    /// 0.5. Tests without a trigger or layer argument get a solid box on layer 0.
    /// </summary>
    public static BoxCollider Box(Vector3 position, Vector3 size, string name = "box", int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A 40 x 40 m floor whose top is at y = 0.</summary>
    public static BoxCollider Floor() => Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), "floor");

    /// <summary>
    /// The rigid body goes on the same object as the collider, so both share one transform and
    /// tests can fetch the BoxCollider from the body.
    /// </summary>
    public static Rigidbody Body(Vector3 position, Vector3 size, string name = "body", bool kinematic = false)
    {
        var box = Box(position, size, name);
        var rb = box.SceneObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }
}

/// <summary>Counts the collider calls its object receives.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// One entry per call, in order of arrival, so a collider that enters twice is listed twice.
    /// </summary>
    public List<Collider> Entered { get; } = [];

    public List<Collider> Left { get; } = [];

    public int Downs { get; private set; }

    /// <summary>
    /// Grows by one per frame while the button is held; the frame of the press itself adds nothing.
    /// </summary>
    public int Drags { get; private set; }

    public int Ups { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);

    protected internal override void OnTriggerLeave(Collider other) => Left.Add(other);

    protected internal override void OnPointerDown() => Downs++;

    protected internal override void OnPointerDrag() => Drags++;

    protected internal override void OnPointerUp() => Ups++;
}
