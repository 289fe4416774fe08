using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Orvio.Core;

/// <summary>
/// The save file's contract: every member the default contract knows, with its ignore mark
/// cleared, so a member kept out of requests and replies is still saved and restored.
/// </summary>
public static class IgnoreJsonAttributesResolver
{
    /// <summary>A contract modifier: members marked <see cref="JsonIgnoreAttribute"/> get their getter and setter back.</summary>
    public static void ClearIgnoreMarks(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider is not MemberInfo member || !member.IsDefined(typeof(JsonIgnoreAttribute), inherit: true))
            {
                continue;
            }

            switch (member)
            {
                case PropertyInfo info:
                    if (info.GetMethod is { IsPublic: true })
                    {
                        property.Get = info.GetValue;
                    }

                    if (info.SetMethod is { IsPublic: true })
                    {
                        property.Set = info.SetValue;
                    }

                    break;
                case FieldInfo info:
                    property.Get = info.GetValue;
                    if (!info.IsInitOnly)
                    {
                        property.Set = info.SetValue;
                    }

                    break;
            }

            // Nulls are still left out, as for every other member.
            property.ShouldSerialize = static (_, value) => value is not null;
        }
    }
}
