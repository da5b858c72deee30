using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Game.progress;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// The shop's ship on its stand: turns slowly and shows the items the player owns, as they are bought and
/// removed. The item files are read a few times a second, not every frame.
/// </summary>
public sealed class ShopPreview : Behaviour
{
    private const float CheckEvery = 0.25f;

    /// <summary>Degrees a second the stand turns.</summary>
    public float TurnSpeed { get; set; } = 18f;

    [NoCopy] private readonly SceneObject?[] _items = new SceneObject?[ShopScene.Items.Length];
    [NoCopy] private float _sinceCheck = CheckEvery;
    [NoCopy] private float _heading;

    protected override void OnStart()
    {
        for (var i = 0; i < _items.Length; i++) _items[i] = Object.FindChild("model/" + ShipModels.ItemName(i));
    }

    protected override void OnFrame()
    {
        _heading = (_heading + TurnSpeed * Clock.DeltaTime) % 360f;
        Transform.Rotation = MathEx.Euler(-12f, _heading, 0f);
        _sinceCheck += Clock.DeltaTime;
        if (_sinceCheck < CheckEvery) return;
        _sinceCheck = 0f;
        var files = this.Progress();
        for (var i = 0; i < _items.Length; i++)
        {
            var owned = files.Exists(ProgressFiles.Item(i + 1));
            if (_items[i] is { } item && item.ActiveSelf != owned) item.SetActive(owned);
        }
    }
}
