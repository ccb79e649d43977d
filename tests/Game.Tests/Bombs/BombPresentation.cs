using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>What a world shows and plays of the bombs' effects right now.</summary>
internal static class BombPresentation
{
    /// <summary>Effects that are out of their pools and still emitting or holding particles, with their names.</summary>
    public static List<string> LiveEffects(World world)
    {
        var names = new List<string>();
        var found = new List<ParticleSystemHandler>();
        foreach (var root in Roots(world))
        {
            found.Clear();
            root.GetComponentsInChildren(found, false);
            foreach (var effect in found)
                if (effect.IsAlive) names.Add(effect.Name);
        }
        return names;
    }

    /// <summary>The live effects of the name, each as the play it is (the same pooled object played again counts again).</summary>
    public static void CollectPlays(World world, string name, HashSet<(ParticleSystemHandler, int)> plays)
    {
        var found = new List<ParticleSystemHandler>();
        foreach (var root in Roots(world))
        {
            found.Clear();
            root.GetComponentsInChildren(found, false);
            foreach (var effect in found)
                if (effect.IsAlive && effect.Name == name) plays.Add((effect, effect.Generation));
        }
    }

    /// <summary>Trail objects still in the level (out of their pool).</summary>
    public static int LiveTrails(World world)
    {
        int count = 0;
        var found = new List<BombTrail>();
        foreach (var root in Roots(world))
        {
            found.Clear();
            root.GetComponentsInChildren(found, false);
            count += found.Count;
        }
        return count;
    }

    public static T Component<T>(SimpleBomb bomb) where T : LogicBombComponent => bomb.logicBombComponents!.OfType<T>().Single();

    private static IEnumerable<GameObject> Roots(World world)
    {
        var scenes = new List<Scene>(world.Scenes.Loaded);
        if (!scenes.Contains(world.Scenes.Persistent)) scenes.Add(world.Scenes.Persistent);
        foreach (var scene in scenes)
            foreach (var root in scene.GetRootGameObjects())
                yield return root;
    }
}
