using Canopy.Engine;

namespace TalvoEvents;

/// <summary>One member offered for choice by the binding editor. The game itself never creates one.</summary>
[Storable]
public class Entry : IComparable<Entry>
{
    private static readonly int s_Hash = nameof(Entry).GetHashCode(StringComparison.Ordinal);

    public EngineObject? target;
    public string name = "";

    public int CompareTo(Entry? other) => other == null ? 1 : string.Compare(name, other.name, StringComparison.Ordinal);

    public override bool Equals(object? obj)
        => obj is Entry other && ReferenceEquals(Alive(target), Alive(other.target)) && string.Equals(name, other.name, StringComparison.Ordinal);

    // Entries are compared by target and name, both of which can change: one shared hash keeps them findable.
    public override int GetHashCode() => s_Hash;

    private static EngineObject? Alive(EngineObject? o) => o.IsAlive() ? o : null;
}
