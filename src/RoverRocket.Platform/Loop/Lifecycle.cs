/*
 * Moves components through their states and fires the matching callbacks. Walk and
 * RefreshComponent lead to Activate or Deactivate; Activate queues a component that has not
 * started in pendingStart, and RunStarts later starts it and enters it in the hook lists its mask
 * names. Destruction takes two passes, DisableTree and then FinishTree, and Compact later clears
 * the dead entries out of the hook lists. While a batch is open, activation is held back.
 * Callbacks can call back into this class in the middle of a walk, so several walks run over
 * pooled copies and test state again after a callback.
 */
using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Loop;

/// <summary>
/// Runs the creation, enabled, start, disabled and destroyed callbacks as objects are built, shown, hidden and destroyed,
/// and keeps the lists of components the frame visits. Order everywhere is hierarchy order: parents before children,
/// siblings and components in order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    /// <summary>
    /// In the order the components became live. InPendingStart on the component keeps it from being
    /// queued twice while it waits.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    /// <summary>
    /// Walks nest, by recursion and through callbacks, so each level rents its own list; one shared
    /// list would be overwritten by the inner walk.
    /// </summary>
    private readonly Stack<List<SceneObject>> scratchPool = new();
    private readonly Stack<List<Component>> componentPool = new();
    /// <summary>
    /// Counts nested batches. A Copy inside an open batch raises it from 1 to 2 and back to 1,
    /// which is not 0, so the copy stays silent until the outer batch ends.
    /// </summary>
    private int batchDepth;

    internal readonly HookList FrameList = new();
    internal readonly HookList AfterFrameList = new();
    internal readonly HookList PhysicsList = new();

    public Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>Starts building: objects and components collect silently until <see cref="EndBatch"/> creates them in hierarchy order.</summary>
    public void BeginBatch() => batchDepth++;

    /// <summary>
    /// Only the call that closes the outermost batch activates anything, and it walks just the
    /// roots passed to it. They are copied first, since a callback may change the caller's list.
    /// </summary>
    public void EndBatch(IReadOnlyList<SceneObject> roots)
    {
        batchDepth--;
        if (batchDepth > 0)
        {
            return;
        }
        var list = Rent();
        list.AddRange(roots);
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed)
            {
                RefreshActive(list[i]);
            }
        }
        Return(list);
    }

    public void ComponentAdded(Component c)
    {
        // Set before any activation, because RunStarts and Finish read the mask to choose the hook
        // lists.
        c.Hooks = HookMasks.For(c.GetType());
        c.Object.Scene!.AddComponent(c);
        if (batchDepth == 0 && c.Object.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    /// <summary>Recomputes the active-in-hierarchy flag of a subtree and runs the callbacks of what changed.</summary>
    public void RefreshActive(SceneObject obj)
    {
        if (batchDepth > 0)
        {
            return;
        }
        // A root has no parent to ask, so its scene decides: no scene, or an unloaded one, counts
        // as inactive.
        bool parentActive = obj.Parent is null ? obj.Scene is { IsUnloaded: false } : obj.Parent.ActiveInHierarchy;
        Walk(obj, parentActive);
    }

    private void Walk(SceneObject obj, bool parentActive)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        bool now = parentActive && obj.ActiveSelf;
        bool was = obj.ActiveInHierarchy;
        // Stored before the callbacks run, so that they see the new state and a nested refresh
        // compares against it.
        obj.SetActiveInHierarchy(now);
        if (now != was)
        {
            // A copy: a callback may remove its own component, which must not skip the next one.
            var comps = RentComponents(obj);
            for (int i = 0; i < comps.Count; i++)
            {
                // A callback may hide the object again; stop as soon as it did.
                if (now)
                {
                    if (!obj.ActiveInHierarchy)
                    {
                        break;
                    }
                    Activate(comps[i]);
                }
                else
                {
                    Deactivate(comps[i]);
                }
            }
            ReturnComponents(comps);
        }
        else if (!now)
        {
            // An object that was inactive and stays so has nothing active below it, so the descent
            // ends. One that stays active is still descended, to reach children not yet activated.
            return;
        }
        var children = Rent();
        children.AddRange(obj.ChildList);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A callback may have moved the child elsewhere since the copy was taken. The flag
            // passed down is read afresh, because a callback may also have hidden obj.
            if (child.Parent == obj)
            {
                Walk(child, obj.ActiveInHierarchy);
            }
        }
        Return(children);
    }

    public void RefreshComponent(Component c)
    {
        if (batchDepth > 0 || c.IsDestroyed)
        {
            return;
        }
        // An enabled component under an inactive object matches neither branch; Walk activates it
        // when the object is shown.
        if (c.Enabled && c.Object.ActiveInHierarchy)
        {
            Activate(c);
        }
        else if (!c.Enabled && c.IsLive)
        {
            Deactivate(c);
        }
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // Creation needs only an active object, so a disabled component is created too. The state
        // advances before the callback, so a nested Activate cannot create it twice.
        if (c.State == ComponentState.Attached)
        {
            c.Advance(ComponentState.Created);
            Invoke(c, Hook.Create);
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy)
            {
                return;
            }
        }
        if (c.Enabled && !c.IsLive)
        {
            c.SetLive(true);
            Invoke(c, Hook.Enabled);
            // Only a component still in Created is queued, so enabling it again after its start
            // brings no second start. IsLive is tested again because the enabled callback may have
            // switched it off.
            if (c.State == ComponentState.Created && c.IsLive && !c.InPendingStart)
            {
                c.InPendingStart = true;
                pendingStart.Add(c);
            }
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.IsLive)
        {
            return;
        }
        // Lowered before the callback, so a nested Deactivate returns at once. Routines end here,
        // while timers are left until Finish cancels them.
        c.SetLive(false);
        if (c.AsBehaviour is { } b)
        {
            engine.Routines.StopAll(b);
        }
        Invoke(c, Hook.Disabled);
    }

    /// <summary>Runs the start callbacks of components that became live before this phase began.</summary>
    public void RunStarts()
    {
        // Fixes this phase's share. With 3 waiting, a start callback that activates a fourth
        // leaves it at index 3; RemoveRange(0, 3) then keeps it for the next call.
        int n = pendingStart.Count;
        if (n == 0)
        {
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var c = pendingStart[i];
            c.InPendingStart = false;
            // A component switched off while waiting leaves the queue but stays in Created, so
            // Activate queues it again once it is enabled.
            if (c.State != ComponentState.Created || !c.IsActiveAndEnabled)
            {
                continue;
            }
            c.Advance(ComponentState.Started);
            Invoke(c, Hook.Start);
            // Reached once per component, since the state has left Created. The entry stays while
            // the component is disabled and goes only after its destruction, in Compact.
            if ((c.Hooks & HookMask.Frame) != 0)
            {
                FrameList.Add(c);
            }
            if ((c.Hooks & HookMask.AfterFrame) != 0)
            {
                AfterFrameList.Add(c);
            }
            if ((c.Hooks & HookMask.PhysicsStep) != 0)
            {
                PhysicsList.Add(c);
            }
        }
        pendingStart.RemoveRange(0, n);
    }

    public void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // The whole tree gets its disabled callbacks while still attached to its parent and before
        // any of it is marked destroyed.
        DisableTree(obj);
        obj.DetachFromParentForDestroy();
        FinishTree(obj);
    }

    public void DestroyComponent(Component c)
    {
        Deactivate(c);
        Finish(c);
        c.Object.ComponentList.Remove(c);
    }

    /// <summary>
    /// Unloads a scene: every live component gets its disabled callback (in hierarchy order) before anything is destroyed,
    /// and last its services (the physics space) are disposed.
    /// </summary>
    public void UnloadScene(Scene scene)
    {
        var roots = Rent();
        roots.AddRange(scene.RootList);
        for (int i = 0; i < roots.Count; i++)
        {
            DisableTree(roots[i]);
        }
        // Set between the two passes, so that a destroyed callback that shows a root activates
        // nothing: RefreshActive now finds the scene unloaded.
        scene.IsUnloaded = true;
        for (int i = 0; i < roots.Count; i++)
        {
            FinishTree(roots[i]);
        }
        scene.RootList.Clear();
        Return(roots);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        scene.ReleaseServices();
    }

    private void DisableTree(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            var comps = RentComponents(obj);
            for (int i = 0; i < comps.Count; i++)
            {
                Deactivate(comps[i]);
            }
            ReturnComponents(comps);
        }
        // Comes after the object's own disabled callbacks and before its children's, so the
        // children's callbacks find their parent already inactive.
        obj.SetActiveInHierarchy(false);
        var children = Rent();
        children.AddRange(obj.ChildList);
        for (int i = 0; i < children.Count; i++)
        {
            DisableTree(children[i]);
        }
        Return(children);
    }

    private void FinishTree(SceneObject obj)
    {
        // Marked before the destroyed callbacks, so that Walk and DestroyObject return at once if
        // one of them reaches this object again.
        obj.MarkDestroyed();
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            Finish(comps[i]);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            FinishTree(children[i]);
        }
    }

    private void Finish(Component c)
    {
        // Finishing guards against a destroyed callback that destroys its own component again.
        if (c.IsDestroyed || c.Finishing)
        {
            return;
        }
        c.Finishing = true;
        // Read before the state changes. A component whose object was never active had no create
        // callback, so it gets no destroyed callback either.
        bool created = c.State >= ComponentState.Created;
        c.SetLive(false);
        if (c.AsBehaviour is { } b)
        {
            engine.Timers.CancelAll(b);
            engine.Routines.StopAll(b);
        }
        if (created)
        {
            Invoke(c, Hook.Destroyed);
        }
        c.MarkDestroyed();
        c.Object.Scene?.NoteComponentDestroyed();
        if ((c.Hooks & HookMask.Frame) != 0)
        {
            FrameList.NoteDead();
        }
        if ((c.Hooks & HookMask.AfterFrame) != 0)
        {
            AfterFrameList.NoteDead();
        }
        if ((c.Hooks & HookMask.PhysicsStep) != 0)
        {
            PhysicsList.NoteDead();
        }
    }

    /// <summary>Copies a tree into a scene; the copy's callbacks run in hierarchy order once the whole tree exists.</summary>
    public SceneObject Copy(Scene scene, SceneObject source, SceneObject? parent, bool keepLocal, Vector3 position, Quaternion rotation)
    {
        if (source.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy '{source.Name}': it was destroyed.");
        }
        var remap = new ObjectRemap();
        var pairs = new List<(Component Source, Component Copy)>();
        BeginBatch();
        SceneObject root;
        try
        {
            root = CloneTree(scene, source, parent, remap, pairs);
            for (int i = 0; i < pairs.Count; i++)
            {
                // A second pass, because a component may refer to one that is cloned later; by now
                // remap holds every pair in the tree.
                pairs[i].Copy.CopyDesignerValues(pairs[i].Source, remap);
            }
            if (!keepLocal)
            {
                root.Transform.SetPositionAndRotation(position, rotation);
            }
        }
        finally
        {
            // Lowered here and not through EndBatch, so a copy that throws closes its batch
            // without activating a half-built tree.
            batchDepth--;
        }
        if (batchDepth == 0)
        {
            RefreshActive(root);
        }
        return root;
    }

    private static SceneObject CloneTree(Scene scene, SceneObject source, SceneObject? parent, ObjectRemap remap, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.Create(scene, source.Name, parent);
        copy.Tag = source.Tag;
        copy.ActiveFlagSelf = source.ActiveSelf;
        copy.Transform.CopyLocalFrom(source.Transform);
        remap.Add(source, copy);
        var comps = source.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var sc = comps[i];
            if (sc.IsDestroyed)
            {
                continue;
            }
            // Needs a public parameterless constructor on each component type that is copied.
            var cc = (Component)Activator.CreateInstance(sc.GetType())!;
            copy.Add(cc);
            remap.Add(sc, cc);
            pairs.Add((sc, cc));
        }
        var children = source.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CloneTree(scene, children[i], copy, remap, pairs);
        }
        return copy;
    }

    /// <summary>Drops destroyed entries from the hook lists.</summary>
    public void Compact()
    {
        FrameList.Compact();
        AfterFrameList.Compact();
        PhysicsList.Compact();
    }

    internal enum Hook { Create, Enabled, Start, Disabled, Destroyed }

    /// <summary>
    /// Catches what a callback throws, so one failure does not cut short the walk around it.
    /// Callers advance the state first, so a failed create or start is not tried again.
    /// </summary>
    private void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            engine.ReportError(e, c, hook.ToString());
        }
    }

    private List<SceneObject> Rent() => scratchPool.Count > 0 ? scratchPool.Pop() : new List<SceneObject>();

    private List<Component> RentComponents(SceneObject obj)
    {
        var list = componentPool.Count > 0 ? componentPool.Pop() : new List<Component>();
        list.AddRange(obj.ComponentList);
        return list;
    }

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        componentPool.Push(list);
    }

    private void Return(List<SceneObject> list)
    {
        // Emptied before pooling, so the pool does not keep destroyed objects in memory.
        list.Clear();
        scratchPool.Push(list);
    }
}

/// <summary>Components that receive one per-frame hook, in start order. Dead entries are skipped and compacted once per frame.</summary>
internal sealed class HookList
{
    private readonly List<Component> items = new();
    /// <summary>
    /// A signal rather than an exact count: Finish also counts components that never started and so
    /// never entered the list. Compact only asks whether it is zero.
    /// </summary>
    private int dead;

    public int Count => items.Count;

    public Component this[int index] => items[index];

    public void Add(Component c) => items.Add(c);

    public void NoteDead() => dead++;

    public void Compact()
    {
        if (dead == 0)
        {
            return;
        }
        // Keeps the start order of the rest but shifts their indices, so it must not run while a
        // loop is stepping through the list.
        items.RemoveAll(static c => c.IsDestroyed);
        dead = 0;
    }
}
