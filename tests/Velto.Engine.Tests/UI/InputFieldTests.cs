/*
 * Drives a text field with scripted pointer, text and key input, and checks focus, editing and its
 * effect on button hotkeys. Input is scheduled by frame number, with fx.Next as the upcoming
 * frame, and takes effect when the fixture steps that far. Clicking the field gives it focus,
 * which typing requires.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Centre of the 1280 by 720 screen, where Field anchors its 300 by 40 element.
    /// </summary>
    private static readonly Vector2 OnField = new(640, 360);

    private static UiFixture Field(out InputField field, int limit = 0)
    {
        // A lambda cannot capture an out parameter, so the builder fills a local that is copied
        // afterwards. A limit of 0 leaves the length unrestricted.
        InputField made = null!;
        var fx = new UiFixture(s => made = s.CreateElement("name", s.CreateCanvas(), new(0.5f), Vector2.Zero, new(300, 40))
            .AddInputField("Player name", Color.White, limit: limit));
        field = made;
        return fx;
    }

    [Fact]
    public void Typing_GoesIntoTheFocusedField_AndHidesThePlaceholder()
    {
        using var fx = Field(out var field);
        // Nothing has focus yet, so this text must be dropped and not kept for later.
        fx.Script.Type(fx.Next, "ignored");
        fx.Step();
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);
        Assert.False(field.TextComponent!.ShowsCaret);

        fx.ClickAt(OnField);
        Assert.True(field.TextComponent.ShowsCaret);
        fx.Script.Type(fx.Next, "Ana").Type(fx.Next + 1, "’s");
        fx.Step(2);

        Assert.Equal("Ana’s", field.Text);
        Assert.Equal("Ana’s", field.TextComponent!.Value);
        Assert.False(field.Placeholder.Enabled);
    }

    [Fact]
    public void Backspace_RemovesTheLastCharacter_AndEmptyShowsThePlaceholder()
    {
        using var fx = Field(out var field);
        fx.ClickAt(OnField);
        // The two digits take two backspaces; the third hits an empty field and must do no harm.
        fx.Script.Type(fx.Next, "42").Tap(fx.Next + 1, Key.Backspace).Tap(fx.Next + 3, Key.Backspace).Tap(fx.Next + 5, Key.Backspace);
        fx.Step();
        fx.Step();
        Assert.Equal("4", field.Text);
        fx.Step(5);
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);
    }

    /// <summary>
    /// The press deletes one character, and the first repeat comes on frame 31, after 30 frames or
    /// half a second. Eleven deletions by frame 60 fit a repeat on every third frame: 31, 34 and so
    /// on up to 58.
    /// </summary>
    [Theory]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(60, 11)]
    public void HeldBackspace_RepeatsAfterHalfASecond(int framesHeld, int deleted)
    {
        using var fx = Field(out var field);
        fx.ClickAt(OnField);
        field.Text = "abcdefghijklmnop";
        // The last frame is inclusive, hence the minus one: a hold of 30 covers Next to Next + 29.
        fx.Script.HoldKey(Key.Backspace, fx.Next, fx.Next + framesHeld - 1);
        // The five extra frames would reveal deletions that continue after release.
        fx.Step(framesHeld + 5);
        Assert.Equal(16 - deleted, field.Text.Length);
    }

    [Fact]
    public void CharacterLimit_StopsTypingAndCutsSetText()
    {
        using var fx = Field(out var field, limit: 6);
        fx.ClickAt(OnField);
        // One place is left when "678" arrives, so the 6 is accepted and the rest dropped.
        fx.Script.Type(fx.Next, "12345").Type(fx.Next + 1, "678");
        fx.Step(2);
        Assert.Equal("123456", field.Text);
        field.Text = "abcdefghij";
        Assert.Equal("abcdef", field.Text);
    }

    [Fact]
    public void PointerDownElsewhere_OrEnter_EndsTheEdit()
    {
        using var fx = Field(out var field);
        var ended = new List<string>();
        field.OnEndEdit.Add(ended.Add);
        fx.ClickAt(OnField);
        // Enter ends the edit one frame before the "8", which therefore finds no focused field.
        fx.Script.Type(fx.Next, "7").Tap(fx.Next + 1, Key.Enter).Type(fx.Next + 2, "8");
        fx.Step(3);
        Assert.Equal(["7"], ended);

        fx.ClickAt(OnField);
        // The field spans x 490 to 790 and y 340 to 380, so this point is well outside it.
        fx.ClickAt(new(10, 10));
        fx.Script.Type(fx.Next, "9");
        fx.Step();
        Assert.Equal("7", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void KeysTypedIntoTheField_DoNotClickButtons()
    {
        var clicks = 0;
        InputField field = null!;
        using var fx = new UiFixture(s =>
        {
            var canvas = s.CreateCanvas();
            field = s.CreateElement("name", canvas, new(0.5f), Vector2.Zero, new(300, 40)).AddInputField("Player name", Color.White);
            foreach (var key in new[] { Key.T, Key.Enter })
                s.CreateElement("button " + key, canvas, Vector2.Zero, Vector2.Zero, new(50, 50)).AddButton("", Color.White, key).OnClickListeners.Add(() => clicks++);
        });
        fx.ClickAt(OnField);
        // The first T comes both as text and as a key press while the field has focus, and Enter
        // then ends the edit; neither may click a button. The last T finds the field unfocused and
        // gives the single click.
        fx.Script.Type(fx.Next, "t").Tap(fx.Next, Key.T).Tap(fx.Next + 2, Key.Enter).Tap(fx.Next + 4, Key.T);
        fx.Step(6);
        Assert.Equal("t", field.Text);
        Assert.Equal(1, clicks);
    }
}
