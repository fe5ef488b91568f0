namespace Canopy.Engine;

/// <summary>Named float values that the renderer hands to every shader.</summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, float> Values = new(StringComparer.Ordinal);

    public static void SetGlobalFloat(string name, float value) => Values[name] = value;

    public static float GetGlobalFloat(string name) => Values.TryGetValue(name, out var v) ? v : 0f;

    public static bool Has(string name) => Values.ContainsKey(name);

    internal static void Reset() => Values.Clear();
}
