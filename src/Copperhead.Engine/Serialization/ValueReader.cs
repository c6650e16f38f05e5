/*
 * Checks values from a file against the type of the member they set and turns each into a plan to
 * run later. Read is the entry point: it tests the type in a fixed order and hands over to one
 * method per kind of value, which may call Read again for nested values. Plain values are
 * converted at once and wrapped in Const, while references and containers give plans that do their
 * work in the build context. Numbers go through ReadNumber, alone or as parts of vectors,
 * rotations, colours and curves, so its limits hold for them all. The fields are set once in the
 * constructor, and every failure is thrown through the FieldSite that says where the value
 * belongs.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// Checks a value from a file against the type of the member it sets and turns it into a
/// <see cref="ValuePlan"/>. Every problem throws <see cref="SceneLoadException"/> naming where it is.
/// </summary>
internal sealed partial class ValueReader
{
    /// <summary>
    /// Finds the description of an object from a path and the object that owns the reference; null
    /// means that nothing lies there, which ReadReference reports as dangling.
    /// </summary>
    private readonly Func<string, ObjectNode, ObjectNode?> _resolvePath;

    private readonly EngineLoop _engine;
    /// <summary>
    /// Only passed on to RequireTemplate, and null when the caller gave no list.
    /// </summary>
    private readonly List<string>? _loadingTemplates;

    // The engine whose component types, templates, assets and layers the values name; the templates being
    // loaded on the way to these values, whose cycles a template named here must not close.
    public ValueReader(EngineLoop engine, Func<string, ObjectNode, ObjectNode?> resolvePath, List<string>? loadingTemplates = null)
    {
        _engine = engine;
        _resolvePath = resolvePath;
        _loadingTemplates = loadingTemplates;
    }

    /// <summary>
    /// The same object comes back on every run, so this suits immutable values, boxed structs and
    /// things meant to be shared, such as assets. A mutable value that each owner needs for itself
    /// must be made inside the plan.
    /// </summary>
    private static ValuePlan Const(object? value) => (_, _) => value;

    /// <summary>
    /// The order of the tests matters, because several types would pass more than one of them; a
    /// new case must stand before any broader one that would catch it.
    /// </summary>
    public ValuePlan Read(ContentNode v, Type type, FieldSite site)
    {
        // Unwrapped first, since null is valid for int? but an error for int; any other value is
        // read as the inner type.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return v.Kind == ContentKind.Null ? Const(null) : Read(v, inner, site);
        }
        if (v.Kind == ContentKind.Null)
        {
            if (type.IsValueType)
            {
                throw site.Fail(v, $"expected {Expected(type)}, found null");
            }
            return Const(null);
        }
        if (type == typeof(string))
        {
            return v.Kind == ContentKind.String ? Const(v.Text) : throw site.Fail(v, $"expected a text, found {v.Describe()}");
        }
        if (type == typeof(bool))
        {
            return v.Kind == ContentKind.Bool ? Const(v.Bool) : throw site.Fail(v, $"expected true or false, found {v.Describe()}");
        }
        // Must come before IsNumber: the type code of an enum is that of its underlying integer,
        // so an enum would otherwise be read as a plain number and its names refused.
        if (type.IsEnum)
        {
            return Const(ReadEnum(v, type, site));
        }
        if (IsNumber(type))
        {
            return Const(ReadNumber(v, type, site));
        }
        // Vectors, rotations and masks are structs that IsRecord could accept too, so they are
        // taken here, where their short written forms are understood.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            return Const(ReadVector(v, type, site));
        }
        if (type == typeof(Quaternion))
        {
            return Const(ReadRotation(v, site));
        }
        if (type == typeof(LayerMask))
        {
            return Const(ReadLayerMask(v, site));
        }
        if (type == typeof(AnimationCurve))
        {
            var keys = ReadKeys(v, site);
            // The keys are read and checked once, but each run makes a new curve, so objects built
            // from one plan do not share a curve object.
            return (_, _) => new AnimationCurve(keys);
        }
        if (type == typeof(Binding))
        {
            return ReadBinding(v, site);
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            return Const(ReadAsset(v, type, site));
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadReference(v, type, site);
        }
        if (type.IsArray)
        {
            return type.GetArrayRank() switch
            {
                1 => ReadList(v, type.GetElementType()!, type, site),
                2 => ReadGrid(v, type.GetElementType()!, site),
                _ => throw site.Fail(v, $"arrays of rank {type.GetArrayRank()} cannot be set from a file"),
            };
        }
        if (ListElement(type) is { } element)
        {
            return ReadList(v, element, type, site);
        }
        // Any struct with "Color" in its name is filled from a list or a hex text. Written as an
        // object {...} it falls through to ReadRecord and is set field by field.
        if (type.IsValueType && type.Name.Contains("Color", StringComparison.Ordinal) &&
            v.Kind is ContentKind.List or ContentKind.String)
        {
            return Const(ReadColor(v, type, site));
        }
        if (v.Kind == ContentKind.Object && IsRecord(type))
        {
            return ReadRecord(v, type, site);
        }
        // Reached when the type cannot be set from a file, or when it can but the value has the
        // wrong shape, such as a number given for a record.
        throw site.Fail(v, $"expected {Expected(type)}, found {v.Describe()}");
    }

    /// <summary>
    /// Words the "expected ..." half of an error message. It only describes and checks nothing, so
    /// it should be kept in step with the forms Read accepts.
    /// </summary>
    private static string Expected(Type type)
    {
        if (type == typeof(string))
        {
            return "a text";
        }
        if (IsNumber(type))
        {
            return IsInteger(type) ? "a whole number" : "a number";
        }
        if (type == typeof(Vector3))
        {
            return "a vector [x, y, z]";
        }
        if (type == typeof(Vector2))
        {
            return "a vector [x, y]";
        }
        if (type == typeof(Quaternion))
        {
            return "a rotation ([x, y, z, w] or {\"euler\": [x, y, z]})";
        }
        if (type.IsEnum)
        {
            return $"one of {string.Join(", ", Enum.GetNames(type))}";
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            return $"an asset key for a {type.Name}";
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return $"a reference to a {type.Name}";
        }
        if (type.IsArray || ListElement(type) is not null)
        {
            return "a list [...]";
        }
        if (IsRecord(type))
        {
            return $"an object {{...}} of {type.Name} fields";
        }
        return $"a value of type {type.Name} (which files cannot set)";
    }

    /// <summary>
    /// The type codes from SByte to Decimal are consecutive and cover the integers, float, double
    /// and decimal; bool and char lie below them. Enums pass as well, because they report the code
    /// of their underlying type.
    /// </summary>
    private static bool IsNumber(Type t) => Type.GetTypeCode(t) is >= TypeCode.SByte and <= TypeCode.Decimal;

    private static bool IsInteger(Type t) => Type.GetTypeCode(t) is >= TypeCode.SByte and <= TypeCode.UInt64;

    /// <summary>
    /// Gives T for List&lt;T&gt; and for the interfaces a List&lt;T&gt; implements, else null.
    /// ReadList stores a List&lt;T&gt; for these, so a type it cannot be assigned to, such as
    /// HashSet&lt;T&gt;, must not be added here.
    /// </summary>
    internal static Type? ListElement(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) ||
            def == typeof(ICollection<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }

    /// <summary>
    /// True for types ReadRecord can create and fill: structs, and concrete classes with a
    /// constructor without parameters, even a private one. Engine objects and assets are excluded
    /// because they are referred to, not made from fields.
    /// </summary>
    internal static bool IsRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.IsEnum && !type.IsPointer &&
        !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type) &&
        !typeof(Asset).IsAssignableFrom(type) && type != typeof(object) && !type.IsGenericTypeDefinition &&
        (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    /// <summary>
    /// Accepts a whole number, a name, or for flags also "A | B" and a list of names. With A = 1
    /// and B = 4 both of those give 5.
    /// </summary>
    private static object ReadEnum(ContentNode v, Type type, FieldSite site)
    {
        if (v.Kind == ContentKind.Number && long.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
        {
            // The number is taken as the underlying value, without a check that some name stands
            // for it.
            return Enum.ToObject(type, n);
        }
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (v.Kind == ContentKind.String)
        {
            // Without the Flags attribute the text is kept whole, so "A | B" is looked up as one
            // name and fails.
            var parts = flags ? v.Text!.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [v.Text!];
            long bits = 0;
            foreach (var p in parts)
            {
                bits |= EnumBits(p, type, site, v);
            }
            return Enum.ToObject(type, bits);
        }
        if (flags && v.Kind == ContentKind.List)
        {
            long bits = 0;
            foreach (var item in v.Items)
            {
                bits |= item.Kind == ContentKind.String ? EnumBits(item.Text!, type, site, item) : throw site.Fail(item, $"expected a name of {type.Name}, found {item.Describe()}");
            }
            return Enum.ToObject(type, bits);
        }
        throw site.Fail(v, $"expected {Expected(type)}, found {v.Describe()}");
    }

    /// <summary>
    /// Names must match exactly, case included. Comparing them first matters because Enum.Parse
    /// alone would also take digits and comma-separated lists.
    /// </summary>
    private static long EnumBits(string name, Type type, FieldSite site, ContentNode at)
    {
        foreach (var n in Enum.GetNames(type))
        {
            if (n == name)
            {
                return Convert.ToInt64(Enum.Parse(type, n), CultureInfo.InvariantCulture);
            }
        }
        throw site.Fail(at, $"\"{name}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>Beyond this a plain number in a scene is a mistake, not a length, speed or time (ints keep their own range).</summary>
    internal const double AbsurdNumber = 1e9;

    /// <summary>Beyond this a part of a vector, rotation, colour or curve is a mistake: positions, sizes and forces stay well inside it.</summary>
    internal const double AbsurdPart = 1e6;

    /// <summary>
    /// The form for a number that stands alone, held to AbsurdNumber rather than the tighter
    /// AbsurdPart.
    /// </summary>
    private static object ReadNumber(ContentNode v, Type type, FieldSite site) => ReadNumber(v, type, site, part: false);

    // part: a number inside a vector, rotation, colour or curve, which must be within AbsurdPart. Every number
    // a file sets must be finite: an infinite step height or look speed turns the player's place into NaN.
    private static object ReadNumber(ContentNode v, Type type, FieldSite site, bool part)
    {
        // Tested before the kind check so that a text such as "-inf" gets a message about finite
        // numbers instead of a general one about texts.
        if (v.Kind == ContentKind.String && IsNonFiniteText(v.Text))
        {
            throw site.Fail(v, $"expected {(IsInteger(type) ? "a whole number" : "a finite number")}, found the text \"{v.Text}\"");
        }
        if (v.Kind != ContentKind.Number)
        {
            throw site.Fail(v, $"expected {(part ? "a finite number" : Expected(type))}, found {v.Describe()}");
        }
        double d = v.Number;
        // A numeral beyond the range of double, such as 1e999, can arrive as infinity; the message
        // shows the text as written because the value no longer tells it.
        if (double.IsInfinity(d))
        {
            throw site.Fail(v, $"{v.Text} is too large to be a number");
        }
        if (double.IsNaN(d))
        {
            throw site.Fail(v, $"expected {Expected(type)}, found {v.Describe()}");
        }
        // Integers return or throw inside this block, so the limits further down never apply to
        // them; the range of the type is their only bound.
        if (IsInteger(type))
        {
            if (d != System.Math.Floor(d) || double.IsInfinity(d))
            {
                throw site.Fail(v, $"expected a whole number, found {v.Describe()}");
            }
            try
            {
                // The text is parsed first because a double is exact only up to 2^53:
                // 9007199254740993 would lose its last digit. A form like 1e3 fails that parse and
                // is converted from the double, where checked turns an overflow into an exception.
                object whole = long.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) ? l : checked((long)d);
                // Throws OverflowException when the value does not fit, for example 300 for a
                // byte, and the catch turns that into a load error with its place.
                return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            }
            catch (Exception ex) when (ex is OverflowException or InvalidCastException)
            {
                throw site.Fail(v, $"{v.Text} is out of range for a {type.Name}");
            }
        }
        // The limit itself is still allowed. 2000000 passes for a plain float field but fails as a
        // part of a vector.
        double limit = part ? AbsurdPart : AbsurdNumber;
        if (double.IsFinite(d) && System.Math.Abs(d) > limit)
        {
            throw site.Fail(v, $"{v.Text} is beyond ±{limit.ToString("0e0", CultureInfo.InvariantCulture)}, too large for {(part ? "a part of a vector, rotation, colour or curve" : "a number in a scene")}");
        }
        // The box must hold exactly the asked type: callers unbox with (float), which would throw
        // on a boxed double.
        if (type == typeof(float))
        {
            return (float)d;
        }
        if (type == typeof(decimal))
        {
            try
            {
                return (decimal)d;
            }
            catch (OverflowException)
            {
                throw site.Fail(v, $"{v.Text} is out of range for a decimal");
            }
        }
        return d;
    }

    // The texts that name a number no field may hold, in any case ("infinity", "-inf", "nan").
    private static bool IsNonFiniteText(string? text)
    {
        string t = (text ?? "").Trim().TrimStart('+', '-');
        return t.Equals("Infinity", StringComparison.OrdinalIgnoreCase) || t.Equals("inf", StringComparison.OrdinalIgnoreCase)
            || t.Equals("NaN", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Reads a list of min to max numbers, both ends included, each held to AbsurdPart. The text in
    /// what completes the error message, and the caller handles any count in between that it does
    /// not want.
    /// </summary>
    internal static float[] ReadFloats(ContentNode v, int min, int max, FieldSite site, string what)
    {
        if (v.Kind != ContentKind.List || v.Items.Count < min || v.Items.Count > max)
        {
            throw site.Fail(v, $"expected {what}, found {v.Describe()}" + (v.Kind == ContentKind.List ? $" of {v.Items.Count} values" : ""));
        }
        var result = new float[v.Items.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = (float)ReadNumber(v.Items[i], typeof(float), site, part: true);
        }
        return result;
    }

    /// <summary>
    /// Takes a list with exactly as many numbers as the vector has parts, or an object with named
    /// parts. Any type other than Vector2 and Vector3 is treated as a Vector4.
    /// </summary>
    internal static object ReadVector(ContentNode v, Type type, FieldSite site)
    {
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        float[] c;
        if (v.Kind == ContentKind.Object)
        {
            // Parts that are not written stay zero, so {"y": 2} for a Vector3 gives (0, 2, 0).
            c = new float[n];
            string[] names = ["x", "y", "z", "w"];
            foreach (var (key, value) in v.Members)
            {
                int i = Array.IndexOf(names, key);
                // The second test refuses names that exist only for longer vectors, such as "z"
                // for a Vector2, where the index 2 would lie outside c.
                if (i < 0 || i >= n)
                {
                    throw site.Fail(value, $"unknown vector part \"{key}\"");
                }
                c[i] = (float)ReadNumber(value, typeof(float), site, part: true);
            }
        }
        else
        {
            c = ReadFloats(v, n, n, site, n == 4 ? "a vector [x, y, z, w]" : Expected(type));
        }
        return n switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ => new Vector4(c[0], c[1], c[2], c[3]),
        };
    }

    /// <summary>
    /// The count decides the meaning: three numbers are Euler angles in degrees, four are a
    /// quaternion. {"euler": [...]} says the first outright.
    /// </summary>
    internal static Quaternion ReadRotation(ContentNode v, FieldSite site)
    {
        if (v.Kind == ContentKind.Object)
        {
            var euler = v["euler"];
            // Another key beside "euler" is refused rather than ignored.
            if (euler is null || v.Members.Count != 1)
            {
                throw site.Fail(v, "a rotation object must be {\"euler\": [x, y, z]}");
            }
            var e = ReadFloats(euler, 3, 3, site, "Euler angles [x, y, z] in degrees");
            return Orientation.FromEuler(e[0], e[1], e[2]);
        }
        var c = ReadFloats(v, 3, 4, site, Expected(typeof(Quaternion)));
        if (c.Length == 3)
        {
            return Orientation.FromEuler(c[0], c[1], c[2]);
        }
        var q = new Quaternion(c[0], c[1], c[2], c[3]);
        // Normalizing divides by the length, so a quaternion of almost no length would give NaN or
        // noise. The bound on the squared length means a length below 0.0001.
        if (q.LengthSquared() < 1e-8f)
        {
            throw site.Fail(v, "a rotation quaternion cannot be all zeros");
        }
        // The file need not give a unit quaternion: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// A number means different things by position: 3 alone is the mask itself, layers 0 and 1,
    /// while [3] is layer number 3 and gives the mask 8.
    /// </summary>
    internal LayerMask ReadLayerMask(ContentNode v, FieldSite site)
    {
        switch (v.Kind)
        {
            case ContentKind.Number:
                // Read as a long so that a mask with its top bit set passes the range check:
                // 4294967295 is too large for an int but becomes -1, all 32 bits set.
                return new LayerMask((int)(long)ReadNumber(v, typeof(long), site));
            case ContentKind.String:
                return new LayerMask(1 << ReadLayer(v, site));
            case ContentKind.List:
                // The layers are joined with OR, so naming one twice changes nothing and an empty
                // list gives a mask of no layers.
                int bits = 0;
                foreach (var item in v.Items)
                {
                    bits |= 1 << ReadLayer(item, site);
                }
                return new LayerMask(bits);
            case ContentKind.Object when v.Members.Count == 1 && v.Members[0].Key == "allBut":
                // {"allBut": [names]}: every layer except these, unnamed layers included.
                var except = ReadLayerMask(v.Members[0].Value, site);
                // Excluding layers 0 and 2 gives the inner mask 5, and its complement has every
                // bit set but those two. The inner value may take any form a mask can.
                return new LayerMask(~except.Value);
            default:
                throw site.Fail(v, $"expected a layer mask (a number, a layer name, a list of names or {{\"allBut\": names}}), found {v.Describe()}");
        }
    }

    /// <summary>A layer by name or number 0..31.</summary>
    internal int ReadLayer(ContentNode v, FieldSite site)
    {
        if (v.Kind == ContentKind.String)
        {
            int layer = _engine.Layers.NameToLayer(v.Text!);
            // A negative number from NameToLayer means that no layer has the name; used as a shift
            // count it would select some unrelated layer.
            return layer >= 0 ? layer : throw site.Fail(v, $"unknown layer \"{v.Text}\"");
        }
        if (v.Kind == ContentKind.Number)
        {
            int n = (int)ReadNumber(v, typeof(int), site);
            // The bound matters to the masks built from it: C# uses only the low five bits of the
            // shift count, so 1 << 32 would silently mean layer 0.
            return n is >= 0 and <= 31 ? n : throw site.Fail(v, $"layer {n} is outside 0..31");
        }
        throw site.Fail(v, $"expected a layer name or number, found {v.Describe()}");
    }

    /// <summary>
    /// Reads the keys of a curve in the order written, without sorting them; an empty list gives no
    /// keys.
    /// </summary>
    internal static Keyframe[] ReadKeys(ContentNode v, FieldSite site)
    {
        // {"keys": [...]} is unwrapped only when "keys" is its sole member. Otherwise v stays an
        // object and fails the list check below.
        var list = v.Kind == ContentKind.Object && v["keys"] is { } k && v.Members.Count == 1 ? k : v;
        if (list.Kind != ContentKind.List)
        {
            throw site.Fail(v, $"expected a curve: a list of keys [time, value] or [time, value, inTangent, outTangent], found {v.Describe()}");
        }
        var keys = new Keyframe[list.Items.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            var item = list.Items[i];
            if (item.Kind == ContentKind.Object)
            {
                // A part that is not written counts as 0, so an object key without tangents is
                // made with zero tangents through the constructor with four values.
                float Get(string name) => item[name] is { } n ? (float)ReadNumber(n, typeof(float), site, part: true) : 0f;
                foreach (var (key, value) in item.Members)
                {
                    // Get asks only for the four known names, so without this loop a misspelt part
                    // would be dropped and read as 0.
                    if (key is not ("time" or "value" or "inTangent" or "outTangent"))
                    {
                        throw site.Fail(value, $"unknown key part \"{key}\" (time, value, inTangent, outTangent)");
                    }
                }
                keys[i] = new Keyframe(Get("time"), Get("value"), Get("inTangent"), Get("outTangent"));
                continue;
            }
            var c = ReadFloats(item, 2, 4, site, "a key [time, value] or [time, value, inTangent, outTangent]");
            // ReadFloats allows 2 to 4 values, but three would give one tangent without the other.
            if (c.Length == 3)
            {
                throw site.Fail(item, "a key has two values [time, value] or four [time, value, inTangent, outTangent]");
            }
            // Two values use the shorter constructor, which leaves the tangents to Keyframe.
            keys[i] = c.Length == 2 ? new Keyframe(c[0], c[1]) : new Keyframe(c[0], c[1], c[2], c[3]);
        }
        return keys;
    }

    /// <summary>
    /// Fills any colour struct without knowing its type: first through a constructor with four
    /// floats or four bytes, else by setting its members. The parts are worked out as floats where
    /// 1 is full strength.
    /// </summary>
    private static object ReadColor(ContentNode v, Type type, FieldSite site)
    {
        float[] rgba;
        if (v.Kind == ContentKind.String)
        {
            rgba = ParseHexColor(v.Text!) ?? throw site.Fail(v, $"expected a colour \"#rrggbb\" or \"#rrggbbaa\", found {v.Describe()}");
        }
        else
        {
            var c = ReadFloats(v, 3, 4, site, "a colour [r, g, b] or [r, g, b, a]");
            // Alpha defaults to 1, fully opaque. Parts above 1 or below 0 are kept for colours
            // stored as floats and clamped only for bytes.
            rgba = [c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f];
        }
        foreach (var ctor in type.GetConstructors())
        {
            var ps = ctor.GetParameters();
            // Only the parameter types are checked, so the constructor has to take its values in
            // the order red, green, blue, alpha.
            if (ps.Length == 4 && ps.All(p => p.ParameterType == typeof(float)))
            {
                return ctor.Invoke([rgba[0], rgba[1], rgba[2], rgba[3]]);
            }
            if (ps.Length == 4 && ps.All(p => p.ParameterType == typeof(byte)))
            {
                // Scales to 0..255: 0.5 gives 127.5 and rounds to 128, while 1.5 gives 382.5 and
                // is clamped to 255, which keeps the cast to byte in range.
                return ctor.Invoke(rgba.Select(f => (object)(byte)System.Math.Clamp(MathF.Round(f * 255f), 0f, 255f)).ToArray());
            }
        }
        // The struct stays boxed as an object while its members are set, because setting them on
        // an unboxed copy would leave this one unchanged.
        var box = Activator.CreateInstance(type)!;
        var members = StoredMembers.Of(type);
        string[][] names = [["R", "r"], ["G", "g"], ["B", "b"], ["A", "a"]];
        for (int i = 0; i < 4; i++)
        {
            // The upper-case name is tried before the lower-case one, and a struct that lacks any
            // of the four parts is refused.
            var m = names[i].Select(n => members.GetValueOrDefault(n)).FirstOrDefault(x => x is not null)
                ?? throw site.Fail(v, $"{type.Name} has no colour part {names[i][0]}");
            var mt = StoredMembers.TypeOf(m);
            // The value is converted to the member's own type, since reflection would not store a
            // float in a narrower field.
            object part = mt == typeof(byte) ? (byte)System.Math.Clamp(MathF.Round(rgba[i] * 255f), 0f, 255f) : Convert.ChangeType(rgba[i], mt, CultureInfo.InvariantCulture);
            StoredMembers.Set(m, box, part);
        }
        return box;
    }

    /// <summary>
    /// Returns null for a malformed text instead of throwing, as it has no site to report; the
    /// caller words the error. "#ff8000" gives 1, about 0.502, 0 and alpha 1.
    /// </summary>
    internal static float[]? ParseHexColor(string s)
    {
        if (!s.StartsWith('#') || (s.Length != 7 && s.Length != 9))
        {
            return null;
        }
        var result = new float[] { 0, 0, 0, 1 };
        // Seven characters hold three pairs of digits and nine hold four, so alpha keeps its
        // initial 1 unless a fourth pair is written.
        for (int i = 0; i < (s.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(s.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b))
            {
                return null;
            }
            result[i] = b / 255f;
        }
        return result;
    }
}
