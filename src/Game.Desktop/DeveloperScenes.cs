/*
 * Maps the name given to --scene to the demo that builds it. CommandLine asks Exists while parsing
 * and prints Describe when the answer is no; Build then runs the matching demo on a world. A new
 * scene has to be added to all three methods, or it is refused, unlisted or built as the wrong
 * one.
 */
using Prismfall.Bombs;
using Prismfall.Content;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Fx;

namespace Prismfall.Desktop;

/// <summary>The scenes that --scene opens instead of the game, by name.</summary>
public static class DeveloperScenes
{
    public static bool Exists(string name) => name == EngineDemo.SceneName || name == UiDemo.SceneName || PictureDemo.Handles(name) || FxDemo.Handles(name) || BombDemo.Handles(name) || AbilityDemo.Handles(name);

    /// <summary>The names --scene takes, for the message about one that is none of them.</summary>
    public static string Describe()
        => $"{EngineDemo.SceneName}, {PictureDemo.SceneName}, {PictureDemo.SceneName}-N or {PictureDemo.SceneName}-N-hit|show|broken|win "
           + $"(N: a level from 1 to {PictureDemo.LevelCount()}), {FxDemo.SceneName}, {FxDemo.SceneName}-EffectName or {FxDemo.SceneName}-bg-Violet (Blue, Green, Global), {UiDemo.SceneName}, "
           + $"{BombDemo.SceneName} or {BombDemo.SceneName}-Red (a launched bomb type), "
           + $"{AbilityDemo.SceneName} or {AbilityDemo.SceneName}-chain|split|cut";

    /// <summary>
    /// Expects a name that Exists has accepted. PictureDemo is the fallback, so an unknown name
    /// would reach it instead of raising an error here.
    /// </summary>
    public static void Build(World world, string name)
    {
        if (name == EngineDemo.SceneName) EngineDemo.Build(world);
        else if (name == UiDemo.SceneName) UiDemo.Build(world);
        else if (FxDemo.Handles(name)) FxDemo.Build(world, name);
        else if (BombDemo.Handles(name)) BombDemo.Build(world, name);
        else if (AbilityDemo.Handles(name)) AbilityDemo.Build(world, name);
        else PictureDemo.Build(world, name);
    }
}
