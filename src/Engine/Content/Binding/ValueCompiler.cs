/*
 * Converts parsed YAML nodes into plans checked against a target type. Fields matches the keys of
 * a mapping to a type's content fields and passes each value to CompileField, which relies on
 * Compile; Compile switches on the ValueKind and calls itself again, through helpers, for the
 * contents of lists, nullables, records and structs. Plain values become a ConstPlan at once,
 * while lists and records become plans that hold the plans of their parts. A null result stands
 * for failure, and callers hand it upwards without adding an error of their own. RecordFactory
 * supplies the cached constructors that record plans use.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Content.Yaml;
using Engine.Events;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Content.Binding;

/// <summary>Turns a written value into a plan for the field type it is meant for, or reports why not.</summary>
public static class ValueCompiler
{
    /// <summary>
    /// Lookup ignores case, so 'Red' and 'RED' both work, and both spellings of grey give the same
    /// colour.
    /// </summary>
    static readonly Dictionary<string, Color> namedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["clear"] = Color.Clear, ["red"] = Color.Red,
        ["green"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["gray"] = Color.Gray, ["grey"] = Color.Gray,
    };

    /// <summary>The assignment of one field, or null after reporting an error.</summary>
    public static Assign? CompileField(FieldAccess field, YamlNode node, CompileContext cx)
    {
        var kind = ContentKind.Of(field.FieldType);
        if (kind == ValueKind.Unsupported)
        {
            cx.Error(node, $"field '{field.Name}' ({ContentKind.Describe(field.FieldType)}) cannot be set from content");
            return null;
        }
        // Handled before the CanSet test, so an event field without a setter is still accepted:
        // its listeners go into an EventListAssign instead of a FieldAssign.
        if (kind == ValueKind.Events)
        {
            var events = ListenerCompiler.Compile(field.FieldType, node, cx);
            return events is null ? null : new EventListAssign(field, events);
        }
        if (!field.CanSet)
        {
            cx.Error(node, $"field '{field.Name}' is read-only");
            return null;
        }
        var plan = Compile(node, field.FieldType, cx);
        return plan is null ? null : new FieldAssign(field, plan);
    }

    /// <summary>
    /// Works without knowing a field name, which lets list elements, struct members and the
    /// transform values of TreeCompiler share it. The constant it makes has to be of the exact type
    /// asked for, as callers unbox it or assign it by reflection.
    /// </summary>
    public static ValuePlan? Compile(YamlNode node, Type type, CompileContext cx)
    {
        var kind = ContentKind.Of(type);
        switch (kind)
        {
            case ValueKind.Bool:
                if (Scalar(node, cx, "true or false") is not { } b) return null;
                // TryParse ignores case and surrounding spaces, but YAML spellings such as 'yes'
                // or 'on' are refused.
                if (bool.TryParse(b.Value, out var bv)) return new ConstPlan(bv);
                return Wrong(node, cx, "true or false");
            case ValueKind.Integer: return Integer(node, type, cx);
            case ValueKind.Real:
                // Float and double part ways here because a boxed double cannot be unboxed as a
                // float, and only the float needs the narrower range check.
                if (type == typeof(float)) return Single(node, cx) is { } f ? new ConstPlan(f) : null;
                return Number(node, cx) is { } d ? new ConstPlan(d) : null;
            case ValueKind.Text:
                // A null scalar counts as a text here, unlike in the kinds that go through Scalar,
                // where it is an error.
                if (node is YamlScalar s) return new ConstPlan(s.IsNull ? "" : s.Value);
                return Wrong(node, cx, "a text");
            case ValueKind.Char:
                // Length counts UTF-16 units, so a character stored as a surrogate pair, such as
                // an emoji, has length 2 and is refused.
                if (node is YamlScalar { Value.Length: 1 } ch) return new ConstPlan(ch.Value[0]);
                return Wrong(node, cx, "a single character");
            case ValueKind.Enum: return Enum(node, type, cx);
            case ValueKind.Vector2: return Floats(node, cx, 2, "vector2 [x, y]") is { } v2 ? new ConstPlan(new Vector2(v2[0], v2[1])) : null;
            case ValueKind.Vector3: return Floats(node, cx, 3, "vector3 [x, y, z]") is { } v3 ? new ConstPlan(new Vector3(v3[0], v3[1], v3[2])) : null;
            case ValueKind.Vector4: return Floats(node, cx, 4, "vector4 [x, y, z, w]") is { } v4 ? new ConstPlan(new Vector4(v4[0], v4[1], v4[2], v4[3])) : null;
            // Written as three angles, not as the four parts of a quaternion; a list of four
            // numbers fails the count check.
            case ValueKind.Rotation: return Floats(node, cx, 3, "a rotation in degrees [x, y, z]") is { } e ? new ConstPlan(Rotations.Euler(e[0], e[1], e[2])) : null;
            case ValueKind.Colour: return Colour(node, cx);
            case ValueKind.Mask: return Mask(node, cx);
            case ValueKind.ObjectRef:
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
            case ValueKind.AssetRef:
                return ReferenceCompiler.Compile(node, type, kind, cx);
            case ValueKind.Events: return ListenerCompiler.Compile(type, node, cx);
            // The open generic plan type is closed over the element type inside Sequence: int[]
            // ends up as ArrayPlan<int>.
            case ValueKind.Array: return Sequence(node, type.GetElementType()!, typeof(ArrayPlan<>), cx);
            case ValueKind.List: return Sequence(node, type.GetGenericArguments()[0], typeof(ListPlan<>), cx);
            case ValueKind.Nullable:
                // Null is caught before the underlying type is tried, as most kinds would refuse
                // it. Any other value compiles as the plain type, since a boxed int? is simply a
                // boxed int.
                if (node is YamlScalar { IsNull: true }) return ConstPlan.Null;
                return Compile(node, Nullable.GetUnderlyingType(type)!, cx);
            case ValueKind.Record: return Record(node, type, cx);
            case ValueKind.Struct: return Struct(node, type, cx);
            default:
                // CompileField stops unsupported fields earlier with the field's name; this is
                // reached by callers without one, such as a list whose element type is
                // unsupported.
                cx.Error(node, $"{ContentKind.Describe(type)} cannot be set from content");
                return null;
        }
    }

    /// <summary>
    /// Returns null in every case, so a caller can report and fail in one return statement.
    /// </summary>
    static ValuePlan? Wrong(YamlNode node, CompileContext cx, string expected)
    {
        cx.Error(node, $"expected {expected}, found {node.Describe()}");
        return null;
    }

    /// <summary>
    /// Reports the error itself; on null the caller only has to leave.
    /// </summary>
    static YamlScalar? Scalar(YamlNode node, CompileContext cx, string expected)
    {
        if (node is YamlScalar { IsNull: false } s) return s;
        Wrong(node, cx, expected);
        return null;
    }

    static double? Number(YamlNode node, CompileContext cx)
    {
        if (Scalar(node, cx, "a number") is not { } s) return null;
        // The float style takes a sign, a decimal point and an exponent but no thousands
        // separator: '1e3' is 1000, while '1,5' fails whatever the machine's locale. IsFinite
        // turns away NaN and infinities.
        if (double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
        Wrong(node, cx, "a number");
        return null;
    }

    // a number a float cannot hold would load as Infinity and spread through every sum it meets
    static float? Single(YamlNode node, CompileContext cx)
    {
        if (Number(node, cx) is not { } d) return null;
        // '1e39' is a finite double but above float.MaxValue, so it is reported. The limit itself
        // passes, and a value too small for a float, such as 1e-50, quietly rounds to 0.
        if (System.Math.Abs(d) <= float.MaxValue) return (float)d;
        cx.Error(node, $"{((YamlScalar)node).Value} is beyond the range of a float (about -3.4e38 to 3.4e38)");
        return null;
    }

    static ValuePlan? Integer(YamlNode node, Type type, CompileContext cx)
    {
        if (Scalar(node, cx, "a whole number") is not { } s) return null;
        // Only digits with an optional leading sign: '3.0' and '1e3' are not whole numbers here.
        if (!long.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            // Reached when the text does not fit a long, which for a ulong field still leaves the
            // upper half of its range, up to 18446744073709551615. Smaller ulong values take the
            // ordinary path below.
            if (ulong.TryParse(s.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var u) && type == typeof(ulong)) return new ConstPlan(u);
            return Wrong(node, cx, "a whole number");
        }
        try
        {
            // ChangeType both boxes the number as the field's exact type and checks its range: 300
            // for a byte or -1 for a uint throws OverflowException, which becomes a content error.
            return new ConstPlan(Convert.ChangeType(v, type, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            cx.Error(node, $"{v} is out of range for {type.Name}");
            return null;
        }
    }

    static ValuePlan? Enum(YamlNode node, Type type, CompileContext cx)
    {
        var names = System.Enum.GetNames(type);
        var parts = new List<YamlScalar>();
        // Only an enum marked with Flags takes a list; for others a list falls through to Scalar
        // and is reported with the names allowed. An empty list yields the value 0.
        if (node is YamlSequence seq && type.IsDefined(typeof(FlagsAttribute)))
        {
            foreach (var item in seq.Items)
            {
                if (item is not YamlScalar { IsNull: false } p) return Wrong(item, cx, "a name of " + ContentTypes.ShortName(type));
                parts.Add(p);
            }
        }
        else if (Scalar(node, cx, $"one of {string.Join(", ", names)}") is { } s) parts.Add(s);
        else return null;
        ulong bits = 0;
        foreach (var p in parts)
        {
            var name = p.Value.Trim();
            // Exact, case-sensitive match against the names. Enum.Parse alone would also accept
            // numbers and comma-separated names, so this test has to come first.
            if (!names.Contains(name))
            {
                cx.Error(p, $"'{name}' is not a value of {ContentTypes.ShortName(type)}; it has {string.Join(", ", names)}" + NameSuggest.Hint(name, names));
                return null;
            }
            // Flags are joined by OR: names worth 1 and 4 give 5, and a repeated name changes
            // nothing.
            bits |= Convert.ToUInt64(System.Enum.Parse(type, name), CultureInfo.InvariantCulture) ;
        }
        // ToObject gives a value of the enum type even for a combination that has no name of its
        // own.
        return new ConstPlan(System.Enum.ToObject(type, bits));
    }

    /// <summary>
    /// Shared by vectors, rotations and colours. Stops at the first bad number, so a list with two
    /// mistakes reports one at a time.
    /// </summary>
    static float[]? Floats(YamlNode node, CompileContext cx, int count, string expected)
    {
        var result = new float[count];
        if (node is YamlSequence seq)
        {
            if (seq.Items.Count != count)
            {
                cx.Error(node, $"expected {expected}: {count} numbers, found {seq.Items.Count}");
                return null;
            }
            for (int i = 0; i < count; i++)
            {
                if (Single(seq.Items[i], cx) is not { } f) return null;
                result[i] = f;
            }
            return result;
        }
        if (node is YamlMapping map && count <= 4)
        {
            // The slice limits the keys to the axes that exist, so 'z' is an error for a vector2.
            // Axes left out stay 0: {y: 2} as a vector3 is (0, 2, 0), for a scale as well.
            var axes = new[] { "x", "y", "z", "w" }[..count];
            foreach (var (key, value) in map.Entries)
            {
                int i = Array.IndexOf(axes, key.Value);
                if (i < 0)
                {
                    cx.Error(key, $"'{key.Value}' is not an axis of {expected}" + NameSuggest.Hint(key.Value, axes));
                    return null;
                }
                if (Single(value, cx) is not { } f) return null;
                result[i] = f;
            }
            return result;
        }
        Wrong(node, cx, expected);
        return null;
    }

    static ValuePlan? Colour(YamlNode node, CompileContext cx)
    {
        const string expected = "a color: \"#RRGGBB\", \"#RRGGBBAA\", a name or [r, g, b(, a)] from 0 to 1";
        if (node is YamlScalar { IsNull: false } s)
        {
            // Hex is tried before names. The quotes in the expected text matter: in YAML an
            // unquoted '#' after a space starts a comment, which would leave the value null.
            if (Color.TryParseHex(s.Value.Trim(), out var c)) return new ConstPlan(c);
            if (namedColours.TryGetValue(s.Value.Trim(), out var n)) return new ConstPlan(n);
            return Wrong(node, cx, expected);
        }
        // The length is tested here so that Floats can be asked for exactly that many numbers.
        // Three numbers give alpha 1; a mapping with axis names is not accepted for a colour.
        if (node is YamlSequence seq && seq.Items.Count is 3 or 4)
        {
            var f = Floats(node, cx, seq.Items.Count, expected);
            if (f is null) return null;
            return new ConstPlan(new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f));
        }
        return Wrong(node, cx, expected);
    }

    static ValuePlan? Mask(YamlNode node, CompileContext cx)
    {
        if (node is YamlScalar { IsNull: false } s)
        {
            // A bare number is the mask itself, not a layer: 5 has bits 0 and 2 set and so means
            // layers 0 and 2, whereas the list [5] means layer 5, which is 32.
            if (int.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var raw)) return new ConstPlan(new LayerMask(raw));
            if (s.Value is "Everything" or "everything") return new ConstPlan(LayerMask.Everything);
            if (s.Value is "Nothing" or "nothing") return new ConstPlan(LayerMask.Nothing);
            return Wrong(node, cx, "a layer mask: a list of layers [0, 3], a number, Everything or Nothing");
        }
        if (node is YamlSequence seq)
        {
            int bits = 0;
            foreach (var item in seq.Items)
            {
                // The bound of 31 is essential: C# uses only the low five bits of the shift count
                // for an int, so 1 << 32 would select layer 0.
                if (item is not YamlScalar l || !int.TryParse(l.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var layer) || layer > 31)
                {
                    cx.Error(item, $"expected a layer from 0 to 31, found {item.Describe()}");
                    return null;
                }
                // [0, 3] gives 1 | 8 = 9; repeated layers do no harm, and an empty list leaves 0.
                bits |= 1 << layer;
            }
            return new ConstPlan(new LayerMask(bits));
        }
        return Wrong(node, cx, "a layer mask: a list of layers [0, 3], a number, Everything or Nothing");
    }

    /// <summary>
    /// A null scalar counts as an empty list. planType is ArrayPlan&lt;&gt; or ListPlan&lt;&gt;,
    /// still open.
    /// </summary>
    static ValuePlan? Sequence(YamlNode node, Type element, Type planType, CompileContext cx)
    {
        var items = new List<ValuePlan>();
        if (node is YamlScalar { IsNull: true }) { }
        else if (node is YamlSequence seq)
        {
            // The loop goes on after a bad item so that all items get their errors in one run,
            // then the whole list is given up instead of returning a shorter one with shifted
            // positions.
            bool ok = true;
            foreach (var item in seq.Items)
            {
                var p = Compile(item, element, cx);
                if (p is null) ok = false;
                else items.Add(p);
            }
            if (!ok) return null;
        }
        else return Wrong(node, cx, "a list of " + ContentKind.Describe(element));
        // The element type is known only at run time, hence reflection. The outer object[] is
        // needed because a ValuePlan[] converts to object[] and would otherwise be spread out as
        // separate constructor arguments.
        return (ValuePlan)Activator.CreateInstance(planType.MakeGenericType(element), new object[] { items.ToArray() })!;
    }

    static ValuePlan? Record(YamlNode node, Type type, CompileContext cx)
    {
        // Throws if the type lacks a public constructor without arguments, before the node is
        // looked at: that is a mistake in the class, not in the content.
        var create = RecordFactory.For(type);
        // Null does not mean a null reference here: the plan has no assignments, so the record
        // keeps what its constructor set.
        if (node is YamlScalar { IsNull: true }) return new RecordPlan(create, Array.Empty<Assign>());
        if (node is not YamlMapping map) return Wrong(node, cx, $"the fields of {ContentTypes.ShortName(type)} as a mapping");
        var assigns = Fields(map, type, cx);
        return assigns is null ? null : new RecordPlan(create, assigns);
    }

    /// <summary>The assignments of a mapping of field values onto a type; null if any was wrong.</summary>
    public static Assign[]? Fields(YamlMapping map, Type type, CompileContext cx)
    {
        var fields = ContentFields.AccessOf(type);
        var assigns = new List<Assign>(map.Entries.Count);
        bool ok = true;
        foreach (var (key, value) in map.Entries)
        {
            // Names must match exactly, including case; a near miss gets a hint. Assignments keep
            // the order in which the file lists them.
            var field = fields.FirstOrDefault(f => f.Name == key.Value);
            if (field is null)
            {
                cx.Error(key, $"{ContentTypes.ShortName(type)} has no field '{key.Value}'" + NameSuggest.Hint(key.Value, fields.Select(f => f.Name)));
                ok = false;
                continue;
            }
            var a = CompileField(field, value, cx);
            if (a is null) ok = false;
            else assigns.Add(a);
        }
        // An array with part of the fields is not returned, so callers need only test for null.
        return ok ? assigns.ToArray() : null;
    }

    /// <summary>
    /// Unlike Record, this also accepts writable public properties, refuses null, and folds into a
    /// constant when it can.
    /// </summary>
    static ValuePlan? Struct(YamlNode node, Type type, CompileContext cx)
    {
        if (node is not YamlMapping map) return Wrong(node, cx, $"the fields of {ContentTypes.ShortName(type)} as a mapping");
        var fields = ContentFields.AccessOf(type);
        // Indexers are left out because they need an index besides the value.
        var props = type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.CanWrite && p.GetIndexParameters().Length == 0).ToArray();
        var assigns = new List<Assign>();
        bool ok = true, constant = true;
        foreach (var (key, value) in map.Entries)
        {
            Type memberType;
            Func<ValuePlan, Assign> make;
            // A content field wins over a property of the same name. The branch only picks the
            // member type and a way to wrap the plan; make runs after the value has compiled.
            if (fields.FirstOrDefault(f => f.Name == key.Value) is { } f)
            {
                memberType = f.FieldType;
                make = p => new FieldAssign(f, p);
            }
            else if (props.FirstOrDefault(p => p.Name == key.Value) is { } pr)
            {
                memberType = pr.PropertyType;
                make = p => new PropertyAssign(pr, p);
            }
            else
            {
                cx.Error(key, $"{ContentTypes.ShortName(type)} has no field '{key.Value}'" + NameSuggest.Hint(key.Value, fields.Select(x => x.Name).Concat(props.Select(x => x.Name))));
                ok = false;
                continue;
            }
            var plan = Compile(value, memberType, cx);
            if (plan is null) { ok = false; continue; }
            // One member that is not constant keeps the whole struct from being folded, since its
            // value may depend on the build context. A list counts as such even when it holds only
            // plain numbers, because Sequence returns its own kind of plan.
            if (plan is not ConstPlan) constant = false;
            assigns.Add(make(plan));
        }
        if (!ok) return null;
        // With constant members nothing reads the context or the offset, so empty ones will do.
        // The result is a ConstPlan again, which lets an enclosing struct fold in turn.
        var structPlan = new StructPlan(type, assigns.ToArray());
        // plain values: make it once
        return constant ? new ConstPlan(structPlan.Build(BuildContext.Empty, 0)) : structPlan;
    }
}

/// <summary>Makes records and assets by their constructor without arguments, one maker per type.</summary>
public static class RecordFactory
{
    /// <summary>
    /// Concurrent, so several threads may ask at once; a race can run the lambda twice, but one
    /// maker is kept.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<object>> makers = new();

    public static Func<object> For(Type type) => makers.GetOrAdd(type, static t =>
    {
        // Checked when a type is first asked for. GetOrAdd stores nothing when the lambda throws,
        // so a type that fails throws again on the next request.
        if (t.GetConstructor(Type.EmptyTypes) is null) throw new InvalidOperationException($"{t.Name} has no constructor without arguments");
        // The maker is cached, not the object: each call creates a new instance.
        return () => Activator.CreateInstance(t)!;
    });
}
