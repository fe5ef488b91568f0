using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Which gamepad buttons are the back key (Escape) where the player is. Back always is. In a run
/// Start pauses and resumes, as Escape does, while B rolls; away from a run B goes back (closes a
/// window, answers a question "no"), and Start presses the focused button like A. The game reads
/// the back key as Escape wherever it does, so the pad needs nothing else.
/// </summary>
public sealed class PadBackKeys : Behaviour
{
    protected override void OnEnable() => Apply();

    protected override void OnFrame() => Apply();

    protected override void OnDisable()
    {
        Input.MapPadButton(PadButton.Back, Key.None);
        Input.MapPadButton(PadButton.Start, Key.None);
        Input.MapPadButton(PadButton.B, Key.None);
    }

    private static void Apply()
    {
        var hub = GameGlobals.Instance;
        string? state = hub.IsAlive() ? hub!.currentGameState : null;
        bool running = MenuFocus.RunInPlay();
        bool inRun = running || state == GameGlobals.PauseGameStateName;
        Input.MapPadButton(PadButton.Back, Key.Escape);
        Input.MapPadButton(PadButton.Start, inRun ? Key.Escape : Key.None);
        Input.MapPadButton(PadButton.B, running ? Key.None : Key.Escape);
    }
}
