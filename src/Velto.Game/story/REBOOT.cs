using Velto.Engine.Scene;
using Velto.Engine.Time;

namespace Velto.Game.story;

/// <summary>The reboot screen: switches its listed objects off after a while and leads to the tutorial.</summary>
public sealed class REBOOT : Behaviour
{
    public const float Duration = 50f;

    public List<SceneObject> disbale = new();

    protected override void OnStart() => StartSequence(ShutDown());

    public void howtoplay() => Game.LoadScene("howtoplay");

    private IEnumerable<Wait> ShutDown()
    {
        yield return Wait.Seconds(Duration);
        foreach (var o in disbale) o.SetActive(false);
        Log.Debug("reboot");
    }
}
