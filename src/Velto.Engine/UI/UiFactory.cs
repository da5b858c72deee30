using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;

namespace Velto.Engine.UI;

/// <summary>Builds the usual screen elements for scene builders: a canvas, texts, images, buttons, sliders, input fields.</summary>
public static class UiFactory
{
    /// <summary>A screen-space canvas named <paramref name="name"/>.</summary>
    public static SceneObject CreateCanvas(this Scene.Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var obj = scene.Create(name);
        obj.Layer = 5;
        obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return obj;
    }

    /// <summary>
    /// An empty screen element: both anchors at <paramref name="anchor"/> (parent fractions), its pivot at the
    /// same fraction of itself unless given, placed <paramref name="offset"/> pixels from the anchor.
    /// </summary>
    public static RectTransform CreateElement(this Scene.Scene scene, string name, SceneObject parent, Vector2 anchor,
        Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var obj = scene.Create(name, parent);
        obj.Layer = 5;
        return obj.AddComponent<RectTransform>(r =>
        {
            r.Anchor(anchor);
            r.Pivot = pivot ?? anchor;
            r.AnchoredPosition = offset;
            r.SizeDelta = size;
        });
    }

    /// <summary>
    /// An element that spans the parent between two anchors and grows with it: <paramref name="sizeDelta"/>
    /// pixels beyond the span (negative to inset), its centre <paramref name="offset"/> from the span's centre.
    /// </summary>
    public static RectTransform CreateSpan(this Scene.Scene scene, string name, SceneObject parent, Vector2 anchorMin,
        Vector2 anchorMax, Vector2 offset, Vector2 sizeDelta)
    {
        var rect = scene.CreateElement(name, parent, anchorMin, offset, sizeDelta, new Vector2(0.5f));
        rect.AnchorMax = anchorMax;
        return rect;
    }

    /// <summary>An element that fills its parent, inset by some pixels on every side.</summary>
    public static RectTransform CreateFill(this Scene.Scene scene, string name, SceneObject parent, float inset = 0f) =>
        scene.CreateSpan(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>A text label on the element, centred unless told otherwise.</summary>
    public static Text AddText(this RectTransform rect, string value, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        rect.Object.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
        });

    /// <summary>A flat-coloured image filling the element.</summary>
    public static Image AddImage(this RectTransform rect, Color color) =>
        rect.Object.AddComponent<Image>(i => i.Color = color);

    /// <summary>A button: a coloured image with a label child "Text" and an optional key that also clicks it.</summary>
    public static Button AddButton(this RectTransform rect, string label, Color color, Key key = Key.None, int fontSize = 20)
    {
        rect.AddImage(color);
        var button = rect.Object.AddComponent<Button>(b => b.Key = key);
        rect.Scene!.CreateFill("Text", rect.Object).AddText(label, fontSize, Color.Black);
        return button;
    }

    /// <summary>A slider: a background image with the fill image "Bar" over it.</summary>
    public static Slider AddSlider(this RectTransform rect, Color background, Color fill, float min = 0f, float max = 1f, float value = 0f)
    {
        rect.AddImage(background);
        rect.Scene!.CreateFill(Slider.FillName, rect.Object).AddImage(fill).RaycastTarget = false;
        return rect.Object.AddComponent<Slider>(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.Value = value;
        });
    }

    /// <summary>An input field: a background image, the placeholder "Placeholder" and the typed text "Text".</summary>
    public static InputField AddInputField(this RectTransform rect, string placeholder, Color background, int fontSize = 20, int limit = 0)
    {
        rect.AddImage(background);
        var scene = rect.Scene!;
        var hint = scene.CreateFill("Placeholder", rect.Object, 8f).AddText(placeholder, fontSize, Color.Grey, TextAnchor.MiddleLeft);
        var typed = scene.CreateFill("Text", rect.Object, 8f).AddText("", fontSize, Color.Black, TextAnchor.MiddleLeft);
        hint.RaycastTarget = typed.RaycastTarget = false;
        hint.WordWrap = typed.WordWrap = false;
        return rect.Object.AddComponent<InputField>(f =>
        {
            f.CharacterLimit = limit;
            f.Placeholder = hint;
            f.TextComponent = typed;
        });
    }
}
