using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;

namespace Velto.Game.scenes;

/// <summary>A mission's briefing beside the carousel or map: while the mission is locked it says so, on its Attack button too.</summary>
public sealed class LockedBriefing : Behaviour
{
    public const string Note = "Locked: win mission {0} first";

    public levels? manager;
    public int mission;
    public Text? attack;
    public Text? note;

    protected override void OnEnable()
    {
        var locked = mission > 1 && (manager?.level ?? 0) < mission;
        if (attack is not null) attack.Value = locked ? "Locked" : "Attack";
        if (note is null) return;
        note.Value = locked ? string.Format(CultureInfo.InvariantCulture, Note, mission - 1) : "";
    }
}
