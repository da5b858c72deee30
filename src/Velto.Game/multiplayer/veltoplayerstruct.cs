namespace Velto.Game.multiplayer;

/// <summary>One row of the match score board: a player's nick name, score property and actor number; empty for no player.</summary>
public record struct veltoplayerstruct(string playername, int score, int actornumber)
{
    public static readonly veltoplayerstruct Empty = new("", 0, 0);
}
