namespace Defuse.Engine.SceneGraph;

/// <summary>
/// Drives the lifecycle calls: wake and enable on activation, the start queue, the per-frame lists
/// of behaviours, instantiation with deferred wakes, and destruction at the end of the frame.
/// Every call into a behaviour is guarded: the frame goes on, the first exception is logged with the object's name
/// and the behaviour that threw is switched off.
/// </summary>
internal sealed class Lifecycle(Runtime runtime)
{
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Behaviour> _startBatch = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(SceneObject Target, float Due)> _timedDestroys = [];
    private readonly Stack<List<Behaviour>> _spareBehaviourLists = new();
    private readonly Stack<List<Transform>> _spareChildLists = new();
    private readonly Stack<List<SceneObject>> _spareObjectLists = new();
    private int _buildDepth;

    public BehaviourList Updaters { get; } = new(static b => ref b.State.UpdateSlot);

    public BehaviourList LateUpdaters { get; } = new(static b => ref b.State.LateUpdateSlot);

    public BehaviourList PhysicsSteppers { get; } = new(static b => ref b.State.PhysicsSlot);

    public BehaviourList GuiDrawers { get; } = new(static b => ref b.State.GuiSlot);

    /// <summary>Wakes are held back while a scene or template is being built.</summary>
    public bool Building => _buildDepth > 0;

    public void ComponentAdded(Component c)
    {
        if (c is not Behaviour b)
            return;
        b.State.Calls = BehaviourCallTable.For(b);
        if (Building || !b.SceneObject.ActiveInHierarchy)
            return;
        WakeAndEnable(b);
    }

    public void ObjectActivated(SceneObject o)
    {
        QueuePhysics(o);
        if (!Building)
            WakeAndEnableAll(o);
    }

    public void ObjectDeactivated(SceneObject o)
    {
        QueuePhysics(o);
        var list = RentBehaviours(o);
        try
        {
            foreach (var b in list)
                Disable(b);
        }
        finally
        {
            GiveBack(list);
        }
        runtime.Routines.StopAllOf(o);
    }

    /// <summary>
    /// A snapshot of an object's children for walking them while calls may re-parent; hand it back with
    /// <see cref="GiveBack(List{Transform})"/>. Pooled objects switch on and off on every shot, so these are reused.
    /// </summary>
    internal List<Transform> RentChildren(Transform t)
    {
        var list = _spareChildLists.Count > 0 ? _spareChildLists.Pop() : [];
        for (var i = 0; i < t.ChildCount; i++)
            list.Add(t.GetChild(i));
        return list;
    }

    internal void GiveBack(List<Transform> list)
    {
        list.Clear();
        _spareChildLists.Push(list);
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.State.Woken || !b.SceneObject.ActiveInHierarchy)
            return;
        if (b.Enabled)
            Enable(b);
        else
            Disable(b);
    }

    /// <summary>Runs <paramref name="build"/> with wakes held back, then wakes what it created in creation order.</summary>
    public T Build<T>(Func<T> build)
    {
        var outer = runtime.Objects.Collecting;
        var created = RentObjects();
        runtime.Objects.Collecting = created;
        _buildDepth++;
        T result;
        try
        {
            result = build();
        }
        finally
        {
            _buildDepth--;
            runtime.Objects.Collecting = outer;
            outer?.AddRange(created);
        }
        if (!Building)
            WakeAll(created);
        GiveBack(created);
        return result;
    }

    public SceneObject Instantiate(Prefab template, Vector3? position, Quaternion? rotation, Transform? parent) =>
        Build(() =>
        {
            var root = template.Build();
            if (parent is not null)
                root.Transform.SetParent(parent, keepWorldPose: false);
            if (position is { } p)
                root.Transform.Position = p;
            if (rotation is { } r)
                root.Transform.Rotation = r;
            return root;
        });

    public void QueueDestroy(SceneObject o, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((o, runtime.Clock.GameTime + delay));
            return;
        }
        if (o.DestroyQueued)
            return;
        o.DestroyQueued = true;
        _destroyQueue.Add(o);
    }

    public void QueueDestroy(Component c)
    {
        if (!_componentDestroyQueue.Contains(c))
            _componentDestroyQueue.Add(c);
    }

    /// <summary>Step 4 of the frame: start what has not started, then update.</summary>
    public void StartAndUpdate()
    {
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBatch)
        {
            b.State.InStartQueue = false;
            if (b.IsDestroyed || b.State.Started)
                continue;
            if (!b.State.Live)
            {
                // Disabled again before its first frame: it starts once it is enabled.
                continue;
            }
            b.State.Started = true;
            if ((b.State.Calls & BehaviourCalls.Start) != 0)
                Guard(b, static x => x.Start());
        }

        var list = Updaters.Begin();
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.State.UpdateSlot.Wanted && b.State.Started)
            {
                try { b.Update(); }
                catch (Exception e) { Report(b, e); }
            }
        }
    }

    public void RunPhysicsStep()
    {
        var list = PhysicsSteppers.Begin();
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.State.PhysicsSlot.Wanted && b.State.Started)
            {
                try { b.PhysicsStep(); }
                catch (Exception e) { Report(b, e); }
            }
        }
    }

    public void RunLateUpdate()
    {
        var list = LateUpdaters.Begin();
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.State.LateUpdateSlot.Wanted && b.State.Started)
            {
                try { b.LateUpdate(); }
                catch (Exception e) { Report(b, e); }
            }
        }
    }

    public void RunGui(GuiLayer? layer = null)
    {
        var list = GuiDrawers.Begin();
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.State.GuiSlot.Wanted && b.State.Started && (layer is null || b.GuiLayer == layer))
            {
                try { b.OnGui(); }
                catch (Exception e) { Report(b, e); }
            }
        }
    }

    /// <summary>Moves due timed destroys into this frame's destroy queue.</summary>
    public void CollectTimedDestroys()
    {
        if (_timedDestroys.Count == 0)
            return;
        var now = runtime.Clock.GameTime;
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _timedDestroys[i];
            if (target.IsDestroyed)
                _timedDestroys.RemoveAt(i);
            else if (due <= now)
            {
                _timedDestroys.RemoveAt(i);
                QueueDestroy(target, 0f);
            }
        }
    }

    /// <summary>Step 9: destroys queued during the frame take effect, including those queued by OnDestroy.</summary>
    public void ProcessDestroys()
    {
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            while (_componentDestroyQueue.Count > 0)
            {
                var c = _componentDestroyQueue[0];
                _componentDestroyQueue.RemoveAt(0);
                DestroyComponentNow(c);
            }
            while (_destroyQueue.Count > 0)
            {
                var o = _destroyQueue[0];
                _destroyQueue.RemoveAt(0);
                DestroyNow(o);
            }
        }
        runtime.Objects.Compact();
    }

    /// <summary>Destroys an object and its children at once: disables, then OnDestroy, then unregisters.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        // OnDestroy may destroy another object at once, so the walk's lists are rented, not shared.
        var subtree = RentObjects();
        try
        {
            Collect(o, subtree);
            foreach (var x in subtree)
            {
                var list = RentBehaviours(x);
                foreach (var b in list)
                    Disable(b);
                GiveBack(list);
            }
            foreach (var x in subtree)
            {
                runtime.Routines.StopAllOf(x);
                var list = RentBehaviours(x);
                try
                {
                    foreach (var b in list)
                        if (b.State.Woken && (b.State.Calls & BehaviourCalls.OnDestroy) != 0)
                            Guard(b, static y => y.OnDestroy());
                }
                finally
                {
                    GiveBack(list);
                }
            }
            o.Transform.DetachFromParentForDestroy();
            foreach (var x in subtree)
            {
                foreach (var c in x.Components)
                {
                    if (c.IsDestroyed)
                        continue;
                    c.IsDestroyed = true;
                    if (c is Behaviour b)
                        runtime.Invocations.Cancel(b, null);
                    GuardDetach(c);
                }
                x.IsDestroyed = true;
                runtime.Objects.Unregister(x);
            }
        }
        finally
        {
            GiveBack(subtree);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.SceneObjectOrNull is null)
            return;
        if (c is Behaviour b)
        {
            Disable(b);
            runtime.Routines.StopAll(b);
            runtime.Invocations.Cancel(b, null);
            if (b.State.Woken && (b.State.Calls & BehaviourCalls.OnDestroy) != 0)
                Guard(b, static y => y.OnDestroy());
        }
        c.IsDestroyed = true;
        GuardDetach(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void WakeAll(List<SceneObject> created)
    {
        foreach (var o in created)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy)
                WakeAndEnableAll(o);
        }
    }

    /// <summary>Wakes and enables the object's behaviours while it stays active; one that switches it off stops the rest.</summary>
    private void WakeAndEnableAll(SceneObject o)
    {
        var list = RentBehaviours(o);
        try
        {
            foreach (var b in list)
                if (!b.IsDestroyed && o.ActiveInHierarchy)
                    WakeAndEnable(b);
        }
        finally
        {
            GiveBack(list);
        }
    }

    private void WakeAndEnable(Behaviour b)
    {
        if (!b.State.Woken)
        {
            b.State.Woken = true;
            if ((b.State.Calls & BehaviourCalls.Wake) != 0)
                Guard(b, static x => x.Wake());
        }
        if (b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.State.Live)
            return;
        b.State.Live = true;
        var calls = b.State.Calls;
        if ((calls & BehaviourCalls.Update) != 0)
            Updaters.Add(b);
        if ((calls & BehaviourCalls.LateUpdate) != 0)
            LateUpdaters.Add(b);
        if ((calls & BehaviourCalls.PhysicsStep) != 0)
            PhysicsSteppers.Add(b);
        if ((calls & BehaviourCalls.OnGui) != 0)
            GuiDrawers.Add(b);
        if (!b.State.Started && !b.State.InStartQueue)
        {
            b.State.InStartQueue = true;
            _startQueue.Add(b);
        }
        if ((calls & BehaviourCalls.OnEnable) != 0)
            Guard(b, static x => x.OnEnable());
    }

    private void Disable(Behaviour b)
    {
        if (!b.State.Live)
            return;
        b.State.Live = false;
        Updaters.Remove(b);
        LateUpdaters.Remove(b);
        PhysicsSteppers.Remove(b);
        GuiDrawers.Remove(b);
        if ((b.State.Calls & BehaviourCalls.OnDisable) != 0)
            Guard(b, static x => x.OnDisable());
    }

    /// <summary>A snapshot of the object's behaviours, so calls may add or remove components safely; from a set of lists kept for reuse (calls may nest, so there are several).</summary>
    private List<Behaviour> RentBehaviours(SceneObject o)
    {
        var list = _spareBehaviourLists.Count > 0 ? _spareBehaviourLists.Pop() : [];
        AddBehaviours(o, list);
        return list;
    }

    private static void AddBehaviours(SceneObject o, List<Behaviour> into)
    {
        foreach (var c in o.Components)
            if (c is Behaviour b)
                into.Add(b);
    }

    private void GiveBack(List<Behaviour> list)
    {
        list.Clear();
        _spareBehaviourLists.Push(list);
    }

    private List<SceneObject> RentObjects() => _spareObjectLists.Count > 0 ? _spareObjectLists.Pop() : [];

    private void GiveBack(List<SceneObject> list)
    {
        list.Clear();
        _spareObjectLists.Push(list);
    }

    /// <summary>Tells the physics world at once that the object's bodies and colliders came or went.</summary>
    private void QueuePhysics(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is Collision.Collider collider)
                runtime.Physics.Queue(collider);
            else if (c is Collision.Rigidbody body)
                runtime.Physics.Queue(body);
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children)
            Collect(child.SceneObject, into);
    }

    public void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Report(b, e); }
    }

    private void GuardDetach(Component c)
    {
        try { c.Detached(); }
        catch (Exception e) { runtime.Log.Error($"{c}: {e}"); }
    }

    /// <summary>
    /// A call into the behaviour threw. The first error is logged with its object and the behaviour is switched off:
    /// disabled, its delayed calls cancelled and its routines stopped, so one that throws each frame does not fill the
    /// log. It stays marked: should code switch it on again and it fail again, it is switched off without another line.
    /// </summary>
    public void Report(Behaviour b, Exception e)
    {
        var first = !b.State.Faulted;
        b.State.Faulted = true;
        if (first)
            LogError(b, e);
        b.Enabled = false;
        runtime.Invocations.Cancel(b, null);
        runtime.Routines.StopAll(b);
        if (first)
            runtime.Log.Warn($"{Describe(b)}: switched off after that error.");
    }

    /// <summary>Logs a failure as "{object}/{component}: {exception}" and does nothing else.</summary>
    public void LogError(Component c, Exception e) => runtime.Log.Error($"{Describe(c)}: {e}");

    private static string Describe(Component c) => $"{(c.SceneObjectOrNull?.Name ?? "?")}/{c.GetType().Name}";
}
