using Velto.Engine.Time;

namespace Velto.Engine.Scene;

/// <summary>
/// A component with game code. The engine calls its hooks at fixed moments of each frame
/// (<see cref="Game.Step"/>), in this order:
/// <list type="number">
/// <item>a scene load asked for during the previous frame happens (the old scene's objects and sequences end);</item>
/// <item>service answers are delivered and input is sampled;</item>
/// <item><see cref="OnStart"/> of every enabled, active behaviour not yet started;</item>
/// <item>for each whole physics step due (0.02 s of scaled time each): <see cref="OnPhysicsStep"/>, the
/// physics world steps, then <see cref="OnCollisionEnter"/> and <see cref="OnTriggerEnter"/>;</item>
/// <item>pointer events to screen elements (<see cref="OnPointerDown"/>, <see cref="OnPointerUp"/>, clicks);</item>
/// <item><see cref="OnFrame"/>;</item>
/// <item>timed sequences whose wait has run out resume;</item>
/// <item><see cref="OnLateFrame"/>;</item>
/// <item>destroyed objects are removed (<see cref="OnDisable"/>, then <see cref="OnDestroy"/>);</item>
/// <item>drawing: 3D, then what <see cref="OnGui"/> drew, then the screen UI over both.</item>
/// </list>
/// Behaviours run in the order their objects were created. Per-frame hooks run only while the behaviour
/// is enabled, its object is active in the hierarchy, it has started and it is alive.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<Sequence>? _sequences;

    /// <summary>Whether the behaviour gets its hooks; each change calls OnEnable or OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Created || !Object.ActiveInHierarchy || !IsAlive) return;
            if (value) CallEnable();
            // Switching a behaviour off keeps its sequences; only its object's end stops them.
            else CallDisable(stopSequences: false);
        }
    }

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && Object.ActiveInHierarchy;

    internal bool Created { get; private set; }
    internal bool Started { get; set; }
    internal bool EnableCalled { get; private set; }

    /// <summary>Once, when the behaviour is made or copied into a scene and its object is first active.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Once, before the behaviour's first physics step or frame.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after every OnFrame and the sequences.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Every physics step (0.02 s of game time), before the world moves.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the behaviour stops being enabled and active, and before OnDestroy.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>When the object or behaviour is removed at the end of the frame, or its scene ends.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// After a physics step in which a collider of this object, or of this object's rigidbody (on a child),
    /// first touched another; each touching pair is told once, both sides, in creation order.
    /// </summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    /// <summary>
    /// After a physics step in which a collider entered a trigger of this object (or of its rigidbody), or a
    /// collider of this object entered a trigger; the argument is the other side's collider.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>When the pointer goes down on this object's screen element.</summary>
    protected internal virtual void OnPointerDown(UI.PointerEvent e) { }

    /// <summary>When the pointer that went down on this object's screen element goes up.</summary>
    protected internal virtual void OnPointerUp(UI.PointerEvent e) { }

    /// <summary>While drawing, after the screen UI: immediate-mode labels and pictures.</summary>
    protected internal virtual void OnGui(UI.Gui gui) { }

    /// <summary>When the app is paused (minimised) or resumed.</summary>
    protected internal virtual void OnAppPause(bool paused) { }

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerable<Wait> body)
    {
        var scene = Scene ?? throw new InvalidOperationException("A sequence needs a behaviour in a running scene.");
        var sequence = new Sequence(this, body);
        (_sequences ??= new()).Add(sequence);
        scene.AddSequence(sequence);
        sequence.Advance(scene.Game.Clock);
        return sequence;
    }

    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAllSequences()
    {
        if (_sequences is null) return;
        foreach (var s in _sequences) s.Stop();
        _sequences.Clear();
    }

    internal void CallCreate()
    {
        if (Created) return;
        Created = true;
        OnCreate();
    }

    internal void CallEnable()
    {
        EnableCalled = true;
        OnEnable();
    }

    internal void CallDisable(bool stopSequences)
    {
        if (stopSequences) StopAllSequences();
        if (!EnableCalled) return;
        EnableCalled = false;
        OnDisable();
    }

    internal bool RunsHooks => Started && _enabled && !Destroyed && Object.IsAlive && Object.ActiveInHierarchy;
}
