namespace Canopy.Content;

/// <summary>How the runner gets past a track object in one lane.</summary>
public enum Clearance
{
    /// <summary>Nothing the runner can touch (or only parts higher than a jumping runner's head).</summary>
    Passable,
    /// <summary>A "powerup" trigger: touching it collects the object; nothing blocks.</summary>
    Pickup,
    /// <summary>Stands on the ground and is low enough to jump over, or onto when it has a walkable top.</summary>
    Jump,
    /// <summary>Leaves a gap under it that only a rolled runner fits through, and is too high to jump over.</summary>
    Roll,
    /// <summary>Leaves a gap for a rolled runner and is low enough to jump over: either works.</summary>
    JumpOrRoll,
    /// <summary>Hangs above a standing runner but below a jumping one: pass on the ground, do not jump into it.</summary>
    Under,
    /// <summary>Neither jumped nor rolled under: change lane (moving obstacles always count as this).</summary>
    Dodge,
    /// <summary>A walkable slope: the runner runs up it onto its top.</summary>
    Climb,
    /// <summary>An enemy: roll into it or tap for a karate move to knock it out, which switches its blocking box off; or change lane.</summary>
    Beat,
}
