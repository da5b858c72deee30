using System.Globalization;
using Velto.Engine.Audio;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.campaign;

namespace Velto.Game.scenes;

/// <summary>
/// Shows when the EMP can be used: while its button is locked the button counts the seconds down, as it
/// unlocks a chime plays, and a press of its key (or a click on it) that cannot set an EMP off says why.
/// </summary>
public sealed class EmpReadiness : Behaviour
{
    public const string Charging = "EMP charging: ready in ";
    public const string NoneLeft = "No EMP charges left";
    private const float HintSeconds = 2f;

    public levelmanager? manager;
    public Button? button;

    /// <summary>Where the reason for a press that did nothing shows, for a moment.</summary>
    public Text? hint;

    public AudioSource? sound;

    private Text? _caption;
    private string _ready = "EMP";
    private bool _wasLocked = true;
    private float _hintLeft;
    private int _shownSeconds = -1;

    protected override void OnStart()
    {
        if (button is null) return;
        _caption = ScreenKit.LabelOf(button);
        _ready = _caption.Value;
        if (hint is not null) hint.Object.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (manager is null || button is null || Clock.Frozen) return;
        var locked = !button.Interactable;
        // A press that used a charge locks the button on its own frame: only a lock already there refuses.
        var refused = _wasLocked && (locked || !button.IsActiveAndEnabled);
        var seconds = (int)MathF.Ceiling(manager.EmpReadyIn);
        if (locked && seconds != _shownSeconds && _caption is not null)
            _caption.Value = _ready + " " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        _shownSeconds = locked ? seconds : -1;
        if (!locked && _wasLocked)
        {
            if (_caption is not null) _caption.Value = _ready;
            if (manager.empavailable > 0) sound?.PlayOneShot(Sounds.EmpReady);
        }
        _wasLocked = locked || !button.IsActiveAndEnabled;
        if (refused && Pressed()) Say(manager.empavailable <= 0 ? NoneLeft : Charging + Math.Max(1, seconds) + " s");
        FadeHint();
    }

    // The key or pad button bound to the EMP, or a click on its place, this frame.
    private bool Pressed()
    {
        var b = button!;
        if (b.Key != Engine.Input.Key.None && Input.GetKeyDown(b.Key)) return true;
        if (b.Pad != Engine.Input.PadButton.None && Input.GetPadButtonDown(b.Pad)) return true;
        return Input.MouseDown && b.Object.ActiveInHierarchy
            && b.GetComponent<RectTransform>() is { } rect && rect.Rect.Contains(Input.MousePosition);
    }

    private void Say(string why)
    {
        if (hint is null) return;
        hint.Value = why;
        hint.Object.SetActive(true);
        _hintLeft = HintSeconds;
    }

    private void FadeHint()
    {
        if (hint is null || _hintLeft <= 0f) return;
        _hintLeft -= Clock.DeltaTime;
        if (_hintLeft <= 0f) hint.Object.SetActive(false);
    }
}
