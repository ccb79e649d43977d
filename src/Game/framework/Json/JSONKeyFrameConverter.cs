/*
 * Turns a key frame into a dictionary of seven numbers and back. Both directions must use the same
 * names, since a missing member ends the read; the curve converter calls this for its keys.
 */
using System.Globalization;

namespace Prismfall.Framework.Json;

/// <summary>A key frame as its seven members in a fixed order, without a type tag.</summary>
public sealed class JSONKeyFrameConverter : JSONCustomConverter
{
    public override string TypeName => "Keyframe";
    public override Type ConvertedType => typeof(Keyframe);

    public override object Serialize(object obj)
    {
        var k = (Keyframe)obj;
        return new Dictionary<string, object?>
        {
            ["inTangent"] = k.InTangent,
            ["outTangent"] = k.OutTangent,
            ["inWeight"] = k.InWeight,
            ["outWeight"] = k.OutWeight,
            ["weightedMode"] = (short)k.WeightedMode,
            ["time"] = k.Time,
            ["value"] = k.Value,
        };
    }

    public override object Deserialize(object obj)
    {
        var d = AsDictionary(obj);
        return new Keyframe
        {
            InTangent = Float(d, "inTangent"),
            OutTangent = Float(d, "outTangent"),
            InWeight = Float(d, "inWeight"),
            OutWeight = Float(d, "outWeight"),
            WeightedMode = (WeightedMode)Convert.ToInt16(Member(d, "weightedMode"), CultureInfo.InvariantCulture),
            Time = Float(d, "time"),
            Value = Float(d, "value"),
        };
    }

    /// <summary>
    /// A whole-valued float such as 1 is written as "1" and comes back untyped as an int, so both
    /// kinds are accepted and Convert evens them out. Text, null and numbers the reader had to hold
    /// as long or double are refused.
    /// </summary>
    private static object Member(Dictionary<string, object?> d, string name)
        => d.TryGetValue(name, out var v) && v is int or float ? v! : throw new JsonReadException($"key frame without a number \"{name}\"");

    private static float Float(Dictionary<string, object?> d, string name) => Convert.ToSingle(Member(d, name), CultureInfo.InvariantCulture);
}

