using Canopy.Engine;

namespace TalvoEvents;

/// <summary>A stored list of elements; the scene data creates and fills <see cref="List"/>.</summary>
[Storable]
public class TalvoEventListClass<T> : SimpleTalvoEventList
{
    public List<T>? List;
}
