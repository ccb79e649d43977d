/*
 * Pins down how a value travels as JSON text plus a type name, and how marked fields are compared
 * and written back. The holder tests set Value, copy json and type into a second holder and call
 * OnAfterDeserialize there, because that call turns the two texts back into a Value. Types that
 * are refused, or that do not fit the expected base, give null and no exception. The last test
 * takes the entries of DiffFields and replays them on another object with ApplyValue.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class SerializedValueTests
{
    [Fact]
    public void AJsonHolderRoundTripsAListOfIntegers()
    {
        var holder = new JSONSerializedValue { Value = new List<int> { 1, 2 } };
        Assert.Equal("[1,2]", holder.json);
        Assert.Equal(typeof(List<int>).FullName, holder.type);

        var read = new JSONSerializedValue { json = holder.json, type = holder.type };
        read.OnAfterDeserialize();
        Assert.Equal(new List<int> { 1, 2 }, Assert.IsType<List<int>>(read.Value));
    }

    [Fact]
    public void AGameRecordRoundTripsAndAnEmptyTextLeavesTheValueUnset()
    {
        var holder = new JSONSerializedValue { Value = new SerializedValueTestsRecord { speed = 3 } };
        var read = new JSONSerializedValue { json = holder.json, type = holder.type };
        read.OnAfterDeserialize();
        Assert.Equal(3, Assert.IsType<SerializedValueTestsRecord>(read.Value).speed);

        // Only the type is set, so even a type that resolves gives null, not a default record,
        // when there is no text.
        var empty = new JSONSerializedValue { type = holder.type };
        empty.OnAfterDeserialize();
        Assert.Null(empty.Value);
    }

    [Theory]
    [InlineData("System.IO.FileInfo")]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process")]
    [InlineData("System.Collections.Generic.List`1[[System.IO.DirectoryInfo, System.Private.CoreLib]]")]
    [InlineData("System.Net.WebClient, System.Net.WebClient")]
    [InlineData("Not.A.Type")]
    [InlineData("[[[")]
    public void TypesOutsideTheGamesDataAreRefused(string typeName)
    {
        var holder = new JSONSerializedValue { json = "{\"x\":1}", type = typeName };
        holder.OnAfterDeserialize();
        Assert.Null(holder.Value);
    }

    [Fact]
    public void TheExpectedBaseLimitsWhatComesBack()
    {
        // The first test reads this same list type back without trouble; here the base handed to
        // the constructor alone rules it out.
        var holder = new JSONSerializedValue(typeof(SerializedValueTestsRecord)) { json = "[1]", type = typeof(List<int>).FullName! };
        holder.OnAfterDeserialize();
        Assert.Null(holder.Value);
        // One name resolves or not depending on the second argument: the record is not a string,
        // but it is an object.
        Assert.Null(SafeTypeResolver.Resolve(typeof(SerializedValueTestsRecord).FullName!, typeof(string)));
        Assert.NotNull(SafeTypeResolver.Resolve(typeof(SerializedValueTestsRecord).FullName!, typeof(object)));
    }

    [Fact]
    public void ASlotValueKeepsItsKind()
    {
        var v = new SerializedValue(2.5f, "speed");
        Assert.Equal(SerializedType.Float, v.parameterType);
        Assert.Equal(2.5f, v.floatValue);
        Assert.Equal(2.5f, v.Value);
        // Assigning a string to a float slot is ignored: the kind stays Float and the stored 2.5
        // survives.
        v.Value = "text";
        Assert.Equal(SerializedType.Float, v.parameterType);
        Assert.Equal(2.5f, v.Value);
        Assert.Equal(new Vector3(1, 2, 3), new SerializedValue(new Vector3(1, 2, 3), "p").Value);
        Assert.Null(new SerializedValue(typeof(Vector4), "q").Value);
    }

    [AttributeUsage(AttributeTargets.Field)]
    private sealed class Tracked : Attribute;

    private class Base
    {
        /// <summary>
        /// Declared on the base class, so the search for marked fields has to reach inherited ones.
        /// </summary>
        [Tracked] public int count = 3;
    }

    private sealed class Thing : Base
    {
        [Tracked] private string label = "a";
        public int untracked = 1;
        public void Relabel(string s) => label = s;
        public string Label => label;
    }

    [Fact]
    public void DiffFieldsFindsOnlyChangedMarkedFieldsAndApplyValueWritesThemBack()
    {
        var original = new Thing();
        var same = new Thing();
        Assert.Empty(SerializeUtility.DiffFields(original, same, typeof(Tracked)));

        // Two fields differ, but untracked carries no mark, so the diff holds one entry: count,
        // with its new value as the JSON text 4.
        var changed = new Thing { count = 4, untracked = 9 };
        var diff = SerializeUtility.DiffFields(original, changed, typeof(Tracked));
        var entry = Assert.Single(diff);
        Assert.Equal(("count", "4"), (entry.field, entry.jsonValue));

        var target = new Thing();
        entry.ApplyValue(target);
        Assert.Equal(4, target.count);
        new SerializedField("label", "\"b\"").ApplyValue(target);
        Assert.Equal("b", target.Label);
        // An unknown field name and a text that is no number for an int are both passed over
        // without an exception, so count keeps its 4.
        new SerializedField("gone", "1").ApplyValue(target);
        new SerializedField("count", "\"x\"").ApplyValue(target);
        Assert.Equal(4, target.count);
        // No attribute type means no match; with Tracked, the inherited count and the private
        // label make 2.
        Assert.Empty(SerializeUtility.FindFields(target, null));
        Assert.Equal(2, SerializeUtility.FindFields(target, typeof(Tracked)).Count);
    }
}

public class SerializedValueTestsRecord
{
    public int speed;
}
