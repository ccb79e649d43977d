using Prismfall.Engine;

namespace Prismfall.App;

/// <summary>The parent objects that level controllers make under the active level.</summary>
internal static class LevelChildParent
{
    public static Transform? Create(string name)
    {
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        if (level is null) return null;
        var go = new GameObject(name);
        go.Transform.SetParent(level.Transform, false);
        return go.Transform;
    }
}
