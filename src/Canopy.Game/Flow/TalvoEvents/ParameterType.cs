namespace TalvoEvents;

/// <summary>How a binding's argument gets its value.</summary>
public enum ParameterType
{
    /// <summary>A constant stored in the parameter.</summary>
    Value = 0,

    /// <summary>Read from a member of another object when the call is made.</summary>
    Reference = 1,
}
