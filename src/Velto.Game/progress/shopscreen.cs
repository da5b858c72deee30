using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.progress;

/// <summary>The shop screen: both balances, re-read every frame, and the way back to the menu.</summary>
public sealed class shopscreen : Behaviour
{
    public Text? cctext;
    public Text? gemtext;

    private int? _shownCc;
    private int? _shownGems;

    protected override void OnLateFrame()
    {
        var files = this.Progress();
        Show(gemtext, files.ReadNumber(ProgressFiles.Gems), ref _shownGems);
        Show(cctext, files.ReadNumber(ProgressFiles.Cc), ref _shownCc);
    }

    public void back() => Game.LoadScene("menu");

    // The files are read every frame; a new text is made only when a balance changed.
    private static void Show(Text? text, int balance, ref int? shown)
    {
        if (text is null || balance == shown) return;
        shown = balance;
        text.Value = balance.ToString(CultureInfo.InvariantCulture);
    }
}
