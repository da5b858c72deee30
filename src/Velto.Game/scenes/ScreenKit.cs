using Velto.Engine.Audio;
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.templates;

using Velto.Game.assets;

namespace Velto.Game.scenes;

/// <summary>
/// Velto's one look, built from a few pieces that every screen and the HUD use: dark translucent panels with
/// a thin accent edge, labels on a fixed type scale, buttons (pale primary, dark secondary) that show hover,
/// pressed, disabled and focus and carry their key, bars, marks on the flight view, plated notices and
/// confirmations. Every text colour reads at 4.5:1 or better on the panel and button it sits on.
/// </summary>
public static class ScreenKit
{
    public static readonly Color PanelColour = new(0.03f, 0.05f, 0.11f, 0.9f);

    // The panel's colour made solid, for a card over other words (a question, the pause menu, the settings).
    public static readonly Color CardColour = PanelColour with { A = 1f };
    public static readonly Color EdgeColour = new(0.33f, 0.66f, 0.92f, 0.85f);
    public static readonly Color ButtonColour = new(0.1f, 0.17f, 0.3f, 0.96f);
    public static readonly Color PrimaryColour = new(0.78f, 0.9f, 1f);
    public static readonly Color Accent = new(0.45f, 0.8f, 1f);
    public static readonly Color Soft = new(0.78f, 0.84f, 0.93f);
    public static readonly Color Ink = new(0.94f, 0.96f, 1f);
    public static readonly Color DarkInk = new(0.02f, 0.05f, 0.12f);
    public static readonly Color Warn = new(1f, 0.38f, 0.34f);
    public static readonly Color Good = new(0.45f, 0.95f, 0.55f);
    public static readonly Color Plate = new(0.01f, 0.02f, 0.06f, 0.82f);

    // The type scale: every label takes one of these sizes.
    public const int TitleSize = 44;
    public const int HeadingSize = 28;
    public const int BodySize = 20;
    public const int SmallSize = 16;

    // A HUD button's icon, and how far its label moves down to make room.
    private const float BadgeSize = 24f;
    private const float BadgeDrop = 11f;

    /// <summary>A screen-space canvas whose buttons the keys and the gamepad walk through.</summary>
    public static SceneObject Menu(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = scene.CreateCanvas(name, sortOrder);
        canvas.GetComponent<Canvas>()!.Navigable = true;
        return canvas;
    }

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

    /// <summary>
    /// A battle far behind a screen: a few craft of each side circling <paramref name="centre"/> within
    /// <paramref name="radius"/>, trading beams, now and then one going up in an explosion.
    /// </summary>
    public static SkirmishDirector AddSkirmish(Scene scene, Vector3 centre, float radius, bool realTime = false)
    {
        ShipKind[] friends = [ShipKind.AlliedFighter, ShipKind.PlayerFighter, ShipKind.AlliedFighter, ShipKind.AlliedFighter];
        ShipKind[] foes = [ShipKind.EnemyFighter, ShipKind.EnemyFighter, ShipKind.Commander, ShipKind.EnemyFighter, ShipKind.EnemyFighter];
        var director = scene.Create("skirmish").AddComponent<SkirmishDirector>();
        director.Friends = Circling(scene, friends, centre, radius, 1f, realTime);
        director.Foes = Circling(scene, foes, centre, radius, -1f, realTime);
        director.RealTime = realTime;
        var beams = new LineRenderer[4];
        for (var i = 0; i < beams.Length; i++) beams[i] = scene.Create("skirmish beam " + i).AddComponent<LineRenderer>(l => { l.Width = 0.35f * SkirmishScale; l.Lands = true; });
        director.Beams = beams;
        director.Explosion = ExplosionTemplate.Create();
        if (realTime)
        {
            var layers = new List<ParticleEffect>();
            director.Explosion.GetComponentsInChildren(layers);
            foreach (var layer in layers) layer.RealTime = true;
        }
        return director;
    }

    private const float SkirmishScale = 5f;

    private static Transform[] Circling(Scene scene, ShipKind[] kinds, Vector3 centre, float radius, float way, bool realTime)
    {
        var craft = new Transform[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            var lane = centre + new Vector3(0f, (i - kinds.Length / 2f) * radius * 0.12f * way, 0f);
            var ship = AddModel(scene, kinds[i], lane, Vector3.Zero);
            // At the fleets' own size, so the explosions fit them.
            ship.Transform.LocalScale = new Vector3(SkirmishScale);
            var (size, speed, angle) = (radius * (0.45f + 0.13f * i), way * (14f + 3f * i), i * 97f + (way > 0 ? 0f : 40f));
            ship.AddComponent<ShowcaseOrbit>(o => { o.Centre = lane; o.Radius = size; o.Speed = speed; o.Angle = angle; o.RealTime = realTime; });
            craft[i] = ship.Transform;
        }
        return craft;
    }

    /// <summary>A panel, anchored and placed as its pivot says: dark and translucent with an accent edge unless told.</summary>
    public static SceneObject Panel(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        Color? colour = null, Vector2? pivot = null)
    {
        var rect = scene.CreateElement(name, parent, anchor, offset, size, pivot ?? PivotFor(anchor));
        var image = rect.AddImage(colour ?? PanelColour);
        image.EdgeColor = EdgeColour;
        return rect.Object;
    }

    public static Text Label(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string text, int fontSize, Color? colour = null, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var label = scene.CreateElement(name, parent, anchor, offset, size, pivot ?? PivotFor(anchor)).AddText(text, fontSize, colour ?? Ink, alignment);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A square icon (an item's, a weapon's), tinted; it takes no clicks.</summary>
    public static Image Icon(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 offset, float size, Texture picture, Color tint)
    {
        var image = scene.CreateElement(name, parent, anchor, offset, new Vector2(size, size), PivotFor(anchor)).AddImage(tint);
        image.Texture = picture;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Puts what a HUD button does as an icon over its label: the icon at the top, the label ("Text") moved
    /// down under it, the key cap left alone in its corner. <paramref name="face"/> is the button or one face.
    /// </summary>
    public static Image Badge(Scene scene, SceneObject face, Texture icon, Color tint)
    {
        if (face.FindChild("Text")?.GetComponent<RectTransform>() is { } label) label.AnchoredPosition -= new Vector2(0f, BadgeDrop);
        return Icon(scene, "icon", face, new Vector2(0.5f, 1f), new Vector2(0f, -5f), BadgeSize, icon, tint);
    }

    /// <summary>
    /// A button with its key, calling <paramref name="onClick"/> when pressed or when its key is struck: dark
    /// with light words, or pale with dark words when <paramref name="primary"/> (the screen's main action).
    /// </summary>
    public static Button Button(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string label, Key key, Action? onClick = null, int fontSize = BodySize, Vector2? pivot = null, bool primary = false)
    {
        var rect = scene.CreateElement(name, parent, anchor, offset, size, pivot ?? PivotFor(anchor));
        var button = Style(rect.AddButton(label, primary ? PrimaryColour : ButtonColour, key, fontSize), primary);
        if (onClick is not null) button.OnClickListeners.Add(onClick);
        return button;
    }

    /// <summary>Gives a button the house look: edge, words, and tints that brighten on hover and focus and dim when off.</summary>
    public static Button Style(Button button, bool primary = false)
    {
        if (button.TargetGraphic is Image face) face.EdgeColor = primary ? Accent : EdgeColour;
        if (button.Object.FindChild("Text")?.GetComponent<Text>() is { } words) words.Color = primary ? DarkInk : Ink;
        button.HighlightedColor = primary ? new Color(1.1f, 1.06f, 1f) : new Color(1.7f, 1.6f, 1.4f);
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        button.DisabledColor = new Color(0.55f, 0.55f, 0.6f, 0.55f);
        button.OnClickListeners.Add(() => Click(button));
        return button;
    }

    /// <summary>A button's click, from one source per scene made on first use.</summary>
    public static void Click(Button button)
    {
        if (button.Scene is not { } scene) return;
        var source = scene.Find(ClickSoundName)?.GetComponent<AudioSource>()
            ?? scene.Create(ClickSoundName).AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        source.PlayOneShot(Sounds.UiClick, 0.6f);
    }

    private const string ClickSoundName = "button sounds";

    /// <summary>A bar (health, volume): a dark track with an edge and a fill picture "Bar".</summary>
    public static Slider Bar(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        Color fill, float min, float max, float value)
    {
        var rect = scene.CreateElement(name, parent, anchor, offset, size, PivotFor(anchor));
        var slider = rect.AddSlider(new Color(0.02f, 0.03f, 0.07f, 0.85f), fill, min, max, value);
        rect.Object.GetComponent<Image>()!.EdgeColor = EdgeColour;
        return slider;
    }

    /// <summary>A notice that floats up from where it is put, on a plate so that it reads over whatever it crosses.</summary>
    public static Text Notice(Scene scene, SceneObject canvas, Vector2 size, int fontSize, Color colour, string name = "notice")
    {
        var notice = scene.CreateElement(name, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var text = notice.AddText("", fontSize, colour);
        text.RaycastTarget = false;
        text.Backing = Plate;
        notice.Object.AddComponent<Body2D>();
        notice.Object.AddComponent<floatingtext>();
        return text;
    }

    /// <summary>A menu screen's notice: shown where its writer puts it, it moves to a free place and goes after a while.</summary>
    public static Text PlacedNotice(Scene scene, SceneObject canvas, Vector2 size, int fontSize, Color colour)
    {
        var text = Notice(scene, canvas, size, fontSize, colour);
        text.Object.AddComponent<NoticePlacer>();
        return text;
    }

    /// <summary>
    /// A question over the whole screen with a yes and a no; hidden until shown. Only its buttons take keys
    /// while it shows; No (Esc, B) just closes it.
    /// </summary>
    public static SceneObject Confirm(Scene scene, string name, string question, string yes, Action onYes)
    {
        var canvas = Menu(scene, name, sortOrder: 500);
        var view = canvas.GetComponent<Canvas>()!;
        view.Modal = true;
        scene.CreateFill("shade", canvas).AddImage(new Color(0f, 0f, 0f, 0.6f));
        var card = Panel(scene, "card", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 220), CardColour);
        Label(scene, "question", card, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(520, 100), question, BodySize + 2);
        Button(scene, "yes", card, new Vector2(0.5f, 0f), new Vector2(-125, 24), new Vector2(230, 56), yes, Key.Y, () =>
        {
            canvas.SetActive(false);
            onYes();
        }, primary: true);
        view.Back = Button(scene, "no", card, new Vector2(0.5f, 0f), new Vector2(125, 24), new Vector2(230, 56), "No", Key.N, () => canvas.SetActive(false));
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// A mark on the flight view (a target's corners, a flash, a ring): a picture centred on a point counted
    /// from the screen's top, drawn in the Gui layer, which lies under every panel, the pause card and adverts.
    /// </summary>
    public static void Mark(Gui gui, Vector2 centre, float size, Texture picture) =>
        gui.DrawTexture(new Rect(centre.X - size / 2f, centre.Y - size / 2f, size, size), picture);

    /// <summary>An element anchored to an edge hangs from it; one anchored inside is centred on its anchor.</summary>
    public static Vector2 PivotFor(Vector2 anchor) => new(Edge(anchor.X), Edge(anchor.Y));

    private static float Edge(float f) => f is 0f or 1f ? f : 0.5f;

    /// <summary>The text of a button's label.</summary>
    public static Text LabelOf(Button button) => button.Object.FindChild("Text")!.GetComponent<Text>()!;
}
