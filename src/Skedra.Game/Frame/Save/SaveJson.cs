/*
 * Builds one shared serializer configuration and runs record text through it in both directions. A
 * modifier on the default type resolver rewrites the contract of each object type the serializer
 * meets, nested ones included. The modifier gathers the type's fields by reflection, then replaces
 * the contract's member list with them, so reading and writing follow the same rules.
 */
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Skedra.Game.Frame.Save;

/// <summary>
/// The JSON form of save records: one member per stored field, named as the field, in declaration
/// order (base class first). Public instance fields are stored unless readonly or
/// [NonSerialized]; private fields only with [SaveField]; properties and dictionaries never. Enumerations are
/// numbers, a member missing from the text keeps the field's default.
/// </summary>
public static class SaveJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>
    /// The runtime type selects the contract, so a record held through a base class or interface
    /// still writes its derived fields. A null record throws here.
    /// </summary>
    public static string Serialize(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>
    /// The JSON text "null" gives null for a class; malformed text throws JsonException.
    /// </summary>
    public static object? Deserialize(string json, Type recordType) => JsonSerializer.Deserialize(json, recordType, Options);

    public static T? Deserialize<T>(string json) => (T?)JsonSerializer.Deserialize(json, typeof(T), Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepStoredFieldsOnly);
        // Named literals let NaN and the infinities be written as strings such as "NaN"; by
        // default, they throw.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = resolver,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Records are files of our own, never markup: letters of any script stay readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        // Freezing needs the resolver to be set already; later changes to the shared options
        // throw.
        options.MakeReadOnly();
        return options;
    }

    private static void KeepStoredFieldsOnly(JsonTypeInfo typeInfo)
    {
        // Lists and plain values have no member list to rebuild and keep their default contract.
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var fields = StoredFieldsInDeclarationOrder(typeInfo.Type);
        var byName = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider is FieldInfo)
            {
                byName[property.Name] = property;
            }
        }

        typeInfo.Properties.Clear();
        for (int order = 0; order < fields.Count; order++)
        {
            var field = fields[order];
            // Private [SaveField] fields miss here, since IncludeFields covers public ones only;
            // reflection supplies their accessors.
            if (!byName.TryGetValue(field.Name, out var property))
            {
                property = typeInfo.CreateJsonPropertyInfo(field.FieldType, field.Name);
                property.Get = field.GetValue;
                property.Set = field.SetValue;
            }
            property.Order = order;
            typeInfo.Properties.Add(property);
        }
    }

    private static List<FieldInfo> StoredFieldsInDeclarationOrder(Type type)
    {
        // The stack reverses the walk from derived to base: fields a, b in the base and c in the
        // derived class get orders 0, 1, 2.
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }

        var result = new List<FieldInfo>();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            // GetFields promises no order, so the metadata token supplies it. Walking level by
            // level also reaches private base fields, which a query on the derived type omits.
            foreach (var field in t.GetFields(declared).OrderBy(f => f.MetadataToken))
            {
                // These exclusions come first, so [SaveField] cannot bring back a readonly field.
                // The compiler-generated test drops auto-property backing fields.
                if (field.IsInitOnly || IsDictionary(field.FieldType) || field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }
                if (field.IsPublic || field.IsDefined(typeof(SaveFieldAttribute)))
                {
                    result.Add(field);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// GetInterfaces omits the type itself, so it is appended to catch a field declared as
    /// IDictionary&lt;,&gt;.
    /// </summary>
    private static bool IsDictionary(Type type) =>
        typeof(System.Collections.IDictionary).IsAssignableFrom(type) ||
        type.GetInterfaces().Append(type).Any(i => i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(IDictionary<,>) || i.GetGenericTypeDefinition() == typeof(IReadOnlyDictionary<,>)));
}
