namespace Canopy.Engine;

/// <summary>
/// The desktop's clipboard, as the host offers it: the window host puts text there; without one
/// (headless, the tests) the text is only logged. Either way the log says what was shared.
/// </summary>
public static class Clipboard
{
    /// <summary>Set by a host with a clipboard; a fresh host forgets it.</summary>
    public static Action<string>? host { get; set; }

    public static void Put(string text)
    {
        host?.Invoke(text);
        Log.Info($"Shared: {text}");
    }
}
