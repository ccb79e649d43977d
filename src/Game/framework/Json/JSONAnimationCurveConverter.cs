/*
 * Stores a curve as a tagged dictionary with a list of its keys and rebuilds it key by key,
 * leaving the form of a key to JSONKeyFrameConverter.
 */
namespace Prismfall.Framework.Json;

/// <summary>A curve as its keys in order, tagged "AnimationCurve".</summary>
public sealed class JSONAnimationCurveConverter : JSONCustomConverter
{
    private static readonly JSONKeyFrameConverter keys = new();

    public override string TypeName => "AnimationCurve";
    public override Type ConvertedType => typeof(AnimationCurve);

    public override object Serialize(object obj)
    {
        var curve = (AnimationCurve)obj;
        var list = new List<object>(curve.Length);
        for (int i = 0; i < curve.Length; i++) list.Add(keys.Serialize(curve[i]));
        return new Dictionary<string, object?> { ["__type"] = TypeName, ["keys"] = list };
    }

    public override object Deserialize(object obj)
    {
        var d = AsDictionary(obj);
        var curve = new AnimationCurve();
        // The reader gives untyped arrays as object[], hence this test; when "keys" is missing or
        // of another kind the curve stays empty. A null item makes AsDictionary throw.
        if (d.TryGetValue("keys", out var k) && k is object?[] items)
            foreach (var item in items) curve.AddKey((Keyframe)keys.Deserialize(item!));
        return curve;
    }
}
