/*
 * Turns field values into JSON by their runtime type, with the declared type used where the
 * runtime type isn't enough. WriteFields handles a whole component or other target, and WriteValue
 * handles one value and calls itself for list items and, through WriteRecord, for nested fields.
 * The two functions from the constructor decide what becomes a reference: one gives ids for engine
 * objects, the other gives keys for assets. Each form written here has its counterpart in
 * FieldReader or JsonValues, so a change to one side needs the same change on the other.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Content.Serialization;

/// <summary>
/// Writes saved fields in the form <see cref="FieldReader"/> reads. Scene objects and components
/// become <c>{"$ref": id}</c> when <c>idOf</c> knows them (else null: a reference out of the
/// written tree is not saved); other objects become <c>{"$asset": key}</c> when <c>keyOf</c> knows them,
/// else plain records are written inline and anything else as null.
/// </summary>
public sealed class FieldWriter
{
    private readonly Func<EngineObject, long?> _idOf;
    private readonly Func<object, string?> _keyOf;

    public FieldWriter(Func<EngineObject, long?> idOf, Func<object, string?> keyOf)
    {
        _idOf = idOf;
        _keyOf = keyOf;
    }

    /// <summary>
    /// Writes no "$type" member, because a caller such as PrefabWriter records the type of the
    /// source beside the fields.
    /// </summary>
    public void WriteFields(Utf8JsonWriter writer, object source)
    {
        writer.WriteStartObject();
        foreach (var field in SerializedFields.Of(source.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(source), field.FieldType);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// The declared type is that of the field or list item holding the value. It settles whether a
    /// list is written as an array and whether a record needs "$type".
    /// </summary>
    public void WriteValue(Utf8JsonWriter writer, object? value, Type declared)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case string s:
                writer.WriteStringValue(s);
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            // Names survive a renumbering of the enum. A value without a name gives its number as
            // text, such as "7", which Enum.Parse accepts as well.
            case Enum e:
                writer.WriteStringValue(e.ToString());
                return;
            case float f:
                writer.WriteNumberValue(f);
                return;
            case double d:
                writer.WriteNumberValue(d);
                return;
            case decimal m:
                writer.WriteNumberValue(m);
                return;
            // A char is written as its code, so 'A' becomes 65, and FieldReader converts the
            // number back.
            case byte or sbyte or short or ushort or int or uint or long or char:
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong u:
                writer.WriteNumberValue(u);
                return;
            case Vector2 v:
                Numbers(writer, v.X, v.Y);
                return;
            case Vector3 v:
                Numbers(writer, v.X, v.Y, v.Z);
                return;
            case Vector4 v:
                Numbers(writer, v.X, v.Y, v.Z, v.W);
                return;
            case Quaternion q:
                Numbers(writer, q.X, q.Y, q.Z, q.W);
                return;
            case Color c:
                Numbers(writer, c.R, c.G, c.B, c.A);
                return;
            // The bytes widen to float without loss and stay in 0..255, the range
            // JsonValues.Color32 expects, unlike the 0..1 of Color above.
            case Color32 c:
                Numbers(writer, c.R, c.G, c.B, c.A);
                return;
            case Rect r:
                Numbers(writer, r.X, r.Y, r.Width, r.Height);
                return;
            case Gradient g:
                WriteGradient(writer, g);
                return;
            // Comes before the asset lookup, so an engine object is saved by id or as null and
            // never by key.
            case EngineObject obj:
                WriteReference(writer, FieldReader.ReferenceMember, _idOf(obj));
                return;
            // Looks at the declared type because FieldReader builds only arrays and List<> from a
            // JSON array. A list held in a field declared otherwise goes on to the asset and
            // record handling below.
            case IList list when declared.IsArray || (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>)):
                // Items are compared with this type, so a Derived item in a List<Base> gets a
                // "$type" member while a Base item doesn't.
                var element = declared.IsArray ? declared.GetElementType()! : declared.GetGenericArguments()[0];
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(writer, item, element);
                }

                writer.WriteEndArray();
                return;
        }

        // A loaded asset stays a reference even where its type could be written inline (a curve).
        var type = value.GetType();
        // A struct arrives as a boxed copy with no identity of its own, so it isn't looked up as
        // an asset.
        var key = type.IsValueType ? null : _keyOf(value);
        if (key is not null)
        {
            writer.WriteStartObject();
            writer.WriteString(FieldReader.AssetMember, key);
            // The reference replaces the content: none of the asset's fields are written.
            writer.WriteEndObject();
        }
        else if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            WriteRecord(writer, value, declared);
        }
        else
        {
            // FieldReader refuses to create a class that isn't marked, so its fields aren't
            // written either.
            writer.WriteNullValue();
        }
    }

    private void WriteRecord(Utf8JsonWriter writer, object value, Type declared)
    {
        writer.WriteStartObject();
        // The type is named only when the reader couldn't tell it from the field. The second test
        // covers a Nullable<T> field, whose boxed value is a plain T and so differs from the
        // declared type without being a subclass.
        if (value.GetType() != declared && !declared.IsValueType)
        {
            writer.WriteString(FieldReader.TypeMember, value.GetType().FullName);
        }

        foreach (var field in SerializedFields.Of(value.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(value), field.FieldType);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Written by hand rather than as a record, in the layout JsonValues.Gradient reads: the mode
    /// by name, then separate lists of colour and alpha keys.
    /// </summary>
    private static void WriteGradient(Utf8JsonWriter writer, Gradient gradient)
    {
        writer.WriteStartObject();
        writer.WriteString("mode", gradient.Mode.ToString());
        writer.WriteStartArray("colors");
        foreach (var key in gradient.ColorKeys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", key.Time);
            writer.WritePropertyName("color");
            // Uses the array form with all four channels, so the reader's default alpha isn't
            // needed.
            Numbers(writer, key.Color.R, key.Color.G, key.Color.B, key.Color.A);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteStartArray("alphas");
        foreach (var key in gradient.AlphaKeys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", key.Time);
            writer.WriteNumber("alpha", key.Alpha);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// A null id means the target isn't in the written tree; the field then reads back as null.
    /// </summary>
    private static void WriteReference(Utf8JsonWriter writer, string member, long? id)
    {
        if (id is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        writer.WriteNumber(member, id.Value);
        writer.WriteEndObject();
    }

    /// <summary>
    /// The order of the arguments is the format, since the reader assigns array items by position.
    /// </summary>
    private static void Numbers(Utf8JsonWriter writer, params ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values)
        {
            writer.WriteNumberValue(v);
        }

        writer.WriteEndArray();
    }
}
