using Velto.Engine.Scene;
using Velto.Game.platform;

namespace Velto.Game.Tests.platform;

/// <summary>A ship part that writes down, in order, its waking and every remote call it receives.</summary>
public sealed class CallLog : Behaviour
{
    public List<string> Calls = new();

    protected override void OnCreate()
    {
        if (GetComponent<NetworkView>() is { } view) Calls.Add($"created view {view.ViewId} mine {view.IsMine}");
    }

    // How a registered view's id reaches the other devices: through a view they know already.
    private void viewon(int viewId) => this.Rooms().Attach(Scene!.Find(NetRooms.Board)!, viewId);

    // Receivers need not be public.
    private void rpctakedamage() => Calls.Add("rpctakedamage");

    public void enableitem(int item) => Calls.Add($"enableitem {item}");

    public void enableitem(string item) => Calls.Add($"enableitem named {item}");

    public void tag(string text, float size, bool shown) => Calls.Add($"tag {text} {size} {shown}");

    private void explode() => throw new InvalidOperationException("the explosion template is missing");
}
