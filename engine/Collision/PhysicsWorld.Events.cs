using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Defuse.Engine.Collision;

/// <summary>Trigger volumes and pointer events: the calls the physics world makes into behaviours.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Queries every trigger against the tree and records who came in and who went out since the last step.
    /// Overlap queries see sleeping bodies as they are, so a body that falls asleep inside stays inside.
    /// </summary>
    private void UpdateTriggers()
    {
        if (_triggers.Count == 0 || _world is null)
            return;
        var tree = _world.DynamicTree;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var inside = trigger.Inside!;
            var next = trigger.InsideNext!;
            next.Clear();
            foreach (var shape in trigger.Shapes)
                Collect(tree, trigger, shape, next);

            foreach (var other in next)
                if (!inside.Contains(other))
                    _events.Add(new TriggerEvent(trigger, other, true));
            foreach (var other in inside)
                if (!next.Contains(other))
                    _events.Add(new TriggerEvent(trigger, other, false));
            trigger.Inside = next;
            trigger.InsideNext = inside;
        }
    }

    private void Collect(DynamicTree tree, Collider trigger, RigidBodyShape shape, HashSet<Collider> into)
    {
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        tree.Query(_candidates, in box);
        var body = shape.RigidBody;
        var position = body.Position;
        var orientation = body.Orientation;
        var layer = LayerOf(trigger);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape otherShape || proxy is not IColliderShape { Owner: var other })
                continue;
            if (other == trigger || !other.InWorld || !other.IsLive || into.Contains(other))
                continue;
            // Two static things never meet; a pair of triggers is tracked by the one made first.
            if (!trigger.Moving && !other.Moving)
                continue;
            if (other.TriggerShape && other.Id < trigger.Id)
                continue;
            if (!LayersCollide(layer, LayerOf(other)) || Related(trigger, other))
                continue;
            var otherBody = otherShape.RigidBody;
            var otherPosition = otherBody.Position;
            var otherOrientation = otherBody.Orientation;
            if (NarrowPhase.Overlap(in shape, in otherShape, in orientation, in otherOrientation, in position, in otherPosition))
                into.Add(other);
        }
        _candidates.Clear();
    }

    /// <summary>Parts of one body, or of one object and its children, do not trigger each other.</summary>
    private static bool Related(Collider a, Collider b)
    {
        if (a.BodyOwner is not null && a.BodyOwner == b.BodyOwner)
            return true;
        return IsWithin(a.Transform, b.Transform) || IsWithin(b.Transform, a.Transform);
    }

    /// <summary>True when <paramref name="t"/> is <paramref name="root"/> or below it.</summary>
    internal static bool IsWithin(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x == root)
                return true;
        return false;
    }

    /// <summary>Ends every overlap the collider is part of, as it leaves the world.</summary>
    private void LeaveAll(Collider c)
    {
        if (c.Inside is { Count: > 0 } inside)
        {
            foreach (var other in inside)
                _events.Add(new TriggerEvent(c, other, false));
            inside.Clear();
        }
        foreach (var trigger in _triggers)
            if (trigger != c && trigger.Inside!.Remove(c))
                _events.Add(new TriggerEvent(trigger, c, false));
    }

    private void DispatchTriggerEvents()
    {
        // Behaviours may add or remove colliders from these calls; what that causes is queued behind.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var triggerObject = e.Trigger.SceneObjectOrNull;
            var otherObject = e.Other.SceneObjectOrNull;
            // The trigger's side hears about the other collider, and the other side about the trigger.
            DeliverTrigger(triggerObject, e.Other, e.Enter);
            if (e.Trigger.BodyOwner?.SceneObjectOrNull is { } triggerBody && triggerBody != triggerObject)
                DeliverTrigger(triggerBody, e.Other, e.Enter);
            DeliverTrigger(otherObject, e.Trigger, e.Enter);
            if (e.Other.BodyOwner?.SceneObjectOrNull is { } otherBody && otherBody != otherObject)
                DeliverTrigger(otherBody, e.Trigger, e.Enter);
        }
        _events.Clear();
    }

    private void DeliverTrigger(SceneObject? o, Collider other, bool enter)
    {
        if (o is null || o.IsDestroyed || !o.ActiveInHierarchy)
            return;
        var call = enter ? BehaviourCalls.OnTriggerEnter : BehaviourCalls.OnTriggerLeave;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.State.Calls & call) == 0 || !b.IsActiveAndEnabled)
                continue;
            try
            {
                if (enter)
                    b.OnTriggerEnter(other);
                else
                    b.OnTriggerLeave(other);
            }
            catch (Exception ex)
            {
                _runtime.Lifecycle.Report(b, ex);
            }
        }
    }

    /// <summary>
    /// Step 3 of the frame, when the interface did not take the pointer: a ray from the main camera through the
    /// pointer. A left press on a collider calls OnPointerDown on its object's behaviours; while the button stays
    /// down that object gets OnPointerDrag each frame, and OnPointerUp on release wherever the pointer is then.
    /// Triggers count (they make tap targets); layer 2 does not.
    /// </summary>
    internal void RoutePointer()
    {
        var input = _runtime.Input;
        if (_pressed is { } released && !input.GetPointer(PointerButton.Left))
        {
            _pressed = null;
            DeliverPointer(released, BehaviourCalls.OnPointerUp);
        }
        if (input.GetPointerDown(PointerButton.Left))
        {
            if (_pressed is { } missed)
            {
                // The release happened while the interface had the pointer.
                _pressed = null;
                DeliverPointer(missed, BehaviourCalls.OnPointerUp);
            }
            if (Camera.Main is not { } camera)
                return;
            var ray = camera.ScreenPointToRay(input.PointerPosition);
            var reach = MathF.Max(camera.FarClip - camera.NearClip, 1e-3f);
            if (Raycast(ray.Origin, ray.Direction, out var hit, reach, camera.CullingMask, TriggerMode.Collide))
            {
                _pressed = hit.Collider.SceneObject;
                DeliverPointer(_pressed, BehaviourCalls.OnPointerDown);
            }
        }
        else if (_pressed is { } held)
        {
            DeliverPointer(held, BehaviourCalls.OnPointerDrag);
        }
    }

    private void DeliverPointer(SceneObject o, BehaviourCalls call)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
            return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.State.Calls & call) == 0 || !b.IsActiveAndEnabled)
                continue;
            try
            {
                if (call == BehaviourCalls.OnPointerDown)
                    b.OnPointerDown();
                else if (call == BehaviourCalls.OnPointerDrag)
                    b.OnPointerDrag();
                else
                    b.OnPointerUp();
            }
            catch (Exception ex)
            {
                _runtime.Lifecycle.Report(b, ex);
            }
        }
    }

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);
}
