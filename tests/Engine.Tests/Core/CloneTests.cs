/*
 * Checks what EngineObject.Instantiate copies, remaps, shares or drops when it clones a template
 * or a live component, and how a registered template is found by path. Most tests build a template
 * with GameObject.CreateTemplate, fill a probe component such as Holder or Values, clone it, and
 * compare both sides by identity as well as by value, since a shallow copy would pass a comparison
 * by value alone. The headless host is made anew for each test, because xUnit constructs the class
 * once per test, and is disposed after it. ClonesOnAwake.Other is static and outlives a test, so
 * whoever sets it has to clear it.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class CloneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// A reference type holding another one: a shallow copy would match in Count yet still hand the
    /// clone the template's own Values list.
    /// </summary>
    [Serializable]
    public sealed class Record
    {
        public int Count;
        public List<int> Values = new();
    }

    /// <summary>
    /// Deriving from Asset is what sets this apart from Record: the clone must keep the same
    /// instance instead of getting a copy.
    /// </summary>
    public sealed class SharedAsset : Asset;

    [Serializable]
    public struct Key
    {
        public float Time;
        public int Mode;
        /// <summary>
        /// The tests put 9 and 8 here and expect 0 in the clone, so a Key cannot simply be copied
        /// bit for bit.
        /// </summary>
        [NonSerialized] public int Scratch;
    }

    [Serializable]
    public struct Plain
    {
        public float Time;
        public string Label;
    }

    /// <summary>
    /// Copying this struct by value duplicates only the reference, which would leave template and
    /// clone pointing at one Record.
    /// </summary>
    [Serializable]
    public struct WithRecord
    {
        public Record Inner;
    }

    private sealed class Values : Behaviour
    {
        /// <summary>
        /// Shared and Own are given equal but separate records, so the attribute is the one
        /// difference that can explain their different outcomes.
        /// </summary>
        [SharedByClones] public Record? Shared;
        public Record? Own;
        public Plain[] Plains = System.Array.Empty<Plain>();
        public Key[] Keys = System.Array.Empty<Key>();
        public WithRecord[] Records = System.Array.Empty<WithRecord>();
        public Key One;
    }

    // Clones another template as it wakes, in the middle of its own clone's activation.
    private sealed class ClonesOnAwake : Behaviour
    {
        /// <summary>
        /// Read by each ClonesOnAwake as it wakes; while it is null, Awake clones nothing and Made
        /// stays null.
        /// </summary>
        public static GameObject? Other;
        public GameObject? Made;
        protected override void Awake() => Made = Other is null ? null : Instantiate(Other);
    }

    private sealed class Holder : Behaviour
    {
        public int Authored;
        /// <summary>
        /// Private, but SerializeField makes it count as authored, so its value reaches the clone;
        /// the unmarked private field runtime does not.
        /// </summary>
        [SerializeField] private float hidden;
        public int Runtime => runtime;
        private int runtime;
        public Transform? Inside;
        public GameObject? Outside;
        public List<Record> Records = new();
        public Record[] Array = System.Array.Empty<Record>();
        public SharedAsset? Asset;
        /// <summary>
        /// The comparer is part of the dictionary's state and not of its entries, so a copy that
        /// only re-adds entries to a default dictionary would lose it.
        /// </summary>
        public Dictionary<string, int> ByName = new(StringComparer.OrdinalIgnoreCase);

        public float Hidden { get => hidden; set => hidden = value; }
        public void SetRuntime(int v) => runtime = v;
    }

    [Fact]
    public void CloneCopiesAuthoredFieldsRemapsInsideReferencesAndDeepCopiesRecords()
    {
        var outside = new GameObject("outside");
        var asset = new SharedAsset();
        var root = GameObject.CreateTemplate("root");
        var child = GameObject.CreateTemplate("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Layer = 10;
        var h = root.AddComponent<Holder>();
        h.Authored = 7;
        h.Hidden = 2.5f;
        // Set to 99 on the template only to show that it is left behind: the clone's Runtime reads
        // 0.
        h.SetRuntime(99);
        h.Inside = child.Transform;
        h.Outside = outside;
        h.Records.Add(new Record { Count = 3, Values = { 1, 2 } });
        h.Array = new[] { new Record { Count = 4 } };
        h.Asset = asset;
        // The enabled flag is not a field of Holder, yet the clone has to come out disabled too.
        h.Enabled = false;

        var clone = EngineObject.Instantiate(root);
        var c = clone.GetComponent<Holder>()!;

        Assert.Equal(7, c.Authored);
        Assert.Equal(2.5f, c.Hidden);
        Assert.Equal(0, c.Runtime);
        Assert.False(c.Enabled);
        // Inside points at a child within the cloned hierarchy, so the clone's reference must lead
        // to its own child; Outside lies beyond that hierarchy and keeps pointing at the same
        // object.
        Assert.NotSame(child.Transform, c.Inside);
        Assert.Same(clone.Transform.GetChild(0), c.Inside);
        Assert.Equal(new Vector3(1, 2, 3), c.Inside!.LocalPosition);
        Assert.Equal(10, c.Inside.GameObject.Layer);
        Assert.Same(outside, c.Outside);
        Assert.Same(asset, c.Asset);
        Assert.NotSame(h.Records, c.Records);
        Assert.NotSame(h.Records[0], c.Records[0]);
        Assert.NotSame(h.Records[0].Values, c.Records[0].Values);
        Assert.Equal(new[] { 1, 2 }, c.Records[0].Values);
        Assert.NotSame(h.Array[0], c.Array[0]);
        Assert.Equal(4, c.Array[0].Count);

        // Adding a third value through the clone must leave the template's list at two, which
        // proves the inner list is separate as well.
        c.Records[0].Values.Add(3);
        Assert.Equal(2, h.Records[0].Values.Count);
    }

    // Arrays of plain values are copied whole, without a box for each element: the copy is the clone's own, a field
    // left out of copies is still left out, a struct holding a record still gets its own record, and a field marked
    // shared is the template's.
    [Fact]
    public void ValuesAndTheirArraysAreTheClonesOwn()
    {
        var root = GameObject.CreateTemplate("root");
        var v = root.AddComponent<Values>();
        v.Plains = [new Plain { Time = 1.5f, Label = "a" }];
        v.Keys = [new Key { Time = 2f, Mode = 3, Scratch = 9 }];
        v.Records = [new WithRecord { Inner = new Record { Count = 5 } }];
        v.One = new Key { Time = 4f, Mode = 1, Scratch = 8 };
        v.Shared = new Record { Count = 6 };
        v.Own = new Record { Count = 6 };

        var c = EngineObject.Instantiate(root).GetComponent<Values>()!;
        Assert.NotSame(v.Plains, c.Plains);
        // Plain has no field left out of copies, so its elements can be compared whole; the Key
        // elements below are compared field by field because Scratch must differ.
        Assert.Equal(v.Plains, c.Plains);
        Assert.NotSame(v.Keys, c.Keys);
        Assert.Equal((2f, 3, 0), (c.Keys[0].Time, c.Keys[0].Mode, c.Keys[0].Scratch));
        Assert.Equal((4f, 1, 0), (c.One.Time, c.One.Mode, c.One.Scratch));
        Assert.NotSame(v.Records[0].Inner, c.Records[0].Inner);
        Assert.Equal(5, c.Records[0].Inner.Count);
        // Writing 7 into the clone's array must leave the template's key at 2.
        c.Keys[0].Time = 7f;
        Assert.Equal(2f, v.Keys[0].Time);
        // A field marked shared keeps the template's record; the same record unmarked is copied.
        Assert.Same(v.Shared, c.Shared);
        Assert.NotSame(v.Own, c.Own);
    }

    [Fact]
    public void AComponentThatClonesAsItWakesGetsItsOwnCloneAndLeavesTheOuterOneWhole()
    {
        var other = GameObject.CreateTemplate("other");
        other.AddComponent<Holder>().Authored = 3;
        var root = GameObject.CreateTemplate("root");
        var child = GameObject.CreateTemplate("child");
        child.Transform.SetParent(root.Transform, false);
        root.AddComponent<ClonesOnAwake>();
        var h = root.AddComponent<Holder>();
        h.Inside = child.Transform;
        // Must be set before the clone is made, since Awake runs inside Instantiate and starts the
        // second clone before the outer call has returned.
        ClonesOnAwake.Other = other;
        try
        {
            var clone = EngineObject.Instantiate(root);
            var made = clone.GetComponent<ClonesOnAwake>()!.Made!;
            Assert.Equal(3, made.GetComponent<Holder>()!.Authored);
            // If the inner clone disturbed the outer one's map from template objects to copies,
            // this reference would miss the outer clone's own child.
            Assert.Same(clone.Transform.GetChild(0), clone.GetComponent<Holder>()!.Inside);
            // The next clone starts from empty bookkeeping.
            var again = EngineObject.Instantiate(root);
            Assert.Same(again.Transform.GetChild(0), again.GetComponent<Holder>()!.Inside);
        }
        finally
        {
            // Without this reset, a later ClonesOnAwake would try to clone a template left over
            // from this test.
            ClonesOnAwake.Other = null;
        }
    }

    [Fact]
    public void ACopiedDictionaryKeepsItsKeyComparer()
    {
        var root = GameObject.CreateTemplate("root");
        root.AddComponent<Holder>().ByName["Red"] = 1;
        var c = EngineObject.Instantiate(root).GetComponent<Holder>()!;
        // Stored as "Red" and read as "red": with the default comparer the indexer would throw
        // KeyNotFoundException.
        Assert.Equal(1, c.ByName["red"]);
    }

    [Fact]
    public void CloningALiveComponentReturnsTheMatchingComponentOfTheCopy()
    {
        var live = new GameObject("live");
        var h = live.AddComponent<Holder>();
        h.Authored = 5;
        var parent = new GameObject("parent");
        // Passing a component clones the whole object it sits on, places the copy under the given
        // parent, and returns the copy's Holder.
        var copy = EngineObject.Instantiate(h, parent.Transform);
        Assert.NotSame(h, copy);
        Assert.Equal(5, copy.Authored);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.NotEqual(h.InstanceId, copy.InstanceId);
    }

    [Fact]
    public void TemplatesResolveThroughTheRegistryAndResources()
    {
        TemplateRegistry.Register("Tests/Thing", () =>
        {
            var t = GameObject.CreateTemplate("Thing");
            t.AddComponent<Holder>().Authored = 11;
            return t;
        });
        var template = Resources.Load<GameObject>("Tests/Thing");
        Assert.NotNull(template);
        // A second load must give the same template, so the factory's result is kept and not built
        // again for each request.
        Assert.Same(template, Resources.Load<GameObject>("Tests/Thing"));
        Assert.False(template!.ActiveInHierarchy);
        var made = EngineObject.Instantiate(template);
        Assert.Equal(11, made.GetComponent<Holder>()!.Authored);
        // A path that nothing was registered under gives null, not an exception.
        Assert.Null(Resources.Load<GameObject>("Tests/Missing"));
    }
}
