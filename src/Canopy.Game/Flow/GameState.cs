using Canopy.Engine;
using TalvoEvents;

namespace Canopy.Game;

/// <summary>
/// A named step of the game's flow. Executing it runs its bindings, which do the actual switching,
/// and then records its scene object's name in the hub as the current game state.
/// </summary>
public class GameState : Behaviour
{
    public TalvoEventList? Events;
    public bool executeOnStart;
    public float executeDelay;
    public GameState? returnToState;

    protected override void OnStart()
    {
        // Scene start-up work only: the current state's name is left alone.
        if (executeOnStart && Events != null) TalvoEvent.Execute(Events.List);
    }

    /// <summary>Executes the state now, or after <see cref="executeDelay"/> seconds of game time.</summary>
    public void ExecuteAll()
    {
        if (Events == null) return;
        if (executeDelay <= 0f) Execute();
        // Each call schedules its own execution; none cancels an earlier one.
        else InvokeLater(nameof(Execute), executeDelay);
    }

    private void Execute()
    {
        TalvoEvent.Execute(Events?.List);
        // Recorded after the bindings ran, so they still see the previous state.
        var hub = GameGlobals.Instance;
        if (!hub.IsAlive()) return;
        hub!.currentGameState = returnToState.IsAlive() ? returnToState!.sceneObject.name : sceneObject.name;
    }
}
