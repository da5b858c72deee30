using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.progress;

/// <summary>
/// Both balances, each in its own text, following their files after every frame: a file is read again when
/// the game wrote progress or the file's time on disk moved, so another program's change shows on the next frame.
/// </summary>
public class BalanceReadout : Behaviour
{
    public Text? cctext;
    public Text? gemtext;

    private int? _shownCc;
    private int? _shownGems;
    private ProgressFileWatch? _ccWatch;
    private ProgressFileWatch? _gemsWatch;

    protected override void OnLateFrame()
    {
        var files = this.Progress();
        _ccWatch ??= new ProgressFileWatch(Data.PathOf(ProgressFiles.Cc));
        _gemsWatch ??= new ProgressFileWatch(Data.PathOf(ProgressFiles.Gems));
        if (_gemsWatch.Changed(files)) Show(gemtext, files.ReadNumber(ProgressFiles.Gems), ref _shownGems);
        if (_ccWatch.Changed(files)) Show(cctext, files.ReadNumber(ProgressFiles.Cc), ref _shownCc);
    }

    // A new text is made only when a balance changed.
    private static void Show(Text? text, int balance, ref int? shown)
    {
        if (text is null || balance == shown) return;
        shown = balance;
        text.Value = balance.ToString(CultureInfo.InvariantCulture);
    }
}
