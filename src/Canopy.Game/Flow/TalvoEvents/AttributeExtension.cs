using System.Reflection;

namespace TalvoEvents;

/// <summary>Annotation lookup for the binding editor.</summary>
public static class AttributeExtension
{
    /// <summary>The first annotation of type <typeparamref name="T"/> on the member, inherited ones included, or null.</summary>
    public static T? GetAttribute<T>(this MemberInfo member) where T : Attribute
    {
        // GetCustomAttribute<T> throws when several are present; the editor only wants the first.
        var found = Attribute.GetCustomAttributes(member, typeof(T), inherit: true);
        return found.Length > 0 ? (T)found[0] : null;
    }
}
