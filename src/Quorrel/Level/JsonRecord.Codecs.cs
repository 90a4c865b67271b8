/*
 * Turns values into JSON and back by reflection, with one codec per CLR type: numbers, booleans
 * and strings, enums, vectors and colours, arrays and lists, and records made of public fields.
 * CodecFor picks a codec by testing the type in a fixed order and caches it, and list and record
 * codecs ask it in turn for the codecs of their elements and fields, so one lookup builds the
 * whole tree. Write walks that tree with a growing depth. Read walks it with the current value in
 * hand, so that fields absent from the JSON keep what they held.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Quorrel.Engine.Core;

namespace Quorrel.Level;

public static partial class JsonRecord
{
    // Null nested records are written as fresh ones; a type that contains itself stops here.
    const int MaxDefaultDepth = 10;

    static readonly Dictionary<Type, Codec> codecs = new();
    static readonly object codecGate = new();

    /// <summary>
    /// The order of the tests matters, as some types would pass more than one. Type.GetTypeCode
    /// reports an enum as its underlying integer, so enums are tested before primitives. Vector2
    /// and its kin are structs that IsRecordType would also accept, which would write them under
    /// their CLR field names such as "X" instead of "x".
    /// </summary>
    static Codec CodecFor(Type type)
    {
        // The lock is held for the whole build, so no other thread can pick up a record codec
        // whose members are still being collected. It is re-entrant, which the nested CodecFor
        // calls from ListCodec and RecordCodec.Build depend on.
        lock (codecGate)
        {
            if (codecs.TryGetValue(type, out var codec)) return codec;
            var code = Type.GetTypeCode(type);
            if (type.IsEnum) codec = new EnumCodec(type);
            else if (code is (>= TypeCode.SByte and <= TypeCode.Double) or TypeCode.Boolean or TypeCode.String)
                codec = new PrimitiveCodec(code);
            else if (VectorCodec.TryCreate(type) is { } vector) codec = vector;
            else if (type.IsArray && type.GetArrayRank() == 1) codec = new ListCodec(type, type.GetElementType()!, true);
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                codec = new ListCodec(type, type.GetGenericArguments()[0], false);
            else if (IsRecordType(type))
            {
                var record = new RecordCodec(type);
                // Registered before its members, so a record that contains itself finds it.
                codecs[type] = record;
                // A field type without a JSON form throws out of Build. Dropping the entry first
                // keeps a later lookup of this type from returning a codec with an empty member
                // list, which would write "{}" without complaint.
                try { record.Build(); }
                catch { codecs.Remove(type); throw; }
                return record;
            }
            else throw new NotSupportedException($"{type.FullName} has no JSON record form.");
            codecs[type] = codec;
            return codec;
        }
    }

    /// <summary>
    /// Accepts structs, and classes with a public parameterless constructor, which Empty needs to
    /// create them. Char is a primitive that CodecFor has not matched earlier, so it ends in
    /// NotSupportedException. Dictionaries, delegates and DateTime are refused because their
    /// content is not held in public fields and would be lost, and engine objects are refused as
    /// well.
    /// </summary>
    static bool IsRecordType(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPointer && !type.IsByRef && !type.IsPrimitive
        && type != typeof(object) && type != typeof(decimal) && type != typeof(DateTime)
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type)
        && !typeof(IDictionary).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>
    /// Values travel boxed, and a codec must return exactly the CLR type it was chosen for, since
    /// the result goes straight into FieldInfo.SetValue or a typed list.
    /// </summary>
    abstract class Codec
    {
        public abstract void Write(Utf8JsonWriter w, object? value, int depth);

        /// <summary>Reads a present, non-null element; <paramref name="existing"/> is the current value.</summary>
        public abstract object? Read(JsonElement e, object? existing, string member);

        /// <summary>The value a missing element stands for.</summary>
        public abstract object? Empty();
    }

    sealed class PrimitiveCodec(TypeCode code) : Codec
    {
        public override void Write(Utf8JsonWriter w, object? value, int depth)
        {
            // Each cast unboxes, so the boxed value must have exactly the type named by the code;
            // a boxed int under TypeCode.Byte would throw. A null string is written as "" and
            // therefore comes back as an empty string, not as null.
            switch (code)
            {
                case TypeCode.Boolean: w.WriteBooleanValue((bool)value!); break;
                case TypeCode.SByte: w.WriteNumberValue((sbyte)value!); break;
                case TypeCode.Byte: w.WriteNumberValue((byte)value!); break;
                case TypeCode.Int16: w.WriteNumberValue((short)value!); break;
                case TypeCode.UInt16: w.WriteNumberValue((ushort)value!); break;
                case TypeCode.Int32: w.WriteNumberValue((int)value!); break;
                case TypeCode.UInt32: w.WriteNumberValue((uint)value!); break;
                case TypeCode.Int64: w.WriteNumberValue((long)value!); break;
                case TypeCode.UInt64: w.WriteNumberValue((ulong)value!); break;
                case TypeCode.Single: WriteSingle(w, (float)value!); break;
                case TypeCode.Double: WriteDouble(w, (double)value!); break;
                default: w.WriteStringValue((string?)value ?? ""); break;
            }
        }

        public override object? Read(JsonElement e, object? existing, string member)
        {
            // The narrowing casts rely on ReadInteger holding the number to the bounds passed with
            // it. UInt64 has a reader of its own because its upper half does not fit in the long
            // that ReadInteger returns.
            switch (code)
            {
                case TypeCode.Boolean:
                    return e.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new JsonException($"Member \"{member}\" expects true or false."),
                    };
                case TypeCode.SByte: return (sbyte)ReadInteger(e, member, sbyte.MinValue, sbyte.MaxValue);
                case TypeCode.Byte: return (byte)ReadInteger(e, member, byte.MinValue, byte.MaxValue);
                case TypeCode.Int16: return (short)ReadInteger(e, member, short.MinValue, short.MaxValue);
                case TypeCode.UInt16: return (ushort)ReadInteger(e, member, ushort.MinValue, ushort.MaxValue);
                case TypeCode.Int32: return (int)ReadInteger(e, member, int.MinValue, int.MaxValue);
                case TypeCode.UInt32: return (uint)ReadInteger(e, member, uint.MinValue, uint.MaxValue);
                case TypeCode.Int64: return ReadInteger(e, member, long.MinValue, long.MaxValue);
                case TypeCode.UInt64: return ReadUInt64(e, member);
                case TypeCode.Single: return ReadSingle(e, member);
                case TypeCode.Double: return ReadDouble(e, member);
                default:
                    if (e.ValueKind != JsonValueKind.String) throw new JsonException($"Member \"{member}\" expects a string.");
                    return e.GetString();
            }
        }

        /// <summary>
        /// The casts box every zero as its exact type; a plain 0 would be a boxed int, which a
        /// List&lt;byte&gt; refuses through IList.Add.
        /// </summary>
        public override object? Empty() => code switch
        {
            TypeCode.Boolean => false,
            TypeCode.SByte => (sbyte)0,
            TypeCode.Byte => (byte)0,
            TypeCode.Int16 => (short)0,
            TypeCode.UInt16 => (ushort)0,
            TypeCode.Int32 => 0,
            TypeCode.UInt32 => 0u,
            TypeCode.Int64 => 0L,
            TypeCode.UInt64 => 0UL,
            TypeCode.Single => 0f,
            TypeCode.Double => 0d,
            _ => "",
        };
    }

    sealed class EnumCodec(Type type) : Codec
    {
        /// <summary>
        /// Chooses between the ulong and the long path. A ulong-based enum can hold values above
        /// long.MaxValue, on which Convert.ToInt64 would overflow, while signed enums need the long
        /// path for negative values.
        /// </summary>
        readonly bool unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(type)) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

        public override void Write(Utf8JsonWriter w, object? value, int depth)
        {
            if (unsigned) w.WriteNumberValue(Convert.ToUInt64(value));
            else w.WriteNumberValue(Convert.ToInt64(value));
        }

        /// <summary>
        /// Enums are stored as numbers, so renaming a member leaves stored data valid but
        /// renumbering changes its meaning. Enum.ToObject does not check that a named member has
        /// the number.
        /// </summary>
        public override object? Read(JsonElement e, object? existing, string member) =>
            unsigned ? Enum.ToObject(type, ReadUInt64(e, member)) : Enum.ToObject(type, ReadInteger(e, member, long.MinValue, long.MaxValue));

        public override object? Empty() => Activator.CreateInstance(type);
    }

    enum VectorKind { Vector2, Vector3, Vector4, Quaternion, Color, Color32 }

    sealed class VectorCodec : Codec
    {
        static readonly JsonEncodedText[] Xyzw =
            [JsonEncodedText.Encode("x"), JsonEncodedText.Encode("y"), JsonEncodedText.Encode("z"), JsonEncodedText.Encode("w")];
        static readonly JsonEncodedText[] Rgba =
            [JsonEncodedText.Encode("r"), JsonEncodedText.Encode("g"), JsonEncodedText.Encode("b"), JsonEncodedText.Encode("a")];

        readonly VectorKind kind;
        readonly JsonEncodedText[] names;

        VectorCodec(VectorKind kind)
        {
            this.kind = kind;
            names = kind is VectorKind.Color or VectorKind.Color32 ? Rgba : Xyzw;
        }

        public static VectorCodec? TryCreate(Type type) =>
            type == typeof(Vector2) ? new(VectorKind.Vector2)
            : type == typeof(Vector3) ? new(VectorKind.Vector3)
            : type == typeof(Vector4) ? new(VectorKind.Vector4)
            : type == typeof(Quaternion) ? new(VectorKind.Quaternion)
            : type == typeof(Color) ? new(VectorKind.Color)
            : type == typeof(Color32) ? new(VectorKind.Color32)
            : null;

        public override void Write(Utf8JsonWriter w, object? value, int depth)
        {
            // All kinds pass through a Vector4, so a single loop serves them; Count keeps the
            // padding zeros of the shorter vectors out of the JSON.
            var v = ToVector4(value);
            int n = Count;
            w.WriteStartObject();
            for (int i = 0; i < n; i++)
            {
                w.WritePropertyName(names[i]);
                float c = v[i];
                // A float holds every byte value exactly, so the trip through Vector4 loses
                // nothing for Color32.
                if (kind == VectorKind.Color32) w.WriteNumberValue((byte)c);
                else WriteSingle(w, c);
            }
            w.WriteEndObject();
        }

        public override object? Read(JsonElement e, object? existing, string member)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new JsonException($"Member \"{member}\" expects an object.");
            // Starts from the current value, so a partial object changes only the components it
            // names: {"y":5} read over (1,2,3) gives (1,5,3). With no current value, as for a list
            // element, the others are zero.
            var v = ToVector4(existing);
            for (int i = 0; i < Count; i++)
            {
                if (!e.TryGetProperty(names[i].EncodedUtf8Bytes, out var c) || c.ValueKind == JsonValueKind.Null) continue;
                v[i] = kind == VectorKind.Color32 ? ReadInteger(c, member, 0, 255) : ReadSingle(c, member);
            }
            return FromVector4(v);
        }

        public override object? Empty() => FromVector4(default);

        int Count => kind switch { VectorKind.Vector2 => 2, VectorKind.Vector3 => 3, _ => 4 };

        Vector4 ToVector4(object? value) => value switch
        {
            Vector2 v => new Vector4(v, 0, 0),
            Vector3 v => new Vector4(v, 0),
            Vector4 v => v,
            Quaternion q => new Vector4(q.X, q.Y, q.Z, q.W),
            Color c => new Vector4(c.R, c.G, c.B, c.A),
            Color32 c => new Vector4(c.R, c.G, c.B, c.A),
            _ => default,
        };

        object FromVector4(Vector4 v) => kind switch
        {
            VectorKind.Vector2 => new Vector2(v.X, v.Y),
            VectorKind.Vector3 => new Vector3(v.X, v.Y, v.Z),
            VectorKind.Vector4 => v,
            VectorKind.Quaternion => new Quaternion(v.X, v.Y, v.Z, v.W),
            VectorKind.Color => new Color(v.X, v.Y, v.Z, v.W),
            _ => new Color32((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W),
        };
    }

    sealed class ListCodec(Type type, Type elementType, bool isArray) : Codec
    {
        readonly Codec element = CodecFor(elementType);

        public override void Write(Utf8JsonWriter w, object? value, int depth)
        {
            w.WriteStartArray();
            // A null list is written as [], the same as an empty one, and so reads back as an
            // empty list.
            if (value is IList list)
                for (int i = 0; i < list.Count; i++) element.Write(w, list[i], depth + 1);
            w.WriteEndArray();
        }

        public override object? Read(JsonElement e, object? existing, string member)
        {
            if (e.ValueKind != JsonValueKind.Array) throw new JsonException($"Member \"{member}\" expects an array.");
            int n = e.GetArrayLength();
            // The old collection is not reused or merged; the JSON array replaces it whole. For a
            // list, n is only the constructor's capacity and Count starts at 0, hence Add below,
            // whereas an array already has its n slots and is filled by index.
            IList result = isArray ? Array.CreateInstance(elementType, n) : (IList)Activator.CreateInstance(type, n)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // A null element keeps its place as the element type's empty value, so [1,null,3]
                // read as integers gives 1, 0, 3 and later indexes do not shift.
                var value = item.ValueKind == JsonValueKind.Null ? element.Empty() : element.Read(item, null, member);
                if (isArray) result[i++] = value;
                else result.Add(value);
            }
            return result;
        }

        public override object? Empty() => isArray ? Array.CreateInstance(elementType, 0) : Activator.CreateInstance(type);
    }

    sealed class RecordCodec(Type type) : Codec
    {
        readonly record struct Member(string Name, JsonEncodedText EncodedName, FieldInfo Field, Codec Codec);

        Member[] members = [];

        public void Build()
        {
            // The chain is collected from the derived type upwards and walked backwards, so base
            // class fields come first. Tokens are compared only among the fields of one class. The
            // resulting order is the order of the properties in the written text.
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            var list = new List<Member>();
            for (int c = chain.Count - 1; c >= 0; c--)
            {
                var fields = chain[c].GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
                // Reflection does not promise declaration order; metadata tokens follow it.
                Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (var f in fields)
                {
                    // Properties, private fields and constants are not picked up by GetFields with
                    // these flags; readonly fields are skipped here.
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    list.Add(new Member(f.Name, JsonEncodedText.Encode(f.Name, WriterOptions.Encoder), f, CodecFor(f.FieldType)));
                }
            }
            members = list.ToArray();
        }

        public override void Write(Utf8JsonWriter w, object? value, int depth)
        {
            w.WriteStartObject();
            // A null record is written with the values its constructor sets. For a class with a
            // field of its own type, each fresh object holds another null, so the depth grows by
            // one per level until it reaches MaxDefaultDepth, where a bare "{}" ends the chain.
            // Non-null values are written in full at any depth.
            if (value == null && depth < MaxDefaultDepth) value = Empty();
            if (value != null)
            {
                foreach (var m in members)
                {
                    w.WritePropertyName(m.EncodedName);
                    m.Codec.Write(w, m.Field.GetValue(value), depth + 1);
                }
            }
            w.WriteEndObject();
        }

        public override object? Read(JsonElement e, object? existing, string member)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new JsonException($"Member \"{member}\" expects an object.");
            // A class instance is filled in place, so other references to it see the change. For a
            // struct, the target is a boxed copy, and the new values reach the owner only because
            // ReadMembers of the outer record stores the returned object with SetValue.
            var target = existing ?? Empty()!;
            ReadMembers(e, target);
            return target;
        }

        public void ReadMembers(JsonElement e, object target)
        {
            foreach (var m in members)
            {
                // Absent and null members are both skipped, leaving the value from the constructor
                // or from before the read. JSON properties that match no field are ignored, and
                // names must match in case.
                if (!e.TryGetProperty(m.EncodedName.EncodedUtf8Bytes, out var v) || v.ValueKind == JsonValueKind.Null) continue;
                m.Field.SetValue(target, m.Codec.Read(v, m.Field.GetValue(target), m.Name));
            }
        }

        public override object? Empty() => Activator.CreateInstance(type);
    }
}
