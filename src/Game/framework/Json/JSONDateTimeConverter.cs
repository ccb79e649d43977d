namespace Prismfall.Framework.Json;

/// <summary>Date-times travel as UTC text to whole seconds and come back as the same instant in local time.</summary>
public sealed class JSONDateTimeConverter : JSONCustomConverter
{
    public override string TypeName => "DateTime";
    public override Type ConvertedType => typeof(DateTime);

    public override object Serialize(object obj)
    {
        var dt = (DateTime)obj;
        // Unspecified counts as local; ToUniversalTime treats it so.
        var utc = dt.Kind == DateTimeKind.Utc ? dt : dt.ToUniversalTime();
        return new Dictionary<string, object?>
        {
            ["__type"] = TypeName,
            ["iso"] = utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    public override object Deserialize(object obj)
    {
        var d = AsDictionary(obj);
        if (!d.TryGetValue("iso", out var iso) || iso is not string text)
            throw new JsonReadException("date-time without an \"iso\" text");
        if (!DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var dt))
            throw new JsonReadException("malformed date-time text");
        return dt;
    }
}
