/*
 * Checks that a slider keeps its value within its range, shows it as the filled share of its bar,
 * reports changes and follows a held pointer. The tests share one bar, 400 pixels wide from x 10,
 * with a range of 0 to 100 and starting full.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class SliderTests
{
    private static Slider HealthBar(Scene.Scene s) =>
        s.CreateElement("Healthbar", s.CreateCanvas(), Vector2.Zero, new(10, 10), new(400, 30))
            .AddSlider(Color.Grey, Color.Green, min: 0, max: 100, value: 100);

    [Theory]
    [InlineData(50f, 50f, 0.5f)]
    [InlineData(-2f, 0f, 0f)]
    [InlineData(130f, 100f, 1f)]
    [InlineData(33f, 33f, 0.33f)]
    public void Value_IsClampedAndTheBarFollows(float set, float value, float fill)
    {
        Slider slider = null!;
        using var fx = new UiFixture(s => slider = HealthBar(s));
        slider.Value = set;
        Assert.Equal(value, slider.Value);
        Assert.Equal(fill, slider.Fill!.FillAmount, 3);
        // The filled width is the share of 400 pixels, so 33 gives 132.
        Assert.Equal(400f * fill, slider.Fill.FilledRect.Width, 2);
    }

    [Fact]
    public void NewRange_ClampsTheValueAndMovesTheBar()
    {
        Slider slider = null!;
        var changes = new List<float>();
        using var fx = new UiFixture(s => slider = HealthBar(s));
        slider.OnValueChanged.Add(changes.Add);
        // Lowering the maximum pulls the value from 100 to 80 and reports it. Raising the minimum
        // to 40 leaves 80 valid, so nothing is reported.
        slider.MaxValue = 80;
        Assert.Equal(80f, slider.Value);
        slider.MinValue = 40;
        slider.Value = 60;
        // The share counts from the minimum: (60 - 40) / (80 - 40) = 0.5.
        Assert.Equal(0.5f, slider.Fill!.FillAmount, 3);
        Assert.Equal([80f, 60f], changes);
    }

    [Fact]
    public void Bar_IsTheChildNamedBar_AndItsColourIsTheGames()
    {
        Slider slider = null!;
        using var fx = new UiFixture(s => slider = HealthBar(s));
        Assert.Same(slider.Object.FindChild("Bar")!.GetComponent<Image>(), slider.Fill);
        slider.Fill!.Color = Color.Red;
        fx.Step();
        Assert.Equal(Color.Red, slider.Fill.DrawColor);
    }

    [Fact]
    public void HeldPointer_DragsTheValue()
    {
        Slider slider = null!;
        using var fx = new UiFixture(s => slider = HealthBar(s));
        // x 110 is 100 of 400 pixels along, giving 25, and x 310 gives 75. The last move, to x 10,
        // comes after the release and must not pull the value to 0.
        fx.Script.Press(fx.Next, new(110, 20)).Drag(fx.Next + 1, new(310, 20)).Release(fx.Next + 2).Drag(fx.Next + 3, new(10, 20));
        fx.Step();
        Assert.Equal(25f, slider.Value, 3);
        fx.Step(3);
        Assert.Equal(75f, slider.Value, 3);
    }
}
