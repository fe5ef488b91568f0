namespace Canopy.Content;

public sealed partial class PassabilityCheck
{
    /// <summary>What the runner was doing when it met something: how a refusal names the moves it tried.</summary>
    private enum Move
    {
        RunningOn,
        Jump,
        Roll,
        LaneChange,
    }
}
