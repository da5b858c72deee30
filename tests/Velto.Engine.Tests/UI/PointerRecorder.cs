/*
 * Keeps pointer downs and ups in one list, in order of arrival, so a test can compare the whole
 * sequence at once.
 */
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

/// <summary>Writes down the pointer events its object gets.</summary>
internal sealed class PointerRecorder : Behaviour
{
    public List<(string Kind, PointerEvent Event)> Events { get; } = new();

    protected internal override void OnPointerDown(PointerEvent e) => Events.Add(("down", e));

    protected internal override void OnPointerUp(PointerEvent e) => Events.Add(("up", e));
}
