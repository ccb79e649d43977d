/*
 * Turns JSON text into objects by recursive descent over one shared position, pos. Parse makes a
 * reader per call; ParseValue takes the next token and hands it to the type's converter or to
 * ParseByToken, which picks the method for a string, number, object or array. Objects and arrays
 * call back for their contents, with depth counting the open ones. NextToken consumes some
 * characters and leaves others, so a method must know where it starts. A number that does not fit
 * travels up as Misfit, and its receiver must replace or drop it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Prismfall.Framework.Json;

/// <summary>
/// Reads JSON text into a requested type: records by their public fields, lists, arrays, dictionaries, enumerations
/// and numbers of each width; untyped reads give string-keyed dictionaries, fixed-size arrays and numbers as 32-bit
/// integers or floats, or as 64-bit integers or doubles where those would not hold them. Damaged structure yields null
/// in its place; a typed collection holding the wrong kind and nesting deeper than <see cref="MaxDepth"/> end the read
/// with a <see cref="JsonReadException"/>. A number that does not fit its typed place leaves the default there, with
/// one log line a read.
/// </summary>
public sealed class JSONParser : IDisposable
{
    public enum TOKEN
    {
        /// <summary>
        /// Means the end of the text and also an unknown word; objects and arrays answer both by
        /// giving null.
        /// </summary>
        NONE = 0,
        CURLY_OPEN = 1,
        CURLY_CLOSE = 2,
        SQUARED_OPEN = 3,
        SQUARED_CLOSE = 4,
        COLON = 5,
        COMMA = 6,
        STRING = 7,
        NUMBER = 8,
        TRUE = 9,
        FALSE = 10,
        NULL = 11,
    }

    /// <summary>
    /// Characters that end a bare word: in [12,3] the comma ends "12".
    /// </summary>
    public const string WORD_BREAK = "{}[],:\"";

    /// <summary>Deepest nesting of objects and arrays that is read; deeper text is refused rather than risking the stack.</summary>
    public const int MaxDepth = 256;

    private static readonly Type objectType = typeof(object);
    private static readonly Type dictionaryType = typeof(Dictionary<,>);
    private static readonly Type defaultDictionaryType = typeof(Dictionary<string, object?>);

    private readonly string json;
    private int pos;
    /// <summary>
    /// Raised by Enter and lowered in the finally block of the method that called it, so early
    /// returns keep it balanced.
    /// </summary>
    private int depth;

    // Numbers that did not fit their typed places: counted for the read's one log line, with the first place named.
    private int misfits;
    private string? firstMisfit;
    /// <summary>
    /// The innermost known record field being read, used to name the first misfit; null outside
    /// records.
    /// </summary>
    private string? currentField;

    /// <summary>What <see cref="ParseNumber"/> gives for a number its type cannot hold; never leaves the reader.</summary>
    private static readonly object Misfit = new();

    /// <summary>What the reader needs to know of a requested type, worked out once per type.</summary>
    private sealed class TypeFacts
    {
        public bool IsDictionary;
        public bool CanBeRecord;
        /// <summary>
        /// The concrete Dictionary to create, also when an interface was requested.
        /// </summary>
        public Type? DictionaryType;
        public Type KeyType = objectType;
        public Type ValueType = objectType;
        public Type ElementType = objectType;
        /// <summary>
        /// Null when no List can be made of the element type; ParseArray then refuses the array.
        /// </summary>
        public Type? ListType;
        public bool ReturnsList;
        public Dictionary<string, FieldInfo>? Fields;
    }

    /// <summary>
    /// Shared by all reads on all threads. Reflection on a type is costly, so its result is kept;
    /// treat an entry as read-only once it is here.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TypeFacts> facts = new();

    private static TypeFacts FactsOf(Type type) => facts.GetOrAdd(type, static t =>
    {
        var f = new TypeFacts { IsDictionary = IsDictionaryType(t), CanBeRecord = CanBeRecord(t) };
        if (f.IsDictionary)
        {
            var args = t.GetGenericArguments();
            f.KeyType = args[0];
            f.ValueType = args[1];
            f.DictionaryType = dictionaryType.MakeGenericType(f.KeyType, f.ValueType);
        }
        // int[] gives int and List<string> gives string; a type that is neither an array nor
        // generic gives object, so an untyped read ends up with object[].
        f.ElementType = t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[0] : objectType;
        // These types cannot be type arguments of a List, and MakeGenericType would throw or give
        // an unusable open type.
        if (!f.ElementType.ContainsGenericParameters && !f.ElementType.IsByRefLike && !f.ElementType.IsPointer && f.ElementType != typeof(void))
            f.ListType = typeof(List<>).MakeGenericType(f.ElementType);
        f.ReturnsList = t.IsGenericType && !t.IsArray;
        if (f.CanBeRecord)
        {
            // Names match by exact case. Read-only fields are left out, so their text is skipped
            // like that of an unknown name; TryAdd keeps a hidden base field of the same name from
            // throwing.
            f.Fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!field.IsInitOnly && !field.IsLiteral) f.Fields.TryAdd(field.Name, field);
        }
        return f;
    });

    private JSONParser(string jsonString) => json = jsonString;

    public static object? Parse(string jsonString, Type type)
    {
        using var parser = new JSONParser(jsonString);
        try
        {
            var value = parser.ParseValue(type);
            // At the top level there is no field or collection to supply a default, so the marker
            // becomes null here.
            return ReferenceEquals(value, Misfit) ? null : value;
        }
        finally
        {
            // Placed in finally so that the line is logged even when an exception ends the read.
            if (parser.misfits > 0)
                Log.Warning($"JSON: {parser.misfits} number(s) did not fit their type (first: {parser.firstMisfit}); the default stands in their place");
        }
    }

    public void Dispose() { }

    // ---- characters ----

    private int Peek => pos < json.Length ? json[pos] : -1;

    /// <summary>
    /// Has no bounds check: the caller must test pos first, as ParseString does before both of its
    /// calls.
    /// </summary>
    private char Read() => json[pos++];

    private void EatWhitespace()
    {
        while (pos < json.Length && char.IsWhiteSpace(json[pos])) pos++;
    }

    private string NextWord()
    {
        int start = pos;
        while (pos < json.Length && !char.IsWhiteSpace(json[pos]) && WORD_BREAK.IndexOf(json[pos]) < 0) pos++;
        return json.Substring(start, pos - start);
    }

    /// <summary>
    /// Text that ends before the word does compares as unequal, so no length check is needed.
    /// </summary>
    private bool StartsWith(string word) => string.CompareOrdinal(json, pos, word, 0, word.Length) == 0;

    /// <summary>
    /// Getting this moves the position, so ask once per token. Commas, closing brackets and plain
    /// words are consumed; opening brackets, quotation marks, colons and the start of a number stay
    /// for the method that handles them, which is why those do their own pos++.
    /// </summary>
    private TOKEN NextToken
    {
        get
        {
            EatWhitespace();
            if (pos >= json.Length) return TOKEN.NONE;
            char c = json[pos];
            switch (c)
            {
                case '{': return TOKEN.CURLY_OPEN;
                case '}': pos++; return TOKEN.CURLY_CLOSE;
                case '[': return TOKEN.SQUARED_OPEN;
                case ']': pos++; return TOKEN.SQUARED_CLOSE;
                case ',': pos++; return TOKEN.COMMA;
                case '"': return TOKEN.STRING;
                case ':': return TOKEN.COLON;
            }
            // Our writer puts non-finite floats as NaN and Infinity; read them back as numbers.
            if (c == '-' || char.IsAsciiDigit(c) || StartsWith("NaN") || StartsWith("Infinity")) return TOKEN.NUMBER;
            // The word is consumed even when it is unknown.
            return NextWord() switch
            {
                "true" => TOKEN.TRUE,
                "false" => TOKEN.FALSE,
                "null" => TOKEN.NULL,
                _ => TOKEN.NONE,
            };
        }
    }

    // ---- values ----

    private object? ParseValue(Type type)
    {
        // The token comes before the converter lookup because both paths need it, and the getter
        // must not run twice.
        var token = NextToken;
        var converter = Json.ConverterFor(type);
        if (converter is not null) return ParseConverted(token, converter);
        return ParseByToken(token, type);
    }

    /// <summary>A converter type is read as an object and built by the converter of the requested type.</summary>
    private object? ParseConverted(TOKEN token, JSONCustomConverter converter)
    {
        // The value is still read, so that the position moves past it, and then discarded. For a
        // field that means its initial value stays; in a list of a value type, CheckElement turns
        // the null into an exception.
        if (token != TOKEN.CURLY_OPEN)
        {
            ParseByToken(token, objectType);
            return null;
        }
        // The raw form is needed: ParseDictionary would follow the "__type" tag and hand the
        // converter a finished object instead of a dictionary. Nested values still follow their
        // own tags.
        var raw = ParseDictionaryRaw(defaultDictionaryType);
        return raw is null ? null : converter.Deserialize(raw);
    }

    /// <summary>
    /// True and false ignore the requested type; the receiving field or collection checks the kind.
    /// </summary>
    private object? ParseByToken(TOKEN token, Type type) => token switch
    {
        TOKEN.STRING => ParseString(type),
        TOKEN.NUMBER => ParseNumber(type),
        TOKEN.CURLY_OPEN => ParseObject(type),
        TOKEN.SQUARED_OPEN => ParseArray(type),
        TOKEN.TRUE => true,
        TOKEN.FALSE => false,
        _ => null,
    };

    private object? ParseObject(Type type)
    {
        var f = FactsOf(type);
        if (f.IsDictionary) return ParseDictionary(type);
        // The object is read even if the type cannot be built from it. A tagged one may still fill
        // an interface or abstract place, when its converter builds a fitting instance.
        if (type == objectType || !f.CanBeRecord) return ParseDictionary(defaultDictionaryType);
        return ParseClass(type);
    }

    /// <summary>
    /// Matches these three definitions exactly; a class derived from Dictionary is not one of them.
    /// </summary>
    private static bool IsDictionaryType(Type type)
    {
        if (!type.IsGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        return def == dictionaryType || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>);
    }

    /// <summary>Types a record can be made of: no engine objects (they would join the world), nothing abstract.</summary>
    private static bool CanBeRecord(Type type)
    {
        if (type.IsPrimitive || type == typeof(string) || type.IsEnum || type.IsArray || type.IsInterface || type.IsAbstract) return false;
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.IsPointer || type.ContainsGenericParameters) return false;
        // A struct can be created without a declared constructor; a class needs a public one
        // without parameters.
        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null;
    }

    private void Enter()
    {
        // The 256th open object or array is accepted and the 257th throws.
        if (++depth > MaxDepth) throw new JsonReadException($"nesting deeper than {MaxDepth}");
    }

    private object? ParseDictionary(Type type)
    {
        var dict = ParseDictionaryRaw(type);
        // Only string-to-object dictionaries are checked for a tag. If no converter goes by that
        // name, the dictionary is returned with the tag still in it.
        if (dict is Dictionary<string, object?> untyped && untyped.TryGetValue("__type", out var tag) && tag is string name)
        {
            var converter = Json.ConverterFor(name);
            if (converter is not null) return converter.Deserialize(untyped);
        }
        return dict;
    }

    private IDictionary? ParseDictionaryRaw(Type type)
    {
        Enter();
        try
        {
            var f = FactsOf(type);
            Type keyType = f.KeyType, valueType = f.ValueType;
            var dict = (IDictionary)Activator.CreateInstance(f.DictionaryType!)!;
            pos++; // the opening brace
            while (true)
            {
                var token = NextToken;
                switch (token)
                {
                    // Commas are merely skipped, so a trailing one does no harm.
                    case TOKEN.COMMA: continue;
                    case TOKEN.NONE: return null;
                    case TOKEN.CURLY_CLOSE: return dict;
                }
                // Keys are read like values because the writer puts integer keys as bare numbers.
                // For an int key both {5:1} and {"5":1} work: the first is read as an int, the
                // second goes through ConvertKey.
                var key = ParseByToken(token, keyType);
                // Unlike a value, a key that does not fit has no usable default, so the whole
                // dictionary becomes null.
                if (key is null || ReferenceEquals(key, Misfit)) return null;
                if (NextToken != TOKEN.COLON) return null;
                pos++;
                var value = OrDefault(ParseValue(valueType), valueType);
                if (key.GetType() != keyType) key = ConvertKey(key, keyType);
                CheckElement(value, valueType, "dictionary value");
                // The indexer lets a later duplicate key replace the earlier one, where Add would
                // throw.
                dict[key] = value;
            }
        }
        finally { depth--; }
    }

    private static object ConvertKey(object key, Type keyType)
    {
        try
        {
            // An untyped key never has object itself as its runtime type, so it arrives here and
            // is kept as it is.
            if (keyType == objectType) return key;
            if (keyType.IsEnum)
            {
                if (key is string s) return Enum.Parse(keyType, s, ignoreCase: false);
                return Enum.ToObject(keyType, Convert.ToInt64(key, CultureInfo.InvariantCulture));
            }
            if (keyType == typeof(Guid)) return Guid.Parse(Convert.ToString(key, CultureInfo.InvariantCulture)!);
            // For example, the bare key 5 in a string-keyed dictionary is read as an int and
            // becomes "5".
            return Convert.ChangeType(key, keyType, CultureInfo.InvariantCulture)!;
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            // Conversion failures are turned into the reader's own exception, so a bad key ends
            // the read as a bad element does.
            throw new JsonReadException($"key '{key}' is not a {keyType.Name}");
        }
    }

    private static void CheckElement(object? value, Type elementType, string what)
    {
        if (elementType == objectType) return;
        if (value is null)
        {
            // Null fits reference types and nullable value types only.
            if (elementType.IsValueType && Nullable.GetUnderlyingType(elementType) is null)
                throw new JsonReadException($"null {what} for {elementType.Name}");
            return;
        }
        // Nothing is converted here: "a" or true in a List<int> ends the read, whereas a record
        // field would just drop it.
        if (!elementType.IsInstanceOfType(value))
            throw new JsonReadException($"{what} {value.GetType().Name} is not a {elementType.Name}");
    }

    private object? ParseClass(Type type)
    {
        Enter();
        try
        {
            // Held as object on purpose: a struct stays in one box, and SetValue writes into that
            // box rather than into a copy.
            object instance = Activator.CreateInstance(type)!;
            var fields = FactsOf(type).Fields!;
            while (true)
            {
                var token = NextToken;
                switch (token)
                {
                    // The record's own opening brace is consumed here, on the first pass, not
                    // before the loop as in the other containers.
                    case TOKEN.CURLY_OPEN: pos++; continue;
                    case TOKEN.COMMA: continue;
                    // Text that ends early discards the whole record, including fields already
                    // set.
                    case TOKEN.NONE: return null;
                    case TOKEN.CURLY_CLOSE: return instance;
                    case TOKEN.STRING: break;
                    default: return null;
                }
                var name = (string)ParseString(typeof(string))!;
                if (NextToken != TOKEN.COLON) return null;
                pos++;
                if (!fields.TryGetValue(name, out var field))
                {
                    // An unknown field's value is read and thrown away, to bring the position to
                    // the next name.
                    ParseValue(objectType);
                    continue;
                }
                // Restored after the value, so that once a nested record is done, a misfit in the
                // rest of the outer field is named after the outer field.
                var outer = currentField;
                currentField = name;
                var value = ParseValue(field.FieldType);
                currentField = outer;
                // A value of another kind, or a number the field cannot hold, is dropped: the field keeps what it had.
                if (value is not null && !ReferenceEquals(value, Misfit) && (field.FieldType == objectType || field.FieldType.IsInstanceOfType(value)))
                    field.SetValue(instance, value);
            }
        }
        finally { depth--; }
    }

    private object? ParseArray(Type type)
    {
        Enter();
        try
        {
            var f = FactsOf(type);
            Type elementType = f.ElementType;
            if (f.ListType is null) throw new JsonReadException($"{type.Name} cannot hold a JSON array");
            var list = (IList)Activator.CreateInstance(f.ListType)!;
            pos++; // the opening bracket
            // Looked up once for the whole array, since the element type does not change.
            var converter = Json.ConverterFor(elementType);
            while (true)
            {
                var token = NextToken;
                switch (token)
                {
                    case TOKEN.COMMA: continue;
                    case TOKEN.NONE: return null;
                    case TOKEN.SQUARED_CLOSE: goto done;
                    // A colon is never consumed as a value: reading on would spin on it for ever.
                    case TOKEN.COLON: return null;
                }
                // Elements of a converter type (date-times...) go through their converter too, so such arrays round-trip.
                var value = converter is not null ? ParseConverted(token, converter) : OrDefault(ParseByToken(token, elementType), elementType);
                // Must come before Add, which would throw its own kind of exception for a wrong
                // element.
                CheckElement(value, elementType, "element");
                list.Add(value);
            }
        // Generic requests get the List itself, which also serves interfaces such as
        // IReadOnlyList<T>. The rest get an array of the exact element type, for which the list
        // was only a buffer while the length was unknown.
        done:
            if (f.ReturnsList) return list;
            var array = Array.CreateInstance(elementType, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        finally { depth--; }
    }

    private object? ParseString(Type type)
    {
        var sb = new StringBuilder();
        pos++; // the opening quotation mark
        // If the closing quotation mark is missing, the text up to the end is taken.
        while (pos < json.Length)
        {
            char c = Read();
            if (c == '"') break;
            if (c != '\\') { sb.Append(c); continue; }
            if (pos >= json.Length) break;
            char e = Read();
            switch (e)
            {
                case '"': case '\\': case '/': sb.Append(e); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (pos + 4 <= json.Length && ushort.TryParse(json.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        sb.Append((char)code);
                    // Four characters are passed over whether or not they were valid hex, and the
                    // position is held at the end of short text. A pair of surrogates arrives as
                    // two escapes and is appended half by half.
                    pos = Math.Min(pos + 4, json.Length);
                    break;
                    // any other escaped character is dropped
            }
        }
        var text = sb.ToString();
        if (type.IsEnum)
        {
            // Reads the names written under SerializeEnumAsString. An unknown name throws, even
            // for a record field.
            if (Enum.TryParse(type, text, ignoreCase: false, out var value) && value is not null) return value;
            throw new JsonReadException($"'{text}' is not a {type.Name}");
        }
        // Longer or empty text falls through as a string, which the receiver's kind check then
        // drops or refuses.
        if (type == typeof(char) && text.Length == 1) return text[0];
        if (type == typeof(Guid))
        {
            if (Guid.TryParse(text, out var g)) return g;
            throw new JsonReadException("malformed identifier text");
        }
        return text;
    }

    /// <summary>A collection has no default of its own for a number that did not fit: its type's default stands in.</summary>
    private static object? OrDefault(object? value, Type type)
        => ReferenceEquals(value, Misfit) ? (type.IsValueType ? Activator.CreateInstance(type) : null) : value;

    /// <summary>
    /// BigInteger bounds let one comparison cover both the lowest long and the highest ulong.
    /// </summary>
    private static readonly Dictionary<Type, (BigInteger Min, BigInteger Max)> integerRanges = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
    };

    private const NumberStyles Real = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>
    /// Typed places take the number when their type holds it exactly (integers) or within its range (floating types),
    /// else <see cref="Misfit"/>. Untyped, integers are 32-bit, then 64-bit, then doubles; fractions and exponent forms
    /// are floats, or doubles where a float would overflow or lose the value to 0. Malformed text is 0 untyped.
    /// </summary>
    private object ParseNumber(Type type)
    {
        var word = NextWord();
        // A nullable type is read as the type inside it, so int? follows the int path.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        // The int range matches the writer, which casts enumeration values to int: 4294967295 in a
        // uint-based one is written as -1, and ToObject turns that back into the same value.
        if (target.IsEnum)
            return JsonNumber.TryRead(word, out var n) && n.TryGetInteger(integerRanges[typeof(int)], out var e)
                ? Enum.ToObject(target, (int)e) : NoteMisfit(target);
        // Negative numbers go through long and the rest through ulong, so both ends of the 64-bit
        // types survive. The range was checked first, so ChangeType cannot overflow: 300 for a
        // byte is already a misfit.
        if (integerRanges.TryGetValue(target, out var range))
            return JsonNumber.TryRead(word, out var n) && n.TryGetInteger(range, out var i)
                ? Convert.ChangeType(i.Sign < 0 ? (object)(long)i : (ulong)i, target, CultureInfo.InvariantCulture) : NoteMisfit(target);
        // Parsing 1e39 as a float gives infinity rather than failing, hence the IsFinite test. A
        // tiny number such as 1e-50 is accepted as 0 here, unlike in Untyped.
        if (target == typeof(float))
        {
            if (IsNonFinite(word)) return NonFinite(word);
            return JsonNumber.TryRead(word, out _) && float.TryParse(word, Real, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : NoteMisfit(target);
        }
        if (target == typeof(double))
        {
            if (IsNonFinite(word)) return (double)NonFinite(word);
            return JsonNumber.TryRead(word, out _) && double.TryParse(word, Real, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : NoteMisfit(target);
        }
        if (target == typeof(decimal))
            return JsonNumber.TryRead(word, out _) && decimal.TryParse(word, Real, CultureInfo.InvariantCulture, out var m) ? m : NoteMisfit(target);
        return Untyped(word);
    }

    private static object Untyped(string word)
    {
        if (IsNonFinite(word)) return NonFinite(word);
        if (!JsonNumber.TryRead(word, out var n)) return 0;
        if (n.IsIntegerForm)
        {
            // So 7 is an int, 3000000000 a long, and 10000000000000000000, above the long range, a
            // double.
            if (n.TryGetInteger(integerRanges[typeof(int)], out var i)) return (int)i;
            if (n.TryGetInteger(integerRanges[typeof(long)], out i)) return (long)i;
            return double.Parse(word, Real, CultureInfo.InvariantCulture);
        }
        float f = float.Parse(word, Real, CultureInfo.InvariantCulture);
        // 1e39 overflows a float and 1e-50 falls to 0 though it is not zero, so both become
        // doubles; a true 0.0 stays a float.
        if (float.IsFinite(f) && (f != 0f || n.IsZero)) return f;
        return double.Parse(word, Real, CultureInfo.InvariantCulture);
    }

    private object NoteMisfit(Type type)
    {
        // Only the first misfit is described, for example "field 'hp', a Byte"; later ones just
        // raise the count.
        if (misfits++ == 0) firstMisfit = (currentField is null ? "a " : $"field '{currentField}', a ") + type.Name;
        return Misfit;
    }

    private static bool IsNonFinite(string w) => w is "NaN" or "Infinity" or "-Infinity";

    /// <summary>
    /// Call only after IsNonFinite, since any other word would come out as negative infinity.
    /// </summary>
    private static float NonFinite(string w) => w switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        _ => float.NegativeInfinity,
    };
}
