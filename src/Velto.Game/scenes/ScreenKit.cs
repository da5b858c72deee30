using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>The look shared by the menus: space behind, dark panels, pale buttons that each carry a key.</summary>
public static class ScreenKit
{
    // Near opaque: a showcase ship passing behind a panel is hidden, not a ghost through its words.
    public static readonly Color PanelColour = new(0.03f, 0.06f, 0.14f, 0.97f);
    public static readonly Color ButtonColour = new(0.72f, 0.86f, 1f);
    public static readonly Color Accent = new(0.45f, 0.8f, 1f);
    public static readonly Color Soft = new(0.8f, 0.85f, 0.95f);

    /// <summary>The star field and a main camera at <paramref name="at"/> looking at <paramref name="lookAt"/>.</summary>
    public static void AddSpace(Scene scene, Vector3 at, Vector3 lookAt)
    {
        SpaceBackdrop.AddTo(scene);
        var camera = scene.Create("Main Camera", position: at, tag: Camera.MainCameraTag);
        camera.Transform.LookAt(lookAt);
        camera.AddComponent<Camera>(c => c.CullingMask = Layers.WorldView);
    }

    /// <summary>A ship model in the scene, turned to face the camera side.</summary>
    public static SceneObject AddModel(Scene scene, ShipKind kind, Vector3 at, Vector3 euler)
    {
        var holder = scene.Create(kind.ToString(), position: at);
        holder.Transform.Rotation = MathEx.Euler(euler);
        scene.Instantiate(ShipModels.Create(kind), holder);
        return holder;
    }

    /// <summary>A coloured panel, anchored and placed as its pivot says.</summary>
    public static SceneObject Panel(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        Color? colour = null, Vector2? pivot = null)
    {
        var rect = scene.CreateElement(name, parent, anchor, offset, size, pivot ?? PivotFor(anchor));
        rect.AddImage(colour ?? PanelColour);
        return rect.Object;
    }

    public static Text Label(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string text, int fontSize, Color? colour = null, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var label = scene.CreateElement(name, parent, anchor, offset, size, pivot ?? PivotFor(anchor)).AddText(text, fontSize, colour ?? Color.White, alignment);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with its key, calling <paramref name="onClick"/> when pressed or when its key is struck.</summary>
    public static Button Button(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string label, Key key, Action? onClick = null, int fontSize = 20, Vector2? pivot = null)
    {
        var button = scene.CreateElement(name, parent, anchor, offset, size, pivot ?? PivotFor(anchor)).AddButton(label, ButtonColour, key, fontSize);
        if (onClick is not null) button.OnClickListeners.Add(onClick);
        return button;
    }

    /// <summary>An element anchored to an edge hangs from it; one anchored inside is centred on its anchor.</summary>
    public static Vector2 PivotFor(Vector2 anchor) => new(Edge(anchor.X), Edge(anchor.Y));

    private static float Edge(float f) => f is 0f or 1f ? f : 0.5f;

    /// <summary>The text of a button's label.</summary>
    public static Text LabelOf(Button button) => button.Object.FindChild("Text")!.GetComponent<Text>()!;
}
