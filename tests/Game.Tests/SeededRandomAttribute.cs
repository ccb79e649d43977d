using System.Reflection;
using Prismfall.Engine.Core;
using Xunit.Sdk;

[assembly: Prismfall.Game.Tests.SeededRandom]

namespace Prismfall.Game.Tests;

/// <summary>
/// Every test starts the game's random source from a seed of its own name: a blast's sparks, a bomb's wiggle and a
/// triangle's flight draw the same in every run, so a failure replays instead of coming once in a few runs.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class SeededRandomAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => GameRandom.InitState(SeedOf(methodUnderTest));

    internal static int SeedOf(MethodInfo method)
    {
        // FNV-1a: string.GetHashCode differs from process to process.
        uint hash = 2166136261;
        foreach (char c in method.DeclaringType?.FullName + "." + method.Name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return (int)hash;
    }
}
