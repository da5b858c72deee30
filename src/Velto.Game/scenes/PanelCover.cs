using Velto.Engine.Scene;

namespace Velto.Game.scenes;

/// <summary>While its panel is shown, another panel in the same place is hidden, so neither its words nor its keys show through.</summary>
public sealed class PanelCover : Behaviour
{
    public SceneObject? covered;

    protected override void OnEnable() => covered?.SetActive(false);

    protected override void OnDisable() => covered?.SetActive(true);
}
