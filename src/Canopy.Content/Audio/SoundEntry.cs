using Canopy.Engine;

namespace Canopy.Content;

/// <summary>How one sound is made and how the scene sets up its source.</summary>
public sealed record SoundDefinition(string name, SoundGroup group, float defaultVolume, bool loop, Func<int, SynthSound> render);

/// <summary>A built sound: its clip and the settings its audio source gets in the scene.</summary>
public sealed record SoundEntry(string name, SoundGroup group, float defaultVolume, bool loop, AudioClip clip);
