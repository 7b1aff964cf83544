using Spadework.Engine.Scene;
using Spadework.Game;

namespace Spadework.SceneSetup;

/// <summary>The game-manager object created at each game start; its seat list starts empty.</summary>
public static class GameManagerTemplate
{
    public static Template Create() => new("GameManager", scene =>
    {
        var obj = scene.CreateObject("GameManager");
        obj.AddComponent<ZebGameManager>();
        return obj;
    });
}
