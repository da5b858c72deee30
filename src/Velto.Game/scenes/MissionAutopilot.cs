using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.ship;

namespace Velto.Game.scenes;

/// <summary>
/// Plays a mission sandbox through the mission screen's own buttons: a burst of boost, then either missiles
/// at every target until the mission is won, or enemy fire that wears the ship down. A sandbox is no
/// mission of the reward table, so nothing is paid and the controller writes no result; the pilot writes the
/// win's words, with the nothing it pays, so the win screen shows as in a mission.
/// </summary>
public sealed class MissionAutopilot : Behaviour
{
    public const float BoostOn = 1.5f;
    public const float BoostOff = 4f;
    public const float ShotInterval = 0.6f;
    public const float DamagePerSecond = 25f;
    public const string WonText = "Mission passed\n+0cc\n+0 Gems";

    public MissionScene? mission;
    public bool win = true;
    private float _clock;
    private float _nextShot = BoostOff + 0.5f;

    protected override void OnFrame()
    {
        if (mission is not { } m || !m.Ship.IsAlive) return;
        if (win && m.Manager.added > 0) m.Hud.ResultText.Value = WonText;
        var before = _clock;
        _clock += Clock.DeltaTime;
        if (Crossed(before, BoostOn) || Crossed(before, BoostOff)) m.Hud.Boost.Click();
        if (!win && _clock > BoostOff) m.Health.TakeDamage(DamagePerSecond * Clock.DeltaTime);
        if (!win || _clock < BoostOff) return;
        if (Crossed(before, BoostOff)) m.Hud.Missiles.Click();
        if (_clock >= _nextShot) Shoot(m);
    }

    private bool Crossed(float before, float moment) => before < moment && _clock >= moment;

    // Aims the mark at the first target left, as the player's mouse would, and fires.
    private void Shoot(MissionScene m)
    {
        _nextShot = _clock + ShotInterval;
        if (Scene!.FindWithTag("enemy") is not { } target || Camera.Main(Scene) is not { } camera) return;
        var p = camera.WorldToScreenPoint(target.Transform.Position);
        if (p.Z <= 0f) return;
        CustomPointer.Of(Game).pointerPosition = new Vector2(p.X, p.Y);
        m.Flight.fireShot();
    }
}
