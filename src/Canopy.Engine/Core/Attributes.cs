namespace Canopy.Engine;

/// <summary>A non-public field that is stored with the scene and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute { }

/// <summary>A public field that lives only at run time: never stored, never copied.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeAttribute : Attribute { }

/// <summary>A plain-data class (binding, record) that Instantiate copies deeply, field by stored field.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class StorableAttribute : Attribute { }
