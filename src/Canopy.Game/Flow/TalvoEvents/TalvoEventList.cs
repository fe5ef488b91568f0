using Canopy.Engine;

namespace TalvoEvents;

/// <summary>The binding list that game states and the loader hold.</summary>
[Storable]
public class TalvoEventList : TalvoEventListClass<TalvoEvent>
{
}
