using System.Globalization;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.progress;

/// <summary>The shop screen: both balances, re-read every frame, and the way back to the menu.</summary>
public sealed class shopscreen : Behaviour
{
    public Text? cctext;
    public Text? gemtext;

    protected override void OnLateFrame()
    {
        var files = this.Progress();
        if (gemtext is not null) gemtext.Value = files.ReadNumber(ProgressFiles.Gems).ToString(CultureInfo.InvariantCulture);
        if (cctext is not null) cctext.Value = files.ReadNumber(ProgressFiles.Cc).ToString(CultureInfo.InvariantCulture);
    }

    public void back() => Game.LoadScene("menu");
}
