using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;

namespace Velto.Game.multiplayer;

/// <summary>
/// A ship's floating name tag: a copy of the tag template on the screen canvas, held over the ship and
/// showing its owner's nick name while the ship is in front of the camera and inside the picture.
/// </summary>
public sealed class clampplayername : Behaviour
{
    public const string CanvasTag = "Canvas";

    public SceneObject? clampname;
    public SceneObject? textplaceholder;
    public Text? tempTextBox;

    [NoCopy] private NetworkView? _view;
    [NoCopy] private RectTransform? _tagRect;

    protected override void OnStart()
    {
        _view = Object.GetComponentInParent<NetworkView>();
        if (clampname?.GetComponent<Text>() is not { } template) return;
        tempTextBox = Scene!.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (tempTextBox.GetComponent<clampNameRemover>() is { } remover) remover.veltoplayeractrno = _view?.OwnerActorNumber ?? 0;
        if (Scene.FindWithTag(CanvasTag) is { } canvas) tempTextBox.Transform.SetParent(canvas.Transform, keepWorld: true);
        tempTextBox.Value = _view?.OwnerNickName ?? "";
        _tagRect = tempTextBox.GetComponent<RectTransform>();
    }

    protected override void OnFrame()
    {
        if (tempTextBox is not { IsAlive: true } tag || Camera.Main(Scene) is not { } camera) return;
        if (textplaceholder is not null && _tagRect is not null)
        {
            // The chase camera sits close behind the own ship, so its anchor would float far over it: its tag rides on the ship.
            var anchor = _view?.IsMine == true ? Transform.Position : textplaceholder.Transform.Position;
            var at = camera.WorldToScreenPoint(anchor);
            _tagRect.Position = new Vector2(at.X, at.Y);
        }
        // A ship shot down (untagged while it waits to come back, or out of lives) carries no tag.
        tag.Value = Tag != SceneObject.Untagged && InPicture(camera.WorldToViewportPoint(Transform.Position)) ? _view?.OwnerNickName ?? "" : "";
    }

    /// <summary>A viewport point in front of the camera and inside the picture, its edges excluded.</summary>
    public static bool InPicture(Vector3 viewport) =>
        viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f && viewport.Z > 0f;
}
