using Canopy.Engine;

namespace TalvoEvents;

/// <summary>Common base of the binding lists, so that editors can treat any of them alike.</summary>
[Storable]
public class SimpleTalvoEventList
{
}
