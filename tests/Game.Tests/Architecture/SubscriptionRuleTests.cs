/*
 * Holds the game's source to one way of joining and leaving events. PairsByHand takes the event
 * edits found by GameSource and keeps the joins written by hand whose event the same file also
 * leaves, minus the exceptions listed in ByHand. One test demands that the real source yields
 * none, another that no listed exception has gone stale, and the last runs the same filter over a
 * small sample to show what it catches and what it lets through.
 */
namespace Prismfall.Game.Tests.Architecture;

/// <summary>
/// One way to subscribe and undo: an owner that joins an event and leaves it again does both through a recorded
/// <c>Subscriptions</c> (framework/Subscriptions.cs), so no undo can be forgotten or aimed at the wrong source.
/// </summary>
public sealed class SubscriptionRuleTests
{
    // Joined and left by hand on purpose, each for its reason.
    private static readonly (string File, string Event, string Why)[] ByHand =
    [
        ("field/MeshTriangle.cs", "Transform.Changed", "thousands of triangles follow their own transform while batched: no recorder each"),
        ("field/TargetZonesInfo.cs", "LevelMeshHandler.OnProgressChanged", "counted: every start adds one handler and every finish removes one"),
    ];

    /// <summary>A join by hand of an event the same file also leaves, outside an event's own type.</summary>
    private static List<string> PairsByHand(GameSource source)
    {
        // Leaves are gathered as file and event pairs, whatever way they are written. Matching is
        // by file, not by class: a join in one class pairs with a leave in another class of the
        // same file.
        var left = source.EventEdits.Where(e => !e.Joins).Select(e => (e.File, e.Event)).ToHashSet();
        // An event that is joined but not left in its file passes, since there is no pair. The
        // result is "file:line event", pointing at the join.
        return source.EventEdits
            .Where(e => e.Joins && e.Where == "hand" && !e.OwnEvent && left.Contains((e.File, e.Event)))
            .Where(e => !ByHand.Any(x => x.File == e.File && x.Event == e.Event))
            .Select(e => $"{e.File}:{e.Line} {e.Event}")
            .ToList();
    }

    [Fact]
    public void NoOwnerJoinsAndLeavesAnEventByHand()
    {
        var source = GameSource.Current;
        // Without this check, source that could not be analyzed might yield no edits and let the
        // rule pass for nothing.
        Assert.Empty(source.Errors);
        var byHand = PairsByHand(source);
        Assert.True(byHand.Count == 0,
            "These join an event by hand and leave it again; subscribe through a Subscriptions (Add, Listen) and Clear it:\n  "
            + string.Join("\n  ", byHand));
    }

    [Fact]
    public void EveryHandWrittenExceptionIsStillThere()
    {
        var edits = GameSource.Current.EventEdits;
        // An entry counts as present while any hand-written edit of its event remains in its file,
        // be it a join or a leave. Removing stale entries keeps them from excusing a later pair.
        var gone = ByHand.Where(x => !edits.Any(e => e.File == x.File && e.Event == x.Event && e.Where == "hand")).ToList();
        Assert.True(gone.Count == 0, "No longer joined by hand, drop from the list: " + string.Join(", ", gone.Select(g => g.File)));
    }

    [Fact]
    public void OnlyAPairWrittenByHandIsAFault()
    {
        // The sample lives in a folder of its own, deleted in the finally block even when an
        // assertion fails.
        var root = Directory.CreateTempSubdirectory("prismfall-subscriptions-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "ui"));
            File.WriteAllText(Path.Combine(root, "ui", "Owners.cs"), """
                namespace Prismfall.UI;
                public static class Source { public static event System.Action? Fired; }
                public sealed class Recorder
                {
                    public void Add(System.Action join, System.Action leave) => join();
                }
                public sealed class ByHand
                {
                    void Hear() { }
                    public void On() => Source.Fired += Hear;
                    public void Off() => Source.Fired -= Hear;
                }
                public sealed class Recorded
                {
                    void Hear() { }
                    public void On(Recorder r) => r.Add(() => Source.Fired += Hear, () => Source.Fired -= Hear);
                }
                public sealed class Forwarding
                {
                    private static event System.Action? inner;
                    public static void Join(System.Action a) => inner += a;
                    public static void Leave(System.Action a) => inner -= a;
                }
                """);
            var source = GameSource.Analyze(root);
            Assert.Empty(source.Errors);
            // Only ByHand.On, on the tenth line of the sample, is reported. Recorded joins and
            // leaves the same event in the same file, but inside the arguments of a recorder's
            // Add, and Forwarding edits an event of its own type.
            Assert.Equal(["ui/Owners.cs:10 Source.Fired"], PairsByHand(source));
        }
        finally { Directory.Delete(root, true); }
    }
}
