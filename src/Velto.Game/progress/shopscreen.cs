namespace Velto.Game.progress;

/// <summary>The shop screen: both balances, re-read every frame, and the way back to the menu.</summary>
public sealed class shopscreen : BalanceReadout
{
    public void back() => Game.LoadScene("menu");
}
