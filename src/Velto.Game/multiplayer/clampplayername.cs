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
            var at = camera.WorldToScreenPoint(textplaceholder.Transform.Position);
            _tagRect.Position = new Vector2(at.X, at.Y);
        }
        var seen = camera.WorldToViewportPoint(Transform.Position);
        var inPicture = seen.X > 0f && seen.X < 1f && seen.Y > 0f && seen.Y < 1f && seen.Z > 0f;
        tag.Value = inPicture ? _view?.OwnerNickName ?? "" : "";
    }
}
