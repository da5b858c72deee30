using Velto.Engine.Scene;
using Velto.Engine.Time;

namespace Velto.Game.campaign;

/// <summary>Removes a short-lived object, with its children, 10 seconds of game time after it starts.</summary>
public sealed class memorymanager : Behaviour
{
    public const float Lifetime = 10f;

    /// <summary>
    /// Detaches a sound or effect from its dying owner so it plays on, then lets it remove itself; one that is
    /// missing or already gone is passed over.
    /// </summary>
    public static void Release(SceneObject? obj)
    {
        if (obj is not { IsAlive: true }) return;
        obj.Transform.Detach();
        // A hidden one (a silent explosion in the menu) never starts its clean-up: it goes now.
        if (!obj.ActiveSelf) obj.Destroy();
        else if (obj.GetComponent<memorymanager>() is null) obj.AddComponent<memorymanager>();
    }

    protected override void OnStart() => StartSequence(RemoveLater());

    private IEnumerable<Wait> RemoveLater()
    {
        yield return Wait.Seconds(Lifetime);
        Object.Destroy();
    }
}
