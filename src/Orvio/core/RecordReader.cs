using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Orvio.Core;

/// <summary>
/// Reads the entries of a reply's record list member by member, straight into the record, for the
/// plain shape every record of the program has: made by its parameterless constructor, members set
/// one by one. It works from the serializer's own contract for the type (member names, setters,
/// converters) and reads each value with the converter the serializer would use; what it does not
/// take on itself it leaves to the serializer: the caller reads the entry again through the
/// serializer whenever <see cref="TryRead"/> declines or throws, so a record always reads as the
/// serializer reads it. The serializer's own object reader costs about twice as much per member.
/// </summary>
internal sealed class RecordReader<T>
    where T : class
{
    private static readonly ConditionalWeakTable<JsonTypeInfo<T>, Holder> _built = new();

    private readonly Func<object> _create;
    private readonly Action<object>? _onDeserializing;
    private readonly Action<object>? _onDeserialized;
    private readonly Member[] _members;
    private readonly JsonSerializerOptions _options;
    private readonly bool _asciiNames;

    private RecordReader(JsonTypeInfo<T> typeInfo, Member[] members)
    {
        _create = typeInfo.CreateObject!;
        _onDeserializing = typeInfo.OnDeserializing;
        _onDeserialized = typeInfo.OnDeserialized;
        _members = members;
        _options = typeInfo.Options;
        _asciiNames = Array.TrueForAll(members, m => Ascii.IsValid(m.Name));
    }

    /// <summary>The reader for <paramref name="typeInfo"/>'s records, or null when they are not of the plain shape (the serializer reads them all).</summary>
    public static RecordReader<T>? For(JsonTypeInfo<T> typeInfo) =>
        _built.GetValue(typeInfo, static info => new Holder(Build(info))).Reader;

    /// <summary>
    /// Reads the record whose first token the reader stands on, leaving the reader on its last.
    /// False when the entry holds what is left to the serializer (a member name in another case or
    /// escaped, a number written as text, a null for a plain value, anything but an object); the
    /// reader's position is then undefined and the caller reads the entry again from its start.
    /// </summary>
    public bool TryRead(ref Utf8JsonReader reader, out T? record)
    {
        record = null;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return false;
        }

        var made = _create();
        _onDeserializing?.Invoke(made);
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueIsEscaped || reader.HasValueSequence)
            {
                return false;
            }

            var member = Find(reader.ValueSpan, ref next);
            if (member is null && IsAnotherCaseOfAMember(ref reader))
            {
                return false;
            }

            if (!reader.Read())
            {
                return false;
            }

            if (member is null)
            {
                reader.Skip();
            }
            else if (!member.Read(ref reader, made, _options))
            {
                return false;
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject)
        {
            return false;
        }

        _onDeserialized?.Invoke(made);
        record = (T)made;
        return true;
    }

    // Members come in the order the server writes them, which is the record's own: the member
    // after the last one found is tried first.
    private Member? Find(ReadOnlySpan<byte> name, ref int next)
    {
        var members = _members;
        var index = next;
        for (var tried = 0; tried < members.Length; tried++, index++)
        {
            if (index == members.Length)
            {
                index = 0;
            }

            var member = members[index];
            if (name.SequenceEqual(member.Name))
            {
                next = index + 1;
                return member;
            }
        }

        return null;
    }

    // A name no member has is looked for again in any case, as the serializer matches names; plain
    // names are compared as they stand in the reply, without making a text of each one.
    private bool IsAnotherCaseOfAMember(ref Utf8JsonReader reader)
    {
        if (!_options.PropertyNameCaseInsensitive)
        {
            return false;
        }

        var utf8 = reader.ValueSpan;
        if (_asciiNames && Ascii.IsValid(utf8))
        {
            foreach (var member in _members)
            {
                if (Ascii.EqualsIgnoreCase(utf8, member.Name))
                {
                    return true;
                }
            }

            return false;
        }

        var name = reader.GetString();
        foreach (var member in _members)
        {
            if (string.Equals(member.Text, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static RecordReader<T>? Build(JsonTypeInfo<T> info)
    {
        var options = info.Options;
        if (info.Kind != JsonTypeInfoKind.Object || info.CreateObject is null || info.PolymorphismOptions is not null
            || info.NumberHandling is not null || info.UnmappedMemberHandling is JsonUnmappedMemberHandling.Disallow
            || options.UnmappedMemberHandling is JsonUnmappedMemberHandling.Disallow
            || info.PreferredPropertyObjectCreationHandling is JsonObjectCreationHandling.Populate
            || options.PreferredObjectCreationHandling is JsonObjectCreationHandling.Populate
            || options.ReferenceHandler is not null || options.RespectNullableAnnotations || !options.AllowDuplicateProperties
            || typeof(T).IsAbstract)
        {
            return null;
        }

        var members = new List<Member>();
        foreach (var property in info.Properties)
        {
            if (property.IsExtensionData || property.IsRequired || property.CustomConverter is not null || property.NumberHandling is not null
                || property.AssociatedParameter is not null || property.ObjectCreationHandling is JsonObjectCreationHandling.Populate)
            {
                return null;
            }

            // A member the serializer never sets (no setter) is stepped over, as the serializer does.
            if (property.Set is null)
            {
                continue;
            }

            if (TryMemberFor(property, options) is not { } member)
            {
                return null;
            }

            members.Add(member);
        }

        return members.Count == 0 ? null : new RecordReader<T>(info, [.. members]);
    }

    private static Member? TryMemberFor(JsonPropertyInfo property, JsonSerializerOptions options)
    {
        try
        {
            return MemberFor(property, options);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or MissingMethodException
            or NotSupportedException or TargetInvocationException)
        {
            // A member this reader cannot set as the serializer does: the whole record is left to the serializer.
            return null;
        }
    }

    private static Member? MemberFor(JsonPropertyInfo property, JsonSerializerOptions options)
    {
        var valueType = property.PropertyType;
        var plain = Nullable.GetUnderlyingType(valueType) ?? valueType;
        if (plain == typeof(string) || plain == typeof(bool) || plain == typeof(DateTime) || plain.IsEnum || IsNumber(plain))
        {
            if (Setter(property, valueType) is not { } setter)
            {
                return null;
            }

            var converter = options.GetConverter(valueType);
            if (valueType == typeof(int) && converter.GetType() == JsonMetadataServices.Int32Converter.GetType())
            {
                return new WholeNumberMember(property.Name, (Action<object, int>)setter);
            }

            var memberType = typeof(ValueMember<>).MakeGenericType(typeof(T), valueType);
            return (Member)Activator.CreateInstance(memberType, property.Name, converter, setter, IsNumber(plain))!;
        }

        return new SerializedMember(property.Name, options.GetTypeInfo(valueType), property.Set!);
    }

    // The serializer's own number readers also take numbers written as text under the program's
    // settings; such a value is left to it.
    private static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(double) || type == typeof(float) || type == typeof(decimal)
            || type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ulong)
            || type == typeof(ushort) || type == typeof(sbyte);

    // A typed setter for the member the serializer sets (a property or a field of the record or
    // its bases), so that plain values are not boxed on their way in; the record's cast is made
    // inside it, where its type is known.
    private static Delegate? Setter(JsonPropertyInfo property, Type valueType)
    {
        var target = Expression.Parameter(typeof(object), "record");
        var record = Expression.Convert(target, typeof(T));
        var value = Expression.Parameter(valueType, "value");
        Expression? member = property.AttributeProvider switch
        {
            PropertyInfo { SetMethod: not null } p when p.PropertyType == valueType => Expression.Property(record, p),
            FieldInfo { IsInitOnly: false } f when f.FieldType == valueType => Expression.Field(record, f),
            _ => null,
        };
        if (member is null)
        {
            return null;
        }

        var setterType = typeof(Action<,>).MakeGenericType(typeof(object), valueType);
        return Expression.Lambda(setterType, Expression.Assign(member, value), target, value).Compile();
    }

    private sealed record Holder(RecordReader<T>? Reader);

    private abstract class Member(string name)
    {
        public string Text { get; } = name;

        public byte[] Name { get; } = Encoding.UTF8.GetBytes(name);

        /// <summary>Reads the value the reader stands on into <paramref name="record"/>; false when it is left to the serializer.</summary>
        public abstract bool Read(ref Utf8JsonReader reader, object record, JsonSerializerOptions options);
    }

    // A plain value read by the converter the serializer would use for it: a text, a flag, a
    // number, a date or an enumeration. A null is set as null where the value can be null and the
    // converter does not read nulls itself, as the serializer does.
    private sealed class ValueMember<TValue>(string name, JsonConverter<TValue> converter, Action<object, TValue> set, bool number) : Member(name)
    {
        private readonly bool _canBeNull = default(TValue) is null;
        private readonly Type _type = typeof(TValue);

        public override bool Read(ref Utf8JsonReader reader, object record, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null when !converter.HandleNull:
                    if (!_canBeNull)
                    {
                        return false;
                    }

                    set(record, default!);
                    return true;
                case JsonTokenType.Null:
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    // A plain value's converter never reads a whole object or list; the serializer names the fault.
                    return false;
                case not JsonTokenType.Number when number:
                    return false;
            }

            set(record, converter.Read(ref reader, _type, options)!);
            return true;
        }
    }

    // A whole number under the serializer's own converter, read straight from the reader; anything
    // but a number that fits (a null, a text, a fraction, too large) is left to the serializer.
    private sealed class WholeNumberMember(string name, Action<object, int> set) : Member(name)
    {
        public override bool Read(ref Utf8JsonReader reader, object record, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
            {
                return false;
            }

            set(record, value);
            return true;
        }
    }

    // Any other value (a list, a nested record, a loose element) read by the serializer itself.
    private sealed class SerializedMember(string name, JsonTypeInfo valueInfo, Action<object, object?> set) : Member(name)
    {
        public override bool Read(ref Utf8JsonReader reader, object record, JsonSerializerOptions options)
        {
            set(record, JsonSerializer.Deserialize(ref reader, valueInfo));
            return true;
        }
    }
}
