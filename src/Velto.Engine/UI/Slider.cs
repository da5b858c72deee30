using Velto.Engine.Scene;

namespace Velto.Engine.UI;

/// <summary>
/// A bar between <see cref="MinValue"/> and <see cref="MaxValue"/> whose value is clamped between them. Its fill is
/// the image on the child named "Bar", filled to the value's share. An interactable slider follows a held pointer.
/// </summary>
public sealed class Slider : Selectable
{
    /// <summary>The name of the child whose image shows the fill.</summary>
    public const string FillName = "Bar";

    private float _min;
    private float _max = 1f;
    private float _value;
    private Image? _fill;
    private int? _dragPointer;

    /// <summary>The low end of the range; the value is raised to it.</summary>
    public float MinValue
    {
        get => _min;
        set { _min = value; Refresh(_value); }
    }

    /// <summary>The high end of the range; the value is lowered to it.</summary>
    public float MaxValue
    {
        get => _max;
        set { _max = value; Refresh(_value); }
    }

    /// <summary>The value, always between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    public float Value
    {
        get => _value;
        set => Refresh(value);
    }

    /// <summary>The value's share of the range, 0 to 1.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>The fill picture: the image on the child named "Bar", unless set otherwise.</summary>
    public Image? Fill
    {
        get => _fill ??= Transform.Find(FillName)?.Object.GetComponent<Image>();
        set { _fill = value; Refresh(_value); }
    }

    /// <summary>Called with the new value whenever it changes.</summary>
    public List<Action<float>> OnValueChanged { get; } = new();

    /// <summary>Shows the fill for the starting value.</summary>
    protected internal override void OnStart()
    {
        base.OnStart();
        Refresh(_value);
    }

    /// <summary>Starts following the pointer that went down.</summary>
    protected internal override void OnPointerDown(PointerEvent e)
    {
        _dragPointer = e.PointerId;
        Follow(e.Position);
    }

    /// <summary>Stops following the pointer.</summary>
    protected internal override void OnPointerUp(PointerEvent e) => _dragPointer = null;

    /// <summary>Follows the held pointer.</summary>
    protected internal override void OnFrame()
    {
        if (_dragPointer is { } id && Input.TryGetPointer(id, out var position)) Follow(position);
    }

    private void Follow(System.Numerics.Vector2 position)
    {
        var r = Object.GetComponent<RectTransform>()!.Rect;
        if (r.Width > 0f) Value = _min + (_max - _min) * Math.Clamp((position.X - r.X) / r.Width, 0f, 1f);
    }

    private void Refresh(float value)
    {
        var clamped = _max >= _min ? Math.Clamp(value, _min, _max) : _min;
        var changed = clamped != _value;
        _value = clamped;
        if (Fill is { } fill) fill.FillAmount = NormalizedValue;
        if (!changed) return;
        for (var i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i](_value);
    }
}
