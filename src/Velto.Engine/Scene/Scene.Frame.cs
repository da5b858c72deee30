using Velto.Engine.Time;

namespace Velto.Engine.Scene;

// The per-frame phases of a scene, called by Game.Step in the order documented on Behaviour.
public sealed partial class Scene
{
    private static readonly Predicate<Behaviour> IsGone = b => b.Destroyed || !b.Object.IsAlive;
    private static readonly Predicate<Sequence> IsFinished = s => !s.Running;
    private static readonly Predicate<Behaviour> HasStartedOrGone = b => b.Started || b.Destroyed || !b.Object.IsAlive;

    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingBehaviours = new();
    // Behaviours not yet started, in run order, so a frame with nothing to start walks nothing.
    private readonly List<Behaviour> _unstarted = new();
    private readonly List<Sequence> _sequences = new();
    private readonly List<SceneObject> _toRemove = new();
    private readonly List<Component> _componentsToRemove = new();
    private readonly List<(SceneObject Obj, double Due)> _delayed = new();
    private bool _behavioursDirty;

    /// <summary>Destroys an object and its children: dead at once, removed at the end of the frame (or after a delay).</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (!obj.IsAlive || obj.Scene != this) return;
        if (delaySeconds > 0f)
        {
            _delayed.Add((obj, Game.Clock.Time + delaySeconds));
            return;
        }
        Unindex(obj);
        // A body or collider dead from now on leaves the world at the next sync, as the rays no longer meet it.
        if (Engine.Physics.PhysicsWorld.CarriesPhysics(obj.Transform)) Physics.MarkStructureDirty();
        obj.MarkDead();
        _toRemove.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame; it gets no hooks from now on.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("A transform goes only with its object.");
        if (component.Destroyed || component.Scene != this) return;
        component.Destroyed = true;
        if (component is Engine.Physics.Collider or Engine.Physics.Rigidbody) Physics.MarkStructureDirty();
        UnindexComponent(component);
        _componentsToRemove.Add(component);
    }

    internal void AddSequence(Sequence s) => _sequences.Add(s);

    internal void RunStarts()
    {
        for (var round = 0; _pendingBehaviours.Count > 0 || round == 0; round++)
        {
            MergePending();
            // OnStart may add behaviours; they join the next round, so walk only those present now.
            var count = _unstarted.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _unstarted[i];
                if (b.Started || !b.IsActiveAndEnabled || !b.Created) continue;
                b.Started = true;
                b.OnStart();
            }
            _unstarted.RemoveAll(HasStartedOrGone);
            // OnStart hooks that keep adding behaviours must not hang the frame.
            if (round > 64) break;
        }
    }

    internal void RunPhysicsHooks()
    {
        for (var i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i].RunsHooks) _behaviours[i].OnPhysicsStep();
    }

    internal void RunFrame()
    {
        for (var i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i].RunsHooks) _behaviours[i].OnFrame();
    }

    internal void RunLateFrame()
    {
        for (var i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i].RunsHooks) _behaviours[i].OnLateFrame();
    }

    internal void RunGui(UI.Gui gui)
    {
        for (var i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i].RunsHooks) _behaviours[i].OnGui(gui);
    }

    internal void RunAppPause(bool paused)
    {
        for (var i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i].RunsHooks) _behaviours[i].OnAppPause(paused);
    }

    internal void RunSequences()
    {
        var clock = Game.Clock;
        if (clock.Frozen) return;
        // Sequences started while resuming others wait for their own first wait; walk only those present now.
        var count = _sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (!s.Running) continue;
            if (!s.Owner.IsAlive || !s.Owner.Object.ActiveInHierarchy) { s.Stop(); continue; }
            if (s.Due(clock)) s.Advance(clock);
        }
        _sequences.RemoveAll(IsFinished);
    }

    /// <summary>Runs the delayed destroys that fell due, then removes every destroyed object and component.</summary>
    internal void RemoveDestroyed()
    {
        DueDelayed();
        for (var i = 0; i < _componentsToRemove.Count; i++) RemoveComponentNow(_componentsToRemove[i]);
        _componentsToRemove.Clear();
        // Removal hooks may destroy more objects; they are removed in the same pass.
        for (var i = 0; i < _toRemove.Count; i++) RemoveTree(_toRemove[i], detach: true);
        if (_toRemove.Count > 0 || _behavioursDirty)
        {
            _objects.RemoveAll(o => !o.IsAlive);
            _behaviours.RemoveAll(IsGone);
            _behavioursDirty = false;
        }
        _toRemove.Clear();
    }

    /// <summary>Ends the scene: every object and sequence goes, with OnDisable and OnDestroy.</summary>
    internal void End()
    {
        MergePending();
        foreach (var s in _sequences) s.Stop();
        _sequences.Clear();
        // Components destroyed since the last frame's end still get their OnDestroy.
        foreach (var c in _componentsToRemove) RemoveComponentNow(c);
        _componentsToRemove.Clear();
        foreach (var obj in _objects.ToArray())
            if (obj.Parent is null || obj.Parent.Scene != this) RemoveTree(obj, detach: false);
        foreach (var obj in _objects) obj.MarkDead();
        _objects.Clear();
        _behaviours.Clear();
        _unstarted.Clear();
        _pendingBehaviours.Clear();
        _byName.Clear();
        _byTag.Clear();
        _byType.Clear();
        _delayed.Clear();
        _toRemove.Clear();
        Physics.Dispose();
        IsLoaded = false;
    }

    private void DueDelayed()
    {
        if (_delayed.Count == 0) return;
        var now = Game.Clock.Time;
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].Due > now + 1e-6) continue;
            var obj = _delayed[i].Obj;
            _delayed.RemoveAt(i);
            Destroy(obj);
        }
    }

    private void MergePending()
    {
        if (_pendingBehaviours.Count == 0) return;
        foreach (var b in _pendingBehaviours)
        {
            InsertInOrder(_behaviours, b);
            InsertInOrder(_unstarted, b);
        }
        _pendingBehaviours.Clear();
    }

    private void RemoveTree(SceneObject obj, bool detach)
    {
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b && !c.Destroyed)
            {
                b.CallDisable(stopSequences: true);
                b.OnDestroy();
            }
            c.OnRemovedFromScene();
        }
        obj.MarkDead();
        for (var i = 0; i < obj.Transform.ChildCount; i++) RemoveTree(obj.Transform.GetChild(i).Object, detach: false);
        if (detach) obj.Transform.Parent?.RemoveChild(obj.Transform);
    }

    private void RemoveComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            b.CallDisable(stopSequences: true);
            b.OnDestroy();
            _behavioursDirty = true;
        }
        c.OnRemovedFromScene();
        c.Object.RemoveComponent(c);
    }

    private void Unindex(SceneObject obj)
    {
        RemoveFrom(_byName, obj.Name, obj);
        RemoveFrom(_byTag, obj.Tag, obj);
        foreach (var c in obj.Components)
            if (!c.Destroyed) UnindexComponent(c);
        foreach (var child in obj.Transform.Children) Unindex(child.Object);
    }
}
