using Velto.Engine.Scene;

namespace Velto.Game.scenes;

/// <summary>While its panel is shown, another panel in the same place is hidden, so neither its words nor its keys show through.</summary>
public sealed class PanelCover : Behaviour
{
    public SceneObject? covered;

    protected override void OnEnable()
    {
        if (covered is { IsAlive: true }) covered.SetActive(false);
    }

    // Also when the scene ends, by which time the covered panel may be gone.
    protected override void OnDisable()
    {
        if (covered is { IsAlive: true }) covered.SetActive(true);
    }
}
