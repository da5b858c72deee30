using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.progress;

/// <summary>Both balances, each in its own text, re-read from their files after every frame.</summary>
public class BalanceReadout : Behaviour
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

    // The files are read every frame; a new text is made only when a balance changed.
    private static void Show(Text? text, int balance, ref int? shown)
    {
        if (text is null || balance == shown) return;
        shown = balance;
        text.Value = balance.ToString(CultureInfo.InvariantCulture);
    }
}
