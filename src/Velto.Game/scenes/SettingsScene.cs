using System.Numerics;
using Velto.Engine.Scene;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>The settings on their own, over space, reached from the menu; Back returns to it.</summary>
public static class SettingsScene
{
    public const string Name = "settings";
    public const int BuildIndex = 9;

    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 2, -12), Vector3.Zero);
        MusicTrack.Add(scene, assets.Sounds.MenuMusicMaker);
        SettingsScreen.Open(scene, () => scene.Game.LoadScene(MenuScene.Name));
    }
}
