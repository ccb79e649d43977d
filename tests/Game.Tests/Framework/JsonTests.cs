using System.Text;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Framework.Json;

namespace Prismfall.Game.Tests.Framework;

public sealed class JsonTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    public class Record
    {
        public int a = 5;
        public float b = 0.5f;
        public string? c;
        public List<int> d = new() { 1, 2 };
    }

    public class Derived : Record
    {
        public bool own = true;
    }

    public enum Kind { None = 0, Bomb = 1, Area = 10 }

    public class EveryKind
    {
        public int i = -7;
        public uint ui = 7;
        public long l = long.MinValue;
        public ulong ul = ulong.MaxValue;
        public byte by = 200;
        public sbyte sb = -100;
        public float f = 1.25f;
        public double db = 0.1;
        public bool flag = true;
        public string text = "héllo_\"w\"\n";
        public Kind kind = Kind.Area;
        public Guid id = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
        public int[] array = { 3, 4 };
        public List<string> list = new() { "x", "y" };
        public Dictionary<string, int> byName = new() { ["one"] = 1 };
        public Dictionary<int, string> byNumber = new() { [1] = "a", [2] = "b" };
        public Dictionary<Kind, float> byKind = new() { [Kind.Bomb] = 2.5f };
        public DateTime when = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        public DateTime[] dates = { new(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc), new(2021, 6, 7, 8, 9, 10, DateTimeKind.Utc) };
        public List<Record> records = new() { new Record { a = 9 } };
        public Point point = new() { x = 1, y = 2 };
        public object? anything = 3;
        public char letter = 'q';
    }

    public struct Point
    {
        public int x;
        public int y;
    }

    [Fact]
    public void ARecordIsWrittenWithoutWhitespaceNullsLeftOutFieldsInOrder()
    {
        Assert.Equal("{\"a\":5,\"b\":0.5,\"d\":[1,2]}", JsonConvert.SerializeObject(new Record()));
        Assert.Equal("{\"own\":true,\"a\":5,\"b\":0.5,\"d\":[1,2]}", JsonConvert.SerializeObject(new Derived()));
    }

    [Fact]
    public void EveryKindRoundTrips()
    {
        var original = new EveryKind { letter = 'z' };
        var text = JsonConvert.SerializeObject(original)!;
        Assert.DoesNotContain(" ", text);
        var back = JsonConvert.DeserializeObject<EveryKind>(text)!;

        Assert.Equal(original.i, back.i);
        Assert.Equal(original.ui, back.ui);
        Assert.Equal(original.l, back.l);
        Assert.Equal(original.ul, back.ul);
        Assert.Equal(original.by, back.by);
        Assert.Equal(original.sb, back.sb);
        Assert.Equal(original.f, back.f);
        Assert.Equal(original.db, back.db);
        Assert.Equal(original.flag, back.flag);
        Assert.Equal(original.text, back.text);
        Assert.Equal(original.kind, back.kind);
        Assert.Equal(original.id, back.id);
        Assert.Equal(original.array, back.array);
        Assert.Equal(original.list, back.list);
        Assert.Equal(original.byName, back.byName);
        Assert.Equal(original.byNumber, back.byNumber);
        Assert.Equal(original.byKind, back.byKind);
        Assert.Equal(original.when, back.when.ToUniversalTime());
        Assert.Equal(DateTimeKind.Local, back.when.Kind);
        Assert.Equal(original.dates, Array.ConvertAll(back.dates, d => d.ToUniversalTime()));
        Assert.Equal(9, Assert.Single(back.records).a);
        Assert.Equal(original.point, back.point);
        Assert.Equal(3, back.anything);
        Assert.Equal('z', back.letter);
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(16777217f, "16777216")]
    [InlineData(0.3f, "0.3")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void FloatsUseTheShortestFormThatReadsBack(float value, string expected)
    {
        Assert.Equal(expected, JsonConvert.SerializeObject(value));
        Assert.Equal(value, JsonConvert.DeserializeObject<float>(expected));
    }

    [Fact]
    public void DoublesAndTextsAreWrittenAsTheGameExpects()
    {
        Assert.Equal("0.1", JsonConvert.SerializeObject(0.1));
        Assert.Equal("0.30000000000000004", JsonConvert.SerializeObject(0.1 + 0.2));
        Assert.Equal("\"a\\\"b\\\\c\\n\\u00e9/\"", JsonConvert.SerializeObject("a\"b\\c\né/"));
        Assert.Equal("\"\\u000b\\u007f\"", JsonConvert.SerializeObject("\v\u007f"));
    }

    [Fact]
    public void IntegerKeysAreBareNumbersAndReadIntoEitherKeyType()
    {
        var d = new Dictionary<int, string> { [1] = "a", [2] = "b" };
        var text = JsonConvert.SerializeObject(d);
        Assert.Equal("{1:\"a\",2:\"b\"}", text);
        Assert.Equal(d, JsonConvert.DeserializeObject<Dictionary<int, string>>(text));
        var byText = JsonConvert.DeserializeObject<Dictionary<string, string>>(text)!;
        Assert.Equal(new[] { "1", "2" }, byText.Keys);
    }

    [Fact]
    public void EnumerationsAreNumbersAndReadFromNumberOrName()
    {
        Assert.Equal("10", JsonConvert.SerializeObject(Kind.Area));
        Assert.Equal(Kind.Area, JsonConvert.DeserializeObject<Kind>("10"));
        Assert.Equal(Kind.Bomb, JsonConvert.DeserializeObject<Kind>("\"Bomb\""));
        Assert.Equal(Kind.None, JsonConvert.DeserializeObject<Kind>("\"Nope\""));
        Assert.True(log.Has("JSON:"));
    }

    [Fact]
    public void UntypedReadsGiveIntsFloatsDictionariesAndFixedArrays()
    {
        var arr = Assert.IsType<object[]>(JsonConvert.DeserializeObject<object>("[1,2,3]"));
        Assert.Equal(new object[] { 1, 2, 3 }, arr);
        Assert.Equal(1.5f, JsonConvert.DeserializeObject<object>("1.5"));
        var obj = Assert.IsType<Dictionary<string, object?>>(JsonConvert.DeserializeObject<object>("{\"b\":true,\"a\":null,\"c\":\"x\"}"));
        Assert.Equal(new[] { "b", "a", "c" }, obj.Keys);
        Assert.Null(obj["a"]);
    }

    [Fact]
    public void TypedCollectionsAreCheckedRecordsAreLenient()
    {
        Assert.IsType<List<int>>(JsonConvert.DeserializeObject<List<int>>("[1,2,3]"));
        Assert.IsType<int[]>(JsonConvert.DeserializeObject<int[]>("[1,2,3]"));
        Assert.Null(JsonConvert.DeserializeObject<List<int>>("[1,\"2\"]"));
        Assert.Null(JsonConvert.DeserializeObject<List<int>>("[1,null]"));
        Assert.Equal(new[] { 1, 0 }, JsonConvert.DeserializeObject<List<int>>("[1,2.5]"));

        Assert.Equal(7, JsonConvert.DeserializeObject<IntHolder>("{\"x\":\"5\"}")!.x);
        Assert.Equal(7, JsonConvert.DeserializeObject<IntHolder>("{\"x\":5.5}")!.x);
        Assert.Equal(7, JsonConvert.DeserializeObject<IntHolder>("{\"unknown\":[1,{\"y\":2}],\"X\":1}")!.x);
    }

    public class IntHolder
    {
        public int x = 7;
    }

    // Every valid number form reads as a value, never as 0: what an untyped read gives, and its type.
    public static TheoryData<string, object> UntypedNumbers => new()
    {
        { "0", 0 },
        { "-0", 0 },
        { "2147483647", int.MaxValue },
        { "-2147483648", int.MinValue },
        { "2147483648", 2147483648L },
        { "-2147483649", -2147483649L },
        { "12345678901", 12345678901L },
        { "9223372036854775807", long.MaxValue },
        { "-9223372036854775808", long.MinValue },
        { "9223372036854775808", 9223372036854775808d },
        { "1E+2", 100f },
        { "20e1", 200f },
        { "1e-2", 0.01f },
        { "-1E2", -100f },
        { "1e5", 100000f },
        { "0e7", 0f },
        { "1.5", 1.5f },
        { "2.5E-3", 0.0025f },
        { "1e39", 1e39d },
        { "-3.4e39", -3.4e39d },
        { "1e-50", 1e-50d },
    };

    [Theory]
    [MemberData(nameof(UntypedNumbers))]
    public void UntypedNumbersAreFloatsOrIntegersOfTheWidthThatHoldsThem(string text, object expected)
    {
        var value = JsonConvert.DeserializeObject<object>(text);
        Assert.IsType(expected.GetType(), value);
        Assert.Equal(expected, value);
        var inArray = Assert.IsType<object[]>(JsonConvert.DeserializeObject<object>($"[{text}]"));
        Assert.Equal(expected, Assert.Single(inArray));
        var inObject = Assert.IsType<Dictionary<string, object?>>(JsonConvert.DeserializeObject<object>($"{{\"n\":{text}}}"));
        Assert.Equal(expected, inObject["n"]);
        Assert.Empty(log.Lines);
    }

    public class NumberFields
    {
        public int i = 7;
        public long l = 7;
        public float f = 7;
        public double d = 7;
    }

    // A field takes the number when its type holds it (integers exactly), else keeps its default (7) with a log line.
    public static TheoryData<string, int, long, float, double> TypedNumbers => new()
    {
        { "1E+2", 100, 100, 100f, 100d },
        { "20e1", 200, 200, 200f, 200d },
        { "1.5e1", 15, 15, 15f, 15d },
        { "100e-2", 1, 1, 1f, 1d },
        { "-0", 0, 0, -0f, -0d },
        { "1e-2", 7, 7, 0.01f, 0.01d },
        { "5.5", 7, 7, 5.5f, 5.5d },
        { "2147483647", int.MaxValue, int.MaxValue, 2147483647f, 2147483647d },
        { "2147483648", 7, 2147483648L, 2147483648f, 2147483648d },
        { "-2147483649", 7, -2147483649L, -2147483649f, -2147483649d },
        { "9223372036854775807", 7, long.MaxValue, 9223372036854775807f, 9223372036854775807d },
        { "9.2233720368547758E18", 7, 9223372036854775800L, 9.2233720368547758E18f, 9.2233720368547758E18d },
        { "9223372036854775808", 7, 7, 9223372036854775808f, 9223372036854775808d },
        { "1e39", 7, 7, 7f, 1e39d },
        { "-1e39", 7, 7, 7f, -1e39d },
        { "1e309", 7, 7, 7f, 7d },
        { "1e99999999999", 7, 7, 7f, 7d },
    };

    [Theory]
    [MemberData(nameof(TypedNumbers))]
    public void TypedFieldsTakeANumberThatFitsAndKeepTheirDefaultWithALogLineOtherwise(string text, int i, long l, float f, double d)
    {
        var read = JsonConvert.DeserializeObject<NumberFields>($"{{\"i\":{text},\"l\":{text},\"f\":{text},\"d\":{text}}}")!;
        Assert.Equal(i, read.i);
        Assert.Equal(l, read.l);
        Assert.Equal(f, read.f);
        Assert.Equal(d, read.d);
        bool anyKept = i == 7 || l == 7 || f == 7f || d == 7d;
        Assert.Equal(anyKept ? 1 : 0, log.Count("did not fit their type"));
        if (anyKept) Assert.True(log.Has("first: field '"), "the log line names the first field");
    }

    [Fact]
    public void NumbersThatDoNotFitATypedReadOrCollectionGiveTheTypesDefaultWithOneLogLine()
    {
        Assert.Equal(0, JsonConvert.DeserializeObject<int>("2147483648"));
        Assert.Equal(1, log.Count("1 number(s) did not fit their type (first: a Int32)"));
        Assert.Equal(100L, JsonConvert.DeserializeObject<long>("1E+2"));
        Assert.Equal(new[] { 1, 0, 0, 3 }, JsonConvert.DeserializeObject<List<int>>("[1,2147483648,1e10,3]"));
        Assert.Equal(1, log.Count("2 number(s) did not fit"));
        Assert.Equal(new Dictionary<string, long> { ["a"] = 1000, ["b"] = 0 }, JsonConvert.DeserializeObject<Dictionary<string, long>>("{\"a\":1e3,\"b\":1e30}"));
        Assert.Equal(new byte[] { 255, 0 }, JsonConvert.DeserializeObject<byte[]>("[255,256]"));
        Assert.Equal(Kind.Area, JsonConvert.DeserializeObject<Kind>("1e1"));
        Assert.Equal(new[] { (short)-32768, (short)0 }, JsonConvert.DeserializeObject<short[]>("[-32768,32768]"));
        Assert.Equal(new int?[] { 5, null }, JsonConvert.DeserializeObject<int?[]>("[5e0,5e10]"));
        // A bare numeric key that no integer holds is damage: the dictionary is none.
        Assert.Null(JsonConvert.DeserializeObject<Dictionary<int, string>>("{2147483648:\"a\"}"));
        Assert.Equal(new[] { "2147483648" }, JsonConvert.DeserializeObject<Dictionary<string, string>>("{2147483648:\"a\"}")!.Keys);
    }

    [Fact]
    public void TextAfterTheFirstValueIsIgnoredAndEmptyTextIsNone()
    {
        Assert.Equal(1, JsonConvert.DeserializeObject<int>("1 2"));
        Assert.NotNull(JsonConvert.DeserializeObject<Dictionary<string, object>>("{}]"));
        Assert.Null(JsonConvert.DeserializeObject<object>(""));
        Assert.Null(JsonConvert.DeserializeObject<object>(null));
    }

    public static TheoryData<string> Malformed => new()
    {
        "{",
        "[1,2",
        "{\"a\" 1}",
        "{\"a\":tru}",
        "{1:2}",
        "\"unterminated",
        "{\"__type\":\"DateTime\",\"iso\":\"not a date\"}",
        "[\"\\u12\"]",
        "}}}}",
        "nul",
        "\u0000\u0001",
        "{\"a\":[{\"b\":{\"c\":[}]}]}",
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedTextGivesNoneOrAPartialResultWithoutThrowing(string text)
    {
        var ex = Xunit.Record.Exception(() =>
        {
            JsonConvert.DeserializeObject<object>(text);
            JsonConvert.DeserializeObject<EveryKind>(text);
            JsonConvert.DeserializeObject<Dictionary<string, string>>(text);
            JsonConvert.DeserializeObject<List<int>>(text);
            JsonConvert.DeserializeObject<DateTime[]>(text);
        });
        Assert.Null(ex);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[1,2")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":[1,")]
    [InlineData("{\"__type\":\"DateTime\",\"iso\":\"not a date\"}")]
    public void DamagedStructureGivesNoneAtTheTop(string text)
    {
        Assert.Null(JsonConvert.DeserializeObject<object>(text));
    }

    [Fact]
    public void AnUnknownWordIsNoneInItsPlace()
    {
        var d = JsonConvert.DeserializeObject<Dictionary<string, object>>("{\"a\":tru,\"b\":1}")!;
        Assert.Null(d["a"]);
        Assert.Equal(1, d["b"]);
    }

    [Theory]
    [InlineData('[')]
    [InlineData('{')]
    public void HundredThousandDeepNestingGivesNoneWithoutACrash(char open)
    {
        var deep = new string(open, 100_000);
        Assert.Null(JsonConvert.DeserializeObject<object>(deep));
        var closed = open == '[' ? deep + new string(']', 100_000) : string.Concat(Enumerable.Repeat("{\"a\":", 100_000)) + "1" + new string('}', 100_000);
        Assert.Null(JsonConvert.DeserializeObject<object>(closed));
        Assert.True(log.Has("nesting deeper than"));
    }

    [Fact]
    public void NestingWithinTheLimitIsRead()
    {
        var text = new string('[', 200) + "1" + new string(']', 200);
        Assert.NotNull(JsonConvert.DeserializeObject<object>(text));
    }

    [Fact]
    public void RandomTextNeverThrows()
    {
        var rng = new Random(12345);
        const string alphabet = "{}[],:\"\\0123456789.-eEtrufalsn ";
        var sb = new StringBuilder();
        for (int round = 0; round < 3000; round++)
        {
            sb.Clear();
            int len = rng.Next(1, 60);
            for (int i = 0; i < len; i++) sb.Append(alphabet[rng.Next(alphabet.Length)]);
            var text = sb.ToString();
            var ex = Xunit.Record.Exception(() =>
            {
                JsonConvert.DeserializeObject<object>(text);
                JsonConvert.DeserializeObject<EveryKind>(text);
                JsonConvert.DeserializeObject<Dictionary<int, List<float>>>(text);
            });
            Assert.Null(ex);
        }
    }

    [Fact]
    public void DamagedCopiesOfRealTextNeverThrow()
    {
        var valid = JsonConvert.SerializeObject(new EveryKind())!;
        var rng = new Random(777);
        const string noise = "{}[],:\"\\-.0eNI ";
        for (int round = 0; round < 5000; round++)
        {
            var chars = new StringBuilder(valid);
            for (int edits = rng.Next(1, 4); edits > 0; edits--)
            {
                int at = rng.Next(chars.Length);
                switch (rng.Next(3))
                {
                    case 0: chars.Remove(at, 1); break;
                    case 1: chars.Insert(at, noise[rng.Next(noise.Length)]); break;
                    default: chars[at] = noise[rng.Next(noise.Length)]; break;
                }
            }
            var text = chars.ToString();
            var ex = Xunit.Record.Exception(() =>
            {
                JsonConvert.DeserializeObject<EveryKind>(text);
                JsonConvert.DeserializeObject<object>(text);
            });
            Assert.Null(ex);
        }
    }

    [Fact]
    public void ADateTimeIsWrittenInUtcToWholeSeconds()
    {
        var dt = new DateTime(2024, 5, 6, 7, 8, 9, 500, DateTimeKind.Utc);
        var text = JsonConvert.SerializeObject(dt);
        Assert.Equal("{\"__type\":\"DateTime\",\"iso\":\"2024-05-06T07:08:09Z\"}", text);
        var back = JsonConvert.DeserializeObject<DateTime>(text);
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc), back.ToUniversalTime());
        // Untyped, the tag alone selects the converter.
        Assert.IsType<DateTime>(JsonConvert.DeserializeObject<object>(text));
    }

    public class CurveHolder
    {
        public AnimationCurve? curve;
        public Keyframe key;
        public Keyframe[] keys = Array.Empty<Keyframe>();
    }

    [Fact]
    public void CurvesKeyFramesAndArraysOfThemRoundTrip()
    {
        var original = new CurveHolder
        {
            curve = new AnimationCurve(new Keyframe(0, 0, 1, 2), new Keyframe(1, 5, float.PositiveInfinity, 0) { WeightedMode = WeightedMode.Both }),
            key = new Keyframe(0.5f, 0.25f, -1, 1, 0.1f, 0.9f),
            keys = new[] { new Keyframe(1, 2), new Keyframe(3, 4) },
        };
        var text = JsonConvert.SerializeObject(original)!;
        Assert.Contains("\"key\":{\"inTangent\":-1,\"outTangent\":1,\"inWeight\":0.1,\"outWeight\":0.9,\"weightedMode\":3,\"time\":0.5,\"value\":0.25}", text);
        Assert.Contains("{\"__type\":\"AnimationCurve\",\"keys\":[", text);
        var back = JsonConvert.DeserializeObject<CurveHolder>(text)!;
        Assert.Equal(original.curve.Keys, back.curve!.Keys);
        Assert.Equal(original.key, back.key);
        Assert.Equal(original.keys, back.keys);
        Assert.Equal(5f, back.curve.Evaluate(1f));
    }

    [Fact]
    public void AKeyFrameMissingAMemberEndsTheRead()
    {
        Assert.Null(JsonConvert.DeserializeObject<CurveHolder>("{\"key\":{\"time\":1}}"));
        Assert.IsType<AnimationCurve>(JsonConvert.DeserializeObject<object>("{\"__type\":\"AnimationCurve\",\"keys\":[]}"));
    }

    [Fact]
    public void AValueThatRefersToItselfGivesNoneInsteadOfOverflowing()
    {
        var loop = new SelfRef();
        loop.next = loop;
        Assert.Null(JsonConvert.SerializeObject(loop));
        Assert.True(log.Has("JSON: could not write"));
    }

    public class SelfRef
    {
        public SelfRef? next;
    }

    [Fact]
    public void OutsideInputCannotMakeEngineObjects()
    {
        using var host = new HeadlessHost();
        Assert.Null(JsonConvert.DeserializeObject<GameObject>("{\"Name\":\"x\"}"));
        Assert.Null(GameObject.Find("x"));
    }

    [Fact]
    public void AResultOfAnotherTypeIsNoneForTheTypedRead()
    {
        Assert.Null(JsonConvert.DeserializeObject<string>("5"));
        Assert.Equal(0, JsonConvert.DeserializeObject<int>("\"5\""));
    }
}
