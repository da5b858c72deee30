using Velto.Engine.Scene;
using Velto.Engine.Time;

namespace Velto.Game.story;

/// <summary>
/// The tutorial: pages stepped through with the next button; the fifth page lets the practice enemies loose
/// and the sixth follows by itself once no enemy is left in play.
/// </summary>
public sealed class Howtoplay : Behaviour
{
    public const float FirstPageDelay = 2f;
    public const int FightPage = 4;

    public int i = -1;
    public List<SceneObject> instructions = new();
    public SceneObject? nextbtn;
    public List<SceneObject> enemies = new();
    public List<SceneObject> enemiespoint = new();

    protected override void OnStart()
    {
        nextbtn?.SetActive(false);
        i = -1;
        StartSequence(FirstPage());
    }

    protected override void OnFrame()
    {
        if (nextbtn is { ActiveInHierarchy: false } && i == FightPage && Scene!.CountWithTag("enemy") == 0) next();
    }

    public void next()
    {
        // The last page stays; there is nothing after it to show.
        if (i + 1 >= instructions.Count) return;
        foreach (var page in instructions) page.SetActive(false);
        i++;
        instructions[i].SetActive(true);
        if (i == FightPage) ReleaseEnemies();
    }

    public void loadmenu() => Game.LoadScene("menu");

    private void ReleaseEnemies()
    {
        nextbtn?.SetActive(false);
        foreach (var e in enemies) e.SetActive(true);
        var placed = Math.Min(3, Math.Min(enemies.Count, enemiespoint.Count));
        for (var k = 0; k < placed; k++)
            if (enemies[k].IsAlive) enemies[k].Transform.Position = enemiespoint[k].Transform.Position;
    }

    private IEnumerable<Wait> FirstPage()
    {
        yield return Wait.Seconds(FirstPageDelay);
        next();
        nextbtn?.SetActive(true);
    }
}
