using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Velto.Engine.Input;
using Velto.Engine.Scene;

namespace Velto.Engine.UI;

/// <summary>
/// Delivers pointer events to the screen elements of a scene: the topmost raycast target under a pointer
/// decides, and the event goes to the nearest object at or above it that handles pointers. A click is a
/// down and an up on the same object. It also knows what the mouse hovers and which control has the focus.
/// </summary>
internal sealed class UiSystem
{
    private static readonly ConcurrentDictionary<Type, bool> HandlesPointer = new();
    private static readonly Func<Type, bool> Inspect = OverridesPointerHooks;

    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, SceneObject> _pressed = new();

    /// <summary>The object handling the pointer under the mouse, or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The control the pointer last went down on, which takes typed keys.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>Keys and gamepad moving the focus on menus.</summary>
    public UiNavigation Navigation { get; } = new();

    /// <summary>True for a frame that began with an input field focused: its keys are typing, not button keys.</summary>
    public bool KeyboardTaken { get; private set; }

    /// <summary>The topmost shown modal canvas of this frame, or null: only its buttons take keys.</summary>
    public Canvas? ModalCanvas { get; private set; }

    /// <summary>
    /// Whether a button on <paramref name="obj"/> may be clicked by its key this frame. A function key types
    /// nothing, so it still clicks while a field is being typed in.
    /// </summary>
    public bool TakesKeys(SceneObject obj, Key key = Key.None) =>
        (!KeyboardTaken || key is >= Key.F1 and <= Key.F12) && !InCollapsed(obj) && UnderModal(obj);

    private static bool InCollapsed(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (IsCollapsed(o)) return true;
        return false;
    }

    /// <summary>Whether <paramref name="obj"/> is reachable now: no modal canvas is shown, or it lies under the topmost one.</summary>
    public bool UnderModal(SceneObject obj)
    {
        if (ModalCanvas is null) return true;
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ModalCanvas.Object) return true;
        return false;
    }

    /// <summary>Whether a pointer that went down on <paramref name="obj"/> is still held.</summary>
    public bool IsPressed(SceneObject obj)
    {
        foreach (var (_, o) in _pressed)
            if (o == obj) return true;
        return false;
    }

    internal void DispatchPointerEvents(Scene.Scene scene)
    {
        KeyboardTaken = Focused is InputField { IsActiveAndEnabled: true };
        CollectGraphics(scene, _graphics, _canvases);
        ModalCanvas = TopmostModal(_canvases);
        var input = scene.Game.Input;
        Hovered = ReceiverAt(input.MousePosition);
        if (input.MouseDown) Down(InputState.MousePointerId, input.MousePosition);
        if (input.MouseUp) Up(InputState.MousePointerId, input.MousePosition);
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began) Down(t.Id, t.Position);
            else if (t.Phase == TouchPhase.Ended) Up(t.Id, t.Position);
        }
        Navigation.Step(this, input, _graphics, _canvases, typing: KeyboardTaken);
    }

    /// <summary>
    /// The shown graphics of a scene in drawing order: canvases by sort order then creation, each canvas's
    /// hierarchy depth first. A canvas inside another is drawn as its own.
    /// </summary>
    internal static void CollectGraphics(Scene.Scene scene, List<Graphic> into, List<Canvas> canvases)
    {
        into.Clear();
        canvases.Clear();
        var all = scene.AllOfType(typeof(Canvas));
        for (var i = 0; i < all.Count; i++)
            if (all[i].Object.ActiveInHierarchy) InsertBySortOrder(canvases, (Canvas)all[i]);
        foreach (var canvas in canvases) Walk(canvas.Object, into, isRoot: true);
    }

    private static Canvas? TopmostModal(List<Canvas> canvases)
    {
        for (var i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].Modal) return canvases[i];
        return null;
    }

    private static void InsertBySortOrder(List<Canvas> canvases, Canvas canvas)
    {
        var i = canvases.Count;
        while (i > 0 && canvases[i - 1].SortOrder > canvas.SortOrder) i--;
        canvases.Insert(i, canvas);
    }

    // An element scaled to nothing across or up is folded away with everything in it: not drawn, not hit, no keys.
    private static bool IsCollapsed(SceneObject obj) => obj.Transform.LocalScale.X == 0f || obj.Transform.LocalScale.Y == 0f;

    private static void Walk(SceneObject obj, List<Graphic> into, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || IsCollapsed(obj) || (!isRoot && obj.GetComponent<Canvas>() is not null)) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) into.Add(g);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].Object, into, isRoot: false);
    }

    private SceneObject? ReceiverAt(Vector2 position)
    {
        for (var i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (g.RaycastTarget && g.IsAlive && g.RectTransform.Rect.Contains(position)) return ReceiverOf(g.Object);
        }
        return null;
    }

    // The topmost hit stops the pointer; it reaches the nearest handler at or above it, up to the canvas.
    private static SceneObject? ReceiverOf(SceneObject hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (HasHandler(o)) return Blocked(o) ? null : o;
            if (o.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private void Down(int pointerId, Vector2 position)
    {
        var receiver = ReceiverAt(position);
        Focused = receiver?.GetComponent<Selectable>();
        if (receiver is null) return;
        _pressed[pointerId] = receiver;
        Deliver(receiver, new PointerEvent(pointerId, position), down: true);
    }

    private void Up(int pointerId, Vector2 position)
    {
        if (!_pressed.Remove(pointerId, out var receiver)) return;
        if (!receiver.IsAlive || !receiver.ActiveInHierarchy || Blocked(receiver)) return;
        var e = new PointerEvent(pointerId, position);
        Deliver(receiver, e, down: false);
        if (ReceiverAt(position) != receiver) return;
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Selectable { RunsHooks: true } s) s.OnClick(e);
    }

    private static void Deliver(SceneObject receiver, PointerEvent e, bool down)
    {
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { RunsHooks: true } b) continue;
            if (down) b.OnPointerDown(e);
            else b.OnPointerUp(e);
        }
    }

    private static bool HasHandler(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { RunsHooks: true } b && HandlesPointer.GetOrAdd(b.GetType(), Inspect)) return true;
        return false;
    }

    private static bool Blocked(SceneObject obj) => obj.GetComponent<Selectable>() is { Interactable: false };

    private static bool OverridesPointerHooks(Type type) =>
        typeof(Selectable).IsAssignableFrom(type)
        || Overrides(type, nameof(Behaviour.OnPointerDown)) || Overrides(type, nameof(Behaviour.OnPointerUp));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(Behaviour);
}
